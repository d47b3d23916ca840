using Troopway.Platform;

namespace troopway.managers;

/// <summary>
/// The bonus level: every fifth level passed (levels 5, 10, 15, ... as the screens count them) is followed by one
/// cannon level. The profile's CurrentBonusLevel holds the index of the level that earned it while it is due, and -1
/// otherwise.
/// </summary>
public sealed partial class DataManager
{
    public const int BonusLevelEvery = 5;

    /// <summary>Whether winning the level of index <paramref name="level"/> earns the bonus level.</summary>
    public static bool EarnsBonusLevel(int level) => level >= 0 && (level + 1) % BonusLevelEvery == 0;

    /// <summary>The level of index <paramref name="wonLevel"/> was passed; when it earns the bonus level, the next level played is it.</summary>
    public void UpdateBonusLevel(int wonLevel)
    {
        if (!EarnsBonusLevel(wonLevel)) return;
        userData.CurrentBonusLevel = wonLevel;
        SaveUserData();
    }

    /// <summary>The bonus level ended, won or lost: ordinary levels follow.</summary>
    public void EndBonusLevel()
    {
        if (userData.CurrentBonusLevel == -1) return;
        userData.CurrentBonusLevel = -1;
        SaveUserData();
    }

    /// <summary>A stored bonus level that points at no level (a hand-edited or old profile) would open the cannon level for good: it is dropped.</summary>
    void CheckBonusLevel()
    {
        int bonus = userData.CurrentBonusLevel;
        if (bonus == -1 || (bonus >= 0 && bonus < levelConfigs.Count)) return;
        Log.Warning($"The profile's CurrentBonusLevel {bonus} points at no level (0 to {levelConfigs.Count - 1}); it is cleared and ordinary levels follow.");
        userData.CurrentBonusLevel = -1;
        SaveUserData();
    }
}
