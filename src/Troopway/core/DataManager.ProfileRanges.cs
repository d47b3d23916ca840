using Strider;
using Troopway.Platform;
using troopway.util;

namespace troopway.managers;

public sealed partial class DataManager
{
    /// <summary>
    /// Brings every stored profile field into the range the tables, the catalogue and the endgame maps give, with one
    /// warning per field changed, and saves the result; a hand-edited, old or damaged profile then plays as a real one.
    /// </summary>
    void KeepUserDataInRange()
    {
        var u = userData;
        var config = gameConfig;
        int endgames = config?.moduleCastles.Count ?? 0;
        int skins = config?.mainCharacters.Count ?? 0;
        int heroLevels = config?.characters.Count ?? 0;
        bool changed = false;

        changed |= Hold(ref u.CurrentLevel, 0, Math.Max(levelConfigs.Count, 1) - 1, nameof(u.CurrentLevel));
        changed |= Hold(ref u.CurrentKeys, 0, PlayerController.KeyCapacity, nameof(u.CurrentKeys));
        changed |= Hold(ref u.Gold, 0, int.MaxValue, nameof(u.Gold));
        changed |= Hold(ref u.CurrentEndgameID, 0, endgames > 0 ? endgames - 1 : int.MaxValue, nameof(u.CurrentEndgameID));
        int platforms = endgames > 0 ? PlatformsOf(config!.moduleCastles[u.CurrentEndgameID]) : 0;
        changed |= Hold(ref u.CurrentPlatformID, 0, platforms > 0 ? platforms - 1 : int.MaxValue, nameof(u.CurrentPlatformID));
        changed |= Hold(ref u.Attack, 0, int.MaxValue, nameof(u.Attack));
        changed |= Hold(ref u.Defend, 0, int.MaxValue, nameof(u.Defend));
        changed |= Hold(ref u.GoldIncrease, 0, int.MaxValue, nameof(u.GoldIncrease));
        changed |= HoldPrice(ref u.GoldRequired, u.GoldIncrease, nameof(u.GoldRequired));
        changed |= HoldPrice(ref u.AttackRequired, u.Attack, nameof(u.AttackRequired));
        changed |= HoldPrice(ref u.DefendRequired, u.Defend, nameof(u.DefendRequired));
        changed |= Hold(ref u.CurrentCountEnemies, 0, int.MaxValue, nameof(u.CurrentCountEnemies));
        if (u.CurrentBossArmor < 0)
        {
            Warn(nameof(u.CurrentBossArmor), u.CurrentBossArmor, "at least 0", 0);
            u.CurrentBossArmor = 0;
            changed = true;
        }
        changed |= Hold(ref u.SwordIndex, -1, int.MaxValue, nameof(u.SwordIndex));
        changed |= Hold(ref u.ShieldIndex, -1, int.MaxValue, nameof(u.ShieldIndex));
        changed |= Hold(ref u.HatIndex, -1, int.MaxValue, nameof(u.HatIndex));
        int lastSkin = skins > 0 ? skins - 1 : int.MaxValue;
        changed |= Hold(ref u.CurrentSkinId, 0, lastSkin, nameof(u.CurrentSkinId));
        changed |= HoldSkinList(u.UnlockedSkinIds, lastSkin, nameof(u.UnlockedSkinIds));
        changed |= HoldSkinList(u.CanUnlockSkinIds, lastSkin, nameof(u.CanUnlockSkinIds));
        changed |= Hold(ref u.CurrentSkinProcessId, 1, skins > 0 ? skins : int.MaxValue, nameof(u.CurrentSkinProcessId));
        changed |= Hold(ref u.CurrentCollection, 0, heroLevels > 0 ? heroLevels - 1 : int.MaxValue, nameof(u.CurrentCollection));
        changed |= HoldBonusLevel(u);
        // CurrentSkinProcess is carried and never read.
        if (changed) SaveUserData();
    }

    /// <summary>
    /// A due bonus level holds the level that earned it; a value that points at no level (a hand-edited or old profile)
    /// would open the cannon level for good, so it is dropped.
    /// </summary>
    bool HoldBonusLevel(UserData u)
    {
        int bonus = u.CurrentBonusLevel;
        if (bonus == -1 || (bonus >= 0 && bonus < levelConfigs.Count)) return false;
        Warn(nameof(u.CurrentBonusLevel), bonus, $"-1, or a level 0 to {levelConfigs.Count - 1}", -1);
        u.CurrentBonusLevel = -1;
        return true;
    }

    /// <summary>The platforms of an endgame map as its template holds them; 0 for a catalogue built without templates.</summary>
    static int PlatformsOf(ModuleEntry map)
    {
        if (map.template == null) return 0;
        var found = new List<EndgamePlatform>();
        map.template.GetComponentsInChildren(found, includeInactive: true);
        return found.Count;
    }

    static bool Hold(ref int field, int min, int max, string name)
    {
        if (field >= min && field <= max) return false;
        int value = Math.Clamp(field, min, max);
        Warn(name, field, max == int.MaxValue ? $"at least {min}" : $"{min} to {max}", value);
        field = value;
        return true;
    }

    /// <summary>A price below the first one (150) was never charged: the upgrade's level gives its price again.</summary>
    static bool HoldPrice(ref int price, int level, string name)
    {
        if (price >= UpgradePriceStep) return false;
        int value = (int)Math.Min((long)UpgradePriceStep * (Math.Max(level, 0) + 1L), int.MaxValue);
        Warn(name, price, $"at least {UpgradePriceStep}", value);
        price = value;
        return true;
    }

    static bool HoldSkinList(List<int> ids, int lastSkin, string name)
    {
        var dropped = new List<int>();
        for (int i = ids.Count - 1; i >= 0; i--)
        {
            int id = ids[i];
            if (id >= 0 && id <= lastSkin && ids.IndexOf(id) == i) continue;
            dropped.Add(id);
            ids.RemoveAt(i);
        }
        if (dropped.Count == 0) return false;
        dropped.Reverse();
        Log.Warning($"The saved profile's {name} held {string.Join(", ", dropped)}, not skins 0 to {lastSkin} listed once; those were taken out.");
        return true;
    }

    static void Warn(string name, long stored, string range, long value) =>
        Log.Warning($"The saved profile's {name} is {stored}, outside its range ({range}); it is now {value}.");
}
