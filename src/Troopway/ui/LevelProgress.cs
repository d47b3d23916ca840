using troopway.managers;

namespace troopway.ui;

/// <summary>
/// What a won level achieved, for the end screen to tell: the map cleared, or (an army that fell with the map still
/// held) the platforms taken and the boss armour worn, kept for the next level.
/// </summary>
public readonly record struct LevelProgress(bool Cleared, int PlatformsTaken, int BossArmourWorn)
{
    /// <summary>Three for a cleared map; otherwise one for platforms taken and one for armour worn.</summary>
    public int Stars => Cleared ? 3 : (PlatformsTaken > 0 ? 1 : 0) + (BossArmourWorn > 0 ? 1 : 0);

    /// <summary>The progress of the level now: a level without an endgame (a castle, the cannon) is cleared when won.</summary>
    public static LevelProgress Of(GameplayManager? manager)
    {
        var endgame = manager?.endgame;
        if (endgame == null || endgame.IsDestroyed) return new LevelProgress(true, 0, 0);
        var battle = endgame.platformBattle;
        // Only a platform still held shows worn armour: a won one is counted among the platforms taken.
        int worn = battle != null && !battle.IsDestroyed && battle.enemies.Count + battle.boss.Count > 0 ? battle.BossArmourWornPercent() : 0;
        return new LevelProgress(endgame.Cleared, endgame.PlatformsTaken, endgame.Cleared ? 0 : worn);
    }
}
