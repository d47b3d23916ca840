using System.Numerics;
using Strider;
using troopway.controller;
using troopway.managers;
using troopway.util;
using Troopway.Content;
using Troopway.Platform;
using Troopway.Platform.Host;
using Troopway.Platform.Storage;

namespace Troopway.Tests.Core;

/// <summary>A gameplay world without screens: the game's profile manager over chosen tables and module templates, and the level manager.</summary>
internal sealed class GameplayFixture : IDisposable
{
    readonly GameSetup game;

    public readonly Engine Engine;
    public readonly DataManager Data;
    public readonly GameplayManager Manager;
    public readonly UIManager Ui;

    public GameplayFixture(string? levels = null, Action<GameConfig>? configure = null, int seed = 0, Mode mode = Mode.Run,
        Action? beforeManager = null)
    {
        game = new GameSetup(new HostOptions { Headless = true, Seed = seed }, KeyValueStore.InMemory());
        Engine = game.Engine;
        game.EnsureManagers(data => Prepare(data, levels, configure));
        Data = DataManager.Instance;

        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        beforeManager?.Invoke();
        var managerObj = new GameObject("GameplayManager");
        managerObj.SetActive(false);
        Manager = managerObj.AddComponent<GameplayManager>();
        Manager.mode = mode;
        managerObj.SetActive(true);
    }

    /// <summary>Plain module templates (those <paramref name="configure"/> sets stay) and, if given, a level table of the test's own.</summary>
    public static void Prepare(DataManager data, string? levels, Action<GameConfig>? configure)
    {
        var config = data.gameConfig!;
        ClearTemplates(config.modules);
        ClearTemplates(config.moduleCastles);
        configure?.Invoke(config);
        FillTemplates(config.modules, entry => PlainModule(entry));
        FillTemplates(config.moduleCastles, entry => PlainModule(entry, endgame: true));
        if (levels != null) data.levelConfigJson = new TextAsset(TableLoader.LevelsFile, levels);
    }

    /// <summary>The same entries without their templates, so the test's own or plain ones go in.</summary>
    public static void ClearTemplates(List<ModuleEntry> entries)
    {
        for (int i = 0; i < entries.Count; i++) entries[i] = entries[i].WithTemplate(null);
    }

    /// <summary>Gives every entry without a template the one <paramref name="make"/> builds for it.</summary>
    public static void FillTemplates(List<ModuleEntry> entries, Func<ModuleEntry, GameObject> make)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].template == null) entries[i] = entries[i].WithTemplate(make(entries[i]));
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

    public void Dispose() => game.Dispose();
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
