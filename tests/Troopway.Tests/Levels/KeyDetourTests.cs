using troopway.controller;
using troopway.managers;
using Troopway.Bot;
using Troopway.Content;
using Troopway.Platform;

namespace Troopway.Tests.Levels;

/// <summary>
/// A key is worth the detour on every module that can hold one: the bot runs a short level, the module between the
/// start and the end, with the key on the module's spot, and comes away with it.
/// </summary>
public sealed class KeyDetourTests
{
    public static TheoryData<int> KeyModules()
    {
        var data = new TheoryData<int>();
        var modules = ContentReader.ReadDefault().Modules;
        for (int i = 0; i < modules.Count; i++)
        {
            var (_, module) = modules[i];
            if (module.Pieces.Any(p => p is KeyPiece)) data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(KeyModules))]
    public void TheBotTakesTheKeyOfEveryModule(int id)
    {
        const int level = 2;
        using var host = new GameHost(3, autoplay: new AutoplaySettings { Autoplay = true, Levels = 1 });
        host.Profile(p => p.CurrentLevel = level);
        var row = host.Data.levelConfigs[level];
        row.Clear();
        row.AddRange(new[] { 0, id, 1 });
        host.OpenLevel(1);
        var manager = host.Manager;
        // Whatever the draw placed goes; the key lies on the module under test.
        for (int i = manager.Transform.ChildCount - 1; i >= 0; i--)
            if (manager.Transform.GetChild(i).GameObject.CompareTag("Key")) GameObject.Destroy(manager.Transform.GetChild(i).GameObject);
        var spot = manager.modules[1].keyPosition!;
        var key = GameObject.Instantiate(host.Data.gameConfig!.keyPrefab!, manager.Transform);
        key.Transform.Position = spot.Position;
        Assert.True(host.StepUntil(() => host.Data.userData.CurrentKeys == 1 || host.Ui.LastOutcome != null, 90f), "the level never ended");
        Assert.True(host.Data.userData.CurrentKeys == 1, $"module {id}: the key at {spot.Position} was left, crowd {manager.playersList.Count}, outcome {host.Ui.LastOutcome}");
    }
}
