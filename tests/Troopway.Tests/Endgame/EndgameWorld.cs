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
/// with its spawner, driven by a scripted finger. With <c>defended</c> the spawner is in place before the platforms
/// start, so they hold the defenders of their lists and the level spawns its own first runner.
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

    public EndgameWorld(int level = 1, int endgameId = 0, int platformId = 0, bool defended = false, int gold = 5000)
    {
        Engine = new Engine(seed: 5, pointerSource: Finger);
        GameStartup.Configure(Engine);
        Engine.ScreenSize = new Vector2(540, 960);
        Script = new PointerScript(Engine, Finger, Frame);
        Config = EndgameKit.Config();
        Data = EndgameKit.Profile(Config, level, endgameId, platformId, gold);
        Ui = EndgameKit.Screens(out _);

        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        Manager = managerObj.AddComponent<GameplayManager>();
        if (defended) Manager.characterSpawner = managerObj.AddComponent<CharacterSpawner>();
        managerObj.SetActive(true);
        // Otherwise the spawner comes after the first frame, so the level does not spawn its own first unit.
        Engine.Step(Frame);
        if (!defended) Manager.characterSpawner = managerObj.AddComponent<CharacterSpawner>();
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
            units.Add(Unit(at + new Vector3(-4.5f + 1f * (i % 10), 0f, -3f - 1.2f * (i / 10)), State.Run, levels[i]));
        Step(2);
        return units;
    }

    /// <summary>The crowd is put on the arrival line and the gathering runs to its end.</summary>
    public void Gather(List<PlayerController> units)
    {
        units[0].Transform.Position = ArrivalPoint;
        StepSeconds(2.2f);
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
            var go = GameObject.Instantiate(Config.mainCharacters[0].main!, at + new Vector3(-4.5f + 1f * (i % 10), 0f, -3f - 1.2f * (i / 10)), Quaternion.Identity);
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

    public void Dispose() => Engine.Dispose();
}
