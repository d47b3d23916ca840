using System.Numerics;
using Raylib_cs;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Tests.World;

namespace Troopway.Tests.Window;

/// <summary>
/// Colours as the player sees them, in a real window (only where a display exists, e.g. under xvfb-run): one piece
/// set on the track in front of a crowd standing at the start, the picture read back over the middle of the road. The pictures
/// are kept in the run's screen folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TrackColoursWindowTests
{
    const float Shot = 2.5f;

    sealed class Director : Component
    {
        public string piece = "";
        /// <summary>Where the piece's middle shows, in pixels from the picture's top-left, as last drawn.</summary>
        public Vector2 onScreen = new(float.NaN);
        bool placed;
        Troopway.Platform.Transform? module;

        protected internal override void Update()
        {
            var ui = UIManager.Instance;
            if (module != null && Engine.Cameras.Main is { } camera)
            {
                var at = camera.WorldToScreenPoint(module.Position + new Vector3(0f, 1f, 0f));
                onScreen = new Vector2(at.X, Engine.ScreenSize.Y - at.Y);
            }
            if (placed || ui == null || Time.Time < 0.5f) return;
            placed = true;
            // The run's camera over a crowd standing still, with no hint over the road.
            ui.startgame();
            var copy = GameObject.Instantiate(WorldKit.Module(6f, piece));
            copy.Transform.Position = new Vector3(0f, 0f, -25f);
            module = copy.Transform;
        }
    }

    /// <summary>Samples of the road's middle around the piece, between the top bar and the crowd's counter.</summary>
    readonly record struct Counts(int HazardYellow, int HazardDark, int EnemyRed, int TeamBlue, int Grey);

    [Theory]
    // What stands there: warning stripes and no red; enemies in red; waiting recruits in grey and no team blue.
    [InlineData("wall", """{"kind": "wall", "z": 0, "gaps": [{"x": -4, "width": 2}]}""")]
    [InlineData("enemies", """{"kind": "enemies", "id": 1, "x": 0, "z": 0, "count": 3, "pattern": "row"}""")]
    [InlineData("recruits", """{"kind": "recruits", "x": 0, "z": 0, "count": 3, "pattern": "row"}""")]
    public void ThePieceShowsInItsOwnColours(string kind, string piece)
    {
        TestDisplay.Require();
        Directory.CreateDirectory(Troopway.Tests.Screens.ScreenshotTests.Folder);
        string shot = Path.Combine(Troopway.Tests.Screens.ScreenshotTests.Folder, $"track_colours_{kind}.png");
        using var host = new GameHost(seed: 3);
        var options = new HostOptions { Frames = (int)(Shot * 60) + 30, ScreenshotPath = shot, ScreenshotAt = Shot };
        host.Profile(p => p.CurrentLevel = 0);
        var director = DirectedShot.Run<Director>(host, options, d => d.piece = piece);

        // The run's view frames the crowd, so the piece is looked for where the camera shows it.
        Assert.InRange(director.onScreen.Y, options.Height * 0.15f, options.Height * 0.6f);
        var n = Count(shot, director.onScreen.Y / options.Height);
        switch (kind)
        {
            case "wall":
                Assert.True(n.HazardYellow > 40 && n.HazardDark > 40, $"the wall's stripes do not show: {n}");
                Assert.True(n.EnemyRed < 5, $"red shows where no enemy stands: {n}");
                break;
            case "enemies":
                Assert.True(n.EnemyRed > 40, $"the enemies' red does not show: {n}");
                break;
            case "recruits":
                Assert.True(n.Grey > 40, $"the waiting recruits are not grey: {n}");
                Assert.True(n.TeamBlue < 5, $"a waiting recruit shows the team's blue: {n}");
                Assert.True(n.EnemyRed < 5, $"red shows where no enemy stands: {n}");
                break;
        }
    }

    static Counts Count(string shot, float middle)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            int yellow = 0, dark = 0, red = 0, blue = 0, grey = 0;
            for (int y = (int)(image.Height * (middle - 0.105f)); y < image.Height * (middle + 0.105f); y += 2)
            for (int x = (int)(image.Width * 0.35f); x < image.Width * 0.65f; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                int r = c.R, g = c.G, b = c.B;
                // The sky's light and the fog pull every colour towards pale blue, so each is told by how it leans.
                if (r > 140 && g > 120 && b < 110 && r - b > 60) yellow++;
                if (r < 100 && g < 100 && b < 110) dark++;
                if (r > g + 40 && r > b + 30) red++;
                if (b > r + 70 && b > g + 40) blue++;
                int max = Math.Max(r, Math.Max(g, b));
                if (Math.Abs(r - g) < 25 && b >= r && b - r < 45 && max > 80 && max < 200) grey++;
            }
            return new Counts(yellow, dark, red, blue, grey);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
