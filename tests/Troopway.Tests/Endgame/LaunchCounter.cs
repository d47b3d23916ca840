using Strider;
using Troopway.Platform;

namespace Troopway.Tests.Endgame;

/// <summary>Counts rocket launches by watching every rocket go from parked to flying between samples.</summary>
internal sealed class LaunchCounter(Engine engine)
{
    readonly HashSet<JetRocketController> flying = new();
    readonly List<JetRocketController> scratch = new();

    public int Count { get; private set; }
    /// <summary>The unit each counted rocket was fired at, in launch order.</summary>
    public readonly List<Controller?> Targets = new();

    public void Sample()
    {
        scratch.Clear();
        engine.FindObjectsOfType(scratch);
        var now = new HashSet<JetRocketController>();
        foreach (var r in scratch)
            if (r.InFlight) now.Add(r);
        foreach (var r in now)
            if (!flying.Contains(r))
            {
                Count++;
                Targets.Add(r.targetEnemy);
            }
        flying.Clear();
        flying.UnionWith(now);
    }

    /// <summary>The rocket launched last: the running one that is flying and was enabled most recently.</summary>
    public static JetRocketController Newest(Engine engine)
    {
        var list = new List<JetRocketController>();
        engine.FindObjectsOfType(list);
        list.RemoveAll(r => !r.InFlight);
        Assert.Single(list);
        return list[0];
    }
}
