namespace Troopway.Platform.UI;

/// <summary>
/// Gives Arabic letters the form their neighbours ask for (isolated, initial, medial, final; lam-alef as one) and
/// moves Thai tone marks and vowels to the low or left-shifted forms a font keeps in its private-use area, so faces
/// drawn glyph by glyph, with no layout tables read, still spell both scripts right.
/// </summary>
public static class TextShaper
{
    const char Lam = '\u0644';

    /// <summary>Whether the text holds a letter of either script.</summary>
    public static bool NeedsShaping(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (c is >= '\u0600' and <= '\u06FF' or >= '\u0E00' and <= '\u0E7F') return true;
        return false;
    }

    /// <summary>
    /// Writes the shaped text to <paramref name="output"/> (at least as long as the text) and returns its length,
    /// shorter than the text by one per lam-alef. Thai is moved only when <paramref name="thaiForms"/> says the font has
    /// the private-use forms.
    /// </summary>
    public static int Shape(ReadOnlySpan<char> text, Span<char> output, bool thaiForms)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is >= '\u0621' and <= '\u064A')
            {
                bool joinsBefore = JoinsForward(Previous(text, i));
                int next = Next(text, i);
                char after = next >= 0 ? text[next] : '\0';
                if (c == Lam && after is '\u0622' or '\u0623' or '\u0625' or '\u0627')
                {
                    output[n++] = LamAlef(after, joinsBefore);
                    i = next;
                    continue;
                }
                output[n++] = ArabicForm(c, joinsBefore, IsDual(c) && JoinsBackward(after));
                continue;
            }
            if (thaiForms && c is >= '\u0E01' and <= '\u0E4E')
                c = IsThaiConsonant(c) ? ThaiBase(c, i + 1 < text.Length ? text[i + 1] : '\0') : ThaiForm(text, i);
            output[n++] = c;
        }
        return n;
    }

    // ---- Arabic ----

    static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    static char Previous(ReadOnlySpan<char> text, int i)
    {
        for (int k = i - 1; k >= 0; k--) if (!IsMark(text[k])) return text[k];
        return '\0';
    }

    static int Next(ReadOnlySpan<char> text, int i)
    {
        for (int k = i + 1; k < text.Length; k++) if (!IsMark(text[k])) return k;
        return -1;
    }

    /// <summary>Letters that join the letter after them: the dual-joining ones and the tatweel.</summary>
    static bool JoinsForward(char c) => c == '\u0640' || (c is >= '\u0621' and <= '\u064A' && IsDual(c));

    /// <summary>Letters that join the letter before them: every letter with more than one form, and the tatweel.</summary>
    static bool JoinsBackward(char c) => c == '\u0640' || (c is >= '\u0622' and <= '\u064A' && FormBase(c) != 0);

    static bool IsDual(char c) => c switch
    {
        '\u0626' or '\u0628' or (>= '\u062A' and <= '\u062E') or (>= '\u0633' and <= '\u063A') or (>= '\u0641' and <= '\u0647') or '\u064A' => true,
        _ => false,
    };

    /// <summary>The isolated presentation form of a letter; its final, initial and medial forms follow it.</summary>
    static int FormBase(char c) => c switch
    {
        '\u0621' => 0xFE80,
        >= '\u0622' and <= '\u0626' => 0xFE81 + (c - '\u0622') * 2,
        '\u0627' => 0xFE8D,
        '\u0628' => 0xFE8F,
        '\u0629' => 0xFE93,
        >= '\u062A' and <= '\u062E' => 0xFE95 + (c - '\u062A') * 4,
        >= '\u062F' and <= '\u0632' => 0xFEA9 + (c - '\u062F') * 2,
        >= '\u0633' and <= '\u063A' => 0xFEB1 + (c - '\u0633') * 4,
        >= '\u0641' and <= '\u0647' => 0xFED1 + (c - '\u0641') * 4,
        '\u0648' => 0xFEED,
        '\u0649' => 0xFEEF,
        '\u064A' => 0xFEF1,
        _ => 0,
    };

    static char ArabicForm(char c, bool joinsBefore, bool joinsAfter)
    {
        int b = FormBase(c);
        if (b == 0) return c;
        if (!IsDual(c)) return (char)(joinsBefore && c != '\u0621' ? b + 1 : b);
        int form = joinsBefore ? (joinsAfter ? 3 : 1) : (joinsAfter ? 2 : 0);
        return (char)(b + form);
    }

    static char LamAlef(char alef, bool joinsBefore)
    {
        int b = alef switch { '\u0622' => 0xFEF5, '\u0623' => 0xFEF7, '\u0625' => 0xFEF9, _ => 0xFEFB };
        return (char)(joinsBefore ? b + 1 : b);
    }

    // ---- Thai ----

    static bool IsThaiConsonant(char c) => c is >= '\u0E01' and <= '\u0E2E';
    static bool IsTall(char c) => c is '\u0E1B' or '\u0E1D' or '\u0E1F' or '\u0E2C';
    static bool IsUpperVowel(char c) => c is '\u0E31' or (>= '\u0E34' and <= '\u0E37') or '\u0E47' or '\u0E4D';
    static bool IsTone(char c) => c is >= '\u0E48' and <= '\u0E4C';
    static bool IsLowerVowel(char c) => c is >= '\u0E38' and <= '\u0E3A';

    /// <summary>The form of a Thai mark, or of a consonant whose tail would run into the vowel under it.</summary>
    static char ThaiForm(ReadOnlySpan<char> text, int i)
    {
        char c = text[i];
        int b = i - 1;
        bool upperBefore = false;
        while (b >= 0 && !IsThaiConsonant(text[b]))
        {
            if (IsUpperVowel(text[b])) upperBefore = true;
            if (!(IsUpperVowel(text[b]) || IsTone(text[b]) || IsLowerVowel(text[b]))) return c;
            b--;
        }
        if (b < 0) return c;
        bool tall = IsTall(text[b]);
        if (IsUpperVowel(c))
        {
            if (!tall) return c;
            return c switch
            {
                '\u0E31' => '\uF710',
                '\u0E47' => '\uF712',
                '\u0E4D' => '\uF711',
                _ => (char)(0xF701 + (c - '\u0E34')),
            };
        }
        if (IsTone(c))
        {
            // A tone mark sits high over a vowel above the consonant (or sara am after it), low where it has the room.
            bool high = upperBefore || (i + 1 < text.Length && text[i + 1] == '\u0E33');
            int k = c - '\u0E48';
            if (high) return tall ? (char)(0xF713 + k) : c;
            return (char)((tall ? 0xF705 : 0xF70A) + k);
        }
        if (IsLowerVowel(c) && text[b] is '\u0E0E' or '\u0E0F') return (char)(0xF718 + (c - '\u0E38'));
        return c;
    }

    /// <summary>ญ and ฐ lose the tail that a vowel below them would touch.</summary>
    static char ThaiBase(char consonant, char next) =>
        IsLowerVowel(next) ? consonant switch { '\u0E0D' => '\uF70F', '\u0E10' => '\uF700', _ => consonant } : consonant;

    /// <summary>Whether a character is written right to left.</summary>
    public static bool IsRightToLeft(int cp) =>
        cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;
}
