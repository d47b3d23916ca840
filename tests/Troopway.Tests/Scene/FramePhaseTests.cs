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

    static T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();
}
