using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Input;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

/// <summary>
/// A level of the real game, started by a first touch as a player starts it, for endgame scenarios: its profile at
/// the given level, endgame map and platform, the map optionally reworked first. Helpers bring a crowd to the board,
/// put units of the army anywhere on the map and read the board through the camera.
/// </summary>
internal sealed class EndgameLevel : IDisposable
{
    public const float Frame = GameHost.Frame;

    public readonly GameHost Host;

    public EndgameLevel(int level = 1, int endgameId = 0, int platformId = 0, int gold = 5000, KeyValueStore? store = null, int seed = 5,
        Action<EndgameMapData>? author = null, Action<GameConfig>? configure = null, int goldIncrease = 0, string ads = "fill=0")
    {
        // By default no ad fills: the ready button's interstitial never stands between the press and the formation.
        Host = new GameHost(seed, store, content: config =>
        {
            if (author != null) Rework(config, endgameId, author);
            configure?.Invoke(config);
        }, ads: ads);
        Host.Profile(p =>
        {
            p.CurrentLevel = level;
            p.CurrentEndgameID = endgameId;
            p.CurrentPlatformID = platformId;
            p.Gold = gold;
            p.GoldIncrease = goldIncrease;
            // A player who has been through the upgrade tutorial: its dimming would take the first touch.
            p.tut &= level == 0;
        });
        // One frame builds the level and the first touch takes two: the fixed steps keep the phase scenarios were written for.
        Host.OpenLevel(settleFrames: 1);
        Host.TapToStart();
    }

    /// <summary>A later level (index 4, 100 gold) standing at a platform of an endgame map, over a store the test may keep.</summary>
    public static EndgameLevel OnPlatform(KeyValueStore store, int endgameId = 0, int platformId = 0, Action<EndgameMapData>? author = null,
        Action<GameConfig>? configure = null, int goldIncrease = 0, string ads = "fill=0") =>
        new(level: 4, endgameId, platformId, gold: 100, store, seed: 11, author, configure, goldIncrease, ads);

    /// <summary>The map of endgame <paramref name="endgameId"/> built again from its data as <paramref name="author"/> changed it.</summary>
    static void Rework(GameConfig config, int endgameId, Action<EndgameMapData> author)
    {
        for (int i = 0; i < config.moduleCastles.Count; i++)
        {
            var entry = config.moduleCastles[i];
            if (entry.id != endgameId) continue;
            // A copy of the map read afresh, so the catalogue's own stays as authored.
            var data = EndgameMapLoader.LoadFor(entry.id, entry.name, EndgameMapLoader.DefaultFolder, EndgameMapLoader.ReadDefaultThemes());
            author(data);
            config.moduleCastles[i] = entry.WithTemplate(EndgameMapBuilder.Build(entry, data));
        }
    }

    public Engine Engine => Host.Engine;
    public ScriptedPointer Finger => Host.Finger;
    public PointerScript Script => Host.Pointer;
    public KeyValueStore Store => Host.Store;
    public DataManager Data => Host.Data;
    public GameConfig Config => Data.gameConfig!;
    public UIManager Ui => Host.Ui;
    public GameplayManager Manager => Host.Manager;
    public EffectManager Effects => EffectManager.Instance ?? throw new InvalidOperationException("no effect manager");
    public EndgameController Endgame => Host.Endgame;
    public MergeController Board => Endgame.mergeController ?? throw new InvalidOperationException("no merge board");
    public MergeGrid Cell(int row, int column) => Board.rows[row].grids[column];
    public EndgamePlatform Platform(int id) => Endgame.platforms.Single(p => p.platformID == id);
    public Camera Camera => Engine.Cameras.Main!;

    /// <summary>The runner the level started with; it belongs to the crowd like every other unit.</summary>
    public PlayerController FirstRunner => Manager.characterSpawner?.currentCharacter?.GetComponent<PlayerController>()
        ?? throw new InvalidOperationException("the level spawned no first runner");

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>A running player unit of level <paramref name="id"/> from the running shell at <paramref name="at"/>, not yet started.</summary>
    public PlayerController Runner(Vector3 at, State state = State.Run, int id = 0)
    {
        var go = GameObject.Instantiate(Config.mainCharacters[0].main!, at, Quaternion.Identity);
        var unit = go.GetComponent<PlayerController>()!;
        unit.state = state;
        unit.id = id;
        return unit;
    }

    /// <summary>A unit of the army at <paramref name="at"/>, started and registered.</summary>
    public PlayerController Unit(Vector3 at, State state = State.EndgameJoystick, int id = 3)
    {
        var unit = Runner(at, state, id);
        Step();
        Manager.AddPlayer(unit);
        return unit;
    }

    /// <summary>Where the arrival line crosses the middle of the run area, in the world.</summary>
    public Vector3 ArrivalPoint
    {
        get
        {
            var box = Endgame.GetComponent<Troopway.Platform.Physics.BoxCollider>()!;
            return Endgame.Transform.TransformPoint(box.Center) with { Y = 0f };
        }
    }

    /// <summary>
    /// A crowd of the given levels standing just before the arrival line, started and registered: the level's first
    /// runner, brought there and made the first level's unit, and new runners for the others.
    /// </summary>
    public List<PlayerController> Crowd(params int[] levels)
    {
        var units = new List<PlayerController>();
        var at = ArrivalPoint;
        for (int i = 0; i < levels.Length; i++)
        {
            var spot = at + new Vector3(-4.5f + 1f * (i % 10), 0f, -3f - 1.2f * (i / 10));
            units.Add(i == 0 ? BringFirstRunner(spot, levels[0]) : Runner(spot, State.Run, levels[i]));
        }
        Step(2);
        return units;
    }

    /// <summary>The level's first runner leaves the army (as one that fell would), so the registry holds only the units a scenario places.</summary>
    public void WithoutFirstRunner()
    {
        var first = FirstRunner;
        Manager.RemovePlayer(first);
        first.GameObject.SetActive(false);
    }

    PlayerController BringFirstRunner(Vector3 at, int id)
    {
        var first = FirstRunner;
        first.Character.SetPos(at, Quaternion.Identity);
        if (first.id != id)
        {
            first.id = id;
            first.Character._characterAnimator = first.LoadCharacter();
            first.Init();
        }
        return first;
    }

    /// <summary>The crowd is put on the arrival line and the gathering runs to its end.</summary>
    public void Gather(List<PlayerController> units)
    {
        units[0].Transform.Position = ArrivalPoint;
        Assert.True(Host.StepUntil(() => Endgame.Gathered, LongestGather), "the crowd never stood settled on the board");
        Step(3);
    }

    /// <summary>The longest a gathering takes: the walk, the wait for stragglers, the longest settle move and the pause after it.</summary>
    public const float LongestGather = EndgameController.GatherSeconds + EndgameController.StragglerWaitSeconds
        + MergeGrid.MaxSettleSeconds + EndgameController.SettleWaitSeconds + 0.2f;

    /// <summary>The level's first runner and running units of the given levels, brought to the arrival line; the gathering runs to its end.</summary>
    public List<PlayerController> GatherCrowd(params int[] levels)
    {
        var all = new int[levels.Length + 1];
        levels.CopyTo(all, 1);
        all[0] = FirstRunner.id;
        var units = Crowd(all);
        Gather(units);
        return units;
    }

    /// <summary>Where a world point shows on the screen, in pixels from the bottom-left.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 Screen(MergeGrid cell) => Screen(cell.Transform.Position);

    /// <summary>The middle of the army's units that are out on the map.</summary>
    public Vector3 ArmyCentre()
    {
        var centre = Vector3.Zero;
        int n = 0;
        foreach (var p in Manager.playersList)
        {
            if (!p.GameObject.ActiveInHierarchy) continue;
            centre += p.Transform.Position;
            n++;
        }
        return n == 0 ? centre : centre / n;
    }

    /// <summary>Centre of an island in the world: its coins ring this point.</summary>
    public static Vector3 Centre(EndgamePlatform p) => p.Transform.Position + new Vector3(0f, 0f, EndgamePlatform.CoinCircleAhead);

    public int SoundsOf(List<Troopway.Platform.Audio.AudioClip> clips, Vector3 at)
    {
        var sounds = new List<Sound>();
        Engine.FindObjectsOfType(sounds);
        return sounds.Count(s => s.GameObject.ActiveInHierarchy && s.IsCounting && s.source?.Clip != null
            && clips.Contains(s.source.Clip) && Vector3.Distance(s.Transform.Position, at) < 0.01f);
    }

    /// <summary>Gives platform <paramref name="platform"/> of an authored map these defenders.</summary>
    public static void Hold(EndgameMapData map, int platform, (int id, int count)[] enemies, (int id, int count)[] bosses)
    {
        var p = map.Platforms[platform];
        p.Enemies = enemies.Select(e => new EndgameDefenderData { Id = e.id, Count = e.count }).ToList();
        p.Bosses = bosses.Select(b => new EndgameDefenderData { Id = b.id, Count = b.count }).ToList();
    }

    public void Dispose() => Host.Dispose();
}
