using System.Globalization;
using troopway.controller;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Render;
using Troopway.Platform.UI;

/// <summary>
/// One island of the endgame chain: its defenders, its look while held and once cleared, its door, guide and gate to
/// the next island, and the keys its remaining defenders are stored under.
/// </summary>
public sealed partial class EndgamePlatform : Component
{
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
    public int maxEnemies;

    /// <summary>Store key of the remaining enemies of platform <paramref name="platformId"/> of endgame <paramref name="endgameId"/>.</summary>
    public static string EnemyKey(int endgameId, int platformId) =>
        string.Format(CultureInfo.InvariantCulture, "enemy_{0}_{1}", endgameId, platformId);

    public static string BossKey(int endgameId, int platformId) =>
        string.Format(CultureInfo.InvariantCulture, "boss_{0}_{1}", endgameId, platformId);

    /// <summary>Defenders show only on the profile's current platform of the current endgame.</summary>
    public void CheckCurrentPlatform()
    {
        var endgame = GetComponentInParent<EndgameController>() ?? GameplayManager.Instance?.endgame;
        var profile = DataManager.HasInstance ? DataManager.Instance.userData : null;
        bool show = profile != null && endgame != null
            && profile.CurrentPlatformID == platformID && endgame.endgameID == profile.CurrentEndgameID;
        for (int i = 0; i < enemies.Count; i++) if (enemies[i] != null) enemies[i].GameObject.SetActive(show);
        for (int i = 0; i < boss.Count; i++) if (boss[i] != null) boss[i].GameObject.SetActive(show);
    }

    // Counts go down as defenders fall; every level's copy must start from the map's own numbers.
    protected internal override Component CloneForInstance()
    {
        var copy = (EndgamePlatform)base.CloneForInstance();
        copy.enemieConfigs = CopyConfigs(enemieConfigs);
        copy.bossConfigs = CopyConfigs(bossConfigs);
        return copy;
    }

    static List<EnemyConfig> CopyConfigs(List<EnemyConfig> source)
    {
        var list = new List<EnemyConfig>(source.Count);
        foreach (var c in source) list.Add(new EnemyConfig(c.id, c.count));
        return list;
    }
}
