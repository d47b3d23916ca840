using System.Globalization;

namespace troopway.controller;

/// <summary>
/// The "left/all" texts of an island's defender counter, made all at once when the island's full count is known, so a
/// defender falling in the fight makes no new text.
/// </summary>
public sealed class CountOfTexts
{
    string[] texts = Array.Empty<string>();
    int of = -1;

    /// <summary>"<paramref name="left"/>/<paramref name="all"/>"; the table is rebuilt only when <paramref name="all"/> changes.</summary>
    public string Text(int left, int all)
    {
        if (all != of)
        {
            texts = new string[Math.Max(all, 0) + 1];
            for (int i = 0; i < texts.Length; i++) texts[i] = Format(i, all);
            of = all;
        }
        return left >= 0 && left <= all ? texts[left] : Format(left, all);
    }

    static string Format(int left, int all) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", left, all);
}
