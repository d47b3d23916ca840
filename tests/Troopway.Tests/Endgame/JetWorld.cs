using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Input;
using Troopway.Platform.Storage;
using troopway.util;

namespace Troopway.Tests.Endgame;

/// <summary>
/// A small world for the jet, its rockets and missiles: effects, the gameplay manager with its registries, a camera
/// looking down at the board from behind, and a scripted finger. Units are <see cref="TargetDummy"/> stand-ins.
/// </summary>
internal sealed class JetWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    /// <summary>Frame length of one physics step, for step-by-step flights.</summary>
    public const float FixedFrame = 0.02f;

    public readonly ScriptedPointer Finger = new();
    public readonly Engine Engine;
    public readonly GameplayManager Manager;
    public readonly Camera Camera;
    public readonly EffectManager Effects;

    public JetWorld(KeyValueStore? store = null, int seed = 7)
    {
        Engine = new Engine(seed, store ?? KeyValueStore.InMemory(), Finger);
        GameStartup.Configure(Engine);
        Engine.ScreenSize = new Vector2(540, 960);
        Effects = EffectLibrary.CreateEffectManager();
        var camObj = new GameObject("camera");
        camObj.Transform.Position = new Vector3(0f, 22f, -12f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 2f));
        Camera = camObj.AddComponent<Camera>();
        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        Manager = managerObj.AddComponent<GameplayManager>();
        managerObj.SetActive(true);
        Engine.Step(Frame);
    }

    /// <summary>A shown jet at <paramref name="at"/>, built as the endgame maps build it.</summary>
    public JetController Jet(Vector3 at)
    {
        var board = new GameObject("board");
        var jet = JetTemplates.BuildJet(board, at);
        jet.GameObject.SetActive(true);
        Step();
        return jet;
    }

    /// <summary>
    /// A jet already called in and following (the call-in played out), flying at its height straight over the units on
    /// the ground: the follow law alone, without the offset to the side.
    /// </summary>
    public JetController ActiveJet(Vector3 at)
    {
        var jet = Jet(at);
        jet.flightHeight = at.Y;
        jet.flightSide = 0f;
        jet.Active();
        Seconds(JetController.CallInSeconds + 0.1f);
        Assert.True(jet.actived);
        return jet;
    }

    public TargetDummy Player(Vector3 at) => Dummy("player", at, State.EndgameJoystick, player: true);

    public TargetDummy Enemy(Vector3 at, State state = State.Attack_2) => Dummy("enemy", at, state, player: false);

    TargetDummy Dummy(string name, Vector3 at, State state, bool player)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var unit = go.AddComponent<TargetDummy>();
        unit.state = state;
        if (player) Manager.AddPlayer(unit);
        else Manager.AddEnemy(unit);
        return unit;
    }

    /// <summary>A hidden rocket from the jet template, launched from <paramref name="from"/> facing <paramref name="facing"/>.</summary>
    public JetRocketController Rocket(Vector3 from, Vector3 facing, Controller? target, Vector3 targetPosition, long damage = 40)
    {
        var copy = GameObject.Instantiate(JetTemplates.Rocket().GameObject);
        var rocket = copy.GetComponent<JetRocketController>()!;
        Assert.False(copy.ActiveSelf);
        copy.Transform.Position = from;
        copy.Transform.Rotation = MathUtil.LookRotation(facing, Vector3.UnitY);
        rocket.targetEnemy = target;
        rocket.targetPosition = targetPosition;
        rocket.damage = damage;
        copy.SetActive(true);
        return rocket;
    }

    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Finger down at a point for one frame, then up.</summary>
    public void Tap(Vector2 at)
    {
        Finger.Press(at);
        Step();
        Finger.Release();
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            GameplayManager.MainMenu = false;
            Engine.Step(Frame);
        }
    }

    public void Seconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / Frame)));

    /// <summary>Rockets taken out of the pool by the next <see cref="ObjectPool.Get{T}(Type)"/>, without taking them.</summary>
    public static bool Pooled(JetRocketController rocket) =>
        ObjectPool.poolingMap.TryGetValue(typeof(JetRocketController), out var q) && q.Contains(rocket);

    /// <summary>Explosion effects now showing.</summary>
    public List<Effect> Explosions()
    {
        var all = new List<Effect>();
        Engine.FindObjectsOfType(all);
        all.RemoveAll(e => !e.Name.StartsWith(EffectManager.ExplosionPool, StringComparison.Ordinal));
        return all;
    }

    public void Dispose() => Engine.Dispose();
}
