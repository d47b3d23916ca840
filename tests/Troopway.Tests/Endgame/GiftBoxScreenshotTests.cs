using System.Numerics;
using Raylib_cs;
using Strider;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Input;
using Troopway.Platform.Physics;
using Troopway.Tests.Window;
using Color = Raylib_cs.Color;

namespace Troopway.Tests.Endgame;

/// <summary>
/// Opens the real gameplay scene of a later level in a window (only where a display exists, e.g. under xvfb-run),
/// puts an army on the first platform and wins it, then looks at the gift box counting down, opening, offering
/// itself, and at the support offer; the pictures stay in the run's screen folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GiftBoxScreenshotTests
{
    const float WinAt = 3f;

    /// <summary>Plays the scene from inside: starts the level, brings an army onto the first platform, wins it, taps.</summary>
    sealed class Director : Component
    {
        readonly ScriptedPointer finger = new();
        public string stage = "";
        public float tapAt = float.MaxValue;
        int step;

        protected internal override void Update()
        {
            if (Engine.Pointer.Source != finger) Engine.Pointer.Source = finger;
            var ui = UIManager.Instance;
            var manager = GameplayManager.Instance;
            var endgame = manager?.endgame;
            if (ui == null || manager?.characterSpawner == null || endgame == null) return;
            float t = Time.Time;
            var p = endgame.platforms[0];
            if (step == 0 && t > 0.3f)
            {
                step++;
                ui.startgame();
                manager.RemovePlayer(manager.characterSpawner.currentCharacter!.GetComponent<PlayerController>()!);
                manager.characterSpawner.currentCharacter!.SetActive(false);
                p.GetComponent<BoxCollider>()!.Enabled = false;
                var centre = p.Transform.Position + new Vector3(0f, 0f, EndgamePlatform.CoinCircleAhead - 3f);
                for (int i = 0; i < 8; i++)
                {
                    var unit = manager.characterSpawner.GetCharacter(2 + i % 3, centre + new Vector3(-3f + 1.5f * (i % 5), 0f, -1.5f * (i / 5)))!;
                    unit.GetComponent<PlayerController>()!.SetState(State.EndgameJoystick);
                }
                GameplayManager.Run = false;
                ui.ShowEndgameJoystick();
                manager._playerCamera!.CameraOnAttack();
                if (stage == "support")
                {
                    var jet = endgame.mergeController!.jetController!;
                    ui.supportPopup!.jetController = jet;
                    ui.supportPopup.Open();
                }
            }
            else if (step == 1 && t > WinAt && stage != "support")
            {
                step++;
                p.BeginBattle();
                foreach (var e in p.enemies.ToList()) e.Death();
                foreach (var b in p.boss.ToList()) b.Death();
            }
            else if (step == 2 && t > tapAt && p.gift != null)
            {
                step++;
                var s = Engine.Cameras.Main!.WorldToScreenPoint(p.gift.col!.Bounds.Center);
                finger.Press(new Vector2(s.X, s.Y));
            }
            else if (step == 3)
            {
                step++;
                finger.Release();
            }
        }
    }

    [Theory]
    // stage, boxes opened for free so far, tap at, picture at
    [InlineData("countdown", 0, 100f, WinAt + 4f)]
    [InlineData("opening", 0, WinAt + 2f, WinAt + 3.25f)]
    [InlineData("paying", 0, WinAt + 2f, WinAt + 3.75f)]
    [InlineData("offer", 2, WinAt + 2f, WinAt + 3f)]
    [InlineData("support", 0, 100f, 1.6f)]
    public void TheGiftBoxAndTheOffersDraw(string stage, int freeReward, float tapAt, float shotAt)
    {
        TestDisplay.Require();
        string shot = Path.Combine(MergeBoardScreenshotTests.Folder, $"gift_{stage}.png");
        using var host = new GameHost(seed: 3);
        host.Store.SetInt(GiftBoxController.FreeRewardKey, freeReward);
        host.Profile(p =>
        {
            p.CurrentLevel = 4;
            p.Gold = 900;
        });
        var options = new HostOptions { Frames = (int)(shotAt * 60) + 60, ScreenshotPath = shot, ScreenshotAt = shotAt };
        DirectedShot.Run<Director>(host, options, d =>
        {
            d.stage = stage;
            d.tapAt = tapAt;
        });

        // What must show, and where: around the box on the screen, or anywhere.
        var box = GameplayManager.Instance!.endgame!.platforms[0].gift;
        var image = Raylib.LoadImage(shot);
        try
        {
            int distinct = Colours(image).Count;
            Assert.True(distinct > 200, $"only {distinct} colours: the scene did not draw");
            switch (stage)
            {
                case "countdown":
                    Assert.True(Near(image, box!, -40, 40, 40, BoxRed) > 200, "no red box where the gift stands");
                    Assert.True(Near(image, box!, -50, -20, 90, BarGreen) > 60, "no countdown bar over the box");
                    // Above the lid only: the gold ring the box stands in has the light's colour too.
                    Assert.True(Near(image, box!, -45, -10, 40, Light) < 100, "light out of a box that is still shut");
                    break;
                case "opening":
                    Assert.True(Near(image, box!, -45, -10, 40, Light) > 250, "no light out of the open box");
                    break;
                case "paying":
                    Assert.True(Count(image, Glow) > 150, "no coins in the air");
                    break;
                case "offer":
                    Assert.True(Count(image, c => Close(c, 255, 138, 61)) > 1000, "no gift offer's orange title band");
                    break;
                case "support":
                    Assert.True(Count(image, c => Close(c, 45, 156, 219)) > 1000, "no support offer's blue title band");
                    break;
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    static bool BoxRed(Color c) => c.R > 140 && c.R > c.G + 50 && c.R > c.B + 30 && c.G < 120;
    static bool BarGreen(Color c) => c.G > 190 && c.R < 110 && c.B > 100 && c.B < 170;
    static bool Glow(Color c) => c.R > 240 && c.G > 190 && c.B < 150;
    /// <summary>The pale gold of the light inside the box and its burst, not the deeper gold of the ribbons.</summary>
    static bool Light(Color c) => c.R > 240 && c.G > 205 && c.B > 95 && c.B < 200;
    static bool Close(Color c, int r, int g, int b) => Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 15;

    static int Count(Image image, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
                if (match(Raylib.GetImageColor(image, x, y))) n++;
        return n;
    }

    /// <summary>
    /// Pixels matching in the rows <paramref name="from"/> to <paramref name="to"/> (negative above) and within
    /// <paramref name="half"/> to each side of where the box's tap volume shows; the picture's rows run down.
    /// </summary>
    static int Near(Image image, GiftBoxController box, int from, int to, int half, Func<Color, bool> match)
    {
        var s = box.Engine.Cameras.Main!.WorldToScreenPoint(box.col!.Bounds.Center);
        int cx = (int)s.X, cy = image.Height - (int)s.Y;
        int n = 0;
        for (int y = Math.Max(0, cy + from); y < Math.Min(image.Height, cy + to); y++)
            for (int x = Math.Max(0, cx - half); x < Math.Min(image.Width, cx + half); x++)
                if (match(Raylib.GetImageColor(image, x, y))) n++;
        return n;
    }

    static HashSet<int> Colours(Image image)
    {
        var distinct = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
            {
                var c = Raylib.GetImageColor(image, x, y);
                distinct.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
            }
        return distinct;
    }
}
