/*
 * Checks the demo scene in two ways: four tests step a windowless engine and read its components,
 * and one runs the game as a separate process and samples its screenshot. The windowless tests
 * share DemoEngine, which builds the scene and takes one step, and All, which gathers components
 * of a type. They then advance in frames of a sixtieth of a second or until a scene time is
 * reached, so results hang on engine time and not on the wall clock. The picture test uses fixed
 * pixel areas and so needs a picture of 540 by 960.
 */
using System.Numerics;
using Raylib_cs;
using Strider;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Cameras;
using Troopway.Platform.Input;
using Troopway.Platform.Render;
using Troopway.Platform.UI;
using troopway.util;

namespace Troopway.Tests.Window;

/// <summary>
/// The demo scene as the platform's showcase: headless, every figure pose, the camera blend, the fights and the stick
/// do what they should; in a real window, its screenshot shows the panel, both teams and the stick.
/// </summary>
public class FigurePosesWindowTests
{
    /// <summary>
    /// Seconds per step, so 180 steps make three seconds.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// The pointer has to be given when the engine is made, and Configure runs before the scene is
    /// built. The single step lets the new objects have a first update before a test looks at them.
    /// The caller disposes of the engine.
    /// </summary>
    static Engine DemoEngine(ScriptedPointer? pointer = null)
    {
        var engine = new Engine(pointerSource: pointer);
        GameStartup.Configure(engine);
        engine.ScreenSize = new Vector2(540, 960);
        DemoScene.Build();
        engine.Step(Frame);
        return engine;
    }

    static List<T> All<T>(Engine engine) where T : class
    {
        var list = new List<T>();
        engine.FindObjectsOfType(list);
        return list;
    }

    /// <summary>
    /// The poses are gathered over all figures and 180 frames together, so no single figure has to
    /// show every one.
    /// </summary>
    [Fact]
    public void Every_pose_appears_on_some_figure_within_three_seconds()
    {
        using var engine = DemoEngine();
        var posers = All<HumanoidPoser>(engine);
        Assert.True(posers.Count >= 20, $"only {posers.Count} figures");
        var seen = new HashSet<HumanoidPoseKind>();
        for (int i = 0; i < 180; i++)
        {
            engine.Step(Frame);
            foreach (var p in posers) seen.Add(p.CurrentKind);
        }
        var wanted = new[]
        {
            HumanoidPoseKind.Idle, HumanoidPoseKind.Run, HumanoidPoseKind.Attack1, HumanoidPoseKind.Attack2, HumanoidPoseKind.Victory1,
            HumanoidPoseKind.Victory2, HumanoidPoseKind.Upgrade, HumanoidPoseKind.Fall, HumanoidPoseKind.Jump,
        };
        // Collects all missing poses first, so one failure names the whole set.
        var missing = wanted.Where(k => !seen.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "poses never shown: " + string.Join(", ", missing));

        // Both teams and the five kinds of gear are on show.
        var weapons = posers.Select(p => p.WeaponKind).ToHashSet();
        Assert.Contains(HumanoidWeapon.Sword, weapons);
        Assert.Contains(HumanoidWeapon.Hammer, weapons);
        Assert.Contains(HumanoidWeapon.Bow, weapons);
        Assert.Contains(posers, p => p.Shield != null);
        Assert.Contains(posers, p => p.Headgear != null);
    }

    /// <summary>
    /// The times come from the scene's own constants, so the test follows if the switch or the
    /// blend length changes there.
    /// </summary>
    [Fact]
    public void Camera_blends_from_the_opening_to_the_closing_view_after_a_second()
    {
        using var engine = DemoEngine();
        var cams = engine.Cameras;
        var opening = engine.Find("Opening Camera")!.GetComponent<VirtualCamera>()!;
        var closing = engine.Find("Closing Camera")!.GetComponent<VirtualCamera>()!;
        // Stops a tenth of a second before the switch, when the main camera must still sit exactly
        // on the opening view.
        engine.StepUntil(() => engine.Time.Time >= DemoScene.CameraSwitchAt - 0.1f, 2f);
        Assert.Same(opening, cams.LiveCamera);
        Assert.Equal(opening.Position, cams.Main!.Transform.Position);

        // At 0.3 seconds past the switch the closing camera is already live while the main camera
        // is still on its way, so its position must equal neither end.
        engine.StepUntil(() => engine.Time.Time >= DemoScene.CameraSwitchAt + 0.3f, 2f);
        Assert.Same(closing, cams.LiveCamera);
        Assert.True(cams.IsBlending, "the switch cut instead of blending");
        var mid = cams.Main!.Transform.Position;
        Assert.NotEqual(opening.Position, mid);
        Assert.NotEqual(closing.Position, mid);

        // A tenth of a second past the blend's end leaves room for frame rounding; position and
        // field of view must then match exactly.
        engine.StepUntil(() => engine.Time.Time >= DemoScene.CameraSwitchAt + DemoScene.CameraBlendSeconds + 0.1f, 3f);
        Assert.False(cams.IsBlending);
        Assert.Equal(closing.Position, cams.Main!.Transform.Position);
        Assert.Equal(closing.FieldOfView, cams.Main.FieldOfView);
    }

    [Fact]
    public void Fighters_trade_blows_that_spark_and_drain_the_health_bars()
    {
        using var engine = DemoEngine();
        var fighters = All<DemoFighter>(engine);
        Assert.Equal(4, fighters.Count);
        float lowest = 1f;
        int sparks = 0;
        // Runs 2.5 seconds and keeps the lowest bar and the largest burst seen, since sparks that
        // have died out by the last frame would otherwise be missed.
        for (int i = 0; i < 150; i++)
        {
            engine.Step(Frame);
            foreach (var f in fighters)
            {
                lowest = MathF.Min(lowest, f.HealthBar!.DisplayedValue);
                sparks = Math.Max(sparks, f.HitBurst!.ParticleCount);
            }
        }
        Assert.All(fighters, f => Assert.True(f.Blows >= 2, $"{f.GameObject.Name} struck {f.Blows} times"));
        // Opponents must point at each other: following the link twice leads back to the same
        // fighter.
        Assert.All(fighters, f => Assert.Same(f, f.Opponent!.Opponent));
        Assert.True(lowest < 0.8f, $"health bars never dropped below {lowest}");
        Assert.True(sparks > 0, "no hit sparks");

        var sparkles = engine.Find("Cheer Sparkles")!.GetComponent<ParticleSystem>()!;
        Assert.True(sparkles.ParticleCount > 20, $"only {sparkles.ParticleCount} sparkles over the cheering group");
    }

    /// <summary>
    /// One engine goes through the whole gesture in order: rest, drag, hold against the edge,
    /// release. Each part starts from the state the last one left.
    /// </summary>
    [Fact]
    public void Dragging_the_stick_walks_the_hero_and_letting_go_stops_it()
    {
        var pointer = new ScriptedPointer();
        using var engine = DemoEngine(pointer);
        var hero = engine.Find("Hero")!;
        var drive = hero.GetComponent<DemoJoystickHero>()!;
        var poser = hero.GetComponent<HumanoidPoser>()!;
        engine.StepFrames(10);
        Assert.True(drive.Hint!.ActiveSelf);
        Assert.Equal(HumanoidPoseKind.Idle, poser.CurrentKind);
        var start = hero.Transform.Position;

        // Up and to the right on screen: +z and +x on the track.
        new PointerScript(engine, pointer).Drag(new Vector2(270, 150), new Vector2(350, 230), 0.2f, release: false);
        // The drag ended without a release, so the stick stays held and the hero goes on walking
        // through these frames.
        engine.StepFrames(20);
        Assert.True(drive.Joystick!.IsPressed);
        Assert.False(drive.Hint.ActiveSelf);
        var moved = hero.Transform.Position;
        Assert.True(moved.X > start.X + 0.3f && moved.Z > start.Z + 0.3f, $"hero went from {start} to {moved}");
        Assert.Equal(HumanoidPoseKind.Run, poser.CurrentKind);
        float yaw = MathUtil.ToEuler(hero.Transform.Rotation).Y;
        // The drag goes 80 right and 80 up, a heading of 45 degrees; the range allows 25 either
        // side.
        Assert.InRange(yaw, 20f, 70f);

        // Held far to the left for long, it stops at the edge of its patch.
        pointer.MoveTo(new Vector2(50, 150));
        // Two seconds of holding left must bring the hero to the patch's smallest x, compared to
        // three decimals.
        engine.StepFrames(120);
        Assert.Equal(drive.Min.X, hero.Transform.Position.X, 3);

        pointer.Release();
        // Thirty frames let the hero come to rest; the next ten must then leave its position
        // exactly unchanged.
        engine.StepFrames(30);
        var rest = hero.Transform.Position;
        engine.StepFrames(10);
        Assert.Equal(rest, hero.Transform.Position);
        Assert.True(drive.Hint.ActiveSelf);
        Assert.Equal(HumanoidPoseKind.Idle, poser.CurrentKind);
    }

    /// <summary>
    /// The game runs in a process of its own, with the picture due at 3 seconds, about frame 180 of
    /// the 200 at sixty a second. The folder is deleted even when a check fails.
    /// </summary>
    [Fact]
    public void Screenshot_shows_the_panel_both_teams_and_the_stick()
    {
        TestDisplay.Require();
        string dir = GameProcess.TempFolder("troopway-poses-");
        string shot = Path.Combine(dir, "poses.png");
        try
        {
            var run = GameProcess.Run(dir, withDisplay: true, "--scene", "demo", "--frames", "200", "--screenshot", shot, "--screenshot-at", "3");
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(shot), $"no screenshot:\n{run.Output}");
            Image image = Raylib.LoadImage(shot);
            try { AssertShowcase(image); }
            finally { Raylib.UnloadImage(image); }
        }
        finally { GameProcess.TryDelete(dir); }
    }

    /// <summary>
    /// The size is checked first because the areas sampled below are fixed pixel coordinates.
    /// </summary>
    static void AssertShowcase(Image image)
    {
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        var distinct = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 6)
            for (int x = 0; x < image.Width; x += 6)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Keeps the top five bits of each channel, so near shades count as one: red 200
                // and 207 both become 25. This stops slight shading from inflating the count.
                distinct.Add(c.R >> 3 << 10 | c.G >> 3 << 5 | c.B >> 3);
            }
        Assert.True(distinct.Count >= 300, $"only {distinct.Count} distinct colours");

        // The top panel (1024 × 236 canvas units, 28 from the top, drawn at half scale): mostly panel blue, with white and gold text.
        int panel = 0, panelTotal = 0, white = 0, gold = 0;
        // This area lies just inside the panel's edges and gives 54 * 250 = 13,500 samples, so
        // more than 4,500 must be panel blue.
        for (int y = 20; y < 128; y += 2)
            for (int x = 20; x < 520; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                panelTotal++;
                if (Near(c, Palette.Panel, 20)) panel++;
                if (c.R > 225 && c.G > 225 && c.B > 225) white++;
                if (Near(c, Palette.Gold, 40)) gold++;
            }
        Assert.True(panel > panelTotal / 3, $"panel colour on {panel} of {panelTotal} samples");
        Assert.True(white > 150, $"only {white} white text samples in the panel");
        Assert.True(gold > 60, $"only {gold} gold samples (coin and count) in the panel");

        // Between the panel and the stick: lit figures of both teams.
        int blue = 0, red = 0;
        for (int y = 150; y < 780; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Compares channels with each other instead of with a fixed colour, so shaded
                // figures still count: (40, 90, 200) passes as blue, while a grey never does.
                if (c.B > c.R + 90 && c.B > c.G + 40) blue++;
                if (c.R > c.G + 100 && c.R > c.B + 80) red++;
            }
        Assert.True(blue > 500, $"only {blue} player-blue samples");
        Assert.True(red > 300, $"only {red} enemy-red samples");

        // The resting stick at the bottom centre: its green knob on a darker ring.
        int knob = 0, ring = 0;
        // The 200 pixels across are centred on x = 270, the middle of the picture.
        for (int y = 780; y < 960; y += 2)
            for (int x = 170; x < 370; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (Near(c, Palette.ButtonGreen, 40)) knob++;
                // Half-transparent panel blue over the light track: a blue-grey.
                if (c.R is >= 90 and <= 165 && c.G is >= 100 and <= 175 && c.B is >= 130 and <= 205 && c.B > c.R + 20) ring++;
            }
        Assert.True(knob > 200, $"only {knob} knob samples");
        Assert.True(ring > 400, $"only {ring} ring samples");
    }

    /// <summary>
    /// Palette channels run from 0 to 1 and are scaled to bytes here. The tolerance is inclusive: a
    /// wanted 0.5 becomes 127.5, so a tolerance of 20 accepts 108 to 147.
    /// </summary>
    static bool Near(Raylib_cs.Color c, Troopway.Platform.Color want, int tolerance) =>
        Math.Abs(c.R - want.R * 255f) <= tolerance && Math.Abs(c.G - want.G * 255f) <= tolerance && Math.Abs(c.B - want.B * 255f) <= tolerance;
}
