using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Bot;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Platform.UI;

namespace Troopway.Tests.Levels;

/// <summary>
/// The first four levels played through the real game with one finger: tap to start, steer to the recruits, merge and
/// buy on the board, press ready, then push the joystick towards the platform to take, level after level.
/// </summary>
public sealed class EndgameLevelsTests(ITestOutputHelper output)
{
    const float Frame = GameHost.Frame;
    /// <summary>Where the finger puts the floating joystick down, and how far it pushes.</summary>
    static readonly Vector2 StickAnchor = new(270f, 300f);
    const float StickReach = 70f;

    /// <summary>What one level did to the endgame's standing.</summary>
    sealed record LevelResult(int Level, int Arrived, int Endgame, int EndgameAfter, int PlatformBefore, int PlatformAfter, int StoredBefore, int StoredAfter, bool Won,
        long BossArmorBefore = 0, long BossArmorAfter = 0)
    {
        /// <summary>The boss kept the wounds of this level (0 stands for a boss not yet fought).</summary>
        public bool BossWorn => BossArmorAfter != 0 && (BossArmorBefore == 0 || BossArmorAfter < BossArmorBefore);
    }

    [Fact]
    public void FourLevelsPlayedByFingerAndJoystickConquerPlatformsAndTheStoredDefendersShrink()
    {
        using var w = GameHost.AtLevel(0);
        // A player who has seen the upgrade tutorial (its own tests press it).
        w.Profile(p => p.tut = false);
        var results = new List<LevelResult>();
        // A run lost on the track replays the level, as it does for a player.
        for (int attempt = 0; attempt < 8 && DataManager.Instance.userData.CurrentLevel < 4; attempt++)
        {
            var result = PlayLevel(w, DataManager.Instance.userData.CurrentLevel);
            results.Add(result);
            output.WriteLine($"{result}, boss armour left {DataManager.Instance.userData.CurrentBossArmor}");
            ContinueToNextLevel(w);
        }

        Assert.Equal(4, DataManager.Instance.userData.CurrentLevel);
        var wins = results.Where(r => r.Won).ToList();
        // Each of the four ended won: by its last platform, or with the army spent on the platforms.
        Assert.Equal(4, wins.Count);
        Assert.All(wins, r => Assert.True(r.Arrived > 0));
        // Every level felled defenders or wore the boss down, and the next level met exactly what was left, on the same platform.
        Assert.All(wins, r => Assert.True(r.StoredAfter < r.StoredBefore || r.BossWorn, $"level {r.Level} felled no defender and left the boss unhurt: {r}"));
        for (int i = 1; i < wins.Count; i++)
        {
            if (wins[i].Endgame != wins[i - 1].EndgameAfter) continue;
            Assert.Equal(wins[i - 1].PlatformAfter, wins[i].PlatformBefore);
            Assert.Equal(wins[i - 1].StoredAfter, wins[i].StoredBefore);
        }
        // The conquest moved on across the levels, more than one level taking platforms.
        Assert.True(wins[0].PlatformAfter > wins[0].PlatformBefore, wins[0].ToString());
        Assert.True(wins.Count(r => r.PlatformAfter > r.PlatformBefore || r.EndgameAfter != r.Endgame) >= 2);
    }

    LevelResult PlayLevel(GameHost w, int level)
    {
        var engine = w.Engine;
        var ui = UIManager.Instance!;
        ui.reachability = new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        var manager = w.Manager;
        var endgame = manager.endgame!;
        var profile = DataManager.Instance.userData;
        int endgameId = profile.CurrentEndgameID;
        int platformBefore = profile.CurrentPlatformID;
        int storedBefore = Stored(endgame);
        long bossBefore = profile.CurrentBossArmor;

        // The run: tap, then hold and drag sideways where the autoplay's planner would take the crowd.
        for (int i = 0; i < 30 && DismissReview(w); i++) w.StepUntil(() => false, 0.5f);
        w.PressToStart();
        Assert.True(GameplayManager.Run, $"level {level}: the tap did not start the run");
        // Lift and hold again on the touch area, which only now listens.
        w.Finger.Release();
        w.Step();
        w.Finger.Press(Grip(w, ui, 0f));
        var planner = new RunPlanner();
        float end = engine.Time.Time + 90f, planAt = 0f;
        while (!endgame.inCastle && !GameplayManager.EndGame && engine.Time.Time < end)
        {
            if (engine.Time.Time >= planAt)
            {
                planAt = engine.Time.Time + AutoplayBot.PlanSeconds;
                planner.Plan(engine, manager);
            }
            if (DismissReview(w)) continue;
            float dx = AutoplayBot.FingerPixels(AutoplayBot.SteerFor(planner.Shift, manager._playerInput), manager._playerInput!.fixedTouchField!.PixelsPerUnit, Frame);
            var next = w.Finger.Position + new Vector2(dx, 0f);
            if (next.X < 54f || next.X > 486f || !w.Finger.Down || ui.fixedTouchField?.Pressed == false)
            {
                // Out of room: lift and put the finger down again on the touch area, on the side that leaves room.
                w.Finger.Release();
                w.Step();
                w.Finger.Press(Grip(w, ui, dx));
            }
            else w.Finger.MoveTo(next);
            w.Step();
        }
        if (!endgame.inCastle)
        {
            output.WriteLine($"level {level}: the run was lost with {manager.playersList.Count} units left");
            w.Finger.Release();
            return new LevelResult(level, 0, endgameId, endgameId, platformBefore, platformBefore, storedBefore, storedBefore, false);
        }
        w.Finger.Release();
        int arrived = manager.playersList.Count;

        // The board: settle, merge where the first level asks for it, buy what the gold allows, press ready.
        var script = new PointerScript(engine, w.Finger, Frame);
        w.StepUntil(() => ui.readyBtn!.ActiveSelf || endgame.mergeController!.tut!.ActiveSelf, 4f);
        w.StepUntil(() => false, 0.6f);
        if (!ui.readyBtn!.ActiveSelf) MergeOnce(w, script);
        Assert.True(w.StepUntil(() => ui.readyBtn.ActiveSelf, 3f), $"level {level}: no ready button");
        // A first merge to a new hero kind announces it; the popup is closed as a player does.
        if (ui.collectionPopup!.GameObject.ActiveSelf)
        {
            w.StepUntil(() => false, 0.5f);
            script.Tap(ui.collectionPopup.Transform.Find(Troopway.Bot.ScreenNames.CollectionPopupClose)!.GameObject.GetComponent<UiRect>()!.ScreenRect.Center);
            Assert.False(ui.collectionPopup.GameObject.ActiveSelf);
        }
        BuyWhileAffordable(w, script, ui);
        script.Tap(ui.readyBtn.GetComponent<UiRect>()!.ScreenRect.Center);
        Assert.True(w.StepUntil(() => ui.floatingJoystick!.GameObject.ActiveSelf && !GameplayManager.Run, 3f), $"level {level}: the army was not released");

        // The platforms: push the stick towards the one to take; battles fight themselves.
        end = engine.Time.Time + 150f;
        var route = new Route();
        while (!GameplayManager.EndGame && engine.Time.Time < end) SteerStep(w, route);
        w.Finger.Release();
        var outcome = ui.LastOutcome;
        var after = DataManager.Instance.userData;
        return new LevelResult(level, arrived, endgameId, after.CurrentEndgameID, platformBefore, after.CurrentPlatformID,
            storedBefore, Stored(endgame), outcome?.isWin == true, bossBefore, after.CurrentBossArmor);
    }

    /// <summary>A point of the touch area for the finger to go down on, nearer the side away from where it will drag.</summary>
    static Vector2 Grip(GameHost w, UIManager ui, float dx)
    {
        var area = ui.fixedTouchField?.Transform;
        float[] columns = dx > 0f ? new[] { 0.25f, 0.35f, 0.5f } : dx < 0f ? new[] { 0.75f, 0.65f, 0.5f } : new[] { 0.5f, 0.4f, 0.6f };
        foreach (float fy in new[] { 0.34f, 0.25f, 0.45f })
            foreach (float fx in columns)
            {
                var at = new Vector2(w.Engine.ScreenSize.X * fx, w.Engine.ScreenSize.Y * fy);
                for (var t = w.Engine.Ui.Raycast(at)?.Transform; t != null; t = t.Parent)
                    if (t == area) return at;
            }
        return new Vector2(270f, 330f);
    }

    /// <summary>The rating card that may come up on the way answers "not now"; true when the finger went to it.</summary>
    static bool DismissReview(GameHost w)
    {
        var prompt = w.Engine.FindObjectOfType<ReviewPrompt>();
        if (prompt == null || prompt.IsDestroyed || !prompt.GameObject.ActiveInHierarchy) return false;
        w.Finger.Release();
        w.Step();
        var button = prompt.NotNowButton?.GetComponent<UiRect>();
        // A card on its way out still covers the screen: wait for it.
        if (!prompt.IsClosing && button != null) new PointerScript(w.Engine, w.Finger, Frame).Tap(button.ScreenRect.Center);
        return true;
    }

    /// <summary>Defenders left on the map as the store keeps them; a platform with nothing stored holds its own list.</summary>
    static int Stored(EndgameController endgame)
    {
        var store = endgame.Engine.Store;
        int n = 0;
        foreach (var p in endgame.platforms)
        {
            n += Sum(Read(store, EndgamePlatform.EnemyKey(endgame.endgameID, p.platformID)) ?? p.enemieConfigs);
            n += Sum(Read(store, EndgamePlatform.BossKey(endgame.endgameID, p.platformID)) ?? p.bossConfigs);
        }
        return n;
    }

    static List<EndgamePlatform.EnemyConfig>? Read(Troopway.Platform.Storage.KeyValueStore store, string key)
    {
        if (!store.HasKey(key)) return null;
        var list = EndgamePlatform.FromJson(store.GetString(key));
        Assert.NotNull(list);
        return list;
    }

    static int Sum(List<EndgamePlatform.EnemyConfig> list) => list.Sum(c => Math.Max(c.count, 0));

    static void MergeOnce(GameHost w, PointerScript script)
    {
        var board = w.Manager.endgame!.mergeController!;
        var cam = w.Engine.Cameras.Main!;
        var cells = board.rows.SelectMany(r => r.grids).Where(g => g.hasCharacter && g.playerController != null).ToList();
        foreach (var a in cells)
            foreach (var b in cells)
            {
                if (a == b || a.playerController!.id != b.playerController!.id) continue;
                var from = cam.WorldToScreenPoint(b.Transform.Position);
                var to = cam.WorldToScreenPoint(a.Transform.Position);
                script.Drag(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), 0.5f);
                w.StepUntil(() => false, 0.3f);
                return;
            }
    }

    static void BuyWhileAffordable(GameHost w, PointerScript script, UIManager ui)
    {
        var buy = ui.buyBtn;
        for (int i = 0; i < 6 && buy != null && buy.GameObject.ActiveInHierarchy; i++)
        {
            if (DataManager.Instance.userData.Gold < ui.Cost) return;
            int before = w.Manager.playersList.Count;
            script.Tap(buy.GetComponent<UiRect>()!.ScreenRect.Center);
            w.StepUntil(() => false, 0.4f);
            if (w.Manager.playersList.Count == before) return;
        }
    }

    /// <summary>
    /// The way a player steers the army: along the chain and through each opened door to the island to take, then at
    /// its nearest defender, walking it sideways off a wall it is held by.
    /// </summary>
    sealed class Route
    {
        readonly ArmyRoute way = new();
        readonly ArmyUnstick unstick = new();
        readonly List<Vector3> body = new();

        /// <summary>Where to push towards, and from which point.</summary>
        public (Vector3 From, Vector3 To) Leg(GameplayManager manager, List<Controller> army, Vector3 centre, float now)
        {
            body.Clear();
            foreach (var u in army) body.Add(u.Transform.Position);
            if (!way.NextWaypoint(manager, centre, body, now, out var to)) to = centre + new Vector3(0f, 0f, 12f);
            return (centre, unstick.Lead(centre, to, now));
        }
    }

    /// <summary>One frame of the stick pushed from the army towards where the route leads, as seen on the screen.</summary>
    static void SteerStep(GameHost w, Route route)
    {
        var manager = w.Manager;
        if (!ArmyCentre(manager, out var centre))
        {
            w.Finger.Release();
            w.Step();
            return;
        }
        var army = manager.playersList.Where(p => p.GameObject.ActiveInHierarchy).ToList();
        var (from, to) = route.Leg(manager, army, centre, w.Engine.Time.Time);
        var cam = w.Engine.Cameras.Main!;
        var a = cam.WorldToScreenPoint(from);
        var b = cam.WorldToScreenPoint(to);
        var dir = new Vector2(b.X - a.X, b.Y - a.Y);
        if (dir.LengthSquared() < 1e-4f) dir = Vector2.UnitY;
        dir = Vector2.Normalize(dir);
        if (!w.Finger.Down)
        {
            w.Finger.Press(StickAnchor);
            w.Step();
        }
        w.Finger.MoveTo(StickAnchor + dir * StickReach);
        w.Step();
    }

    static bool ArmyCentre(GameplayManager manager, out Vector3 centre)
    {
        centre = Vector3.Zero;
        int n = 0;
        foreach (var p in manager.playersList)
        {
            if (!p.GameObject.ActiveInHierarchy) continue;
            centre += p.Transform.Position;
            n++;
        }
        if (n == 0) return false;
        centre /= n;
        return true;
    }

    /// <summary>Three keys open the chest after the end screen: a box per key, then on to the next level; false when it does not show.</summary>
    static bool PlayChest(GameHost w, PointerScript script)
    {
        var chest = UIManager.Instance?.rewardScreen;
        if (chest == null || !chest.GameObject.ActiveInHierarchy || chest.HasLeft) return false;
        Component? press = null;
        if (chest.CanOpen())
            foreach (var box in chest.items)
                if (!box.Opened) { press = box; break; }
        press ??= chest.nothanks?.GetComponent<troopway.util.UIButton>();
        if (ScreenAim.TryButton(w.Engine, press, out var at)) script.Tap(at);
        return true;
    }

    /// <summary>Through the end-of-level screen (and whatever follows it) into the next level's menu.</summary>
    static void ContinueToNextLevel(GameHost w)
    {
        var old = GameplayManager.Instance;
        var script = new PointerScript(w.Engine, w.Finger, Frame);
        float end = w.Engine.Time.Time + 40f;
        while (w.Engine.Time.Time < end)
        {
            var now = GameplayManager.Instance;
            if (now != null && now != old && GameplayManager.MainMenu && UIManager.Instance != null) break;
            w.StepUntil(() => false, 0.5f);
            if (DismissReview(w)) continue;
            if (PlayChest(w, script)) continue;
            var screen = UIManager.Instance?.endGameScreen;
            if (screen == null || !screen.GameObject.ActiveInHierarchy || screen.HasLeft) continue;
            if (screen.rewardPopup == null || !screen.rewardPopup.ActiveInHierarchy) continue;
            var button = screen.Transform.Find("continueBtn")?.GameObject.GetComponent<UiRect>();
            if (button != null && button.GameObject.ActiveInHierarchy) script.Tap(button.ScreenRect.Center);
        }
        Assert.NotSame(old, GameplayManager.Instance);
        w.Engine.StepFrames(30);
    }
}
