using troopway.controller;
using troopway.managers;
using troopway.ui;
using Troopway.Platform;

namespace Troopway.Bot;

/// <summary>
/// Watches every level from the side, whoever plays it: the crowd on the run, the arrival at the endgame, the outcome
/// the level reports, and, when the next scene loads, what was paid. Each ended level becomes a <see cref="LevelRecord"/>
/// (written to the report when there is one); after the asked number of levels the watcher asks the host to quit.
/// </summary>
public sealed class LevelWatcher : Component
{
    /// <summary>Seconds the crowd is given to gather after its first unit reached the endgame map before it is counted.</summary>
    public const float GatherSeconds = 2f;

    readonly List<LevelRecord> records = new();
    Action<string>? onSceneLoaded;
    bool tracking, playStarted, reachedEndgame, countedEndgame;
    (bool isWin, int reward)? outcome;
    int level, crowdMax, unitsAtEndgame, platformsWon, giftBoxes, goldAtOutcome, keysAtOutcome;
    float sceneTime, playTime, endgameTime, outcomeTime;
    string scene = "", form = "";

    public const string EndgameForm = "endgame", CastleForm = "castle", BossCastleForm = "boss_castle", CannonForm = "cannon";

    /// <summary>Levels after which the watcher asks the host to quit (0: never).</summary>
    public int LevelsToPlay { get; set; }
    public LevelReport? Report { get; set; }
    public int LevelsEnded => records.Count;
    public IReadOnlyList<LevelRecord> Records => records;
    public LevelRecord? LastRecord => records.Count == 0 ? null : records[^1];
    public int Wins { get; private set; }
    /// <summary>The level in play: its crowd so far, whether the crowd reached the endgame map and how many got there.</summary>
    public int CurrentCrowdMax => crowdMax;
    public bool ReachedEndgame => reachedEndgame;
    public bool CountedAtEndgame => countedEndgame;
    public int CurrentUnitsAtEndgame => unitsAtEndgame;
    /// <summary>Raised for every ended level, after it was written.</summary>
    public event Action<LevelRecord>? LevelEnded;

    /// <summary>A watcher that survives scene loads, on its own root object of the engine's scene.</summary>
    public static LevelWatcher Attach(Engine engine, int levelsToPlay = 0, LevelReport? report = null)
    {
        var go = new GameObject(engine, "LevelWatcher");
        GameObject.DontDestroyOnLoad(go);
        go.SetActive(false);
        var watcher = go.AddComponent<LevelWatcher>();
        watcher.LevelsToPlay = levelsToPlay;
        watcher.Report = report;
        go.SetActive(true);
        return watcher;
    }

    protected internal override void Awake()
    {
        onSceneLoaded = OnSceneLoaded;
        Engine.Scenes.SceneLoaded += onSceneLoaded;
        // Attached after a level already opened (tests, a scene given on the command line): watch that one too.
        if (IsLevelScene(Engine.Scenes.ActiveSceneName)) Begin(Engine.Scenes.ActiveSceneName);
    }

    protected internal override void OnDestroy()
    {
        if (onSceneLoaded != null) Engine.Scenes.SceneLoaded -= onSceneLoaded;
    }

    static bool IsLevelScene(string name) => name == GameSceneNames.Gameplay || name == GameSceneNames.GameplayCanon;

    void OnSceneLoaded(string name)
    {
        if (tracking)
        {
            if (outcome != null) Finish();
            else Log.Warning($"level {level} was left before it reported an outcome; it is not counted.");
        }
        tracking = false;
        if (IsLevelScene(name)) Begin(name);
    }

    void Begin(string name)
    {
        tracking = true;
        scene = name;
        level = DataManager.InstanceOrNull?.userData.CurrentLevel ?? 0;
        playStarted = reachedEndgame = countedEndgame = false;
        outcome = null;
        crowdMax = unitsAtEndgame = platformsWon = giftBoxes = goldAtOutcome = keysAtOutcome = 0;
        sceneTime = playTime = Time.Time;
    }

    protected internal override void Update()
    {
        if (!tracking || outcome != null) return;
        var manager = GameplayManager.Instance;
        if (manager == null || manager.IsDestroyed) return;
        if (!playStarted && !GameplayManager.MainMenu)
        {
            playStarted = true;
            playTime = Time.Time;
        }
        int units = ActiveUnits(manager);
        if (!reachedEndgame)
        {
            if (units > crowdMax) crowdMax = units;
            if (playStarted && LeadReachedEndgame(manager))
            {
                reachedEndgame = true;
                endgameTime = Time.Time;
            }
        }
        else if (!countedEndgame && Time.Time - endgameTime >= GatherSeconds)
        {
            countedEndgame = true;
            unitsAtEndgame = units;
            // Runners still coming in after the first one count to the crowd as well.
            if (units > crowdMax) crowdMax = units;
        }
        var reported = UIManager.Instance?.LastOutcome;
        if (reported != null) OnOutcome(manager, reported.Value, units);
    }

    void OnOutcome(GameplayManager manager, (bool isWin, int reward) reported, int units)
    {
        outcome = reported;
        outcomeTime = Time.Time;
        if (reachedEndgame && !countedEndgame)
        {
            countedEndgame = true;
            unitsAtEndgame = units;
            if (units > crowdMax) crowdMax = units;
        }
        var endgame = manager.endgame;
        bool live = endgame != null && !endgame.IsDestroyed;
        platformsWon = live ? Math.Max(0, endgame!.toIndex - endgame.fromIndex) : 0;
        giftBoxes = live ? endgame!.giftsOpened : 0;
        form = FormOf(manager);
        goldAtOutcome = DataManager.InstanceOrNull?.userData.Gold ?? 0;
        keysAtOutcome = DataManager.InstanceOrNull?.userData.CurrentKeys ?? 0;
    }

    /// <summary>The level's form as played: the cannon, a castle (with a boss or not) or the endgame.</summary>
    public static string FormOf(GameplayManager manager)
    {
        if (manager.mode == Mode.Canon) return CannonForm;
        var castle = manager.castleArea;
        if (castle != null && !castle.IsDestroyed) return castle.isBossMap ? BossCastleForm : CastleForm;
        return EndgameForm;
    }

    static int ActiveUnits(GameplayManager manager)
    {
        int n = 0;
        var list = manager.playersList;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].GameObject.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>The first unit stands on the last module of the track (the endgame map).</summary>
    static bool LeadReachedEndgame(GameplayManager manager)
    {
        if (manager.mode != Mode.Run || manager.modules.Count == 0) return false;
        TileMap? map = manager.endgame?.GetComponent<TileMap>() ?? manager.modules[^1];
        if (map == null || map.IsDestroyed) return false;
        float start = map.GetMinZ();
        var list = manager.playersList;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].GameObject.ActiveInHierarchy && list[i].Transform.Position.Z >= start) return true;
        return false;
    }

    void Finish()
    {
        var (isWin, reward) = outcome!.Value;
        var profile = DataManager.InstanceOrNull?.userData;
        int gold = profile?.Gold ?? 0;
        var record = new LevelRecord
        {
            Level = level,
            Outcome = isWin ? "win" : "lose",
            Reward = reward,
            Paid = gold - goldAtOutcome,
            Gold = gold,
            CrowdMax = crowdMax,
            UnitsAtEndgame = unitsAtEndgame,
            PlatformsWon = platformsWon,
            GiftBoxes = giftBoxes,
            EndgameId = profile?.CurrentEndgameID ?? 0,
            PlatformId = profile?.CurrentPlatformID ?? 0,
            Keys = keysAtOutcome,
            KeysSpent = Math.Max(0, keysAtOutcome - (profile?.CurrentKeys ?? 0)),
            Seconds = outcomeTime - (playStarted ? playTime : sceneTime),
            Scene = scene,
            Form = form,
        };
        records.Add(record);
        if (isWin) Wins++;
        Report?.Write(record);
        Log.Info($"level {record.Level} ({record.Form}): {record.Outcome}, crowd {record.CrowdMax}, at endgame {record.UnitsAtEndgame}, platforms {record.PlatformsWon}, gift boxes {record.GiftBoxes}, gold {record.Gold}, {record.Seconds:0.0} s");
        LevelEnded?.Invoke(record);
        if (LevelsToPlay > 0 && records.Count >= LevelsToPlay) Engine.QuitRequested = true;
    }
}
