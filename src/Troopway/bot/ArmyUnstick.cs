using System.Numerics;

namespace Troopway.Bot;

/// <summary>
/// An army that the stick pushes but that does not move is held by a wall (parts of it on both sides of an opening):
/// it is walked sideways along the wall for a moment, one way and the next time the other, then carries on.
/// </summary>
public sealed class ArmyUnstick
{
    /// <summary>An army that moved less than this in <see cref="StuckSeconds"/> is stuck; it then walks sideways for a moment.</summary>
    public const float StuckDistance = 0.5f, StuckSeconds = 2f, WiggleSeconds = 1.2f;

    Vector3 stuckAt, wiggle;
    float stuckSince, wiggleUntil, wiggleSide = 1f;

    /// <summary>Times the army was walked sideways off a wall it was stuck on.</summary>
    public int Wiggles { get; private set; }

    /// <summary>Forgets where the army was (a new level).</summary>
    public void Reset()
    {
        wiggleUntil = stuckSince = 0f;
        stuckAt = default;
    }

    /// <summary>Where to lead the army whose middle is <paramref name="centre"/> at game time <paramref name="now"/>, instead of <paramref name="target"/> while it is stuck.</summary>
    public Vector3 Lead(Vector3 centre, Vector3 target, float now)
    {
        if (now < wiggleUntil) return centre + wiggle * 8f;
        if (Vector3.DistanceSquared(centre, stuckAt) > StuckDistance * StuckDistance)
        {
            stuckAt = centre;
            stuckSince = now;
            return target;
        }
        if (now - stuckSince < StuckSeconds) return target;
        var way = new Vector3(target.X - centre.X, 0f, target.Z - centre.Z);
        if (way.LengthSquared() < 1e-4f) return target;
        way = Vector3.Normalize(way);
        wiggleSide = -wiggleSide;
        wiggle = new Vector3(way.Z, 0f, -way.X) * wiggleSide + way * 0.3f;
        wiggleUntil = now + WiggleSeconds;
        stuckSince = wiggleUntil;
        Wiggles++;
        return centre + wiggle * 8f;
    }
}
