using System.Text.Json;
using troopway.managers;
using Troopway.Bot;
using Troopway.Harness;
using Troopway.Platform.Storage;
using Troopway.Tests.Endgame;
using Troopway.Tests.Screens;

namespace Troopway.Tests.Storage;

/// <summary>
/// Changes of the game made of several writes reach the saved file whole: a kill after any of their writes leaves the
/// file from before the change or from after it, never one in between. A profile left in between by an older build
/// still starts and plays a level to its end.
/// </summary>
public sealed class WholeChangeTests : IDisposable
{
    const float LevelBudgetSeconds = 240f;
    readonly string dir = Path.Combine(Path.GetTempPath(), "troopway-whole-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void TheNextLevelAndTheRewardOfAWinLandTogether()
    {
        using var w = new ScreensWorld(p => { p.CurrentLevel = 1; p.Gold = 100; }, KeyValueStore.Open(dir));
        w.Ui.EndGameInter(true, 450);
        var screen = w.Ui.endGameScreen!;
        w.Step(2.1f);
        using var kills = new KillPoints(w.Engine.Store);

        screen.OnClick_Continue();

        Assert.Equal((2, 550), (w.Data.userData.CurrentLevel, w.Data.userData.Gold));
        Assert.NotEmpty(kills.Files);
        Assert.All(kills.Profiles, p => Assert.True((p.CurrentLevel, p.Gold) is (1, 100) or (2, 550), $"a kill left level {p.CurrentLevel} with {p.Gold} gold"));
        w.Engine.Step(ScreensWorld.Frame);
        Assert.Equal((2, 550), Saved(w.Engine.Store.FilePath!, p => (p.CurrentLevel, p.Gold)));
    }

    [Theory]
    [InlineData("attack")]
    [InlineData("defend")]
    [InlineData("gold")]
    public void TheGoldOfAnUpgradeAndTheUpgradeItBuysLandTogether(string kind)
    {
        using var w = new ScreensWorld(p => { p.Gold = 300; p.CurrentLevel = 4; }, KeyValueStore.Open(dir));
        var menu = w.Ui.mainMenuScreen!;
        var item = kind switch { "attack" => menu.atkUpgrade, "defend" => menu.defendUpgrade, _ => menu.goldUpgrade };
        using var kills = new KillPoints(w.Engine.Store);

        item.btn!.Click();

        Assert.Equal((150, 1), (w.Data.userData.Gold, Level(w.Data.userData, kind)));
        Assert.NotEmpty(kills.Files);
        Assert.All(kills.Profiles, p => Assert.True((p.Gold, Level(p, kind)) is (300, 0) or (150, 1), $"a kill left {p.Gold} gold at {kind} level {Level(p, kind)}"));
    }

    static int Level(DataManager.UserData u, string kind) => kind switch { "attack" => u.Attack, "defend" => u.Defend, _ => u.GoldIncrease };

    [Fact]
    public void WinningTheLastPlatformClearsTheMapsDefendersAndMovesToTheNextEndgameTogether()
    {
        using var w = EndgameLevel.OnPlatform(KeyValueStore.Open(dir));
        var store = w.Store;
        var last = w.Endgame.platforms[^1];
        w.Data.userData.CurrentPlatformID = last.platformID;
        w.Data.SaveUserData();
        w.Endgame.UpdateEnemiesInPlatform();
        var keys = new List<string>();
        foreach (var p in w.Endgame.platforms)
        {
            keys.Add(EndgamePlatform.EnemyKey(0, p.platformID));
            keys.Add(EndgamePlatform.BossKey(0, p.platformID));
            if (p == last) continue;
            store.SetString(keys[^2], "[{\"id\":0,\"count\":0}]");
            store.SetString(keys[^1], "[]");
        }
        w.Unit(w.Endgame.formation!.Transform.Position);
        last.BeginBattle();
        int defenders = last.enemies.Count + last.boss.Count;
        Assert.True(defenders > 0);
        using var kills = new KillPoints(store);

        foreach (var e in last.enemies.ToList()) e.Death();
        foreach (var b in last.boss.ToList()) b.Death();

        Assert.Equal((1, 0), (w.Data.userData.CurrentEndgameID, w.Data.userData.CurrentPlatformID));
        Assert.True(kills.Files.Count >= defenders, $"{kills.Files.Count} writes for {defenders} deaths");
        foreach (var file in kills.Files)
        {
            var p = KillPoints.Profile(file);
            int kept = keys.Count(k => file.TryGetProperty(k, out _));
            bool before = (p.CurrentEndgameID, p.CurrentPlatformID) == (0, last.platformID) && kept >= keys.Count - 2;
            bool after = (p.CurrentEndgameID, p.CurrentPlatformID) == (1, 0) && kept == 0;
            Assert.True(before || after, $"a kill left endgame {p.CurrentEndgameID}, platform {p.CurrentPlatformID} with {kept} of its {keys.Count} stored lists");
        }
        // The defenders fall one by one: each death is a file of its own, the last one the whole victory.
        Assert.True(kills.Files.Count(f => KillPoints.Profile(f).CurrentEndgameID == 0) >= defenders - 1);
    }

    /// <summary>What older builds could leave when killed between the writes of these changes.</summary>
    public static TheoryData<string, bool> HalfWritten => new()
    {
        // The next level without its reward.
        { "{\"CurrentLevel\":2,\"Gold\":100,\"UnlockedSkinIds\":[0]}", false },
        // The gold of an attack upgrade spent, the upgrade not bought.
        { "{\"CurrentLevel\":3,\"Gold\":0,\"Attack\":0,\"AttackRequired\":150,\"UnlockedSkinIds\":[0]}", false },
        // The last platform of the first endgame won: its map's defenders gone, the profile still on that platform.
        { "{\"CurrentLevel\":4,\"CurrentEndgameID\":0,\"CurrentPlatformID\":-1,\"UnlockedSkinIds\":[0]}", true },
    };

    [Theory]
    [MemberData(nameof(HalfWritten))]
    public void AStartFromAHalfWrittenProfilePlaysALevelToItsEnd(string profile, bool onTheLastPlatform)
    {
        if (onTheLastPlatform) profile = profile.Replace("-1", (PlatformsOfTheFirstEndgame() - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), JsonSerializer.Serialize(new Dictionary<string, string> { [DataManager.UserDataKey] = profile }));
        var start = KillPoints.Profile(JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, KeyValueStore.FileName))).RootElement);
        LevelRecord record;
        using (var game = new GameHost(seed: 3, store: KeyValueStore.Open(dir), autoplay: new AutoplaySettings { Autoplay = true, Levels = 1 }))
        {
            game.OpenLoading();
            Assert.True(game.StepUntil(() => game.Engine.QuitRequested, LevelBudgetSeconds), $"the level did not end within {LevelBudgetSeconds} s of game time");
            record = Assert.Single(game.Watcher.Records);
            Assert.Equal(start.CurrentLevel, record.Level);
        }
        // What the level came to is on disk once the game has quit; the won island was played again, not skipped.
        var saved = KillPoints.Profile(JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, KeyValueStore.FileName))).RootElement);
        Assert.Equal((record.EndgameId, record.PlatformId), (saved.CurrentEndgameID, saved.CurrentPlatformID));
        if (onTheLastPlatform && record.PlatformsWon > 0) Assert.Equal((1, 0), (saved.CurrentEndgameID, saved.CurrentPlatformID));
    }

    static int PlatformsOfTheFirstEndgame()
    {
        using var probe = new GameHost();
        probe.Game.EnsureManagers();
        var map = probe.Data.gameConfig!.moduleCastles[0].template!;
        var platforms = new List<EndgamePlatform>();
        map.GetComponentsInChildren(platforms, includeInactive: true);
        return platforms.Count;
    }

    static T Saved<T>(string file, Func<DataManager.UserData, T> read) =>
        read(KillPoints.Profile(JsonDocument.Parse(File.ReadAllText(file)).RootElement));
}
