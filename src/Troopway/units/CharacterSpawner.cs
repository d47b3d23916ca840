using System.Numerics;
using Strider;
using troopway.controller;
using troopway.util;
using Troopway.Platform;

namespace troopway.managers;

/// <summary>
/// Hands out the units that do not come with the track: the skin preview, the first runner, endgame reinforcements
/// and platform defenders. Objects come from the text-keyed pools when one waits there, else from the shells of the
/// first skin of the configuration; a unit's look follows its level when it starts.
/// </summary>
public sealed class CharacterSpawner : Component
{
    public const string SamplePool = "sample_";
    public const string MainPool = "main_";
    public const string EnemyPool = "enemy_";
    public const string BossPool = "boss_";

    /// <summary>Where the first runner stands when no spawn point is authored: inside the first module, where the cameras start.</summary>
    public static readonly Vector3 DefaultMainSpawn = new(0f, 0f, -37f);

    public Transform? skinSpawn;
    public Transform? mainSpawn;
    public GameObject? currentSkin;
    public GameObject? currentCharacter;
    public int currentSkinId = -1;
    public int currentId = -1;

    readonly List<PlayerController> recruits = new();

    static GameConfig? Config => DataManager.InstanceOrNull?.gameConfig;

    protected internal override void Awake()
    {
        mainSpawn ??= SpawnPoint("mainSpawn", DefaultMainSpawn, Quaternion.Identity);
        // The preview faces the menu camera behind the track's start.
        skinSpawn ??= SpawnPoint("skinSpawn", DefaultMainSpawn, MathUtil.Euler(0f, 180f, 0f));
    }

    Transform SpawnPoint(string name, Vector3 position, Quaternion rotation)
    {
        var point = GameObject.CreateChild(name).Transform;
        point.Position = position;
        point.Rotation = rotation;
        return point;
    }

    static GameConfig.MainCharacter? Shells
    {
        get
        {
            var config = Config;
            if (config != null && config.mainCharacters.Count > 0) return config.mainCharacters[0];
            Log.Warning("CharacterSpawner: the configuration has no unit shells.");
            return null;
        }
    }

    /// <summary>Shows the skin preview of <paramref name="id"/>; negative and repeated ids change nothing.</summary>
    public void SpawnSkin(int id)
    {
        if (id < 0 || id == currentSkinId) return;
        if (currentSkin != null)
        {
            ObjectPool.Set(SamplePool + currentSkinId, currentSkin);
            currentSkin.SetActive(false);
            currentSkin = null;
        }
        currentSkinId = id;
        var preview = ObjectPool.Get<GameObject>(SamplePool + 0);
        if (preview == null)
        {
            var template = Shells?.skin;
            if (template == null) return;
            preview = GameObject.Instantiate(template, skinSpawn);
            preview.Transform.LocalPosition = Vector3.Zero;
            preview.Transform.LocalRotation = Quaternion.Identity;
        }
        // The preview wears the skin it stands for, also when it comes back from the pool.
        SetLevel(preview, id);
        preview.SetActive(true);
        currentSkin = preview;
    }

    /// <summary>
    /// Dresses the idle fighters waiting in <paramref name="modules"/> in skin <paramref name="id"/>: they wear the
    /// skin the level started with until one is chosen, and join the crowd in the chosen one.
    /// </summary>
    public void DressRecruits(int id, IReadOnlyList<TileMap> modules)
    {
        if (id < 0) return;
        foreach (var module in modules)
        {
            if (module == null || module.IsDestroyed) continue;
            recruits.Clear();
            module.GameObject.GetComponentsInChildren(recruits);
            foreach (var unit in recruits)
                if (unit.state == State.Idle && unit.id != id) unit.Dress(id);
        }
        recruits.Clear();
    }

    /// <summary>
    /// The unit the level starts with, of level <paramref name="id"/>: the running shell on a run level, the skin
    /// shell at twice its size otherwise. Negative and repeated ids change nothing.
    /// </summary>
    public void SpawnChacracter(int id, bool runmode)
    {
        if (id < 0 || id == currentId) return;
        if (currentCharacter != null)
        {
            ObjectPool.Set(MainPool + currentId, currentCharacter);
            currentCharacter.SetActive(false);
            currentCharacter = null;
        }
        currentId = id;
        var unit = ObjectPool.Get<GameObject>(MainPool + 0);
        if (unit == null)
        {
            var shells = Shells;
            var template = runmode ? shells?.main : shells?.skin;
            if (template == null) return;
            unit = GameObject.Instantiate(template, mainSpawn);
            unit.Transform.LocalPosition = Vector3.Zero;
            unit.Transform.LocalRotation = Quaternion.Identity;
            if (!runmode) unit.Transform.LocalScale *= 2f;
        }
        SetLevel(unit, currentId);
        unit.SetActive(true);
        currentCharacter = unit;
    }

    /// <summary>The player unit most recently created or taken here.</summary>
    public GameObject? GetCharacter() => currentCharacter;

    /// <summary>
    /// An extra player unit of level <paramref name="id"/>: a pooled one where it stood, else a new one at
    /// <paramref name="pos"/>. The caller sets its state.
    /// </summary>
    public GameObject? GetCharacter(int id, Vector3 pos)
    {
        var unit = ObjectPool.Get<GameObject>(MainPool + 0);
        if (unit == null)
        {
            var template = Shells?.main;
            if (template == null) return null;
            var rotation = mainSpawn != null ? mainSpawn.Rotation : Quaternion.Identity;
            unit = GameObject.Instantiate(template, pos, rotation, mainSpawn);
        }
        currentCharacter = unit;
        SetLevel(unit, id);
        unit.SetActive(true);
        return unit;
    }

    static void SetLevel(GameObject unit, int id)
    {
        var controller = unit.GetComponent<Controller>();
        if (controller != null) controller.id = id;
    }

    /// <summary>An enemy of kind <paramref name="id"/> in <paramref name="state"/>, pooled or new.</summary>
    public EnemyController? SpawnEnemy(int id, State state)
    {
        var enemy = ObjectPool.Get<EnemyController>(EnemyPool + 0);
        if (enemy == null)
        {
            var template = Shells?.enemy;
            if (template == null) return null;
            enemy = GameObject.Instantiate(template).GetComponent<EnemyController>();
            if (enemy == null)
            {
                Log.Warning("CharacterSpawner: the enemy shell carries no EnemyController.");
                return null;
            }
        }
        enemy.state = state;
        enemy.id = id;
        enemy.GameObject.SetActive(true);
        return enemy;
    }

    public void HideEnemy(EnemyController enemy)
    {
        ObjectPool.Set(EnemyPool + enemy.id, enemy);
        enemy.GameObject.SetActive(false);
    }

    /// <summary>A boss of kind <paramref name="id"/> in <paramref name="state"/>: the one hidden under that kind, or a new one.</summary>
    public BossController? SpawnBoss(int id, State state)
    {
        var boss = ObjectPool.Get<BossController>(BossPool + id);
        if (boss == null)
        {
            var prefabs = Config?.bossPrefabs;
            var template = prefabs != null && id >= 0 && id < prefabs.Count ? prefabs[id] : null;
            if (template == null)
            {
                Log.Error($"CharacterSpawner: no boss template for boss id {id}.");
                return null;
            }
            boss = GameObject.Instantiate(template).GetComponent<BossController>();
            if (boss == null)
            {
                Log.Error($"CharacterSpawner: the boss template {id} carries no BossController.");
                return null;
            }
        }
        boss.state = state;
        boss.id = id;
        boss.GameObject.SetActive(true);
        return boss;
    }

    public void HideBoss(BossController boss)
    {
        ObjectPool.Set(BossPool + boss.id, boss);
        boss.GameObject.SetActive(false);
    }
}
