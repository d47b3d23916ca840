/*
 * Plays the cannon bonus level in the real game and checks its waves, its balls, its aiming and
 * its end. A test builds its own CannonLevel, which opens the scene in the menu; play and the wave
 * clock begin with Start, which presses the finger and steps one frame. Ball tests skip the
 * cannon: they place enemies and a ball by hand and fire the ball themselves. The longest test
 * steers with the autoplay bot's aim and follows the win through the pay and back to the normal
 * level scene. Time moves only when the host steps, so times are compared to within a frame or
 * two.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.ui;
using Troopway.Bot;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Tests.Battle;

public sealed class CannonLevelTests
{
    const float Frame = GameHost.Frame;

    /// <summary>
    /// Each row holds the wave sizes, the seconds at which enemies should appear and how many come
    /// each time. Entry i is due at 3 * (i + 1) seconds, so in 2, 1, 0, 4 the last entry comes at
    /// 12 seconds, and the dues at 6 and 9 pass with nobody.
    /// </summary>
    public static TheoryData<int[], float[], int[]> Waves => new()
    {
        // The default waves: one every 3 seconds of play, sized 3, 6, 9, 9, 3, 6.
        { new[] { 3, 6, 9, 9, 3, 6 }, new[] { 3f, 6f, 9f, 12f, 15f, 18f }, new[] { 3, 6, 9, 9, 3, 6 } },
        // A wave of one or none is no wave, and the next one still comes on time.
        { new[] { 2, 1, 0, 4 }, new[] { 3f, 12f }, new[] { 2, 4 } },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void Waves_come_every_three_seconds_of_play_in_rows_of_three_lanes(int[] sizes, float[] times, int[] counts)
    {
        // The sizes are swapped in through the before hook, one step after the scene opens and
        // while the level is still in its menu, so the first wave already uses them.
        using var w = new CannonLevel(before: m => m.enemiesCanonMode = sizes);
        // Holding fire: every enemy of a wave is still there to be counted.
        w.Cannon._timeFire = w.Cannon._time = 1000f;
        var origins = w.Manager.enemiesPos.Select(o => o.Position.X).ToList();
        // A second in the menu brings nobody: the waves count play time, not scene time.
        w.Host.StepSeconds(1f);
        Assert.Empty(w.Manager.enemiesList);
        w.Start();
        // Start has already stepped one frame of play, so the clock is set back by that frame.
        float start = w.Now - Frame;
        var seen = new HashSet<Controller>();
        var arrivals = new List<(float At, List<Vector3> Where)>();
        // Twenty seconds reach past the last wave of the longer row, due at 18.
        while (w.Now < start + 20f)
        {
            w.Host.Step();
            // Add returns true only for an enemy not met before, so each one is recorded once, at
            // its place in the frame it arrives and before it has walked on.
            var fresh = w.Manager.enemiesList.Where(e => seen.Add(e)).Select(e => e.Transform.Position).ToList();
            if (fresh.Count > 0) arrivals.Add((w.Now - start, fresh));
        }
        Assert.Equal(times.Length, arrivals.Count);
        for (int i = 0; i < times.Length; i++)
        {
            Assert.InRange(arrivals[i].At, times[i] - Frame, times[i] + Frame);
            Assert.Equal(counts[i], arrivals[i].Where.Count);
            var wave = arrivals[i].Where;
            // Three files beside each other in one lane, each further row 1.5 behind the one before.
            float lane = origins.OrderBy(x => MathF.Abs(x - wave[0].X)).First();
            for (int k = 0; k < wave.Count; k++)
            {
                var p = wave[k];
                // Enemy k stands in file k % 3 and row k / 3. For k = 4 that is the middle file,
                // offset 0, of the second row, 1.5 behind SpawnZ.
                Assert.Equal(lane + (k % 3 - 1) * CannonFieldBuilder.FileSpacing, p.X, 2);
                Assert.Equal(CannonFieldBuilder.SpawnZ - 1.5f * (k / 3), p.Z, 2);
            }
        }
        // The index moves on past skipped entries too, so it ends at 4 for the row with only two
        // real waves.
        Assert.Equal(sizes.Length, w.Manager.canonIndex);
        // A recycled enemy would already be in the seen set and go uncounted, so the pool is
        // expected to end empty or never made.
        Assert.Equal(0, ObjectPool.poolingMapStr.TryGetValue(CastleArea.EnemyPool, out var pool) ? pool.Count : 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_that_meets_an_enemy_bursts_at_once_long_before_its_fuse(bool ballFlies)
    {
        using var w = new CannonLevel();
        // An idle enemy stands and waits for the flying ball; one in CanonMode walks towards
        // larger z, where the other ball lies.
        var enemy = w.Manager.characterSpawner!.SpawnEnemy(0, ballFlies ? State.Idle : State.CanonMode)!;
        var at = new Vector3(10f, 0f, 20f);
        enemy.GetComponent<Character>()!.SetPos(at, Quaternion.Identity);
        w.Host.Step(3);
        var ball = GameObject.Instantiate(w.Host.Data.gameConfig!.canonBall!.GameObject).GetComponent<CanonBoom>()!;
        // Flying at a standing enemy from the side, or lying live in the way of one walking down its lane.
        ball.Transform.Position = ballFlies ? at + new Vector3(-6f, 1f, 0f) : at + new Vector3(0f, CannonFieldBuilder.BallRadius, 2.5f);
        ball.GameObject.SetActive(true);
        ball.Fire(ballFlies ? Vector3.UnitX : Vector3.Zero);
        // The lying ball gets no push, only gravity, so the meeting comes from the enemy's own
        // walk.
        if (!ballFlies) ball.rig!.UseGravity = true;
        Assert.True(w.Host.StepUntil(() => ball.boom, 2f), "the ball never burst");
        // _time runs down from timeBoom, so more than timeBoom - 1.5 left means that under 1.5
        // seconds of the fuse had burnt.
        Assert.True(ball._time > ball.timeBoom - 1.5f, $"the ball burst on its fuse ({ball._time} s left)");
        Assert.True(enemy.death);
        Assert.False(ball.GameObject.ActiveSelf);
        // A burst ball is switched off and goes back to the pool under its type, so the next Get
        // hands out this same instance.
        Assert.Same(ball, ObjectPool.Get<CanonBoom>(typeof(CanonBoom)));
    }

    [Fact]
    public void A_ball_left_alone_bursts_on_its_fuse_and_kills_every_unit_in_its_blast()
    {
        using var w = new CannonLevel();
        var near = w.Manager.characterSpawner!.SpawnEnemy(0, State.Idle)!;
        var far = w.Manager.characterSpawner!.SpawnEnemy(0, State.Idle)!;
        // The ball will lie at x = 0 on the same z, so this enemy is 3 units from it along the
        // ground and the other one 8. The blast has to reach the first and stop short of the
        // second.
        near.GetComponent<Character>()!.SetPos(new Vector3(3f, 0f, 30f), Quaternion.Identity);
        far.GetComponent<Character>()!.SetPos(new Vector3(-8f, 0f, 30f), Quaternion.Identity);
        w.Host.Step(3);
        var ball = GameObject.Instantiate(w.Host.Data.gameConfig!.canonBall!.GameObject).GetComponent<CanonBoom>()!;
        ball.Transform.Position = new Vector3(0f, CannonFieldBuilder.BallRadius, 30f);
        ball.GameObject.SetActive(true);
        // A zero direction lights the fuse without sending the ball anywhere.
        ball.Fire(Vector3.Zero);
        float fired = w.Now;
        Assert.True(w.Host.StepUntil(() => ball.boom, 4f));
        // The burst shows only at a step's end, hence the window of one frame early to two frames
        // late.
        Assert.InRange(w.Now - fired, ball.timeBoom - Frame, ball.timeBoom + 2f * Frame);
        Assert.True(near.death, "the enemy within the blast lives");
        Assert.False(far.death, "the enemy beyond the blast died");
        Assert.Equal(1, ball.LastKills);
    }

    /// <summary>
    /// The turn is 3 * dx * dx with the sign of dx kept: 10 gives 300, -10 gives -300, and 0.5
    /// gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(10f, 300f)]
    [InlineData(-10f, -300f)]
    [InlineData(2f, 12f)]
    [InlineData(0.5f, 0.75f)]
    public void A_drag_turns_the_aim_by_three_times_its_length_squared_and_the_heading_stays_in_range(float dx, float rawTurn)
    {
        using var w = new CannonLevel();
        var cannon = w.Cannon;
        Assert.Equal(rawTurn, CanonController.DragAngle(new Vector2(dx, 0f)), 3);
        Assert.Equal(CannonFieldBuilder.StraightHeading, cannon.Heading, 1);
        float before = cannon.Heading;
        // Even the smallest drag here, worth 0.75 a time, needs to reach the end of the range, so
        // the same drag is repeated for 400 frames.
        for (int i = 0; i < 400; i++)
        {
            var target = cannon.AimTarget(new Vector2(dx, 0f));
            // The target itself is held within the range, so a raw turn of 300 cannot send the
            // muzzle round past its end.
            Assert.InRange(target.Y, CanonController.MinHeading, CanonController.MaxHeading);
            cannon.Aim(new Vector2(dx, 0f), Frame);
            // The slack of 0.01 allows for rounding at the ends of the range.
            Assert.InRange(cannon.Heading, CanonController.MinHeading - 0.01f, CanonController.MaxHeading + 0.01f);
        }
        // A small drag to the right turns the muzzle to the screen's right, to the end of its range.
        if (MathF.Abs(rawTurn) < 100f) Assert.Equal(CanonController.MaxHeading, cannon.Heading, 1);
        Assert.NotEqual(before, cannon.Heading);
        var muzzle = cannon._firePoint!.Forward;
        // The enemies come from the side of smaller z. A forward z below -0.8 keeps the muzzle
        // within about 37 degrees of straight down the field.
        Assert.True(muzzle.Z < -0.8f, $"the muzzle looks along {muzzle}, not down the field");
    }

    [Fact]
    public void Drags_in_the_menu_neither_turn_nor_fire_and_the_camera_waits_at_its_menu_spot()
    {
        using var w = new CannonLevel();
        var cannon = w.Cannon;
        var rotation = cannon.Transform.Rotation;
        // A finger dragging over the area without the press that starts the level.
        var touch = cannon.touchField!;
        // The field is marked as pressed directly. A real press of the finger would start the
        // level and end the menu state under test.
        touch.Pressed = true;
        // The finger slides from x = 100 to 458 in steps of 2, a steady drag that would turn the
        // cannon if the level were running.
        for (int i = 0; i < 180; i++)
        {
            w.Host.Finger.MoveTo(new Vector2(100f + 2f * i, 500f));
            w.Host.Step();
        }
        Assert.True(GameplayManager.MainMenu);
        Assert.Equal(0, cannon.Shots);
        // The rotation is compared exactly: in the menu the cannon may not move at all, not even
        // by a rounding step.
        Assert.Equal(rotation, cannon.Transform.Rotation);
        Assert.True(Vector3.Distance(cannon._camera!.Position, cannon._originCameraPosition) < 0.01f);
        touch.Pressed = false;
    }

    [Fact]
    public void The_cannon_level_played_through_the_finger_clears_the_field_cheers_pays_and_goes_back_to_the_levels()
    {
        using var w = new CannonLevel(level: 4);
        int gold = w.Host.Data.userData.Gold;
        w.Start();
        var cannon = w.Cannon;
        // Aiming as a player does: the finger slides sideways towards the lane of the enemy nearest the end line.
        float end = w.Now + 60f;
        while (!GameplayManager.EndGame && w.Now < end)
        {
            // The bot turns the distance between the aim and its chosen enemy into this frame's
            // sideways slide.
            float dx = AutoplayBot.CannonDrag(AutoplayBot.CannonAimError(w.Manager, cannon));
            var at = w.Host.Finger.Position + new Vector2(dx, 0f);
            if (at.X < 60f || at.X > 480f)
            {
                // Near the edge of the screen the finger has no room left to slide. It lifts, a
                // step lets the game see the release, and it presses again in the middle, so the
                // jump back is not read as a drag.
                w.Host.Finger.Release();
                w.Host.Step();
                w.Host.Finger.Press(new Vector2(270f, 500f));
            }
            else w.Host.Finger.MoveTo(at);
            w.Host.Step();
        }
        Assert.True(GameplayManager.EndGame, "the field was never cleared");
        Assert.Equal(LevelWatcher.CannonForm, LevelWatcher.FormOf(w.Manager));
        // The outcome holds the win and its pay of 450, the same sum the gold must have grown by
        // at the end.
        Assert.Equal((true, 450), w.Host.Ui.LastOutcome);
        Assert.Empty(w.Manager.enemiesList);
        Assert.Equal(6, w.Manager.canonIndex);
        Assert.True(cannon.Shots >= 10, $"{cannon.Shots} shots");
        // The level opened as bonus level 4. Winning it sets the value to -1, in memory and in the
        // saved profile, so the same bonus level is not due again.
        Assert.Equal(-1, w.Host.Data.userData.CurrentBonusLevel);
        Assert.Contains("\"CurrentBonusLevel\":-1", w.Host.Store.GetString(DataManager.UserDataKey));
        // The hero beside the cannon jumps for joy; the cannon stops and the camera goes back.
        w.Host.StepSeconds(0.5f);
        Assert.True(cannon.character!.GetCurrentStateInfo().IsName(HumanoidAnimator.JumpState));
        int shots = cannon.Shots;
        var heading = cannon.Heading;
        // The finger swings 15 to the right for ten frames and 15 back for ten, so it keeps
        // dragging without leaving the screen. None of it may fire or turn the cannon after the
        // end.
        for (int i = 0; i < 90; i++)
        {
            w.Host.Finger.MoveTo(w.Host.Finger.Position + new Vector2(i % 20 < 10 ? 15f : -15f, 0f));
            w.Host.Step();
        }
        Assert.Equal(shots, cannon.Shots);
        Assert.Equal(heading, cannon.Heading, 3);
        Assert.True(Vector3.Distance(cannon._camera!.Position, cannon._originCameraPosition) < 0.5f);

        w.Host.Finger.Release();
        Assert.True(w.Host.StepUntil(() => w.Engine.Find("continueBtn") is { ActiveInHierarchy: true }, 10f));
        w.Host.StepSeconds(2.5f);
        // The load count is taken before the tap, so the wait below ends on a new scene load and
        // not on one that came earlier.
        int loads = w.Engine.Scenes.LoadCount;
        Assert.True(w.Host.TapElement("continueBtn"));
        Assert.True(w.Host.StepUntil(() => w.Engine.Scenes.LoadCount > loads, 5f));
        Assert.Equal(GameSceneNames.Gameplay, w.Engine.Scenes.ActiveSceneName);
        // CannonLevel set the profile to level 5 before opening bonus level 4, and winning the
        // bonus level leaves that number alone.
        Assert.Equal(5, w.Host.Data.userData.CurrentLevel);
        Assert.Equal(gold + 450, w.Host.Data.userData.Gold);
    }

    [Fact]
    public void A_skin_chosen_in_the_cannon_level_dresses_the_hero_who_stays_by_the_cannon()
    {
        // The hero starts in a skin past the first, so the one chosen here is no pooled copy of it.
        using var w = new CannonLevel(skin: 3);
        // The skin is unlocked first, so that a tap on its item chooses it.
        w.Host.Data.userData.UnlockedSkinIds.Add(4);
        Assert.True(w.Host.TapElement("skinBtn"), "no skin button on the cannon level's menu");
        // Waiting past the double-tap time keeps the tap on the skin from being taken together
        // with this one.
        w.Host.StepSeconds(UiSystem.DoubleTapSeconds + 0.1f);
        var screen = w.Host.Ui.skinScreen!;
        // The tap goes to the middle of the item's rectangle on screen, so the choice passes
        // through the real UI and not a direct call.
        var r = screen.skinItems.ElementAt(4).GetComponent<UiRect>()!.ScreenRect;
        w.Host.Pointer.Tap(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        w.Host.Step(2);
        Assert.Equal(4, w.Host.Data.userData.CurrentSkinId);
        screen.OnClick_Back();
        w.Host.StepSeconds(UiSystem.DoubleTapSeconds + 0.1f);
        var hero = w.Manager.characterSpawner!.currentCharacter!;
        Assert.Equal(4, w.Manager.characterSpawner!.currentId);
        var at = hero.Transform.Position;
        w.Start();
        // Five seconds take in the first wave, due at 3 seconds, so the hero is watched with
        // enemies on the field.
        w.Host.StepSeconds(5f);
        Assert.False(GameplayManager.EndGame, "the cannon level ended while its first waves were still coming");
        Assert.True(hero.ActiveInHierarchy, "the hero left the field");
        // The place was noted before the start, so a chosen hero who ran off like a runner of a
        // normal level would show up here.
        Assert.True(Vector3.Distance(at, hero.Transform.Position) < 0.5f, $"the hero walked from {at} to {hero.Transform.Position}");
        w.Host.Finger.Release();
    }
}
