using Troopway.Platform;

namespace troopway.ui;

/// <summary>The characters the screens show, readied in the fonts before the first screen draws.</summary>
public static class ScreenWords
{
    /// <summary>The game's fixed texts that are not captions: the level and upgrade-level prefixes, kept as they are in every language.</summary>
    public const string Fixed = "关卡. 等级 ";

    /// <summary>
    /// Marks the fixed texts and every caption in the device's language as used, so the first frame that shows them
    /// needs no glyph atlas rebuild.
    /// </summary>
    public static void Preload(Engine engine)
    {
        var fonts = engine.Ui.Fonts;
        fonts.Preload(Fixed);
        fonts.Preload("0123456789+-x%×…");
        var table = engine.Services.Find<LocalizationTable>();
        if (table == null) return;
        foreach (var entry in table.Entries) fonts.Preload(LocalizationText.Caption(entry, engine));
    }
}
