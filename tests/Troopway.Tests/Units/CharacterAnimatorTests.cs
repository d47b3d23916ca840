/*
 * Checks how a unit's model is animated, turned and placed. ModelWorld builds a level with a floor
 * and a unit whose humanoid model hangs below it, linking the motor, the unit and the model's
 * animator. Some tests call the model's methods and read the animator parameters straight away,
 * while others step the level's engine until turning or placement has finished. Each test disposes
 * its world, and with it the level fixture.
 */
using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Physics;
using Troopway.Tests.Core;

namespace Troopway.Tests.Units;

public sealed class CharacterAnimatorTests
{
    /// <summary>A unit with a humanoid model below it, the way unit templates are put together.</summary>
    sealed class ModelWorld : IDisposable
    {
        public readonly GameplayFixture Level;
        public readonly Character Motor;
        public readonly CharacterAnimator Model;
        public readonly Animator Animator;
        public readonly TestUnit Unit;

        public ModelWorld()
        {
            // The effect manager is created before the level manager, and the footstep and
            // placement tests need its effects.
            Level = new GameplayFixture(beforeManager: () => EffectLibrary.CreateEffectManager());
            var floor = new GameObject("floor");
            // The box is 1 thick and centred at -0.5, so its top is at y = 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            var go = new GameObject("unit");
            // The unit stays inactive until its parts, state and links are in place, so nothing
            // starts on a half-built unit.
            go.SetActive(false);
            go.AddComponent<CharacterController>().Center = new Vector3(0, 1f, 0);
            Unit = go.AddComponent<TestUnit>();
            Unit.state = State.Run;
            Motor = go.AddComponent<Character>();
            Motor.Controller = Unit;
            var model = go.CreateChild("model");
            Animator = model.AddComponent<Animator>();
            Animator.Controller = HumanoidAnimator.Shared;
            HumanoidRig.Build(model, new HumanoidLook());
            Model = model.AddComponent<CharacterAnimator>();
            go.SetActive(true);
            Motor._characterAnimator = Model;
        }

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void WinPicksVictoryOneOrTwoOnly()
    {
        using var w = new ModelWorld();
        var seen = new HashSet<int>();
        // The choice is random. With even odds, 200 draws make it practically impossible to miss
        // one of the two values, and a third value would show up in the set.
        for (int i = 0; i < 200; i++)
        {
            w.Model.Win();
            seen.Add(w.Animator.GetInteger("WinID"));
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);
    }

    [Fact]
    public void AttackStartsOnceStopsOnceAndUsesTheWeaponFlag()
    {
        using var w = new ModelWorld();
        w.Model.SetWeapon(true);
        Assert.Equal(1f, w.Animator.GetFloat("W_value"));
        w.Model.BeginAttack();
        // With a weapon the attack goes through W_attack, and the unarmed flag stays off.
        Assert.True(w.Animator.GetBool("W_attack"));
        Assert.False(w.Animator.GetBool("Attack"));
        Assert.InRange(w.Animator.GetInteger("AttackID"), 0, 1);
        w.Model.SetWeapon(false);
        // An attack is still running, so this second start is ignored: taking the weapon away
        // midway does not raise the unarmed flag.
        w.Model.BeginAttack();
        Assert.False(w.Animator.GetBool("Attack"));
        w.Model.EndAttack();
        // Ending twice must be harmless, because the second call finds no attack to end.
        w.Model.EndAttack();
        Assert.False(w.Model.isAttacking);
        w.Model.UpgradeAnim(2);
        Assert.Equal(2, w.Animator.GetInteger("UpgradeID"));
    }

    [Fact]
    public void FootstepEventsPutDustBesideTheModel()
    {
        using var w = new ModelWorld();
        w.Level.Engine.StepFrames(5);
        var at = w.Model.Transform.Position;
        w.Model.LeftFootStepEvent();
        w.Model.RightFootStepEvent();
        var effects = new List<Effect>();
        w.Level.Engine.FindObjectsOfType(effects);
        // Sorted by x, so the left foot's dust comes first whatever order the engine returns the
        // effects in.
        var steps = effects.Where(e => e.GameObject.Name.Contains("step", StringComparison.OrdinalIgnoreCase)).Select(e => e.Transform.Position.X).OrderBy(x => x).ToList();
        Assert.Equal(2, steps.Count);
        // Each foot's dust lies 0.3 to its side of the model along x.
        Assert.Equal(at.X - 0.3f, steps[0], 3);
        Assert.Equal(at.X + 0.3f, steps[1], 3);
    }

    [Theory]
    [InlineData(State.Run, -1f)]
    [InlineData(State.Attack_2, 1f)]
    public void ModelTurnsToTheUnitsBackWhileRunningAndToItsFrontInAFight(State state, float facing)
    {
        using var w = new ModelWorld();
        w.Unit.state = state;
        // The turn takes time, and 90 frames let it finish. A dot product of -1 means the model
        // faces opposite to the unit, 1 the same way.
        w.Level.Engine.StepFrames(90);
        float dot = Vector3.Dot(w.Model.Transform.Forward, w.Unit.Transform.Forward);
        Assert.Equal(facing, dot, 2);
    }

    [Fact]
    public void PlacementWithEffectShrinksJumpsAndOnlyThenCollides()
    {
        using var w = new ModelWorld();
        var capsule = w.Motor.CharacterController!;
        // The arguments are the start, the destination and the rotation. The unit vanishes at once
        // by scaling to zero, and its capsule is off so that it cannot push others on the way.
        w.Motor.SetPosFx(new Vector3(0, 0, 0), new Vector3(4, 0, 2), Quaternion.Identity);
        Assert.False(capsule.Enabled);
        Assert.Equal(Vector3.Zero, w.Unit.Transform.LocalScale);
        // Waits on the engine's own clock, not on time since the call. By then the unit has full
        // size again but still does not collide.
        w.Level.Engine.StepUntil(() => w.Level.Engine.Time.Time > 0.3f + 0f, 1f);
        Assert.Equal(Vector3.One, w.Unit.Transform.LocalScale);
        Assert.False(capsule.Enabled);
        // Collision returns only on arrival, so the position is checked right after it.
        Assert.True(w.Level.Engine.StepUntil(() => capsule.Enabled, 1f));
        Assert.True(Vector3.Distance(new Vector3(4, 0, 2), w.Unit.Transform.Position) < 0.05f);

        // Placement without the effect is immediate: no step is run, the position is exact and the
        // capsule stays on.
        w.Motor.SetPos(new Vector3(-3, 0, 1), MathUtil.Euler(0, 90, 0));
        Assert.True(capsule.Enabled);
        Assert.Equal(new Vector3(-3, 0, 1), w.Unit.Transform.Position);
    }
}
