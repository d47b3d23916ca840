using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

/// <summary>
/// One island of the endgame chain: its defenders, its look while held and once cleared, its door, guide and gate to
/// the next island, and the keys its remaining defenders are stored under.
/// </summary>
public sealed partial class EndgamePlatform : Component
{
    public const string PlayerTag = "Player";
    public const int CoinCount = 10;
    public const float CoinRadius = 3f;
    /// <summary>Coins ring a point this far ahead (+z) of the platform's origin.</summary>
    public const float CoinCircleAhead = 9f;
    /// <summary>Height at which coins and gift boxes land.</summary>
    public const float DropHeight = 1.6f;
    public const float FlagDropSeconds = 0.35f;
    public const float FlagGrowSeconds = 0.5f;
    public const float FlagRaisedFrom = 7f;
    public const float FlagRestHeight = 1.5f;

    /// <summary>The coin cleared platforms scatter at level start.</summary>
    public DropItemController? dropItem;
    /// <summary>Number in the conquest order of its chain, from 0.</summary>
    public int platformID;
    public List<EnemyConfig> enemieConfigs = new();
    public List<EnemyConfig> bossConfigs = new();
    /// <summary>Formation of the defenders on this platform.</summary>
    public BoxFormation? formation;
    /// <summary>The ground whose colour tells held from cleared.</summary>
    public MeshRenderer? meshRenderer;
    public List<ParticleSystem> completedEffects = new();
    /// <summary>"{0}/{1}" counter of remaining defenders.</summary>
    public UiText? enemyCounterText;
    /// <summary>Shown while defenders remain (holds the counter).</summary>
    public GameObject? textSt1;
    /// <summary>Shown once no defender remains.</summary>
    public GameObject? textSt2;
    public GameObject? flag;
    public GameObject? enemyFlag;
    /// <summary>The door to the next platform; none on the last one.</summary>
    public GameObject? nextDoor;
    /// <summary>Guide markers; the one at the door's sibling index shows when the door opens.</summary>
    public Transform? platformTut;
    /// <summary>Gates; the one at the door's sibling index shows when the door opens on a bridge platform.</summary>
    public Transform? platformGate;
    public bool isBridge;
    public GameObject? unavailableLand;
    public GameObject? availableLand;
    public List<EnemyController> enemies = new();
    public List<BossController> boss = new();
    public bool inBattle;
    /// <summary>The bosses' armour when this level's battle here began, and their full armour.</summary>
    public long bossArmourAtBattle, bossArmourFull;
    public int maxEnemies;
    readonly CountOfTexts counterTexts = new();
    /// <summary>The gift box this platform dropped when it was won, while the level lasts.</summary>
    public GiftBoxController? gift;
    /// <summary>Start of the battle, or of the last try to unstick it.</summary>
    float battleSince, battleBegun;

    Action<EnemyController>? enemyDeathHandler;
    Action<BossController>? bossDeathHandler;
    Action? hideEnemyFlagHandler, lowerFlagHandler;
    // The store keys of this platform, made once: every death saves under them.
    string? enemyKey, bossKey;
    int keysEndgame = -1, keysPlatform = -1;

    static GameConfig? Config => DataManager.InstanceOrNull?.gameConfig;

    /// <summary>The endgame this island belongs to: the map it sits in, else the level's.</summary>
    EndgameController? Endgame => GetComponentInParent<EndgameController>() ?? GameplayManager.Instance?.endgame;

    int EndgameId => Endgame?.endgameID ?? 0;

    /// <summary>Store key of the remaining enemies of platform <paramref name="platformId"/> of endgame <paramref name="endgameId"/>.</summary>
    public static string EnemyKey(int endgameId, int platformId) =>
        string.Format(CultureInfo.InvariantCulture, "enemy_{0}_{1}", endgameId, platformId);

    public static string BossKey(int endgameId, int platformId) =>
        string.Format(CultureInfo.InvariantCulture, "boss_{0}_{1}", endgameId, platformId);

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        GameplayManager.ChangedEnemyCallback += enemyDeathHandler ??= ChangedCharacterFunc;
        GameplayManager.ChangedBossCallback += bossDeathHandler ??= ChangedBossFunc;
    }

    protected internal override void OnDisable()
    {
        if (enemyDeathHandler != null) GameplayManager.ChangedEnemyCallback -= enemyDeathHandler;
        if (bossDeathHandler != null) GameplayManager.ChangedBossCallback -= bossDeathHandler;
    }

    protected internal override void Start()
    {
        maxEnemies = 0;
        LoadData();
        inBattle = false;
        SpawnEnemies();
        SpawnBoss();
        Formation();
        UpdateCounter();
        CheckIslandState();
        CheckSpawnCoin();
        CheckCurrentPlatform();
        PassOnWhenClearedButCurrent();
    }

    /// <summary>
    /// A profile that lost its progress (reset, restored from a backup) can point at an island whose stored lists are
    /// already empty: nothing would ever fight there and the next island's defenders would stay hidden, so the turn
    /// passes on at once, as the victory would have done.
    /// </summary>
    void PassOnWhenClearedButCurrent()
    {
        var profile = DataManager.InstanceOrNull?.userData;
        var endgame = Endgame;
        if (profile == null || endgame == null || nextDoor == null || enemies.Count + boss.Count > 0) return;
        if (profile.CurrentPlatformID != platformID || profile.CurrentEndgameID != endgame.endgameID) return;
        Log.Warning($"EndgamePlatform {platformID} of endgame {endgame.endgameID} is the profile's current one but holds no defender; the next one takes its turn.");
        DataManager.Instance.UpEndgameID(false);
        endgame.fromIndex++;
        endgame.toIndex++;
        endgame.UpdateEnemiesInPlatform();
    }

    // ---- stored defenders ----

    public void LoadData()
    {
        var store = Engine.Store;
        int endgameId = EndgameId;
        if (IsPassed(endgameId))
        {
            enemieConfigs = new List<EnemyConfig>();
            bossConfigs = new List<EnemyConfig>();
            return;
        }
        if (TryRead(store, EnemyKey(endgameId, platformID), out var storedEnemies)) enemieConfigs = storedEnemies;
        if (TryRead(store, BossKey(endgameId, platformID), out var storedBosses)) bossConfigs = storedBosses;
    }

    // The profile only moves past a platform once it is won, so one behind it holds nobody even when its stored lists
    // are gone (a reset or hand-edited profile): its defenders would stand hidden behind a shut door and the level never end.
    bool IsPassed(int endgameId)
    {
        var profile = DataManager.InstanceOrNull?.userData;
        return profile != null && profile.CurrentEndgameID == endgameId && platformID < profile.CurrentPlatformID;
    }

    public void SaveData()
    {
        var store = Engine.Store;
        KeysOf(EndgameId, out var enemies, out var bosses);
        // The two lists are one record of the island: they land together.
        using var change = store.BeginBatch();
        store.SetJson(enemies, enemieConfigs, PersistedJson.Default.ListEnemyConfig);
        store.SetJson(bosses, bossConfigs, PersistedJson.Default.ListEnemyConfig);
    }

    /// <summary>This island's two store keys in endgame <paramref name="endgameId"/>, made once while neither id changes.</summary>
    public void KeysOf(int endgameId, out string enemies, out string bosses)
    {
        if (enemyKey == null || bossKey == null || keysEndgame != endgameId || keysPlatform != platformID)
        {
            enemyKey = EnemyKey(endgameId, platformID);
            bossKey = BossKey(endgameId, platformID);
            (keysEndgame, keysPlatform) = (endgameId, platformID);
        }
        enemies = enemyKey;
        bosses = bossKey;
    }

    /// <summary>A stored list, or false when nothing (or nothing readable) is stored under the key.</summary>
    static bool TryRead(Troopway.Platform.Storage.KeyValueStore store, string key, out List<EnemyConfig> list)
    {
        list = null!;
        var text = store.GetString(key);
        if (string.IsNullOrEmpty(text)) return false;
        var parsed = FromJson(text);
        if (parsed == null)
        {
            Log.Warning($"EndgamePlatform: the stored defenders under \"{key}\" cannot be read; the map's own defenders hold the platform.");
            return false;
        }
        list = parsed;
        return true;
    }

    /// <summary>The compact JSON of a list: [{"id":1,"count":2},...].</summary>
    public static string ToJson(List<EnemyConfig> list) => JsonSerializer.Serialize(list, PersistedJson.Default.ListEnemyConfig);

    /// <summary>The list a stored text holds, or none when it is not an array of objects with integer "id" and "count" and nothing else.</summary>
    public static List<EnemyConfig>? FromJson(string text)
    {
        try
        {
            var list = JsonSerializer.Deserialize(text, PersistedJson.Default.ListEnemyConfig);
            if (list == null || list.Contains(null!)) return null;
            return list;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // ---- defenders ----

    public void SpawnEnemies()
    {
        var spawner = GameplayManager.Instance?.characterSpawner;
        for (int c = 0; c < enemieConfigs.Count; c++)
        {
            var config = enemieConfigs[c];
            for (int k = 0; k < config.count; k++)
            {
                var enemy = spawner?.SpawnEnemy(config.id, State.Idle);
                if (enemy == null)
                {
                    Log.Warning($"EndgamePlatform {platformID}: no enemy of kind {config.id} could be spawned.");
                    break;
                }
                enemies.Add(enemy);
            }
        }
    }

    public void SpawnBoss()
    {
        var spawner = GameplayManager.Instance?.characterSpawner;
        for (int c = 0; c < bossConfigs.Count; c++)
        {
            var config = bossConfigs[c];
            for (int k = 0; k < config.count; k++)
            {
                var unit = spawner?.SpawnBoss(config.id, State.Idle);
                if (unit == null)
                {
                    Log.Warning($"EndgamePlatform {platformID}: no boss of kind {config.id} could be spawned.");
                    break;
                }
                boss.Add(unit);
            }
        }
    }

    /// <summary>Lines the defenders up on the island, enemies first, facing the way the army comes from behind.</summary>
    public void Formation()
    {
        if (formation == null) return;
        int n = enemies.Count + boss.Count;
        int size = EndgameController.FormationSize(n);
        formation._unitWidth = size;
        formation._unitDepth = size;
        var origin = formation.Transform.Position;
        int k = 0;
        foreach (var offset in formation.EvaluatePoints())
        {
            if (k >= n) break;
            Controller unit = k < enemies.Count ? enemies[k] : boss[k - enemies.Count];
            k++;
            unit.Transform.SetParent(Transform);
            var motor = unit.Character ?? unit.GetComponent<Character>();
            if (motor != null) motor.SetPos(offset + origin, Quaternion.Identity);
            else
            {
                unit.Transform.Position = offset + origin;
                unit.Transform.Rotation = Quaternion.Identity;
            }
        }
    }

    /// <summary>Defenders show only on the profile's current platform of the current endgame.</summary>
    public void CheckCurrentPlatform()
    {
        var endgame = Endgame;
        var profile = DataManager.InstanceOrNull?.userData;
        bool show = profile != null && endgame != null
            && profile.CurrentPlatformID == platformID && endgame.endgameID == profile.CurrentEndgameID;
        for (int i = 0; i < enemies.Count; i++) if (enemies[i] != null && !enemies[i].IsDestroyed) enemies[i].GameObject.SetActive(show);
        for (int i = 0; i < boss.Count; i++) if (boss[i] != null && !boss[i].IsDestroyed) boss[i].GameObject.SetActive(show);
    }

    // ---- counter and look ----

    public void UpdateCounter()
    {
        int total = boss.Count + enemies.Count;
        maxEnemies = Math.Max(maxEnemies, total);
        if (total == 0)
        {
            textSt1?.SetActive(false);
            textSt2?.SetActive(true);
            return;
        }
        textSt1?.SetActive(true);
        textSt2?.SetActive(false);
        if (enemyCounterText != null)
            enemyCounterText.Text = counterTexts.Text(total, maxEnemies);
    }

    public void CheckIslandState()
    {
        var endgame = Endgame;
        if (enemies.Count + boss.Count > 0)
        {
            availableLand?.SetActive(false);
            unavailableLand?.SetActive(true);
            if (meshRenderer != null && endgame != null) meshRenderer.Color = endgame.stateColor1;
            flag?.SetActive(false);
            enemyFlag?.SetActive(true);
            nextDoor?.SetActive(true);
            return;
        }
        availableLand?.SetActive(true);
        unavailableLand?.SetActive(false);
        if (meshRenderer != null && endgame != null) meshRenderer.Color = endgame.stateColor2;
        ShowFlag();
        if (nextDoor == null) return;
        int i = nextDoor.Transform.SiblingIndex;
        ShowChild(platformTut, i);
        nextDoor.SetActive(false);
        if (isBridge) ShowChild(platformGate, i);
    }

    static void ShowChild(Transform? parent, int index)
    {
        if (parent == null) return;
        if (index < 0 || index >= parent.ChildCount)
        {
            Log.Warning($"EndgamePlatform: '{parent.GameObject.Name}' has no child {index} for the opened door.");
            return;
        }
        parent.GetChild(index).GameObject.SetActive(true);
    }

    /// <summary>The holder's flag drops away and the player's flag bounces up from above onto its plinth.</summary>
    public void ShowFlag()
    {
        if (enemyFlag != null)
        {
            Engine.Tweens.Kill(enemyFlag.Transform);
            enemyFlag.Transform.TweenScale(0f, FlagDropSeconds).OnComplete(hideEnemyFlagHandler ??= HideEnemyFlag).Recycle();
        }
        if (flag == null) return;
        var t = flag.Transform;
        Engine.Tweens.Kill(t);
        flag.SetActive(true);
        t.LocalPosition = t.LocalPosition with { Y = FlagRaisedFrom };
        t.LocalScale = Vector3.Zero;
        t.TweenScale(1f, FlagGrowSeconds).SetEase(Ease.OutBounce).OnComplete(lowerFlagHandler ??= LowerFlag).Recycle();
    }

    void HideEnemyFlag() => enemyFlag?.SetActive(false);

    void LowerFlag() => flag?.Transform.TweenLocalMoveY(FlagRestHeight, FlagGrowSeconds).SetEase(Ease.OutBounce).Recycle();

    // ---- battle ----

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        BeginBattle();
    }

    public void BeginBattle()
    {
        if (inBattle || enemies.Count + boss.Count == 0) return;
        var endgame = Endgame;
        if (endgame != null) endgame.platformBattle = this;
        UIManager.Instance?.ShowNextLevel(false);
        inBattle = true;
        battleSince = battleBegun = Time.Time;
        bossArmourAtBattle = bossArmourFull = 0;
        for (int i = 0; i < boss.Count; i++)
        {
            bossArmourAtBattle += Math.Max(boss[i].armor, 0);
            bossArmourFull += Math.Max(boss[i].maxArmor, 0);
        }
        for (int i = 0; i < enemies.Count; i++) enemies[i].state = State.Attack_2;
        for (int i = 0; i < boss.Count; i++) boss[i].state = State.Attack_2;
        var manager = GameplayManager.Instance;
        manager?.SetPlayerState(State.Attack_2);
        manager?.InBattle(true);
    }

    protected internal override void Update()
    {
        if (!inBattle || GameplayManager.EndGame) return;
        var manager = GameplayManager.Instance;
        if (manager == null || enemies.Count + boss.Count == 0) return;
        if (BattleStall.IsOverTime(battleBegun, Time.Time))
        {
            Decide(manager);
            return;
        }
        if (!BattleStall.IsStalled(manager, battleSince, Time.Time)) return;
        battleSince = Time.Time;
        for (int i = 0; i < enemies.Count; i++) BattleStall.BringToArmy(manager, enemies[i]);
        for (int i = 0; i < boss.Count; i++) BattleStall.BringToArmy(manager, boss[i]);
    }

    /// <summary>A battle past its time goes to the side with more health left.</summary>
    void Decide(GameplayManager manager)
    {
        long defenders = 0;
        for (int i = 0; i < enemies.Count; i++) defenders += BattleStall.HealthOf(enemies[i]);
        for (int i = 0; i < boss.Count; i++) defenders += BattleStall.HealthOf(boss[i]);
        if (defenders > BattleStall.ArmyHealth(manager))
        {
            BattleStall.FellArmy(manager);
            return;
        }
        Log.Info($"a battle past its time: the army had more health left; platform {platformID}'s defenders fall.");
        // Each death takes the defender off the list, so the first is felled until none is left.
        for (int guard = enemies.Count + boss.Count; guard > 0 && enemies.Count + boss.Count > 0; guard--)
        {
            if (enemies.Count > 0) enemies[0].Death();
            else boss[0].Death();
        }
    }

    /// <summary>Percent of the bosses' full armour worn away since this level's battle here began (a fallen boss wore all it had).</summary>
    public int BossArmourWornPercent()
    {
        if (bossArmourFull <= 0) return 0;
        long left = 0;
        for (int i = 0; i < boss.Count; i++)
            if (boss[i] != null && !boss[i].IsDestroyed && !boss[i].death) left += Math.Max(boss[i].armor, 0);
        long worn = Math.Max(0, bossArmourAtBattle - left);
        return (int)Math.Clamp(Math.Round(100.0 * worn / bossArmourFull), 0, 100);
    }

    /// <summary>The nearest defender to <paramref name="pos"/>: enemies first, then bosses; ties go to the earlier one.</summary>
    public Controller? GetClosestEnemy(Vector3 pos)
    {
        Controller? best = null;
        float bestSq = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++) Closer(enemies[i], pos, ref best, ref bestSq);
        for (int i = 0; i < boss.Count; i++) Closer(boss[i], pos, ref best, ref bestSq);
        return best;
    }

    static void Closer(Controller unit, Vector3 pos, ref Controller? best, ref float bestSq)
    {
        if (unit == null || unit.IsDestroyed) return;
        float sq = Vector3.DistanceSquared(pos, unit.Transform.Position);
        if (best != null && !(sq < bestSq)) return;
        best = unit;
        bestSq = sq;
    }

    public void ChangedCharacterFunc(EnemyController obj)
    {
        if (!enemies.Contains(obj)) return;
        // The count, and the progress a victory makes, are one change: a crash keeps both or neither.
        using var change = Engine.Store.BeginBatch();
        LowerCount(enemieConfigs, obj.id, "enemy");
        SaveData();
        enemies.Remove(obj);
        CheckWin();
        UpdateCounter();
    }

    public void ChangedBossFunc(BossController obj)
    {
        if (!boss.Contains(obj)) return;
        using var change = Engine.Store.BeginBatch();
        LowerCount(bossConfigs, obj.id, "boss");
        SaveData();
        boss.Remove(obj);
        CheckWin();
        UpdateCounter();
    }

    void LowerCount(List<EnemyConfig> list, int id, string kind)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].id != id) continue;
            list[i].count--;
            return;
        }
        Log.Warning($"EndgamePlatform {platformID}: a {kind} of kind {id} fell but no entry of that kind is listed.");
    }

    public void CheckWin()
    {
        if (enemies.Count + boss.Count > 0) return;
        var manager = GameplayManager.Instance;
        if (manager != null)
        {
            var players = manager.playersList;
            for (int i = 0; i < players.Count; i++)
            {
                var unit = players[i];
                unit.state = State.EndgameJoystick;
                unit.Character?.CharacterAnim?.EndAttack();
                if (unit is PlayerController player) player.target = null;
            }
        }
        for (int i = 0; i < completedEffects.Count; i++) completedEffects[i]?.Play();
        CheckIslandState();
        UIManager.Instance?.ShowNextLevel(false);
        UpPlatform();
        Endgame?.UpdateEnemiesInPlatform();
        manager?.InBattle(false);
    }

    public void UpPlatform()
    {
        // Clearing the map's stored defenders and moving the profile on are one change: a crash between them left the
        // won island current with its defenders gone.
        using var change = Engine.Store.BeginBatch();
        var endgame = Endgame;
        if (endgame != null) endgame.toIndex++;
        var effects = EffectManager.Instance;
        var pos = Transform.Position;
        if (nextDoor != null)
        {
            DataManager.InstanceOrNull?.UpEndgameID(false);
            effects?.SpawnCompletedSound(pos);
            SpawnGift();
            return;
        }
        endgame?.DeleteAllPlatformKeys();
        effects?.SpawnCompletedSound(pos);
        effects?.SpawnCompletedVoiceSound(pos);
        DataManager.InstanceOrNull?.UpEndgameID(true);
        GameplayManager.Instance?.Endgame();
    }

    /// <summary>Drops a gift box beside the raised flag: one from the pool, else a new copy of the configured box.</summary>
    public void SpawnGift()
    {
        var template = Config?.giftBoxPrefab;
        if (template == null)
        {
            Log.Warning($"EndgamePlatform {platformID}: no gift box template; the won platform drops no gift.");
            return;
        }
        var box = GiftBoxController.Take(template, Transform);
        if (box == null) return;
        box.Transform.Position = GetPos();
        box.GameObject.SetActive(true);
        gift = box;
    }

    /// <summary>A spot 3 to 4 units from the flag, on the side away from the way on.</summary>
    public Vector3 GetPos()
    {
        int a = Engine.Random.Range(235, 300);
        float r = Engine.Random.Range(3f, 4f);
        var f = flag != null ? flag.Transform.Position : Transform.Position;
        return new Vector3(f.X + r * MathF.Cos(a), DropHeight, f.Z + r * MathF.Sin(a));
    }

    // ---- coins ----

    public void CheckSpawnCoin()
    {
        if (enemies.Count + boss.Count > 0) return;
        SpawnDropItem((DataManager.InstanceOrNull?.userData.GoldIncrease ?? 0) + 1);
    }

    public void SpawnDropItem(double number)
    {
        if (dropItem == null)
        {
            Log.Warning($"EndgamePlatform {platformID}: no coin template; the cleared platform drops nothing.");
            return;
        }
        var from = Transform.Position;
        for (int i = 0; i < CoinCount; i++)
        {
            var end = RandomCircle(from, CoinRadius);
            GetDropItem(dropItem)?.Drop(from, end, number);
        }
    }

    /// <summary>A point on the circle of <paramref name="radius"/> around the spot 9 ahead of <paramref name="center"/>, at coin height.</summary>
    public Vector3 RandomCircle(Vector3 center, float radius)
    {
        float t = Engine.Random.Value * 360f * MathUtil.Deg2Rad;
        return new Vector3(center.X + radius * MathF.Sin(t), DropHeight, center.Z + radius * MathF.Cos(t) + CoinCircleAhead);
    }

    /// <summary>A coin from the pool under the template's pool name, else a new copy; handed back active.</summary>
    public DropItemController? GetDropItem(DropItemController template) => DropItemController.Take(template);
}
