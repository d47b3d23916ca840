/*
 * Checks the game's data tables from two sides. One group wakes a data manager on the authored
 * tables and tests their content: ids that exist in the catalogue, and difficulty that grows over
 * the levels. The other passes broken table text or a broken folder and expects start-up to stop
 * with an exception naming the file and, where there is one, the place. Tables are read while the
 * manager wakes, so a bad one throws from the wake call itself.
 */
using Troopway.Content;
using Troopway.Platform;
using troopway.managers;
using troopway.util;

namespace Troopway.Tests.Core;

public sealed class TablesTests : IDisposable
{
    /// <summary>
    /// Used only by the test that reads tables from a folder of its own; the random part keeps runs
    /// apart.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-tables-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// No table text or folder is passed, so the manager reads the authored tables.
    /// </summary>
    static DataManager WakeAuthored()
    {
        return DataManagerTests.Wake();
    }

    [Fact]
    public void EveryLevelRowUsesModulesOfTheCatalogue()
    {
        using var engine = new Engine();
        var dm = WakeAuthored();
        var config = dm.gameConfig!;
        Assert.True(dm.levelConfigs.Count >= 30, $"only {dm.levelConfigs.Count} levels");
        Assert.True(config.modules.Count >= 14);
        for (int level = 0; level < dm.rawLevels.Count; level++)
        {
            var row = dm.rawLevels[level];
            // Slots are numbered from 1, hence the inclusive upper bound.
            for (int slot = 1; slot <= DataManager.LevelConfig.Slots; slot++)
            {
                int id = row.GetModuleSlot(slot);
                // An empty slot holds -1; any other value has to be an index into the catalogue's
                // modules.
                Assert.True(id >= -1 && id < config.modules.Count, $"level {level} slot {slot} holds module {id}");
            }
            // The last slot is taken by the endgame map, so a level needs at least one track module before it.
            Assert.True(dm.levelConfigs[level].Count >= 2, $"level {level} has no track module before its endgame");
        }
    }

    [Fact]
    public void TheCatalogueHasIdsInOrderAndEveryEndgameMap()
    {
        var config = GameConfigBuilder.Build();
        for (int i = 0; i < config.modules.Count; i++)
        {
            // Tables refer to modules by number, and that number is used as a list index. An entry
            // out of order would silently give levels the wrong track.
            Assert.Equal(i, config.GetModule(i).id);
            Assert.True(config.modules[i].length > 0);
            Assert.NotEqual(ModuleKind.Endgame, config.modules[i].kind);
        }
        Assert.Equal(3, config.moduleCastles.Count);
        for (int i = 0; i < config.moduleCastles.Count; i++)
        {
            Assert.Equal((i, ModuleKind.Endgame), (config.GetModuleCastle(i).id, config.moduleCastles[i].kind));
            Assert.True(config.moduleCastles[i].length > 0);
        }
        Assert.Equal(3, config.castles.Count);
        for (int i = 0; i < config.castles.Count; i++)
            Assert.Equal((i, ModuleKind.Castle), (config.GetCastle(i).id, config.castles[i].kind));
        Assert.True(config.fogColors.Count >= 2);
        // There must be a color for each boss, and at least two even if the configuration had
        // fewer bosses.
        Assert.True(config.playerColors.Count >= Math.Max(2, config.bossPrefabs.Count));
        Assert.Null(config.GetBossPrefab(config.bossPrefabs.Count - 1));
    }

    [Fact]
    public void TheFirstLevelsTeachAndLaterOnesChallenge()
    {
        using var engine = new Engine();
        var dm = WakeAuthored();
        var config = dm.gameConfig!;
        // Kinds that pose no threat; any other kind counts as a hazard below.
        var gentle = new HashSet<ModuleKind> { ModuleKind.Start, ModuleKind.Plain, ModuleKind.Recruits };
        var first = dm.levelConfigs[0];
        // The last entry of a level is its endgame map, whose id belongs to another list, so
        // looking it up among the modules would give an unrelated kind.
        for (int i = 0; i < first.Count - 1; i++) Assert.Contains(config.GetModule(first[i]).kind, gentle);

        // Counts the modules of a level that are not gentle, leaving out the endgame at the end
        // for the same reason.
        int Hazards(List<int> ids)
        {
            int n = 0;
            for (int i = 0; i < ids.Count - 1; i++) if (!gentle.Contains(config.GetModule(ids[i]).kind)) n++;
            return n;
        }
        double early = Enumerable.Range(0, 5).Average(l => Hazards(dm.levelConfigs[l]));
        // Takes the last five levels whatever their number; with 30 levels these are 25 to 29.
        double late = Enumerable.Range(dm.levelConfigs.Count - 5, 5).Average(l => Hazards(dm.levelConfigs[l]));
        // The gap is a difference of averages: with 0.4 hazards early on, the last five levels
        // need at least 3.4 each on average.
        Assert.True(late >= early + 3, $"hazards per level: first five {early}, last five {late}");
    }

    [Fact]
    public void BossLevelsAreContiguousAndGrowHarder()
    {
        using var engine = new Engine();
        var dm = WakeAuthored();
        var config = dm.gameConfig!;
        // Boss rows are grouped by level, and the groups must match the levels one to one because
        // the same index is used for both.
        Assert.Equal(dm.levelConfigs.Count, dm.levelBossConfigs.Count);
        for (int level = 0; level < dm.levelBossConfigs.Count; level++)
        {
            var rows = dm.levelBossConfigs[level];
            Assert.NotEmpty(rows);
            Assert.True(rows[0].sum_crept > 0, $"level {level} castle has no defenders");
            // A boss id of -1 means the castle has defenders but no boss; a defender id has no
            // such empty value and must name an enemy.
            Assert.InRange(rows[0].id_boss, -1, config.bossPrefabs.Count - 1);
            Assert.InRange(rows[0].id_crept, 0, config.enemies.Count - 1);
        }
        var first = dm.levelBossConfigs[0][0];
        Assert.Equal(-1, first.id_boss);
        // Counts rows rather than levels, so a level with two boss rows counts twice.
        int bosses = dm.rawLevelBoss.Count(r => r.id_boss >= 0);
        Assert.True(bosses >= 3, $"{bosses} boss castles");
        double early = Enumerable.Range(0, 5).Average(l => dm.levelBossConfigs[l][0].sum_crept);
        double late = Enumerable.Range(dm.levelBossConfigs.Count - 5, 5).Average(l => dm.levelBossConfigs[l][0].sum_crept);
        // The first row of a level gives its defenders, and their average has to more than triple
        // between the first and the last five levels.
        Assert.True(late > 3 * early, $"castle defenders: first five {early}, last five {late}");
    }

    [Fact]
    public void EveryUnitKindHasStatisticsAndHeroesGrowWithLevel()
    {
        using var engine = new Engine();
        var dm = WakeAuthored();
        var config = dm.gameConfig!;
        Assert.True(config.characters.Count >= 13);
        for (int id = 0; id < config.characters.Count; id++)
        {
            var row = dm.GetCharacterDataConfig(id);
            Assert.NotNull(row);
            Assert.False(string.IsNullOrWhiteSpace(row.Name));
            // Hero 0 has nobody below to compare with, so only its row and name are checked.
            if (id == 0) continue;
            var below = dm.GetCharacterDataConfig(id - 1)!;
            Assert.True(row.Attack > below.Attack && row.Hp > below.Hp, $"hero {id} is not stronger than hero {id - 1}");
        }
        for (int id = 0; id < config.enemies.Count; id++)
        {
            var row = dm.GetEnemyDataConfig(id);
            Assert.NotNull(row);
            Assert.True(row.Attack > 0 && row.Hp > 0 && !string.IsNullOrWhiteSpace(row.Name));
        }
        // Bosses are looked up by endgame map, so each map needs a row of its own.
        for (int id = 0; id < config.moduleCastles.Count; id++)
        {
            var row = dm.GetBossDataConfig(id);
            Assert.NotNull(row);
            // A boss outlasts a well-merged hero, and each map's boss is stronger than the one before.
            Assert.True(row.Attack > 0 && row.Hp > dm.GetDefendHero(4), $"boss {id} is weaker than a hero of level 4");
            if (id > 0)
            {
                var before = dm.GetBossDataConfig(id - 1)!;
                Assert.True(row.Attack > before.Attack && row.Hp > before.Hp, $"boss {id} is not stronger than boss {id - 1}");
            }
        }
    }

    [Theory]
    [InlineData("[\n  {\"Level\": 0,\n   \"Module_1\": }\n]", 3, "not valid JSON")]
    [InlineData("[\n  {\"Level\": 0, \"Module_1\": \"three\"}\n]", 2, "\"Module_1\" must be a number, not the text \"three\"")]
    [InlineData("[{\"Module_1\": 2.5}]", 1, "\"Module_1\" must be a whole number, not 2.5")]
    [InlineData("[{\"Module_1\": 1},\n 7]", 2, "row 1 is not an object")]
    [InlineData("{\"Module_1\": 1}", 1, "a table is an array of rows")]
    [InlineData("[{\"Module_1\": 1}] x", 1, "not valid JSON")]
    [InlineData("[{\"Module_1\": 1}, {\"Module_1\": 2, \"Module_3\": 99}]", 1, "row 1: \"Module_3\"")]
    [InlineData("[{\"Module_1\": -1}]", 1, "row 0: the level has no module")]
    [InlineData("[{\"Module_1\": 1, \"Module_2\": 3000000000}]", 1, "too large")]
    [InlineData("", 1, "the file is empty")]
    [InlineData("[{\"Module_1\": 1},\n {\"Module_1\": 2, \"Castle\": 3}]", 2, "row 1: \"Castle\" is 3, not a castle of the catalogue (ids 0 to 2")]
    [InlineData("[{\"Module_1\": 1, \"Castle\": -2}]", 1, "row 0: \"Castle\" is -2")]
    public void ABrokenLevelTableStopsStartUpNamingFileAndPlace(string levels, int line, string reason)
    {
        using var engine = new Engine();
        var e = Assert.Throws<TableLoadException>(() => DataManagerTests.Wake(levels: levels));
        Assert.StartsWith($"{TableLoader.LevelsFile}: line {line}, byte ", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Equal(line, e.Line);
        // A failed start must leave no manager behind that others could reach with its tables half
        // read.
        Assert.False(DataManager.HasInstance);
    }

    [Fact]
    public void TheBytePositionPointsAtTheBadValue()
    {
        using var engine = new Engine();
        var e = Assert.Throws<TableLoadException>(() => DataManagerTests.Wake(levels: "[\n  {\"Level\": 0, \"Module_1\": true}\n]"));
        // Bytes count from 1 within the line: two spaces, the brace, the Level pair and the quoted
        // name with its colon and space take 27 bytes, so the value true begins at byte 28.
        Assert.Equal((2, 28), (e.Line, e.BytePosition));
        Assert.Equal("levels.json: line 2, byte 28: row 0: \"Module_1\" must be a number, not true", e.Message);
    }

    /// <summary>
    /// Levels must run from 0 without a hole: after 0 and 1, a row for level 3 is refused because
    /// level 2 would have no defenders. An empty table and a row without a level are refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("[{\"level\":0},{\"level\":1},{\"level\":3}]", "level 3 leaves level 2 without rows")]
    [InlineData("[{\"level\":1}]", "level 1 leaves level 0 without rows")]
    [InlineData("[{\"level\":0},{\"sum_crept\":4}]", "row 1: the row has no level")]
    [InlineData("[]", "holds no rows")]
    [InlineData("[{\"level\":0,\"id_boss\":3}]", "row 0: \"id_boss\" is 3, not a boss of the configuration (0 to 2")]
    public void BossLevelsWithGapsStopStartUp(string bossLevels, string reason)
    {
        using var engine = new Engine();
        var e = Assert.Throws<TableLoadException>(() => DataManagerTests.Wake(bossLevels: bossLevels));
        Assert.StartsWith(TableLoader.BossLevelsFile + ": ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void CastlesNeverGetEasierAndTheirRunsKeepTheCrowdTogether()
    {
        using var engine = new Engine();
        var dm = WakeAuthored();
        var config = dm.gameConfig!;
        // Boss castles and defended ones are compared each with their own kind, so a weaker castle
        // of one kind after a stronger one of the other is allowed.
        long lastDefended = 0, lastBoss = 0;
        for (int level = 0; level < dm.rawLevels.Count; level++)
        {
            var row = dm.rawLevels[level];
            var ids = dm.levelConfigs[level];
            // The run between the start and the run-out: no module twice.
            var run = ids.GetRange(1, ids.Count - 2);
            Assert.True(run.Distinct().Count() == run.Count, $"level {level} runs a module twice: {string.Join(", ", run)}");
            // A level without a castle has no strength to compare, and its run may contain boosts.
            if (row.Castle < 0) continue;
            // Boss levels are done after the strength check and skip the ban on boosts, which
            // holds for defended castles only.
            if (dm.levelBossConfigs[level][0].id_boss >= 0)
            {
                Assert.True(row.Boss_strength >= lastBoss, $"the boss castle of level {level} ({row.Boss_strength} %) is weaker than the one before ({lastBoss} %)");
                lastBoss = row.Boss_strength;
                continue;
            }
            Assert.True(row.Strength >= lastDefended, $"the castle of level {level} ({row.Strength} %) is weaker than the one before ({lastDefended} %)");
            lastDefended = row.Strength;
            // A crowd strung out by a boost arrives in dribs and loses the same siege over and over.
            foreach (int id in run) Assert.NotEqual(ModuleKind.Boost, config.GetModule(id).kind);
        }
        // Without this the test would also pass on tables that hold no castles, as nothing would
        // have been compared.
        Assert.True(lastBoss > 0 && lastDefended > 0, "no castle of either kind");
    }

    [Fact]
    public void BossLevelsEndInTheBossCastleSomeOrdinaryLevelsInADefendedOneAndTheFirstLevelsInTheEndgame()
    {
        using var engine = new Engine();
        var dm = WakeAuthored();
        var castles = dm.gameConfig!.castles.Count;
        // Each level falls into exactly one of three endings: a boss castle, a castle with
        // defenders only, or the endgame map.
        int boss = 0, defended = 0, endgame = 0;
        for (int level = 0; level < dm.rawLevels.Count; level++)
        {
            int castle = dm.rawLevels[level].Castle;
            bool hasBoss = dm.levelBossConfigs[level][0].id_boss != -1;
            Assert.InRange(castle, -1, castles - 1);
            // A boss requires a castle, but a castle doesn't require a boss.
            Assert.True(!hasBoss || castle >= 0, $"level {level} has a boss but ends in no castle");
            if (hasBoss) boss++;
            else if (castle >= 0) defended++;
            else endgame++;
            // The first levels teach the run and the endgame before any castle.
            if (level < 7) Assert.Equal(-1, castle);
        }
        Assert.True(boss >= 3 && defended >= 3, $"{boss} boss castles, {defended} defended ones");
        // The endgame must stay the usual ending: with 30 levels, at least 16 have to run into it.
        Assert.True(endgame > dm.rawLevels.Count / 2, $"only {endgame} levels run into the endgame");
    }

    [Fact]
    public void ABossWhoseLevelEndsInNoCastleIsReportedAndTheLevelRunsIntoItsEndgame()
    {
        // This mismatch is only warned about, unlike a broken table, so the test listens to the
        // log instead of expecting an exception.
        var warnings = new List<string>();
        Action<LogLevel, string> listen = (level, message) =>
        {
            if (level == LogLevel.Warning && message.StartsWith(TableLoader.BossLevelsFile + ": level 0 has a boss", StringComparison.Ordinal)) lock (warnings) warnings.Add(message);
        };
        Log.AddListener(listen);
        try
        {
            using var engine = new Engine();
            // Both rows of level 0 carry a boss, yet one warning is expected, as it concerns the
            // level and not the row.
            var dm = DataManagerTests.Wake(bossLevels: "[{\"level\":0,\"id_boss\":1,\"sum_crept\":4},{\"level\":0,\"id_boss\":2}]");
            Assert.Single(warnings);
            Assert.Equal(-1, dm.GetCurrentRawLevelConfig().Castle);
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void TablesComeFromTheGivenFolderAndAMissingOneIsNamed()
    {
        Directory.CreateDirectory(dir);
        // All tables are copied first, so that the boss table replaced next is the only one that
        // can fail.
        foreach (var file in Directory.GetFiles(TableLoader.DefaultFolder, "*.json"))
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        // The comma missing after the second Id is on the third line of the text, which is the
        // line the message must give.
        File.WriteAllText(Path.Combine(dir, TableLoader.BossesFile), "[\n  {\"Id\": 0, \"Attack\": 60, \"Hp\": 1800, \"Name\": \"Ogre\"},\n  {\"Id\": 1 \"Attack\": 1}\n]");
        using var engine = new Engine();
        var e = Assert.Throws<TableLoadException>(() => DataManagerTests.Wake(folder: dir));
        // A table from a given folder is named with its full path, so it is clear which copy is
        // broken.
        Assert.StartsWith($"{Path.Combine(dir, TableLoader.BossesFile)}: line 3, byte ", e.Message);

        File.Delete(Path.Combine(dir, TableLoader.BossesFile));
        e = Assert.Throws<TableLoadException>(() => DataManagerTests.Wake(folder: dir));
        // With no file to read there is no line or byte to report, and the message has to match in
        // full.
        Assert.Equal($"{Path.Combine(dir, TableLoader.BossesFile)}: the table file is missing", e.Message);
    }

    [Fact]
    public void StartUpFailuresAreGameStartFailures()
    {
        using var engine = new Engine();
        // The variable's type is part of the test: the assignment compiles only while a table
        // failure is also a game start failure, so code that catches the general kind handles
        // both.
        GameStartException e = Assert.Throws<TableLoadException>(() => DataManagerTests.Wake(heroes: "[{\"Id\": \"zero\"}]"));
        // The text "   at " opens the lines of a .NET stack trace, which must not end up in a
        // message meant for reading.
        Assert.DoesNotContain("   at ", e.Message);
        // Byte 9 is the opening quote of the value, after the bracket, the brace and the quoted
        // name with its colon and space.
        Assert.StartsWith("heroes.json: line 1, byte 9: row 0: \"Id\"", e.Message);
    }
}
