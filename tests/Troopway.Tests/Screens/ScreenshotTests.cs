/*
 * Runs each named screen state through three steps: Plan gives its profile, timing and action, a
 * Director component performs the action inside the running scene, and AssertColours counts colour
 * samples in the saved picture. The state name ties them together, as it selects the plan, names
 * the PNG and picks the colour check. A new state needs a row in the theory and an arm in Plan;
 * without its own case in AssertColours it gets the coin check.
 */
using Raylib_cs;
using troopway.managers;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Storage;
using Troopway.Tests.Window;

namespace Troopway.Tests.Screens;

/// <summary>
/// Opens the real gameplay scene in a window (only where a display exists, e.g. under xvfb-run), drives it into one
/// screen state and keeps the picture in the run's screen folder for a look; checks that the state's colours show.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests
{
    public static readonly string Folder = ScreenFolder.Path;

    /// <summary>
    /// Waits inside the scene until the UI manager exists and game time has reached the set moment,
    /// then runs the action once. With no action it does nothing.
    /// </summary>
    sealed class Director : Component
    {
        public float at;
        public Action<UIManager>? act;

        protected internal override void Update()
        {
            var ui = UIManager.Instance;
            if (act == null || ui == null || Time.Time < at) return;
            var a = act;
            // Cleared before the call, so the action cannot run again on a later frame even if it
            // throws.
            act = null;
            a(ui);
        }
    }

    /// <summary>
    /// At and Shot are seconds. Shot lies at least 1.5 s after At, which gives the opened screen
    /// time to animate in; a null Act photographs the scene as it opens. An unknown state throws.
    /// </summary>
    static (float At, float Shot, Action<DataManager.UserData> Profile, Action<UIManager>? Act) Plan(string state) => state switch
    {
        "menu" => (0f, 3f, p => { p.CurrentLevel = 2; p.Gold = 320; p.AttackRequired = 300; p.Attack = 1; }, null),
        "topbar" => (1f, 3.5f, p => { p.CurrentLevel = 2; p.Gold = 320; p.CurrentKeys = 1; }, ui => { ui.startgame(); ui.topbar!.UpdateProcess(0.4f); }),
        "victory" => (1f, 5f, p => { p.CurrentLevel = 0; p.Gold = 320; }, ui => ui.EndGameInter(true, 450)),
        "defeat" => (1f, 3.5f, p => { p.CurrentLevel = 3; p.Gold = 320; }, ui => ui.EndGameInter(false, 50)),
        "ready" => (1f, 2.5f, p => { p.CurrentLevel = 2; p.Gold = 320; }, ui => { ui.OnPlayGame(); ui.ShowReadyBtn(true); }),
        "offline" => (1f, 2.5f, p => { p.CurrentLevel = 2; }, ui => ui.internet!.GameObject.SetActive(true)),
        "chest" => (1f, 3.5f, p => { p.CurrentLevel = 3; p.Gold = 320; p.CurrentKeys = 3; }, ui => ui.OnRewardEndgame()),
        "skins" => (1f, 2.5f, p => { p.CurrentLevel = 3; p.CurrentSkinId = 2; p.UnlockedSkinIds = new() { 0, 1, 2 }; p.CanUnlockSkinIds = new() { 3 }; },
            ui => ui.OpenSkinScreen()),
        "collection" => (1f, 2.5f, p => { p.CurrentLevel = 3; p.CurrentCollection = 4; }, ui => ui.OnClick_OpenCollectionScreen()),
        "new_hero" => (1f, 2.5f, p => { p.CurrentLevel = 3; p.CurrentCollection = 4; p.CanOpenPopup = true; }, ui => ui.OpenCollectionPopup()),
        _ => throw new ArgumentException(state),
    };

    [Theory]
    [InlineData("menu")]
    [InlineData("topbar")]
    [InlineData("victory")]
    [InlineData("defeat")]
    [InlineData("ready")]
    [InlineData("offline")]
    [InlineData("chest")]
    [InlineData("skins")]
    [InlineData("collection")]
    [InlineData("new_hero")]
    public void TheScreenStateDrawsInTheRealScene(string state)
    {
        // Comes first, so that no host is built where there is no display.
        TestDisplay.Require();
        var plan = Plan(state);
        string shot = Path.Combine(Folder, state + ".png");
        using var host = new GameHost(seed: 3);
        // The run goes on 30 frames past the picture: for the menu, 3 s * 60 + 30 = 210 frames.
        var options = new HostOptions { Frames = (int)(plan.Shot * 60) + 30, ScreenshotPath = shot, ScreenshotAt = plan.Shot };
        host.Profile(plan.Profile);
        DirectedShot.Run<Director>(host, options, d =>
        {
            d.at = plan.At;
            d.act = plan.Act;
        });
        AssertColours(state, shot);
    }

    /// <summary>
    /// Counts samples in loose colour bands rather than comparing with a stored picture, so small
    /// drawing differences do not matter. The bands do not overlap, so a pixel adds to one count at
    /// most.
    /// </summary>
    static void AssertColours(string state, string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            int gold = 0, green = 0, white = 0, wood = 0, faces = 0;
            // Every other pixel for the heroes' small faces, every fourth for the big areas. The faces are counted on the
            // skin screen below the preview (the lower part is all cards); the collection dims the scene behind it.
            for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                bool face = c.R > 215 && c.G > 155 && c.G < 210 && c.B > 105 && c.B < 175;
                // On the skin screen only the part below 45% of the height counts: in a picture
                // 960 high, the rows past 432.
                if (face && (state != "skins" || y > image.Height * 0.45f)) faces++;
                // Has to follow the face count, which uses the finer grid. A face sample stands
                // for 4 pixels, a sample of the other colours for 16.
                if (x % 4 != 0 || y % 4 != 0) continue;
                if (c.R > 220 && c.G > 160 && c.G < 225 && c.B < 90) gold++;
                if (c.G > 180 && c.R < 110 && c.B > 90 && c.B < 170) green++;
                if (c.R > 245 && c.G > 245 && c.B > 245) white++;
                if (c.R > 165 && c.R < 225 && c.G > 90 && c.G < 140 && c.B > 20 && c.B < 75) wood++;
            }
            switch (state)
            {
                case "victory": Assert.True(gold > 200, $"the victory title and stars should be gold: {gold} samples"); break;
                case "new_hero": Assert.True(gold > 200, $"the new hero's title and rays should be gold: {gold} samples"); break;
                case "chest": Assert.True(wood > 300, $"the nine boxes should show their wood: {wood} samples"); break;
                case "skins":
                case "collection": Assert.True(faces > 30, $"the heroes' pictures should be drawn from their models: {faces} face samples"); break;
                case "ready": Assert.True(green > 100, $"the ready button should be green: {green} samples"); break;
                case "offline": Assert.True(white > 1000, $"the popup card should be white: {white} samples"); break;
                // Takes the menu, topbar and defeat states, where a small patch of gold is enough.
                default: Assert.True(gold > 20, $"the coin should show: {gold} samples"); break;
            }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
