using System.Collections;
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Audio;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;
using Troopway.Platform.Tween;

namespace troopway.controller;

/// <summary>
/// The castle at the end of a run that turns the arrival into a castle battle: when the first player unit reaches it,
/// the gate opens, control is taken from the player and the crowd fights the castle's defenders, or on a boss level
/// the boss. The gameplay manager decides the outcome; the castle plays the fanfare and keeps the count of defenders.
/// </summary>
public sealed class CastleArea : Component
{
    public const string EnemyPool = "Enemy";
    /// <summary>The gate rises along its slot's local z to here.</summary>
    public const float GateOpenZ = -1.5f;
    public const float GateSeconds = 1f;
    public const float EffectStepSeconds = 0.2f;

    static readonly WaitForSeconds EffectStep = new(EffectStepSeconds);

    public bool isBossMap;
    public List<ParticleSystem> winEffects = new();
    public List<AudioSource> winSounds = new();
    public List<Transform> spawnPositions = new();
    public List<Transform> bossPositions = new();
    public Transform? castleGate;
    public Transform? characterParent;
    public bool inCastle;
    public bool started;
    public List<GameObject> enemies = new();
    /// <summary>Start of the battle, or of the last try to unstick it.</summary>
    float battleSince, battleBegun;
    public BossController? bossController;
    /// <summary>The middle of the gateway on the ground; units on either side of the wall go round through it.</summary>
    public Transform? gateway;
    /// <summary>Width of the gateway and the depth of the wall it passes.</summary>
    public float gateWidth = 5f;
    public float wallDepth = 4f;
    /// <summary>Where the first unit walks once the castle is won.</summary>
    public Transform? winTarget;
    /// <summary>What the victory view looks at.</summary>
    public Transform? view;

    Action? startBattle;

    static DataManager? Data => DataManager.InstanceOrNull;

    protected internal override void Awake()
    {
        var manager = GameplayManager.Instance;
        if (manager != null) manager.castleArea = this;
        started = false;
        startBattle = StartBattle;
    }

    protected internal override void OnDestroy()
    {
        var manager = GameplayManager.Instance;
        if (manager != null && manager.castleArea == this) manager.castleArea = null;
    }

    protected internal override void Start()
    {
        var data = Data;
        if (data == null || data.levelBossConfigs.Count == 0) return;
        var rows = data.GetCurrentLevelBossConfig();
        if (rows.Count == 0) return;
        isBossMap = rows[0].id_boss != -1;
        if (isBossMap) SpawnBoss(rows[0].id_boss);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (inCastle || !other.GameObject.CompareTag("Player")) return;
        inCastle = true;
        GameplayManager.Instance?._playerCamera?.CameraOnAttack();
        if (isBossMap) StartBossBattle();
        else OpenCastle();
    }

    public void OpenCastle()
    {
        if (castleGate == null)
        {
            StartBattle();
            return;
        }
        castleGate.TweenLocalMoveZ(GateOpenZ, GateSeconds).SetTarget(this).OnComplete(startBattle);
    }

    public void StartBattle()
    {
        if (started) return;
        TakeControl();
        int count = Data?.GetCurrentEnemiesCount() ?? 0;
        for (int i = 0; i < count; i++) SpawnEnemy(i);
        ClearTrack();
        GameplayManager.Instance?.CheckWin();
    }

    /// <summary>The boss stands in the castle from the start, so the battle begins at once while the gate still rises.</summary>
    public void StartBossBattle()
    {
        if (started) return;
        castleGate?.TweenLocalMoveZ(GateOpenZ, GateSeconds).SetTarget(this);
        TakeControl();
        if (bossController != null) bossController.state = State.Attack_2;
        ClearTrack();
        GameplayManager.Instance?.CheckWin();
    }

    void TakeControl()
    {
        started = true;
        battleSince = battleBegun = Time.Time;
        var manager = GameplayManager.Instance;
        if (manager != null) manager.CanEndGame = true;
        PlayerInput.canControl = false;
        manager?.SetPlayerState(State.Attack_2);
    }

    protected internal override void Update()
    {
        if (!started || GameplayManager.EndGame) return;
        var manager = GameplayManager.Instance;
        if (manager == null) return;
        if (BattleStall.IsOverTime(battleBegun, Time.Time))
        {
            Decide(manager);
            return;
        }
        if (!BattleStall.IsStalled(manager, battleSince, Time.Time)) return;
        battleSince = Time.Time;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].GetComponent<Controller>() is { state: State.Attack_2 } unit) BattleStall.BringToArmy(manager, unit);
    }

    /// <summary>A battle past its time goes to the side with more health left.</summary>
    void Decide(GameplayManager manager)
    {
        long defenders = 0;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].GetComponent<Controller>() is { state: State.Attack_2 } unit) defenders += BattleStall.HealthOf(unit);
        if (defenders > BattleStall.ArmyHealth(manager))
        {
            BattleStall.FellArmy(manager);
            return;
        }
        Log.Info($"a battle past its time: the army had more health left; the defenders of castle '{Name}' fall.");
        for (int i = enemies.Count - 1; i >= 0; i--)
            if (i < enemies.Count && enemies[i].GetComponent<Controller>() is { state: State.Attack_2, death: false } unit) unit.Death();
    }

    /// <summary>
    /// Track enemies the crowd ran past are no part of the castle's battle; they leave the field, or the castle could
    /// never be won while one of them stood somewhere behind.
    /// </summary>
    void ClearTrack()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) return;
        var list = manager.enemiesList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (enemies.Contains(e.GameObject)) continue;
            e.GameObject.SetActive(false);
            manager.RemoveEnemy(e);
        }
    }

    public void SpawnEnemy(int posIndex)
    {
        if (spawnPositions.Count == 0)
        {
            Log.Warning($"Castle '{Name}' has no spawn positions; defender {posIndex} is not placed.");
            return;
        }
        if (posIndex < 0 || posIndex >= spawnPositions.Count) posIndex = Engine.Random.Range(0, spawnPositions.Count);
        var enemy = ObjectPool.Get<GameObject>(EnemyPool);
        if (enemy == null)
        {
            var template = Data?.gameConfig?.enemyPrefab;
            if (template == null)
            {
                Log.Warning("The configuration has no castle defender template; the castle stays empty.");
                return;
            }
            enemy = GameObject.Instantiate(template, characterParent);
        }
        Place(enemy, spawnPositions[posIndex]);
        enemy.SetActive(true);
        enemies.Add(enemy);
        // Registered at once, so the victory test right after the spawns sees them before they first start.
        if (enemy.GetComponent<Controller>() is { } unit) GameplayManager.Instance?.AddEnemy(unit);
    }

    public void SpawnBoss(int id)
    {
        var config = Data?.gameConfig;
        var template = config != null && id >= 0 && id < config.bossPrefabs.Count ? config.GetBossPrefab(id) : null;
        if (template == null)
        {
            Log.Warning($"Castle '{Name}': no boss template for id_boss {id}; the castle has no boss.");
            return;
        }
        if (bossPositions.Count == 0)
        {
            Log.Warning($"Castle '{Name}' has no boss positions; the boss is not placed.");
            return;
        }
        var spot = bossPositions[Engine.Random.Range(0, bossPositions.Count)];
        var boss = GameObject.Instantiate(template, characterParent);
        Place(boss, spot);
        boss.SetActive(true);
        enemies.Add(boss);
        bossController = boss.GetComponent<BossController>();
        if (bossController != null) GameplayManager.Instance?.AddEnemy(bossController);
    }

    /// <summary>Moves a unit to a spot with its capsule off, so the move is not blocked on the way.</summary>
    static void Place(GameObject unit, Transform spot)
    {
        var capsule = unit.GetComponent<CharacterController>();
        if (capsule != null) capsule.Enabled = false;
        unit.Transform.Position = spot.Position;
        unit.Transform.Rotation = spot.Rotation;
        if (capsule != null) capsule.Enabled = true;
    }

    /// <summary>After a won battle: the defenders still standing are what the next attempt of this castle meets.</summary>
    public void UpdateRemainEnemiesCount()
    {
        if (!started) return;
        int alive = 0;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i] != null && !enemies[i].IsDestroyed && enemies[i].ActiveSelf) alive++;
        Data?.SetCurrentEnemiesCount(alive);
    }

    /// <summary>The fanfare: every sound at once, whatever the sound switch says, then the effects one after another.</summary>
    public void PlayEffectWin() => StartCoroutine(EffectWin());

    IEnumerator EffectWin()
    {
        for (int i = 0; i < winSounds.Count; i++) winSounds[i]?.Play();
        for (int i = 0; i < winEffects.Count; i++)
        {
            var effect = winEffects[i];
            if (effect != null && !effect.IsDestroyed)
            {
                effect.GameObject.SetActive(true);
                effect.Play();
            }
            yield return EffectStep;
        }
    }

    /// <summary>
    /// Where a unit on its way from <paramref name="from"/> to <paramref name="goal"/> heads for: straight on when both
    /// stand on one side of the wall or the unit is lined up with the gateway, else the gateway first.
    /// </summary>
    public Vector3 WayTo(Vector3 from, Vector3 goal)
    {
        if (gateway == null) return goal;
        var gate = gateway.Position;
        float front = gate.Z, back = gate.Z + wallDepth;
        bool fromInside = from.Z > back - 0.3f, goalInside = goal.Z > back - 0.3f;
        bool fromOutside = from.Z < front + 0.3f, goalOutside = goal.Z < front + 0.3f;
        float half = gateWidth * 0.5f - 0.7f;
        bool lined = MathF.Abs(from.X - gate.X) < half;
        if (lined && from.Z >= front - 1f && from.Z <= back + 1f)
        {
            // In the gateway or at its mouth: straight through it, towards the side the goal is on.
            if (goalInside && !fromInside) return new Vector3(Math.Clamp(goal.X, gate.X - half, gate.X + half), goal.Y, back + 1.5f);
            if (goalOutside && !fromOutside) return new Vector3(Math.Clamp(goal.X, gate.X - half, gate.X + half), goal.Y, front - 1.5f);
            return goal;
        }
        if (fromOutside && goalInside) return new Vector3(gate.X, goal.Y, front - 0.8f);
        if (fromInside && goalOutside) return new Vector3(gate.X, goal.Y, back + 0.8f);
        return goal;
    }

    /// <summary>Where the unit freed by the victory walks from <paramref name="from"/>: into the castle, by way of the gateway.</summary>
    public Vector3 FreeTargetFor(Vector3 from) => winTarget == null ? from : WayTo(from, winTarget.Position);
}
