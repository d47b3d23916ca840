/*
 * Exercises DataManager on a live Engine: how a profile is read from, repaired in and written to
 * the engine's store, how table rows are chosen for the current level, and how hero, enemy and
 * boss statistics are looked up. Tests that need a profile write its text under UserDataKey before
 * calling Wake, because loading happens while the manager wakes. Wake takes table texts in place
 * of the authored ones, so expected numbers can be worked out from the test itself. The engine has
 * to exist before Wake and is disposed with the test, which also ends DataManager.Instance.
 */
using Troopway.Content;
using Troopway.Platform;
using troopway.managers;
using troopway.util;

namespace Troopway.Tests.Core;

/// <summary>
/// Test names state the rule being checked; NewProfileJson, Wake, Levels and LogWatch are the
/// shared helpers.
/// </summary>
public sealed class DataManagerTests
{
    /// <summary>
    /// The exact text a new profile is saved as, key order included, since tests compare it as a
    /// whole string. Tests also derive stored profiles from it with Replace, which silently changes
    /// nothing when its pattern is absent, so a renamed key or a changed start value must be
    /// carried into those patterns too. The opening quote in a pattern matters: "tut" with its
    /// quote does not match inside "upPowerTut".
    /// </summary>
    internal const string NewProfileJson =
        "{\"CurrentLevel\":0,\"CurrentKeys\":0,\"Gold\":100,\"CurrentEndgameID\":0,\"CurrentPlatformID\":0,\"Attack\":0," +
        "\"Defend\":0,\"GoldIncrease\":0,\"AdRemoved\":false,\"GoldRequired\":150,\"AttackRequired\":150,\"DefendRequired\":150," +
        "\"CurrentBonusLevel\":-1,\"CurrentCountEnemies\":0,\"CurrentBossArmor\":0,\"SwordIndex\":-1,\"ShieldIndex\":-1," +
        "\"HatIndex\":-1,\"tut\":true,\"CurrentSkinId\":0,\"UnlockedSkinIds\":[0],\"CanUnlockSkinIds\":[]," +
        "\"CurrentSkinProcessId\":1,\"CurrentSkinProcess\":0,\"CurrentCollection\":0,\"CanOpenPopup\":false,\"upPowerTut\":true}";

    /// <summary>Wakes a manager on the running engine; tables not given come from the authored assets/tables.</summary>
    internal static DataManager Wake(string? levels = null, string? bossLevels = null, string? heroes = null,
        string? enemies = null, string? bosses = null, string? folder = null)
    {
        var go = new GameObject("DataManager");
        // The object stays inactive while its fields are filled, so the config and tables are in
        // place when activation wakes the manager. Adding the component to an active object would
        // wake it with those fields still unset.
        go.SetActive(false);
        var dm = go.AddComponent<DataManager>();
        dm.gameConfig = GameConfigBuilder.Build();
        // A null argument leaves the field alone, so a test replaces only the tables it reasons
        // about.
        if (levels != null) dm.levelConfigJson = new TextAsset(TableLoader.LevelsFile, levels);
        if (bossLevels != null) dm.levelBossConfigJson = new TextAsset(TableLoader.BossLevelsFile, bossLevels);
        if (heroes != null) dm.characterConfigJson = new TextAsset(TableLoader.HeroesFile, heroes);
        if (enemies != null) dm.enemyConfigJson = new TextAsset(TableLoader.EnemiesFile, enemies);
        if (bosses != null) dm.bossConfigJson = new TextAsset(TableLoader.BossesFile, bosses);
        dm.tablesFolder = folder;
        // Activation does the loading. By the time Wake returns, the profile and tables can be
        // read without stepping the engine.
        go.SetActive(true);
        return dm;
    }

    /// <summary>A level table of <paramref name="count"/> rows whose first module is the row's own index.</summary>
    internal static string Levels(int count)
    {
        // Levels(2) gives
        // [{"Level":0,"Module_1":0,"Module_2":1},{"Level":1,"Module_1":1,"Module_2":1}], so row i
        // turns into the module list {i, 1} and its first entry tells which row was picked.
        var rows = new List<string>();
        for (int i = 0; i < count; i++) rows.Add($"{{\"Level\":{i},\"Module_1\":{i},\"Module_2\":1}}");
        return "[" + string.Join(",", rows) + "]";
    }

    /// <summary>Watches the log for lines containing <paramref name="marker"/> (other tests log at the same time).</summary>
    internal sealed class LogWatch : IDisposable
    {
        readonly List<string> lines = new();
        /// <summary>
        /// Held in a field so that Dispose removes the very delegate that the constructor added.
        /// </summary>
        readonly Action<LogLevel, string> listener;
        readonly string marker;
        // Other test classes wake profiles on their own threads at the same time; only this test's lines count.
        readonly int thread = Environment.CurrentManagedThreadId;

        /// <summary>
        /// Create the watch before the call expected to warn, and on the same thread, because the
        /// thread id is taken at construction and earlier messages are not replayed.
        /// </summary>
        public LogWatch(string marker)
        {
            this.marker = marker;
            listener = (level, message) =>
            {
                // Three conditions must hold together: the level is Warning, the text contains the
                // marker, and the message was logged on the watch's own thread.
                if (level != LogLevel.Warning || !message.Contains(marker) || Environment.CurrentManagedThreadId != thread) return;
                lock (lines) lines.Add(message);
            };
            Log.AddListener(listener);
        }

        /// <summary>
        /// Hands out a copy made under the lock, so an assertion can enumerate it while the
        /// listener is still attached.
        /// </summary>
        public List<string> Lines { get { lock (lines) return new List<string>(lines); } }
        public void Dispose() => Log.RemoveListener(listener);
        public override string ToString() => $"warnings with '{marker}': {string.Join(" | ", Lines)}";
    }

    [Fact]
    public void FirstStartMakesANewProfileAndSavesItOwningSkinZero()
    {
        using var engine = new Engine();
        // Set away from 60 first, so that the later check proves waking the manager changes the
        // frame rate.
        engine.TargetFrameRate = 30;
        var dm = Wake();

        Assert.Same(dm, DataManager.Instance);
        Assert.Equal(60, engine.TargetFrameRate);
        Assert.True(dm.GameObject.SurvivesSceneLoads);
        var u = dm.userData;
        Assert.Equal((0, 0, 100, 0, 0), (u.CurrentLevel, u.CurrentKeys, u.Gold, u.CurrentEndgameID, u.CurrentPlatformID));
        Assert.Equal((150, 150, 150), (u.GoldRequired, u.AttackRequired, u.DefendRequired));
        Assert.Equal((-1, -1, -1, -1), (u.CurrentBonusLevel, u.SwordIndex, u.ShieldIndex, u.HatIndex));
        Assert.Equal((true, true, false, false), (u.tut, u.upPowerTut, u.AdRemoved, u.CanOpenPopup));
        Assert.Equal((1, 0, 0L), (u.CurrentSkinProcessId, u.CurrentSkinProcess, u.CurrentBossArmor));
        Assert.Equal(new[] { 0 }, u.UnlockedSkinIds);
        Assert.Empty(u.CanUnlockSkinIds);
        // No save is called in this test, so the text in the store was written while the manager
        // woke.
        Assert.Equal(NewProfileJson, engine.Store.GetString(DataManager.UserDataKey));
        Assert.Equal(0f, dm.runtimeData.timeLose);
        Assert.Equal(new int[8], dm.runtimeData.point);
    }

    [Fact]
    public void AProfileWithoutSkinsStoresEmptyLists()
    {
        // A bare UserData owns no skin at all; skin 0 in a new profile is therefore added by the
        // manager's start and not by the constructor. All other keys must match the new profile's
        // text. No engine is needed to build or serialise one.
        Assert.Equal(NewProfileJson.Replace("\"UnlockedSkinIds\":[0]", "\"UnlockedSkinIds\":[]"), new DataManager.UserData().ToJson());
    }

    [Fact]
    public void AStoredProfileIsReadBackAndNotRewritten()
    {
        using var engine = new Engine();
        // Changes values of several kinds: integers, flags and both lists. The boss armour of
        // 9000000000 lies above the int limit of 2147483647, so it survives only if it is read and
        // written as a long.
        var stored = NewProfileJson
            .Replace("\"CurrentLevel\":0", "\"CurrentLevel\":17").Replace("\"Gold\":100", "\"Gold\":40")
            .Replace("\"CurrentBossArmor\":0", "\"CurrentBossArmor\":9000000000").Replace("\"tut\":true", "\"tut\":false")
            .Replace("\"UnlockedSkinIds\":[0]", "\"UnlockedSkinIds\":[0,4,2]").Replace("\"CanUnlockSkinIds\":[]", "\"CanUnlockSkinIds\":[7]")
            .Replace("\"AdRemoved\":false", "\"AdRemoved\":true").Replace("\"SwordIndex\":-1", "\"SwordIndex\":3");
        engine.Store.SetString(DataManager.UserDataKey, stored);
        var dm = Wake();

        var u = dm.userData;
        Assert.Equal((17, 40, 9_000_000_000L, false, true, 3), (u.CurrentLevel, u.Gold, u.CurrentBossArmor, u.tut, u.AdRemoved, u.SwordIndex));
        Assert.Equal(new[] { 0, 4, 2 }, u.UnlockedSkinIds);
        Assert.Equal(new[] { 7 }, u.CanUnlockSkinIds);
        // The stored text has all keys in the writer's own order, so an exact comparison works
        // both after waking and after an explicit save. A reordered list such as [0,4,2] would
        // show up here as well.
        Assert.Equal(stored, engine.Store.GetString(DataManager.UserDataKey));
        dm.SaveUserData();
        Assert.Equal(stored, engine.Store.GetString(DataManager.UserDataKey));
    }

    /// <summary>
    /// Covers an empty object, a single known key, explicit nulls, and an unknown key with nested
    /// content. Null counts as missing, and the unknown key is absent from the text saved
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Gold\":100}")]
    [InlineData("{\"upPowerTut\":null,\"tut\":null,\"UnlockedSkinIds\":null}")]
    [InlineData("{\"CurrentLevel\":0,\"unknownKey\":[1,{\"a\":2}],\"Gold\":100}")]
    public void MissingKeysTakeTheirStartValues(string stored)
    {
        using var engine = new Engine();
        engine.Store.SetString(DataManager.UserDataKey, stored);
        Wake();
        // Waking writes the completed profile back, so the store ends up with the full set of keys
        // although the test never saves.
        Assert.Equal(NewProfileJson, engine.Store.GetString(DataManager.UserDataKey));
    }

    [Fact]
    public void AProfileWithoutUpPowerTutKeepsItTrueAndTheValuesItHas()
    {
        using var engine = new Engine();
        // Attack is 3 while AttackRequired is missing: the price takes its plain start value of
        // 150 and is not recalculated from the level. The owned list [1] stays as it is, with no
        // skin 0 added.
        engine.Store.SetString(DataManager.UserDataKey, "{\"CurrentLevel\":5,\"Attack\":3,\"tut\":false,\"CurrentSkinId\":1,\"UnlockedSkinIds\":[1]}");
        var u = Wake().userData;
        Assert.Equal((5, 3, false, true, 100, 150), (u.CurrentLevel, u.Attack, u.tut, u.upPowerTut, u.Gold, u.AttackRequired));
        Assert.Equal(new[] { 1 }, u.UnlockedSkinIds);
    }

    [Fact]
    public void ValuesOfTheWrongKindKeepTheirStartValuesWithAWarning()
    {
        using var engine = new Engine();
        // Each fault is handled by itself: text for Gold gives 100, the number 1 for tut gives
        // true, and 1.5 for CurrentKeys gives 0. In the skin list only the bad entry "x" is
        // dropped, leaving [2,3], while the valid CurrentLevel of 4 is kept.
        engine.Store.SetString(DataManager.UserDataKey, "{\"Gold\":\"lots\",\"CurrentLevel\":4,\"tut\":1,\"CurrentSkinId\":3,\"UnlockedSkinIds\":[2,\"x\",3],\"CurrentKeys\":1.5}");
        using var watch = new LogWatch("have the wrong kind");
        var u = Wake().userData;
        Assert.Equal((100, 4, true, 0), (u.Gold, u.CurrentLevel, u.tut, u.CurrentKeys));
        Assert.Equal(new[] { 2, 3 }, u.UnlockedSkinIds);
        // One line names all the affected keys. Their order is not that of the stored text, where
        // CurrentKeys comes last.
        Assert.Contains(watch.Lines, l => l.Contains("CurrentKeys, Gold, tut, UnlockedSkinIds"));
    }

    /// <summary>
    /// Some of these are malformed (cut short, a trailing comma, text after the object) and others
    /// are valid JSON whose root is not an object. Both sorts count as unreadable as a whole,
    /// unlike a single bad value inside an object.
    /// </summary>
    [Theory]
    [InlineData("{\"Gold\":")]
    [InlineData("{\"Gold\":100,}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("\"Gold\"")]
    [InlineData("{\"Gold\":100} trailing")]
    public void AnUnreadableProfileIsKeptAsideAndANewOneStarts(string stored)
    {
        using var engine = new Engine();
        engine.Store.SetString(DataManager.UserDataKey, stored);
        using var watch = new LogWatch(DataManager.CorruptUserDataKey);
        var dm = Wake();

        Assert.Equal(100, dm.userData.Gold);
        // The old text must be kept unchanged under the second key before the new profile takes
        // its place, or the player's data would be gone for good.
        Assert.Equal(stored, engine.Store.GetString(DataManager.CorruptUserDataKey));
        Assert.Equal(NewProfileJson, engine.Store.GetString(DataManager.UserDataKey));
        var line = Assert.Single(watch.Lines);
        Assert.Contains("profile could not be read", line);
    }

    [Fact]
    public void ASecondUnreadableProfileDoesNotOverwriteTheFirstKeptAside()
    {
        using var engine = new Engine();
        engine.Store.SetString(DataManager.CorruptUserDataKey, "first broken");
        engine.Store.SetString(DataManager.UserDataKey, "second broken");
        Wake();
        Assert.Equal("first broken", engine.Store.GetString(DataManager.CorruptUserDataKey));
        // With the first key already taken, the next text goes under the same name with "_2"
        // added, so the earliest copy stays intact.
        Assert.Equal("second broken", engine.Store.GetString(DataManager.CorruptUserDataKey + "_2"));
    }

    /// <summary>
    /// Empty or blank text holds nothing worth keeping, so it is treated like an absent profile: no
    /// copy is set aside and a new one is written.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyProfileTextStartsANewProfileQuietly(string stored)
    {
        using var engine = new Engine();
        engine.Store.SetString(DataManager.UserDataKey, stored);
        Wake();
        Assert.False(engine.Store.HasKey(DataManager.CorruptUserDataKey));
        Assert.Equal(NewProfileJson, engine.Store.GetString(DataManager.UserDataKey));
    }

    [Fact]
    public void OpeningTheLoadingSceneAgainKeepsTheFirstManagerAndItsProfile()
    {
        using var engine = new Engine();
        // The scene's builder wakes a fresh manager at each load, so the second load produces a
        // rival to the surviving first one.
        engine.Scenes.Register("loading", () => Wake(), 0);
        engine.Scenes.LoadScene(0);
        // The load is given a frame to take effect before Instance is read; the second load gets
        // two.
        engine.Step(1f / 60f);
        var first = DataManager.Instance;
        // Changed in memory without a save, so 555 is still there later only if the same profile
        // object lives on. Reading the store again would bring back 100.
        first.userData.Gold = 555;

        engine.Scenes.LoadScene(0);
        engine.StepFrames(2);

        Assert.Same(first, DataManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(555, DataManager.Instance.userData.Gold);
        var alive = new List<DataManager>();
        // Checks that the rival manager is really gone and not merely ignored by Instance.
        engine.FindObjectsOfType(alive);
        Assert.Single(alive);
    }

    [Fact]
    public void TheInstanceEndsWithItsEngine()
    {
        // The manager is woken inside a using that ends at once, so HasInstance is asked when that
        // engine is already disposed. A new engine must then accept a new manager.
        using (new Engine()) Wake();
        Assert.False(DataManager.HasInstance);
        using var engine = new Engine();
        var dm = Wake();
        Assert.Same(dm, DataManager.Instance);
    }

    /// <summary>
    /// With ten rows the index is held within 0 to 9: level 12 reads row 9 and level -3 reads row
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    [InlineData(12, 9)]
    [InlineData(-3, 0)]
    public void TheCurrentLevelRowStopsAtTheLastRow(int currentLevel, int expectedRow)
    {
        using var engine = new Engine();
        engine.Store.SetString(DataManager.UserDataKey, $"{{\"CurrentLevel\":{currentLevel}}}");
        var dm = Wake(levels: Levels(10));
        // Levels puts the row's index in the first module and 1 in the second, so both the module
        // list and the raw row identify the row chosen.
        Assert.Equal(new[] { expectedRow, 1 }, dm.GetCurrentLevelConfig());
        Assert.Equal(expectedRow, dm.GetCurrentRawLevelConfig().Level);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 3)]
    [InlineData(12, 3)]
    public void TheCurrentBossRowsStopAtTheLastBossLevel(int currentLevel, int expectedBossLevel)
    {
        using var engine = new Engine();
        engine.Store.SetString(DataManager.UserDataKey, $"{{\"CurrentLevel\":{currentLevel}}}");
        // Level 3 has two rows on purpose, to show that the rows of one level are grouped. The
        // second omits id_boss, which then reads as -1.
        const string bossLevels = "[{\"level\":0,\"sum_crept\":1},{\"level\":1,\"sum_crept\":2},{\"level\":2,\"sum_crept\":3}," +
            "{\"level\":3,\"sum_crept\":40,\"id_boss\":2},{\"level\":3,\"sum_crept\":41}]";
        var dm = Wake(levels: Levels(10), bossLevels: bossLevels);
        var rows = dm.GetCurrentLevelBossConfig();
        Assert.All(rows, r => Assert.Equal(expectedBossLevel, r.level));
        if (expectedBossLevel == 3)
        {
            // Rows of a level keep their order in the table.
            Assert.Equal(new[] { 40, 41 }, rows.Select(r => r.sum_crept));
            Assert.Equal((2, -1), (rows[0].id_boss, rows[1].id_boss));
        }
        // Five raw rows fall into four groups, one for each distinct level.
        Assert.Equal(5, dm.rawLevelBoss.Count);
        Assert.Equal(4, dm.levelBossConfigs.Count);
    }

    [Fact]
    public void ModuleListsSkipEmptySlotsWithoutEndingThere()
    {
        using var engine = new Engine();
        // In the first row the slots 3, -1, 5 give the list {3, 5}: an empty slot is skipped and
        // does not end the list. In the second row, absent slots and an explicit null count as
        // empty too, leaving {2, 7}.
        var dm = Wake(levels: "[{\"Module_1\":3,\"Module_2\":-1,\"Module_3\":5},{\"Module_2\":null,\"Module_4\":2,\"Module_8\":7,\"Enemy_count\":9}]");
        Assert.Equal(new[] { 3, 5 }, dm.levelConfigs[0]);
        Assert.Equal(new[] { 2, 7 }, dm.levelConfigs[1]);
        var row = dm.rawLevels[1];
        // A number that is absent or null reads as -1 in the raw row, Level included.
        Assert.Equal((-1, -1, 9), (row.Level, row.Module_2, row.Enemy_count));
    }

    /// <summary>
    /// Id 0 appears twice to test which row wins, and id 1 has a null Hp and no Name to test the
    /// fallback values.
    /// </summary>
    const string TwoHeroes = "[{\"Id\":0,\"Attack\":10,\"Hp\":50,\"Name\":\"Recruit\"},{\"Id\":0,\"Attack\":99,\"Hp\":99,\"Name\":\"Shadow\"},{\"Id\":1,\"Attack\":20,\"Hp\":null}]";

    /// <summary>
    /// Half the level is added to the base attack of 10, and an exact half rounds to the even
    /// neighbour: level 3 adds 1.5, which becomes 2 and gives 12, while level 5 adds 2.5, which
    /// also becomes 2 and gives 12 again. Rounding halves up would give 13 for level 5.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    [InlineData(2, 11)]
    [InlineData(3, 12)]
    [InlineData(4, 12)]
    [InlineData(5, 12)]
    [InlineData(7, 14)]
    [InlineData(9, 14)]
    [InlineData(11, 16)]
    public void HeroAttackAddsHalfTheUpgradeLevelRoundedToEven(int attackLevel, long expected)
    {
        using var engine = new Engine();
        engine.Store.SetString(DataManager.UserDataKey, $"{{\"Attack\":{attackLevel},\"Defend\":{attackLevel}}}");
        var dm = Wake(heroes: TwoHeroes);
        Assert.Equal(expected, dm.GetAttackHero(0));
        // Defence adds the whole level to the base Hp of 50, without halving or rounding.
        Assert.Equal(50 + attackLevel, dm.GetDefendHero(0));
    }

    [Fact]
    public void StatisticsLookupsTakeTheFirstRowOfAnId()
    {
        using var engine = new Engine();
        var dm = Wake(heroes: TwoHeroes,
            enemies: "[{\"Id\":3,\"Attack\":7,\"Hp\":30},{\"Id\":3,\"Attack\":8,\"Hp\":31}]",
            bosses: "[{\"Id\":1,\"Attack\":5000000000,\"Hp\":9000000000,\"Name\":\"Giant\"}]");
        Assert.Equal("Recruit", dm.GetNameHero(0));
        // The second row of id 0 remains in the list; only the lookup by id passes over it.
        Assert.Equal(99, dm.characterDataConfigs[1].Attack);
        // A null Hp reads as -1 and a missing name as an empty string, so neither is null to the
        // caller.
        Assert.Equal((20L, -1L, ""), (dm.GetAttackHero(1), dm.GetCharacterDataConfig(1)!.Hp, dm.GetNameHero(1)));
        Assert.Equal((7L, 30L), (dm.GetAttackEnemies(3), dm.GetDefendEnemies(3)));
        // Both values exceed the int range, so the boss figures must stay long from table to
        // result.
        Assert.Equal((5_000_000_000L, 9_000_000_000L), (dm.GetAttackBoss(1), dm.GetDefendBoss(1)));
        // The row lookups return null for an unknown id, whereas the figure lookups return zero.
        Assert.Null(dm.GetEnemyDataConfig(0));
        Assert.Null(dm.GetBossDataConfig(0));
    }

    [Fact]
    public void AnIdWithoutARowGivesZeroAndAWarning()
    {
        using var engine = new Engine();
        var dm = Wake(heroes: TwoHeroes);
        using var watch = new LogWatch("statistics for id 42");
        Assert.Equal(0, dm.GetAttackHero(42));
        Assert.Equal(0, dm.GetDefendBoss(42));
        Assert.Equal("", dm.GetNameHero(42));
        // Three lookups miss, across heroes and bosses, yet exactly two warnings are expected.
        Assert.Equal(2, watch.Lines.Count);
    }

    [Fact]
    public void RefeshClearsTheLossStatistics()
    {
        // RuntimeData is plain data and needs no engine. Index 7 is set because it is the last of
        // the eight counters, so a reset that stops short would be noticed.
        var data = new DataManager.RuntimeData { timeLose = 12.5f };
        data.point[3] = 1;
        data.point[7] = 1;
        data.Refesh();
        Assert.Equal(0f, data.timeLose);
        Assert.Equal(new int[8], data.point);
    }
}
