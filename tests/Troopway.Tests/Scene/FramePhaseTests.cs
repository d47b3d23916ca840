using Troopway.Platform;

namespace Troopway.Tests.Scene;

/// <summary>
/// The frame loop calls each phase only on the behaviours that have something to do in it, in the order they began
/// running, and behaviours stopped and started again (leaving holes that are closed up later) are called once.
/// </summary>
public sealed class FramePhaseTests
{
    static readonly List<string> calls = new();

    sealed class FixedOnly : Component { protected internal override void FixedUpdate() => calls.Add($"{Name}.fixed"); }
    sealed class UpdateOnly : Component { protected internal override void Update() => calls.Add($"{Name}.update"); }
    sealed class LateOnly : Component { protected internal override void LateUpdate() => calls.Add($"{Name}.late"); }
    class All : Component
    {
        protected internal override void FixedUpdate() => calls.Add($"{Name}.fixed");
        protected internal override void Update() => calls.Add($"{Name}.update");
        protected internal override void LateUpdate() => calls.Add($"{Name}.late");
    }
    sealed class DerivedAll : All { }
    sealed class Nothing : Component { }

    // Steps of 0.02 s make exactly one fixed step per frame.
    [Theory]
    [InlineData(0, "a.fixed,d.fixed,e.fixed|b.update,d.update,e.update|c.late,d.late,e.late")]
    [InlineData(1, "a.fixed,e.fixed|b.update,e.update|c.late,e.late")]
    [InlineData(2, "a.fixed,e.fixed,d.fixed|b.update,e.update,d.update|c.late,e.late,d.late")]
    [InlineData(40, "a.fixed,e.fixed,d.fixed|b.update,e.update,d.update|c.late,e.late,d.late")]
    public void EachPhaseCallsItsOwnBehavioursInStartOrder(int toggles, string expected)
    {
        calls.Clear();
        using var engine = new Engine();
        Add<FixedOnly>("a");
        Add<UpdateOnly>("b");
        Add<LateOnly>("c");
        var d = Add<All>("d");
        Add<DerivedAll>("e");
        for (int i = 0; i < 300; i++) Add<Nothing>("n");
        engine.Step(0.02f);

        // Odd toggle counts leave d stopped; even ones start it again behind e, with holes left in the lists.
        for (int i = 0; i < toggles; i++)
        {
            d.GameObject.SetActive(i % 2 == 1);
            engine.Step(0.02f);
        }
        calls.Clear();
        engine.Step(0.02f);

        var fixedCalls = calls.Where(c => c.EndsWith(".fixed"));
        var updates = calls.Where(c => c.EndsWith(".update"));
        var lates = calls.Where(c => c.EndsWith(".late"));
        Assert.Equal(expected, $"{string.Join(",", fixedCalls)}|{string.Join(",", updates)}|{string.Join(",", lates)}");
        Assert.Equal(305 - (toggles % 2 == 1 ? 1 : 0), engine.RunningCount);
    }

    sealed class Spawner : Component
    {
        public int Count;
        protected internal override void Update()
        {
            for (int i = 0; i < Count; i++) Add<All>($"s{i}");
            Count = 0;
        }
    }

    // Lists full of holes close them up as behaviours start, the one the loop is walking excepted: nobody is skipped or called twice.
    [Fact]
    public void BehavioursStartedFromInsideTheLoopIntoFullListsWithHolesRunOnceInStartOrder()
    {
        calls.Clear();
        using var engine = new Engine();
        // The spawner runs halfway through, with holes behind it and behaviours still to be called after it.
        var first = new List<All>();
        for (int i = 0; i < 32; i++) first.Add(Add<All>($"a{i}"));
        var spawner = Add<Spawner>("spawner");
        for (int i = 32; i < 64; i++) first.Add(Add<All>($"a{i}"));
        engine.Step(0.02f);
        for (int i = 0; i < 64; i += 8) first[i].GameObject.SetActive(false);
        engine.Step(0.02f);
        spawner.Count = 100;
        calls.Clear();
        engine.Step(0.02f);
        var live = first.Where((_, i) => i % 8 != 0).Select(a => a.Name).ToList();
        // The newcomers start in the next frame; this one calls the others once each.
        Assert.Equal(live.Select(n => $"{n}.update"), calls.Where(c => c.EndsWith(".update")));
        Assert.Equal(live.Select(n => $"{n}.late"), calls.Where(c => c.EndsWith(".late")));
        calls.Clear();
        engine.Step(0.02f);
        var all = live.Concat(Enumerable.Range(0, 100).Select(i => $"s{i}")).ToList();
        foreach (var phase in new[] { "fixed", "update", "late" })
            Assert.Equal(all.Select(n => $"{n}.{phase}"), calls.Where(c => c.EndsWith($".{phase}")));
        Assert.Equal(all.Count + 1, engine.RunningCount);
    }

    static T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();
}
