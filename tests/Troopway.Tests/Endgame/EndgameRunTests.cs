/*
 * Plays one level in a single test whose stages build on each other: the run, the board, a merge,
 * the hero popup, the release and the joystick. A scripted pointer is the engine's input, and
 * frames must be stepped after each gesture before its result can be read. Screen positions come
 * from the live camera and the UI rectangles, except for the start tap and the stick, which use
 * fixed pixels on a 540 by 960 screen. The two helpers at the end count the occupied cells and
 * average the army's position.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Input;
using Troopway.Platform.Services;
using Troopway.Platform.Storage;
using Troopway.Platform.UI;
using troopway.util;

namespace Troopway.Tests.Endgame;

/// <summary>The first level played through the real gameplay scene with a scripted finger, from the tap to the joystick.</summary>
public sealed class EndgameRunTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void TheFirstLevelRunsOntoTheBoardMergesReleasesAndSteersTheArmy()
    {
        var finger = new ScriptedPointer();
        using var engine = new Engine(1, KeyValueStore.InMemory(), finger);
        engine.Services.Add(LocalizationReader.ReadDefault());
        GameStartup.Configure(engine);
        engine.ScreenSize = new Vector2(540, 960);
        GameScenes.Register(engine, new HostOptions { Headless = true });
        // The managers must exist before DataManager.Instance is read below, and the level is set
        // on the profile before the gameplay scene loads it.
        LoadingSceneBuilder.EnsureManagers();
        var profile = DataManager.Instance.userData;
        profile.CurrentLevel = 0;
        engine.Scenes.LoadScene(GameSceneNames.Gameplay);
        engine.StepFrames(30);
        var ui = UIManager.Instance!;
        // A fixed answer keeps the run independent of the network of the machine it runs on.
        ui.reachability = new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        var manager = GameplayManager.Instance!;
        var endgame = manager.endgame!;
        var board = endgame.mergeController!;
        var script = new PointerScript(engine, finger, Frame);

        // Tap to start, then hold: the crowd runs down the track into the endgame.
        script.Tap(new Vector2(270f, 330f));
        Assert.False(GameplayManager.MainMenu);
        Assert.True(GameplayManager.Run);
        finger.Press(new Vector2(270f, 330f));
        Assert.True(engine.StepUntil(() => endgame.inCastle, 40f), "the crowd never reached the endgame");
        finger.Release();
        int crowd = manager.playersList.Count;
        // The merge below needs two units, so a smaller crowd fails here with a clear message.
        Assert.True(crowd >= 2, $"only {crowd} units arrived");
        // The board takes at most 25 units: a crowd of 30 would settle as 25, one of 8 as 8.
        Assert.True(engine.StepUntil(() => SettledUnits(board) == Math.Min(crowd, 25), 3f), "the crowd did not settle on the board");
        engine.StepFrames(40);
        Assert.Same(manager._playerCamera!.mergeCamera, engine.Cameras.LiveCamera);
        Assert.True(board.tut!.ActiveSelf);
        Assert.False(ui.readyBtn!.ActiveSelf);

        // Drag the second unit onto the first: they merge into one of the next level.
        var cam = engine.Cameras.Main!;
        // The cells lie in the world while the finger works in pixels, so each is projected
        // through the camera and its depth dropped.
        Vector2 OnScreen(MergeGrid g) { var s = cam.WorldToScreenPoint(g.Transform.Position); return new Vector2(s.X, s.Y); }
        var first = board.rows[0].grids[0];
        var second = board.rows[0].grids[1];
        // Read before the drag, because the merge replaces the unit in this cell with one a level
        // higher.
        int level = first.playerController!.id;
        script.Drag(OnScreen(second), OnScreen(first), 0.5f);
        engine.StepFrames(15);
        Assert.Equal(level + 1, first.playerController!.id);
        Assert.False(second.hasCharacter);
        // Two units became one, so the list is one shorter than the crowd that arrived.
        Assert.Equal(crowd - 1, manager.playersList.Count);
        Assert.False(board.tut.ActiveSelf);
        Assert.True(ui.readyBtn.ActiveSelf);

        // A hero kind reached for the first time: its popup shows it, and the board takes no drag until it is closed.
        var popup = ui.collectionPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(DataManager.Instance.GetNameHero(level + 1), popup.nameText!.Text);
        Assert.True(manager.IsInCollectionPopup);
        // The second cell is now empty, so an accepted drag would move the merged unit there;
        // finding it still in the first cell proves that the popup blocks the board.
        script.Drag(OnScreen(first), OnScreen(second), 0.5f);
        engine.StepFrames(15);
        Assert.True(first.hasCharacter && !second.hasCharacter, "a drag went through to the board under the popup");
        script.Tap(popup.Transform.Find(Troopway.Bot.ScreenNames.CollectionPopupClose)!.GameObject.GetComponent<UiRect>()!.ScreenRect.Center);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(manager.IsInCollectionPopup);
        Assert.False(DataManager.Instance.userData.CanOpenPopup);

        // The ready button releases the army into its formation and hands it to the joystick.
        var ready = ui.readyBtn.GetComponent<UiRect>()!.ScreenRect;
        script.Tap(ready.Center);
        Assert.False(board.board!.ActiveSelf);
        engine.StepFrames(40);
        Assert.False(GameplayManager.Run);
        Assert.True(ui.floatingJoystick!.GameObject.ActiveSelf);
        Assert.True(endgame.stop!.ActiveSelf);
        Assert.All(manager.playersList, u => Assert.Equal(State.EndgameJoystick, u.state));

        // Pushing the stick up walks the army forward, towards the first platform.
        float before = AverageZ(manager);
        finger.Press(new Vector2(270f, 260f));
        engine.Step(Frame);
        for (int i = 1; i <= 20; i++)
        {
            // Twenty steps of 8 pixels move the finger 160 pixels up, from y 260 to 420, a gradual
            // push instead of a jump.
            finger.MoveTo(new Vector2(270f, 260f + 8f * i));
            engine.Step(Frame);
        }
        Assert.True(ui.floatingJoystick.Direction.Y > 0.5f, $"the stick reads {ui.floatingJoystick.Direction}");
        engine.StepFrames(60);
        float after = AverageZ(manager);
        Assert.True(after - before > 3f, $"the army moved from z {before} to {after}");
        Assert.False(ui.tutAttack!.ActiveSelf);
        finger.Release();
        // The army gets 30 frames to come to a halt before the first reading; the next 30 may then
        // move it by less than 0.2.
        engine.StepFrames(30);
        float stopped = AverageZ(manager);
        engine.StepFrames(30);
        Assert.True(MathF.Abs(AverageZ(manager) - stopped) < 0.2f, "the army keeps walking without the stick");
    }

    static int SettledUnits(MergeController board)
    {
        int n = 0;
        foreach (var row in board.rows) foreach (var g in row.grids) if (g.hasCharacter) n++;
        return n;
    }

    static float AverageZ(GameplayManager manager)
    {
        float z = 0f;
        foreach (var u in manager.playersList) z += u.Transform.Position.Z;
        // An empty army gives 0, since dividing by a count of zero would yield NaN and spoil the
        // comparisons.
        return manager.playersList.Count == 0 ? 0f : z / manager.playersList.Count;
    }
}
