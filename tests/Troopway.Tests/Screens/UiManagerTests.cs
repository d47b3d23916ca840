/*
 * Drives UIManager inside a full ScreensWorld and checks which screens show, what is saved and
 * what is requested from the ad, event and connection fakes. A typical test sets the profile while
 * building the world, calls UIManager or presses the scripted finger, steps the engine so that the
 * input and timed work are handled, then reads the results. MainMenu and Run are read statically
 * from GameplayManager, so they are shared state rather than part of one UIManager. Connection
 * checks answer from another thread and need WaitForCheck before their outcome can be read.
 */
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Services;
using Troopway.Platform.Storage;
using Troopway.Tests.Core;

namespace Troopway.Tests.Screens;

public sealed class UiManagerTests
{
    /// <summary>
    /// The order is a contract: ElementsOf and the expected strings below use the same 14
    /// positions, so a new element must be added at the same place in all of them.
    /// </summary>
    const string Elements = "nextLevel floatingJoystick mainCamera topbarIngame tut mainMenuScreen endGameScreen rewardScreen skinScreen skinRewardScreen readyBtn tutAttack collectionPopup collectionScreen";

    /// <summary>
    /// The null-conditional reads let a missing screen arrive as null, which the test then reports
    /// through its NotNull check instead of failing here.
    /// </summary>
    static GameObject?[] ElementsOf(UIManager ui) => new[]
    {
        ui.nextLevel, ui.floatingJoystick?.GameObject, ui.mainCamera, ui.topbarIngame?.GameObject, ui.tut,
        ui.mainMenuScreen?.GameObject, ui.endGameScreen?.GameObject, ui.rewardScreen?.GameObject, ui.skinScreen?.GameObject,
        ui.skinRewardScreen?.GameObject, ui.readyBtn, ui.tutAttack, ui.collectionPopup?.GameObject, ui.collectionScreen?.GameObject,
    };

    // One character per element of Elements: 1 on, 0 off, - unchanged.
    [Theory]
    [InlineData("OnStartGame", "001011000-0000")]
    [InlineData("OnPlayGame", "---100000-----")]
    [InlineData("EndGameInter", "00-100100-00--")]
    [InlineData("OnRewardEndgame", "---100010-----")]
    [InlineData("OnSkinRewardScreen", "---00-00-1----")]
    public void EachScreenStateSwitchesExactlyItsElements(string operation, string expected)
    {
        // Both starting states are needed. From all on, an expected 1 would pass even if the
        // operation did nothing, and from all off so would an expected 0. A dash is proven only
        // when the element keeps both states, as skinRewardScreen must in OnStartGame.
        foreach (bool startOn in new[] { true, false })
        {
            using var w = new ScreensWorld();
            var ui = w.Ui;
            var elements = ElementsOf(ui);
            Assert.All(elements, e => Assert.NotNull(e));
            foreach (var e in elements) e!.SetActive(startOn);
            switch (operation)
            {
                case "OnStartGame": ui.OnStartGame(); break;
                case "OnPlayGame": ui.OnPlayGame(); break;
                case "EndGameInter": ui.EndGameInter(true, 450); break;
                case "OnRewardEndgame": ui.OnRewardEndgame(); break;
                case "OnSkinRewardScreen": ui.OnSkinRewardScreen(); break;
            }
            var names = Elements.Split(' ');
            for (int i = 0; i < elements.Length; i++)
            {
                // A dash falls through to startOn, meaning the element must still be as the loop
                // set it.
                bool want = expected[i] switch { '1' => true, '0' => false, _ => startOn };
                Assert.True(want == elements[i]!.ActiveSelf, $"{operation} from all {(startOn ? "on" : "off")}: {names[i]} should be {(want ? "on" : "off")}");
            }
        }
    }

    [Fact]
    public void ASceneStartsInTheMainMenuWithTheBannerRequested()
    {
        using var w = new ScreensWorld();
        var ui = w.Ui;
        Assert.True(GameplayManager.MainMenu);
        Assert.True(ui.mainMenuScreen!.GameObject.ActiveSelf);
        Assert.False(ui.topbarIngame!.GameObject.ActiveSelf);
        Assert.False(ui.endGameScreen!.GameObject.ActiveSelf);
        Assert.True(ui.tut!.ActiveSelf);
        Assert.Equal(1, w.Ads.BannerRequests);
        // The player's input must hold the very touch field instance that the UI owns, or touches
        // on the screen would not reach the player.
        Assert.Same(ui.fixedTouchField, w.Engine.FindObjectOfType<PlayerInput>()!.fixedTouchField);
    }

    [Fact]
    public void TheFirstTouchStartsTheLevelAndLogsItsStartOnce()
    {
        using var w = new ScreensWorld();
        w.TapPlayArea();
        Assert.False(GameplayManager.MainMenu);
        Assert.True(GameplayManager.Run);
        Assert.Equal(1, w.EventCount("start_level_0"));
        Assert.True(w.Ui.topbarIngame!.GameObject.ActiveSelf);
        Assert.False(w.Ui.mainMenuScreen!.GameObject.ActiveSelf);
        Assert.False(w.Ui.tut!.ActiveSelf);
        var follow = w.Engine.FindObjectOfType<PlayerCamera>()!.followCamera!;
        Assert.True(follow.Enabled, "the camera follows the crowd");

        // A second touch during the run must not log the start again. The probe count of zero
        // shows that this world started the level without a connection check.
        w.TapPlayArea();
        Assert.Equal(1, w.EventCount("start_level_0"));
        Assert.Equal(0, w.Probe.Calls);
    }

    [Fact]
    public void APressOnAMenuButtonDoesNotStartTheLevel()
    {
        using var w = new ScreensWorld(p => { p.CurrentLevel = 2; p.Gold = 1000; });
        // The card's rectangle is read before the press, and press and release get a frame each so
        // that the engine sees both. Defend reaching 1 proves that the finger hit the button, so
        // staying in the menu is not just the result of a missed press.
        var card = w.Ui.mainMenuScreen!.defendUpgrade.btn!.Rect.ScreenRect;
        w.Finger.Press(card.Center);
        w.Engine.Step(ScreensWorld.Frame);
        w.Finger.Release();
        w.Engine.Step(ScreensWorld.Frame);
        Assert.True(GameplayManager.MainMenu);
        Assert.Equal(1, w.Data.userData.Defend);
    }

    /// <summary>
    /// Waits up to five seconds for the background check either to queue work for the main thread
    /// or to finish, then steps one frame so that the queued answer can be handled. Without that
    /// step the assertions could run before the UI has reacted.
    /// </summary>
    static void WaitForCheck(ScreensWorld w)
    {
        Assert.True(SpinWait.SpinUntil(() => MainThreadDispatcher.Current.Pending > 0 || !w.Ui.IsChecking, 5000), "the check never answered");
        w.Engine.Step(ScreensWorld.Frame);
    }

    /// <summary>
    /// With either kind of reachability the probe is not called, so its false answer does not
    /// matter and the level starts. With NotReachable it is called once and its answer decides:
    /// true starts the level, false keeps the menu and shows the internet popup.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false, true, 0)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false, true, 0)]
    [InlineData(NetworkReachability.NotReachable, true, true, 1)]
    [InlineData(NetworkReachability.NotReachable, false, false, 1)]
    public void TheConnectionCheckRunsOnlyWithoutReachabilityAndOnlyAFailureStopsPlay(NetworkReachability network, bool online, bool starts, int checks)
    {
        using var w = new ScreensWorld(network: network);
        w.Probe.Answer = online;
        w.TapPlayArea();
        if (checks > 0) WaitForCheck(w);
        Assert.Equal(checks, w.Probe.Calls);
        Assert.Equal(!starts, GameplayManager.MainMenu);
        Assert.Equal(starts ? 1 : 0, w.EventCount("start_level_0"));
        Assert.Equal(!starts, w.Ui.internet!.GameObject.ActiveSelf);
        Assert.False(w.Ui.waitingBg!.ActiveSelf);
        Assert.Equal(!starts, w.Ui.mainMenuScreen!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheWaitingOverlayShowsWhileTheCheckRunsOffTheMainThreadAndTheNextTouchTriesAgain()
    {
        using var w = new ScreensWorld(network: NetworkReachability.NotReachable);
        int mainThread = Environment.CurrentManagedThreadId;
        // Hold keeps the probe from answering, which leaves time to look at the overlay while the
        // check is still open.
        w.Probe.Hold = true;
        w.TapPlayArea();
        // The counter is raised on another thread, so it is read with Volatile.Read while
        // spinning. Once it is above zero, CallingThread can be compared with the main thread.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref w.Probe.Calls) > 0, 5000), "the check never started");
        w.Engine.StepFrames(10);
        Assert.True(w.Ui.waitingBg!.ActiveSelf);
        Assert.True(GameplayManager.MainMenu);
        Assert.NotEqual(mainThread, w.Probe.CallingThread);
        // The overlay takes the finger: pressing again starts no second check.
        w.TapPlayArea();
        Assert.Equal(1, w.Probe.Calls);

        // The held check now fails, which must swap the waiting overlay for the internet popup and
        // leave the game in the menu.
        w.Probe.Release(false);
        WaitForCheck(w);
        Assert.False(w.Ui.waitingBg.ActiveSelf);
        Assert.True(w.Ui.internet!.GameObject.ActiveSelf);
        Assert.True(GameplayManager.MainMenu);

        // The popup is closed and given half a second to disappear before the next tap. Hold is
        // then cleared so that the second check answers at once, bringing the probe count to 2
        // while the start is logged only once.
        w.Ui.internet.OnClick_Close();
        w.Step(0.5f);
        Assert.False(w.Ui.internet.GameObject.ActiveSelf);
        w.Probe.Hold = false;
        w.Probe.Answer = true;
        w.TapPlayArea();
        WaitForCheck(w);
        Assert.Equal(2, w.Probe.Calls);
        Assert.False(GameplayManager.MainMenu);
        Assert.Equal(1, w.EventCount("start_level_0"));
    }

    [Fact]
    public void ABoughtUnitCosts200ThenFiftyMoreAndThePriceSurvivesARestart()
    {
        // A fresh folder name for each run keeps saved data from an earlier run out of the price
        // check.
        string folder = Path.Combine(Path.GetTempPath(), "troopway-cost-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner using block disposes the first world before the second opens the same
            // folder, which plays the part of a restart. Buying at 200 takes the gold from 500 to
            // 300 and raises the price to 250.
            using (var w = new ScreensWorld(p => { p.CurrentLevel = 1; p.Gold = 500; }, KeyValueStore.Open(folder)))
            {
                var ui = w.Ui;
                Assert.Equal(200, ui.Cost);
                ui.ShowReadyBtn(true);
                Assert.True(ui.BuyShowsGold);
                Assert.Equal("200<sprite=0>", ui.buyCostText!.Text);
                ui.buyBtn!.Click();
                Assert.Equal(300, w.Data.userData.Gold);
                Assert.Equal(250, ui.Cost);
                Assert.Equal("250<sprite=0>", ui.buyCostText.Text);
            }
            // No profile is given here, so the 250 and 300 can only come from what the first world
            // stored.
            using (var again = new ScreensWorld(store: KeyValueStore.Open(folder)))
            {
                Assert.Equal(250, again.Ui.Cost);
                Assert.Equal(300, again.Data.userData.Gold);
            }
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void WithoutEnoughGoldTheBuyButtonOffersAVideoThatGrantsNothingWhenNoneIsReady()
    {
        // One coin short of the price of 200, the smallest shortfall. The press must log the event
        // and request one rewarded video, and since none is ready, gold, price and the video offer
        // all stay as they were.
        using var w = new ScreensWorld(p => { p.CurrentLevel = 1; p.Gold = 199; });
        var ui = w.Ui;
        ui.ShowReadyBtn(true);
        Assert.False(ui.BuyShowsGold);
        Assert.True(ui.buyBtn!.Transform.GetChild(1).GameObject.ActiveSelf);
        ui.buyBtn.Click();
        Assert.Equal(1, w.EventCount("rw_buy_letter"));
        Assert.Equal(1, w.Ads.RewardRequests);
        Assert.Equal(199, w.Data.userData.Gold);
        Assert.Equal(200, ui.Cost);
        Assert.False(ui.BuyShowsGold);
    }

    [Theory]
    [InlineData(24, true)]
    [InlineData(25, false)]
    [InlineData(31, false)]
    public void TheBuyButtonStopsTakingPressesAt25Units(int units, bool interactable)
    {
        // Plenty of gold rules out price as the reason for a blocked button, so only the unit
        // count matters. With 24 units the click spends 200 and leaves 9,800. At 25 the button is
        // disabled and half transparent, and 31 checks that going past the limit still blocks.
        using var w = new ScreensWorld(p => { p.CurrentLevel = 2; p.Gold = 10_000; });
        for (int i = 0; i < units; i++)
        {
            var unit = new GameObject("unit").AddComponent<TestUnit>();
            w.Manager.AddPlayer(unit);
        }
        w.Ui.ShowReadyBtn(true);
        Assert.Equal(interactable, w.Ui.buyBtn!.Interactable);
        Assert.Equal(interactable ? 1f : 0.5f, w.Ui.buyBtn.GetComponent<Troopway.Platform.UI.CanvasGroup>()!.Alpha);
        // Click is called directly rather than through the finger, so a disabled button must
        // refuse the call itself.
        w.Ui.buyBtn.Click();
        Assert.Equal(interactable ? 9_800 : 10_000, w.Data.userData.Gold);
    }

    /// <summary>
    /// Levels count from zero, so 2 is the third level and the first to request an interstitial.
    /// Level 0 hides the buy button and shows tutReady instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, 1, true, false)]
    [InlineData(5, 1, true, false)]
    public void TheReadyButtonTriesAnInterstitialOnlyFromTheThirdLevel(int level, int interstitials, bool buyShown, bool tutReady)
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = level);
        var ui = w.Ui;
        ui.ShowReadyBtn(true);
        Assert.True(ui.readyBtn!.ActiveSelf);
        Assert.Equal(buyShown, ui.buyBtn!.GameObject.ActiveSelf);
        Assert.Equal(tutReady, ui.tutReady!.ActiveSelf);
        // Requests made before the press are subtracted, so only those caused by the ready button
        // are counted.
        int before = w.Ads.InterRequests;
        ui.readyBtn.GetComponent<troopway.util.UIButton>()!.Click();
        Assert.Equal(interstitials, w.Ads.InterRequests - before);
        Assert.True(ui.tutAttack!.ActiveSelf, "the formation continuation ran");
    }

    [Fact]
    public void TheBuyHintShowsOnTheSecondLevelWhenAUnitIsAffordable()
    {
        // The gold equals the price exactly, so the hint must also show when nothing would be left
        // over. Buying a unit then hides it.
        using var w = new ScreensWorld(p => { p.CurrentLevel = 1; p.Gold = 200; });
        w.Ui.ShowReadyBtn(true);
        Assert.True(w.Ui.tutAddCharacter!.ActiveSelf);
        w.Ui.buyBtn!.Click();
        Assert.False(w.Ui.tutAddCharacter.ActiveSelf);
    }

    [Fact]
    public void TheJoystickTakesOverFromTheTouchAreaAndItsFirstPressHidesTheAttackHint()
    {
        using var w = new ScreensWorld();
        var ui = w.Ui;
        // The hint is switched on by hand so that its disappearance can be put down to the
        // joystick press.
        ui.tutAttack!.SetActive(true);
        ui.ShowEndgameJoystick();
        Assert.False(ui.fixedTouchField!.GameObject.ActiveSelf);
        Assert.True(ui.floatingJoystick!.GameObject.ActiveSelf);
        w.Finger.Press(new System.Numerics.Vector2(270f, 300f));
        w.Engine.Step(ScreensWorld.Frame);
        Assert.True(ui.floatingJoystick.IsPressed);
        Assert.False(ui.tutAttack.ActiveSelf);
    }

    /// <summary>
    /// On level 0 the buttons are hidden and the flag is kept. On level 1 a set flag opens the
    /// tutorial. From level 2 on, CheckTut clears the flag, and a flag that is already clear stays
    /// so.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(1, true, true, true)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, false)]
    [InlineData(3, false, true, false)]
    public void TheTutorialRulesFollowTheLevel(int level, bool tut, bool btns, bool tutAfter)
    {
        using var w = new ScreensWorld(p => { p.CurrentLevel = level; p.tut = tut; });
        var ui = w.Ui;
        Assert.Equal(level == 1 && tut, ui.tutorialScreen!.GameObject.ActiveSelf);
        // The screen is already right when the world is built, so it is hidden first to prove that
        // CheckTut itself shows it again.
        ui.tutorialScreen.GameObject.SetActive(false);
        ui.CheckTut();
        Assert.Equal(btns, ui.btns!.ActiveSelf);
        Assert.Equal(level == 1 && tut, ui.tutorialScreen.GameObject.ActiveSelf);
        Assert.Equal(tutAfter, w.Data.userData.tut);
        // Reading the stored text proves that the flag was saved and not just changed in memory.
        Assert.Contains($"\"tut\":{(tutAfter ? "true" : "false")}", w.Engine.Store.GetString(DataManager.UserDataKey));

        ui.OffTut();
        Assert.False(ui.tutorialScreen.GameObject.ActiveSelf);
        Assert.False(w.Data.userData.tut);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCollectionPopupOpensOnlyWhenOneIsPending(bool pending)
    {
        using var w = new ScreensWorld(p => { p.CanOpenPopup = pending; p.CurrentCollection = 2; });
        var ui = w.Ui;
        var popup = ui.collectionPopup!;
        // The popup starts in the opposite state, so the call must open it when one is pending and
        // hide it when none is.
        popup.GameObject.SetActive(!pending);
        ui.OpenCollectionPopup();
        Assert.Equal(pending, popup.GameObject.ActiveSelf);
        if (pending) Assert.Equal(w.Data.GetNameHero(2), popup.nameText!.Text);
        // Closing must also save CanOpenPopup as false, or the same popup would be pending again
        // from the stored profile.
        ui.OnClick_CloseCollectionPopup();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Contains("\"CanOpenPopup\":false", w.Engine.Store.GetString(DataManager.UserDataKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingTheCollectionGivesTheReadyButtonBackOnlyWhereItWas(bool onBoard)
    {
        using var w = new ScreensWorld();
        var ui = w.Ui;
        // The button's state before opening has to be remembered: closing restores a visible
        // button but must not bring up one that was hidden.
        ui.readyBtn!.SetActive(onBoard);
        ui.OnClick_OpenCollectionScreen();
        Assert.False(ui.readyBtn.ActiveSelf);
        Assert.True(ui.collectionScreen!.GameObject.ActiveSelf);
        ui.CloseCollectionScreen();
        Assert.Equal(onBoard, ui.readyBtn.ActiveSelf);
        Assert.False(ui.collectionScreen.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "win_level_4")]
    [InlineData(false, "lose_level_4")]
    public void TheOutcomeIsLoggedWithTheLevelJustPlayed(bool win, string expected)
    {
        // The event name uses the zero-based CurrentLevel unchanged, so level 4 gives win_level_4
        // or lose_level_4.
        using var w = new ScreensWorld(p => p.CurrentLevel = 4);
        w.Ui.EndGameInter(win, win ? 450 : 50);
        Assert.Equal(1, w.EventCount(expected));
        Assert.Equal((win, win ? 450 : 50), w.Ui.LastOutcome);
        Assert.False(w.Ui.topbarIngame!.processObj!.ActiveSelf);
    }

    [Fact]
    public void TheSecondLevelAsksForAReviewAndThePromptEndsTheSequence()
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = 1);
        var ui = w.Ui;
        Assert.NotNull(ui._reviewManager);
        // The manager exists as soon as the world is built, but the review info and prompt arrive
        // only after some time has been stepped.
        w.Step(1f);
        Assert.NotNull(ui._playReviewInfo);
        var prompt = ui._reviewManager!.OpenPrompt;
        Assert.NotNull(prompt);
        // Index 4 is the fifth star. Its click clears the review info within a tenth of a second,
        // while the prompt object is given another second to be destroyed.
        prompt!.StarButtons[4].Click();
        w.Step(0.1f);
        Assert.Null(ui._playReviewInfo);
        w.Step(1f);
        Assert.True(prompt.IsDestroyed);
    }

    /// <summary>
    /// Levels 0 and 2 sit on either side of the one that asks, which pins the request to level 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void OtherLevelsAskForNoReview(int level)
    {
        using var w = new ScreensWorld(p => p.CurrentLevel = level);
        Assert.Null(w.Ui._reviewManager);
    }
}
