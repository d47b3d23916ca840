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
}
