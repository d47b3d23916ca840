using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Bot;

/// <summary>
/// Where the army should walk next on the endgame map: along the chain of platforms, through each cleared platform's
/// door, to the platform the profile says is next, and there to its nearest defender. Every unit follows the stick the
/// same way, so the army keeps its shape: one too broad for a door is first pressed together against a rail.
/// </summary>
public sealed class ArmyRoute
{
    /// <summary>How far past a door's middle the army is led before it heads for the next platform.</summary>
    public const float BeyondDoor = 3f;
    public const float AtDoor = 2.5f;
    /// <summary>Where in front of a door the army lines up, and how far off the door's axis still counts as lined up.</summary>
    public const float StageBeforeDoor = 5f, LineUp = 0.6f;
    /// <summary>The broadest the army may be across a door (its opening less a unit's width and a margin).</summary>
    public const float MaxAcross = 3f;
    /// <summary>Seconds of pressing against a rail without the army getting narrower before the press is given up.</summary>
    public const float SqueezePatience = 1.5f;

    GameObject? squeezedFor;
    float narrowest, narrowedAt;
    bool squeezeOver;

    /// <summary>Forgets the door being squeezed for (a new level).</summary>
    public void Reset()
    {
        squeezedFor = null;
        squeezeOver = false;
    }

    /// <summary>
    /// The next point to walk to for the army whose main body has <paramref name="body"/> in it, at game time
    /// <paramref name="now"/>; false when the map has no platforms (the caller goes straight on).
    /// </summary>
    public bool NextWaypoint(GameplayManager manager, Vector3 army, IReadOnlyList<Vector3> body, float now, out Vector3 waypoint)
    {
        waypoint = default;
        var endgame = manager.endgame;
        if (endgame == null || endgame.IsDestroyed || endgame.platforms.Length == 0 || !DataManager.HasInstance) return false;
        var platforms = endgame.platforms;
        int current = Math.Clamp(DataManager.Instance.userData.CurrentPlatformID, 0, platforms.Length - 1);
        var goal = ById(platforms, current);
        if (goal == null) return false;
        int on = Standing(platforms, army);
        if (on == current || on > current)
        {
            waypoint = NearestDefender(goal, army, out var defender) ? defender : Centre(goal);
            return true;
        }
        if (on < 0)
        {
            // Off every platform: before the chain (head for the first), or on a bridge (head for the one it leads to).
            waypoint = Centre(BeforeChain(platforms, army) ? ById(platforms, 0) ?? goal : NextAlong(platforms, army, current) ?? goal);
            return true;
        }
        var here = ById(platforms, on)!;
        var door = here.nextDoor;
        var next = ById(platforms, on + 1) ?? goal;
        if (door == null || door.IsDestroyed)
        {
            waypoint = Centre(next);
            return true;
        }
        var doorAt = door.Transform.Position;
        var outward = Flat(doorAt - Centre(here));
        outward = outward.LengthSquared() > 1e-4f ? Vector3.Normalize(outward) : Vector3.UnitZ;
        var across = new Vector3(outward.Z, 0f, -outward.X);
        var offset = Flat(army - doorAt);
        float ahead = Vector3.Dot(offset, outward), aside = Vector3.Dot(offset, across);
        var cameFrom = ById(platforms, on - 1) is { } before ? Centre(before) : endgame.mergeController?.Transform.Position ?? Centre(here) - outward;
        if (ahead < -AtDoor && Squeeze(door, here, cameFrom, army, outward, across, body, now, out waypoint)) return true;
        // The army keeps its width, so it lines up square in front of the opening first and then walks straight through.
        bool lined = MathF.Abs(aside) < LineUp || ahead > -AtDoor * 0.5f;
        // Pressed against the door's wall already: slide along it to the opening rather than stepping back inside.
        float stage = ahead > -StageBeforeDoor * 0.5f ? 0f : StageBeforeDoor;
        waypoint = lined ? doorAt + outward * BeyondDoor : doorAt - outward * stage;
        return true;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Presses a too broad army against the rail across the door's way, until it is narrow enough or stops narrowing.</summary>
    bool Squeeze(GameObject door, EndgamePlatform here, Vector3 cameFrom, Vector3 army, Vector3 outward, Vector3 across, IReadOnlyList<Vector3> body, float now, out Vector3 waypoint)
    {
        waypoint = default;
        if (!ReferenceEquals(door, squeezedFor))
        {
            squeezedFor = door;
            squeezeOver = false;
            narrowest = float.MaxValue;
            narrowedAt = now;
        }
        if (squeezeOver) return false;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < body.Count; i++)
        {
            float d = Vector3.Dot(Flat(body[i]), across);
            if (d < min) min = d;
            if (d > max) max = d;
        }
        float extent = max - min;
        if (extent <= MaxAcross) { squeezeOver = true; return false; }
        if (extent < narrowest - 0.1f) { narrowest = extent; narrowedAt = now; }
        else if (now - narrowedAt > SqueezePatience) { squeezeOver = true; return false; }
        // Units moving alike press together only against a wall: the rail away from where the army came in, so it
        // does not walk back out through that opening.
        float side = Vector3.Dot(Flat(Centre(here) - cameFrom), across) >= 0f ? 1f : -1f;
        waypoint = army + across * (side * 8f);
        return true;
    }

    /// <summary>The platforms of the map with their areas and doors, and which one the army stands on, for logs.</summary>
    public static string Describe(GameplayManager manager, Vector3 army)
    {
        var endgame = manager.endgame;
        if (endgame == null) return "no endgame";
        var sb = new System.Text.StringBuilder($"on {Standing(endgame.platforms, army)}:");
        foreach (var p in endgame.platforms)
        {
            if (p == null) continue;
            Area(p, out var a);
            var door = p.nextDoor;
            sb.Append($" [{p.platformID} {a.Min.X:0},{a.Min.Z:0}..{a.Max.X:0},{a.Max.Z:0} door {(door == null ? "-" : $"{door.Transform.Position.X:0.0},{door.Transform.Position.Z:0.0} {(door.ActiveInHierarchy ? "shown" : "hidden")}")} foes {p.enemies.Count + p.boss.Count}{(p.inBattle ? " battle" : "")}]");
        }
        return sb.ToString();
    }

    static EndgamePlatform? ById(EndgamePlatform[] platforms, int id)
    {
        foreach (var p in platforms)
            if (p != null && !p.IsDestroyed && p.platformID == id) return p;
        return null;
    }

    /// <summary>The ground the platform's battle trigger covers (a little smaller than the island).</summary>
    static bool Area(EndgamePlatform p, out Bounds area)
    {
        var volume = p.GetComponent<Collider>();
        area = volume != null ? volume.Bounds : new Bounds(p.Transform.Position, p.Transform.Position);
        return volume != null;
    }

    static Vector3 Centre(EndgamePlatform p) => Area(p, out var a) ? new Vector3(a.Center.X, p.Transform.Position.Y, a.Center.Z) : p.Transform.Position;

    /// <summary>The platform under the army, or −1.</summary>
    static int Standing(EndgamePlatform[] platforms, Vector3 army)
    {
        foreach (var p in platforms)
        {
            if (p == null || p.IsDestroyed || !Area(p, out var a)) continue;
            const float margin = 1.6f;
            if (army.X >= a.Min.X - margin && army.X <= a.Max.X + margin && army.Z >= a.Min.Z - margin && army.Z <= a.Max.Z + margin) return p.platformID;
        }
        return -1;
    }

    static bool BeforeChain(EndgamePlatform[] platforms, Vector3 army)
    {
        var first = ById(platforms, 0);
        return first != null && Area(first, out var a) && army.Z < a.Min.Z;
    }

    /// <summary>On a bridge: the nearest platform not yet passed, up to the goal.</summary>
    static EndgamePlatform? NextAlong(EndgamePlatform[] platforms, Vector3 army, int current)
    {
        EndgamePlatform? best = null;
        float bestSq = float.MaxValue;
        for (int id = 0; id <= current; id++)
        {
            var p = ById(platforms, id);
            if (p == null) continue;
            float sq = Vector3.DistanceSquared(Flat(army), Flat(Centre(p)));
            if (sq < bestSq) { bestSq = sq; best = p; }
        }
        // The nearest is the one just left when it comes before the goal; the way goes on to the one after it.
        if (best != null && best.platformID < current && best.nextDoor != null
            && Vector3.DistanceSquared(Flat(army), Flat(best.nextDoor.Transform.Position)) < bestSq)
            return ById(platforms, best.platformID + 1) ?? best;
        return best;
    }

    public static bool NearestDefender(EndgamePlatform platform, Vector3 centre, out Vector3 at)
    {
        at = default;
        float bestSq = float.MaxValue;
        foreach (var e in platform.enemies) Closer(e, centre, ref at, ref bestSq);
        foreach (var b in platform.boss) Closer(b, centre, ref at, ref bestSq);
        return bestSq < float.MaxValue;
    }

    static void Closer(Controller? c, Vector3 centre, ref Vector3 at, ref float bestSq)
    {
        if (c == null || c.IsDestroyed || !c.GameObject.ActiveInHierarchy || c.death) return;
        float sq = Vector3.DistanceSquared(centre, c.Transform.Position);
        if (sq < bestSq) { bestSq = sq; at = c.Transform.Position; }
    }
}
