using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Input;

namespace Troopway.Tests.Endgame;

/// <summary>
/// A level whose track of bare modules ends in a real endgame map with the defenders its platforms hold, the spawner
/// in place before the platforms start, the profile manager, effects, the camera rig with its touch area and joystick,
/// the screens, and a scripted finger. The level's own first runner leads the crowd the test brings to the board.
/// </summary>
internal sealed class JetBattleWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly ScriptedPointer Finger = new();
    public readonly PointerScript Script;
    public readonly Engine Engine;
    public readonly GameConfig Config;
    public readonly DataManager Data;
    public readonly UIManager Ui;
    public readonly GameplayManager Manager;

    public JetBattleWorld(int level, int endgameId = 0, int platformId = 0)
    {
        FailurePolicy.Rethrow = true;
        GameplayManager.ClearDeathListeners();
        Engine = new Engine(seed: 5, pointerSource: Finger);
        Engine.ScreenSize = new Vector2(540, 960);
        Script = new PointerScript(Engine, Finger, Frame);
        ObjectPool.poolingMap.Clear();
        ObjectPool.poolingMapStr.Clear();
        Config = GameConfigBuilder.Build();
        UnitTemplates.Attach(Config);
        foreach (var entry in Config.modules)
        {
            var bare = GameObject.CreateTemplate($"bare_{entry.id}");
            bare.AddComponent<TileMap>().length = entry.length;
            entry.template = bare;
        }
        foreach (var entry in Config.moduleCastles) entry.template = EndgameMapBuilder.Build(entry);

        var dataObj = new GameObject("DataManager");
        dataObj.SetActive(false);
        Data = dataObj.AddComponent<DataManager>();
        Data.gameConfig = Config;
        dataObj.SetActive(true);
        Data.userData.CurrentLevel = level;
        Data.userData.CurrentEndgameID = endgameId;
        Data.userData.CurrentPlatformID = platformId;
        Data.userData.Gold = 0;

        EffectLibrary.CreateEffectManager();
        new GameObject("Analytics").AddComponent<AnalyticsManager>();
        AdsController.Ensure();
        CameraRigBuilder.Build(CameraRigBuilder.StartPosition, null, out _);
        Ui = ScreensBuilder.Build();

        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        Manager = managerObj.AddComponent<GameplayManager>();
        Manager.characterSpawner = managerObj.AddComponent<CharacterSpawner>();
        managerObj.SetActive(true);
        Engine.Step(Frame);
        GameplayManager.MainMenu = false;
        Engine.Step(Frame);
    }

    public EndgameController Endgame => Manager.endgame ?? throw new InvalidOperationException("no endgame on the track");
    public MergeController Board => Endgame.mergeController ?? throw new InvalidOperationException("no merge board");
    public Camera Camera => Engine.Cameras.Main!;

    /// <summary>Where the arrival line crosses the middle of the run area, in the world.</summary>
    public Vector3 ArrivalPoint
    {
        get
        {
            var box = Endgame.GetComponent<Troopway.Platform.Physics.BoxCollider>()!;
            return Endgame.Transform.TransformPoint(box.Center) with { Y = 0f };
        }
    }

    /// <summary>The level's first runner and running units of the given levels, brought to the arrival line; the gathering runs to its end.</summary>
    public List<PlayerController> GatherCrowd(params int[] levels)
    {
        var first = Manager.characterSpawner?.currentCharacter?.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException("the level spawned no first runner");
        var units = new List<PlayerController> { first };
        var at = ArrivalPoint;
        for (int i = 0; i < levels.Length; i++)
        {
            var go = GameObject.Instantiate(Config.mainCharacters[0].main!, at + new Vector3(-6f + 1.2f * (i % 10), 0f, -3f - 1.2f * (i / 10)), Quaternion.Identity);
            var unit = go.GetComponent<PlayerController>()!;
            unit.state = State.Run;
            unit.id = levels[i];
            units.Add(unit);
        }
        Step(2);
        // The first runner arrives first and starts the gathering of them all.
        first.Transform.Position = at;
        StepSeconds(2.2f);
        return units;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            GameplayManager.MainMenu = false;
            Engine.Step(Frame);
        }
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / Frame)));

    /// <summary>Where a world point shows on the screen, in pixels from the bottom-left.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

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

    public void Dispose() => Engine.Dispose();

    /// <summary>
    /// Watches the jet's rockets (those carrying the jet's killing damage) between samples: counts launches and notes
    /// each enemy that was alive when a rocket arrived at it and dead right after.
    /// </summary>
    public sealed class RocketWatch(Engine engine)
    {
        /// <summary>What a flying rocket was after at the last sample, and how its target stood then.</summary>
        readonly record struct Flight(Controller? Target, bool TargetAlive, long TargetArmor, long ArmyDamage);

        /// <summary>One defender a jet rocket felled, with its armour and the whole army's damage the frame before.</summary>
        public readonly record struct Kill(EnemyController Enemy, long ArmorBefore, long ArmyDamageBefore)
        {
            /// <summary>All the army's blows landing in one frame together would not have felled it.</summary>
            public bool OnlyTheRocketCould => ArmorBefore > ArmyDamageBefore;
        }

        readonly Dictionary<JetRocketController, Flight> flying = new();
        readonly List<JetRocketController> scratch = new();
        readonly List<JetRocketController> ended = new();

        public int Launches { get; private set; }
        /// <summary>Jet rockets that came down on the point their target stood on at launch.</summary>
        public int Arrivals { get; private set; }
        public readonly List<Controller?> Targets = new();
        public readonly List<Kill> Kills = new();

        public void Sample()
        {
            scratch.Clear();
            engine.FindObjectsOfType(scratch);
            ended.Clear();
            foreach (var (rocket, flight) in flying)
            {
                if (rocket.InFlight && rocket.GameObject.ActiveInHierarchy) continue;
                ended.Add(rocket);
                // Arrived: still aimed at the same unit and exploding on the point it homed on.
                bool arrived = rocket.GameObject.ActiveInHierarchy && ReferenceEquals(rocket.targetEnemy, flight.Target)
                    && Vector3.DistanceSquared(rocket.Transform.Position, rocket.targetPosition) <= JetRocketController.ArrivalDistanceSq + 1e-3f;
                if (!arrived) continue;
                Arrivals++;
                if (flight.TargetAlive && flight.Target is EnemyController enemy && enemy.death)
                    Kills.Add(new Kill(enemy, flight.TargetArmor, flight.ArmyDamage));
            }
            foreach (var r in ended) flying.Remove(r);

            long army = ArmyDamage();
            foreach (var r in scratch)
            {
                if (!r.InFlight || r.damage != JetController.RocketDamage) continue;
                if (!flying.ContainsKey(r))
                {
                    Launches++;
                    Targets.Add(r.targetEnemy);
                }
                var target = r.targetEnemy;
                flying[r] = new Flight(target, target != null && !target.death, target?.armor ?? 0, army);
            }
        }

        static long ArmyDamage()
        {
            var manager = GameplayManager.Instance;
            if (manager == null) return 0;
            long sum = 0;
            foreach (var p in manager.playersList)
                if (!p.death) sum += p.damage;
            return sum;
        }
    }
}
