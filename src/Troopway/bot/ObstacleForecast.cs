using System.Numerics;
using troopway.controller;
using Troopway.Platform;
using Troopway.Platform.Physics;

namespace Troopway.Bot;

/// <summary>
/// Where a kill volume will be a moment from now. Sliders, spinners and hammers move by the rule their component
/// publishes, so the forecast replays that rule from the part's present pose; a plate trap's part only rises and
/// sinks, so its ground print stays put and it counts as armed once its plate has started it.
/// </summary>
public sealed class ObstacleForecast
{
    enum MotionKind { Fixed, Slide, Spin, Swing, Trap }

    readonly struct Motion(MotionKind kind, Component? mover)
    {
        public readonly MotionKind Kind = kind;
        public readonly Component? Mover = mover;
    }

    readonly Dictionary<Collider, Motion> motions = new();
    int sceneLoads = -1;

    /// <summary>Forgets the parts of an unloaded scene.</summary>
    public void Refresh(Engine engine)
    {
        if (engine.Scenes.LoadCount == sceneLoads) return;
        sceneLoads = engine.Scenes.LoadCount;
        motions.Clear();
    }

    /// <summary>True for a kill volume whose part will strike (a plate trap whose plate was pressed) or that always kills.</summary>
    public bool IsArmed(Collider volume)
    {
        var m = MotionOf(volume);
        if (m.Kind != MotionKind.Trap) return true;
        var trap = (PlateTrap)m.Mover!;
        return trap.animator != null && trap.animator.IsActiveAndEnabled;
    }

    /// <summary>True when the part lies in wait for a plate (it may be asleep, and it strikes from above or below).</summary>
    public bool IsTrap(Collider volume) => MotionOf(volume).Kind == MotionKind.Trap;

    /// <summary>The volume's box <paramref name="seconds"/> from now.</summary>
    public Footprint Predict(Collider volume, float seconds)
    {
        var m = MotionOf(volume);
        switch (m.Kind)
        {
            case MotionKind.Slide:
            {
                var slide = (SlidingObstacle)m.Mover!;
                float delta = slide.OffsetAt(slide.elapsed + seconds) - slide.OffsetAt(slide.elapsed);
                var parent = slide.Transform.Parent;
                var shift = parent == null ? slide.axis * delta : Vector3.Transform(slide.axis * delta, parent.Rotation) * parent.LossyScale;
                return Shifted(Box(volume, null), shift);
            }
            case MotionKind.Spin:
            {
                var spin = (RotatingObstacle)m.Mover!;
                var n = spin.axis.LengthSquared() > 1e-8f ? Vector3.Normalize(spin.axis) : Vector3.UnitY;
                float delta = spin.AngleAt(spin.elapsed + seconds) - spin.AngleAt(spin.elapsed);
                var node = spin.Transform;
                var turned = node.LocalRotation * Quaternion.CreateFromAxisAngle(n, delta * MathUtil.Deg2Rad);
                return Box(volume, new Pose(node, turned));
            }
            case MotionKind.Swing:
            {
                var swing = (SwingingHammer)m.Mover!;
                var turned = MathUtil.Euler(0f, 0f, swing.AngleAt(swing.elapsed + seconds));
                return Box(volume, new Pose(swing.Transform, turned));
            }
            default:
                return Box(volume, null);
        }
    }

    Motion MotionOf(Collider volume)
    {
        if (motions.TryGetValue(volume, out var m)) return m;
        m = Classify(volume);
        motions[volume] = m;
        return m;
    }

    // The nearest moving part at or above the volume (a saw's blade spins inside its sliding carriage: the carriage counts).
    static Motion Classify(Collider volume)
    {
        var t = volume.Transform;
        for (int depth = 0; t != null && depth < 4; depth++, t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<SlidingObstacle>() is { } slide) return new Motion(MotionKind.Slide, slide);
            if (go.GetComponent<RotatingObstacle>() is { } spin) return new Motion(MotionKind.Spin, spin);
            if (go.GetComponent<SwingingHammer>() is { } swing) return new Motion(MotionKind.Swing, swing);
            if (go.GetComponent<PlateTrap>() is { } trap) return new Motion(MotionKind.Trap, trap);
        }
        return new Motion(MotionKind.Fixed, null);
    }

    /// <summary>A moving node given another local rotation, everything else as it is now.</summary>
    readonly struct Pose(Transform node, Quaternion localRotation)
    {
        public readonly Transform Node = node;
        public readonly Quaternion LocalRotation = localRotation;
    }

    static Footprint Shifted(Footprint f, Vector3 d) =>
        new(f.MinX + d.X, f.MaxX + d.X, f.MinY + d.Y, f.MaxY + d.Y, f.MinZ + d.Z, f.MaxZ + d.Z);

    /// <summary>World box of the volume's corners, optionally with one moving node turned to another local rotation.</summary>
    static Footprint Box(Collider volume, Pose? pose)
    {
        Vector3 center, half;
        Matrix4x4 toWorld;
        if (volume is BoxCollider box)
        {
            center = box.Center;
            half = box.Size * 0.5f;
            toWorld = volume.Transform.LocalToWorld;
        }
        else
        {
            var b = volume.Bounds;
            center = b.Center;
            half = b.Extents;
            toWorld = Matrix4x4.Identity;
        }
        Matrix4x4 toNode = default, nodeToWorld = default;
        if (pose is { } p)
        {
            var node = p.Node;
            toNode = node.WorldToLocal;
            var local = Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(node.LocalPosition);
            nodeToWorld = node.Parent == null ? local : local * node.Parent.LocalToWorld;
        }
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, toWorld);
            if (pose != null) w = Vector3.Transform(Vector3.Transform(w, toNode), nodeToWorld);
            if (w.X < minX) minX = w.X;
            if (w.X > maxX) maxX = w.X;
            if (w.Y < minY) minY = w.Y;
            if (w.Y > maxY) maxY = w.Y;
            if (w.Z < minZ) minZ = w.Z;
            if (w.Z > maxZ) maxZ = w.Z;
        }
        return new Footprint(minX, maxX, minY, maxY, minZ, maxZ);
    }
}
