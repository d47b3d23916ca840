using System.Collections;
using Orvane.UI;
using Strider;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Platform.UI;

namespace troopway.managers;

/// <summary>
/// Owns every screen of the gameplay scene and switches between the screen states of a level: main menu, playing,
/// end of level, key chest and skin progress. Starts the level on the first touch (after a connection check when
/// the device reports no network), runs the first-levels tutorial, the endgame's ready and buy buttons, the popups
/// and the early review prompt.
/// </summary>
public sealed class UIManager : Component
{
    public const string CostKey = "COST";
    public const int DefaultCost = 200;
    public const int CostStep = 50;
    /// <summary>With this many units on the board no more can be bought.</summary>
    public const int MaxUnitsForBuy = 25;
    public const string AppName = "Troopway";

    /// <summary>The screens of the level in play, or none.</summary>
    public static UIManager? Instance => Engine.Service<UIManager>();

    public FloatingJoystick? floatingJoystick;
    public FixedTouchField? fixedTouchField;
    public TopbarIngame? topbarIngame;
    public GameObject? tut;
    public GameObject? tutAttack;
    public GameObject? btns;
    public GameObject? nextLevel;
    public GameObject? readyBtn;
    public GameObject? tutReady;
    public GameObject? tutAddCharacter;
    public UIButton? buyBtn;
    public UiText? buyCostText;
    public GameObject? mainCamera;
    public MainMenuScreen? mainMenuScreen;
    public EndGameScreen? endGameScreen;
    public BasePopup? internet;
    public GameObject? waitingBg;
    public SkinRewardScreen? skinRewardScreen;
    public PopupSetting? popupSetting;
    /// <summary>The pause popup Escape opens.</summary>
    public PopupPause? popupPause;
    public TutorialScreen? tutorialScreen;
    public CollectionPopup? collectionPopup;
    public RewardScreen? rewardScreen;
    public SkinScreen? skinScreen;
    public CollectionScreen? collectionScreen;
    // Screens of later features; each is shown and hidden here once it is built into the scene.
    /// <summary>The gift offer; gift boxes open it through this field.</summary>
    public GiftBoxPopup? boxPopup;
    /// <summary>The support offer; the jet opens it through this field.</summary>
    public SupportPopup? supportPopup;
    /// <summary>Coins flying into the gold counter from an opened gift box.</summary>
    public CoinFlyUI? coinFly;
    /// <summary>The remove-ads offer the main menu's button opens.</summary>
    public RemoveAdsPopup? removeAdsPopup;
    /// <summary>What shows along the top of the window; world badges stay clear of it.</summary>
    public readonly TopHud topHud = new();

    /// <summary>What the device says about its network; handed in by the builder, else the engine's.</summary>
    public INetworkReachability? reachability;
    /// <summary>The connection check; handed in by the builder, else the engine's.</summary>
    public IConnectionProbe? connectionProbe;
    /// <summary>The store's review service; handed in by the builder, else the engine's. Asked only on the second level.</summary>
    public ReviewService? reviewService;

    /// <summary>The review service while the second level asks for a review.</summary>
    public ReviewService? _reviewManager;
    public ReviewInfo? _playReviewInfo;

    FixedTouchField? listening;
    Action? onPointerDown, onJoystickDown;
    Action<bool>? afterCheck;
    Action? readyContinuation, videoBuy;
    // The collection can open over the board or over the menu; closing it gives the ready button back only to the board.
    bool readyBeforeCollection;
    bool leaving;

    /// <summary>The in-level top bar (the name other parts of the game use).</summary>
    public TopbarIngame? topbar { get => topbarIngame; set => topbarIngame = value; }

    /// <summary>The last outcome handed over.</summary>
    public (bool isWin, int reward)? LastOutcome { get; private set; }

    /// <summary>A connection check is on its way.</summary>
    public bool IsChecking { get; private set; }

    /// <summary>Gold price of one bought unit, kept in the store.</summary>
    public int Cost
    {
        get => Engine.Store.GetInt(CostKey, DefaultCost);
        set => Engine.Store.SetInt(CostKey, value);
    }

    static int CurrentLevel => DataManager.InstanceOrNull?.userData.CurrentLevel ?? 0;

    protected internal override void Awake()
    {
        // A level's screens replace the ones before them: each gameplay scene brings its own.
        Engine.Services.Add(this);
        onPointerDown = OnPointerDown;
        onJoystickDown = OnJoystickPoinDown;
        afterCheck = AfterConnectionCheck;
        readyContinuation = StartFormation;
        videoBuy = BuyWithVideo;
    }

    protected internal override void OnDestroy() => Engine.Services.Release(this);

    protected internal override void OnEnable() => Listen();

    protected internal override void OnDisable()
    {
        if (listening != null && onPointerDown != null) listening.pointerDown -= onPointerDown;
        listening = null;
    }

    /// <summary>Listens to the press of the touch area its builder handed in.</summary>
    void Listen()
    {
        if (fixedTouchField == null || fixedTouchField == listening || onPointerDown == null) return;
        if (listening != null) listening.pointerDown -= onPointerDown;
        listening = fixedTouchField;
        listening.pointerDown += onPointerDown;
    }

    protected internal override void Start()
    {
        Listen();
        AdsController.Ensure().RequestBanner();
        OnStartGame();
        if (CurrentLevel == 1)
        {
            _reviewManager = reviewService ??= Engine.Services.Get<ReviewService>();
            StartCoroutine(ReviewInApp());
        }
    }

    // ---- keys ----

    protected internal override void Update()
    {
        var keys = Engine.Keys;
        // A full-screen ad owns the keys as it owns the finger.
        if (Engine.Pointer.Modal) return;
        if (keys.Pressed(Key.Escape)) OnEscape();
        else if (keys.SubmitPressed) OnSubmit();
    }

    /// <summary>Escape: closes what is open on top (the rating card, settings, the remove-ads offer, the pause), else pauses.</summary>
    public void OnEscape()
    {
        if (reviewService?.OpenPrompt is { IsClosing: false } prompt) { prompt.Answer(0); return; }
        if (IsOpen(popupSetting) && !popupSetting!.IsClosing) { popupSetting.Close(); return; }
        if (IsOpen(removeAdsPopup)) { removeAdsPopup!.OnClick_Close(); return; }
        if (IsOpen(popupPause)) { popupPause!.Resume(); return; }
        OpenPause();
    }

    /// <summary>Space or Enter: the main button of what is on top, once it has been on screen a moment.</summary>
    public void OnSubmit()
    {
        if (reviewService?.OpenPrompt != null || IsOpen(removeAdsPopup)) return;
        if (IsOpen(popupSetting)) { if (Settled(popupSetting!.GameObject)) popupSetting.Close(); return; }
        if (IsOpen(popupPause)) { if (Settled(popupPause!.GameObject)) popupPause.Resume(); return; }
        if (IsOpen(internet)) { if (Settled(internet!.GameObject)) internet.OnClick_Close(); return; }
        if (endGameScreen != null && endGameScreen.GameObject.ActiveInHierarchy)
        {
            if (endGameScreen.rewardPopup is { ActiveInHierarchy: true } panel && Settled(panel)) endGameScreen.OnClick_Continue();
            return;
        }
        if (readyBtn is { ActiveInHierarchy: true })
        {
            if (Settled(readyBtn)) readyBtn.GetComponent<UIButton>()?.Click();
            return;
        }
        if (tutorialScreen != null && tutorialScreen.GameObject.ActiveInHierarchy)
        {
            if (Settled(tutorialScreen.GameObject)) tutorialScreen.buttonTarget?.GameObject.GetComponent<UIButton>()?.Click();
            return;
        }
        if (GameplayManager.MainMenu && mainMenuScreen != null && mainMenuScreen.GameObject.ActiveInHierarchy && Settled(mainMenuScreen.GameObject))
            OnPointerDown();
    }

    /// <summary>Opens the pause popup, which holds the game's time until it closes.</summary>
    public void OpenPause() => Set(popupPause, true);

    static bool IsOpen(Orvane.UI.BasePopup? popup) => popup != null && popup.GameObject.ActiveInHierarchy && !popup.IsClosing;
    static bool IsOpen(PopupSetting? popup) => popup != null && popup.GameObject.ActiveInHierarchy && !popup.IsClosing;

    // A screen takes no key until it has been on screen a moment, as it takes no tap: a key held through a screen change never lands on the next.
    bool Settled(GameObject go)
    {
        var rect = go.GetComponent<UiRect>();
        return rect == null || Time.UnscaledTime - rect.ShownAt >= UiSystem.DoubleTapSeconds;
    }

    static void Set(GameObject? obj, bool active) => obj?.SetActive(active);
    static void Set(Component? c, bool active) => c?.GameObject.SetActive(active);

    // ---- screen states ----

    public void OnStartGame()
    {
        Set(nextLevel, false);
        Set(floatingJoystick, false);
        Set(mainCamera, true);
        Set(topbarIngame, false);
        Set(tut, true);
        Set(mainMenuScreen, true);
        Set(endGameScreen, false);
        Set(rewardScreen, false);
        Set(skinScreen, false);
        Set(readyBtn, false);
        Set(tutAttack, false);
        Set(collectionPopup, false);
        Set(collectionScreen, false);
        CheckTut();
    }

    public void OnPlayGame()
    {
        GameplayManager.Run = true;
        Set(topbarIngame, true);
        Set(tut, false);
        Set(mainMenuScreen, false);
        Set(endGameScreen, false);
        Set(rewardScreen, false);
        Set(skinScreen, false);
    }

    public void EndGameInter(bool isWin, int reward)
    {
        LastOutcome = (isWin, reward);
        HideEndgameControls();
        Set(topbarIngame, true);
        Set(tut, false);
        Set(mainMenuScreen, false);
        Set(endGameScreen, true);
        Set(rewardScreen, false);
        Set(skinScreen, false);
        topbarIngame?.TurnOffProcess();
        endGameScreen?.Show(isWin, reward);
        AnalyticsManager.Send(EventNames.Of(isWin ? EventNames.WinLevel : EventNames.LoseLevel, CurrentLevel));
        if (isWin) AnalyticsManager.Instance?.PushEventLevelPassed(CurrentLevel);
        else AnalyticsManager.Instance?.PushEventLevelFailed(CurrentLevel);
    }

    public void OnEndgame(bool isWin, int reward) => EndGameInter(isWin, reward);

    /// <summary>The board's and the battle's buttons and hints go with the level: nothing of them shows through the end screen's dim.</summary>
    void HideEndgameControls()
    {
        Set(readyBtn, false);
        Set(buyBtn, false);
        Set(tutReady, false);
        Set(tutAddCharacter, false);
        Set(tutAttack, false);
        Set(nextLevel, false);
        Set(floatingJoystick, false);
    }

    /// <summary>The key chest after a level paid with three keys held; until the chest exists the next level starts.</summary>
    public void OnRewardEndgame()
    {
        Set(topbarIngame, true);
        Set(tut, false);
        Set(mainMenuScreen, false);
        Set(endGameScreen, false);
        Set(rewardScreen, true);
        Set(skinScreen, false);
        topbarIngame?.TurnOffProcess();
        if (rewardScreen == null) LoadNextLevel(Engine);
    }

    public void OnSkinRewardScreen()
    {
        Set(topbarIngame, false);
        Set(tut, false);
        Set(endGameScreen, false);
        Set(rewardScreen, false);
        Set(skinRewardScreen, true);
    }

    public void ShowWinEndgame() => GameplayManager.Instance?.Endgame();

    /// <summary>
    /// Loads the gameplay scene for the next level (the cannon scene when the bonus level is due), once however often
    /// it is asked for before the load; the rest of a double tap lands nowhere on the next level's menu (the UI takes
    /// no press on a screen that came on since the click). The level starts in the main-menu state.
    /// </summary>
    public static void LoadNextLevel(Engine engine)
    {
        var ui = engine.Services.Find<UIManager>();
        if (ui != null && !ui.IsDestroyed)
        {
            if (ui.leaving) return;
            ui.leaving = true;
        }
        engine.Scenes.LoadScene(NextLevelScene());
    }

    static int NextLevelScene()
    {
        int bonus = DataManager.InstanceOrNull?.userData.CurrentBonusLevel ?? -1;
        return bonus == -1 ? GameSceneNames.GameplayIndex : GameSceneNames.GameplayCanonIndex;
    }

    /// <summary>True from the press that leaves the level until the next one loads.</summary>
    public bool IsLeaving => leaving;

    // ---- start of play ----

    public void OnPointerDown()
    {
        if (IsChecking) return;
        Set(waitingBg, true);
        var network = (reachability ??= Engine.Services.Get<INetworkReachability>()).Current;
        if (network != NetworkReachability.NotReachable)
        {
            Set(waitingBg, false);
            startgame();
            return;
        }
        checkInternetConnection(afterCheck!);
    }

    void AfterConnectionCheck(bool isConnected)
    {
        Set(waitingBg, false);
        if (isConnected) startgame();
        else Set(internet, true);
    }

    /// <summary>Asks the outside world off the main thread; <paramref name="action"/> runs on the main thread in a later frame.</summary>
    public void checkInternetConnection(Action<bool> action)
    {
        var probe = connectionProbe ??= Engine.Services.Get<IConnectionProbe>();
        var dispatcher = MainThreadDispatcher.For(Engine);
        IsChecking = true;
        Task.Run(async () =>
        {
            bool connected;
            try { connected = await probe.IsOnlineAsync().ConfigureAwait(false); }
            catch (Exception e)
            {
                Log.Warning($"connection check failed: {e.Message}");
                connected = false;
            }
            dispatcher.Post(() =>
            {
                IsChecking = false;
                // A reloaded scene has no use for the answer.
                if (IsDestroyed) return;
                action(connected);
            });
        });
    }

    public void startgame()
    {
        OnPlayGame();
        if (GameplayManager.MainMenu)
        {
            AnalyticsManager.Send(EventNames.Of(EventNames.StartLevel, CurrentLevel));
            // The names this level's end will send, made now rather than in the frame of the win.
            EventNames.Of(EventNames.WinLevel, CurrentLevel);
            EventNames.Of(EventNames.LoseLevel, CurrentLevel);
            EventNames.Of(EventNames.WinMap, DataManager.InstanceOrNull?.userData.CurrentEndgameID ?? 0);
            AnalyticsManager.Instance?.PushEventLevelStart(CurrentLevel);
            GameplayManager.Instance?._playerCamera?.CameraOnFollow();
        }
        GameplayManager.MainMenu = false;
    }

    // ---- tutorial ----

    public void CheckTut()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        int level = data.userData.CurrentLevel;
        Set(btns, level != 0);
        if (level == 1 && data.userData.tut)
        {
            Set(tutorialScreen, true);
            // Under the dimming a tap starts nothing: the tap-to-start hint waits for the tutorial's end.
            Set(tut, false);
        }
        if (level >= 2 && data.userData.tut)
        {
            data.userData.tut = false;
            data.SaveUserData();
        }
    }

    public void OffTut()
    {
        tutorialScreen?.Refesh();
        Set(tutorialScreen, false);
        Set(tut, GameplayManager.MainMenu);
        var data = DataManager.InstanceOrNull;
        if (data == null) return;
        data.userData.tut = false;
        data.SaveUserData();
    }

    // ---- endgame preparation ----

    /// <summary>True from the ready button's press on: the army is on its way and the board takes no more units.</summary>
    public bool ArmyReleased { get; private set; }

    /// <summary>Shows or hides the board's buttons: ready, buy (from the second level) and their hints; once the army is released they stay hidden.</summary>
    public void ShowReadyBtn(bool v)
    {
        if (ArmyReleased) v = false;
        Set(readyBtn, v);
        int level = CurrentLevel;
        Set(buyBtn, v && level > 0);
        Set(tutReady, v && level == 0);
        Set(tutAddCharacter, false);
        if (!v) return;
        UdpateBtn();
        if (buyBtn != null && buyBtn.GameObject.ActiveSelf && level == 1 && (DataManager.InstanceOrNull?.userData.Gold ?? 0) >= Cost)
            Set(tutAddCharacter, true);
    }

    public void UdpateBtn()
    {
        if (buyBtn == null) return;
        int units = GameplayManager.Instance?.playersList.Count ?? 0;
        if (units >= MaxUnitsForBuy)
        {
            buyBtn.OnSetButtonColor(false);
            return;
        }
        buyBtn.OnSetButtonColor(true);
        var t = buyBtn.Transform;
        var goldFace = t.ChildCount > 0 ? t.GetChild(0).GameObject : null;
        var videoFace = t.ChildCount > 1 ? t.GetChild(1).GameObject : null;
        int cost = Cost;
        if ((DataManager.InstanceOrNull?.userData.Gold ?? 0) < cost)
        {
            Set(goldFace, false);
            Set(videoFace, true);
        }
        else
        {
            Set(goldFace, true);
            Set(videoFace, false);
            if (buyCostText != null) buyCostText.Text = cost + "<sprite=0>";
        }
    }

    /// <summary>True when the buy button shows its gold face (child 0).</summary>
    public bool BuyShowsGold => buyBtn != null && buyBtn.Transform.ChildCount > 0 && buyBtn.Transform.GetChild(0).GameObject.ActiveSelf;

    public void OnClick_BuyBtn()
    {
        // A unit bought once the fight started would stay by the board, outside the army that must win or fall.
        if (buyBtn == null || ArmyReleased) return;
        if (BuyShowsGold)
        {
            int cost = Cost;
            // The gold spent and the next price are one change.
            using (Engine.Store.BeginBatch())
            {
                DataManager.InstanceOrNull?.AddGold(-cost);
                Cost = cost + CostStep;
            }
            GameplayManager.Instance?.endgame?.mergeController?.SpawnCharacters(1);
            UdpateBtn();
            Set(tutAddCharacter, false);
            return;
        }
        AnalyticsManager.Send("rw_buy_letter");
        AdsController.Ensure().OfferVideo(videoBuy);
    }

    void BuyWithVideo()
    {
        if (ArmyReleased) return;
        UdpateBtn();
        GameplayManager.Instance?.endgame?.mergeController?.SpawnCharacters(3);
    }

    public void OnClick_ReadyBtn()
    {
        if (ArmyReleased) return;
        // The board's buttons go at the press, before an interstitial or the line-up could leave a moment to buy.
        ShowReadyBtn(false);
        ArmyReleased = true;
        AnalyticsManager.Instance?.PushButtonBattleEvent();
        if (CurrentLevel > 1) AdsController.Ensure().ShowInter(readyContinuation, false);
        else readyContinuation!();
    }

    void StartFormation()
    {
        GameplayManager.Instance?.endgame?.SetFormation();
        Set(tutAttack, true);
    }

    public void ShowEndgameJoystick()
    {
        Set(fixedTouchField, false);
        Set(floatingJoystick, true);
        if (floatingJoystick != null) floatingJoystick.pointedDownCallback = onJoystickDown;
    }

    public void OnJoystickPoinDown() => Set(tutAttack, false);

    public void ShowNextLevel(bool show) => Set(nextLevel, show);

    // ---- popups ----

    /// <summary>Opens the remove-ads offer.</summary>
    public void OpenRemoveAds() => Set(removeAdsPopup, true);

    public void OpenSetting() => Set(popupSetting, true);

    public void OpenCollectionPopup()
    {
        bool open = DataManager.InstanceOrNull?.userData.CanOpenPopup ?? false;
        Set(collectionPopup, open);
        if (open) collectionPopup?.Init();
    }

    public void OnClick_CloseCollectionPopup()
    {
        var data = DataManager.InstanceOrNull;
        if (data != null) data.userData.CanOpenPopup = false;
        Set(collectionPopup, false);
        data?.SaveUserData();
    }

    public void OnClick_OpenCollectionScreen()
    {
        if (collectionScreen == null || !collectionScreen.GameObject.ActiveSelf) readyBeforeCollection = readyBtn != null && readyBtn.ActiveSelf;
        Set(collectionScreen, true);
        Set(readyBtn, false);
    }

    public void CloseCollectionScreen()
    {
        if (readyBeforeCollection) Set(readyBtn, true);
        readyBeforeCollection = false;
        Set(collectionScreen, false);
    }

    /// <summary>The skin screen from the main menu's button; the menu steps aside for the list and the preview.</summary>
    public void OpenSkinScreen()
    {
        Set(mainMenuScreen, false);
        Set(tut, false);
        Set(skinScreen, true);
    }

    /// <summary>
    /// The stand-alone progress toward the next hero, from the main menu's button: the share of this endgame's platforms
    /// already won fills in from empty.
    /// </summary>
    public void OpenSkinRewardScreen()
    {
        var endgame = GameplayManager.Instance?.endgame;
        if (skinRewardScreen == null) return;
        if (endgame != null) skinRewardScreen.Load(endgame.currentId, 0, endgame.fromIndex, endgame.maxIndex);
        Set(skinRewardScreen, false);
        OnSkinRewardScreen();
    }

    /// <summary>Back from the stand-alone hero progress to the main menu.</summary>
    public void CloseSkinRewardScreen()
    {
        Set(skinRewardScreen, false);
        OnStartGame();
    }

    // ---- review ----

    IEnumerator ReviewInApp()
    {
        var service = _reviewManager;
        if (service == null) yield break;
        var request = service.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != null || request.Result == null) yield break;
        _playReviewInfo = request.Result;
        var launch = service.LaunchReviewFlow(_playReviewInfo);
        yield return new WaitUntil(() => launch.IsDone);
        _playReviewInfo = null;
    }
}
