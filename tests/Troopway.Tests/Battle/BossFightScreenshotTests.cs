/*
 * Stages a boss fight in a running game, takes a screenshot and looks for the boss's bar in the
 * picture. The test prepares the profile and output path, then DirectedShot runs the host with
 * Director, a component whose Update sets up the fight once the game is ready. After the run the
 * test checks that the bar still has its boss and counts red pixels in the saved image.
 */
using System.Numerics;
using Raylib_cs;
using Strider;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Tests.Window;

namespace Troopway.Tests.Battle;

/// <summary>
/// A boss fighting the crowd in a real window (only where a display exists, e.g. under xvfb-run): the boss's bar with
/// its name shows under the top bar; the picture is kept in the run's screen folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BossFightScreenshotTests
{
    /// <summary>
    /// In seconds. At 60 frames a second the picture is taken at frame 300 of 330, so the run goes
    /// on a little past it.
    /// </summary>
    const float Shot = 5f;

    sealed class Director : Component
    {
        /// <summary>
        /// Stays 0 until the fight is staged, then 1, so Update does the staging a single time.
        /// </summary>
        int step;

        protected internal override void Update()
        {
            var ui = UIManager.Instance;
            var manager = GameplayManager.Instance;
            // Update may run before the scene's managers exist; it simply tries again on the next
            // frame.
            if (ui == null || manager?.characterSpawner == null || manager._playerCamera == null) return;
            if (step == 0 && Time.Time > 0.5f)
            {
                step++;
                ui.startgame();
                var lead = manager.characterSpawner.currentCharacter!.GetComponent<PlayerController>()!;
                var at = lead.Transform.Position;
                // Eight units in a row from -3.5 to 3.5 across, 1.5 behind the lead.
                for (int i = 0; i < 8; i++)
                {
                    var unit = manager.characterSpawner.GetCharacter(2, at + new Vector3(-3.5f + i, 0f, -1.5f))!;
                    unit.GetComponent<PlayerController>()!.SetState(State.EndgameJoystick);
                }
                lead.SetState(State.EndgameJoystick);
                // Spawned already in the attack state, because the bar does not show for a boss
                // standing by.
                var boss = manager.characterSpawner.SpawnBoss(0, State.Attack_2)!;
                boss.Character.SetPos(at + new Vector3(0f, 0f, 9f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                manager._playerCamera.CameraOnAttack();
            }
        }
    }

    [Fact]
    public void TheBossBarWithItsNameShowsOverTheFight()
    {
        TestDisplay.Require();
        Directory.CreateDirectory(Troopway.Tests.Endgame.MergeBoardScreenshotTests.Folder);
        string shot = Path.Combine(Troopway.Tests.Endgame.MergeBoardScreenshotTests.Folder, "boss_fight.png");
        using var host = new GameHost(seed: 3);
        var options = new HostOptions { Frames = (int)(Shot * 60) + 30, ScreenshotPath = shot, ScreenshotAt = Shot };
        // The profile is set before the run starts, so the level opens with these values.
        host.Profile(p => { p.CurrentLevel = 2; p.Defend = 20; });
        DirectedShot.Run<Director>(host, options);

        var bar = host.Engine.Find("BossBar")!.GetComponent<BossBar>()!;
        Assert.NotNull(bar.Boss);
        var image = Raylib.LoadImage(shot);
        try
        {
            // The armour's red fill in the band under the top bar.
            int red = 0;
            // Every second pixel in both directions is read, within the top 30 percent of the
            // picture.
            for (int y = 0; y < image.Height * 0.3f; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, image.Width - 1 - x, y);
                    // Strong red with little green and blue counts: (230, 40, 40) does, white does
                    // not.
                    if (c.R > 200 && c.G < 90 && c.B < 100) red++;
                }
            // One sample stands for four pixels, so 300 samples are roughly 1,200 red pixels.
            Assert.True(red > 300, $"the boss's armour bar should show red under the top bar: {red} samples");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
