/*
 * Turns physics callbacks on its game object into lists that a test can read after moving or
 * stepping, with a text line for each event and the full data for hits and collisions.
 */
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Tests.Physics;

/// <summary>Records the physics callbacks its object receives.</summary>
internal sealed class EventLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<ControllerColliderHit> Hits = new();
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// Compares from the start of each line, so "hit:" counts all hits and "hit:Wall" would also
    /// count a collider named "Wall2".
    /// </summary>
    public int Count(string prefix)
    {
        int n = 0;
        foreach (var e in Events) if (e.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"enter:{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"exit:{other.Name}");

    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        Hits.Add(hit);
        Events.Add($"hit:{hit.Collider.Name}");
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Events.Add($"collision:{collision.Collider.Name}");
    }
}
