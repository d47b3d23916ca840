using troopway.managers;
using Troopway.Platform;

namespace troopway.ui;

/// <summary>The title the menu and the top bar show for the level in play: its number, or the bonus level's caption.</summary>
public static class LevelTitle
{
    public const string BonusCaption = "bonus_level";

    public static string Of(DataManager? data, Engine engine)
    {
        // While a bonus level is due the level played is the bonus level.
        if (data != null && data.userData.CurrentBonusLevel != -1 && engine.Services.Find<LocalizationTable>() is { } table && table.Contains(BonusCaption))
            return LocalizationText.Caption(table[BonusCaption], engine);
        return "关卡. " + ((data?.userData.CurrentLevel ?? 0) + 1);
    }
}
