using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.Host;
using Troopway.Platform.Physics;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Units;

/// <summary>
/// A level without screens for unit scenarios: the game's own profile manager, content and effects, a camera rig with
/// touch input driven by a scripted finger, a long flat floor and the gameplay manager over bare modules.
/// </summary>
internal sealed class UnitWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly GameSetup game;

    public readonly ScriptedPointer Finger = new();
    public readonly Engine Engine;
    public readonly GameConfig Config;
    public readonly DataManager Data;
    public readonly UIManager Ui;
    public readonly PlayerInput Input;
    public readonly GameplayManager Manager;

    public UnitWorld(Action<GameConfig>? configure = null, bool withSpawner = false, Mode mode = Mode.Run)
    {
        game = new GameSetup(new HostOptions { Headless = true, Seed = 11 }, KeyValueStore.InMemory(), pointer: Finger);
        Engine = game.Engine;
        // The game's own profile manager and effects, over bare modules: the floor is the only ground.
        game.EnsureManagers(data =>
        {
            var config = data.gameConfig!;
            Troopway.Tests.Core.GameplayFixture.ClearTemplates(config.modules);
            Troopway.Tests.Core.GameplayFixture.ClearTemplates(config.moduleCastles);
            Troopway.Tests.Core.GameplayFixture.FillTemplates(config.modules, entry => BareModule(entry, endgame: false));
            Troopway.Tests.Core.GameplayFixture.FillTemplates(config.moduleCastles, entry => BareModule(entry, endgame: true));
            configure?.Invoke(config);
            Troopway.Tests.Core.GameplayFixture.FillTemplates(config.modules, entry => BareModule(entry, endgame: false));
        });
        Data = DataManager.Instance;
        Config = Data.gameConfig!;
        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        var camera = CameraRigBuilder.Build(CameraRigBuilder.StartPosition, null, out Input);
        Ui.fixedTouchField = Input.fixedTouchField;
        Ui.floatingJoystick = Input.floatingJoystick;
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 400f);

        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        Manager = managerObj.AddComponent<GameplayManager>();
        Manager.mode = mode;
        Manager._playerInput = Input;
        Manager._playerCamera = camera;
        if (withSpawner) Manager.characterSpawner = managerObj.AddComponent<CharacterSpawner>();
        managerObj.SetActive(true);
    }

    /// <summary>
    /// The scene's spawner. A world built without one gets it after the manager's first frame, so the manager does not
    /// spawn a starting unit of its own.
    /// </summary>
    public CharacterSpawner Spawner
    {
        get
        {
            if (Manager.characterSpawner != null) return Manager.characterSpawner;
            Engine.Step(Frame);
            return Manager.characterSpawner = Manager.GameObject.AddComponent<CharacterSpawner>();
        }
    }

    static GameObject BareModule(ModuleEntry entry, bool endgame)
    {
        var root = GameObject.CreateTemplate($"bare_{entry.id}");
        root.AddComponent<TileMap>().length = entry.length;
        if (endgame) root.AddComponent<EndgameController>();
        return root;
    }

    /// <summary>A unit from the running shell standing at <paramref name="at"/> in <paramref name="state"/>.</summary>
    public PlayerController Unit(Vector3 at, State state = State.Run, int id = 0)
    {
        var go = GameObject.Instantiate(Config.mainCharacters[0].main!, at, Quaternion.Identity);
        var unit = go.GetComponent<PlayerController>()!;
        unit.state = state;
        unit.id = id;
        return unit;
    }

    /// <summary>An idle recruit standing at <paramref name="at"/>, built the way track modules build them.</summary>
    public PlayerController Recruit(Vector3 at)
    {
        var holder = new GameObject("module");
        return UnitTemplates.BuildRecruit(holder, at).GetComponent<PlayerController>()!;
    }

    /// <summary>A solid block with a tag and a name, standing on the floor.</summary>
    public GameObject Block(Vector3 at, Vector3 size, string tag = "Untagged", string name = "block", bool trigger = false)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>Steps frames with the run under way, as after the first touch (the world starts no run of its own).</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            GameplayManager.MainMenu = false;
            GameplayManager.Run = true;
            Engine.Step(Frame);
        }
    }

    /// <summary>Steps until the condition holds, with the run under way; false after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (float t = 0f; t < maxSeconds; t += Frame)
        {
            if (condition()) return true;
            Run(1);
        }
        return condition();
    }

    /// <summary>The finger goes down in the middle of the play area: the crowd runs straight ahead.</summary>
    public void PressFinger()
    {
        Finger.Press(new Vector2(270, 400));
        Run(1);
    }

    public void Dispose() => game.Dispose();
}
