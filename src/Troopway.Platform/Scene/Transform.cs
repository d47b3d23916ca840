using System.Numerics;

namespace Troopway.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world form cached. The world form
/// is worked out when it is read, from versions: a move costs nothing for the objects below it until one of them is
/// read, and a read redoes only what moved since. Colliders on or below a moved object are told it moved, so the
/// physics re-files only those.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    // Bumped by every local change; the world form remembers the local and parent versions it was made from.
    int localVersion;
    int builtLocalVersion = -1;
    int builtParentVersion = -1;
    int worldVersion;
    int rotationVersion = -1;
    // Colliders taking part on this object (set by the physics) and how many take part on it and below.
    internal List<Physics.Collider>? Colliders;
    int collidersBelow;
    // The engine's move count when this world form was last found current: equal means nothing has moved since.
    readonly TransformMoves moves;
    long checkedAt = -1;
    // The sync count when the colliders on and below were last told this moved: until the next sync, telling them
    // again (a unit turned after it stepped) tells them nothing new.
    long toldAt = -1;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
        moves = gameObject.Engine.TransformMoves;
    }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => Parent == null ? this : Parent.Root;

    /// <summary>Changes whenever this transform or an ancestor moves; renderers and colliders compare it to skip work.</summary>
    public int Version { get { Refresh(); return worldVersion; } }

    // Writing the value a transform already has moves nothing: the world forms below it and the colliders on it stay.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == localRotation) return;
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(localRotation); set => LocalRotation = MathUtil.Euler(value); }
    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.Euler(value); }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            if (rotationVersion != worldVersion)
            {
                worldRotation = Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
                rotationVersion = worldVersion;
            }
            return worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward { get => MathUtil.Forward(Rotation); set => Rotation = MathUtil.LookRotation(value); }
    public Vector3 Right => MathUtil.Right(Rotation);
    public Vector3 Up => MathUtil.Up(Rotation);

    public int SiblingIndex
    {
        get => Parent == null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : Parent.children.IndexOf(this);
        set
        {
            if (Parent == null) return;
            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own child.");
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (collidersBelow > 0) Parent?.CountColliders(-collidersBelow);
        Parent?.children.Remove(this);
        if (Parent == null) GameObject.Scene?.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else GameObject.Scene?.AddRoot(GameObject);
        if (collidersBelow > 0) parent?.CountColliders(collidersBelow);
        if (worldPositionStays)
        {
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        Vector3 d = worldTarget - Position;
        if (d.LengthSquared() > 1e-10f) Rotation = MathUtil.LookRotation(d, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Depth-first search of the descendants by name.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var deeper = c.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        if (collidersBelow > 0) Parent?.CountColliders(-collidersBelow);
        Parent?.children.Remove(this);
        Parent = null;
        moves.Count++;
    }

    /// <summary>A collider on this object starts or stops taking part in physics.</summary>
    internal void TrackCollider(Physics.Collider c, bool track)
    {
        if (track)
        {
            (Colliders ??= new List<Physics.Collider>(2)).Add(c);
            CountColliders(1);
        }
        else if (Colliders != null && Colliders.Remove(c)) CountColliders(-1);
    }

    void CountColliders(int delta)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            t.collidersBelow += delta;
            t.toldAt = -1;
        }
    }

    void MarkDirty()
    {
        localVersion++;
        moves.Count++;
        if (collidersBelow > 0 && toldAt != moves.Syncs)
        {
            toldAt = moves.Syncs;
            TellColliders();
        }
    }

    // Stops at the last child carrying colliders: a unit's bars and figure below its capsule are not looked at.
    void TellColliders()
    {
        var own = Colliders;
        int told = 0;
        if (own != null)
        {
            for (int i = 0; i < own.Count; i++) own[i].OnMoved();
            told = own.Count;
        }
        for (int i = 0; i < children.Count && told < collidersBelow; i++)
        {
            var c = children[i];
            if (c.collidersBelow <= 0) continue;
            c.TellColliders();
            told += c.collidersBelow;
        }
    }

    void Refresh()
    {
        long now = moves.Count;
        if (checkedAt == now) return;
        checkedAt = now;
        var parent = Parent;
        if (parent == null)
        {
            if (builtLocalVersion == localVersion) return;
            localToWorld = LocalMatrix();
        }
        else
        {
            parent.Refresh();
            if (builtLocalVersion == localVersion && builtParentVersion == parent.worldVersion) return;
            localToWorld = Affine(LocalMatrix(), parent.localToWorld);
            builtParentVersion = parent.worldVersion;
        }
        builtLocalVersion = localVersion;
        worldVersion++;
    }

    // Scale, then rotation, then translation, written out: the rows of the rotation scaled, the position below.
    Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        Vector3 s = localScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
        return m;
    }

    /// <summary>
    /// a × b for two affine matrices (last column 0 0 0 1), a row at a time on four lanes: each entry the same products
    /// summed in the same order as written out one by one, so the same bits; b's last column keeps the result's.
    /// </summary>
    internal static Matrix4x4 Affine(in Matrix4x4 a, in Matrix4x4 b)
    {
        Vector4 x = b.X, y = b.Y, z = b.Z;
        Matrix4x4 m = default;
        m.X = a.M11 * x + a.M12 * y + a.M13 * z;
        m.Y = a.M21 * x + a.M22 * y + a.M23 * z;
        m.Z = a.M31 * x + a.M32 * y + a.M33 * z;
        m.W = a.M41 * x + a.M42 * y + a.M43 * z + b.W;
        return m;
    }
}
