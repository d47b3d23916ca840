using troopway.managers;
using Troopway.Bot;
using Troopway.Harness;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Bot;

/// <summary>The whole game started on a damaged profile plays a real level to its end.</summary>
public sealed class DamagedProfileTests
{
    const float LevelBudgetSeconds = 240f;

    [Theory]
    [InlineData("{\"CurrentEndgameID\":99,\"CurrentPlatformID\":-1,\"CurrentLevel\":-3,\"Gold\":-5,\"GoldRequired\":-100,\"AttackRequired\":-100,\"DefendRequired\":-100}")]
    [InlineData("{\"CurrentEndgameID\":-1,\"CurrentKeys\":9,\"CurrentSkinId\":77}")]
    [InlineData("{\"CurrentPlatformID\":99}")]
    // In range, but the platforms before it were never won on this profile (their stored lists are missing).
    [InlineData("{\"CurrentEndgameID\":1,\"CurrentPlatformID\":2}")]
    public void ALevelOnADamagedProfileEndsAndPlaysByTheRules(string profile)
    {
        var store = KeyValueStore.InMemory();
        store.SetString(DataManager.UserDataKey, profile);
        using var game = new GameHost(seed: 3, store: store, autoplay: new AutoplaySettings { Autoplay = true, Levels = 1 });
        game.OpenLoading();

        Assert.True(game.StepUntil(() => game.Engine.QuitRequested, LevelBudgetSeconds), $"the level did not end within {LevelBudgetSeconds} s of game time");
        var record = Assert.Single(game.Watcher.Records);
        var u = DataManager.Instance.userData;
        Assert.InRange(record.Level, 0, 1);
        Assert.InRange(u.CurrentEndgameID, 0, 2);
        Assert.InRange(u.CurrentPlatformID, 0, 4);
        Assert.InRange(u.CurrentKeys, 0, 3);
        Assert.InRange(u.CurrentSkinId, 0, 12);
        Assert.True(u.Gold >= 0, $"gold {u.Gold}");
        // Every upgrade was bought at its level's price: a broken price hands out none for free.
        Assert.Equal((150 * (u.Attack + 1), 150 * (u.Defend + 1), 150 * (u.GoldIncrease + 1)), (u.AttackRequired, u.DefendRequired, u.GoldRequired));
        Assert.Equal(game.Bot.UpgradesBought, u.Attack + u.Defend + u.GoldIncrease);
    }
}
