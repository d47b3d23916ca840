using System.Numerics;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Platform.Tween;

namespace Strider;

/// <summary>
/// The motor of every unit: integrates horizontal and vertical speed in the physics step, moves the collision
/// capsule, turns the unit, and drives the unit's behaviour every frame and every physics step.
/// </summary>
public sealed class Character : Component
{
    const float SpeedChangeRate = 125f;
    /// <summary>
    /// A unit this far below the ground has fallen off the world (through a hole whose pit a boosted crowd smashed, or
    /// off an edge): it is dead, or it would keep a level from ever ending.
    /// </summary>
    public const float FallLimit = -12f;
    /// <summary>Time off the ground after which touching it again is a landing that raises dust.</summary>
    public const float MinAirSeconds = 0.15f;
    /// <summary>A turn smaller than this is not made: nobody sees it, and it would move the whole figure.</summary>
    public const float FacingSlackDegrees = 1f;

    public Controller Controller = null!;
    public MovementSettings MovementSettings = new();
    public GravitySettings GravitySettings = new();
    public RotationSettings RotationSettings = new();

    CharacterController? _characterController;
    public CharacterAnimator? _characterAnimator;
    float _targetHorizontalSpeed;
    float _horizontalSpeed;
    float _verticalSpeed;
    float _airTime;
    Vector2 _controlRotation;
    Vector3 _movementInput;
    Vector3 _lastMovementInput;
    bool _hasMovementInput;
    public bool _jumpInput;
    public bool IsGrounded;
    public bool IsPlayer { get; private set; }
    public PlayerController? playerController;
    public float adjustedSpeed = 1f;
    public bool foot;

    public CharacterAnimator? CharacterAnim => _characterAnimator;
    public CharacterController? CharacterController => _characterController;

    public Vector3 Velocity => _characterController != null ? _characterController.Velocity : Vector3.Zero;
    public Vector3 HorizontalVelocity { get { var v = Velocity; return new Vector3(v.X, 0f, v.Z); } }
    public Vector3 VerticalVelocity => new(0f, Velocity.Y, 0f);
    public float HorizontalSpeed => _horizontalSpeed;
    public float VerticalSpeed => _verticalSpeed;
    public float TargetHorizontalSpeed => _targetHorizontalSpeed;

    protected internal override void Awake()
    {
        Controller ??= GetComponent<Controller>()!;
        Controller.Character = this;
        playerController = Controller as PlayerController;
        IsPlayer = playerController != null;
        _characterController = GetComponent<CharacterController>();
    }

    protected internal override void Start()
    {
        _characterAnimator = Controller is BossController
            ? GameObject.GetComponentInChildren<CharacterAnimator>()
            : Controller.LoadCharacter();
        Controller.Init();
    }

    protected internal override void Update()
    {
        if (Transform.Position.Y < FallLimit && !Controller.death)
        {
            Controller.Death();
            return;
        }
        if (IsPlayer && Controller.state == State.Idle) return;
        adjustedSpeed = Controller.state == State.Attack_1 ? 2f : 1f;
        var manager = GameplayManager.Instance;
        if (manager != null && manager.isBoosting) adjustedSpeed = 4f;
        Controller.OnCharacterUpdate();
    }

    protected internal override void FixedUpdate()
    {
        UpdateState(Time.FixedDeltaTime);
        if (IsPlayer && Controller.state == State.Idle) return;
        Controller.OnCharacterFixedUpdate();
    }

    /// <summary>One motor step of <paramref name="dt"/> seconds.</summary>
    public void UpdateState(float dt)
    {
        Vector3 input = ClampLength(_movementInput);
        _targetHorizontalSpeed = input.Length() * MovementSettings.MaxHorizontalSpeed;
        var playerInput = GameplayManager.Instance?._playerInput;
        if (playerInput != null)
        {
            if (adjustedSpeed > 1f) _targetHorizontalSpeed *= adjustedSpeed;
            else _targetHorizontalSpeed *= MathF.Max(MathF.Abs(playerInput.x) + 0.6f, 1f);
        }
        _horizontalSpeed = MathUtil.MoveTowards(_horizontalSpeed, _targetHorizontalSpeed, SpeedChangeRate * dt);

        if (IsGrounded)
        {
            _verticalSpeed = -GravitySettings.GroundedGravity;
            if (_jumpInput)
            {
                _verticalSpeed = MovementSettings.JumpSpeed;
                IsGrounded = false;
            }
        }
        else
        {
            if (!_jumpInput && _verticalSpeed > 0f)
                _verticalSpeed = MathUtil.MoveTowards(_verticalSpeed, -GravitySettings.MaxFallSpeed, MovementSettings.JumpAbortSpeed * dt);
            _verticalSpeed = MathUtil.MoveTowards(_verticalSpeed, -GravitySettings.MaxFallSpeed, GravitySettings.Gravity * dt);
        }

        var capsule = _characterController;
        if (capsule != null && capsule.Enabled)
        {
            Vector3 direction = ClampLength(_hasMovementInput ? _movementInput : _lastMovementInput);
            Vector3 motion = _horizontalSpeed * direction + _verticalSpeed * Vector3.UnitY;
            capsule.Move(motion * dt);
            if (capsule.Enabled) OrientToTargetRotation(new Vector3(motion.X, 0f, motion.Z), dt);
            bool grounded = capsule.IsGrounded;
            if (grounded && !IsGrounded)
            {
                // A unit standing on an edge loses and finds the ground from step to step; only a real drop lands.
                if (!foot) foot = true;
                else if (_airTime >= MinAirSeconds) EffectManager.Instance?.SpawnJumpEffect(ModelPosition());
            }
            _airTime = grounded ? 0f : _airTime + dt;
            IsGrounded = grounded;
        }
        _characterAnimator?.UpdateState();
    }

    Vector3 ModelPosition() => _characterAnimator != null ? _characterAnimator.Transform.Position : Transform.Position;

    static Vector3 ClampLength(Vector3 v)
    {
        float len = v.Length();
        if (len < 0.00001f) return Vector3.Zero;
        return len > 1f ? v / len : v;
    }

    public void SetMovementInput(Vector3 movementInput)
    {
        bool has = movementInput.LengthSquared() > 0f;
        if (!has && _hasMovementInput) _lastMovementInput = _movementInput;
        _movementInput = movementInput;
        _hasMovementInput = has;
    }

    public void SetJumpInput(bool jumpInput) => _jumpInput = jumpInput;

    public Vector2 GetControlRotation() => _controlRotation;

    public void SetControlRotation(Vector2 controlRotation)
    {
        float pitch = MathUtil.Clamp(controlRotation.X % 360f, RotationSettings.MinPitchAngle, RotationSettings.MaxPitchAngle);
        float yaw = controlRotation.Y % 360f;
        _controlRotation = new Vector2(pitch, yaw);
    }

    /// <summary>Turns towards the horizontal movement; called from behaviours, so the step is the frame.</summary>
    public void OrientToTargetRotation(Vector3 horizontalMovement) =>
        OrientToTargetRotation(horizontalMovement, Time.InFixedStep ? Time.FixedDeltaTime : Time.DeltaTime);

    void OrientToTargetRotation(Vector3 horizontalMovement, float t)
    {
        if (RotationSettings.OrientRotationToMovement && horizontalMovement.LengthSquared() > 0f)
        {
            float speed = RotationSettings.MaxRotationSpeed + (RotationSettings.MinRotationSpeed - RotationSettings.MaxRotationSpeed) * MathUtil.Clamp01(10f * t);
            var target = MathUtil.LookRotation(horizontalMovement, Vector3.UnitY);
            var current = Transform.Rotation;
            // A fighter jostled by the crowd sees its target's bearing wobble by a hair each step: it keeps its facing
            // rather than turning the whole figure (and every part's world matrix) by an invisible sliver.
            if (MathUtil.Angle(current, target) < FacingSlackDegrees) return;
            Transform.Rotation = MathUtil.RotateTowards(current, target, speed * t);
        }
        else if (RotationSettings.UseControlRotation)
        {
            Transform.Rotation = MathUtil.Euler(0f, _controlRotation.Y, 0f);
        }
    }

    public void SetPos(Vector3 pos, Quaternion rot)
    {
        if (_characterController != null) _characterController.Enabled = false;
        Transform.Position = pos;
        Transform.Rotation = rot;
        GameplayManager.Instance?.UnitPlaced();
        if (_characterController != null) _characterController.Enabled = true;
    }

    public void SetPosFx(Vector3 from, Vector3 to, Quaternion rot)
    {
        if (_characterController != null) _characterController.Enabled = false;
        Transform.Position = from;
        Transform.Rotation = rot;
        GameplayManager.Instance?.UnitPlaced();
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, 0.25f);
        Transform.TweenJump(to, 4f, 1, 0.5f).OnComplete(EnableCapsule);
    }

    /// <summary>A short hop from where the unit stands to <paramref name="to"/>, its capsule off on the way so no wall stops it.</summary>
    public void HopTo(Vector3 to)
    {
        if (_characterController != null) _characterController.Enabled = false;
        Transform.TweenJump(to, HopHeight, 1, HopSeconds).OnComplete(enableCapsule ??= EnableCapsule);
    }

    const float HopHeight = 2f, HopSeconds = 0.4f;
    Action? enableCapsule;

    void EnableCapsule()
    {
        if (_characterController != null) _characterController.Enabled = true;
    }

    public void LeftFootStepEvent()
    {
        if (_characterAnimator != null) EffectManager.Instance?.SpawnFootStepEffect(_characterAnimator.GetLeftFootPosition());
    }

    public void RightFootStepEvent()
    {
        if (_characterAnimator != null) EffectManager.Instance?.SpawnFootStepEffect(_characterAnimator.GetRightFootPosition());
    }
}
