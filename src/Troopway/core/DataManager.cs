using Troopway.Platform;
using Troopway.Platform.Storage;
using troopway.util;

namespace troopway.managers;

/// <summary>
/// The profile and table manager: loads the player's profile from the key-value store, parses the game tables and
/// answers every lookup of levels and unit statistics. Wakes first, in the loading scene, and survives every load.
/// </summary>
public sealed partial class DataManager : Component
{
    public const string UserDataKey = "USER_DATA";
    /// <summary>Where an unreadable profile text is kept, so a bad save is never silently lost.</summary>
    public const string CorruptUserDataKey = "USER_DATA_corrupt";

    /// <summary>The running engine's profile manager; throws before one has woken.</summary>
    public static DataManager Instance => InstanceOrNull ?? throw new InvalidOperationException("No DataManager has woken yet.");
    /// <summary>The running engine's profile manager, or none in scenes built without one (tests of single pieces).</summary>
    public static DataManager? InstanceOrNull => Engine.Service<DataManager>();
    public static bool HasInstance => InstanceOrNull != null;

    public event Action<int>? UpdateGoldCallback;
    // Every player unit subscribes while enabled; lists, unlike combined delegates, take and drop one without copying the rest.
    readonly List<Action> updateStatHandlers = new();
    readonly List<Action> powerUpStatHandlers = new();

    public event Action? UpdateStatCallback { add => Subscribe(updateStatHandlers, value); remove => Unsubscribe(updateStatHandlers, value); }
    public event Action? PowerUpStatCallback { add => Subscribe(powerUpStatHandlers, value); remove => Unsubscribe(powerUpStatHandlers, value); }

    /// <summary>The content read at start-up; the tables not given below come from it.</summary>
    public ContentCatalogue? catalogue;
    public GameConfig? gameConfig;
    public TextAsset? levelConfigJson;
    public TextAsset? levelBossConfigJson;
    public TextAsset? characterConfigJson;
    public TextAsset? enemyConfigJson;
    public TextAsset? bossConfigJson;
    /// <summary>Folder the tables not given above are read from; assets/tables beside the game when empty.</summary>
    public string? tablesFolder;

    public UserData userData { get; private set; } = new();
    public List<List<int>> levelConfigs { get; private set; } = new();
    public Dictionary<int, List<LevelBossConfig>> levelBossConfigs { get; private set; } = new();
    public List<LevelConfig> rawLevels { get; private set; } = new();
    public List<LevelBossConfig> rawLevelBoss { get; private set; } = new();
    public List<CharacterDataConfig> characterDataConfigs { get; private set; } = new();
    public List<CharacterDataConfig> enemyDataConfigs { get; private set; } = new();
    public List<CharacterDataConfig> bossDataConfigs { get; private set; } = new();
    public RuntimeData runtimeData { get; private set; } = new();

    protected internal override void Awake()
    {
        if (!Engine.Services.Claim(this))
        {
            // The loading scene opened again: the manager that already holds the profile stays the only one.
            GameObject.Destroy(GameObject);
            return;
        }
        // The profile as read, repaired and first saved reaches the file as one change.
        using var change = Engine.Store.BeginBatch();
        try
        {
            GameObject.DontDestroyOnLoad(GameObject);
            Engine.TargetFrameRate = 60;
            // The configuration is handed in by whoever makes the manager; without it no level has modules to build.
            if (gameConfig == null) Log.Warning("DataManager woke without the game's configuration; levels will have no modules.");
            ReadMissingTables();
            LoadUserData();
            LoadLevelConfig();
            LoadLevelBossConfig();
            LoadCharacterDataConfig();
            KeepUserDataInRange();
            runtimeData = new RuntimeData();
            CheckSkinDataSave();
            ApplySound();
        }
        catch
        {
            Engine.Services.Release(this);
            throw;
        }
    }

    protected internal override void OnDestroy() => Engine.Services.Release(this);

    void ReadMissingTables()
    {
        var tables = string.IsNullOrEmpty(tablesFolder) ? catalogue?.Tables : null;
        var folder = string.IsNullOrEmpty(tablesFolder) ? TableLoader.DefaultFolder : tablesFolder;
        levelConfigJson ??= tables?.Levels ?? TableLoader.ReadAsset(folder, TableLoader.LevelsFile);
        levelBossConfigJson ??= tables?.BossLevels ?? TableLoader.ReadAsset(folder, TableLoader.BossLevelsFile);
        characterConfigJson ??= tables?.Heroes ?? TableLoader.ReadAsset(folder, TableLoader.HeroesFile);
        enemyConfigJson ??= tables?.Enemies ?? TableLoader.ReadAsset(folder, TableLoader.EnemiesFile);
        bossConfigJson ??= tables?.Bosses ?? TableLoader.ReadAsset(folder, TableLoader.BossesFile);
    }

    public void LoadUserData()
    {
        var store = Engine.Store;
        if (store.HasKey(UserDataKey) && !store.HasString(UserDataKey))
        {
            // Dropping it silently would lose the player's progress for good: the file as found is kept first.
            var copy = store.KeepCopyOfFile() ?? "(no copy of the file could be kept)";
            Log.Warning($"The saved profile \"{UserDataKey}\" holds the number {store.GetInt(UserDataKey)}, not a profile text; kept the settings file as {copy} and started a new profile.");
            userData = new UserData();
            return;
        }
        var text = store.GetString(UserDataKey, "");
        if (string.IsNullOrWhiteSpace(text))
        {
            userData = new UserData();
            return;
        }
        var unread = new List<string>();
        if (UserData.TryParse(text, unread, out var data, out var error))
        {
            userData = data;
            if (unread.Count > 0)
                Log.Warning($"Profile values of {string.Join(", ", unread)} have the wrong kind; those start from their defaults.");
            return;
        }
        var aside = FreeKey(store, CorruptUserDataKey);
        store.SetString(aside, text);
        Log.Warning($"The saved profile could not be read ({error}); kept its text under \"{aside}\" and started a new profile.");
        userData = new UserData();
    }

    static string FreeKey(KeyValueStore store, string key)
    {
        if (!store.HasKey(key)) return key;
        for (int n = 2; ; n++)
        {
            var candidate = $"{key}_{n}";
            if (!store.HasKey(candidate)) return candidate;
        }
    }

    /// <summary>Writes the whole profile under "USER_DATA", replacing the previous text.</summary>
    /// <remarks>The text is serialised into the store's own buffer and reaches the file at the end of the frame.</remarks>
    public void SaveUserData() => Engine.Store.SetJson(UserDataKey, userData, PersistedJson.Default.UserData);

    public void LoadLevelConfig()
    {
        var asset = levelConfigJson ?? throw new TableLoadException(TableLoader.LevelsFile, "no level table was given");
        var rows = TableLoader.ParseRows(asset);
        if (rows.Count == 0) throw new TableLoadException(asset.Name, "the level table holds no rows; the game needs at least one level");
        int moduleCount = gameConfig?.modules.Count ?? 0;
        int castleCount = gameConfig?.castles.Count ?? 0;
        var raw = new List<LevelConfig>(rows.Count);
        var lists = new List<List<int>>(rows.Count);
        foreach (var row in rows)
        {
            var level = LevelConfig.FromRow(row);
            var ids = new List<int>(LevelConfig.Slots);
            for (int slot = 1; slot <= LevelConfig.Slots; slot++)
            {
                int id = level.GetModuleSlot(slot);
                if (id < 0) continue;
                if (moduleCount > 0 && id >= moduleCount)
                    throw row.Fail($"Module_{slot}", $"\"Module_{slot}\" is {id}, not a module of the catalogue (ids 0 to {moduleCount - 1})");
                ids.Add(id);
            }
            if (ids.Count == 0) throw row.Fail(null, "the level has no module; it needs at least the slot of its endgame");
            if (level.Castle < -1 || (gameConfig != null && level.Castle >= castleCount))
                throw row.Fail("Castle", castleCount == 0
                    ? $"\"Castle\" is {level.Castle}, but the catalogue has no castle; -1 (or no \"Castle\") runs the level into its endgame"
                    : $"\"Castle\" is {level.Castle}, not a castle of the catalogue (ids 0 to {castleCount - 1}, or -1 for the endgame)");
            if (level.Strength < 1) throw row.Fail("Strength", $"\"Strength\" is {level.Strength}; the enemies' strength is a percent of the table's, at least 1 (100: as the table has them)");
            if (level.Boss_strength < 1) throw row.Fail("Boss_strength", $"\"Boss_strength\" is {level.Boss_strength}; the bosses' strength is a percent of the table's, at least 1 (100: as the table has them)");
            if (level.Lap_strength < 0) throw row.Fail("Lap_strength", $"\"Lap_strength\" is {level.Lap_strength}; what a lap adds is a percent, 0 or more");
            raw.Add(level);
            lists.Add(ids);
        }
        rawLevels = raw;
        levelConfigs = lists;
    }

    public void LoadLevelBossConfig()
    {
        var asset = levelBossConfigJson ?? throw new TableLoadException(TableLoader.BossLevelsFile, "no boss-level table was given");
        var rows = TableLoader.ParseRows(asset);
        if (rows.Count == 0) throw new TableLoadException(asset.Name, "the boss-level table holds no rows; the game needs at least level 0");
        var raw = new List<LevelBossConfig>(rows.Count);
        var groups = new Dictionary<int, List<LevelBossConfig>>();
        foreach (var row in rows)
        {
            var boss = LevelBossConfig.FromRow(row);
            if (!groups.TryGetValue(boss.level, out var list)) groups[boss.level] = list = new List<LevelBossConfig>();
            list.Add(boss);
            raw.Add(boss);
        }
        // Lookups clamp the level to the number of groups, so the groups must be exactly 0, 1, 2, ...
        for (int i = 0; i < rows.Count; i++)
        {
            int level = raw[i].level;
            if (level >= 0 && level < groups.Count) continue;
            int gap = 0;
            while (groups.ContainsKey(gap)) gap++;
            throw rows[i].Fail("level", level < 0
                ? $"the row has no level; levels run 0, 1, 2, ... without gaps"
                : $"level {level} leaves level {gap} without rows; levels run 0, 1, 2, ... without gaps");
        }
        CheckBosses(rows, raw);
        rawLevelBoss = raw;
        levelBossConfigs = groups;
    }

    /// <summary>
    /// A boss must be one of the configuration's; a boss whose level ends in no castle has nowhere to stand, so that
    /// level runs into its endgame and the designer is told.
    /// </summary>
    void CheckBosses(List<TableRow> rows, List<LevelBossConfig> raw)
    {
        int bosses = gameConfig?.bossPrefabs.Count ?? 0;
        var seen = new bool[rawLevels.Count];
        for (int i = 0; i < raw.Count; i++)
        {
            int level = raw[i].level;
            // Only a level's first row decides its castle.
            bool first = level >= 0 && level < seen.Length && !seen[level];
            if (first) seen[level] = true;
            int boss = raw[i].id_boss;
            if (boss == -1) continue;
            if (boss < -1 || (bosses > 0 && boss >= bosses))
                throw rows[i].Fail("id_boss", $"\"id_boss\" is {boss}, not a boss of the configuration (0 to {bosses - 1}, or -1 for none)");
            if (first && rawLevels[level].Castle < 0)
                Log.Warning($"{rows[i].File}: level {level} has a boss (id_boss {boss}) but its row of the level table names no \"Castle\"; the level runs into its endgame without it.");
        }
    }

    public void LoadCharacterDataConfig()
    {
        characterDataConfigs = ParseStatistics(characterConfigJson, TableLoader.HeroesFile, gameConfig?.characters.Count ?? 0);
        enemyDataConfigs = ParseStatistics(enemyConfigJson, TableLoader.EnemiesFile, gameConfig?.enemies.Count ?? 0);
        bossDataConfigs = ParseStatistics(bossConfigJson, TableLoader.BossesFile, gameConfig?.moduleCastles.Count ?? 0);
    }

    /// <summary>Parses one statistics table and warns about ids 0 to <paramref name="idsUsed"/> - 1 that have no row.</summary>
    static List<CharacterDataConfig> ParseStatistics(TextAsset? asset, string fileName, int idsUsed)
    {
        if (asset == null) throw new TableLoadException(fileName, "no statistics table was given");
        var rows = TableLoader.ParseRows(asset);
        var list = new List<CharacterDataConfig>(rows.Count);
        foreach (var row in rows) list.Add(CharacterDataConfig.FromRow(row));
        List<int>? missing = null;
        for (int id = 0; id < idsUsed; id++)
            if (FindRow(list, id) == null) (missing ??= new List<int>()).Add(id);
        if (missing != null) Log.Warning($"{asset.Name}: no row for id {string.Join(", ", missing)}; units of those ids have no statistics.");
        return list;
    }

    /// <summary>Row index of the current level: CurrentLevel held within the table, so a level past the end replays the last row.</summary>
    public int GetCurrentLevelIndex() => Math.Clamp(userData.CurrentLevel, 0, Math.Max(levelConfigs.Count - 1, 0));

    public List<int> GetCurrentLevelConfig() => levelConfigs[GetCurrentLevelIndex()];

    public LevelConfig GetCurrentRawLevelConfig() => rawLevels[GetCurrentLevelIndex()];

    /// <summary>The current level's factor on its enemies, grown by each lap of the endgame maps played.</summary>
    public float EnemyStrength => rawLevels.Count == 0 ? 1f : WithLaps(GetCurrentRawLevelConfig().Strength);

    /// <summary>The current level's factor on its bosses, grown by each lap of the endgame maps played.</summary>
    public float BossStrength => rawLevels.Count == 0 ? 1f : WithLaps(GetCurrentRawLevelConfig().Boss_strength);

    float WithLaps(int percent) => percent / 100f * (1f + EndgameLaps * GetCurrentRawLevelConfig().Lap_strength / 100f);

    /// <summary>Store key of the number of times the player went round all the endgame maps, kept beside the profile.</summary>
    public const string EndgameLapsKey = "ENDGAME_LAPS";

    /// <summary>Times the player went round all the endgame maps and began again with the first (a bad stored value counts as 0).</summary>
    public int EndgameLaps => Math.Max(0, Engine.Store.GetInt(EndgameLapsKey, 0));

    /// <summary>A table value times a strength factor, rounded, at least 1 when the value was.</summary>
    public static long Scaled(long value, float factor) =>
        value <= 0 ? value : Math.Max(1L, (long)Math.Min(Math.Round(value * (double)factor), long.MaxValue / 2));

    public List<LevelBossConfig> GetCurrentLevelBossConfig()
    {
        int key = GetCurrentLevelIndex();
        if (key >= levelBossConfigs.Count) key = levelBossConfigs.Count - 1;
        return levelBossConfigs[key];
    }

    public CharacterDataConfig? GetCharacterDataConfig(int id) => FindRow(characterDataConfigs, id);
    public CharacterDataConfig? GetEnemyDataConfig(int id) => FindRow(enemyDataConfigs, id);
    public CharacterDataConfig? GetBossDataConfig(int id) => FindRow(bossDataConfigs, id);

    static CharacterDataConfig? FindRow(List<CharacterDataConfig> table, int id)
    {
        for (int i = 0; i < table.Count; i++) if (table[i].Id == id) return table[i];
        return null;
    }

    /// <summary>Hero attack plus half the attack upgrade level, rounded in single precision with halves to even.</summary>
    public long GetAttackHero(int id)
    {
        var row = GetCharacterDataConfig(id);
        if (row == null) return MissingRow("hero", id);
        return row.Attack + (long)MathF.Round(userData.Attack * 0.5f, MidpointRounding.ToEven);
    }

    public long GetDefendHero(int id)
    {
        var row = GetCharacterDataConfig(id);
        if (row == null) return MissingRow("hero", id);
        return row.Hp + userData.Defend;
    }

    public string GetNameHero(int id) => GetCharacterDataConfig(id)?.Name ?? "";

    public long GetAttackEnemies(int id) => GetEnemyDataConfig(id)?.Attack ?? MissingRow("enemy", id);
    public long GetDefendEnemies(int id) => GetEnemyDataConfig(id)?.Hp ?? MissingRow("enemy", id);
    public long GetAttackBoss(int id) => GetBossDataConfig(id)?.Attack ?? MissingRow("boss", id);
    public long GetDefendBoss(int id) => GetBossDataConfig(id)?.Hp ?? MissingRow("boss", id);

    static long MissingRow(string table, int id)
    {
        Log.Warning($"No {table} statistics for id {id}; using 0.");
        return 0;
    }

    internal void RaiseUpdateGold(int gold) => UpdateGoldCallback?.Invoke(gold);
    internal void RaiseUpdateStat() => Raise(updateStatHandlers);
    internal void RaisePowerUpStat() => Raise(powerUpStatHandlers);

    static void Subscribe(List<Action> handlers, Action? handler)
    {
        if (handler != null) handlers.Add(handler);
    }

    // The last subscription of that handler goes, as a delegate's removal does.
    static void Unsubscribe(List<Action> handlers, Action? handler)
    {
        if (handler == null) return;
        int i = handlers.LastIndexOf(handler);
        if (i >= 0) handlers.RemoveAt(i);
    }

    // Handlers subscribed when the event is raised all run, even if one of them changes the list.
    static void Raise(List<Action> handlers)
    {
        if (handlers.Count == 0) return;
        var snapshot = handlers.ToArray();
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}
