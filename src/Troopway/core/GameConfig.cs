using Troopway.Platform;
using Troopway.Platform.UI;

namespace troopway.util;

/// <summary>
/// The authored configuration of the game: module catalogue, endgame maps, unit models, colours and pickups, with
/// their templates. The game builds it once from the content catalogue (GameContent) and never writes to it after;
/// the lists are indexed by the ids the tables and the profile use.
/// </summary>
[SharedAsset]
public sealed class GameConfig
{
    /// <summary>One skin of the player's hero: its preview model, its playable first unit, its enemy look and icon.</summary>
    public sealed class MainCharacter
    {
        public GameObject? skin;
        public GameObject? main;
        public GameObject? enemy;
        public Sprite? icon;
    }

    /// <summary>The castle king's skin.</summary>
    public Strider.UnitTexture? enemyTexture;
    /// <summary>The castle defenders' template (an enemy in state Attack_2); cannon levels send copies of it too.</summary>
    public GameObject? enemyPrefab;
    public GameObject? keyPrefab;
    public GiftBoxController? giftBoxPrefab;
    public List<Sprite?> iconCharacters = new();
    public List<MainCharacter> mainCharacters = new();
    public List<GameObject?> bossPrefabs = new();
    public List<Color> fogColors = new();
    public List<ModuleEntry> modules = new();
    public List<ModuleEntry> moduleCastles = new();
    /// <summary>Castle modules by the level table's "Castle": the battles that close some levels instead of the endgame.</summary>
    public List<ModuleEntry> castles = new();
    public List<GameObject?> characters = new();
    public List<GameObject?> enemies = new();
    public List<Color> playerColors = new();
    /// <summary>The cannon level's ball; shots take balls from the pool or copies of this template.</summary>
    public troopway.controller.CanonBoom? canonBall;
    /// <summary>The magic boss's missile; strikes take copies from the pool or from this template.</summary>
    public MissileFire? missileFire;

    /// <summary>Track module by id; callers keep the id in range.</summary>
    public ModuleEntry GetModule(int id) => modules[id];

    /// <summary>Endgame map by endgame id; callers keep the id below the count of <see cref="moduleCastles"/>.</summary>
    public ModuleEntry GetModuleCastle(int id) => moduleCastles[id];

    /// <summary>Castle module by the level table's "Castle" id; callers keep the id in range.</summary>
    public ModuleEntry GetCastle(int id) => castles[id];

    /// <summary>Castle boss template by the boss-level table's id_boss.</summary>
    public GameObject? GetBossPrefab(int id) => bossPrefabs[id];
}
