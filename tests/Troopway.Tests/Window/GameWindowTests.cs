/*
 * Starts the built game as a separate process through GameProcess and judges it by what it leaves
 * behind: its exit code, its printed text and the picture it writes. The picture test checks the
 * size, then samples pixels for variety and, in the demo scene, for the side each rail falls on.
 * The other test takes the display away and checks the error text. Both remove their temporary
 * folder in a finally block, so a failed assertion cleans up too.
 */
using Raylib_cs;

namespace Troopway.Tests.Window;

/// <summary>Runs the built game in a real window on the test run's display and reads back its screenshot.</summary>
public class GameWindowTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("demo")]
    public void Screenshot_is_portrait_and_shows_the_scene(string? scene)
    {
        TestDisplay.Require();
        string dir = GameProcess.TempFolder("troopway-window-");
        string shot = Path.Combine(dir, "shots", "shot.png");
        try
        {
            var args = new List<string> { "--frames", "120", "--screenshot", shot, "--screenshot-at", "1.5" };
            if (scene != null) { args.Add("--scene"); args.Add(scene); }
            var run = GameProcess.Run(dir, withDisplay: true, args.ToArray());
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}:\n{run.Output}");
            Assert.Contains($"screenshot written: {shot}", run.Output);
            Assert.True(File.Exists(shot), "no screenshot file");

            Image image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                var distinct = new HashSet<uint>();
                // Sampling one pixel in 16 each way gives 34 by 60 samples at 540 by 960; a frame
                // of one flat colour yields a single entry, far below the 8 required.
                for (int y = 0; y < image.Height; y += 16)
                    for (int x = 0; x < image.Width; x += 16)
                        distinct.Add(Pack(Raylib.GetImageColor(image, x, y)));
                Assert.True(distinct.Count >= 8, $"only {distinct.Count} distinct colours: the scene did not draw");
                if (scene == "demo") AssertDemoPicture(image);
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { GameProcess.TryDelete(dir); }
    }

    // The demo track has an orange rail at -x and a blue one at +x: the blue must be on the right of the picture.
    static void AssertDemoPicture(Image image)
    {
        var top = Raylib.GetImageColor(image, image.Width / 2, 4);
        var centre = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
        Assert.NotEqual(Pack(top), Pack(centre));
        int blueLeft = 0, blueRight = 0, orangeLeft = 0, orangeRight = 0;
        // Only rows 576 up to 864 of 960 are scanned, at every fourth pixel.
        for (int y = image.Height * 6 / 10; y < image.Height * 9 / 10; y += 4)
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                bool right = x >= image.Width / 2;
                // The margins leave greys out of both counts: (40, 90, 200) is blue because 200
                // exceeds 40 + 60 and 90 + 30.
                if (c.B > c.R + 60 && c.B > c.G + 30) { if (right) blueRight++; else blueLeft++; }
                if (c.R > c.B + 60 && c.G > c.B + 30) { if (right) orangeRight++; else orangeLeft++; }
            }
        // The constant 20 stops a handful of stray pixels from passing: with none on the left, at
        // least 21 are needed on the right, and with 10 on the left, 51.
        Assert.True(blueRight > 3 * blueLeft + 20, $"+x rail not on the right: blue {blueLeft} left, {blueRight} right");
        Assert.True(orangeLeft > 3 * orangeRight + 20, $"-x rail not on the left: orange {orangeLeft} left, {orangeRight} right");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_1()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the display check is the X one, on Linux");
        string dir = GameProcess.TempFolder("troopway-window-");
        try
        {
            var run = GameProcess.Run(dir, withDisplay: false, "--frames", "5");
            Assert.Equal(1, run.ExitCode);
            var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var errors = lines.Where(l => l.Contains("display", StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.Single(errors);
            // A .NET stack trace starts its frames with this text, so an unhandled exception would
            // fail here.
            Assert.DoesNotContain("   at ", run.Stderr);
        }
        finally { GameProcess.TryDelete(dir); }
    }

    static uint Pack(Raylib_cs.Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
}
