/*
 * Flies jet rockets at a single enemy and checks steering, arrival, blast, damage and return to
 * the pool. Most tests build a JetWorld, launch with its Rocket helper and advance the engine in
 * fixed physics steps or by seconds; the last uses a UnitWorld and sets up a rocket copy by hand,
 * because it needs a real enemy that can die. Whether an army is present matters: a rocket that
 * arrives with no player unit in the world bursts without a blow. InFlight turning false marks the
 * end of the flight, while the object itself stays active for about a second before it is pooled.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Tests.Units;

namespace Troopway.Tests.Endgame;

public sealed class RocketTests
{
    static readonly Vector3 From = new(0f, 1f, 0f);

    /// <summary>
    /// The target lies about 101 degrees to the right of the nose. Even at 20 degrees a step the
    /// rocket therefore needs five full turns (100 degrees) before a smaller one finishes the job,
    /// which is where the minimum of five comes from.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(20f)]
    public void A_rocket_turns_at_most_turnSpeed_degrees_a_physics_step_and_flies_at_10_along_its_nose(float turnSpeed)
    {
        using var w = new JetWorld();
        var target = w.Enemy(new Vector3(30f, 1f, -6f));
        var rocket = w.Rocket(From, Vector3.UnitZ, target, target.Transform.Position);
        rocket.turnSpeed = turnSpeed;
        var heading = rocket.Transform.Rotation;
        var pos = rocket.Transform.Position;
        int fullTurns = 0;
        for (int step = 0; step < 40 && rocket.InFlight; step++)
        {
            // Predicted from the heading saved before the step, so a rocket that turned first and
            // then moved would miss this point.
            var expected = pos + MathUtil.Forward(heading) * (rocket.rocketFlySpeed * JetWorld.FixedFrame);
            w.Engine.Step(JetWorld.FixedFrame);
            var now = rocket.Transform.Rotation;
            float turned = MathUtil.Angle(heading, now);
            Assert.True(turned <= turnSpeed + 1e-2f, $"step {step}: turned {turned} degrees");
            if (turned > turnSpeed - 1e-2f) fullTurns++;
            // It moved along the nose it had before this step's turn.
            Assert.True(Vector3.Distance(expected, rocket.Transform.Position) < 1e-3f, $"step {step}: at {rocket.Transform.Position}, expected {expected}");
            heading = now;
            pos = rocket.Transform.Position;
        }
        Assert.True(fullTurns >= 5, $"only {fullTurns} steps turned the full {turnSpeed} degrees");
    }

    /// <summary>
    /// The three distances put the last step at different places around the arrival limit of about
    /// 0.707. With 0.2 travelled a step, 5.0 goes from 0.8 to 0.6, 5.1 from 0.9 to 0.7 and 4.93
    /// from 0.73 to 0.53.
    /// </summary>
    [Theory]
    [InlineData(5.0f)]
    [InlineData(5.1f)]
    [InlineData(4.93f)]
    public void A_rocket_arrives_within_root_half_a_unit_hits_once_explodes_and_is_pooled_a_second_later(float distance)
    {
        using var w = new JetWorld();
        // A living army is needed for the blow to count; without one the rocket would only
        // explode.
        w.Player(new Vector3(0f, 0f, -10f));
        var target = w.Enemy(From + new Vector3(0f, 0f, distance));
        target.armor = 1000;
        var rocket = w.Rocket(From, Vector3.UnitZ, target, target.Transform.Position, damage: 40);
        float last = distance;
        while (rocket.InFlight)
        {
            last = Vector3.Distance(rocket.Transform.Position, rocket.targetPosition);
            w.Engine.Step(JetWorld.FixedFrame);
        }
        float landed = Vector3.Distance(rocket.Transform.Position, rocket.targetPosition);
        // The distance before the final step equals the one after it, so the step that detects
        // arrival must not move the rocket any further.
        Assert.Equal(last, landed, 4);
        Assert.True(landed <= MathF.Sqrt(0.5f) + 1e-4f, $"landed {landed} away");
        // Adding back one step of travel must exceed the limit, which proves the rocket stopped at
        // the first position within range and not a later one.
        Assert.True(landed + 0.2f > MathF.Sqrt(0.5f), $"landed {landed} away: it should have stopped a step earlier");
        Assert.Equal(new[] { 40L }, target.Blows);
        // One hit of 40 on 1000 armour leaves 960; a second would leave 920.
        Assert.Equal(960, target.armor);
        Assert.False(rocket.RocketMesh!.GameObject.ActiveSelf);
        var boom = Assert.Single(w.Explosions());
        Assert.True(Vector3.Distance(boom.Transform.Position, rocket.Transform.Position) < 1e-3f);

        // It stays where it burst for the explosion, then goes back to the pool.
        var at = rocket.Transform.Position;
        // The waits of 0.9 and then 0.2 seconds bracket the one-second delay: still active before
        // it, pooled after it.
        w.Seconds(0.9f);
        Assert.True(rocket.GameObject.ActiveSelf);
        Assert.Equal(at, rocket.Transform.Position);
        w.Seconds(0.2f);
        Assert.False(rocket.GameObject.ActiveSelf);
        Assert.True(JetWorld.Pooled(rocket));
        Assert.Single(target.Blows);

        // Taken again it flies again, shown.
        var again = ObjectPool.Get<JetRocketController>(typeof(JetRocketController));
        // Getting the same instance back shows that reuse must undo what the burst left behind:
        // the hidden mesh and the ended flight.
        Assert.Same(rocket, again);
        again!.Transform.Position = From;
        again.targetPosition = From + new Vector3(0f, 0f, 8f);
        again.GameObject.SetActive(true);
        Assert.True(again.InFlight);
        Assert.True(again.RocketMesh!.GameObject.ActiveSelf);
        Assert.False(again.RocketRgb!.IsKinematic);
    }

    [Fact]
    public void A_rocket_arriving_after_the_army_is_gone_explodes_without_a_hit()
    {
        using var w = new JetWorld();
        var target = w.Enemy(From + new Vector3(0f, 0f, 4f));
        var rocket = w.Rocket(From, Vector3.UnitZ, target, target.Transform.Position);
        // The 4 units take well under half a second at 10 a second, so the rocket has burst by
        // now.
        w.Seconds(1f);
        Assert.False(rocket.InFlight);
        Assert.Empty(target.Blows);
        Assert.Single(w.Explosions());
    }

    [Fact]
    public void A_destroyed_target_sends_the_rocket_straight_back_to_the_pool_without_an_explosion()
    {
        using var w = new JetWorld();
        w.Player(new Vector3(0f, 0f, -10f));
        var target = w.Enemy(From + new Vector3(0f, 0f, 12f));
        var rocket = w.Rocket(From, Vector3.UnitZ, target, target.Transform.Position);
        // About 3 of the 12 units are covered here, so the target is destroyed in mid-flight and
        // not at arrival.
        w.Seconds(0.3f);
        Assert.True(rocket.InFlight);
        GameObject.Destroy(target.GameObject);
        w.Engine.Step(JetWorld.FixedFrame);
        w.Engine.Step(JetWorld.FixedFrame);
        Assert.False(rocket.GameObject.ActiveSelf);
        Assert.False(rocket.InFlight);
        Assert.True(JetWorld.Pooled(rocket));
        Assert.Empty(w.Explosions());
    }

    [Fact]
    public void A_point_inside_the_turning_circle_is_not_circled_for_ever_the_rocket_bursts_in_the_air()
    {
        using var w = new JetWorld();
        w.Player(new Vector3(0f, 0f, -10f));
        // Three units to the side of a rocket that needs over eleven units to turn round.
        var target = w.Enemy(From + new Vector3(3f, 0f, 0f));
        var rocket = w.Rocket(From, Vector3.UnitZ, target, target.Transform.Position);
        // The flight allowance is a fixed spare time plus twice the straight-line time for the 3
        // units; at a speed of 10 the second part is 0.6 seconds.
        float budget = JetRocketController.SpareFlightSeconds + 2f * 3f / rocket.rocketFlySpeed;
        float closest = float.MaxValue;
        w.Engine.StepUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(rocket.Transform.Position, rocket.targetPosition));
            return !rocket.InFlight;
        }, budget + 1f);
        Assert.False(rocket.InFlight);
        // This reads the engine's total clock, so anything that advances time before the launch
        // eats into the tolerance.
        Assert.InRange(w.Engine.Time.Time, budget - 0.1f, budget + 0.2f);
        // Staying more than 1 unit away rules out arrival, whose limit is about 0.707, so only the
        // time allowance can have ended the flight.
        Assert.True(closest > 1f, $"the rocket came within {closest} of the point");
        Assert.Empty(target.Blows);
        Assert.Single(w.Explosions());
        w.Seconds(1.1f);
        Assert.True(JetWorld.Pooled(rocket));
    }

    [Fact]
    public void A_rocket_whose_enemy_dies_in_flight_flies_on_to_the_stored_point_and_explodes_there_without_effect()
    {
        using var w = new UnitWorld();
        w.Unit(new Vector3(0f, 0f, -30f), State.EndgameJoystick);
        var holder = new GameObject("module");
        var enemy = UnitTemplates.BuildEnemy(holder, new Vector3(0f, 0f, -14f), 0, State.Idle).GetComponent<EnemyController>()!;
        w.Engine.StepFrames(3);
        // Registration is checked first, so that the enemy's absence from the list at the end
        // means it was removed.
        Assert.Contains(enemy, w.Manager.enemiesList);
        var deaths = 0;
        Action<EnemyController> listener = _ => deaths++;
        GameplayManager.ChangedEnemyCallback += listener;
        try
        {
            var stored = enemy.Transform.Position;
            var copy = GameObject.Instantiate(JetTemplates.Rocket().GameObject);
            var rocket = copy.GetComponent<JetRocketController>()!;
            copy.Transform.Position = stored + new Vector3(0f, 1f, -9f);
            copy.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
            rocket.targetEnemy = enemy;
            rocket.targetPosition = stored;
            // The largest possible damage makes any blow that still reached the dead enemy show up
            // in its armour.
            rocket.damage = long.MaxValue;
            copy.SetActive(true);
            w.Engine.StepFrames(20);
            Assert.True(rocket.InFlight);

            enemy.Death();
            Assert.Equal(1, deaths);
            long armour = enemy.armor;
            // Counted after the death, so effects caused by the death itself are not blamed on the
            // rocket.
            var hits = HitEffects(w.Engine);
            Assert.True(w.Engine.StepUntil(() => !rocket.InFlight, 2f));
            Assert.True(Vector3.Distance(rocket.Transform.Position, stored) <= MathF.Sqrt(0.5f) + 1e-4f);
            var booms = new List<Effect>();
            w.Engine.FindObjectsOfType(booms);
            Assert.Contains(booms, e => e.Name.StartsWith(EffectManager.ExplosionPool, StringComparison.Ordinal)
                && Vector3.Distance(e.Transform.Position, rocket.Transform.Position) < 1e-3f);
            // The dead enemy takes nothing: no second death, no hit, its armour as it was.
            Assert.Equal(1, deaths);
            Assert.Equal(armour, enemy.armor);
            Assert.Equal(hits, HitEffects(w.Engine));
            Assert.DoesNotContain(enemy, w.Manager.enemiesList);
            w.Engine.StepFrames(70);
            // The callback is static and would outlive this world, so it is detached even when an
            // assertion fails.
            Assert.False(rocket.GameObject.ActiveSelf);
        }
        finally { GameplayManager.ChangedEnemyCallback -= listener; }
    }

    /// <summary>
    /// Counts hit effects by name prefix, so instances whose names carry a suffix are included;
    /// callers compare two counts instead of expecting a fixed number.
    /// </summary>
    static int HitEffects(Engine engine)
    {
        var all = new List<Effect>();
        engine.FindObjectsOfType(all);
        return all.Count(e => e.Name.StartsWith(EffectManager.HitPool, StringComparison.Ordinal));
    }
}
