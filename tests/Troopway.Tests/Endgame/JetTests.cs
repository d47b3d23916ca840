/*
 * Drives the support jet through its life: waiting on the merge board, being called by a tap,
 * following the army, and firing volleys in battle. Time moves only when a test steps its world,
 * so each test sets up the jet, units and enemies first, steps, and then reads the jet's state.
 * The rules for tapping, following and firing run in a bare JetWorld, where distances and timings
 * can be set exactly. One test inspects the real game content for the parts the jet and ranged
 * models fire with. The last two play a whole EndgameLevel with a finger on the screen.
 */
using System.Numerics;
using Strider;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Platform.Storage;
using Troopway.Platform.UI;

namespace Troopway.Tests.Endgame;

public sealed class JetTests
{
    /// <summary>
    /// The jet hangs 4 above the ground on which the tests place units, so a rule that wrongly
    /// counted height would give different numbers.
    /// </summary>
    static readonly Vector3 JetAt = new(-6f, 4f, 0f);

    [Fact]
    public void The_first_call_is_free_stores_0_under_JET_and_rolls_the_jet_in()
    {
        // Both worlds below use this one store. That is how the second world, built after the
        // first is disposed, sees the free call as already spent.
        var store = KeyValueStore.InMemory();
        using (var w = new JetWorld(store))
        {
            var jet = w.Jet(JetAt);
            Assert.True(jet.FirstFree);
            Assert.True(jet.arrow!.ActiveSelf);
            Assert.False(jet.adsIcon!.ActiveSelf);
            Assert.True(jet.canvas!.ActiveSelf);
            Assert.True(jet.idleFx!.GameObject.ActiveSelf);
            // The model grows in over half a second.
            Assert.InRange(jet.jetAnimator!.Transform.LocalScale.X, 0.001f, 0.2f);
            // The wait outlasts the half second of growth, so the model has its full scale before
            // the finger goes down.
            w.Seconds(0.6f);
            Assert.Equal(JetController.ModelScale, jet.jetAnimator.Transform.LocalScale.X, 3);

            w.Tap(w.Screen(jet.Transform.Position));

            // The fallback is 1, so a missing key reads as 1 and fails here; only a 0 really
            // written by the tap passes.
            Assert.Equal(0, store.GetInt(JetController.FirstFreeKey, 1));
            Assert.False(jet.FirstFree);
            Assert.False(jet.col!.Enabled);
            Assert.False(jet.arrow.ActiveSelf);
            Assert.False(jet.canvas.ActiveSelf);
            Assert.False(jet.idleFx.GameObject.ActiveSelf);
            Assert.False(jet.actived);
            // The two waits bracket the roll-in: still running after 1.3 seconds, finished by 1.6.
            // A change to the call-in time must stay between them or this test fails.
            w.Seconds(1.3f);
            Assert.False(jet.actived);
            w.Seconds(0.3f);
            Assert.True(jet.actived);
            // Rotations are compared by the angle between them, because different Euler angles can
            // describe the same rotation.
            var angles = MathUtil.Euler(JetController.ActiveModelAngles);
            Assert.True(MathUtil.Angle(angles, jet.jetAnimator.Transform.LocalRotation) < 0.5f);
            // Turned round, the nose and both pods point the way the jet flies.
            Assert.True(Vector3.Dot(jet.firePointLeft!.Forward, jet.Transform.Forward) > 0.95f);
            Assert.True(Vector3.Dot(jet.firePointRight!.Forward, jet.Transform.Forward) > 0.95f);
        }

        // The next level: the free call is used, the jet shows the video icon and a tap opens nothing.
        using (var w = new JetWorld(store))
        {
            var jet = w.Jet(JetAt);
            Assert.False(jet.FirstFree);
            Assert.True(jet.adsIcon!.ActiveSelf);
            Assert.False(jet.arrow!.ActiveSelf);
            w.Seconds(0.6f);
            w.Tap(w.Screen(jet.Transform.Position));
            // Two seconds is longer than the 1.6 within which a called jet becomes active above,
            // so a call wrongly started by this tap would show.
            w.Seconds(2f);
            Assert.True(jet.col!.Enabled);
            Assert.False(jet.actived);
            Assert.Equal(0, store.GetInt(JetController.FirstFreeKey, 1));
        }
    }

    /// <summary>
    /// The offsets are screen pixels added to the jet's projected position, so the cases measure
    /// how forgiving the tap is to a finger, whatever the camera's distance.
    /// </summary>
    [Theory]
    // On the jet, on a wing, a fingertip just beside it: all call it.
    [InlineData(0f, 0f, true)]
    [InlineData(60f, 0f, true)]
    [InlineData(0f, 85f, true)]
    // Well away from it: nothing.
    [InlineData(0f, 220f, false)]
    [InlineData(-220f, 0f, false)]
    public void A_tap_calls_the_jet_only_on_or_right_beside_it(float dx, float dy, bool calls)
    {
        using var w = new JetWorld();
        var jet = w.Jet(JetAt);
        w.Tap(w.Screen(jet.Transform.Position) + new Vector2(dx, dy));
        // A call switches the collider off and uses up the free call. Checking both signs catches
        // a tap that does only half of that.
        Assert.Equal(calls, !jet.col!.Enabled);
        Assert.Equal(!calls, jet.FirstFree);
    }

    [Fact]
    public void A_button_over_the_jet_takes_the_tap_and_the_held_finger_does_not_call_it_later()
    {
        using var w = new JetWorld();
        var jet = w.Jet(JetAt);
        var at = w.Screen(jet.Transform.Position);
        var canvas = w.Engine.Ui.CreateCanvas("buttons", 10);
        var rect = canvas.Rect.CreateChild("button");
        // The screen point is divided by the canvas scale to get canvas units. Taking off half of
        // the 120 by 80 size then puts the button's middle on the tap point.
        rect.Place(new Vector2(0f, 0f), at / canvas.ScaleFor(w.Engine.ScreenSize) - new Vector2(60f, 40f), new Vector2(120f, 80f));
        rect.GameObject.AddComponent<UiImage>();
        w.Tap(at);
        Assert.True(jet.col!.Enabled);
        Assert.True(jet.FirstFree);

        // With the button gone, only the rule about where a press began can keep the finger from
        // calling the jet.
        canvas.GameObject.SetActive(false);
        // Held down from before, the finger is no new tap.
        w.Finger.Press(at + new Vector2(400f, 0f));
        // This step lets the press register away from the jet before the finger slides onto it.
        w.Step();
        w.Finger.MoveTo(at);
        w.Step(5);
        Assert.True(jet.FirstFree);
        w.Finger.Release();
        w.Step();
        // A fresh press on the same spot does call the jet, which proves that the refusals above
        // came from the button and the slide and not from a jet that cannot be called.
        w.Tap(at);
        Assert.False(jet.FirstFree);
    }

    /// <summary>
    /// The limit is the square root of 5, about 2.236. At 2.3 the square is 5.29, so the jet still
    /// moves at 23 per second; at 2.2 it is 4.84, so it stands still.
    /// </summary>
    [Theory]
    [InlineData(10f, 100f)]
    [InlineData(4f, 40f)]
    [InlineData(2.3f, 23f)]
    [InlineData(2.2f, 0f)]
    [InlineData(1f, 0f)]
    public void The_jet_follows_at_ten_times_its_distance_per_second_and_stops_within_root_5(float distance, float speed)
    {
        using var w = new JetWorld();
        var jet = w.ActiveJet(JetAt);
        // The unit stands off at an angle, on the ground below: only the horizontal distance counts.
        var dir = Vector3.Normalize(new Vector3(3f, 0f, 4f));
        // The direction is (0.6, 0, 0.8), so distance 10 puts the unit 6 across and 8 ahead, 4
        // below the jet. Counting height would make the distance about 10.8 and the speed about
        // 108 instead of 100.
        w.Player(new Vector3(JetAt.X, 0f, JetAt.Z) + dir * distance);
        var before = jet.Transform.Position;
        w.Step();
        var moved = jet.Transform.Position - before;
        // One frame's movement divided by the frame's length gives the speed, compared to one
        // decimal place.
        Assert.Equal(speed, moved.Length() / JetWorld.Frame, 1);
        Assert.Equal(0f, moved.Y, 5);
        if (speed > 0f) Assert.True(Vector3.Dot(Vector3.Normalize(moved), dir) > 0.999f, "the jet did not head for the unit");
    }

    [Fact]
    public void The_jet_closes_in_slowing_down_and_settles_just_inside_root_5()
    {
        using var w = new JetWorld();
        var jet = w.ActiveJet(JetAt);
        var unit = w.Player(new Vector3(JetAt.X + 20f, 0f, JetAt.Z + 5f));
        // Measures the horizontal distance alone, the same one the jet's stopping rule uses.
        float Flat() { var d = unit.Transform.Position - jet.Transform.Position; d.Y = 0f; return d.Length(); }
        float lastStep = float.MaxValue;
        // The loop ends once the jet is inside its stopping distance; the cap of 120 frames keeps
        // a jet that never arrives from hanging the test.
        for (int i = 0; i < 120 && Flat() >= MathF.Sqrt(5f); i++)
        {
            var before = jet.Transform.Position;
            w.Step();
            float step = Vector3.Distance(before, jet.Transform.Position);
            // Each step covers a fixed share of what is left, ten times the frame length, so with
            // a standing unit every step must be shorter than the one before.
            Assert.True(step < lastStep, "the jet did not slow down as it closed in");
            lastStep = step;
        }
        float settled = Flat();
        // The last step starts at root 5 or just beyond and removes at most that share of it,
        // which gives the lower bound. With a frame of 1/60 second that is 2.236 times 5/6, about
        // 1.86; the 0.01 allows for rounding.
        Assert.InRange(settled, MathF.Sqrt(5f) * (1f - 10f * JetWorld.Frame) - 0.01f, MathF.Sqrt(5f));
        var rest = jet.Transform.Position;
        w.Step(30);
        Assert.Equal(rest, jet.Transform.Position);

        // With no unit left the jet stands still.
        unit.Transform.Position += new Vector3(15f, 0f, 0f);
        // The unit was moved 15 away with no step in between, far enough to be followed again. The
        // jet can stay at rest only because the unit no longer counts.
        w.Manager.RemovePlayer(unit);
        w.Step(30);
        Assert.Equal(rest, jet.Transform.Position);
    }

    [Fact]
    public void Fire_time_counts_down_outside_battles_so_the_first_volley_of_a_battle_fires_at_once_then_every_5_seconds()
    {
        using var w = new JetWorld();
        var jet = w.ActiveJet(JetAt);
        jet.fireTime = jet.fireRate;
        // One unit away is inside the stopping distance, so the jet holds its place and only the
        // firing is tested.
        w.Player(new Vector3(JetAt.X + 1f, 0f, JetAt.Z));
        var enemy = w.Enemy(new Vector3(JetAt.X + 4f, 0f, JetAt.Z + 14f));
        // Rockets deal the largest damage there is, so the target must survive them to be there
        // for the later volleys.
        enemy.Immortal = true;
        var launches = new LaunchCounter(w.Engine);

        // No battle: the jet waits by the army and fires nothing while its fire time runs out.
        for (int i = 0; i < (int)(5.1f / JetWorld.Frame); i++) { w.Step(); launches.Sample(); }
        // The wait is slightly longer than the 5 seconds, so an exact 0 shows that the countdown
        // stops there and does not run negative.
        Assert.Equal(0f, jet.fireTime);
        Assert.Equal(0, launches.Count);

        jet.canAttack = true;
        w.Step();
        // Fire time is back at its full value after a single step, so the volley began in the very
        // frame that attacking was allowed.
        Assert.Equal(jet.fireRate, jet.fireTime);
        for (int i = 0; i < 60; i++) { w.Step(); launches.Sample(); }
        Assert.Equal(2, launches.Count);

        // In battle a volley of two every 5 seconds: at 5 and 10 seconds after the first.
        float elapsed = 1f + JetWorld.Frame;
        int volleysBefore10s = 0;
        while (elapsed < 10.9f)
        {
            w.Step();
            launches.Sample();
            elapsed += JetWorld.Frame;
            if (elapsed < 4.9f) Assert.Equal(2, launches.Count);
            // Added-up frame times seldom hit 9.9 exactly, so the frame within half a frame of it
            // is taken, just before the third volley is due.
            if (MathF.Abs(elapsed - 9.9f) < JetWorld.Frame * 0.5f) volleysBefore10s = launches.Count;
        }
        Assert.Equal(4, volleysBefore10s);
        // Volleys at 0, 5 and 10 seconds, two rockets each, make six.
        Assert.Equal(6, launches.Count);
        // The third volley has less than a second to arrive before the loop ends, so only the
        // first two are required to have landed.
        Assert.True(enemy.Blows.Count >= 4, $"only {enemy.Blows.Count} rockets reached the enemy");
        Assert.All(enemy.Blows, b => Assert.Equal(long.MaxValue, b));
    }

    [Fact]
    public void The_jet_turns_to_the_nearest_enemy_only_in_battle()
    {
        using var w = new JetWorld();
        var jet = w.ActiveJet(JetAt);
        w.Player(new Vector3(JetAt.X, 0f, JetAt.Z + 1f));
        w.Enemy(new Vector3(JetAt.X - 12f, 0f, JetAt.Z));
        // This enemy is about 42 away against 12 for the one before. The next one, in Attack_1, is
        // only 3 away and would win if its state were ignored.
        w.Enemy(new Vector3(JetAt.X + 30f, 0f, JetAt.Z + 30f));
        // Out of battle or only claimed by the track, enemies are no aim.
        w.Enemy(new Vector3(JetAt.X + 3f, 0f, JetAt.Z), State.Attack_1);
        var facing = jet.Transform.Forward;
        w.Step(30);
        Assert.Equal(facing, jet.Transform.Forward);
        jet.canAttack = true;
        w.Step(30);
        Assert.True(Vector3.Dot(jet.Transform.Forward, -Vector3.UnitX) > 0.999f, $"the jet faces {jet.Transform.Forward}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_volley_rocket_leaves_its_pod_at_a_random_registered_enemy_with_the_largest_damage(bool right)
    {
        using var w = new JetWorld();
        var jet = w.ActiveJet(JetAt);
        var enemies = new List<TargetDummy>();
        // The four stand at x of -10, -4, 2 and 8; the last is in Run, to show that state does not
        // limit the choice of target.
        for (int i = 0; i < 4; i++) enemies.Add(w.Enemy(new Vector3(-10f + 6f * i, 0f, 20f), i == 3 ? State.Run : State.Attack_2));
        var picked = new HashSet<Controller>();
        // If each enemy is equally likely, one given enemy is missed by 24 shots about once in a
        // thousand runs, so finding all four picked is a fair test of the random choice.
        for (int shot = 0; shot < 24; shot++)
        {
            var before = ObjectPool.poolingMap.TryGetValue(typeof(JetRocketController), out var q) ? q.Count : 0;
            jet.SpawnRocket(right);
            var rocket = LaunchCounter.Newest(w.Engine);
            var point = right ? jet.firePointRight! : jet.firePointLeft!;
            // No step has passed since the launch, so the rocket must still have the exact
            // position and heading of its pod.
            Assert.Equal(point.Position, rocket.Transform.Position);
            Assert.True(Vector3.Dot(rocket.Transform.Forward, point.Forward) > 0.9999f);
            Assert.Equal(long.MaxValue, rocket.damage);
            Assert.NotNull(rocket.targetEnemy);
            Assert.Contains(rocket.targetEnemy, w.Manager.enemiesList);
            Assert.Equal(rocket.targetEnemy!.Transform.Position, rocket.targetPosition);
            picked.Add(rocket.targetEnemy);
            // Park it again so the next shot comes out of the pool.
            rocket.GameObject.SetActive(false);
            ObjectPool.Set(typeof(JetRocketController), rocket);
        }
        // Every registered enemy is a target, whatever its state.
        Assert.Equal(4, picked.Count);
    }

    [Fact]
    public void No_registered_enemy_no_rocket()
    {
        using var w = new JetWorld();
        var jet = w.ActiveJet(JetAt);
        var gone = w.Enemy(new Vector3(0f, 0f, 20f));
        GameObject.Destroy(gone.GameObject);
        // Two ways to have no target: first an enemy whose object is destroyed, then a list
        // emptied by hand. Neither may launch a rocket.
        w.Step();
        jet.SpawnRocket(true);
        w.Manager.enemiesList.Clear();
        jet.SpawnRocket(false);
        var rockets = new List<JetRocketController>();
        w.Engine.FindObjectsOfType(rockets);
        Assert.Empty(rockets);
    }

    [Fact]
    public void The_jet_of_the_endgame_maps_and_the_ranged_models_carry_everything_they_fire_with()
    {
        // Declared outside the try so that the engine is disposed even when configuring it or
        // building the content throws.
        Engine? engine = null;
        try
        {
            engine = new Engine(1);
            GameStartup.Configure(engine);
            var config = GameContent.Build(ContentReader.ReadDefault());

            // One shared template: the reference checks below require each ranged model and each
            // map's jet to hold this very object, not an equal copy.
            var rocket = JetTemplates.Rocket();
            Assert.NotNull(rocket.RocketRgb);
            Assert.False(rocket.RocketRgb!.UseGravity);
            Assert.NotNull(rocket.RocketCollider);
            Assert.NotNull(rocket.RocketMesh);
            Assert.NotNull(rocket.trail);
            Assert.True(rocket.trail!.RateOverTime > 0f && rocket.trail.Loop);

            int ranged = 0;
            var models = config.characters.Concat(config.enemies).Concat(config.bossPrefabs);
            foreach (var model in models)
            {
                var animators = new List<CharacterAnimator>();
                model!.GetComponentsInChildren(animators, includeInactive: true);
                foreach (var a in animators)
                {
                    // Models without a rocket are skipped; the count after the loops keeps the
                    // test from passing when no model is ranged at all.
                    if (a.rocketPrefab == null) continue;
                    Assert.Same(rocket, a.rocketPrefab);
                    Assert.NotNull(a.firePoint);
                    ranged++;
                }
            }
            Assert.True(ranged >= 4, $"only {ranged} ranged models");

            var missile = config.missileFire;
            Assert.NotNull(missile);
            Assert.NotNull(missile!.missileFx);
            Assert.NotNull(missile.explositionFx);
            Assert.NotEmpty(missile.audios);

            foreach (var entry in config.moduleCastles)
            {
                // The jet is switched off in the map template, so the search has to include
                // inactive objects to find it.
                var jet = entry.template!.GetComponentInChildren<JetController>(includeInactive: true);
                Assert.NotNull(jet);
                Assert.False(jet!.GameObject.ActiveSelf);
                Assert.NotNull(jet.GetComponentInParent<MergeController>());
                Assert.Same(rocket, jet.rocketPrefab);
                Assert.NotNull(jet.firePointLeft);
                Assert.NotNull(jet.firePointRight);
                Assert.NotNull(jet.GameObject.GetComponent<BoxCollider>());
                Assert.Equal(GameLayers.Jet, jet.GameObject.Layer);
                Assert.NotNull(jet.GetComponentInChildren<JetAnimator>(includeInactive: true));
                Assert.NotNull(jet.arrow);
                Assert.NotNull(jet.adsIcon);
                Assert.NotNull(jet.canvas);
                Assert.NotNull(jet.idleFx);
            }
        }
        finally { engine?.Dispose(); }
    }

    /// <summary>True when the jet's model on the screen lies within the box the army fills there.</summary>
    static bool OverTheArmy(EndgameLevel w, JetController jet)
    {
        var at = w.Screen(jet.Transform.Position);
        // The extremes start reversed so the first unit sets all four. With an empty army they
        // stay reversed and the result is false.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in w.Manager.playersList)
        {
            // Raised by 1 to measure at the units' bodies and not at the ground under them.
            var s = w.Screen(p.Transform.Position + new Vector3(0f, 1f, 0f));
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        const float margin = 40f;
        return at.X > minX - margin && at.X < maxX + margin && at.Y > minY - margin && at.Y < maxY + margin;
    }

    [Fact]
    public void A_tap_on_the_middle_of_the_waiting_ring_calls_the_jet()
    {
        // Levels count from 0, so 3 is the fourth level.
        using var w = new EndgameLevel(level: 3);
        var jet = w.Board.jetController!;
        w.Gather(w.Crowd(0, 0, 1));
        w.StepSeconds(1.5f);
        Assert.True(jet.idleFx!.GameObject.ActiveInHierarchy);
        // Aims at the ring itself, whose middle need not project to the same pixel as the jet's
        // own position.
        w.Finger.Press(w.Screen(jet.idleFx.Transform.Position));
        w.Step();
        w.Finger.Release();
        w.Step();
        Assert.False(jet.FirstFree, "the ring's middle did not call the jet");
    }

    [Fact]
    public void On_the_fourth_level_the_board_shows_the_jet_a_finger_calls_it_and_in_battle_its_rockets_kill()
    {
        using var w = new EndgameLevel(level: 3);
        var jet = w.Board.jetController!;
        Assert.False(jet.GameObject.ActiveSelf);
        w.Gather(w.Crowd(0, 0, 1, 1, 2));
        w.StepSeconds(1.5f);
        Assert.True(jet.GameObject.ActiveInHierarchy);
        Assert.True(jet.arrow!.ActiveSelf);

        // The player taps the jet on the screen, over the play area and its touch surface.
        var at = w.Screen(jet.Transform.Position);
        Assert.InRange(at.X, 0f, 540f);
        Assert.InRange(at.Y, 0f, 960f);
        w.Finger.Press(at);
        w.Step();
        w.Finger.Release();
        w.Step();
        Assert.False(jet.FirstFree);
        w.StepSeconds(1.6f);
        Assert.True(jet.actived);
        // The board's units are dragged by the finger only: calling the jet moved none of them.
        Assert.Null(w.Board.fromGrid);

        // It catches up with the army and waits beside it, high over the ground: clear of the fight on the screen.
        w.StepSeconds(4f);
        // The jet's goal is not the nearest unit but a spot flightSide along X from it. Height is
        // dropped and squares are compared, as the limit is itself a squared distance.
        var unit = w.Manager.GetClosestPlayerPosition(jet.Transform.Position);
        var spot = unit + new Vector3(jet.flightSide, 0f, 0f) - jet.Transform.Position;
        spot.Y = 0f;
        Assert.True(spot.LengthSquared() < JetController.FollowStopDistanceSq, $"the jet is {spot.Length()} from its spot beside the army");
        Assert.True(jet.Transform.Position.Y - unit.Y > jet.flightHeight - 0.5f, $"the jet flies {jet.Transform.Position.Y - unit.Y} over the army");
        Assert.False(OverTheArmy(w, jet), "the jet covers the army on the screen");

        // A battle: every registered enemy is a target; each rocket that arrives kills what it hits.
        var holder = new GameObject("squad");
        var army = w.Manager.playersList[0].Transform.Position;
        for (int i = 0; i < 3; i++)
            UnitTemplates.BuildEnemy(holder, army + new Vector3(-3f + 3f * i, 0f, 12f), 0, State.Idle);
        // Steps let the new enemies start and register before the list is walked and their state
        // is set.
        w.Step(2);
        foreach (var e in w.Manager.enemiesList) e.state = State.Attack_2;
        int enemiesBefore = w.Manager.enemiesList.Count;
        var launches = new LaunchCounter(w.Engine);
        w.Manager.InBattle(true);
        // Volleys are 5 seconds apart, so six seconds hold two of them, four rockets, provided the
        // first goes off within the first second.
        for (int i = 0; i < (int)(6f / EndgameLevel.Frame); i++) { w.Step(); launches.Sample(); }
        Assert.True(launches.Count >= 4, $"{launches.Count} rockets in six seconds of battle");
        Assert.True(w.Manager.enemiesList.Count < enemiesBefore, "no rocket killed anything");
        // The shorter enemy list alone could be the army's work; this also asks that a unit some
        // rocket was aimed at has died.
        Assert.Contains(launches.Targets, t => t != null && t.death);
        w.Manager.InBattle(false);
        Assert.False(jet.canAttack);
    }
}
