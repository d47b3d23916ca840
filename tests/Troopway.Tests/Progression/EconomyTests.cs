/*
 * Checks the rules by which DataManager changes the player's profile: gold, upgrades, level and
 * endgame progress, and the stored castle enemies and boss armour. Wake builds a manager over a
 * chosen profile and tables, then overwrites the store with a marker. A test performs an
 * operation, and Saved tells from the marker whether it wrote the profile. Listen records the
 * order of events. Some tests set fields after waking, because loading would bring odd values into
 * range first.
 */
using Troopway.Content;
using Troopway.Platform;
using troopway.managers;
using troopway.util;

namespace Troopway.Tests.Progression;

public sealed class EconomyTests
{
    /// <summary>Stands in the store after waking so a test can tell whether an operation saved.</summary>
    const string NotSaved = "not saved since the test began";

    /// <summary>
    /// Level 0 has two rows, so a read must take the first, 3 and not 99. Level 2 holds a negative
    /// count, and level 3 is the last row, which serves levels beyond the table.
    /// </summary>
    const string BossLevels = "[{\"level\":0,\"sum_crept\":3},{\"level\":0,\"sum_crept\":99},{\"level\":1,\"sum_crept\":4}," +
        "{\"level\":2,\"sum_crept\":-1},{\"level\":3,\"sum_crept\":12}]";

    /// <summary>Wakes a manager over <paramref name="profile"/> with a level table of <paramref name="levelRows"/> rows.</summary>
    static DataManager Wake(Engine engine, string profile, int levelRows = 5, GameConfig? config = null, bool analytics = true)
    {
        // Optional, because one test needs progress to work with no analytics manager present.
        if (analytics) new GameObject("Analytics").AddComponent<AnalyticsManager>();
        // Waking loads the profile from the store, so it has to be there before the object is
        // activated.
        engine.Store.SetString(DataManager.UserDataKey, profile);
        var go = new GameObject("DataManager");
        // An inactive object delays waking, so the configuration and both tables can be set before
        // SetActive(true) lets the manager read them.
        go.SetActive(false);
        var dm = go.AddComponent<DataManager>();
        dm.gameConfig = config ?? GameConfigBuilder.Build();
        dm.levelConfigJson = new TextAsset(TableLoader.LevelsFile, Levels(levelRows));
        dm.levelBossConfigJson = new TextAsset(TableLoader.BossLevelsFile, BossLevels);
        go.SetActive(true);
        // Replaces anything that waking saved. Done before activation, it would be read as the
        // profile instead.
        engine.Store.SetString(DataManager.UserDataKey, NotSaved);
        return dm;
    }

    static string Levels(int count)
    {
        var rows = new List<string>();
        // Rows are numbered from 0, so a count of 5 makes 4 the last level.
        for (int i = 0; i < count; i++) rows.Add($"{{\"Level\":{i},\"Module_1\":0,\"Module_2\":1}}");
        return "[" + string.Join(",", rows) + "]";
    }

    /// <summary>Whether the profile was written since waking; a write must hold the whole profile as it is now.</summary>
    static bool Saved(Engine engine, DataManager dm)
    {
        var text = engine.Store.GetString(DataManager.UserDataKey);
        if (text == NotSaved) return false;
        // A save that is stale or partial fails the test here rather than counting as saved, for
        // instance one made before the last field was changed.
        Assert.Equal(dm.userData.ToJson(), text);
        return true;
    }

    /// <summary>Records the profile events in the order they fire.</summary>
    static List<string> Listen(DataManager dm)
    {
        var events = new List<string>();
        // The event carries the new total, not the change: paying 150 out of 500 records gold 350.
        dm.UpdateGoldCallback += gold => events.Add($"gold {gold}");
        dm.UpdateStatCallback += () => events.Add("stat");
        dm.PowerUpStatCallback += () => events.Add("power");
        return events;
    }

    static bool Upgrade(DataManager dm, string kind, bool free) => kind switch
    {
        "attack" => dm.UpgradeAttack(free),
        "defend" => dm.UpgradeDefend(free),
        "gold" => dm.UpgradeGold(free),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Level and price of one upgrade: attack, defend or gold (income).</summary>
    static (int level, int price) Stat(DataManager.UserData u, string kind) => kind switch
    {
        "attack" => (u.Attack, u.AttackRequired),
        "defend" => (u.Defend, u.DefendRequired),
        "gold" => (u.GoldIncrease, u.GoldRequired),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Writes the level and price of one upgrade only; the others are left to the profile's
    /// defaults. An index of -1 stands for no sword or no shield.
    /// </summary>
    static string Profile(string kind, int gold, int level, int price, int sword = -1, int shield = -1)
    {
        var (levelKey, priceKey) = kind switch
        {
            "attack" => ("Attack", "AttackRequired"),
            "defend" => ("Defend", "DefendRequired"),
            _ => ("GoldIncrease", "GoldRequired"),
        };
        return $"{{\"Gold\":{gold},\"{levelKey}\":{level},\"{priceKey}\":{price},\"SwordIndex\":{sword},\"ShieldIndex\":{shield},\"UnlockedSkinIds\":[0]}}";
    }

    /// <summary>
    /// A new profile holds 100 gold, less than the first price of 150.
    /// </summary>
    [Fact]
    public void ANewProfileAffordsNoUpgrade()
    {
        using var engine = new Engine();
        var dm = Wake(engine, "");
        Assert.Equal(100, dm.userData.Gold);
        Assert.Equal((false, false, false), (dm.CanUpgradeAtk(), dm.CanUpgradeDefend(), dm.CanUpgradeGold()));
    }

    /// <summary>
    /// The returned value does not say whether the purchase went through; it tells whether
    /// equipment is held. Attack and gold look at the sword, defend at the shield. So the refused
    /// defend row, 149 gold against a price of 150 with shield 1, still answers true. The gold
    /// upgrade raises no stat event, and a free upgrade raises no gold event.
    /// </summary>
    [Theory]
    // kind, free, gold, level, price, sword, shield -> gold, level, price, events, result
    [InlineData("attack", false, 150, 0, 150, -1, -1, 0, 1, 300, "gold 0|stat", false)]
    [InlineData("attack", false, 149, 0, 150, -1, -1, 149, 0, 150, "", false)]
    [InlineData("attack", false, 1000, 2, 450, 0, -1, 550, 3, 600, "gold 550|stat", true)]
    [InlineData("attack", true, 0, 0, 150, -1, 4, 0, 1, 300, "stat", false)]
    [InlineData("defend", false, 500, 0, 150, 3, 2, 350, 1, 300, "gold 350|stat", true)]
    [InlineData("defend", false, 149, 0, 150, -1, 1, 149, 0, 150, "", true)]
    [InlineData("defend", true, 10, 4, 750, 0, -1, 10, 5, 900, "stat", false)]
    [InlineData("gold", false, 150, 0, 150, 0, -1, 0, 1, 300, "gold 0", true)]
    [InlineData("gold", false, 299, 1, 300, -1, 0, 299, 1, 300, "", false)]
    [InlineData("gold", true, 0, 0, 150, -1, -1, 0, 1, 300, "", false)]
    public void UpgradesPayRaiseTheLevelAndPriceAndAnswerTheEquipmentTest(string kind, bool free, int gold, int level, int price,
        int sword, int shield, int goldAfter, int levelAfter, int priceAfter, string events, bool result)
    {
        using var engine = new Engine();
        var dm = Wake(engine, Profile(kind, gold, level, price, sword, shield));
        var fired = Listen(dm);

        Assert.Equal(result, Upgrade(dm, kind, free));

        Assert.Equal(goldAfter, dm.userData.Gold);
        Assert.Equal((levelAfter, priceAfter), Stat(dm.userData, kind));
        Assert.Equal(events, string.Join("|", fired));
        // A save is expected exactly when the level changed, so a refused purchase must leave the
        // store untouched.
        Assert.Equal(levelAfter != level, Saved(engine, dm));
    }

    [Fact]
    public void APaidUpgradeSavesTheSpendBeforeItsStatEventAndTheWholeUpgradeAfter()
    {
        using var engine = new Engine();
        var dm = Wake(engine, "{\"Gold\":200,\"UnlockedSkinIds\":[0]}");
        var seen = new List<string>();
        // Separates what listeners see in memory from what the store holds at the same moment: the
        // stat event finds Attack already 1 while the stored text still says 0.
        int attackSeenByUnits = -1;
        dm.UpdateGoldCallback += _ => seen.Add(engine.Store.GetString(DataManager.UserDataKey));
        dm.UpdateStatCallback += () => seen.Add(engine.Store.GetString(DataManager.UserDataKey));
        dm.UpdateStatCallback += () => attackSeenByUnits = dm.userData.Attack;

        dm.UpgradeAttack(false);

        Assert.Equal(1, attackSeenByUnits);

        // The gold event comes before any save. The spend is stored next, 200 - 150 = 50, then the
        // stat event fires, and the raised level is stored last.
        Assert.Equal(NotSaved, seen[0]);
        Assert.Contains("\"Gold\":50,", seen[1]);
        Assert.Contains("\"Attack\":0,", seen[1]);
        Assert.Contains("\"Attack\":1,", engine.Store.GetString(DataManager.UserDataKey));
    }

    [Fact]
    public void TheNthPurchaseCosts150TimesNAndAFreeOneRaisesThePriceToo()
    {
        using var engine = new Engine();
        var dm = Wake(engine, "{\"Gold\":10000,\"UnlockedSkinIds\":[0]}");
        var spent = new List<int>();
        // Purchase n finds a price of 150 * n. The third is free but still lifts the price from
        // 450 to 600, so the fourth costs 600 and the price ends at 900.
        for (int n = 1; n <= 5; n++)
        {
            int before = dm.userData.Gold;
            dm.UpgradeDefend(free: n == 3);
            spent.Add(before - dm.userData.Gold);
        }
        Assert.Equal(new[] { 150, 300, 0, 600, 750 }, spent);
        Assert.Equal((5, 900), (dm.userData.Defend, dm.userData.DefendRequired));
        // The other two upgrades keep their starting level and price, so the prices rise
        // independently.
        Assert.Equal((0, 150, 0, 150), (dm.userData.Attack, dm.userData.AttackRequired, dm.userData.GoldIncrease, dm.userData.GoldRequired));
    }

    [Theory]
    [InlineData("attack")]
    [InlineData("defend")]
    [InlineData("gold")]
    public void CanUpgradeAnswersWhetherTheGoldCoversThePrice(string kind)
    {
        using var engine = new Engine();
        // One gold short of the price. Adding 1 makes them equal, which is enough; taking 450
        // leaves 0.
        var dm = Wake(engine, Profile(kind, 449, 2, 450));
        Func<bool> can = kind switch { "attack" => dm.CanUpgradeAtk, "defend" => dm.CanUpgradeDefend, _ => dm.CanUpgradeGold };
        Assert.False(can());
        dm.AddGold(1);
        Assert.True(can());
        dm.AddGold(-450);
        Assert.False(can());
    }

    [Fact]
    public void AnUpgradeWithADamagedNegativePricePaysNoGoldOut()
    {
        using var engine = new Engine();
        var dm = Wake(engine, "{\"Gold\":100,\"UnlockedSkinIds\":[0]}");
        dm.userData.AttackRequired = -500;
        dm.UpgradeAttack(false);
        // Subtracting a price of -500 would raise the gold to 600. It stays at 100 instead, while
        // the level rises and the price still grows by 150, from -500 to -350.
        Assert.Equal((100, 1, -350), (dm.userData.Gold, dm.userData.Attack, dm.userData.AttackRequired));
    }

    [Fact]
    public void UpgradeLevelsAndPricesStopAtTheLargestIntegerInsteadOfWrapping()
    {
        using var engine = new Engine();
        // Adding 150 to this price would pass the largest int by 50, and the level is already at
        // the limit. Both must stay at int.MaxValue.
        var dm = Wake(engine, $"{{\"Gold\":0,\"GoldIncrease\":{int.MaxValue},\"GoldRequired\":{int.MaxValue - 100},\"UnlockedSkinIds\":[0]}}");
        dm.UpgradeGold(true);
        Assert.Equal((int.MaxValue, int.MaxValue), (dm.userData.GoldIncrease, dm.userData.GoldRequired));
    }

    /// <summary>
    /// Totals are held between 0 and int.MaxValue. Spending 101 out of 100 gives 0 with a warning,
    /// while 10 added to int.MaxValue - 5 stops at the top silently. Adding 10 to -40 also ends at
    /// 0 but does not warn, as nothing was overspent. A change of 0 still raises the event and
    /// saves.
    /// </summary>
    [Theory]
    // gold, change -> gold after, warns
    [InlineData(100, 50, 150, false)]
    [InlineData(100, -100, 0, false)]
    [InlineData(100, 0, 100, false)]
    [InlineData(100, -101, 0, true)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue, false)]
    [InlineData(5, int.MinValue, 0, true)]
    [InlineData(-40, 10, 0, false)]
    public void AddGoldRaisesTheNewTotalAndSavesWithoutWrappingOrDebt(int gold, int change, int expected, bool warns)
    {
        using var engine = new Engine();
        var dm = Wake(engine, "{\"UnlockedSkinIds\":[0]}");
        dm.userData.Gold = gold;
        var fired = Listen(dm);
        var warnings = new List<string>();
        // Matching the gold held before the change ties the warning to this call, since Log is
        // shared.
        Action<LogLevel, string> listener = (level, line) => { if (level == LogLevel.Warning && line.Contains($"with {gold} held")) lock (warnings) warnings.Add(line); };
        Log.AddListener(listener);
        try { dm.AddGold(change); }
        finally { Log.RemoveListener(listener); }

        Assert.Equal(expected, dm.userData.Gold);
        Assert.Equal(new[] { $"gold {expected}" }, fired);
        Assert.True(Saved(engine, dm));
        Assert.Equal(warns, warnings.Count == 1);
    }

    /// <summary>
    /// With five rows the last index is 4, so 3 advances and 4 stays. A level already past the
    /// table, such as 9, is left alone rather than pulled back, and -1 advances to 0.
    /// </summary>
    [Theory]
    // level rows, current level -> level after
    [InlineData(5, 0, 1)]
    [InlineData(5, 3, 4)]
    [InlineData(5, 4, 4)]
    [InlineData(5, 9, 9)]
    [InlineData(1, 0, 0)]
    [InlineData(5, -1, 0)]
    public void TryUpLevelStopsAtTheLastRow(int rows, int level, int expected)
    {
        using var engine = new Engine();
        var dm = Wake(engine, "{\"CurrentBonusLevel\":2,\"CurrentEndgameID\":1,\"CurrentPlatformID\":3,\"CurrentSkinId\":4,\"UnlockedSkinIds\":[0]}", rows);
        // Set after loading, which would have brought it into range: the advance itself must cope with any value.
        dm.userData.CurrentLevel = level;
        var before = dm.userData.ToJson();
        dm.TryUpLevel();
        Assert.Equal(expected, dm.userData.CurrentLevel);
        Assert.Equal(expected != level, Saved(engine, dm));
        // Comparing the whole profile, with only the level replaced in the earlier text, proves
        // that advancing touches no other field.
        Assert.Equal(before.Replace($"\"CurrentLevel\":{level},", $"\"CurrentLevel\":{expected},"), dm.userData.ToJson());
    }

    [Fact]
    public void WinningAPlatformThatIsNotTheLastMovesToTheNextPlatformOnly()
    {
        using var engine = new Engine();
        var dm = Wake(engine, "{\"CurrentEndgameID\":2,\"CurrentPlatformID\":1,\"CurrentSkinId\":3,\"UnlockedSkinIds\":[0]}");
        // False means that the platform just won was not the last, so only CurrentPlatformID
        // moves, from 1 to 2, and no win event is sent.
        dm.UpEndgameID(false);
        Assert.Equal((2, 2, 3), (dm.userData.CurrentEndgameID, dm.userData.CurrentPlatformID, dm.userData.CurrentSkinId));
        Assert.True(Saved(engine, dm));
        Assert.Empty(AnalyticsManager.Instance!.Events);
    }

    [Theory]
    // endgame id, skin -> endgame id after, skin after, skins owned and offered after (three endgames, thirteen skins;
    // owned before: 0 and 2): the skin reached is owned, the first past the highest owned is offered
    [InlineData(0, 0, 1, 1, "[0,2,1]", "[3]")]
    [InlineData(1, 5, 2, 6, "[0,2,6]", "[7]")]
    [InlineData(2, 5, 0, 6, "[0,2,6]", "[7]")]
    [InlineData(1, 11, 2, 12, "[0,2,12]", "[]")]
    [InlineData(1, 12, 2, 12, "[0,2,12]", "[]")]
    [InlineData(7, 3, 0, 4, "[0,2,4]", "[5]")]
    [InlineData(0, int.MaxValue, 1, 12, "[0,2,12]", "[]")]
    public void WinningAnEndgameLogsItAdvancesTheCycleAndTheSkinUpTo12(int endgame, int skin, int endgameAfter, int skinAfter, string owned, string offered)
    {
        using var engine = new Engine();
        var dm = Wake(engine, "{\"CurrentPlatformID\":4,\"UnlockedSkinIds\":[0,2]}");
        // Set after loading, which would have brought them into range: the advance itself must cope with any value.
        (dm.userData.CurrentEndgameID, dm.userData.CurrentSkinId) = (endgame, skin);
        // The expected values in the rows rest on three endgames and thirteen skins, so a change
        // in the content shows here first.
        Assert.Equal((3, 13), (dm.gameConfig!.moduleCastles.Count, dm.gameConfig.mainCharacters.Count));

        // Endgame 2 is the last of three and goes back to 0, as does 7, which is out of range.
        // Skins advance by one up to 12, and int.MaxValue must end at 12 instead of overflowing.
        // With skins 0 and 2 owned, reaching 1 offers 3, the one after the highest owned.
        dm.UpEndgameID(true);

        var logged = Assert.Single(AnalyticsManager.Instance!.Events);
        // The event names the endgame that was won, not the one it advances to.
        Assert.Equal($"win_map_{endgame}", logged.Name);
        Assert.Empty(logged.Parameters);
        Assert.Equal((endgameAfter, 0, skinAfter), (dm.userData.CurrentEndgameID, dm.userData.CurrentPlatformID, dm.userData.CurrentSkinId));
        Assert.Contains($"\"UnlockedSkinIds\":{owned},\"CanUnlockSkinIds\":{offered}", dm.userData.ToJson());
        Assert.True(Saved(engine, dm));
    }

    /// <summary>
    /// The limits come from the configuration, not from fixed numbers. With two endgames and five
    /// skins, the endgame alternates between 1 and 0, while the skin climbs from 2 to 4 and stays
    /// there.
    /// </summary>
    [Fact]
    public void EndgameProgressFollowsASmallerConfiguration()
    {
        using var engine = new Engine();
        var config = new GameConfig();
        config.moduleCastles.Add(new ModuleEntry(0, "one", ModuleKind.Endgame, 60f));
        config.moduleCastles.Add(new ModuleEntry(1, "two", ModuleKind.Endgame, 60f));
        for (int i = 0; i < 5; i++) config.mainCharacters.Add(new GameConfig.MainCharacter());
        var dm = Wake(engine, "{\"CurrentEndgameID\":0,\"CurrentSkinId\":2,\"UnlockedSkinIds\":[0]}", config: config);

        var ids = new List<(int endgame, int skin)>();
        for (int i = 0; i < 4; i++)
        {
            dm.UpEndgameID(true);
            ids.Add((dm.userData.CurrentEndgameID, dm.userData.CurrentSkinId));
        }
        Assert.Equal(new[] { (1, 3), (0, 4), (1, 4), (0, 4) }, ids);
        var names = new List<string>();
        foreach (var e in AnalyticsManager.Instance!.Events) names.Add(e.Name);
        Assert.Equal(new[] { "win_map_0", "win_map_1", "win_map_0", "win_map_1" }, names);
    }

    [Fact]
    public void WinningAnEndgameWithoutAnAnalyticsManagerStillProgressesAndWritesTheLogLine()
    {
        using var engine = new Engine();
        var dm = Wake(engine, "{\"CurrentEndgameID\":1,\"UnlockedSkinIds\":[0]}", analytics: false);
        var lines = new List<string>();
        // With no manager there is no Events list to read, so the log line is the only trace of
        // the event.
        Action<LogLevel, string> listener = (_, line) => { if (line.StartsWith("analytics: win_map_1 {}")) lock (lines) lines.Add(line); };
        Log.AddListener(listener);
        try { dm.UpEndgameID(true); }
        finally { Log.RemoveListener(listener); }
        Assert.Null(AnalyticsManager.Instance);
        Assert.Single(lines);
        Assert.Equal(2, dm.userData.CurrentEndgameID);
    }

    /// <summary>
    /// A stored count above 0 is returned as it is, without saving. Otherwise the first boss row of
    /// the level is read and stored: level 0 gives 3, level 9 falls back to the last row and gives
    /// 12, and level 2 turns -1 into 0.
    /// </summary>
    [Theory]
    // current level, stored count -> count read, saves
    [InlineData(0, 0, 3, true)]
    [InlineData(1, 0, 4, true)]
    [InlineData(9, 0, 12, true)]
    [InlineData(0, 7, 7, false)]
    [InlineData(0, -3, 3, true)]
    [InlineData(2, 0, 0, true)]
    public void TheCastleEnemyCountIsStoredOrReadFromTheFirstBossRowOfTheLevel(int level, int stored, int expected, bool saves)
    {
        using var engine = new Engine();
        // Ten level rows keep a stored level of 9 within the table when the profile loads.
        var dm = Wake(engine, $"{{\"CurrentLevel\":{level},\"CurrentCountEnemies\":{stored},\"UnlockedSkinIds\":[0]}}", levelRows: 10);
        Assert.Equal(expected, dm.GetCurrentEnemiesCount());
        Assert.Equal(expected, dm.userData.CurrentCountEnemies);
        Assert.Equal(saves, Saved(engine, dm));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    public void SettingTheCastleEnemyCountStoresNoNegative(int count, int expected)
    {
        using var engine = new Engine();
        // Starts at 8, so that storing 0 or 5 is a visible change.
        var dm = Wake(engine, "{\"CurrentCountEnemies\":8,\"UnlockedSkinIds\":[0]}");
        dm.SetCurrentEnemiesCount(count);
        Assert.Equal(expected, dm.userData.CurrentCountEnemies);
        Assert.True(Saved(engine, dm));
        // A stored 0 means that no count is held, so the next read takes 3 from the boss table for
        // level 0 and stores it again.
        Assert.Equal(expected == 0 ? 3 : expected, dm.GetCurrentEnemiesCount());
        Assert.Equal(expected == 0 ? 3 : expected, dm.userData.CurrentCountEnemies);
    }

    /// <summary>
    /// Stored armour is kept while it is above 0 and not above the full value. At 0 or below it
    /// starts full, and 9000 against a full 5000 is cut to 5000. A full value of 0 sets no limit,
    /// so 1200 survives, and a negative one counts as 0. The rows in billions do not fit an int and
    /// check that long is used throughout.
    /// </summary>
    [Theory]
    // stored armour, full armour -> armour read, stored after, saves
    [InlineData(1200L, 5000L, 1200L, 1200L, false)]
    [InlineData(0L, 5000L, 5000L, 5000L, true)]
    [InlineData(9_000_000_000L, 12_000_000_000L, 9_000_000_000L, 9_000_000_000L, false)]
    [InlineData(9000L, 5000L, 5000L, 5000L, true)]
    [InlineData(-40L, 5000L, 5000L, 5000L, true)]
    [InlineData(0L, -10L, 0L, 0L, true)]
    [InlineData(1200L, 0L, 1200L, 1200L, false)]
    public void TheBossArmourIsStoredOrStartsFull(long stored, long max, long expected, long storedAfter, bool saves)
    {
        using var engine = new Engine();
        var dm = Wake(engine, $"{{\"CurrentBossArmor\":{stored},\"UnlockedSkinIds\":[0]}}");
        Assert.Equal(expected, dm.GetCurrentBossArmor(max));
        Assert.Equal(storedAfter, dm.userData.CurrentBossArmor);
        Assert.Equal(saves, Saved(engine, dm));
    }

    /// <summary>
    /// Setting -5 stores 0, and the next read against a full 5000 returns 5000. A positive
    /// remainder such as 300 is read back unchanged.
    /// </summary>
    [Theory]
    // armour set, stored, full armour of the next read, armour read
    [InlineData(-5L, 0L, 5000L, 5000L)]
    [InlineData(0L, 0L, 5000L, 5000L)]
    [InlineData(300L, 300L, 5000L, 300L)]
    [InlineData(9_000_000_000L, 9_000_000_000L, 12_000_000_000L, 9_000_000_000L)]
    public void SettingTheBossArmourStoresNoNegativeAndZeroMeansTheNextBossStartsFull(long armor, long stored, long full, long read)
    {
        using var engine = new Engine();
        var dm = Wake(engine, "{\"CurrentBossArmor\":700,\"UnlockedSkinIds\":[0]}");
        dm.SetCurrentBossArmor(armor);
        Assert.Equal(stored, dm.userData.CurrentBossArmor);
        // Checked before the read below, because a read that refills the armour saves the profile
        // too and would hide a missing save here.
        Assert.True(Saved(engine, dm));
        Assert.Equal(read, dm.GetCurrentBossArmor(full));
    }
}
