namespace Troopway.Platform.Services;

/// <summary>
/// The device's system language. On the desktop it is read from the locale of the environment the way C programs
/// read their message language (LC_ALL, then LC_MESSAGES, then LANG: the first one set wins); a language code given
/// by the player (--lang) overrides it.
/// </summary>
public sealed class DeviceLanguage
{
    /// <summary>The variables that name the message locale, the strongest first.</summary>
    public static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    public DeviceLanguage(SystemLanguage language, string source)
    {
        Language = language;
        Source = source;
    }

    public SystemLanguage Language { get; }
    /// <summary>Where the language came from ("--lang fr", "LANG=ja_JP.UTF-8", "no locale set"), for the log.</summary>
    public string Source { get; }

    /// <summary>The code given on the command line when there is one, else the environment's locale.</summary>
    public static DeviceLanguage Resolve(string? code, Func<string, string?>? environment = null)
    {
        if (code != null) return new DeviceLanguage(FromLocale(code), "--lang " + code);
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in LocaleVariables)
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value)) return new DeviceLanguage(FromLocale(value), $"{name}={value}");
        }
        return new DeviceLanguage(SystemLanguage.English, "no locale set");
    }

    /// <summary>
    /// The language of a locale name such as "fr_FR.UTF-8", "pt-BR", "sr_RS@latin" or a bare code ("ja"); the C and
    /// POSIX locales are English, a language the table does not know is <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var span = locale.AsSpan().Trim();
        int end = span.IndexOfAny("_-.@");
        var code = (end >= 0 ? span[..end] : span).ToString().ToLowerInvariant();
        return code switch
        {
            "c" or "posix" or "en" => SystemLanguage.English,
            "ar" => SystemLanguage.Arabic,
            "zh" => SystemLanguage.Chinese,
            "cs" => SystemLanguage.Czech,
            "nl" => SystemLanguage.Dutch,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>
    /// Null when <paramref name="code"/> reads as a language code (two or three letters, optionally followed by a
    /// region, encoding or variant as in "pt_BR" or "ja_JP.UTF-8"); else what is wrong with it.
    /// </summary>
    public static string? CheckCode(string code)
    {
        int end = code.AsSpan().IndexOfAny("_-.@");
        var language = end >= 0 ? code.AsSpan(0, end) : code.AsSpan();
        bool letters = language.Length is 2 or 3;
        foreach (char c in language) letters &= char.IsAsciiLetter(c);
        bool rest = code.Length <= 64;
        foreach (char c in code) rest &= char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '@';
        return letters && rest ? null : $"--lang needs a language code such as en, fr or ja_JP, not '{code}'";
    }
}
