using System.Numerics;
using Strider;
using troopway.managers;
using troopway.ui;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Platform.Services.Ads;
using Troopway.Platform.UI;

namespace Troopway.Bot;

/// <summary>
/// Plays the game through the finger a player has: it reads what is on screen and in the world, and presses, holds and
/// drags a scripted pointer that replaces the mouse. It never calls the game's own logic. One small method per phase:
/// menu, run, board, battle, end screen and popups; a phase whose screen or pieces are not there yet is waited out.
/// It taps the gift boxes won platforms drop, takes free offers, and tries a video offer once: when no video comes,
/// it closes the offer and leaves that box to its countdown.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Seconds between two run plans.</summary>
    public const float PlanSeconds = 0.05f;
    /// <summary>Where the finger holds on the run, as fractions of the screen (the lower middle, clear of the buttons).</summary>
    public const float GripHeight = 0.34f;
    /// <summary>The finger grips again when it gets this close (fraction of the width) to a side of the screen.</summary>
    public const float EdgeMargin = 0.1f;
    /// <summary>Seconds the end-of-level panel is left to settle before the bot reads it.</summary>
    public const float PanelSettleSeconds = 0.8f;
    /// <summary>Merge drags in a row that change nothing before the bot stops trying on this board.</summary>
    public const int MaxFruitlessDrags = 3;
    /// <summary>Seconds on the board before the first move: the units reach their cells and the camera its view.</summary>
    public const float BoardSettleSeconds = 2f;
    /// <summary>Frames a merge drag slides, and frames left for the drop to settle (or merge) before the next move.</summary>
    public const int DragFrames = 14, DropSettleFrames = 24;
    /// <summary>A gap this long along the track splits the army into groups.</summary>
    public const float GroupGap = 6f;
    /// <summary>Where the finger presses the joystick (fraction of the screen's height).</summary>
    public const float StickHeight = 0.28f;
    /// <summary>Seconds a video offer is left open after its button was pressed before the bot, seeing no video, closes it.</summary>
    public const float VideoWaitSeconds = 1.5f;
    /// <summary>Screen columns (fractions of the width) the stick's thumb tries, the middle first.</summary>
    static readonly float[] StickColumns = { 0.5f, 0.3f, 0.7f, 0.15f, 0.85f };
    /// <summary>Seconds the chest is left to lay out its boxes, and the skin screen its entries, before the bot reads them.</summary>
    public const float ChestSettleSeconds = 1.8f, SkinsSettleSeconds = 0.6f;

    readonly ScriptedPointer pointer = new();
    readonly RunPlanner planner = new();
    readonly List<Controller> boardUnits = new();
    readonly List<MergeGrid> cells = new();
    readonly List<Vector3> armyZ = new(), body = new();
    readonly ArmyRoute route = new();
    readonly ArmyUnstick unstick = new();
    int attemptLevel = -1, attempts;
    BotFinger finger = null!;
    BotPhase phase = BotPhase.Waiting;
    float phaseTime, planClock, panelTime;
    int sceneLoads = -1;
    GameObject? continueButton, retryButton, videoButton;
    bool videoTried;
    AdScreen? adScreen;
    UIButton? skinButton, skinsBack;
    int fruitlessDrags, unitsBeforeDrag = -1;
    long seenSkins;
    int skinAsked = -1;
    Vector2 stickOrigin;
    bool paidJetAsked, offerAsked;
    float offerAskedAt;
    /// <summary>The box whose offer the bot closed: it is left to its countdown, not offered again.</summary>
    GiftBoxController? declined;

    public BotFinger Finger => finger;
    public ScriptedPointer Pointer => pointer;
    public RunPlanner Planner => planner;
    public ArmyRoute Route => route;
    public BotPhase Phase => phase;
    /// <summary>Seconds spent in the current phase.</summary>
    public float PhaseTime => phaseTime;
    /// <summary>Steering asked of the crowd in the last run frame (−1 full left … 1 full right).</summary>
    public float Steering { get; private set; }
    /// <summary>Writes a line to the log on every phase change.</summary>
    public bool Verbose { get; set; }
    public int UpgradesBought { get; private set; }
    public int UnitsBought { get; private set; }
    public int MergeDrags { get; private set; }
    public int JetCalls { get; private set; }
    /// <summary>Rewarded videos asked for on the end screen, and full-screen ads closed once they allowed it.</summary>
    public int VideosAsked { get; private set; }
    public int AdsClosed { get; private set; }
    /// <summary>Ask for the end screen's video multiplier before continuing (a player after the most gold does).</summary>
    public bool WatchVideos { get; set; } = true;
    /// <summary>Taps on gift boxes; offers (gift or support) whose button the bot pressed, and those it closed.</summary>
    public int GiftTaps { get; private set; }
    public int OffersTaken { get; private set; }
    public int OffersDeclined { get; private set; }
    public int BoxesOpened { get; private set; }
    /// <summary>Owned skins the bot put on from the skin screen.</summary>
    public int SkinsSelected { get; private set; }
    /// <summary>Offered skins the bot asked a video for on the skin screen.</summary>
    public int SkinVideosAsked { get; private set; }
    /// <summary>Times the army was walked sideways off a wall it was stuck on.</summary>
    public int Wiggles => unstick.Wiggles;
    /// <summary>The board stops merging at this many units (a box of 2 × 2 at release, narrow enough for every door).</summary>
    public int MergeDownTo { get; set; } = DefaultMergeDownTo;
    public const int DefaultMergeDownTo = 3;

    /// <summary>A bot that survives scene loads, on its own root object of the engine's scene.</summary>
    public static AutoplayBot Attach(Engine engine)
    {
        var go = new GameObject(engine, "AutoplayBot");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<AutoplayBot>();
    }

    protected internal override void Awake() => finger = new BotFinger(pointer);

    protected internal override void Update()
    {
        // The window host puts the mouse in at start-up; the bot's finger replaces it.
        if (!ReferenceEquals(Engine.Pointer.Source, pointer)) Engine.Pointer.Source = pointer;
        if (Engine.Scenes.LoadCount != sceneLoads) OnSceneLoaded();
        finger.Step();
        // A box put back in its pool may drop again from the next platform won, as a new gift.
        if (declined != null && (declined.IsDestroyed || !declined.GameObject.ActiveInHierarchy)) declined = null;
        // A video asked for belongs to the offer on screen; the next offer is a new one.
        if (offerAsked && !OfferShown()) offerAsked = false;
        var next = DetectPhase();
        if (next != phase) Enter(next);
        phaseTime += Time.UnscaledDeltaTime;
        switch (phase)
        {
            case BotPhase.Menu: PlayMenu(); break;
            case BotPhase.Run: PlayRun(); break;
            case BotPhase.Board: PlayBoard(); break;
            case BotPhase.Battle: PlayBattle(); break;
            case BotPhase.Cannon: PlayCannon(); break;
            case BotPhase.EndScreen: PlayEndScreen(); break;
            case BotPhase.Chest: PlayChest(); break;
            case BotPhase.Skins: PlaySkins(); break;
            case BotPhase.Popup: PlayPopup(); break;
            case BotPhase.Ad: PlayAd(); break;
        }
    }

    void OnSceneLoaded()
    {
        sceneLoads = Engine.Scenes.LoadCount;
        continueButton = retryButton = videoButton = null;
        videoTried = false;
        skinButton = skinsBack = null;
        fruitlessDrags = 0;
        unitsBeforeDrag = -1;
        paidJetAsked = offerAsked = false;
        declined = null;
        planner.Reset();
        route.Reset();
        unstick.Reset();
        finger.Release();
        // A level played again after a lost run is played more carefully each time, so a run that failed is not
        // repeated move for move: recruits count for less against the traps.
        int level = DataManager.InstanceOrNull?.userData.CurrentLevel ?? -1;
        attempts = level == attemptLevel ? attempts + 1 : 0;
        attemptLevel = level;
        planner.RecruitValue = 1f / (1f + attempts);
    }

    void Enter(BotPhase next)
    {
        if (Verbose) Log.Info($"bot: {phase} -> {next} at {Time.Time:0.0} s");
        // A held finger belongs to the phase that pressed it (the run's touch area or the joystick).
        if (finger.Holding) finger.Release();
        phase = next;
        phaseTime = 0f;
        planClock = 0f;
        panelTime = 0f;
    }

    // ---- what is on screen ----

    BotPhase DetectPhase()
    {
        var ui = UIManager.Instance;
        var manager = GameplayManager.Instance;
        adScreen ??= Engine.Services.Find<AdScreen>();
        if (adScreen != null && adScreen.IsShowingFullScreenAd) return BotPhase.Ad;
        if (OpenReviewPrompt() != null) return BotPhase.Popup;
        if (ui == null || manager == null || ui.IsDestroyed || manager.IsDestroyed) return BotPhase.Waiting;
        if (Shown(ui.internet) || Shown(ui.removeAdsPopup) || Shown(ui.collectionPopup) || Shown(ui.tutorialScreen) || Shown(ui.skinRewardScreen)
            || Shown(ui.boxPopup) || Shown(ui.supportPopup))
            return BotPhase.Popup;
        if (Shown(ui.rewardScreen)) return BotPhase.Chest;
        if (Shown(ui.skinScreen)) return BotPhase.Skins;
        if (Shown(ui.waitingBg)) return BotPhase.Waiting;
        if (Shown(ui.endGameScreen)) return BotPhase.EndScreen;
        if (GameplayManager.MainMenu) return Shown(ui.mainMenuScreen) ? BotPhase.Menu : BotPhase.Waiting;
        if (GameplayManager.EndGame) return BotPhase.Waiting;
        if (manager.mode == Mode.Canon) return BotPhase.Cannon;
        // Once the crowd is at the castle there is nothing to steer: the battle takes control.
        if (manager.castleArea is { inCastle: true }) return BotPhase.Waiting;
        if (Shown(ui.floatingJoystick)) return BotPhase.Battle;
        if (Shown(ui.readyBtn) || Shown(ui.buyBtn) || manager.endgame is { inCastle: true }) return BotPhase.Board;
        return BotPhase.Run;
    }

    static bool Shown(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;
    static bool Shown(Component? c) => c != null && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    // ---- menu: upgrades, then the first touch ----

    void PlayMenu()
    {
        var menu = UIManager.Instance?.mainMenuScreen;
        if (menu == null || finger.Busy || phaseTime < 0.5f) return;
        skinButton ??= menu.Transform.Find(ScreenNames.SkinButton)?.GameObject.GetComponent<UIButton>();
        if (SkinsChanged() && ScreenAim.TryButton(Engine, skinButton, out var skins))
        {
            finger.Tap(skins);
            return;
        }
        var item = CheapestUpgrade(menu);
        if (item?.btn != null && ScreenAim.TryButton(Engine, item.btn, out var at))
        {
            finger.Tap(at);
            UpgradesBought++;
            return;
        }
        // The first touch on the play area starts the level; keeping the finger down starts the run.
        var grip = ScreenAim.At(Engine, 0.5f, GripHeight);
        if (TouchArea() is { } area && ScreenAim.Reaches(Engine, grip, area.Transform)) finger.Hold(grip);
    }

    /// <summary>The upgrade whose card shows its gold face, lowest level first (attack, defence, income on a tie).</summary>
    static MainMenuScreen.UpgradeItem? CheapestUpgrade(MainMenuScreen menu)
    {
        var data = DataManager.InstanceOrNull;
        if (data == null) return null;
        var u = data.userData;
        MainMenuScreen.UpgradeItem? best = null;
        int bestLevel = int.MaxValue;
        Consider(menu.atkUpgrade, u.Attack, ref best, ref bestLevel);
        Consider(menu.defendUpgrade, u.Defend, ref best, ref bestLevel);
        Consider(menu.goldUpgrade, u.GoldIncrease, ref best, ref bestLevel);
        return best;
    }

    static void Consider(MainMenuScreen.UpgradeItem item, int level, ref MainMenuScreen.UpgradeItem? best, ref int bestLevel)
    {
        if (item.goldUpgrade == null || !item.goldUpgrade.ActiveInHierarchy || level >= bestLevel) return;
        best = item;
        bestLevel = level;
    }

    FixedTouchField? TouchArea()
    {
        var area = UIManager.Instance?.fixedTouchField ?? GameplayManager.Instance?._playerInput?.fixedTouchField;
        return area != null && !area.IsDestroyed && area.GameObject.ActiveInHierarchy ? area : null;
    }

    // ---- run: hold, and drag sideways to where the planner wants the crowd ----

    void PlayRun()
    {
        var manager = GameplayManager.Instance!;
        if (!finger.Holding)
        {
            Grip(Steering);
            return;
        }
        planClock -= Time.UnscaledDeltaTime;
        if (planClock <= 0f)
        {
            planClock = PlanSeconds;
            planner.Plan(Engine, manager);
        }
        float steer = SteerFor(planner.Shift, manager._playerInput);
        Steering = steer;
        float dx = FingerPixels(steer, manager._playerInput?.fixedTouchField?.PixelsPerUnit ?? 1f, Time.UnscaledDeltaTime);
        DragSideways(dx);
    }

    /// <summary>Moves the finger <paramref name="dx"/> pixels sideways; out of room at the screen's edge, it lifts, as a thumb does, to be put down again.</summary>
    void DragSideways(float dx)
    {
        var next = finger.Position + new Vector2(dx, 0f);
        float w = Engine.ScreenSize.X;
        if (next.X < w * EdgeMargin || next.X > w * (1f - EdgeMargin))
        {
            finger.Release();
            return;
        }
        finger.MoveTo(next);
    }

    static readonly float[] GripColumns = { 0.5f, 0.35f, 0.65f, 0.25f, 0.75f };
    static readonly float[] GripRows = { GripHeight, 0.45f, 0.25f, 0.55f };

    /// <summary>Presses on the touch area where the finger has the most room for the way it is steering, or the nearest free spot.</summary>
    void Grip(float steer)
    {
        var area = TouchArea();
        if (area == null) return;
        float preferred = steer > 0.05f ? 0.2f : steer < -0.05f ? 0.8f : 0.5f;
        var at = ScreenAim.At(Engine, preferred, GripHeight);
        if (ScreenAim.Reaches(Engine, at, area.Transform)) { finger.Hold(at); return; }
        // Something of the screen covers that spot (a hint, a button): any other spot of the touch area does.
        foreach (var fy in GripRows)
            foreach (var fx in GripColumns)
            {
                at = ScreenAim.At(Engine, fx, fy);
                if (ScreenAim.Reaches(Engine, at, area.Transform)) { finger.Hold(at); return; }
            }
    }

    /// <summary>Steering for a wanted shift: nothing inside a small band, then firmer the farther the crowd has to go.</summary>
    public static float SteerFor(float shift, PlayerInput? input)
    {
        float a = MathF.Abs(shift);
        if (a < 0.2f) return 0f;
        float steer = MathF.Sign(shift) * MathF.Min(0.3f + 0.5f * a, 0.85f);
        // A steering area holding one side back lets go as soon as the crowd leans the other way.
        if (input != null && ((input.moveType == MoveType.StopLeft && steer < 0f) || (input.moveType == MoveType.StopRight && steer > 0f)))
            steer = -0.3f * MathF.Sign(steer);
        return steer;
    }

    /// <summary>
    /// Sideways finger movement in pixels for a frame of <paramref name="frameSeconds"/> that makes the touch input
    /// lean by <paramref name="steer"/>, on a touch area of <paramref name="pixelsPerUnit"/> pixels per reference unit.
    /// </summary>
    public static float FingerPixels(float steer, float pixelsPerUnit, float frameSeconds)
    {
        // The input leans along (2 × 0.1 × units per 60th of a second, 1) normalised; solve that for the units.
        float s = Math.Clamp(steer, -0.95f, 0.95f);
        float units = 5f * s / MathF.Sqrt(1f - s * s);
        return units * pixelsPerUnit * frameSeconds / FixedTouchField.ReferenceFrameSeconds;
    }

    // ---- board: buy, merge, ready ----

    void PlayBoard()
    {
        var ui = UIManager.Instance!;
        var manager = GameplayManager.Instance!;
        // The crowd walks to its cells and the camera swings over the board first.
        if (finger.Busy || phaseTime < BoardSettleSeconds) return;
        var board = manager.endgame?.mergeController;
        if (board != null && (board.board == null || !board.board.ActiveInHierarchy)) return;
        if (board != null && AnyArriving(board)) return;
        if (TryCallJet(board)) return;
        if (TryBuy(ui, manager, board)) return;
        if (TryMerge(manager, board)) return;
        if (ScreenAim.TryButton(Engine, ui.readyBtn?.GetComponent<UIButton>(), out var ready)) finger.Tap(ready);
    }

    static bool AnyArriving(MergeController board)
    {
        foreach (var row in board.rows)
            foreach (var cell in row.grids)
                if (cell != null && cell.IsArriving) return true;
        return false;
    }

    /// <summary>Taps the support jet beside the board: while its call is free, and once a level for the support offer.</summary>
    bool TryCallJet(MergeController? board)
    {
        var jet = board?.jetController;
        if (jet == null || jet.IsDestroyed || !jet.GameObject.ActiveInHierarchy || jet.actived || jet.col == null || !jet.col.Enabled) return false;
        bool paid = jet.adsIcon != null && jet.adsIcon.ActiveInHierarchy;
        if (paid && paidJetAsked) return false;
        if (!ScreenAim.TryWorld(Engine, jet.col.Bounds.Center, out var at) || !jet.IsOnJet(at)) return false;
        // The tap must not land on a button either: the jet ignores presses the screens take.
        if (Engine.Ui.Raycast(at) is { } hit && hit.GetComponent<FixedTouchField>() == null && hit.GetComponent<FloatingJoystick>() == null) return false;
        finger.Tap(at);
        JetCalls++;
        if (paid) paidJetAsked = true;
        return true;
    }

    bool TryBuy(UIManager ui, GameplayManager manager, MergeController? board)
    {
        var buy = ui.buyBtn;
        var data = DataManager.InstanceOrNull;
        if (buy == null || data == null || !buy.IsInteractable() || !ui.BuyShowsGold) return false;
        if (data.userData.Gold < ui.Cost || manager.playersList.Count >= UIManager.MaxUnitsForBuy) return false;
        // A bought unit needs a free cell; with none it would be paid for and never appear.
        if (board != null && FreeCell(board) == null) return false;
        if (!ScreenAim.TryButton(Engine, buy, out var at)) return false;
        finger.Tap(at);
        UnitsBought++;
        return true;
    }

    static MergeGrid? FreeCell(MergeController board)
    {
        foreach (var row in board.rows)
            foreach (var cell in row.grids)
                if (cell != null && cell.IsFree) return cell;
        return null;
    }

    /// <summary>Drags a unit onto another of the same level, lowest levels first; gives up on a board where drags change nothing.</summary>
    bool TryMerge(GameplayManager manager, MergeController? board)
    {
        int units = manager.playersList.Count;
        // Enough merged: more units hold the defenders better, and a small box goes through the doors (the first level's
        // ready button waits for one merge).
        var ready = UIManager.Instance?.readyBtn;
        if (units <= MergeDownTo && ready != null && ready.ActiveInHierarchy) return false;
        if (unitsBeforeDrag >= 0)
        {
            fruitlessDrags = units < unitsBeforeDrag ? 0 : fruitlessDrags + 1;
            unitsBeforeDrag = -1;
        }
        if (fruitlessDrags >= MaxFruitlessDrags) return false;
        if (!FindPair(manager, board, out var from, out var to)) return false;
        if (!ScreenAim.TryWorld(Engine, from, out var start) || !ScreenAim.TryWorld(Engine, to, out var end)) return false;
        finger.Drag(start, end, DragFrames, DropSettleFrames);
        unitsBeforeDrag = units;
        MergeDrags++;
        return true;
    }

    /// <summary>Two settled units of the same level: on the board's cells when there is a board, else anywhere.</summary>
    bool FindPair(GameplayManager manager, MergeController? board, out Vector3 from, out Vector3 to)
    {
        from = to = default;
        int bestLevel = int.MaxValue;
        if (board != null)
        {
            cells.Clear();
            foreach (var row in board.rows)
                foreach (var cell in row.grids)
                    if (cell != null && cell.hasCharacter && !cell.IsArriving && cell.playerController != null) cells.Add(cell);
            for (int i = 0; i < cells.Count; i++)
                for (int j = i + 1; j < cells.Count; j++)
                {
                    int level = cells[i].playerController!.id;
                    if (level != cells[j].playerController!.id || level >= bestLevel) continue;
                    bestLevel = level;
                    from = cells[i].Transform.Position;
                    to = cells[j].Transform.Position;
                }
            return bestLevel != int.MaxValue;
        }
        boardUnits.Clear();
        for (int i = 0; i < manager.playersList.Count; i++)
        {
            var p = manager.playersList[i];
            if (!p.IsDestroyed && p.GameObject.ActiveInHierarchy) boardUnits.Add(p);
        }
        for (int i = 0; i < boardUnits.Count; i++)
            for (int j = i + 1; j < boardUnits.Count; j++)
            {
                int level = boardUnits[i].id;
                if (level != boardUnits[j].id || level >= bestLevel) continue;
                bestLevel = level;
                from = boardUnits[i].Transform.Position;
                to = boardUnits[j].Transform.Position;
            }
        return bestLevel != int.MaxValue;
    }

    // ---- battle: the joystick towards the next fight ----

    void PlayBattle()
    {
        var ui = UIManager.Instance!;
        var manager = GameplayManager.Instance!;
        var stick = ui.floatingJoystick!;
        if (TryTapGift(manager)) return;
        if (!finger.Holding)
        {
            if (finger.Busy || !StickOrigin(manager, stick, out var origin)) return;
            finger.Hold(origin);
            stickOrigin = origin;
            return;
        }
        if (!ArmyCentre(manager, out var centre)) return;
        var target = unstick.Lead(centre, BattleTarget(manager, centre), Time.Time);
        var dir = ScreenDirection(centre, target);
        var r = stick.Rect;
        float pixelsPerUnit = r.Rect.Width > 0f ? r.ScreenRect.Width / r.Rect.Width : 1f;
        // Nearly the stick's full travel: the army walks at full speed.
        finger.MoveTo(stickOrigin + dir * (0.95f * stick.Radius * pixelsPerUnit));
    }

    /// <summary>Where the thumb goes down for the stick: low in the middle, or beside it when a gift box or the jet would take that press.</summary>
    bool StickOrigin(GameplayManager manager, FloatingJoystick stick, out Vector2 origin)
    {
        for (int i = 0; i < StickColumns.Length; i++)
        {
            origin = ScreenAim.At(Engine, StickColumns[i], StickHeight);
            if (ScreenAim.Reaches(Engine, origin, stick.Transform) && !TakesPress(manager, origin)) return true;
        }
        origin = default;
        return false;
    }

    static bool TakesPress(GameplayManager manager, Vector2 at)
    {
        var endgame = manager.endgame;
        if (endgame == null || endgame.IsDestroyed) return false;
        for (int i = 0; i < endgame.platforms.Length; i++)
        {
            var box = endgame.platforms[i]?.gift;
            if (box != null && !box.IsDestroyed && box.GameObject.ActiveInHierarchy && box.CanTap && box.IsOnBox(at)) return true;
        }
        var jet = endgame.mergeController?.jetController;
        return jet != null && !jet.IsDestroyed && jet.GameObject.ActiveInHierarchy && !jet.actived && jet.col is { Enabled: true } && jet.IsOnJet(at);
    }

    /// <summary>
    /// A gift box a won platform dropped, still counting down and on the screen: the stick is let go for a frame and the
    /// box tapped, as a thumb does.
    /// </summary>
    bool TryTapGift(GameplayManager manager)
    {
        var endgame = manager.endgame;
        if (endgame == null || endgame.IsDestroyed) return false;
        for (int i = 0; i < endgame.platforms.Length; i++)
        {
            var box = endgame.platforms[i]?.gift;
            if (box == null || box == declined || box.IsDestroyed || !box.GameObject.ActiveInHierarchy || box.col == null) continue;
            // A box still landing: the army waits for it, or the camera would follow the army away before it can be tapped.
            if (!box.col.Enabled && !box.closed && !box.IsOpened)
            {
                if (finger.Holding) finger.Release();
                return true;
            }
            if (!box.CanTap) continue;
            if (!ScreenAim.TryWorld(Engine, box.col.Bounds.Center, out var at)) continue;
            // A button there would take the press; the box ignores presses the screens take.
            if (Engine.Ui.Raycast(at) is { } hit && hit.GetComponentInParent<FloatingJoystick>() == null && hit.GetComponentInParent<FixedTouchField>() == null) continue;
            if (finger.Holding)
            {
                finger.Release();
                return true;
            }
            if (finger.Busy) return true;
            finger.Tap(at);
            GiftTaps++;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The middle of the army's main body: units further than <see cref="GroupGap"/> from the others along the way form
    /// another group (some may be held up behind a rail), and the stick leads the biggest group, the front one on a tie.
    /// </summary>
    bool ArmyCentre(GameplayManager manager, out Vector3 centre)
    {
        centre = Vector3.Zero;
        armyZ.Clear();
        for (int i = 0; i < manager.playersList.Count; i++)
        {
            var p = manager.playersList[i];
            if (!p.IsDestroyed && p.GameObject.ActiveInHierarchy) armyZ.Add(p.Transform.Position);
        }
        if (armyZ.Count == 0) return false;
        armyZ.Sort(static (a, b) => a.Z.CompareTo(b.Z));
        int bestStart = 0, bestCount = 0, start = 0;
        for (int i = 1; i <= armyZ.Count; i++)
        {
            if (i < armyZ.Count && armyZ[i].Z - armyZ[i - 1].Z <= GroupGap) continue;
            if (i - start >= bestCount) { bestCount = i - start; bestStart = start; }
            start = i;
        }
        // The route squeezes by the whole army (a group ahead presses together with the rest against the same rails).
        body.Clear();
        body.AddRange(armyZ);
        for (int i = bestStart; i < bestStart + bestCount; i++) centre += armyZ[i];
        centre /= bestCount;
        return true;
    }

    /// <summary>The next point of the way along the platforms; without platforms, the nearest enemy, else straight on.</summary>
    Vector3 BattleTarget(GameplayManager manager, Vector3 centre)
    {
        if (route.NextWaypoint(manager, centre, body, Time.Time, out var waypoint)) return waypoint;
        Vector3 best = centre + new Vector3(0f, 0f, 12f);
        float bestSq = float.MaxValue;
        for (int i = 0; i < manager.enemiesList.Count; i++)
        {
            var e = manager.enemiesList[i];
            if (e.IsDestroyed || !e.GameObject.ActiveInHierarchy) continue;
            float sq = Vector3.DistanceSquared(centre, e.Transform.Position);
            if (sq < bestSq) { bestSq = sq; best = e.Transform.Position; }
        }
        return best;
    }

    /// <summary>Screen direction from one world point to another; the track's own axes when either is off the screen.</summary>
    Vector2 ScreenDirection(Vector3 from, Vector3 to)
    {
        Vector2 d;
        var camera = Engine.Cameras.Main;
        if (camera != null && camera.WorldToScreenPoint(from).Z > camera.NearClip && camera.WorldToScreenPoint(to).Z > camera.NearClip)
        {
            var a = camera.WorldToScreenPoint(from);
            var b = camera.WorldToScreenPoint(to);
            d = new Vector2(b.X - a.X, b.Y - a.Y);
        }
        else d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = d.Length();
        return len < 1e-4f ? Vector2.Zero : d / len;
    }

    // ---- cannon: drags that turn the muzzle towards the lane of the enemy nearest the end line ----

    /// <summary>Degrees of heading one frame of drag turns the cannon by, per squared touch unit (the aim's 3, times its 10 × frame step).</summary>
    const float CannonTurnPerFrame = 0.5f;
    /// <summary>Frames the bot gives itself to take up an aiming error, and the most pixels it drags in one frame.</summary>
    const float CannonAimFrames = 6f, CannonMaxPixels = 24f;

    void PlayCannon()
    {
        var manager = GameplayManager.Instance!;
        var cannon = manager.canonController;
        if (cannon == null || cannon.IsDestroyed) return;
        if (!finger.Holding)
        {
            if (finger.Busy) return;
            var area = TouchArea();
            var grip = ScreenAim.At(Engine, 0.5f, 0.5f);
            if (area != null && ScreenAim.Reaches(Engine, grip, area.Transform)) finger.Hold(grip);
            return;
        }
        float dx = CannonDrag(CannonAimError(manager, cannon));
        if (dx == 0f) return;
        DragSideways(dx);
    }

    /// <summary>
    /// Degrees the muzzle has to turn (positive: towards the screen's right) to point at the lane of the enemy nearest
    /// the end line; 0 with no enemy on the field.
    /// </summary>
    public static float CannonAimError(GameplayManager manager, troopway.controller.CanonController cannon)
    {
        Controller? best = null;
        for (int i = 0; i < manager.enemiesList.Count; i++)
        {
            var e = manager.enemiesList[i];
            if (e.IsDestroyed || !e.GameObject.ActiveInHierarchy) continue;
            if (best == null || e.Transform.Position.Z > best.Transform.Position.Z) best = e;
        }
        if (best == null) return 0f;
        var muzzle = cannon._firePoint ?? cannon.Transform;
        var forward = muzzle.Forward;
        var to = best.Transform.Position - muzzle.Position;
        float current = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        float wanted = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        return MathUtil.DeltaAngle(current, wanted);
    }

    /// <summary>Pixels to drag this frame to take up <paramref name="error"/> degrees in a few frames (a drag to the right turns right).</summary>
    public static float CannonDrag(float error)
    {
        if (MathF.Abs(error) < 0.5f) return 0f;
        float perFrame = MathF.Abs(error) / CannonAimFrames;
        float touch = MathF.Sqrt(perFrame / CannonTurnPerFrame);
        return MathF.CopySign(MathF.Min(touch / 0.1f, CannonMaxPixels), error);
    }

    // ---- end of level ----

    void PlayEndScreen()
    {
        var screen = UIManager.Instance?.endGameScreen;
        if (screen == null || screen.HasLeft || finger.Busy) return;
        if (!Shown(screen.rewardPopup)) { panelTime = 0f; return; }
        panelTime += Time.UnscaledDeltaTime;
        if (panelTime < PanelSettleSeconds) return;
        // The video multiplier first, once; when no video comes (a toast says so) the plain reward.
        if (WatchVideos && !videoTried)
        {
            videoButton ??= screen.Transform.Find(ScreenNames.VideoButton)?.GameObject;
            if (ScreenAim.TryButton(Engine, videoButton?.GetComponent<UIButton>(), out var video))
            {
                videoTried = true;
                VideosAsked++;
                panelTime = 0f;
                finger.Tap(video);
                return;
            }
        }
        continueButton ??= screen.Transform.Find(ScreenNames.ContinueButton)?.GameObject;
        if (ScreenAim.TryButton(Engine, continueButton?.GetComponent<UIButton>(), out var at)) finger.Tap(at);
    }

    // ---- full-screen ads ----

    /// <summary>A rewarded video plays to its end (closing early pays nothing); any other ad is closed as soon as it lets the player.</summary>
    void PlayAd()
    {
        var overlay = adScreen?.Overlay;
        if (overlay == null || finger.Busy || overlay.Format == AdFormat.Rewarded || !overlay.CloseAllowed) return;
        if (!ScreenAim.TryButton(Engine, overlay.CloseButton, out var close)) return;
        finger.Tap(close);
        AdsClosed++;
    }

    // ---- key chest: a box per key, then leave ----

    void PlayChest()
    {
        var chest = UIManager.Instance?.rewardScreen;
        if (chest == null || chest.HasLeft || finger.Busy || phaseTime < ChestSettleSeconds) return;
        if (chest.CanOpen())
        {
            foreach (var box in chest.items)
            {
                if (box.Opened || !ScreenAim.TryButton(Engine, box.GetComponent<UIButton>(), out var at)) continue;
                finger.Tap(at);
                BoxesOpened++;
                return;
            }
        }
        // No key or no box left: out to the next level (a video for more keys wants an ad the bot does not wait for).
        if (ScreenAim.TryButton(Engine, chest.nothanks?.GetComponent<UIButton>(), out var leave)) finger.Tap(leave);
    }

    // ---- skins: select the best skin won, then back ----

    /// <summary>The skins owned and offered changed since the bot last looked at them.</summary>
    bool SkinsChanged()
    {
        var data = DataManager.InstanceOrNull;
        if (data == null || data.userData.CurrentLevel == 0) return false;
        return SkinsSeen(data.userData) != seenSkins;
    }

    static long SkinsSeen(DataManager.UserData u) => ((long)u.UnlockedSkinIds.Count << 32) | ((long)u.CanUnlockSkinIds.Count << 16) | (uint)(u.CurrentSkinId & 0xFFFF);

    void PlaySkins()
    {
        var screen = UIManager.Instance?.skinScreen;
        var data = DataManager.InstanceOrNull;
        if (screen == null || data == null || finger.Busy || phaseTime < SkinsSettleSeconds) return;
        var pick = BestSkin(screen, data);
        if (pick != null && pick.this_id != skinAsked && ScreenAim.TryButton(Engine, pick.btn, out var at))
        {
            // One press per skin: an offered one wants a video that may not come.
            skinAsked = pick.this_id;
            finger.Tap(at);
            if (pick.IsOwned) SkinsSelected++;
            else SkinVideosAsked++;
            return;
        }
        seenSkins = SkinsSeen(data.userData);
        skinAsked = -1;
        skinsBack ??= screen.Transform.Find(ScreenNames.BackButton)?.GameObject.GetComponent<UIButton>();
        if (ScreenAim.TryButton(Engine, skinsBack, out var back)) finger.Tap(back);
    }

    /// <summary>The highest skin above the one worn that is owned, or else offered; none when the worn one is the best.</summary>
    static SkinItem? BestSkin(SkinScreen screen, DataManager data)
    {
        SkinItem? best = null;
        int current = data.userData.CurrentSkinId;
        foreach (var item in screen.skinItems)
        {
            if (item.this_id <= current || !(item.IsOwned || item.IsOffered)) continue;
            if (best == null || (item.IsOwned && !best.IsOwned) || (item.IsOwned == best.IsOwned && item.this_id > best.this_id)) best = item;
        }
        return best;
    }

    // ---- popups ----

    /// <summary>
    /// A free offer is taken at once; a video offer is asked once, and closed when no video came (the ad service had
    /// none) after <see cref="VideoWaitSeconds"/>. While a video plays the bot waits.
    /// </summary>
    void PlayOffer(Orvane.UI.BasePopup popup, bool video)
    {
        if (popup.IsClosing || AdOnScreen()) return;
        if (!video || !offerAsked)
        {
            var get = popup.Transform.Find(ScreenNames.GetButton)?.GameObject.GetComponent<UIButton>();
            if (!ScreenAim.TryButton(Engine, get, out var at)) return;
            finger.Tap(at);
            OffersTaken++;
            offerAsked = video;
            offerAskedAt = Time.UnscaledTime;
            return;
        }
        if (Time.UnscaledTime - offerAskedAt < VideoWaitSeconds) return;
        var close = popup.Transform.Find(ScreenNames.OfferCloseButton)?.GameObject.GetComponent<UIButton>();
        if (ScreenAim.TryButton(Engine, close, out var shut))
        {
            finger.Tap(shut);
            offerAsked = false;
            OffersDeclined++;
            if (popup is GiftBoxPopup gifts) declined = gifts.giftBox;
        }
    }

    static bool OfferShown()
    {
        var ui = UIManager.Instance;
        return ui != null && !ui.IsDestroyed && (Shown(ui.boxPopup) || Shown(ui.supportPopup));
    }

    bool AdOnScreen() => (adScreen ??= Engine.Services.Find<AdScreen>()) is { IsShowingFullScreenAd: true };

    /// <summary>The store's rating card, while it is up and not on its way out.</summary>
    ReviewPrompt? OpenReviewPrompt()
    {
        var prompt = Engine.FindObjectOfType<ReviewPrompt>();
        return prompt != null && !prompt.IsClosing ? prompt : null;
    }

    void PlayPopup()
    {
        if (finger.Busy || phaseTime < 0.6f) return;
        // The rating card covers everything; "Not now" is what a player in a hurry presses.
        if (OpenReviewPrompt() is { } review)
        {
            if (ScreenAim.TryButton(Engine, review.NotNowButton, out var notNow)) finger.Tap(notNow);
            return;
        }
        var ui = UIManager.Instance;
        if (ui == null) return;
        if (Shown(ui.boxPopup))
        {
            PlayOffer(ui.boxPopup!, ui.boxPopup!.IsVideoOffer);
            return;
        }
        if (Shown(ui.supportPopup))
        {
            PlayOffer(ui.supportPopup!, video: true);
            return;
        }
        if (Shown(ui.internet))
        {
            retryButton ??= ui.internet!.Transform.Find(ScreenNames.RetryButton)?.GameObject;
            if (ScreenAim.TryButton(Engine, retryButton?.GetComponent<UIButton>(), out var at)) finger.Tap(at);
            return;
        }
        // The upgrade tutorial ends when its lifted button is pressed, as a player is shown to.
        if (Shown(ui.tutorialScreen))
        {
            if (ScreenAim.TryButton(Engine, ui.tutorialScreen!.buttonTarget?.GameObject.GetComponent<Button>(), out var lifted)) finger.Tap(lifted);
            return;
        }
        // The remove-ads offer, the collection popup and the hero progress: press their close button.
        var open = Shown(ui.removeAdsPopup) ? ui.removeAdsPopup!.GameObject : Shown(ui.collectionPopup) ? ui.collectionPopup!.GameObject : Shown(ui.skinRewardScreen) ? ui.skinRewardScreen!.GameObject : null;
        if (open == null) return;
        foreach (var name in ScreenNames.CloseButtons)
        {
            var button = open.Transform.Find(name)?.GameObject.GetComponent<Button>();
            if (ScreenAim.TryButton(Engine, button, out var at)) { finger.Tap(at); return; }
        }
    }
}
