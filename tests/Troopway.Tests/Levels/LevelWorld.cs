using System.Numerics;
using Strider;
using troopway.managers;
using troopway.ui;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Input;
using Troopway.Platform.Storage;
using troopway.util;

namespace Troopway.Tests.Levels;

/// <summary>The whole game as Program builds it, headless, with a scripted finger and a profile of our choosing.</summary>
internal sealed class LevelWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly ScriptedPointer Finger = new();
    public readonly Engine Engine;
    public int CrowdMax { get; private set; }

    public LevelWorld(int level = 0, int seed = 1)
    {
        Engine = new Engine(seed, KeyValueStore.InMemory(), Finger);
        GameStartup.Configure(Engine);
        Engine.ScreenSize = new Vector2(540, 960);
        GameScenes.Register(Engine, new HostOptions { Headless = true });
        LoadingSceneBuilder.EnsureManagers();
        DataManager.Instance.userData.CurrentLevel = level;
        Engine.Scenes.LoadScene(GameSceneNames.Gameplay);
        Engine.StepFrames(30);
    }

    public GameplayManager Manager => GameplayManager.Instance!;
    public int Crowd => Manager.playersList.Count;

    /// <summary>Presses the play area below the menu's centre and keeps the finger down.</summary>
    public void PressToStart()
    {
        Finger.Press(new Vector2(270, 330));
        Step();
    }

    public void Step()
    {
        Engine.Step(Frame);
        if (Crowd > CrowdMax) CrowdMax = Crowd;
    }

    /// <summary>Steps until the condition holds or the game time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        float end = Engine.Time.Time + seconds;
        while (!condition())
        {
            if (Engine.Time.Time >= end) return false;
            Step();
        }
        return true;
    }

    readonly List<PlayerController> units = new();

    /// <summary>
    /// One frame of steering towards the nearest idle recruits ahead of the crowd, by sliding the held finger sideways
    /// the way a player drags; the finger is lifted and put down again near the middle when it nears an edge.
    /// </summary>
    public void StepSteeringToRecruits()
    {
        var crowd = Manager.playersList;
        if (crowd.Count == 0 || !Finger.Down) { Step(); return; }
        float front = float.MinValue, sumX = 0f;
        foreach (var p in crowd) { front = MathF.Max(front, p.Transform.Position.Z); sumX += p.Transform.Position.X; }
        float crowdX = sumX / crowd.Count;
        units.Clear();
        Engine.FindObjectsOfType(units);
        float targetX = 0f, bestZ = float.MaxValue;
        foreach (var u in units)
        {
            var pos = u.Transform.Position;
            if (u.state != State.Idle || pos.Z < front - 1f || pos.Z > front + 16f) continue;
            if (pos.Z < bestZ - 2f) { bestZ = pos.Z; targetX = pos.X; }
        }
        float pixels = Math.Clamp((targetX - crowdX) * 4f, -12f, 12f);
        var at = Finger.Position + new Vector2(pixels, 0f);
        if (at.X < 40f || at.X > 500f)
        {
            Finger.Release();
            Step();
            Finger.Press(new Vector2(270f, Finger.Position.Y));
        }
        else Finger.MoveTo(at);
        Step();
    }

    /// <summary>Taps the centre of an active UI element found by name, like a player's finger would.</summary>
    public bool TapElement(string name)
    {
        var element = Engine.Find(name)?.GetComponent<Troopway.Platform.UI.UiRect>();
        if (element == null) return false;
        var r = element.ScreenRect;
        Finger.Press(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        Step(); Step();
        Finger.Release();
        Step();
        return true;
    }

    public void Dispose() => Engine.Dispose();
}
