using System.Numerics;

namespace Troopway.Platform.Physics;

/// <summary>
/// Colliders, character capsules, bodies and queries of the running scene. Character capsules move when game code
/// calls <see cref="CharacterController.Move"/>; bodies and trigger events advance in <see cref="Step"/>.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Side of a broad-phase cell on the ground plane, in world units.</summary>
    public const float CellSize = 2f;
    const int MaxSolverPasses = 4;
    const int MaxSubsteps = 64;
    /// <summary>
    /// A capsule the crowd presses moves only once its moves add up to this much: a unit held in a crowd stops
    /// jittering back and forth (its transform, matrices and grid cell are left alone), one sliding slowly along
    /// others still gets there, in steps of this size.
    /// </summary>
    public const float CrowdRest = 0.002f;
    /// <summary>Penetration left after a push that float rounding leaves behind; it calls for no further solver pass.</summary>
    const float SettledDepth = 1e-5f;

    readonly Engine engine;
    // Solid colliders and capsules in one grid, trigger volumes in another: a capsule's move never looks at volumes.
    // A thousand-strong battle packs a few dozen capsules into one bucket, and as many recruit volumes (one rides on
    // every unit) into the other.
    readonly BroadphaseGrid grid = new(CellSize, bucketCapacity: 64);
    readonly BroadphaseGrid triggerGrid = new(CellSize, bucketCapacity: 64);
    readonly List<Collider> colliders = new();
    // Colliders whose object (or one above it) moved since the last sync: only these are looked at again.
    readonly List<Collider> moved = new();
    // The colliders filed in the trigger grid: the trigger pass walks these, not every collider of the world.
    readonly List<Collider> volumes = new();
    readonly List<Rigidbody> bodies = new();
    readonly uint[] ignoredLayers = new uint[32];
    readonly List<Collider> candidates = new();
    ShapeCore[] candidateCores = new ShapeCore[64];
    readonly List<Collider> queryCandidates = new();
    readonly List<BodyContactEvent> bodyEvents = new();
    // Hits of the moves in progress; a move made from a hit callback stacks its own hits above the caller's.
    readonly List<ControllerColliderHit> hitStack = new(64);
    TriggerPair[] activePairs = new TriggerPair[1024];
    TriggerPair[] nextPairs = new TriggerPair[1024];
    TriggerPair[] exits = new TriggerPair[64];
    TriggerPair[] enters = new TriggerPair[64];
    int activeCount;
    int stamp;
    int nextUid;
    int stepCount;
    int syncedFrame = -1;
    float syncedFixedTime = -1f;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>Acceleration applied to bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders (capsules included) currently taking part.</summary>
    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;

    /// <summary>Stops (or restores) every contact, trigger event and body collision between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Log.Warning($"IgnoreLayerCollision: layers must be 0..31, got {layerA} and {layerB}.");
            return;
        }
        if (ignore)
        {
            ignoredLayers[layerA] |= 1u << layerB;
            ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            ignoredLayers[layerA] &= ~(1u << layerB);
            ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (ignoredLayers[layerA] & (1u << layerB)) != 0;

    bool Ignored(Collider a, Collider b) => (ignoredLayers[a.Layer & 31] & (1u << (b.Layer & 31))) != 0;

    // ---- registration -------------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        if (c.Uid == 0) c.Uid = ++nextUid;
        c.Slot = colliders.Count;
        colliders.Add(c);
        // Each collider waits for a sync at most once, so the list of moved ones never needs more room than this.
        if (moved.Capacity < colliders.Capacity) moved.Capacity = colliders.Capacity;
        c.RegisteredAtStep = stepCount;
        c.MovedSinceRegister = false;
        c.Body = FindBody(c.GameObject);
        c.ShapeDirty = true;
        c.RefreshShape();
        SetInTriggerGrid(c, c.IsTrigger);
        GridOf(c).Insert(c);
        c.Transform.TrackCollider(c, true);
        // Freshly spawned objects are usually placed right after; let the next move see where they went.
        syncedFrame = -1;
    }

    BroadphaseGrid GridOf(Collider c) => c.InTriggerGrid ? triggerGrid : grid;

    /// <summary>A collider that became or stopped being a trigger moves to the other grid.</summary>
    internal void Refile(Collider c)
    {
        if (c.Slot < 0 || c.InTriggerGrid == c.IsTrigger) return;
        GridOf(c).Remove(c);
        SetInTriggerGrid(c, c.IsTrigger);
        GridOf(c).Insert(c);
    }

    void SetInTriggerGrid(Collider c, bool trigger)
    {
        c.InTriggerGrid = trigger;
        if (trigger && c.VolumeSlot < 0)
        {
            c.VolumeSlot = volumes.Count;
            volumes.Add(c);
        }
        else if (!trigger && c.VolumeSlot >= 0)
        {
            int last = volumes.Count - 1;
            var moved = volumes[last];
            volumes[c.VolumeSlot] = moved;
            moved.VolumeSlot = c.VolumeSlot;
            volumes.RemoveAt(last);
            c.VolumeSlot = -1;
        }
    }

    internal void QueueSync(Collider c)
    {
        c.QueuedForSync = true;
        moved.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        c.Transform.TrackCollider(c, false);
        GridOf(c).Remove(c);
        SetInTriggerGrid(c, false);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.Slot] = moved;
        moved.Slot = c.Slot;
        colliders.RemoveAt(last);
        c.Slot = -1;
    }

    internal void Register(Rigidbody b)
    {
        if (b.Slot >= 0) return;
        b.Slot = bodies.Count;
        bodies.Add(b);
        b.Contacts.Clear();
        b.PreviousContacts.Clear();
        var comps = b.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider c && c.Body == null) c.Body = b;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.Slot < 0) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.Slot] = moved;
        moved.Slot = b.Slot;
        bodies.RemoveAt(last);
        b.Slot = -1;
        var comps = b.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider c && c.Body == b) c.Body = null;
    }

    static Rigidbody? FindBody(GameObject g)
    {
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Rigidbody rb && rb.Slot >= 0) return rb;
        return null;
    }

    /// <summary>The solid collider a body moves with (trigger colliders on bodies only ride along).</summary>
    static Collider? BodyCollider(Rigidbody b)
    {
        var comps = b.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Slot >= 0 && c is not CharacterController) return c;
        return null;
    }

    /// <summary>True when x sits on root's object or below it, so it moves with root and never blocks it.</summary>
    static bool IsUnder(Component x, Component root)
    {
        var r = root.Transform;
        for (var t = x.Transform; t != null; t = t.Parent) if (t == r) return true;
        return false;
    }

    // ---- keeping cached shapes current ----------------------------------------------------------------------------

    void SyncAll()
    {
        // A shape refreshed here may move nothing else, so the list does not grow while it is walked.
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.QueuedForSync = false;
            if (c.Slot < 0) continue;
            Refresh(c);
        }
        moved.Clear();
        engine.TransformMoves.Syncs++;
        syncedFrame = engine.Time.FrameCount;
        syncedFixedTime = engine.Time.FixedTime;
    }

    /// <summary>Once per fixed step (or frame) is enough for the many capsule moves of one step.</summary>
    void SyncIfNeeded()
    {
        if (syncedFrame != engine.Time.FrameCount || syncedFixedTime != engine.Time.FixedTime) SyncAll();
    }

    void Refresh(Collider c)
    {
        if (!c.RefreshShape()) return;
        GridOf(c).Update(c);
        if (stepCount > c.RegisteredAtStep) c.MovedSinceRegister = true;
    }

    // ---- the fixed step ----------------------------------------------------------------------------------------

    /// <summary>One fixed step: body motion, then trigger events.</summary>
    internal void Step(float dt)
    {
        SyncAll();
        StepBodies(dt);
        StepTriggers();
        stepCount++;
    }

    // ---- character capsules --------------------------------------------------------------------------------------

    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        if (!cc.IsRegistered || !cc.IsActiveAndEnabled) return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Warning($"CharacterController on '{cc.GameObject.Name}' was asked to move by {motion}; ignored.");
            return CollisionFlags.None;
        }
        SyncIfNeeded();
        Refresh(cc);
        ShapeCore start = cc.Core;
        float r = start.Radius;
        float skin = MathF.Max(cc.SkinWidth, 0f);
        float stepOffset = MathF.Max(cc.StepOffset, 0f);

        Vector3 margin = new(skin + 0.01f);
        Vector3 min = start.Min + Vector3.Min(motion, Vector3.Zero) - margin;
        Vector3 max = start.Max + Vector3.Max(motion, Vector3.Zero) + margin + new Vector3(0f, stepOffset, 0f);
        int capsules = GatherSolids(cc, min, max);
        // The passes below read the candidates' shapes over and over: from one array, not from each collider in turn.
        int count = candidates.Count;
        if (candidateCores.Length < count) candidateCores = new ShapeCore[Math.Max(count, candidateCores.Length * 2)];
        for (int i = 0; i < count; i++) candidateCores[i] = candidates[i].Core;

        int firstHit = hitStack.Count;
        var flags = CollisionFlags.None;
        float cosSlope = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
        float len = motion.Length();
        int substeps = len <= 0f ? 1 : Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * 0.5f, 0.02f)), 1, MaxSubsteps);
        Vector3 stepMotion = motion / substeps;
        Vector3 stepDir = len > 0f ? motion / len : Vector3.Zero;
        Vector3 horizontal = new(stepMotion.X, 0f, stepMotion.Z);
        float climbBudget = cc.WasGrounded ? stepOffset : 0f;
        Vector3 offset = Vector3.Zero;
        ShapeCore probe = start;
        bool crowded = false;

        for (int s = 0; s < substeps; s++)
        {
            offset += stepMotion;
            for (int pass = 0; pass < MaxSolverPasses; pass++)
            {
                bool pushed = false;
                // However many press on it, the crowd moves a capsule at most this far in one pass, so the walls after
                // them always have the last word.
                float crowdBudget = r * 0.5f;
                for (int i = 0; i < count; i++)
                {
                    ref readonly var oc = ref candidateCores[i];
                    Vector3 pmin = start.Min + offset, pmax = start.Max + offset;
                    if (pmin.X - skin > oc.Max.X || pmax.X + skin < oc.Min.X || pmin.Y - skin > oc.Max.Y ||
                        pmax.Y + skin < oc.Min.Y || pmin.Z - skin > oc.Max.Z || pmax.Z + skin < oc.Min.Z) continue;
                    probe.A = start.A + offset;
                    probe.B = start.B + offset;
                    ShapeMath.Contact(probe, oc, out Vector3 point, out Vector3 n, out float d);
                    float pen = r + oc.Radius - d;
                    if (pen <= -skin) continue;
                    // Capsules push each other sideways only: a crowd never stands on its own heads.
                    bool capsule = i < capsules;
                    if (capsule && !Sideways(ref n)) continue;
                    if (pen <= 0f && Vector3.Dot(stepDir, n) >= 0f) continue;
                    bool walkable = n.Y >= cosSlope && n.Y > 1e-3f;
                    var flag = walkable ? CollisionFlags.Below : n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                    flags |= flag;
                    RecordHit(firstHit, candidates[i], point, n, stepDir);
                    if (pen <= 0f) continue;
                    float foot = MathF.Min(probe.A.Y, probe.B.Y) - r;
                    float ledge = oc.Max.Y - foot;
                    // A contact left this shallow is settled: pushing out of it needs no further pass.
                    bool deep = pen > SettledDepth;
                    if (walkable)
                    {
                        // Stand on slopes instead of sliding down them: resolve ground contacts straight up.
                        offset.Y += pen / n.Y;
                    }
                    else if (climbBudget > 0f && n.Y > -0.1f && ledge > 1e-4f && ledge <= climbBudget && Vector3.Dot(horizontal, n) < 0f)
                    {
                        float lift = ledge + 1e-3f;
                        offset.Y += lift;
                        climbBudget -= lift;
                        deep = true;
                    }
                    else if (capsule)
                    {
                        float push = MathF.Min(pen, crowdBudget);
                        crowdBudget -= push;
                        offset += n * push;
                        crowded = true;
                    }
                    else offset += n * pen;
                    pushed |= deep;
                }
                if (!pushed) break;
            }
        }

        Vector3 resolved = offset;
        offset += cc.HeldOffset;
        cc.HeldOffset = Vector3.Zero;
        if (crowded && offset.LengthSquared() < CrowdRest * CrowdRest)
        {
            cc.HeldOffset = offset;
            offset = Vector3.Zero;
        }
        if (offset != Vector3.Zero)
        {
            var t = cc.Transform;
            t.Position += offset;
            cc.Core = start;
            cc.Core.Translate(offset);
            cc.CachedVersion = t.Version;
            GridOf(cc).Update(cc);
        }
        float fixedDt = engine.Time.FixedDeltaTime;
        // The move as worked out, held back or not, so animation and sounds see the crowd's creep as it is.
        cc.Velocity = fixedDt > 0f ? resolved / fixedDt : Vector3.Zero;
        cc.CollisionFlags = flags;
        cc.IsGrounded = (flags & CollisionFlags.Below) != 0;
        cc.WasGrounded = cc.IsGrounded;
        try { DispatchHits(cc, firstHit); }
        finally { hitStack.RemoveRange(firstHit, hitStack.Count - firstHit); }
        return flags;
    }

    static bool Sideways(ref Vector3 n)
    {
        n.Y = 0f;
        float length = n.Length();
        if (length < 1e-4f) return false;
        n /= length;
        return true;
    }

    /// <summary>Solid colliders near a mover that can block it, with their shapes brought up to date, other capsules first; returns how many of those.</summary>
    int GatherSolids(Component mover, Vector3 min, Vector3 max)
    {
        candidates.Clear();
        grid.Gather(min, max, candidates, ++stamp);
        var self = mover as Collider;
        var body = mover as Rigidbody;
        var own = body != null ? BodyCollider(body) : null;
        int w = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.IsTrigger || ReferenceEquals(c, self) || IsUnder(c, mover)) continue;
            if (self != null && Ignored(self, c)) continue;
            if (body != null)
            {
                if (c.Body != null && c.Body != body && !c.Body.IsKinematic) continue;
                if (own != null && Ignored(own, c)) continue;
            }
            Refresh(c);
            candidates[w++] = c;
        }
        candidates.RemoveRange(w, candidates.Count - w);
        // Other capsules first, walls and floors last: a pass ends against what does not give way, so a crowd
        // pressing a unit never pushes it through a rail.
        int k = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c is not CharacterController) continue;
            candidates[i] = candidates[k];
            candidates[k++] = c;
        }
        return k;
    }

    void RecordHit(int firstHit, Collider other, Vector3 point, Vector3 normal, Vector3 dir)
    {
        for (int i = firstHit; i < hitStack.Count; i++) if (ReferenceEquals(hitStack[i].Collider, other)) return;
        hitStack.Add(new ControllerColliderHit(other, point, normal, dir));
    }

    void DispatchHits(CharacterController cc, int firstHit)
    {
        var go = cc.GameObject;
        int end = hitStack.Count;
        for (int h = firstHit; h < end; h++)
        {
            var hit = hitStack[h];
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
                try { c.OnControllerColliderHit(hit); }
                catch (Exception e) when (engine.Errors.Absorb(e, $"{c.GetType().Name} on '{go.Name}' failed in OnControllerColliderHit")) { }
            }
        }
    }

    // ---- bodies -------------------------------------------------------------------------------------------------

    void StepBodies(float dt)
    {
        bodyEvents.Clear();
        for (int i = 0; i < bodies.Count; i++) StepBody(bodies[i], dt);
        for (int i = 0; i < bodyEvents.Count; i++)
        {
            var e = bodyEvents[i];
            SendCollision(e.Body.GameObject, e.Contact);
            SendCollision(e.Contact.Collider.GameObject, new Collision(e.BodyCollider, e.Contact.Point, -e.Contact.Normal));
        }
    }

    void StepBody(Rigidbody b, float dt)
    {
        var t = b.Transform;
        if (b.HasNextPosition) { t.Position = b.NextPosition; b.HasNextPosition = false; }
        if (b.HasNextRotation) { t.Rotation = b.NextRotation; b.HasNextRotation = false; }
        (b.PreviousContacts, b.Contacts) = (b.Contacts, b.PreviousContacts);
        b.Contacts.Clear();
        if (b.IsKinematic)
        {
            b.ClearForces();
            return;
        }
        float invMass = 1f / b.Mass;
        Vector3 v = b.Velocity + (b.PendingForce * invMass + b.PendingAcceleration) * dt + b.PendingImpulse * invMass + b.PendingVelocityChange;
        b.ClearForces();
        if (b.UseGravity) v += Gravity * dt;
        if (b.Drag > 0f) v *= MathF.Max(0f, 1f - b.Drag * dt);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) v = Vector3.Zero;

        var col = BodyCollider(b);
        if (col == null || col.IsTrigger)
        {
            t.Position += v * dt;
            b.Velocity = v;
            return;
        }
        Refresh(col);
        ShapeCore probe = BodyCore(col.Core);
        ShapeCore start = probe;
        Vector3 disp = v * dt;
        float r = probe.Radius;
        Vector3 margin = new(0.02f);
        GatherSolids(b, Vector3.Min(start.Min, start.Min + disp) - margin, Vector3.Max(start.Max, start.Max + disp) + margin);

        float len = disp.Length();
        int substeps = len <= 0f ? 1 : Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * 0.5f, 0.02f)), 1, MaxSubsteps);
        float subDt = dt / substeps;
        Vector3 offset = Vector3.Zero;
        for (int s = 0; s < substeps; s++)
        {
            offset += v * subDt;
            for (int pass = 0; pass < MaxSolverPasses; pass++)
            {
                bool pushed = false;
                for (int i = 0; i < candidates.Count; i++)
                {
                    var other = candidates[i];
                    probe.A = start.A + offset;
                    probe.B = start.B + offset;
                    ShapeMath.Contact(probe, other.Core, out Vector3 point, out Vector3 n, out float d);
                    float pen = r + other.Core.Radius - d;
                    if (pen <= -0.005f) continue;
                    float vn = Vector3.Dot(v, n);
                    if (pen <= 0f && vn > 1e-4f) continue;
                    RecordContact(b, other, point, n);
                    if (pen <= 0f) continue;
                    offset += n * pen;
                    if (vn < 0f) v -= n * vn;
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
        t.Position += offset;
        b.Velocity = v;
        Refresh(col);
        for (int i = 0; i < b.Contacts.Count; i++)
        {
            var c = b.Contacts[i];
            if (!HadContact(b.PreviousContacts, c.Collider)) bodyEvents.Add(new BodyContactEvent(b, col, c));
        }
    }

    /// <summary>Spheres and capsules as they are; a box body rolls as the sphere inside it.</summary>
    static ShapeCore BodyCore(in ShapeCore c)
    {
        if (c.Kind != ShapeKind.Box) return c;
        float r = MathF.Min(c.HalfExtents.X, MathF.Min(c.HalfExtents.Y, c.HalfExtents.Z));
        return ShapeCore.Sphere(c.A, r);
    }

    static void RecordContact(Rigidbody b, Collider other, Vector3 point, Vector3 normal)
    {
        var list = b.Contacts;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].Collider, other)) return;
        list.Add(new Collision(other, point, normal));
    }

    static bool HadContact(List<Collision> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].Collider, c)) return true;
        return false;
    }

    static void SendCollision(GameObject go, Collision collision)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception e) when (go.Engine.Errors.Absorb(e, $"{c.GetType().Name} on '{go.Name}' failed in OnCollisionEnter")) { }
        }
    }

    // ---- triggers -----------------------------------------------------------------------------------------------

    void StepTriggers()
    {
        // The step began with a sync; only bodies (and what their contacts did) can have moved anything since.
        if (bodies.Count > 0) SyncAll();
        int count = 0;
        // Pairs are sorted below, so the order the volumes are walked in changes nothing.
        for (int i = 0; i < volumes.Count; i++)
        {
            var trigger = volumes[i];
            if (ignoredLayers[trigger.Layer & 31] == uint.MaxValue) continue;
            candidates.Clear();
            grid.Gather(trigger.Core.Min, trigger.Core.Max, candidates, ++stamp);
            for (int k = 0; k < candidates.Count; k++)
            {
                var other = candidates[k];
                if (other.IsTrigger || IsUnder(trigger, other) || Ignored(trigger, other)) continue;
                // Two resting colliders never trigger each other, unless the volume rides on a body.
                if (!other.IsMoving && trigger.Body == null) continue;
                if (!ShapeMath.Overlaps(trigger.Core, other.Core)) continue;
                if (count == nextPairs.Length) Array.Resize(ref nextPairs, count * 2);
                nextPairs[count++] = new TriggerPair(trigger, other);
            }
        }
        SortByKey(nextPairs, count);

        int exitCount = 0, enterCount = 0, a = 0, n = 0;
        while (a < activeCount || n < count)
        {
            if (n >= count || (a < activeCount && activePairs[a].Key < nextPairs[n].Key))
                Append(ref exits, ref exitCount, activePairs[a++]);
            else if (a >= activeCount || nextPairs[n].Key < activePairs[a].Key)
                Append(ref enters, ref enterCount, nextPairs[n++]);
            else { a++; n++; }
        }
        // The previous step's pairs are no longer needed; let go of the references they hold.
        Array.Clear(activePairs, 0, activeCount);
        (activePairs, nextPairs) = (nextPairs, activePairs);
        activeCount = count;

        for (int i = 0; i < exitCount; i++)
        {
            SendTrigger(exits[i].Trigger.GameObject, exits[i].Other, enter: false);
            SendTrigger(exits[i].Other.GameObject, exits[i].Trigger, enter: false);
        }
        for (int i = 0; i < enterCount; i++)
        {
            SendTrigger(enters[i].Trigger.GameObject, enters[i].Other, enter: true);
            SendTrigger(enters[i].Other.GameObject, enters[i].Trigger, enter: true);
        }
        Array.Clear(exits, 0, exitCount);
        Array.Clear(enters, 0, enterCount);
    }

    static void Append(ref TriggerPair[] list, ref int count, in TriggerPair p)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = p;
    }

    /// <summary>Shell sort: in place, no comparer objects, quick on the nearly sorted lists one step leaves for the next.</summary>
    static void SortByKey(TriggerPair[] items, int count)
    {
        for (int gap = count / 2; gap > 0; gap = gap == 2 ? 1 : (int)(gap / 2.2f))
        {
            for (int i = gap; i < count; i++)
            {
                var x = items[i];
                int j = i;
                while (j >= gap && items[j - gap].Key > x.Key) { items[j] = items[j - gap]; j -= gap; }
                items[j] = x;
            }
        }
    }

    static void SendTrigger(GameObject? go, Collider other, bool enter)
    {
        if (go == null || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) when (go.Engine.Errors.Absorb(e, $"{c.GetType().Name} on '{go.Name}' failed in {(enter ? "OnTriggerEnter" : "OnTriggerExit")}")) { }
        }
    }

    // ---- queries ------------------------------------------------------------------------------------------------

    static bool Accept(Collider c, int layerMask, bool includeTriggers) =>
        ((layerMask >> (c.Layer & 31)) & 1) != 0 && (includeTriggers || !c.IsTrigger);

    /// <summary>The nearest collider the ray enters within maxDistance on the masked layers.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        Vector3 dir = MathUtil.NormalizedOrZero(ray.Direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        SyncAll();
        queryCandidates.Clear();
        GatherRay(ray.Origin, dir, maxDistance, includeTriggers);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var c = queryCandidates[i];
            if (!Accept(c, layerMask, includeTriggers)) continue;
            if (!ShapeMath.Raycast(c.Core, ray.Origin, dir, best, out float t, out Vector3 n)) continue;
            if (found && t >= hit.Distance) continue;
            hit = new RaycastHit(c, ray.Origin + dir * t, n, t);
            best = t;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Height of the highest ground below <paramref name="point"/> within <paramref name="reach"/>: the top of what a
    /// straight drop meets among solid colliders on the masked layers, character capsules left out (what blob shadows
    /// lie on). False when nothing is there.
    /// </summary>
    public bool GroundBelow(Vector3 point, float reach, int layerMask, out float height)
    {
        height = 0f;
        if (!(reach >= 0f)) return false;
        SyncIfNeeded();
        queryCandidates.Clear();
        grid.GatherRay(point, -Vector3.UnitY, reach, queryCandidates, ++stamp);
        float best = reach;
        bool found = false;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var c = queryCandidates[i];
            if (c is CharacterController || !Accept(c, layerMask, includeTriggers: false)) continue;
            if (!ShapeMath.Raycast(c.Core, point, -Vector3.UnitY, best, out float t, out _)) continue;
            best = t;
            found = true;
        }
        if (found) height = point.Y - best;
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, bool includeTriggers = false) =>
        Raycast(ray, maxDistance, layerMask, out hit, includeTriggers);

    /// <summary>Every collider the ray enters, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, float maxDistance, List<RaycastHit> results, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        results.Clear();
        Vector3 dir = MathUtil.NormalizedOrZero(ray.Direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        SyncAll();
        queryCandidates.Clear();
        GatherRay(ray.Origin, dir, maxDistance, includeTriggers);
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var c = queryCandidates[i];
            if (!Accept(c, layerMask, includeTriggers)) continue;
            if (!ShapeMath.Raycast(c.Core, ray.Origin, dir, maxDistance, out float t, out Vector3 n)) continue;
            var h = new RaycastHit(c, ray.Origin + dir * t, n, t);
            int j = results.Count;
            results.Add(h);
            while (j > 0 && results[j - 1].Distance > t) { results[j] = results[j - 1]; j--; }
            results[j] = h;
        }
        return results.Count;
    }

    void GatherRay(Vector3 origin, Vector3 dir, float maxDistance, bool includeTriggers)
    {
        grid.GatherRay(origin, dir, maxDistance, queryCandidates, ++stamp);
        if (includeTriggers) triggerGrid.GatherRay(origin, dir, maxDistance, queryCandidates, stamp);
    }

    /// <summary>Every collider touching the sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        results.Clear();
        GatherSphere(center, radius, layerMask, includeTriggers, results, stopAtFirst: false);
        return results.Count;
    }

    /// <summary>True when any collider on the masked layers touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        queryCandidates.Clear();
        return GatherSphere(center, radius, layerMask, includeTriggers, null, stopAtFirst: true);
    }

    bool GatherSphere(Vector3 center, float radius, int layerMask, bool includeTriggers, List<Collider>? results, bool stopAtFirst)
    {
        radius = MathF.Max(radius, 0f);
        SyncAll();
        var probe = ShapeCore.Sphere(center, radius);
        queryCandidates.Clear();
        grid.Gather(probe.Min, probe.Max, queryCandidates, ++stamp);
        if (includeTriggers) triggerGrid.Gather(probe.Min, probe.Max, queryCandidates, stamp);
        bool any = false;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var c = queryCandidates[i];
            if (!Accept(c, layerMask, includeTriggers) || !ShapeMath.Overlaps(probe, c.Core)) continue;
            any = true;
            if (stopAtFirst) return true;
            results?.Add(c);
        }
        return any;
    }
}
