/*
 * Animates one transform property, chosen by the kind, between a start value read when the delay
 * ends and a fixed end value. The base class drives it: Capture runs once as the tween begins,
 * then Apply runs with each eased progress value. The runner keeps ended objects and revives them
 * through Reuse, so all state of a tween must be set again in Set or in the base's Restart.
 */
using System.Numerics;

namespace Troopway.Platform.Tween;

/// <summary>Moves, scales, turns or hops a transform; the transform is the tween's target.</summary>
sealed class TransformTweener : Tweener
{
    internal enum Kind { Move, LocalMove, MoveAxis, LocalMoveAxis, LocalScale, LocalRotate, Rotate, Jump, LocalJump }

    Transform transform;
    Kind kind;
    Vector3 to;
    int axis;
    float jumpPower;
    int jumps;
    Vector3 from;

    internal TransformTweener(Transform transform, Kind kind, Vector3 to, float duration, int axis = 0, float jumpPower = 0f, int jumps = 1)
        : base(duration)
    {
        this.transform = transform;
        Set(transform, kind, to, axis, jumpPower, jumps);
    }

    /// <summary>The object made a new tween, as the constructor makes one (see <see cref="Tweener.Recycle"/>).</summary>
    internal TransformTweener Reuse(Transform transform, Kind kind, Vector3 to, float duration, int axis = 0, float jumpPower = 0f, int jumps = 1)
    {
        // Restart must come before Set, because it clears the target that Set fills in. With no
        // target the tween would count as alive even after its object was destroyed.
        Restart(duration);
        Set(transform, kind, to, axis, jumpPower, jumps);
        return this;
    }

    void Set(Transform transform, Kind kind, Vector3 to, int axis, float jumpPower, int jumps)
    {
        this.transform = transform;
        this.kind = kind;
        this.to = to;
        this.axis = axis;
        this.jumpPower = jumpPower;
        this.jumps = jumps < 1 ? 1 : jumps;
        from = default;
        SetTarget(transform);
    }

    /// <summary>
    /// The cases here must read the same property and space that Apply writes for that kind, or the
    /// first step would jump.
    /// </summary>
    protected override void Capture()
    {
        from = kind switch
        {
            Kind.Move or Kind.MoveAxis or Kind.Jump => transform.Position,
            Kind.LocalMove or Kind.LocalMoveAxis or Kind.LocalJump => transform.LocalPosition,
            Kind.LocalScale => transform.LocalScale,
            Kind.LocalRotate => SnapFullTurns(transform.LocalEulerAngles),
            _ => SnapFullTurns(transform.EulerAngles),
        };
    }

    protected override void Apply(float eased)
    {
        switch (kind)
        {
            case Kind.Move: transform.Position = Mix(from, to, eased); break;
            case Kind.LocalMove: transform.LocalPosition = Mix(from, to, eased); break;
            // Position is read afresh at each step and only one coordinate replaced, so movement
            // on the other axes is kept.
            case Kind.MoveAxis: transform.Position = WithAxis(transform.Position, axis, Mix(Axis(from, axis), Axis(to, axis), eased)); break;
            case Kind.LocalMoveAxis: transform.LocalPosition = WithAxis(transform.LocalPosition, axis, Mix(Axis(from, axis), Axis(to, axis), eased)); break;
            case Kind.LocalScale: transform.LocalScale = Mix(from, to, eased); break;
            case Kind.LocalRotate: transform.LocalEulerAngles = Mix(from, to, eased); break;
            case Kind.Rotate: transform.EulerAngles = Mix(from, to, eased); break;
            case Kind.Jump: transform.Position = JumpPoint(eased); break;
            case Kind.LocalJump: transform.LocalPosition = JumpPoint(eased); break;
        }
    }

    /// <summary>The eased straight line plus one parabola of height <see cref="jumpPower"/> per hop; hops follow the same eased progress.</summary>
    Vector3 JumpPoint(float eased)
    {
        Vector3 p = Mix(from, to, eased);
        // With 2 jumps, progress 0.25 gives s = 0.5 and hop = 0.5, the top of the first arc, where
        // 4 * 0.5 * 0.5 = 1 times the height. At progress 1, hop is 0, so the landing has no lift;
        // the clamp keeps it so when an ease overshoots.
        float s = MathUtil.Clamp01(eased) * jumps;
        float hop = s - MathF.Floor(s);
        p.Y += 4f * jumpPower * hop * (1f - hop);
        return p;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    // Angles read back from a quaternion come out in 0..360, so an unrotated axis can read 359.99; that must not spin a full turn.
    static Vector3 SnapFullTurns(Vector3 e) => new(Snap(e.X), Snap(e.Y), Snap(e.Z));
    /// <summary>
    /// 359.995 becomes 0, while 359.5 stays, so a real small negative turn still starts near 360.
    /// </summary>
    static float Snap(float a) => a > 359.99f ? 0f : a;
}
