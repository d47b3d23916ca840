using System.Numerics;
using Strider;
using troopway.controller;
using troopway.ui;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using troopway.util;

namespace troopway.managers;

/// <summary>
/// The manager of one level: builds the track, keeps the registries of living units, answers the proximity
/// queries units pick targets with, reports progress and decides how the level ends.
/// </summary>
public sealed class GameplayManager : Component
{
    public const int LoseReward = 50;

    /// <summary>The manager of the level in play, or none.</summary>
    public static GameplayManager? Instance => Engine.Service<GameplayManager>();
    /// <summary>The main menu is up and the level has not started (true until the first touch).</summary>
    public static bool MainMenu { get => Engine.State<LevelFlags>().MainMenu; set => Engine.State<LevelFlags>().MainMenu = value; }
    public static bool EndGame { get => Engine.State<LevelFlags>().EndGame; set => Engine.State<LevelFlags>().EndGame = value; }
    public static bool Run { get => Engine.State<LevelFlags>().Run; set => Engine.State<LevelFlags>().Run = value; }
    public static event Action<EnemyController>? ChangedEnemyCallback { add => Engine.State<DeathEvents>().Enemy += value; remove => Engine.State<DeathEvents>().Enemy -= value; }
    public static event Action<BossController>? ChangedBossCallback { add => Engine.State<DeathEvents>().Boss += value; remove => Engine.State<DeathEvents>().Boss -= value; }

    public CharacterSpawner? characterSpawner;
    public Mode mode = Mode.Run;
    public CastleArea? castleArea;
    // Room for a full crowd from the start: a growing army does not resize them mid-run.
    public readonly Dictionary<Controller, Controller?> players = new(CrowdCapacity);
    public readonly List<Controller> playersList = new(CrowdCapacity);
    public readonly List<Controller> enemiesList = new(CrowdCapacity);
    const int CrowdCapacity = 128;
    // Both sides filed on the ground for the many "who is nearest" questions of a big battle; made with the
    // manager, so the first search of a fight makes nothing.
    readonly NearestUnits nearestPlayers, nearestEnemies;
    const float TimeEpsilon = 1e-4f;

    public GameplayManager()
    {
        nearestPlayers = new NearestUnits(playersList);
        nearestEnemies = new NearestUnits(enemiesList);
    }

    public bool CanEndGame { get; set; }
    public bool isBoosting { get; set; }
    /// <summary>The scene's input and camera rig, handed in by the scene's builder.</summary>
    public PlayerInput? _playerInput;
    public PlayerCamera? _playerCamera { get; set; }
    public EndgameController? endgame { get; set; }
    public bool IsBuffDamage { get; set; }
    public bool IsInCollectionPopup { get; set; }
    public CanonController? canonController;
    public float timeTurn = 3f;
    public List<Transform> enemiesPos = new();
    public float _timeTurn = 3f;
    public int[] enemiesCanonMode = { 3, 6, 9, 9, 3, 6 };
    public int canonIndex;
    public float maxDistance;
    public readonly List<TileMap> modules = new();
    public int currentPoint = -1;
    public float timeStart;
    public readonly List<Transform> keyPositions = new();
    /// <summary>Game time of the last blow any fighter took: a battle that has seen none for long is stalled.</summary>
    public float LastBlowTime { get; private set; }

    public void NoteBlow() => LastBlowTime = Time.Time;

    /// <summary>Raised after the track is built (tests and the level report listen).</summary>
    public event Action? TrackBuilt;

    public static void RaiseEnemyDeath(EnemyController enemy) => Engine.State<DeathEvents>().Enemy?.Invoke(enemy);
    public static void RaiseBossDeath(BossController boss) => Engine.State<DeathEvents>().Boss?.Invoke(boss);

    /// <summary>Drops every death listener; a new scene's platforms subscribe again.</summary>
    public static void ClearDeathListeners() => Engine.State<DeathEvents>().Clear();

    protected internal override void Awake()
    {
        // A level's manager replaces the one before it: each gameplay scene brings its own.
        Engine.Services.Add(this);
        IsBuffDamage = IsInCollectionPopup = false;
        Run = false;
        MainMenu = true;
        EndGame = false;
        CanEndGame = isBoosting = false;
        keyPositions.Clear();
        canonIndex = 0;
        _timeTurn = timeTurn;
        currentPoint = -1;
        timeStart = Time.Time;
        if (mode != Mode.Run) return;

        var data = DataManager.InstanceOrNull;
        if (data?.gameConfig != null)
        {
            var colors = data.gameConfig.fogColors;
            if (colors.Count > 0)
            {
                var color = colors[(data.userData.CurrentLevel & 1) % colors.Count];
                var camera = Engine.Cameras.Main;
                if (camera != null) camera.BackgroundColor = color;
                Engine.Lighting.FogColor = color;
            }
        }
        SpawnMap();
    }

    protected internal override void OnDestroy() => Engine.Services.Release(this);

    public void SpawnMap()
    {
        var data = DataManager.InstanceOrNull;
        var config = data?.gameConfig;
        if (data == null || config == null) return;
        var ids = data.GetCurrentLevelConfig();
        float z = -50f;
        TileMap? previous = null;
        for (int i = 0; i < ids.Count; i++)
        {
            var entry = i == ids.Count - 1 ? LastModule(data, config) : config.GetModule(ids[i]);
            if (entry.template == null)
            {
                Log.Warning($"Module '{entry.name}' has no scene template; its slot stays empty.");
                continue;
            }
            var obj = GameObject.Instantiate(entry.template, Transform);
            var module = obj.GetComponent<TileMap>()!;
            z = previous == null ? z + module.length + 8.25f : z + previous.length + module.length;
            obj.Transform.Position = new Vector3(0f, 0f, z);
            modules.Add(module);
            if (module.keyPosition != null) keyPositions.Add(module.keyPosition);
            previous = module;
        }
        SpawnKeys();
        TrackBuilt?.Invoke();
    }

    /// <summary>The level's castle when its row names one, else the map of the current endgame.</summary>
    static ModuleEntry LastModule(DataManager data, GameConfig config)
    {
        int castle = data.GetCurrentRawLevelConfig().Castle;
        if (castle >= 0 && castle < config.castles.Count) return config.GetCastle(castle);
        return config.GetModuleCastle(data.userData.CurrentEndgameID);
    }

    public void SpawnKeys()
    {
        int roll = Engine.Random.Range(0, 100);
        var data = DataManager.InstanceOrNull;
        var keyPrefab = data?.gameConfig?.keyPrefab;
        if (roll >= 20 || keyPositions.Count == 0 || keyPrefab == null) return;
        // A key beyond the three the chest takes would be picked up for nothing.
        if (data != null && data.userData.CurrentKeys >= PlayerController.KeyCapacity) return;
        var spot = keyPositions[Engine.Random.Range(0, keyPositions.Count)];
        var key = GameObject.Instantiate(keyPrefab, Transform);
        key.Transform.Position = spot.Position;
    }

    protected internal override void Start()
    {
        if (mode != Mode.Run && mode != Mode.Canon) return;
        var data = DataManager.InstanceOrNull;
        if (characterSpawner != null && data != null)
            characterSpawner.SpawnChacracter(data.userData.CurrentSkinId, mode == Mode.Run);
    }

    protected internal override void Update()
    {
        if (mode == Mode.Canon) UpdateCanonMode();
        else UpdateSound();
        UpdateGameProcess();
    }

    /// <summary>The cannon level's waves: one every <see cref="timeTurn"/> seconds of play, in rows of three lanes.</summary>
    public void UpdateCanonMode()
    {
        if (MainMenu || EndGame) return;
        _timeTurn = MathF.Max(_timeTurn - Time.DeltaTime, 0f);
        // A frame's worth of rounding left over would put every wave a frame late.
        if (_timeTurn > TimeEpsilon || canonIndex >= enemiesCanonMode.Length) return;
        if (enemiesPos.Count > 0)
        {
            var origin = enemiesPos[Engine.Random.Range(0, enemiesPos.Count)];
            int size = enemiesCanonMode[canonIndex];
            // A wave of one is no wave: two is the smallest.
            if (size >= 2)
                for (int i = 0; i < size; i++) SpawnCanonEnemy(origin, i);
        }
        canonIndex++;
        _timeTurn = timeTurn;
        // A last wave too small to spawn leaves a field that may be clear already.
        if (canonIndex >= enemiesCanonMode.Length) CheckWin();
    }

    void SpawnCanonEnemy(Transform origin, int i)
    {
        int lanes = origin.ChildCount;
        var lane = lanes > 0 ? origin.GetChild(i % Math.Min(lanes, 3)) : origin;
        var pos = lane.Position + new Vector3(0f, 0f, -1.5f * (i / 3));
        var unit = ObjectPool.Get<GameObject>(CastleArea.EnemyPool);
        if (unit == null)
        {
            var template = DataManager.InstanceOrNull?.gameConfig?.enemyPrefab;
            if (template == null) return;
            unit = GameObject.Instantiate(template, Transform);
            if (unit.GetComponent<EnemyController>() is { } fresh) fresh.state = State.CanonMode;
        }
        var enemy = unit.GetComponent<EnemyController>();
        if (enemy == null) return;
        var motor = enemy.GetComponent<Character>();
        if (motor != null) motor.SetPos(pos, Quaternion.Identity);
        else enemy.Transform.Position = pos;
        enemy.GameObject.SetActive(true);
        // Registered at once: the victory test after the last wave must see the wave it just sent.
        AddEnemy(enemy);
    }

    public void UpdateSound()
    {
        var effects = EffectManager.Instance;
        if (effects == null) return;
        if (!MainMenu)
        {
            for (int i = 0; i < playersList.Count; i++)
            {
                var p = playersList[i];
                if (!p.GameObject.ActiveInHierarchy || p.Character == null || !p.Character.IsGrounded) continue;
                if (p.Character.HorizontalVelocity.LengthSquared() <= 0f) continue;
                if (p.state != State.Run && p.state != State.EndgameJoystick) continue;
                effects.TurnOnRunning();
                return;
            }
        }
        effects.TurnOffRunning();
    }

    public void UpdateGameProcess()
    {
        if (mode == Mode.Canon)
        {
            // The bar of a cannon level fills wave by wave.
            if (!MainMenu && enemiesCanonMode.Length > 0) UIManager.Instance?.topbar?.UpdateProcess((float)canonIndex / enemiesCanonMode.Length);
            return;
        }
        var goal = endgame != null ? endgame.Transform : castleArea?.Transform;
        if (mode != Mode.Run || playersList.Count == 0 || goal == null) return;
        float d = MathF.Abs(playersList[0].Transform.Position.Z - goal.Position.Z);
        maxDistance = MathF.Max(maxDistance, d);
        if (maxDistance > 0f) UIManager.Instance?.topbar?.UpdateProcess(1f - d / maxDistance);
    }

    public void CheckCurrentPoint(float zCharacter)
    {
        if (currentPoint < modules.Count - 1 && zCharacter >= modules[currentPoint + 1].GetMinZ())
            currentPoint++;
    }

    public void AddPlayer(Controller _player)
    {
        if (players.ContainsKey(_player)) return;
        players.Add(_player, null);
        playersList.Add(_player);
        nearestPlayers.Changed();
    }

    public void RemovePlayer(Controller _player)
    {
        if (!players.Remove(_player)) return;
        playersList.Remove(_player);
        nearestPlayers.Changed();
    }

    public void AddEnemy(Controller _enemy)
    {
        if (enemiesList.Contains(_enemy)) return;
        enemiesList.Add(_enemy);
        nearestEnemies.Changed();
    }

    public void RemoveEnemy(Controller _enemy)
    {
        if (!enemiesList.Remove(_enemy)) return;
        nearestEnemies.Changed();
        // The victory test of a castle battle or a cannon level runs after every enemy death; waves still to come keep a cannon level going.
        if (enemiesList.Count == 0 && (mode != Mode.Canon || canonIndex >= enemiesCanonMode.Length)) CheckWin();
    }

    /// <summary>The nearest enemy still in the battle state; the earlier one in the list on a tie.</summary>
    public Controller? GetClosestEnemy(Vector3 pos) => nearestEnemies.Closest(pos, Time, onlyAttacking: true);

    /// <summary>The nearest player unit; the earlier one in the list on a tie.</summary>
    public Controller? GetClosestPlayer(Vector3 pos) => nearestPlayers.Closest(pos, Time, onlyAttacking: false);

    /// <summary>A unit was put down somewhere new (spawned, placed or sent off with a hop): the nearest searches file both sides again.</summary>
    public void UnitPlaced()
    {
        nearestPlayers.Changed();
        nearestEnemies.Changed();
    }

    public Vector3 GetClosestPlayerPosition(Vector3 pos) => GetClosestPlayer(pos)?.Transform.Position ?? Vector3.Zero;

    public List<Controller> GetAllPlayerInRadius(Vector3 pos, float radius, int totalDamage)
    {
        var result = new List<Controller>();
        float r2 = radius * radius;
        for (int i = 0; i < playersList.Count; i++)
        {
            if (Vector3.DistanceSquared(pos, playersList[i].Transform.Position) >= r2) continue;
            result.Add(playersList[i]);
            if (totalDamage > 0 && result.Count >= totalDamage) break;
        }
        return result;
    }

    /// <summary>The running crowd's size, middle and extent, measured once a frame for every runner that asks.</summary>
    public readonly CrowdShape crowdShape = new();

    /// <summary>A unit the cameras follow and frame: a living one running, fighting, walking or under the stick.</summary>
    public static bool FollowsCamera(Controller p) =>
        p.GameObject.ActiveInHierarchy && p.state is State.Run or State.Attack_2 or State.Free or State.EndgameJoystick;

    public float? GetPosXCamera()
    {
        float min = float.MaxValue, max = float.MinValue;
        bool any = false;
        for (int i = 0; i < playersList.Count; i++)
        {
            var p = playersList[i];
            if (!FollowsCamera(p)) continue;
            float x = p.Transform.Position.X;
            if (x < min) min = x;
            if (x > max) max = x;
            any = true;
        }
        return any ? (min + max) * 0.5f : null;
    }

    public float? GetPosZCamera()
    {
        float min = float.MaxValue;
        bool any = false;
        for (int i = 0; i < playersList.Count; i++)
        {
            var p = playersList[i];
            if (!FollowsCamera(p)) continue;
            float z = p.Transform.Position.Z;
            if (z < min) min = z;
            any = true;
        }
        return any ? min : null;
    }

    int WinReward => 450 + 150 * (DataManager.InstanceOrNull?.userData.GoldIncrease ?? 0);

    public void CheckWin()
    {
        // An outcome is decided once: a death after it changes nothing.
        if (EndGame) return;
        if (!(CanEndGame || mode == Mode.Canon) || enemiesList.Count != 0) return;
        if (mode == Mode.Canon)
        {
            canonController?.EndGame();
            DataManager.InstanceOrNull?.EndBonusLevel();
        }
        else
        {
            if (playersList.Count > 0)
            {
                var first = playersList[0];
                first.state = State.Free;
                first.freeTarget = castleArea != null ? castleArea.FreeTargetFor(first.Transform.Position) : first.Transform.Position;
                first.GameObject.Layer = GameLayers.IgnoreCollision;
                for (int i = 1; i < playersList.Count; i++)
                    if (playersList[i].GameObject.ActiveInHierarchy) playersList[i].Win();
            }
            _playerCamera?.CameraOnWin();
            castleArea?.PlayEffectWin();
        }
        DataManager.InstanceOrNull?.runtimeData.Refesh();
        if (mode == Mode.Run) castleArea?.UpdateRemainEnemiesCount();
        EndGame = true;
        UIManager.Instance?.EndGameInter(true, WinReward);
    }

    public void CheckLose()
    {
        if (playersList.Count > 0 && (HasPlayerInRunState() || GatheringOnTheBoard())) return;
        for (int i = 0; i < enemiesList.Count; i++)
            if (enemiesList[i].GameObject.ActiveInHierarchy) enemiesList[i].Win();
        var data = DataManager.InstanceOrNull;
        if (mode == Mode.Run && data != null)
        {
            var runtime = data.runtimeData;
            runtime.point[Math.Clamp(currentPoint, 0, 7)] = 1;
            runtime.timeLose += Time.Time - timeStart;
        }
        EndGame = true;
        if (mode == Mode.Canon) DataManager.InstanceOrNull?.EndBonusLevel();
        // A castle is a siege: the defenders a lost battle felled stay fallen, and the next attempt meets the rest.
        if (Run && mode == Mode.Run) castleArea?.UpdateRemainEnemiesCount();
        if (Run) UIManager.Instance?.EndGameInter(false, LoseReward);
        else Endgame();
    }

    /// <summary>
    /// The crowd has reached the endgame and walks onto the board (Free, before the release): a straggler dying on
    /// the way, or beside the board, must not lose a level whose army stands there.
    /// </summary>
    bool GatheringOnTheBoard()
    {
        if (!Run || endgame == null || endgame.IsDestroyed || !endgame.inCastle) return false;
        for (int i = 0; i < playersList.Count; i++)
            if (playersList[i].GameObject.ActiveInHierarchy) return true;
        return false;
    }

    public bool HasPlayerInRunState()
    {
        for (int i = 0; i < playersList.Count; i++)
        {
            var p = playersList[i];
            if (p.GameObject.ActiveInHierarchy && (p.state == State.Run || p.state == State.Attack_2)) return true;
        }
        return false;
    }

    public void Endgame()
    {
        for (int i = 0; i < playersList.Count; i++)
            if (playersList[i].GameObject.ActiveInHierarchy) playersList[i].Win();
        _playerCamera?.CameraOnWin();
        EndGame = true;
        var ui = UIManager.Instance;
        ui?.EndGameInter(true, WinReward);
        ui?.nextLevel?.SetActive(false);
        InBattle(false);
    }

    public void InBattle(bool inBattle)
    {
        var jet = endgame?.mergeController?.jetController;
        if (jet != null) jet.canAttack = inBattle;
    }

    public void SetPlayerState(State s)
    {
        for (int i = 0; i < playersList.Count; i++)
            if (playersList[i].GameObject.ActiveInHierarchy) playersList[i].state = s;
    }

    public void PlayerUpgrade(int index)
    {
        for (int i = 0; i < playersList.Count; i++)
        {
            var p = playersList[i];
            p.Character?.CharacterAnim?.UpgradeAnim(index);
            EffectManager.Instance?.SpawnUpgradeCharacterEffect(p.Transform.Position);
        }
    }
}
