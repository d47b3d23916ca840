using Troopway.Platform;

namespace troopway.managers;

/// <summary>Gold, level and endgame advance, the stored castle and boss state, and the three upgrades.</summary>
public sealed partial class DataManager
{
    /// <summary>Every purchase of an upgrade, paid or free, makes the next one this much dearer.</summary>
    public const int UpgradePriceStep = 150;
    /// <summary>Endgame progress never moves the hero skin past this id.</summary>
    public const int MaxEndgameSkinId = 12;

    /// <summary>Adds gold (negative to spend); the total stays within 0 and int.MaxValue instead of wrapping or going into debt.</summary>
    public void AddGold(int _gold)
    {
        long sum = (long)userData.Gold + _gold;
        if (sum < 0 && _gold < 0)
            Log.Warning($"Spending {-(long)_gold} gold with {userData.Gold} held; gold stops at 0.");
        userData.Gold = (int)Math.Clamp(sum, 0, int.MaxValue);
        RaiseUpdateGold(userData.Gold);
        SaveUserData();
    }

    /// <summary>Moves to the next level row; at the last row (or past it, after the table shrank) the level stays.</summary>
    public void TryUpLevel()
    {
        if (userData.CurrentLevel >= levelConfigs.Count - 1) return;
        userData.CurrentLevel++;
        SaveUserData();
    }

    /// <summary>A platform was won; <paramref name="endgame"/> true when it was the last one of the endgame.</summary>
    public void UpEndgameID(bool endgame)
    {
        var u = userData;
        if (!endgame)
        {
            u.CurrentPlatformID = AddCapped(u.CurrentPlatformID, 1);
            SaveUserData();
            return;
        }
        AnalyticsManager.Send(EventNames.Of(EventNames.WinMap, u.CurrentEndgameID));
        u.CurrentEndgameID = AddCapped(u.CurrentEndgameID, 1);
        u.CurrentPlatformID = 0;
        // The endgames repeat in a cycle; an id left past the end by a smaller catalogue wraps as well.
        if (u.CurrentEndgameID >= (gameConfig?.moduleCastles.Count ?? 0) || u.CurrentEndgameID < 0)
        {
            u.CurrentEndgameID = 0;
            Engine.Store.SetInt(EndgameLapsKey, AddCapped(EndgameLaps, 1));
        }
        u.CurrentSkinId = Math.Min(AddCapped(u.CurrentSkinId, 1), EndgameSkinCap());
        ReachSkin(u.CurrentSkinId);
        SaveUserData();
    }

    /// <summary>The highest skin endgame progress reaches: 12, or the last skin of the configuration when it has fewer.</summary>
    int EndgameSkinCap()
    {
        int skins = gameConfig?.mainCharacters.Count ?? 0;
        return skins > 0 ? Math.Min(MaxEndgameSkinId, skins - 1) : MaxEndgameSkinId;
    }

    /// <summary>The castle's stored enemy count, or the table's count of the current level, stored from now on.</summary>
    public int GetCurrentEnemiesCount()
    {
        // Only a positive count is a stored one; a negative one from a damaged profile reads the table again.
        if (userData.CurrentCountEnemies > 0) return userData.CurrentCountEnemies;
        if (levelBossConfigs.Count == 0)
        {
            Log.Warning("No boss-level rows are loaded; the castle has no enemies.");
            return 0;
        }
        var rows = GetCurrentLevelBossConfig();
        userData.CurrentCountEnemies = rows.Count > 0 ? Math.Max(rows[0].sum_crept, 0) : 0;
        SaveUserData();
        return userData.CurrentCountEnemies;
    }

    public void SetCurrentEnemiesCount(int count)
    {
        userData.CurrentCountEnemies = Math.Max(count, 0);
        SaveUserData();
    }

    /// <summary>
    /// The boss's stored armour, or <paramref name="maxArmor"/> stored from now on. A stored armour above the full one
    /// (the boss got weaker in an update) is brought down to it, so no boss starts stronger than full; a negative one
    /// from a damaged profile counts as none stored.
    /// </summary>
    public long GetCurrentBossArmor(long maxArmor)
    {
        long stored = userData.CurrentBossArmor;
        if (stored > 0 && (maxArmor <= 0 || stored <= maxArmor)) return stored;
        userData.CurrentBossArmor = Math.Max(maxArmor, 0);
        SaveUserData();
        return userData.CurrentBossArmor;
    }

    public void SetCurrentBossArmor(long armor)
    {
        userData.CurrentBossArmor = Math.Max(armor, 0);
        SaveUserData();
    }

    /// <summary>Buys an attack level for gold, or for nothing after a video; true when the hero holds a sword.</summary>
    public bool UpgradeAttack(bool free)
    {
        var u = userData;
        // The gold paid and the level bought are one change: a crash never keeps the one without the other.
        using var change = Engine.Store.BeginBatch();
        if (TryPay(u.AttackRequired, free))
        {
            u.Attack = AddCapped(u.Attack, 1);
            u.AttackRequired = AddCapped(u.AttackRequired, UpgradePriceStep);
            RaiseUpdateStat();
            SaveUserData();
        }
        return u.SwordIndex >= 0;
    }

    /// <summary>Buys a defence level; true when the hero holds a shield.</summary>
    public bool UpgradeDefend(bool free)
    {
        var u = userData;
        using var change = Engine.Store.BeginBatch();
        if (TryPay(u.DefendRequired, free))
        {
            u.Defend = AddCapped(u.Defend, 1);
            u.DefendRequired = AddCapped(u.DefendRequired, UpgradePriceStep);
            RaiseUpdateStat();
            SaveUserData();
        }
        return u.ShieldIndex >= 0;
    }

    /// <summary>Buys an income level; units' stats do not change, so no stat event. True when the hero holds a sword.</summary>
    public bool UpgradeGold(bool free)
    {
        var u = userData;
        using var change = Engine.Store.BeginBatch();
        if (TryPay(u.GoldRequired, free))
        {
            u.GoldIncrease = AddCapped(u.GoldIncrease, 1);
            u.GoldRequired = AddCapped(u.GoldRequired, UpgradePriceStep);
            SaveUserData();
        }
        return u.SwordIndex >= 0;
    }

    public bool CanUpgradeAtk() => userData.Gold >= userData.AttackRequired;
    public bool CanUpgradeDefend() => userData.Gold >= userData.DefendRequired;
    public bool CanUpgradeGold() => userData.Gold >= userData.GoldRequired;

    /// <summary>True when the upgrade goes ahead; a paid one spends its price first (a broken negative price pays nothing out).</summary>
    bool TryPay(int price, bool free)
    {
        if (free) return true;
        if (userData.Gold < price) return false;
        AddGold(-Math.Max(price, 0));
        return true;
    }

    static int AddCapped(int value, int step) => (int)Math.Min((long)value + step, int.MaxValue);
}
