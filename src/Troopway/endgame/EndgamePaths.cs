using System.Numerics;
using Troopway.Platform;

/// <summary>
/// The ways across an endgame map: its walkable pieces in chain order (run area, bridges, islands) and the openings
/// between neighbours. Fighters that chase someone on another piece walk through the openings between instead of
/// straight at them, which would pin them against a rail or in a corner by a door.
/// Pieces are kept relative to the map's endgame object, which is moved when the map is placed but never turned.
/// </summary>
public sealed class EndgamePaths : Component
{
    /// <summary>How far a fighter keeps from the edge of an opening so its body clears the posts.</summary>
    public const float Clearance = 0.8f;
    /// <summary>Where a fighter not yet lined up with an opening heads first: this far in front of it.</summary>
    public const float StageDistance = 2.5f;
    /// <summary>Where a fighter lined up with an opening heads: this far beyond it.</summary>
    public const float ThroughDistance = 1.5f;
    /// <summary>A point this close to a piece counts as on it (a fighter brushing a tower or standing on a rail).</summary>
    public const float NearSq = 4f;

    /// <summary>Walkable pieces in the order the army crosses them.</summary>
    public List<WalkArea> areas = new();
    /// <summary>Opening i joins piece i to piece i + 1.</summary>
    public List<WalkPortal> portals = new();

    WalkArea[] worldAreas = Array.Empty<WalkArea>();
    WalkPortal[] worldPortals = Array.Empty<WalkPortal>();
    Vector3 placedAt = new(float.NaN);

    public void AddArea(WalkArea area) => areas.Add(area);

    public void AddPortal(Vector3 centre, Vector3 normal, float halfWidth) => portals.Add(new WalkPortal(centre, normal, halfWidth));

    /// <summary>The point to walk to next on the way from <paramref name="from"/> to <paramref name="to"/>; <paramref name="to"/> itself when both share a piece or either is off the map.</summary>
    public Vector3 Toward(Vector3 from, Vector3 to)
    {
        Place();
        int a = AreaOf(from), c = AreaOf(to);
        if (a < 0 || c < 0 || a == c) return to;
        bool onward = a < c;
        int k = onward ? a : a - 1;
        if (k < 0 || k >= worldPortals.Length) return to;
        var portal = worldPortals[k];
        var n = onward ? portal.Normal : -portal.Normal;
        var across = new Vector3(n.Z, 0f, -n.X);
        float aside = Vector3.Dot(from - portal.Centre, across);
        var goal = MathF.Abs(aside) <= MathF.Max(portal.HalfWidth - Clearance, 0f)
            ? portal.Centre + n * ThroughDistance
            : portal.Centre - n * StageDistance;
        goal.Y = from.Y;
        return goal;
    }

    /// <summary>Piece <paramref name="index"/> where the map stands now.</summary>
    public WalkArea WorldArea(int index)
    {
        Place();
        return worldAreas[index];
    }

    /// <summary>Index of the piece <paramref name="p"/> stands on (the earlier one on a shared edge), the nearest one within reach, or -1.</summary>
    public int AreaOf(Vector3 p)
    {
        Place();
        int nearest = -1;
        float best = NearSq;
        for (int i = 0; i < worldAreas.Length; i++)
        {
            float d = worldAreas[i].DistanceSq(p);
            if (d <= 0f) return i;
            if (d < best) { best = d; nearest = i; }
        }
        return nearest;
    }

    // World copies, redone only when the map has been moved since.
    void Place()
    {
        var at = Transform.Position;
        if (at == placedAt && worldAreas.Length == areas.Count && worldPortals.Length == portals.Count) return;
        placedAt = at;
        if (worldAreas.Length != areas.Count) worldAreas = new WalkArea[areas.Count];
        if (worldPortals.Length != portals.Count) worldPortals = new WalkPortal[portals.Count];
        for (int i = 0; i < areas.Count; i++) worldAreas[i] = areas[i].Offset(at);
        for (int i = 0; i < portals.Count; i++) worldPortals[i] = portals[i].Offset(at);
    }
}
