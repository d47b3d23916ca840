using Troopway.Platform;

/// <summary>
/// One caption in every language the game carries, by language code. Authored in assets/localization; <c>hi</c> and
/// <c>zh</c> are carried but never chosen for a device.
/// </summary>
[SharedAsset]
public sealed class LocalizationData
{
    public string key = "";
    public string en = "";
    public string vi = "";
    public string ko = "";
    public string ja = "";
    public string fr = "";
    public string de = "";
    public string pt = "";
    public string hi = "";
    public string ar = "";
    public string ru = "";
    public string it = "";
    public string es = "";
    public string zh = "";
    public string th = "";

    /// <summary>The language codes of the fields, in the order the fields are written.</summary>
    public static readonly string[] Codes = { "en", "vi", "ko", "ja", "fr", "de", "pt", "hi", "ar", "ru", "it", "es", "zh", "th" };

    /// <summary>The field of a language code; empty for a code the asset does not carry.</summary>
    public string Get(string code) => code switch
    {
        "en" => en,
        "vi" => vi,
        "ko" => ko,
        "ja" => ja,
        "fr" => fr,
        "de" => de,
        "pt" => pt,
        "hi" => hi,
        "ar" => ar,
        "ru" => ru,
        "it" => it,
        "es" => es,
        "zh" => zh,
        "th" => th,
        _ => "",
    };

    public override string ToString() => key;
}
