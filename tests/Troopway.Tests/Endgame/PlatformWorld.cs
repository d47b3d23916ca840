using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Platform;
using Troopway.Platform.Input;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Endgame;

/// <summary>
/// A level whose track ends in a real endgame map (defenders authored per test), with the profile manager, the
/// spawner in place before the platforms start, effects, screens and cameras, over a store the test may keep.
/// </summary>
internal sealed class PlatformWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Engine Engine;
    public readonly GameConfig Config;
    public readonly DataManager Data;
    public readonly UIManager Ui;
    public readonly GameplayManager Manager;
    public readonly EffectManager Effects;

    public PlatformWorld(KeyValueStore store, int endgameId = 0, int platformId = 0, Action<EndgameMapData>? author = null,
        Action<GameConfig>? configure = null, int goldIncrease = 0)
    {
        Engine = new Engine(seed: 11, store, new ScriptedPointer());
        GameStartup.Configure(Engine);
        Engine.ScreenSize = new Vector2(540, 960);
        Config = EndgameKit.Config(endgameId, author);
        configure?.Invoke(Config);
        Data = EndgameKit.Profile(Config, level: 4, endgameId, platformId, gold: 100);
        Data.userData.GoldIncrease = goldIncrease;
        Data.SaveUserData();
        Ui = EndgameKit.Screens(out Effects);

        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        Manager = managerObj.AddComponent<GameplayManager>();
        Manager.characterSpawner = managerObj.AddComponent<CharacterSpawner>();
        managerObj.SetActive(true);
        Step(2);
    }

    public EndgameController Endgame => Manager.endgame!;
    public EndgamePlatform Platform(int id) => Endgame.platforms.Single(p => p.platformID == id);
    public KeyValueStore Store => Engine.Store;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            GameplayManager.MainMenu = false;
            Engine.Step(Frame);
        }
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / Frame)));

    /// <summary>A player unit of the army at <paramref name="at"/>, started and registered.</summary>
    public PlayerController Unit(Vector3 at, State state = State.EndgameJoystick, int id = 3)
    {
        var go = GameObject.Instantiate(Config.mainCharacters[0].main!, at, Quaternion.Identity);
        var unit = go.GetComponent<PlayerController>()!;
        unit.state = state;
        unit.id = id;
        Step();
        Manager.AddPlayer(unit);
        return unit;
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

    public void Dispose() => Engine.Dispose();
}
