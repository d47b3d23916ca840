using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;

namespace Troopway.Tests.Core;

/// <summary>A gameplay world without screens: profile manager, chosen tables and module templates, and the level manager.</summary>
internal sealed class GameplayFixture : IDisposable
{
    public readonly Engine Engine;
    public readonly DataManager Data;
    public readonly GameplayManager Manager;
    public readonly UIManager Ui;

    public GameplayFixture(string? levels = null, Action<GameConfig>? configure = null, int seed = 0, Mode mode = Mode.Run,
        Action? beforeManager = null)
    {
        Engine = new Engine(seed);
        GameStartup.Configure(Engine);
        var config = GameConfigBuilder.Build();
        configure?.Invoke(config);
        foreach (var entry in config.modules) entry.template ??= PlainModule(entry);
        foreach (var entry in config.moduleCastles) entry.template ??= PlainModule(entry, endgame: true);

        var dataObj = new GameObject("DataManager");
        dataObj.SetActive(false);
        Data = dataObj.AddComponent<DataManager>();
        Data.gameConfig = config;
        if (levels != null) Data.levelConfigJson = new TextAsset(TableLoader.LevelsFile, levels);
        dataObj.SetActive(true);

        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        beforeManager?.Invoke();
        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        Manager = managerObj.AddComponent<GameplayManager>();
        Manager.mode = mode;
        managerObj.SetActive(true);
    }

    /// <summary>A module template with only its TileMap (and an endgame controller for maps).</summary>
    public static GameObject PlainModule(ModuleEntry entry, bool endgame = false, bool withKeySpot = false)
    {
        var root = GameObject.CreateTemplate($"test_module_{entry.id}");
        root.AddComponent<TileMap>().length = entry.length;
        if (endgame) root.AddComponent<EndgameController>();
        if (withKeySpot)
        {
            var spot = root.CreateChild("key_spot");
            spot.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
            root.GetComponent<TileMap>()!.keyPosition = spot.Transform;
        }
        return root;
    }

    /// <summary>A registered unit standing at a point, for the registry and query rules.</summary>
    public TestUnit Unit(Vector3 at, State state = State.Run, bool player = true)
    {
        var go = new GameObject(player ? "player" : "enemy");
        go.Transform.Position = at;
        var unit = go.AddComponent<TestUnit>();
        unit.state = state;
        if (player) Manager.AddPlayer(unit);
        else Manager.AddEnemy(unit);
        return unit;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>The smallest unit: a controller whose operations only note that they ran.</summary>
internal sealed class TestUnit : Controller
{
    public int Wins;
    public override void Init() { }
    public override void OnCharacterUpdate() { }
    public override void OnCharacterFixedUpdate() { }
    public override void Death() { }
    public override void ReceiveDamage(long damage) { }
    public override void Attack() { }
    public override void TakeDamage() { }
    public override void Win() => Wins++;
    public override CharacterAnimator LoadCharacter() => null!;
    public override void SpawnRocket(JetRocketController rocketPrefab, Transform firePoint) { }
}
