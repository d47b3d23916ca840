using troopway.managers;
using Strider;
using Troopway.Bot;

namespace Troopway.Tests.Bot;

/// <summary>The bot between levels: the key chest opened with its keys and left, and a skin won put on before the run.</summary>
public sealed class ChestAndSkinBotTests
{
    [Fact]
    public void TheBotOpensABoxForEachKeyThenLeavesForTheNextLevel()
    {
        using var host = new GameHost(seed: 2, autoplay: new AutoplaySettings { Autoplay = true });
        host.Profile(p => { p.CurrentLevel = 1; p.CurrentKeys = 3; });
        host.OpenLevel(1);
        int loads = host.Engine.Scenes.LoadCount;
        Assert.True(host.StepUntil(() => host.Ui.rewardScreen!.GameObject.ActiveInHierarchy, 200f), "the level did not end in the key chest");
        int goldBefore = host.Data.userData.Gold;
        var chest = host.Ui.rewardScreen!;
        Assert.True(host.StepUntil(() => host.Engine.Scenes.LoadCount > loads, 30f), "the bot never left the chest");
        Assert.Equal(3, host.Bot.BoxesOpened);
        Assert.Equal(0, host.Data.userData.CurrentKeys);
        Assert.Equal(3, chest.items.Count(b => b.Opened));
        Assert.Equal(goldBefore + chest.items.Sum(b => b.Paid), host.Data.userData.Gold);
        host.Step(30);
        Assert.True(GameplayManager.MainMenu);
        // The level's report line holds the three keys it ended with and the chest's taking them.
        var record = host.Watcher.LastRecord!;
        Assert.Equal((3, 3), (record.Keys, record.KeysSpent));
    }

    [Theory]
    // owned, offered, a video is there -> the skin the run starts in
    [InlineData(new[] { 0, 3 }, new int[0], false, 3)]
    [InlineData(new[] { 0 }, new[] { 2 }, true, 2)]
    [InlineData(new[] { 0 }, new[] { 2 }, false, 0)]
    public void BeforeTheRunTheBotPutsOnTheBestSkinItHasOrCanWin(int[] owned, int[] offered, bool video, int worn)
    {
        using var host = new GameHost(seed: 2, autoplay: new AutoplaySettings { Autoplay = true });
        host.Profile(p =>
        {
            p.CurrentLevel = 2;
            p.CurrentSkinId = 0;
            p.UnlockedSkinIds = owned.ToList();
            p.CanUnlockSkinIds = offered.ToList();
        });
        AdsController.Ensure().dontShowForTest = video;
        host.OpenLevel(1);
        Assert.True(host.StepUntil(() => GameplayManager.Run, 30f), "the bot never started the run");
        Assert.Equal(worn, host.Data.userData.CurrentSkinId);
        Assert.False(host.Ui.skinScreen!.GameObject.ActiveSelf);
        Assert.Equal(worn == 3 ? 1 : 0, host.Bot.SkinsSelected);
        Assert.All(host.Manager.playersList, u => Assert.Equal(worn, u.id));
    }
}
