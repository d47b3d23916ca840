using System.Numerics;
using troopway.ui;
using Troopway.Harness;
using Troopway.Platform;

namespace Troopway.Tests.Scene;

/// <summary>
/// Two instances of every template the game builds share no mutable object, with each other or with their template:
/// what one instance changes at run time can never show in another. The rule of what may be shared is the walk's
/// own (<see cref="MutableReach"/>): immutable values, shared assets and what lies outside the instance.
/// </summary>
public sealed class InstanceSharingTests
{
    /// <summary>Far from the level, so the copies meet nothing of it while they run their first frames.</summary>
    static readonly Vector3 Aside = new(500f, -200f, 500f);

    [Fact]
    public void TwoInstancesOfEveryTemplateShareNoMutableObject()
    {
        using var host = new GameHost(seed: 4);
        host.Profile(p => p.CurrentLevel = 2);
        // Both kinds of level, so the templates of the run, the endgame, the castle and the cannon are all built.
        host.Game.OpenFirstScene(GameSceneNames.GameplayCanon);
        host.Step(5);
        host.OpenLevel();
        var engine = host.Engine;
        var templates = engine.Scene.Templates.ToList();
        Assert.True(templates.Count >= 20, $"only {templates.Count} templates were built");

        var faults = new List<string>();
        var checkedNames = new List<string>();
        foreach (var template in templates)
        {
            if (template.IsDestroyed) continue;
            var first = GameObject.Instantiate(template, Aside, Quaternion.Identity);
            var second = GameObject.Instantiate(template, Aside + new Vector3(30f, 0f, 0f), Quaternion.Identity);
            host.Step(3);
            var outside = MutableReach.EngineObjects(engine);
            var a = MutableReach.Of(first, outside);
            var b = MutableReach.Of(second, outside);
            var source = MutableReach.Of(template, outside);
            faults.AddRange(a.Faults.Concat(b.Faults).Select(f => $"{template.Name}: {f}"));
            foreach (var (obj, path) in a.Objects)
            {
                if (b.Objects.TryGetValue(obj, out var other)) faults.Add($"{template.Name}: {obj.GetType().Name} held by both instances, at {path} and {other}");
                if (source.Objects.TryGetValue(obj, out var inTemplate)) faults.Add($"{template.Name}: {obj.GetType().Name} of the template ({inTemplate}) held by an instance at {path}");
            }
            foreach (var (obj, path) in b.Objects)
                if (source.Objects.TryGetValue(obj, out var inTemplate)) faults.Add($"{template.Name}: {obj.GetType().Name} of the template ({inTemplate}) held by an instance at {path}");
            checkedNames.Add(template.Name);
            GameObject.Destroy(first);
            GameObject.Destroy(second);
            host.Step();
        }
        Assert.True(faults.Count == 0, $"{faults.Count} shared objects:\n{string.Join("\n", faults.Take(60))}");
        TestContext.Current.TestOutputHelper?.WriteLine($"{checkedNames.Count} templates: {string.Join(", ", checkedNames)}");
    }
}
