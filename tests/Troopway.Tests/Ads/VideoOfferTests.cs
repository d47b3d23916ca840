/*
 * Presses the video offers of the end screen, the main menu, the buy button, the gift popup and
 * the support popup, and checks what the game pays for each way the ad can go. The theory picks
 * the ad settings and hands over to one method per setting. That method brings its offer on
 * screen, notes the values before the press, taps the button and lets Play act out the outcome.
 * Afterwards it compares gold, units, upgrades or the jet with the noted values.
 */
using System.Numerics;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.UI;
using Troopway.Tests.Endgame;
using Troopway.Tests.Screens;

namespace Troopway.Tests.Ads;

/// <summary>Every video offer of the screens pays through a rewarded ad the finger plays: watched, closed early, or none to show.</summary>
public sealed class VideoOfferTests
{
    public enum Offer { Multiplier, Upgrade, BuyThree, Gift, Support }
    public enum Outcome { Watched, ClosedEarly, NoVideo }

    const string Filled = AdsWorld.Filled;
    const string FiveLevels = "[{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1},{\"Module_1\":2},{\"Module_1\":1}]";

    [Theory]
    [InlineData(Offer.Multiplier, Outcome.Watched)]
    [InlineData(Offer.Multiplier, Outcome.ClosedEarly)]
    [InlineData(Offer.Multiplier, Outcome.NoVideo)]
    [InlineData(Offer.Upgrade, Outcome.Watched)]
    [InlineData(Offer.Upgrade, Outcome.ClosedEarly)]
    [InlineData(Offer.Upgrade, Outcome.NoVideo)]
    [InlineData(Offer.BuyThree, Outcome.Watched)]
    [InlineData(Offer.BuyThree, Outcome.ClosedEarly)]
    [InlineData(Offer.BuyThree, Outcome.NoVideo)]
    [InlineData(Offer.Gift, Outcome.Watched)]
    [InlineData(Offer.Gift, Outcome.ClosedEarly)]
    [InlineData(Offer.Gift, Outcome.NoVideo)]
    [InlineData(Offer.Support, Outcome.Watched)]
    [InlineData(Offer.Support, Outcome.ClosedEarly)]
    [InlineData(Offer.Support, Outcome.NoVideo)]
    public void AVideoOfferPaysOnlyForAVideoWatchedToTheEndAndSaysSoWhenThereIsNone(Offer offer, Outcome outcome)
    {
        // A fill of 0 leaves no rewarded ad to show, which is what brings up the toast that Play
        // expects in the NoVideo case.
        string ads = outcome == Outcome.NoVideo ? "fill=0,latency=0.5" : Filled;
        switch (offer)
        {
            case Offer.BuyThree: BuyThree(ads, outcome); break;
            case Offer.Gift: Gift(ads, outcome); break;
            case Offer.Support: Support(ads, outcome); break;
            default: OnScreens(offer, ads, outcome); break;
        }
    }

    static void OnScreens(Offer offer, string ads, Outcome outcome)
    {
        // Gold starts at 0, so a gain in attack cannot have been bought with gold, and the end
        // screen's payment can be compared as a plain total.
        using var w = new ScreensWorld(p => { p.CurrentLevel = 2; p.Gold = 0; }, levels: FiveLevels, ads: ads);
        Assert.True(w.Engine.StepUntil(() => AdsController.instance!.IsReady, 3f));
        w.Step(2f);
        int attack = w.Data.userData.Attack;
        if (offer == Offer.Multiplier)
        {
            // The reward of 50 is the base for both ways out: 50 times the multiplier after a
            // watched video, plain 50 through the continue button.
            w.Ui.EndGameInter(false, 50);
            w.Step(0.8f);
        }
        var button = offer == Offer.Multiplier ? w.Engine.Find("videoBtn")!.GetComponent<UiRect>()! : w.Ui.mainMenuScreen!.atkUpgrade.btn!.Rect;
        // Read before the tap, so the expected payment uses the multiplier that was in force when
        // the button was pressed.
        int multiplier = w.Ui.endGameScreen!.xN_ads;
        Tap(w.Engine, w.Finger, button.ScreenRect.Center);
        Play(w.Engine, w.Finger, outcome);

        var data = w.Data.userData;
        bool paid = outcome == Outcome.Watched;
        if (offer == Offer.Multiplier)
        {
            Assert.Equal(paid ? 50 * multiplier : 0, data.Gold);
            // The event is counted once whatever the outcome, so it follows the press and not the
            // payment. The attack upgrade below behaves the same, while the gift's event needs a
            // watched video.
            Assert.Equal(1, w.EventCount("rw_x3_money"));
            if (paid) return;
            // Not watched: the screen is still there, and continuing pays the plain reward after the interstitial it may show.
            Assert.True(w.Ui.endGameScreen.GameObject.ActiveSelf);
            Tap(w.Engine, w.Finger, w.Engine.Find("continueBtn")!.GetComponent<UiRect>()!.ScreenRect.Center);
            if (w.Engine.Services.Get<AdScreen>().IsShowingFullScreenAd) CloseWhenAllowed(w.Engine, w.Finger);
            w.Step(0.2f);
            Assert.Equal(50, data.Gold);
            return;
        }
        Assert.Equal(paid ? attack + 1 : attack, data.Attack);
        Assert.Equal(0, data.Gold);
        Assert.Equal(1, w.EventCount("rw_upgrade_attack"));
    }

    static void BuyThree(string ads, Outcome outcome)
    {
        using var w = new EndgameLevel(level: 2, gold: 0, ads: ads);
        w.Gather(w.Crowd(0, 0));
        w.StepSeconds(0.5f);
        // With no gold the buy button must be in its video form before it is tapped; otherwise the
        // tap would test an ordinary purchase.
        Assert.False(w.Ui.BuyShowsGold);
        int units = w.Manager.playersList.Count;
        Tap(w.Engine, w.Finger, w.Ui.buyBtn!.Rect.ScreenRect.Center);
        // While the ad shows, the finger drags one unit onto its twin: a merge if the board heard it.
        Play(w.Engine, w.Finger, outcome, () => w.Script.Drag(w.Screen(w.Cell(0, 1)), w.Screen(w.Cell(0, 0)), 0.3f));
        w.StepSeconds(0.5f);
        // The exact count also exposes a drag that reached the board: a merge turns two units into
        // one, giving units + 2 instead of units + 3, or units - 1 when the ad was closed early.
        Assert.Equal(outcome == Outcome.Watched ? units + 3 : units, w.Manager.playersList.Count);
        Assert.Null(w.Board.fromGrid);
    }

    static void Gift(string ads, Outcome outcome)
    {
        using var w = new GiftLevel(freeReward: 2, cost: 200, ads: ads);
        Assert.True(w.Engine.StepUntil(() => AdsController.instance!.IsReady, 3f));
        var box = w.Win(0);
        w.UntilTappable(box);
        w.Tap(box);
        var popup = w.Popup;
        // The popup's buttons are pressed after its timeShow has run out, with 0.1 s to spare.
        w.Level.StepSeconds(popup.timeShow + 0.1f);
        // The video offer, whatever this roll made it.
        popup.characterRw = GiftBoxPopup.VideoCharacters;
        popup.coinRw = 150;
        int gold = w.Gold;

        w.TapButton(popup, "getBtn");
        Play(w.Engine, w.Level.Finger, outcome);

        bool paid = outcome == Outcome.Watched;
        Assert.Equal(paid ? 1 : 0, w.EventCount(GiftBoxPopup.VideoEvent));
        Assert.Equal(paid, box.IsOpened);
        w.Level.StepSeconds(0.5f);
        Assert.Equal(!paid, popup.GameObject.ActiveSelf);
        // The win is checked as a lower bound of 150 coins, but an unpaid offer must leave the
        // gold exactly as it was.
        if (!paid) Assert.Equal(gold, w.Gold);
        else Assert.True(w.Gold >= gold + 150);
    }

    static void Support(string ads, Outcome outcome)
    {
        var store = Troopway.Platform.Storage.KeyValueStore.InMemory();
        // Written before the level is built on this store, so that the jet's first free call is
        // not on offer and the popup has to ask for a video.
        store.SetInt(JetController.FirstFreeKey, 0);
        using var w = new EndgameLevel(level: 3, store: store, ads: ads);
        Assert.True(w.Engine.StepUntil(() => AdsController.instance!.IsReady, 3f));
        var jet = w.Board.jetController!;
        w.Gather(w.Crowd(0, 0, 1));
        w.StepSeconds(1.5f);
        var popup = w.Ui.supportPopup!;
        w.Script.Tap(w.Screen(jet.Transform.Position));
        Assert.True(popup.GameObject.ActiveSelf);
        w.StepSeconds(popup.timeShow + 0.1f);

        Tap(w.Engine, w.Finger, popup.Transform.Find("getBtn")!.GameObject.GetComponent<UiRect>()!.ScreenRect.Center);
        Play(w.Engine, w.Finger, outcome);
        // The jet is called in with a delay, so its state is read after CallInSeconds has passed,
        // plus 0.2 s.
        w.StepSeconds(JetController.CallInSeconds + 0.2f);

        bool paid = outcome == Outcome.Watched;
        Assert.Equal(paid, jet.actived);
        Assert.Equal(!paid, popup.GameObject.ActiveSelf);
        // Not paid: the jet still takes taps and stays waiting.
        Assert.Equal(!paid, jet.col!.Enabled);
    }

    /// <summary>What the player does once the offer is pressed.</summary>
    static void Play(Engine engine, Troopway.Platform.Input.ScriptedPointer finger, Outcome outcome, Action? duringAd = null)
    {
        var screen = engine.Services.Get<AdScreen>();
        if (outcome == Outcome.NoVideo)
        {
            Assert.False(screen.IsShowingFullScreenAd);
            Assert.Equal("No video available, try again", engine.Services.Get<Toast>().Showing);
            // Running on for 360 frames gives a payment that came late the time to show up in the
            // caller's checks.
            engine.StepFrames(6 * 60);
            return;
        }
        Assert.True(screen.IsShowingFullScreenAd);
        Assert.Equal(AdFormat.Rewarded, screen.Overlay!.Format);
        duringAd?.Invoke();
        if (outcome == Outcome.ClosedEarly) CloseWhenAllowed(engine, finger);
        else Assert.True(engine.StepUntil(() => !screen.IsShowingFullScreenAd, 6f));
        engine.StepFrames(3);
        // Passes both when no Toast service exists and when one exists with nothing on show.
        Assert.Null(engine.Services.Find<Toast>()?.Showing);
    }

    static void CloseWhenAllowed(Engine engine, Troopway.Platform.Input.ScriptedPointer finger)
    {
        // Kept in a local, because the wait and the closing tap below must work on this one ad.
        var overlay = engine.Services.Get<AdScreen>().Overlay!;
        // Taps on the ad's backdrop before it lets go change nothing in the game below.
        Tap(engine, finger, new Vector2(engine.ScreenSize.X * 0.5f, engine.ScreenSize.Y * 0.12f));
        Assert.True(engine.StepUntil(() => overlay.CloseAllowed, 5f));
        Tap(engine, finger, overlay.CloseButton.Rect.ScreenRect.Center);
        engine.StepFrames(3);
        Assert.False(engine.Services.Get<AdScreen>().IsShowingFullScreenAd);
    }

    static void Tap(Engine engine, Troopway.Platform.Input.ScriptedPointer finger, Vector2 at)
    {
        // Press and release get two frames each, so the game sees the finger down before it sees
        // it lifted.
        finger.Press(at);
        engine.StepFrames(2);
        finger.Release();
        engine.StepFrames(2);
    }
}
