/*
 * Taps through the jet's support offer once the free call is used up, with the video either served
 * or not. Input goes through scripted screen taps, so popup timing and the jet's collider are
 * exercised too. A served video closes the offer and activates the jet; otherwise both stay as
 * they were, and the offer can be closed and opened again.
 */
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

public sealed class SupportOfferTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_free_call_a_tap_on_the_jet_opens_the_support_offer_and_only_a_watched_video_calls_it_in(bool served)
    {
        var store = KeyValueStore.InMemory();
        // Storing 0 before the level is built marks the free call as spent, so the tap leads to
        // the offer.
        store.SetInt(JetController.FirstFreeKey, 0);
        using var w = new EndgameLevel(level: 3, store: store);
        var analytics = new Troopway.Platform.GameObject("Analytics").AddComponent<AnalyticsManager>();
        var jet = w.Board.jetController!;
        w.Gather(w.Crowd(0, 0, 1));
        w.StepSeconds(1.5f);
        Assert.True(jet.GameObject.ActiveInHierarchy);
        Assert.True(jet.adsIcon!.ActiveSelf);
        var popup = w.Ui.supportPopup!;
        var ads = AdsController.Ensure();
        // True makes the reward request succeed, false makes it end without a reward.
        ads.dontShowForTest = served;

        w.Script.Tap(w.Screen(jet.Transform.Position));
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Same(jet, popup.jetController);
        Assert.False(jet.actived);
        w.StepSeconds(popup.timeShow + 0.1f);
        // Read after the popup has finished appearing and just before the tap, so the difference
        // of one belongs to that tap alone.
        int videos = ads.RewardRequests;

        var get = popup.Transform.Find("getBtn")!.GameObject.GetComponent<Troopway.Platform.UI.UiRect>()!;
        w.Script.Tap(get.ScreenRect.Center);

        Assert.Equal(videos + 1, ads.RewardRequests);
        Assert.Equal(served ? 1 : 0, analytics.Events.Count(e => e.Name == SupportPopup.VideoEvent));
        w.StepSeconds(JetController.CallInSeconds + 0.2f);
        Assert.Equal(served, jet.actived);
        Assert.Equal(!served, popup.GameObject.ActiveSelf);
        Assert.False(jet.FirstFree);
        if (served) return;

        // No video: the offer stays until closed, and the jet keeps waiting for the next tap.
        var close = popup.Transform.Find("closeBtn")!.GameObject.GetComponent<Troopway.Platform.UI.UiRect>()!;
        w.Script.Tap(close.ScreenRect.Center);
        w.StepSeconds(0.5f);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(jet.col!.Enabled);
        w.Script.Tap(w.Screen(jet.Transform.Position));
        Assert.True(popup.GameObject.ActiveSelf);
        // The reopened popup must not still carry the closing state from a moment ago.
        Assert.False(popup.IsClosing);
    }
}
