/*
 * Runs the real gameplay scene in a window twice, each time with a scripted component that plays
 * it from inside, then judges the saved picture and the live board. A director's `Update` waits
 * until the UI, the spawner and the merge controller exist, starts the level once, and places
 * units around the endgame's trigger so that the board gathers them. `DirectedShot.Run` plays the
 * frames and returns after the screenshot has been written. The checks then read
 * `GameplayManager.Instance` and the cameras, so the host has to stay undisposed until they are
 * done.
 */
using System.Numerics;
using Raylib_cs;
using Strider;
using troopway.managers;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Input;
using Troopway.Platform.Storage;
using Troopway.Tests.Window;

namespace Troopway.Tests.Endgame;

/// <summary>
/// Opens the real gameplay scene in a window (only where a display exists, e.g. under xvfb-run), gathers a crowd of
/// two levels on the merge board, lifts one unit over a free cell and keeps the picture in the run's screen folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MergeBoardScreenshotTests
{
    public static readonly string Folder = Troopway.Tests.Window.ScreenFolder.Path;
    /// <summary>
    /// Picture time in seconds. The drag can start at 4.6 s at the earliest, which leaves at most
    /// 2.4 s for the unit to travel before the shot.
    /// </summary>
    const float Shot = 7f;

    /// <summary>Plays the scene from inside: starts the level, brings a crowd to the board, then drags.</summary>
    sealed class Director : Component
    {
        /// <summary>
        /// `step` is 0 before the level starts, 1 while the crowd gathers and 2 during the drag. It
        /// never goes past 2, so the finger is still down when the picture is taken.
        /// </summary>
        readonly ScriptedPointer finger = new();
        int step;
        float pressedAt;

        protected internal override void Update()
        {
            // Done ahead of the readiness check, so the scripted finger is in place even while the
            // scene is still being set up, and is put back if the source was replaced.
            if (Engine.Pointer.Source != finger) Engine.Pointer.Source = finger;
            var ui = UIManager.Instance;
            var manager = GameplayManager.Instance;
            var endgame = manager?.endgame;
            if (ui == null || manager?.characterSpawner == null || endgame?.mergeController == null) return;
            float t = Time.Time;
            if (step == 0 && t > 0.5f)
            {
                // Advanced before the spawning, so a later frame cannot start the level or send
                // the crowd a second time.
                step++;
                ui.startgame();
                var trigger = endgame.GetComponent<Troopway.Platform.Physics.BoxCollider>()!;
                var arrival = endgame.Transform.TransformPoint(trigger.Center) with { Y = 0f };
                int[] levels = { 3, 1, 1, 3, 1, 3, 1, 1, 3, 1 };
                for (int i = 0; i < levels.Length; i++)
                {
                    // Ten units stand 1.2 apart, from x -5.4 to +5.4 around the trigger's centre.
                    // Only the first is level with the trigger in depth; the others start 2.5
                    // behind it.
                    var at = arrival + new Vector3(-5.4f + 1.2f * i, 0f, i == 0 ? 0f : -2.5f);
                    var unit = manager.characterSpawner.GetCharacter(levels[i], at)!;
                    unit.Transform.Position = at;
                    var player = unit.GetComponent<PlayerController>()!;
                    player.SetState(State.Run);
                }
            }
            else if (step == 1 && t > 4.6f && endgame.Gathered)
            {
                // The level's first runner, left at the start of the track, walks and settles last: the drag waits for the board.
                step++;
                // The next step counts from here, so the finger rests on the unit for 0.2 s before
                // it moves.
                pressedAt = t;
                var board = endgame.mergeController;
                var cam = Engine.Cameras.Main!;
                var from = cam.WorldToScreenPoint(board.rows[0].grids[1].Transform.Position);
                finger.Press(new Vector2(from.X, from.Y));
            }
            else if (step == 2 && t > pressedAt + 0.2f)
            {
                var board = endgame.mergeController;
                var cam = Engine.Cameras.Main!;
                var to = cam.WorldToScreenPoint(board.rows[2].grids[3].Transform.Position);
                var target = new Vector2(to.X, to.Y);
                // Covers a share of the remaining way each frame, a tenth of it at 60 frames per
                // second, so the finger slows as it nears the cell. The cap at 1 keeps a long
                // frame from overshooting.
                finger.MoveTo(finger.Position + (target - finger.Position) * MathF.Min(1f, Time.DeltaTime * 6f));
            }
        }
    }

    /// <summary>Starts the level and brings a crowd of forty of one level to the board at once.</summary>
    sealed class CrowdDirector : Component
    {
        /// <summary>
        /// More than the board's 25 cells, so a cell left empty cannot be blamed on too few units.
        /// </summary>
        public const int Arriving = 40;
        bool sent;

        protected internal override void Update()
        {
            var ui = UIManager.Instance;
            var manager = GameplayManager.Instance;
            var endgame = manager?.endgame;
            if (sent || ui == null || manager?.characterSpawner == null || endgame?.mergeController == null || Time.Time < 0.5f) return;
            sent = true;
            ui.startgame();
            var trigger = endgame.GetComponent<Troopway.Platform.Physics.BoxCollider>()!;
            var arrival = endgame.Transform.TransformPoint(trigger.Center) with { Y = 0f };
            for (int i = 0; i < Arriving; i++)
            {
                // Ten columns 1 apart and rows 1.1 apart, with unit 0 alone at the trigger's
                // depth. Unit 37, for example, gets x -4.5 + 7 = 2.5 and z -1.5 - 3.3 = -4.8.
                var at = arrival + new Vector3(-4.5f + 1f * (i % 10), 0f, i == 0 ? 0f : -1.5f - 1.1f * (i / 10));
                var unit = manager.characterSpawner.GetCharacter(0, at)!;
                unit.Transform.Position = at;
                unit.GetComponent<PlayerController>()!.SetState(State.Run);
            }
        }
    }

    [Fact]
    public void AFullBoardShowsAUnitOnEveryCell()
    {
        TestDisplay.Require();
        string shot = Path.Combine(Folder, "merge_board_full.png");
        using var host = new GameHost(seed: 3);
        // The crowd sent at half a second stands on its cells by then, however long its walk onto the board took.
        const float at = 0.5f + EndgameLevel.LongestGather + 0.3f;
        // Runs 30 frames beyond the picture time, so the shot is taken before the run ends.
        var options = new HostOptions { Frames = (int)(at * 60) + 30, ScreenshotPath = shot, ScreenshotAt = at };
        host.Profile(p => p.CurrentLevel = 2);
        DirectedShot.Run<CrowdDirector>(host, options);
        // Checked before the cells, so a crowd that is merely late fails with its own message and
        // not as an empty cell.
        Assert.True(GameplayManager.Instance!.endgame!.Gathered, "the crowd was still walking onto the board when the picture was taken");

        var board = GameplayManager.Instance!.endgame!.mergeController!;
        var cam = host.Engine.Cameras.Main!;
        // The pixels live in unmanaged memory, so the `finally` below frees them even when an
        // assertion throws.
        var image = Raylib.LoadImage(shot);
        try
        {
            // Camera points are in the engine's screen units; this converts them to pixels of an
            // image that may have another size.
            float scale = image.Width / host.Engine.ScreenSize.X;
            foreach (var row in board.rows)
                foreach (var cell in row.grids)
                {
                    Assert.True(cell.hasCharacter, $"{cell.Name} is empty with {CrowdDirector.Arriving} units arriving");
                    // The unit's body covers the middle of its cell: the tile's own colours do not show there.
                    var body = cam.WorldToScreenPoint(cell.character!.Transform.Position + new Vector3(0f, 0.8f, 0f));
                    // A point near the tile's corner. Cells are 2 apart, so an offset of 0.75 from
                    // the centre is still inside the same cell.
                    var tile = cam.WorldToScreenPoint(cell.Transform.Position + new Vector3(0.75f, 0f, -0.75f));
                    // Screen points count y from the bottom and image rows count from the top,
                    // hence the flip.
                    var a = Pixel(image, body.X * scale, image.Height - body.Y * scale);
                    var t = Pixel(image, tile.X * scale, image.Height - tile.Y * scale);
                    // Sum of the three channel differences: (200,100,50) against (180,90,40) gives
                    // 40 and would fail as too alike.
                    int diff = Math.Abs(a.R - t.R) + Math.Abs(a.G - t.G) + Math.Abs(a.B - t.B);
                    Assert.True(diff > 60, $"{cell.Name}: the unit's body ({a.R},{a.G},{a.B}) looks like its tile ({t.R},{t.G},{t.B})");
                }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Clamps to the image, so a point projected just outside reads the nearest edge pixel.
    /// </summary>
    static Raylib_cs.Color Pixel(Image image, float x, float y) =>
        Raylib.GetImageColor(image, Math.Clamp((int)x, 0, image.Width - 1), Math.Clamp((int)y, 0, image.Height - 1));

    [Fact]
    public void TheMergeBoardWithTwoLevelsAndADragHighlightDraws()
    {
        TestDisplay.Require();
        string shot = Path.Combine(Folder, "merge_board.png");
        using var host = new GameHost(seed: 3);
        var options = new HostOptions { Frames = (int)(Shot * 60) + 60, ScreenshotPath = shot, ScreenshotAt = Shot };
        host.Profile(p =>
        {
            p.CurrentLevel = 2;
            p.Gold = 900;
        });
        DirectedShot.Run<Director>(host, options);

        var board = GameplayManager.Instance!.endgame!.mergeController!;
        // The finger was never released, so a highlighted cell must still be on record after the
        // run.
        Assert.NotNull(board.hlGrid);
        var image = Raylib.LoadImage(shot);
        try
        {
            int gold = 0;
            var distinct = new HashSet<int>();
            // Samples every third pixel both ways; the thresholds below count samples, not pixels.
            for (int y = 0; y < image.Height; y += 3)
                for (int x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 220 && c.G > 160 && c.G < 225 && c.B < 110) gold++;
                    // Keeps the top five bits of each channel, so near shades count once: red 200
                    // and red 207 both become 25. Noise in one flat colour therefore adds little
                    // to the count.
                    distinct.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                }
            Assert.True(gold > 150, $"the highlight and the board's trim should show gold: {gold} samples");
            Assert.True(distinct.Count > 200, $"only {distinct.Count} colours: the board did not draw");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
