using System.Collections;
using System.Numerics;
using Strider;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Physics;

namespace troopway.controller;

/// <summary>
/// An enemy fighter. On the track (Attack_1) it claims a runner, meets it and both die half a second later, leaving a
/// coin; in a battle (Attack_2) it chases the nearest player unit and strikes it; in a cannon level (CanonMode) it walks
/// at the cannon and dies at its end line. In any other state it stands still.
/// </summary>
public class EnemyController : Controller
{
    /// <summary>Squared distance at which a track clash starts.</summary>
    public const float ClashReachSq = 1.5f;
    /// <summary>Squared distance within which a battling enemy stops and strikes.</summary>
    public const float StrikeReachSq = 10f;
    public const float ClashSeconds = 0.5f;
    /// <summary>A clash coin is worth the income level plus this.</summary>
    public const int DropBonus = 10;
    const float FigureHeight = 2.1f;
    const float BarClearance = 0.35f;

    public DropItemController? dropItem;
    public float slotRadius = 2.5f;
    public float radius = 5f;
    public float circleTime = 1f;
    public PlayerController? target;
    public float time;
    /// <summary>The animation driver of the current model.</summary>
    public CharacterAnimator? character;

    static readonly WaitForSeconds ClashWait = new(ClashSeconds);

    List<PlayerController> candidates = new();
    bool started;
    bool clashPending;
    int loadedId = -1;

    static GameConfig? Config => DataManager.InstanceOrNull?.gameConfig;

    protected internal override void Start()
    {
        started = true;
        GameplayManager.Instance?.AddEnemy(this);
    }

    protected internal override void OnEnable()
    {
        if (!started || death) return;
        // A pooled enemy handed out again may be of another kind: new model and statistics, and back on the list.
        if (loadedId != id && Character != null)
        {
            Character._characterAnimator = LoadCharacter();
            Init();
        }
        GameplayManager.Instance?.AddEnemy(this);
    }

    protected internal override void OnDisable() => clashPending = false;

    // ---- set-up ----

    public override void Init()
    {
        time = 0f;
        var data = DataManager.InstanceOrNull;
        if (data != null)
        {
            float strength = data.EnemyStrength;
            damage = DataManager.Scaled(data.GetAttackEnemies(id), strength);
            armor = DataManager.Scaled(data.GetDefendEnemies(id), strength);
        }
        characterProcessBar ??= GetComponentInChildren<CharacterProcessBar>(includeInactive: true);
        characterProcessBar?.Init(armor, false);
    }

    public override CharacterAnimator LoadCharacter()
    {
        var models = Config?.enemies;
        int count = models?.Count ?? 0;
        if (id == -1)
        {
            // The enemies wear the skin after the player's, round to the first after the last.
            id = (DataManager.InstanceOrNull?.userData.CurrentSkinId ?? 0) + 1;
            if (id >= count) id = count > 0 ? id % count : 0;
        }
        var animator = UnitModel.Load(this, models, ref id, character, "Enemy kind");
        character = animator;
        loadedId = id;
        PlaceHealthBar(animator.GameObject);
        return animator;
    }

    // Bigger kinds have taller figures; the bar floats just above the head.
    void PlaceHealthBar(GameObject model)
    {
        var bar = characterProcessBar ??= GetComponentInChildren<CharacterProcessBar>(includeInactive: true);
        var body = model.GetComponent<HumanoidPoser>()?.Body;
        if (bar == null || body == null) return;
        bar.Transform.LocalPosition = new Vector3(0f, FigureHeight * body.LocalScale.Y + BarClearance, 0f);
    }

    // ---- every frame ----

    public override void OnCharacterUpdate()
    {
        switch (state)
        {
            case State.Attack_1:
            case State.Attack_2:
                time += Time.DeltaTime;
                if (time >= circleTime)
                {
                    time = 0f;
                    CheckPlayers_New();
                }
                UpdateMovement();
                CheckAttack();
                break;
            case State.CanonMode:
                UpdateCanonMode();
                break;
        }
    }

    public override void OnCharacterFixedUpdate() { }

    void UpdateCanonMode()
    {
        if (death) return;
        var end = GameplayManager.Instance?.canonController?.endPoint;
        if (end != null && Transform.Position.Z >= end.Position.Z)
        {
            Death();
            return;
        }
        Move(Vector3.UnitZ);
    }

    // ---- targets ----

    public void CheckPlayers_New()
    {
        if (target != null && !IsLive(target)) target = null;
        if (target != null) return;
        if (state == State.Attack_2) CheckPlayerForStateAtk2();
        else if (state == State.Attack_1) CheckPlayerForStateAtk1();
    }

    /// <summary>Claims the nearest free runner within reach; failing that, takes over a random claimed one within reach.</summary>
    public void CheckPlayerForStateAtk1()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            target = null;
            return;
        }
        var pos = Transform.Position;
        float reachSq = radius * radius;
        float best = float.MaxValue;
        candidates.Clear();
        foreach (var pair in manager.players)
        {
            if (pair.Key is not PlayerController p || !IsLive(p)) continue;
            float d = Vector3.DistanceSquared(pos, p.Transform.Position);
            if (!(d < best) || d > reachSq) continue;
            if (pair.Value == null)
            {
                target = p;
                best = d;
            }
            candidates.Add(p);
        }
        if (best == float.MaxValue)
        {
            if (candidates.Count == 0)
            {
                target = null;
                return;
            }
            target = candidates[Engine.Random.Range(0, candidates.Count)];
        }
        candidates.Clear();
        var claimed = target!;
        manager.players[claimed] = this;
        if (claimed.state == State.Run) claimed.SetAttack_1(this);
    }

    public void CheckPlayerForStateAtk2() => target = GameplayManager.Instance?.GetClosestPlayer(Transform.Position) as PlayerController;

    // ---- chase and strike ----

    public void UpdateMovement()
    {
        if (target != null && IsLive(target)) Move(WayTowards(target.Transform.Position));
        else Move(Vector3.Zero);
    }

    public void Move(Vector3 dir)
    {
        Character.SetMovementInput(dir);
        if (dir.LengthSquared() < 1e-10f)
        {
            // Standing still keeps the old facing, unless there is someone to face.
            if (target == null) return;
            dir = DirectionTo(target);
        }
        Character.OrientToTargetRotation(dir);
    }

    /// <summary>The unit vector towards the target with its height dropped; zero when the two stand in one spot.</summary>
    Vector3 DirectionTo(Controller other)
    {
        var delta = other.Transform.Position - Transform.Position;
        float length = delta.Length();
        if (length < 0.00001f) return Vector3.Zero;
        var dir = delta / length;
        dir.Y = 0f;
        return dir;
    }

    public void CheckAttack()
    {
        if (target != null && !target.IsDestroyed)
        {
            float d2 = Vector3.DistanceSquared(Transform.Position, target.Transform.Position);
            if (d2 < ClashReachSq && state == State.Attack_1)
            {
                character?.BeginAttack();
                target.Character?.CharacterAnim?.BeginAttack();
                SetDeath();
            }
            else if (d2 < StrikeReachSq && state == State.Attack_2)
            {
                character?.BeginAttack();
                Move(Vector3.Zero);
                return;
            }
        }
        character?.EndAttack();
    }

    /// <summary>
    /// The clash countdown. Only the first one started matters (the enemy's death ends the rest), so contact in later
    /// frames adds none.
    /// </summary>
    public void SetDeath()
    {
        if (clashPending || death || !GameObject.ActiveInHierarchy) return;
        clashPending = true;
        StartCoroutine(ClashCountdown());
    }

    IEnumerator ClashCountdown()
    {
        yield return ClashWait;
        EndClash();
    }

    /// <summary>One coin, then the enemy and its runner die.</summary>
    void EndClash()
    {
        clashPending = false;
        SpawnDropItem(DropValue());
        var runner = target;
        Death();
        runner?.Death();
    }

    static double DropValue() => (DataManager.InstanceOrNull?.userData.GoldIncrease ?? 0) + DropBonus;

    static bool IsLive(Controller c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    // ---- fighting ----

    public override void Attack() { }

    public override void TakeDamage()
    {
        if (target != null) target.ReceiveDamage(damage);
    }

    public override void ReceiveDamage(long damage)
    {
        if (death) return;
        if (!TakeBlow(damage)) return;
        // A blow from the runner it is clashing with settles the clash now: the runner would otherwise stand waiting for a dead enemy.
        if (clashPending) EndClash();
        else Death();
    }

    public override void Death()
    {
        if (death) return;
        death = true;
        clashPending = false;
        var effects = EffectManager.Instance;
        var pos = Transform.Position;
        effects?.SpawnDeathSound(pos);
        var colors = Config?.playerColors;
        effects?.SpawnEnemyBloodEffect(pos, colors != null && colors.Count > 1 ? colors[1] : Color.Red);
        GameObject.SetActive(false);
        GameplayManager.Instance?.RemoveEnemy(this);
        GameplayManager.RaiseEnemyDeath(this);
    }

    public override void Win() => character?.Win();

    // ---- drops and rockets ----

    /// <summary>A coin of <paramref name="number"/> gold jumping out to a random spot 2 to 3.5 units away (with the default slot).</summary>
    public void SpawnDropItem(double number)
    {
        if (dropItem == null)
        {
            Log.Warning($"Enemy '{Name}' has no coin template; the clash pays nothing.");
            return;
        }
        float angle = Engine.Random.Range(0f, MathF.Tau);
        float r = Engine.Random.Range(slotRadius - 0.5f, slotRadius + 1f);
        var end = Transform.TransformPoint(new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r));
        var drop = GetDropItem(dropItem);
        drop?.Drop(Transform.Position, end, number);
    }

    /// <summary>A coin from the pool under the template's pool name, else a new copy; handed back active.</summary>
    public DropItemController? GetDropItem(DropItemController template) => DropItemController.Take(template);

    public override void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint)
    {
        if (target == null) return;
        GetRocket(rocketPrefab)?.Launch(firePoint, target, damage);
    }

    /// <summary>A hidden rocket: the oldest pooled one, else a new copy of the template.</summary>
    public JetRocketController? GetRocket(JetRocketController template) => JetRocketController.Take(template);

    // A cannon ball the enemy walks into bursts at once.
    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (hit.GameObject.CompareTag(CanonBoom.Tag)) hit.GameObject.GetComponentInParent<CanonBoom>()?.Explosion();
    }
}
