using Troopway.Platform;
using Troopway.Platform.Services;
using Troopway.Platform.UI;

/// <summary>A label that writes its caption in the device's language when it starts.</summary>
public sealed class LocalizationText : Component
{
    public LocalizationData? textData;
    /// <summary>The rich text label of the same object, found at start.</summary>
    public UiText? text;

    protected internal override void Start()
    {
        text = GetComponent<UiText>();
        if (text == null || textData == null) return;
        text.Text = Caption(textData, Engine);
    }

    /// <summary>The caption for the engine's device language (English without one).</summary>
    public static string Caption(LocalizationData data, Engine engine) =>
        Caption(data, engine.Services.Find<DeviceLanguage>()?.Language ?? SystemLanguage.English);

    /// <summary>The field the language chooses; an empty field reads the English one.</summary>
    public static string Caption(LocalizationData data, SystemLanguage language)
    {
        var value = data.Get(FieldFor(language));
        return value.Length > 0 ? value : data.en;
    }

    /// <summary>The field of the asset a system language reads; Chinese, Hindi and every language not listed read English.</summary>
    public static string FieldFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Arabic => "ar",
        SystemLanguage.French => "fr",
        SystemLanguage.German => "de",
        SystemLanguage.Italian => "it",
        SystemLanguage.Japanese => "ja",
        SystemLanguage.Korean => "ko",
        SystemLanguage.Portuguese => "pt",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Spanish => "es",
        SystemLanguage.Thai => "th",
        SystemLanguage.Vietnamese => "vi",
        _ => "en",
    };

    /// <summary>The codes a device can be given: English and the eleven languages of the table above.</summary>
    public static readonly string[] ChosenCodes = { "en", "ar", "fr", "de", "it", "ja", "ko", "pt", "ru", "es", "th", "vi" };
}
