using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>
/// Base of every collider shape. Shapes are local to their object and scaled by its world scale; a collider takes part
/// in physics while it is enabled on an active object, on its object's layer.
/// </summary>
public abstract class Collider : Component
{
    [Template] bool isTrigger;

    // World-side state, owned by PhysicsWorld.
    internal int Slot = -1;
    internal int Uid;
    internal int CachedVersion;
    internal bool ShapeDirty = true;
    internal ShapeCore Core;
    internal int GridMode;
    internal int CellMinX, CellMaxX, CellMinZ, CellMaxZ;
    internal int Stamp;
    internal int RegisteredAtStep;
    internal bool MovedSinceRegister;
    internal Rigidbody? Body;
    // Waiting in the world's list of moved colliders; filed in the trigger grid rather than the solid one.
    internal bool QueuedForSync;
    internal bool InTriggerGrid;
    internal int VolumeSlot = -1;

    /// <summary>A trigger volume reports entries and exits instead of blocking.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            bool trigger = value && CanBeTrigger;
            if (trigger == isTrigger) return;
            isTrigger = trigger;
            if (Slot >= 0) Engine.Physics.Refile(this);
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The enabled rigid body on this collider's object, if any.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>World bounds of the shape as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            var core = CurrentCore();
            return new Bounds(core.Min, core.Max);
        }
    }

    internal virtual bool CanBeTrigger => true;
    internal bool IsRegistered => Slot >= 0;

    /// <summary>Bodies and character capsules, and colliders that were moved after they settled, can enter triggers.</summary>
    internal bool IsMoving => Body != null || MovedSinceRegister || this is CharacterController;

    /// <summary>Builds the world core from the transform and the shape parameters.</summary>
    internal abstract ShapeCore ComputeCore();

    /// <summary>Called by the shape setters so the cached world shape is rebuilt.</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        OnMoved();
    }

    /// <summary>Its object or one above it moved (or its shape changed): the world brings the shape up to date at its next sync.</summary>
    internal void OnMoved()
    {
        if (Slot < 0 || QueuedForSync) return;
        Engine.Physics.QueueSync(this);
    }

    /// <summary>Rebuilds the cached world shape if the transform or the parameters changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        if (GameObject == null) return false;
        int v = Transform.Version;
        if (!ShapeDirty && v == CachedVersion) return false;
        Core = ComputeCore();
        CachedVersion = v;
        ShapeDirty = false;
        return true;
    }

    /// <summary>The shape as it stands now, without touching the world's cache (the world must see the change to re-file it).</summary>
    internal ShapeCore CurrentCore() =>
        GameObject != null && (ShapeDirty || Transform.Version != CachedVersion) ? ComputeCore() : Core;

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(CurrentCore(), position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        var core = CurrentCore();
        Vector3 dir = MathUtil.NormalizedOrZero(ray.Direction);
        if (dir != Vector3.Zero && ShapeMath.Raycast(core, ray.Origin, dir, maxDistance, out float t, out Vector3 n))
        {
            hit = new RaycastHit(this, ray.Origin + dir * t, n, t);
            return true;
        }
        hit = default;
        return false;
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);
    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
