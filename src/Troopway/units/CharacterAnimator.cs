/*
 * Sits between a unit's motor and its animation state machine. Character calls UpdateState at the
 * end of each motor step to feed speed and ground contact, while Update runs per frame to vary
 * attacks and turn the model. BeginAttack and EndAttack bracket an attack through isAttacking,
 * which Update reads before it picks another variant. In the other direction, animation events
 * arrive by name in OnAnimationEvent and become calls on the unit's controller or footstep
 * effects. Awake has to find the Animator first, as the methods that drive it do nothing without
 * one.
 */
using System.Numerics;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Animation;

namespace Strider;

/// <summary>
/// Drives a unit's model: feeds the animation state machine with speed and ground, starts and stops attacks,
/// plays victory and upgrade animations, and turns animation events into calls on the unit.
/// </summary>
public sealed class CharacterAnimator : Component
{
    /// <summary>
    /// Hashed once per type, so later calls pass an int. The strings must match the parameter names
    /// in the animation state machine.
    /// </summary>
    static readonly int AttackId = Animator.StringToHash("Attack");
    static readonly int WeaponAttackId = Animator.StringToHash("W_attack");
    static readonly int AttackIdParam = Animator.StringToHash("AttackID");
    static readonly int WinTrigger = Animator.StringToHash("Win");
    static readonly int WinIdParam = Animator.StringToHash("WinID");
    static readonly int FallingParam = Animator.StringToHash("Falling");
    static readonly int UpgradeIdParam = Animator.StringToHash("UpgradeID");
    static readonly int UpgradeTrigger = Animator.StringToHash("Upgrade");
    static readonly int WeaponValue = Animator.StringToHash("W_value");

    public JetRocketController? rocketPrefab;
    public Transform? firePoint;
    public bool hasWeapon;
    /// <summary>
    /// While false, Update leaves the model's rotation alone, so other code can hold it.
    /// </summary>
    public bool updateRot = true;
    public Transform? leftFoot;
    public Transform? rightFoot;

    Animator? _animator;
    public Character? _character;
    public bool isAttacking;
    float _time;
    /// <summary>
    /// True when the next early reading of an attack state may pick a new variant.
    /// </summary>
    bool flag = true;

    public Animator? Animator => _animator;

    protected internal override void Awake()
    {
        _animator = GetComponent<Animator>();
        // A character assigned beforehand is kept; otherwise the nearest one up the hierarchy is
        // taken.
        _character ??= GameObject.GetComponentInParent<Character>();
    }

    /// <summary>Called by the motor every physics step.</summary>
    public void UpdateState()
    {
        if (_animator == null || _character == null) return;
        var capsule = _character.CharacterController;
        // Stays 0 while the capsule is off, for example during Character.HopTo, so the model does
        // not run in mid-hop.
        float horizontal = 0f;
        if (capsule != null && capsule.Enabled)
        {
            var v = capsule.Velocity;
            // A ratio, not a speed: 1 means the unit's normal maximum, and a boosted unit can
            // exceed 1. Vertical motion is left out.
            horizontal = MathF.Sqrt(v.X * v.X + v.Z * v.Z) / _character.MovementSettings.MaxHorizontalSpeed;
        }
        _animator.SetFloat(CharacterAnimatorParamId.HorizontalSpeed, horizontal);
        // Scaled by jump speed: 1 at take-off, negative while falling.
        _animator.SetFloat(CharacterAnimatorParamId.VerticalSpeed, _character.Velocity.Y / _character.MovementSettings.JumpSpeed);
        _animator.SetBool(CharacterAnimatorParamId.IsGrounded, _character.IsGrounded);
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        _time = MathF.Max(_time - dt, 0f);
        if (_animator != null && isAttacking)
        {
            var info = _animator.GetCurrentStateInfo();
            if (info.IsTag("Attack"))
            {
                // Picks one variant per pass through the first fifth of the state. A reading of
                // 0.05 picks and clears the flag, 0.15 does nothing, 0.25 sets the flag again for
                // the next pass.
                if (info.NormalizedTime <= 0.2f && flag)
                {
                    _animator.SetInteger(AttackIdParam, Engine.Random.Range(0, 2));
                    flag = false;
                }
                if (info.NormalizedTime > 0.2f) flag = true;
            }
        }
        if (updateRot && _character != null)
        {
            var unit = _character.Transform;
            var s = _character.Controller.state;
            // The model looks along the unit's forward only in the two attack states, and the
            // opposite way in the others.
            Vector3 look = s is State.Attack_1 or State.Attack_2 ? unit.Forward : -unit.Forward;
            var target = MathUtil.LookRotation(look, Vector3.UnitY);
            // Covers a share of the remaining turn: 0.2 of it for a 0.02 s frame, all of it from
            // 0.1 s up. The clamp prevents overshooting.
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target, MathUtil.Clamp01(10f * dt));
        }
    }

    /// <summary>
    /// Repeated calls during an attack are ignored, so they do not pick a new variant each time.
    /// </summary>
    public void BeginAttack()
    {
        if (isAttacking || _animator == null) return;
        isAttacking = true;
        _animator.SetBool(hasWeapon ? WeaponAttackId : AttackId, true);
        _animator.SetInteger(AttackIdParam, Engine.Random.Range(0, 2));
    }

    /// <summary>
    /// Clears the parameter chosen by the current hasWeapon, so that value must be the one
    /// BeginAttack saw.
    /// </summary>
    public void EndAttack()
    {
        if (!isAttacking || _animator == null) return;
        isAttacking = false;
        _animator.SetBool(hasWeapon ? WeaponAttackId : AttackId, false);
    }

    public void Win()
    {
        if (_animator == null) return;
        _animator.SetTrigger(WinTrigger);
        _animator.SetInteger(WinIdParam, Engine.Random.Range(1, 3));
    }

    public void SetFalling(bool falling) => _animator?.SetBool(FallingParam, falling);

    public void UpgradeAnim(int index)
    {
        if (_animator == null) return;
        _animator.SetInteger(UpgradeIdParam, index);
        _animator.SetTrigger(UpgradeTrigger);
    }

    /// <summary>
    /// The flag selects the attack parameter and is stored even without an animator.
    /// </summary>
    public void SetWeapon(bool value)
    {
        hasWeapon = value;
        _animator?.SetFloat(WeaponValue, value ? 1f : 0f);
    }

    public Vector3 GetFootPosition() => Transform.Position;
    /// <summary>
    /// Falls back to the model's own position when no foot is assigned.
    /// </summary>
    public Vector3 GetLeftFootPosition() => leftFoot != null ? leftFoot.Position : Transform.Position;
    public Vector3 GetRightFootPosition() => rightFoot != null ? rightFoot.Position : Transform.Position;

    /// <summary>
    /// Names must match exactly; an unlisted one is ignored.
    /// </summary>
    protected internal override void OnAnimationEvent(string eventName)
    {
        switch (eventName)
        {
            case "OnEnemyAttackEvent": OnEnemyAttackEvent(); break;
            case "OnAttackEvent": OnAttackEvent(); break;
            case "FireProjectile": FireProjectile(); break;
            case "LeftFootStepEvent": LeftFootStepEvent(); break;
            case "RightFootStepEvent": RightFootStepEvent(); break;
            case "JumpStepEvent": JumpStepEvent(); break;
        }
    }

    public void OnEnemyAttackEvent() => _character?.Controller.TakeDamage();

    /// <summary>
    /// Only bosses react; for other controllers the event does nothing.
    /// </summary>
    public void OnAttackEvent()
    {
        if (_character?.Controller is BossController boss) boss.OnAttackEvent();
    }

    public void FireProjectile()
    {
        if (_character == null || rocketPrefab == null || firePoint == null) return;
        _character.Controller.SpawnRocket(rocketPrefab, firePoint);
    }

    /// <summary>
    /// The 0.3 offset runs along the world X axis and does not turn with the model.
    /// </summary>
    public void LeftFootStepEvent() => EffectManager.Instance?.SpawnFootStepEffect(Transform.Position - new Vector3(0.3f, 0f, 0f));
    public void RightFootStepEvent() => EffectManager.Instance?.SpawnFootStepEffect(Transform.Position + new Vector3(0.3f, 0f, 0f));
    public void JumpStepEvent() => EffectManager.Instance?.SpawnFootStepEffect(Transform.Position);
}
