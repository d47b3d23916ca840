using troopway.managers;
using Troopway.Bot;
using Troopway.Harness;
using Troopway.Platform;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Bot;

/// <summary>The bot plays a level of the real game whose endgame drops gift boxes and whose jet wants the support offer.</summary>
public sealed class BotOfferTests(ITestOutputHelper output)
{
    const float LevelBudgetSeconds = 240f;

    [Theory]
    // Boxes opened for free so far, whether the ad service has a video, the seed.
    [InlineData(0, false, 3)]
    // This seed's offers roll videos as well as free gold.
    [InlineData(2, true, 5)]
    [InlineData(2, false, 3)]
    public void The_bot_taps_the_gift_boxes_takes_free_offers_and_accepts_video_offers_when_a_video_comes(int freeReward, bool videos, int seed)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(GiftBoxController.FreeRewardKey, freeReward);
        store.SetInt(JetController.FirstFreeKey, 0);
        // Without videos the simulated ad service fills nothing; with them every video pays at once.
        using var game = new GameHost(seed: seed, store: store, autoplay: new AutoplaySettings { Autoplay = true, Levels = 1 }, ads: videos ? null : "fill=0");
        game.Profile(p =>
        {
            p.CurrentLevel = 4;
            p.CurrentEndgameID = 0;
            p.CurrentPlatformID = 0;
        });
        AdsController.Ensure().dontShowForTest = videos;
        var analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        game.OpenLoading();

        Assert.True(game.StepUntil(() => game.Engine.QuitRequested, LevelBudgetSeconds), $"the level did not end within {LevelBudgetSeconds} s of game time");
        var record = Assert.Single(game.Watcher.Records);
        var bot = game.Bot;
        int giftVideos = analytics.Events.Count(e => e.Name == GiftBoxPopup.VideoEvent);
        int jetVideos = analytics.Events.Count(e => e.Name == SupportPopup.VideoEvent);
        output.WriteLine($"{LevelReport.ToJson(record)} taps {bot.GiftTaps} offers {bot.OffersTaken} declined {bot.OffersDeclined} jet {bot.JetCalls} gift videos {giftVideos} jet videos {jetVideos}");

        // Every platform won with more to follow dropped a box, and the bot tapped each one once, in time.
        int dropped = Math.Min(record.PlatformsWon, 3);
        Assert.True(dropped >= 1, $"the bot won no platform with more to follow: {LevelReport.ToJson(record)}");
        Assert.Equal(dropped, bot.GiftTaps);
        int free = Math.Min(dropped, Math.Max(0, GiftBoxController.FreeOpenings - freeReward));
        Assert.Equal(Math.Min(GiftBoxController.FreeOpenings, freeReward + dropped), store.GetInt(GiftBoxController.FreeRewardKey, 0));
        // Each offered box is offered once, and the support offer once: a free offer is always taken, a video offer
        // accepted, and kept only when the video came.
        Assert.Equal(dropped - free + 1, bot.OffersTaken);
        if (videos)
        {
            Assert.Equal(dropped, record.GiftBoxes);
            Assert.Equal(0, bot.OffersDeclined);
            Assert.True(giftVideos >= 1, "no offer wanted a video: the row needs a seed whose offers roll one");
        }
        else
        {
            Assert.Equal(0, giftVideos);
            Assert.Equal(dropped, record.GiftBoxes + bot.OffersDeclined - 1);
        }
        // The jet's call after its free one: through the support offer, once a video is watched.
        Assert.Equal(1, bot.JetCalls);
        Assert.Equal(videos ? 1 : 0, jetVideos);
    }
}
