using System.Numerics;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Physics;

namespace Strider;

/// <summary>
/// A fighter on the player's side: a recruit waiting on the track, a runner under the shared steering, a clash or
/// battle fighter, a unit walking to its spot, or an endgame unit under the joystick.
/// </summary>
public class PlayerController : Controller
{
    /// <summary>Squared distance within which a battle unit strikes its target.</summary>
    public const float AttackReachSq = 10f;
    /// <summary>Squared distance at which a unit stops walking up to its target.</summary>
    public const float ApproachStopSq = 5f;
    public const float JumpRequestSeconds = 0.2f;
    public const float PowerUpFactor = 1.5f;
    public const int KeyCapacity = 3;
    /// <summary>A battling unit looks again for the nearest defender this often (in frames), at once when its own falls.</summary>
    public const int RetargetFrames = 12;
    /// <summary>Height of a standard figure (scale 1); the health bar floats a little above it.</summary>
    const float FigureHeight = 2.1f;
    const float BarClearance = 0.35f;

    public bool idleDie;
    public float ControlRotationSensitivity = 3f;
    public PlayerInput? _playerInput;
    public PlayerCamera? _playerCamera;
    public Controller? target;
    public CharacterAnimator? character;
    FigureColours? colours;
    public bool onCastle;
    public float jumpTime;

    bool started;
    int loadedId = -1;
    int retargetIn;
    DataManager? subscribed;
    Action? updateStatsHandler, powerUpStatsHandler;

    static GameConfig? Config => DataManager.InstanceOrNull?.gameConfig;

    protected internal override void Start()
    {
        started = true;
        ResetRunFlags();
        SetState(state);
        var manager = GameplayManager.Instance;
        if (manager != null)
        {
            _playerInput = manager._playerInput;
            _playerCamera = manager._playerCamera;
        }
    }

    protected internal override void OnEnable()
    {
        Subscribe();
        if (started) Revive();
    }

    protected internal override void OnDisable() => Unsubscribe();

    void ResetRunFlags()
    {
        onCastle = false;
        Jump = false;
        death = false;
        jumpTime = 0f;
    }

    // A unit taken back from a pool does not start again: it picks up its new level and its health here.
    void Revive()
    {
        bool wasDead = death;
        ResetRunFlags();
        if (loadedId != id && Character != null)
        {
            Character._characterAnimator = LoadCharacter();
            Init();
        }
        else if (wasDead) Init();
        SetState(state);
    }

    void Subscribe()
    {
        if (!DataManager.HasInstance) return;
        subscribed = DataManager.Instance;
        subscribed.UpdateStatCallback += updateStatsHandler ??= UpdateStats;
        subscribed.PowerUpStatCallback += powerUpStatsHandler ??= PowerUpStats;
    }

    void Unsubscribe()
    {
        if (subscribed == null) return;
        if (updateStatsHandler != null) subscribed.UpdateStatCallback -= updateStatsHandler;
        if (powerUpStatsHandler != null) subscribed.PowerUpStatCallback -= powerUpStatsHandler;
        subscribed = null;
    }

    public void SetState(State _state)
    {
        bool joining = state == State.Idle && _state == State.Run;
        state = _state;
        if (joining) Join();
        if (_state is State.Run or State.EndgameJoystick) GameplayManager.Instance?.AddPlayer(this);
    }

    public void SetAttack_1(EnemyController enemy)
    {
        state = State.Attack_1;
        target = enemy;
    }

    public void SetAttack_2(EnemyController enemy)
    {
        state = State.Attack_2;
        target = enemy;
    }

    // ---- stats ----

    public override void Init()
    {
        UpdateStats();
        if (GameplayManager.Instance?.IsBuffDamage == true) PowerUpStats();
    }

    public void UpdateStats()
    {
        var data = DataManager.InstanceOrNull;
        if (data != null)
        {
            damage = data.GetAttackHero(id);
            armor = data.GetDefendHero(id);
        }
        characterProcessBar ??= GetComponentInChildren<CharacterProcessBar>(includeInactive: true);
        characterProcessBar?.Init(armor, true);
    }

    public void PowerUpStats()
    {
        var data = DataManager.InstanceOrNull;
        if (data != null) damage = (long)MathF.Round(data.GetAttackHero(id) * PowerUpFactor, MidpointRounding.ToEven);
        EffectManager.Instance?.SpawnBuffStatsEffect(Transform.Position);
    }

    // ---- model ----

    public override CharacterAnimator LoadCharacter()
    {
        var models = Config?.characters;
        int count = models?.Count ?? 0;
        if (id == -1)
        {
            id = DataManager.InstanceOrNull?.userData.CurrentSkinId ?? 0;
            if (id == count) id = 0;
        }
        var animator = UnitModel.Load(this, models, ref id, character, "Player unit level");
        character = animator;
        loadedId = id;
        PlaceHealthBar(animator.GameObject);
        colours = animator.GetComponent<FigureColours>();
        if (IsWaiting) colours?.Grey();
        return animator;
    }

    /// <summary>A recruit standing on the track for someone to pick it up: it belongs to no one yet.</summary>
    bool IsWaiting => state == State.Idle && Character?.CharacterController != null;

    // Joining the crowd: the recruit puts on the skin the player has chosen, in the team's colours.
    void Join()
    {
        int skin = DataManager.InstanceOrNull?.userData.CurrentSkinId ?? id;
        int count = Config?.characters.Count ?? 0;
        if (started && skin != id && skin >= 0 && skin < count) Dress(skin);
        else colours?.Restore();
    }

    // Bigger levels have taller figures; the bar keeps floating just above the head.
    void PlaceHealthBar(GameObject model)
    {
        var bar = characterProcessBar;
        var body = model.GetComponent<HumanoidPoser>()?.Body;
        if (bar == null || body == null) return;
        bar.Transform.LocalPosition = new Vector3(0f, FigureHeight * body.LocalScale.Y + BarClearance, 0f);
    }

    // ---- every frame ----

    public override void OnCharacterUpdate()
    {
        if (GameplayManager.MainMenu) return;
        var manager = GameplayManager.Instance;
        if (_playerInput == null && manager != null) _playerInput = manager._playerInput;
        _playerInput?.UpdateInput();
        UpdateControlRotation();
        CheckState();
        Character._jumpInput = Jump;
        CheckAttack();
        if (Jump)
        {
            jumpTime += Time.DeltaTime;
            if (jumpTime >= JumpRequestSeconds)
            {
                jumpTime = 0f;
                Jump = false;
            }
        }
        manager?.CheckCurrentPoint(Transform.Position.Z);
    }

    public override void OnCharacterFixedUpdate() { }

    public void UpdateControlRotation()
    {
        var look = _playerInput?.CameraInput ?? Vector2.Zero;
        var rotation = Character.GetControlRotation();
        Character.SetControlRotation(new Vector2(rotation.X - look.Y * ControlRotationSensitivity, rotation.Y + look.X * ControlRotationSensitivity));
    }

    public void CheckState()
    {
        switch (state)
        {
            case State.Idle:
                Move(GetMovementInput());
                break;
            case State.Run:
                Move(GetMovementInput() + RegroupPull());
                break;
            case State.Attack_1:
            case State.Attack_2:
                Move(GetMovementToTarget());
                break;
            case State.Free:
                GoToCastle();
                break;
            case State.EndgameJoystick:
                Move(GetFreeMovementInput());
                break;
        }
    }

    public Vector3 GetMovementInput() => Steer(_playerInput?.MoveInput ?? Vector2.Zero);

    /// <summary>
    /// A crowd squeezed into a file along a rail rounds up again and comes off the rail once the player stops dragging
    /// and it runs straight: a runner outside the round shape the crowd regroups into drifts back to it.
    /// </summary>
    Vector3 RegroupPull()
    {
        var input = _playerInput;
        var manager = GameplayManager.Instance;
        if (input == null || manager == null) return Vector3.Zero;
        var shape = manager.crowdShape;
        shape.Measure(manager.playersList, Time.FrameCount, Time.DeltaTime, input.MoveInput);
        return shape.Regrouping ? shape.PullAt(Transform.Position) : Vector3.Zero;
    }

    public Vector3 GetFreeMovementInput()
    {
        // A unit left behind on an earlier piece of the map walks through the openings to the army; the stick moves the rest.
        var endgame = GameplayManager.Instance?.endgame;
        if (endgame != null && !endgame.IsDestroyed && endgame.paths != null && endgame.TryGetLead(out int lead, out var point))
        {
            int mine = endgame.paths.AreaOf(Transform.Position);
            if (mine >= 0 && mine < lead) return WayTowards(point);
        }
        var joystick = _playerInput?.floatingJoystick;
        return Steer(joystick != null ? joystick.Direction : Vector2.Zero);
    }

    // Screen steering (x sideways, y forward) turned by the control yaw into a world direction.
    Vector3 Steer(Vector2 input)
    {
        var yaw = MathUtil.Euler(0f, Character.GetControlRotation().Y, 0f);
        var dir = Vector3.Transform(Vector3.UnitZ, yaw) * input.Y + Vector3.Transform(Vector3.UnitX, yaw) * input.X;
        float sq = dir.LengthSquared();
        return sq > 1f ? dir / MathF.Sqrt(sq) : dir;
    }

    public Vector3 GetMovementToTarget()
    {
        if (state == State.Attack_2 && (--retargetIn <= 0 || !IsLive(target)))
        {
            var at = Transform.Position;
            target = GameplayManager.Instance?.GetClosestEnemy(at);
            // Units take turns by where they stand, so a big army does not search all in one frame.
            retargetIn = RetargetFrames - (int)((uint)((int)(at.X * 7f) ^ (int)(at.Z * 13f)) % (uint)(RetargetFrames / 2));
        }
        if (!IsLive(target)) return Vector3.Zero;
        var goal = target!.Transform.Position;
        if ((goal - Transform.Position).LengthSquared() < ApproachStopSq) return Vector3.Zero;
        return WayTowards(goal);
    }

    public void GoToCastle()
    {
        var p = Transform.Position;
        var goal = freeTarget;
        Move(new Vector3(goal.X - p.X, 0f, goal.Z - p.Z));
    }

    public void Move(Vector3 dir)
    {
        if (GameplayManager.Instance?.isBoosting == true) dir.Z = 1f;
        Character.SetMovementInput(dir);
        var capsule = Character.CharacterController;
        if (dir.LengthSquared() > 0.1f && capsule != null && capsule.Enabled)
        {
            Character.OrientToTargetRotation(dir);
        }
        else if (target != null && dir.LengthSquared() < 1e-10f)
        {
            var to = target.Transform.Position - Transform.Position;
            if (to.LengthSquared() <= 0f) return;
            to = Vector3.Normalize(to);
            to.Y = 0f;
            if (to.LengthSquared() > 0.1f) Character.OrientToTargetRotation(to);
        }
    }

    public void CheckAttack()
    {
        if (state != State.Attack_2) return;
        if (target != null && !IsLive(target)) target = null;
        if (target == null && GameplayManager.Instance?.endgame?.platformBattle is { } battle) target = battle.GetClosestEnemy(Transform.Position);
        if (target != null && Vector3.DistanceSquared(target.Transform.Position, Transform.Position) < AttackReachSq)
        {
            character?.BeginAttack();
            Move(Vector3.Zero);
        }
        else character?.EndAttack();
    }

    static bool IsLive(Controller? c) => c != null && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    public void OnBattle() { }

    // ---- fighting ----

    public override void Attack() { }

    public override void TakeDamage()
    {
        if (target != null) target.ReceiveDamage(damage);
    }

    public override void ReceiveDamage(long damage)
    {
        if (death) return;
        if (TakeBlow(damage)) Death();
    }

    public override void Death()
    {
        if (death) return;
        death = true;
        var manager = GameplayManager.Instance;
        manager?.RemovePlayer(this);
        var effects = EffectManager.Instance;
        var pos = Transform.Position;
        var colors = Config?.playerColors;
        effects?.SpawnEnemyBloodEffect(pos, colors != null && colors.Count > 0 ? colors[0] : Color.White);
        effects?.SpawnDeathSound(pos);
        GameObject.SetActive(false);
        manager?.CheckLose();
    }

    public override void Win() => character?.Win();

    /// <summary>Takes the model and stats of level <paramref name="level"/> at once (a recruit dressed in a newly chosen skin).</summary>
    public void Dress(int level)
    {
        id = level;
        if (Character == null || !started) return;
        Character._characterAnimator = LoadCharacter();
        Init();
    }

    /// <summary>Merging two units: one level up (never past the last model), a new model and the new level's stats.</summary>
    public void UpLevelMerge()
    {
        int count = Config?.characters.Count ?? 0;
        id = Math.Min(id + 1, Math.Max(count - 1, 0));
        var data = DataManager.InstanceOrNull;
        if (data != null && data.userData.CurrentCollection < id)
        {
            data.userData.CanOpenPopup = true;
            data.userData.CurrentCollection += 1;
            data.SaveUserData();
        }
        UIManager.Instance?.OpenCollectionPopup();
        Character._characterAnimator = LoadCharacter();
        Init();
    }

    // ---- rockets ----

    public override void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint)
    {
        if (target == null) return;
        GetRocket(rocketPrefab)?.Launch(firePoint, target, damage);
    }

    /// <summary>A hidden rocket: the oldest pooled one, else a new copy of the template.</summary>
    public JetRocketController? GetRocket(JetRocketController template) => JetRocketController.Take(template);

    // ---- contacts ----

    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var other = hit.GameObject;
        if (other.CompareTag("Jump"))
        {
            if (!Jump)
            {
                Jump = true;
                jumpTime = 0f;
                EffectManager.Instance?.SpawnJumpSound(Transform.Position);
            }
        }
        else if (other.CompareTag("Key")) CollectKey(other);

        if (other.Name == "BeginBoosting") SetBoost(other, true);
        else if (other.Name == "EndBoosting") SetBoost(other, false);
    }

    static void SetBoost(GameObject gate, bool on)
    {
        var manager = GameplayManager.Instance;
        if (manager != null) manager.isBoosting = on;
        gate.SetActive(false);
    }

    void CollectKey(GameObject key)
    {
        // The key is the topmost object of its tagged chain; two units touching it in one step take it once.
        while (key.Transform.Parent != null && key.Transform.Parent.GameObject.CompareTag("Key")) key = key.Transform.Parent.GameObject;
        if (!key.ActiveInHierarchy) return;
        var data = DataManager.InstanceOrNull;
        if (data != null)
        {
            data.userData.CurrentKeys = Math.Min(data.userData.CurrentKeys + 1, KeyCapacity);
            data.SaveUserData();
        }
        key.SetActive(false);
        UIManager.Instance?.topbar?.UpdateKeys();
        EffectManager.Instance?.SpawnKeySound(Transform.Position);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (state == State.Run)
        {
            var parent = other.Transform.Parent;
            if (parent != null && parent.GameObject.CompareTag("Player"))
            {
                var recruit = parent.GameObject.GetComponent<PlayerController>();
                if (recruit != null && recruit != this && recruit.state == State.Idle && recruit.IsActiveAndEnabled)
                {
                    recruit.SetState(State.Run);
                    EffectManager.Instance?.SpawnEnemySound(Transform.Position, id);
                }
            }
            if (go.CompareTag("Obstacle")) CheckObstacle(other);
            else if (go.CompareTag(CanonBoom.Tag)) go.GetComponentInParent<CanonBoom>()?.Explosion();
        }
        if (idleDie && state == State.Idle && go.CompareTag("Obstacle")) CheckObstacle(other);
    }

    /// <summary>An obstacle kills the unit, unless the crowd is boosting: then the obstacle breaks.</summary>
    public void CheckObstacle(Collider c)
    {
        var obstacle = c.GameObject;
        if (!obstacle.CompareTag("Obstacle")) return;
        if (GameplayManager.Instance?.isBoosting == true)
        {
            if (!obstacle.ActiveInHierarchy) return;
            obstacle.SetActive(false);
            var pos = obstacle.Transform.Position;
            EffectManager.Instance?.SpawnObstacleEffect(Util.SetY(pos, 2.6f));
            EffectManager.Instance?.SpawnObstacleSound(pos);
            return;
        }
        Death();
    }
}
