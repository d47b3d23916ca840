using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Strider;

/// <summary>
/// The state machine every humanoid figure runs: names of its parameters, states, tags and events, and the factory.
/// Parameters: floats "HorizontalSpeed" (run cycle speed), "VerticalSpeed", "W_value"; bools "IsGrounded" (default
/// true), "Attack", "W_attack", "Falling"; ints "AttackID" (0 → Attack1, 1 → Attack2), "WinID" (1, 2), "UpgradeID";
/// triggers "Win", "Upgrade", "jump". Attack states carry the tag "Attack" and raise the hit event at
/// <see cref="HitMoment"/> (the projectile event instead for ranged figures); the run raises left and right footsteps.
/// </summary>
public static class HumanoidAnimator
{
    public const string HorizontalSpeed = "HorizontalSpeed";
    public const string VerticalSpeed = "VerticalSpeed";
    public const string WeaponValue = "W_value";
    public const string IsGrounded = "IsGrounded";
    public const string Attack = "Attack";
    public const string WeaponAttack = "W_attack";
    public const string Falling = "Falling";
    public const string AttackId = "AttackID";
    public const string WinId = "WinID";
    public const string UpgradeId = "UpgradeID";
    public const string Win = "Win";
    public const string Upgrade = "Upgrade";
    public const string Jump = "jump";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string Attack1State = "Attack1";
    public const string Attack2State = "Attack2";
    public const string WeaponAttack1State = "WeaponAttack1";
    public const string WeaponAttack2State = "WeaponAttack2";
    public const string Victory1State = "Victory1";
    public const string Victory2State = "Victory2";
    public const string UpgradeState = "Upgrade";
    public const string FallState = "Fall";
    public const string JumpState = "Jump";

    public const string AttackTag = "Attack";
    public const string VictoryTag = "Victory";
    public const string MoveTag = "Move";

    public const string HitEvent = "OnEnemyAttackEvent";
    public const string ProjectileEvent = "FireProjectile";
    public const string LeftFootStepEvent = "LeftFootStepEvent";
    public const string RightFootStepEvent = "RightFootStepEvent";
    public const string JumpStepEvent = "JumpStepEvent";

    /// <summary>Normalised time of the blow (or the release of a shot) in every attack state.</summary>
    public const float HitMoment = 0.45f;
    public const float LeftFootMoment = 0.3f;
    public const float RightFootMoment = 0.8f;
    public const float AttackLength = 0.7f;
    public const float WeaponAttackLength = 0.8f;
    public const float RunLength = 0.66f;

    static readonly Lazy<AnimatorController> melee = new(() => CreateController(ranged: false));
    static readonly Lazy<AnimatorController> ranged = new(() => CreateController(ranged: true));

    /// <summary>One shared melee controller (controllers are read-only once used).</summary>
    public static AnimatorController Shared => melee.Value;
    /// <summary>One shared controller whose attacks fire projectiles.</summary>
    public static AnimatorController SharedRanged => ranged.Value;

    public static AnimatorController For(HumanoidLook look) => look.IsRanged ? SharedRanged : Shared;

    /// <summary>A fresh humanoid controller; ranged attacks raise "FireProjectile" instead of the hit event.</summary>
    public static AnimatorController CreateController(bool ranged = false)
    {
        var c = new AnimatorController(ranged ? "HumanoidRanged" : "Humanoid");
        c.AddFloat(HorizontalSpeed);
        c.AddFloat(VerticalSpeed);
        c.AddFloat(WeaponValue);
        c.AddBool(IsGrounded, true);
        c.AddBool(Attack);
        c.AddBool(WeaponAttack);
        c.AddBool(Falling);
        c.AddInt(AttackId);
        c.AddInt(WinId);
        c.AddInt(UpgradeId);
        c.AddTrigger(Win);
        c.AddTrigger(Upgrade);
        c.AddTrigger(Jump);

        string strike = ranged ? ProjectileEvent : HitEvent;
        var idle = c.AddState(IdleState, 2f, loop: true, tag: IdleState);
        var run = c.AddState(RunState, RunLength, loop: true, tag: MoveTag).WithSpeedParameter(HorizontalSpeed)
            .AddEvent(LeftFootMoment, LeftFootStepEvent).AddEvent(RightFootMoment, RightFootStepEvent);
        var a1 = c.AddState(Attack1State, AttackLength, loop: false, tag: AttackTag).AddEvent(HitMoment, strike);
        var a2 = c.AddState(Attack2State, AttackLength, loop: false, tag: AttackTag).AddEvent(HitMoment, strike);
        var w1 = c.AddState(WeaponAttack1State, WeaponAttackLength, loop: false, tag: AttackTag).AddEvent(HitMoment, strike);
        var w2 = c.AddState(WeaponAttack2State, WeaponAttackLength, loop: false, tag: AttackTag).AddEvent(HitMoment, strike);
        var v1 = c.AddState(Victory1State, 1f, loop: true, tag: VictoryTag);
        var v2 = c.AddState(Victory2State, 0.9f, loop: true, tag: VictoryTag).AddEvent(0.98f, JumpStepEvent);
        var up = c.AddState(UpgradeState, 1.2f, loop: false, tag: UpgradeState);
        var fall = c.AddState(FallState, 0.6f, loop: true, tag: FallState);
        var jump = c.AddState(JumpState, 0.9f, loop: false, tag: JumpState).AddEvent(0.9f, JumpStepEvent);

        c.AddAnyStateTransition(fall).WhenTrue(Falling).Over(0.15f);
        c.AddAnyStateTransition(v2).WhenTrigger(Win).WhenEqual(WinId, 2).Over(0.15f);
        c.AddAnyStateTransition(v1).WhenTrigger(Win).Over(0.15f);
        c.AddAnyStateTransition(up).WhenTrigger(Upgrade).Over(0.1f).AllowSelf();
        c.AddAnyStateTransition(jump).WhenTrigger(Jump).Over(0.1f).AllowSelf();
        fall.AddTransition(idle).WhenFalse(Falling).Over(0.2f);

        foreach (var from in new[] { idle, run })
        {
            from.AddTransition(a2).WhenTrue(Attack).WhenEqual(AttackId, 1).Over(0.1f);
            from.AddTransition(a1).WhenTrue(Attack).Over(0.1f);
            from.AddTransition(w2).WhenTrue(WeaponAttack).WhenEqual(AttackId, 1).Over(0.1f);
            from.AddTransition(w1).WhenTrue(WeaponAttack).Over(0.1f);
            from.AddTransition(jump).WhenFalse(IsGrounded).WhenGreater(VerticalSpeed, 0.2f).Over(0.1f);
        }
        idle.AddTransition(run).WhenGreater(HorizontalSpeed, 0.1f).Over(0.1f);
        run.AddTransition(idle).WhenLess(HorizontalSpeed, 0.1f).Over(0.15f);

        foreach (var attack in new[] { a1, a2, w1, w2 })
        {
            // A stopped attack ends at once; a continuing one picks its next variant when the swing is over.
            attack.AddTransition(idle).WhenFalse(Attack).WhenFalse(WeaponAttack).Over(0.15f);
            attack.AddTransition(a2).ExitAt(1f).WhenTrue(Attack).WhenEqual(AttackId, 1).Over(0.05f);
            attack.AddTransition(a1).ExitAt(1f).WhenTrue(Attack).Over(0.05f);
            attack.AddTransition(w2).ExitAt(1f).WhenTrue(WeaponAttack).WhenEqual(AttackId, 1).Over(0.05f);
            attack.AddTransition(w1).ExitAt(1f).WhenTrue(WeaponAttack).Over(0.05f);
        }
        up.AddTransition(idle).ExitAt(1f).Over(0.15f);
        jump.AddTransition(run).ExitAt(0.4f).WhenTrue(IsGrounded).WhenGreater(HorizontalSpeed, 0.1f).Over(0.1f);
        jump.AddTransition(idle).ExitAt(1f).WhenTrue(IsGrounded).Over(0.15f);
        return c;
    }
}
