using System.Numerics;
using Strider;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Input;

namespace Troopway.Tests.Endgame;

/// <summary>
/// A level for endgame scenarios: the real unit templates and endgame maps at the end of bare track modules, the
/// profile manager, effects, the camera rig with its touch area and joystick, the screens, and the gameplay manager
/// with its spawner, driven by a scripted finger.
/// </summary>
internal sealed class EndgameWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly ScriptedPointer Finger = new();
    public readonly PointerScript Script;
    public readonly Engine Engine;
    public readonly GameConfig Config;
    public readonly DataManager Data;
    public readonly UIManager Ui;
    public readonly GameplayManager Manager;

    public EndgameWorld(int level = 1, int endgameId = 0, int platformId = 0)
    {
        FailurePolicy.Rethrow = true;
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
            bare.AddComponent<troopway.controller.TileMap>().length = entry.length;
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
        Data.userData.Gold = 5000;

        EffectLibrary.CreateEffectManager();
        new GameObject("Analytics").AddComponent<AnalyticsManager>();
        AdsController.Ensure();
        CameraRigBuilder.Build(CameraRigBuilder.StartPosition, null, out _);
        Ui = ScreensBuilder.Build();

        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        Manager = managerObj.AddComponent<GameplayManager>();
        managerObj.SetActive(true);
        // The spawner comes after the first frame, so the level does not spawn its own first unit.
        Engine.Step(Frame);
        Manager.characterSpawner = managerObj.AddComponent<CharacterSpawner>();
        GameplayManager.MainMenu = false;
        Engine.Step(Frame);
    }

    public EndgameController Endgame => Manager.endgame ?? throw new InvalidOperationException("no endgame on the track");
    public MergeController Board => Endgame.mergeController ?? throw new InvalidOperationException("no merge board");
    public MergeGrid Cell(int row, int column) => Board.rows[row].grids[column];
    public Camera Camera => Engine.Cameras.Main!;

    /// <summary>A player unit of level <paramref name="id"/> from the running shell at <paramref name="at"/>.</summary>
    public PlayerController Unit(Vector3 at, State state = State.Run, int id = 0)
    {
        var go = GameObject.Instantiate(Config.mainCharacters[0].main!, at, Quaternion.Identity);
        var unit = go.GetComponent<PlayerController>()!;
        unit.state = state;
        unit.id = id;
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

    /// <summary>Units of the given levels standing just before the arrival line, started and registered.</summary>
    public List<PlayerController> Crowd(params int[] levels)
    {
        var units = new List<PlayerController>();
        var at = ArrivalPoint;
        for (int i = 0; i < levels.Length; i++)
            units.Add(Unit(at + new Vector3(-6f + 1.2f * (i % 10), 0f, -3f - 1.2f * (i / 10)), State.Run, levels[i]));
        Step(2);
        return units;
    }

    /// <summary>The crowd is put on the arrival line and the gathering runs to its end.</summary>
    public void Gather(List<PlayerController> units)
    {
        units[0].Transform.Position = ArrivalPoint;
        StepSeconds(2.2f);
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

    public Vector2 Screen(MergeGrid cell) => Screen(cell.Transform.Position);

    public void Dispose() => Engine.Dispose();
}
