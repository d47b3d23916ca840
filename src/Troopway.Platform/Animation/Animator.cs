/*
 * Steps a state machine defined by a shared AnimatorController, keeping the per-object data here:
 * parameter values, state times and the blend. Setting Controller freezes the definition, sizes
 * the arrays and calls Rebind; from then on Update calls Advance, which runs TryTransition, moves
 * time on, sends crossed events through Sink to Dispatch and ends with ApplyMotion. Transitions,
 * Play and CrossFade meet in Enter, which switches state at once and snapshots the pose so that
 * ApplyMotion can blend away from it. The serial changes on each entry or rebind, which is how an
 * event pass notices that a handler switched the state.
 */
using System.Numerics;

namespace Troopway.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters, one current state with its normalised time,
/// transitions (one per frame, triggers consumed by the transition that uses them) and events. Each frame, in Update,
/// it first takes a transition whose conditions hold, then advances the current state by the frame time and raises
/// the events the step crossed to every enabled component of its object through OnAnimationEvent. Allocation-free per frame.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? controller;
    /// <summary>
    /// Indexed by AnimatorParameter.Index, like ints; a parameter uses the array that matches its
    /// type, and bools and triggers live in ints as 0 or 1.
    /// </summary>
    float[] floats = Array.Empty<float>();
    int[] ints = Array.Empty<int>();
    /// <summary>
    /// Index into controller.States, or -1 while no controller is bound.
    /// </summary>
    int current = -1;
    /// <summary>
    /// Seconds played in the current state, not wrapped for loops: 5 in a 2-second state reads as
    /// normalised 2.5.
    /// </summary>
    double time;
    int previous = -1;
    double previousTime;
    float blendDuration;
    float blendElapsed;
    /// <summary>
    /// Set on entry and cleared by the next Advance, which passes it to Cross as fromStart.
    /// </summary>
    bool enteredThisStep;
    int serial;
    bool ranBefore;
    HashSet<int>? warned;
    /// <summary>
    /// Keys already warned about; Rebind does not clear them.
    /// </summary>
    Transform?[]?[]? motionTargets;
    Vector3[] blendFromVectors = Array.Empty<Vector3>();
    Quaternion[] blendFromRotations = Array.Empty<Quaternion>();

    /// <summary>Stable 32-bit hash of a name (FNV-1a over its characters); use it to set parameters without string lookups.</summary>
    public static int StringToHash(string name)
    {
        // The multiplication relies on wrapping modulo 2^32, so a checked build would throw here
        // without this.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                // Mixes in a whole 16-bit char, so non-ASCII names hash differently from FNV-1a
                // run over UTF-8 bytes.
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>Setting it binds the animator afresh: default parameters, default state at time 0 (an instance is bound so too).</summary>
    [Template]
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            // The cached transforms are indexed by the old controller's states and curves, so they
            // must go before a new one is used.
            motionTargets = null;
            if (value == null) { current = -1; previous = -1; return; }
            value.Freeze();
            floats = new float[value.Parameters.Count];
            ints = new int[value.Parameters.Count];
            int maxCurves = 0;
            // The blend buffers fit the clip with the most curves, so a snapshot of any state fits
            // without allocating.
            foreach (var s in value.States) if (s.Motion != null) maxCurves = Math.Max(maxCurves, s.Motion.Curves.Count);
            blendFromVectors = new Vector3[maxCurves];
            blendFromRotations = new Quaternion[maxCurves];
            Rebind();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>When false (the default) re-enabling the object resets state and parameters, as pooled units expect.</summary>
    public bool KeepStateOnDisable { get; set; }
    /// <summary>The event being raised, while handlers run (for its arguments).</summary>
    public AnimationEvent CurrentEvent { get; private set; }
    public bool IsInTransition => previous >= 0;
    /// <summary>Weight of the current state in the crossfade from the previous one: 0 → 1; 1 when not blending.</summary>
    public float TransitionWeight => previous < 0 || blendDuration <= 0f ? 1f : MathUtil.Clamp01(blendElapsed / blendDuration);
    public bool HasController => controller != null;

    /// <summary>Back to the default state at time 0 with every parameter at its default; no events are raised.</summary>
    public void Rebind()
    {
        if (controller == null) return;
        var ps = controller.Parameters;
        for (int i = 0; i < ps.Count; i++)
        {
            floats[i] = ps[i].DefaultFloat;
            // A trigger starts unset whatever its default says.
            ints[i] = ps[i].Type == AnimatorParameterType.Trigger ? 0 : ps[i].DefaultInt;
        }
        // States[0] exists because Freeze rejects a controller without states.
        var def = controller.DefaultState ?? controller.States[0];
        current = def.Index;
        time = 0;
        previous = -1;
        enteredThisStep = true;
        serial++;
    }

    protected internal override void OnEnable()
    {
        // The first enable skips the rebind, so parameters set between binding and that enable
        // survive.
        if (ranBefore && !KeepStateOnDisable) Rebind();
        ranBefore = true;
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>One step of <paramref name="seconds"/>: transition, advance, events, clip channels.</summary>
    internal void Advance(float seconds)
    {
        if (controller == null || current < 0) return;
        // Conditions see the time from before this step: with a 2-second state at 1.4 s and a 0.2
        // s step, an exit at 0.75 (1.5 s) is taken on the following frame.
        TryTransition();
        // Read after TryTransition, so a state entered just now already advances by this frame.
        var state = controller.States[current];
        float speed = StateSpeed(state);
        // AnimatorState keeps Length at 1e-4 or more, so these divisions never meet zero.
        double length = state.Length;
        double before = time / length;
        time += seconds * speed;
        double after = time / length;
        if (previous >= 0)
        {
            // The previous state's time only feeds GetPreviousStateInfo; its clip is no longer
            // sampled, since the blend starts from the snapshot.
            previousTime += seconds * StateSpeed(controller.States[previous]);
            blendElapsed += seconds;
            // Clearing previous makes TransitionWeight 1, so the pose below is applied unblended.
            if (blendElapsed >= blendDuration) previous = -1;
        }
        bool fromStart = enteredThisStep;
        enteredThisStep = false;
        // A paused or backward step raises nothing, except on the first step after an entry.
        if (after > before || fromStart)
        {
            var sink = new Sink(this, serial);
            // State events go first; the clip's own events follow only if this pass returns true,
            // since a handler may have switched the state.
            if (AnimationEventList.Cross(state.Events, before, after, state.Loop, fromStart, ref sink) && state.Motion != null)
                AnimationEventList.Cross(state.Motion.Events, before, after, state.Loop, fromStart, ref sink);
        }
        // Looks up current again, so a state entered by an event handler is the one posed.
        ApplyMotion();
    }

    /// <summary>
    /// Product of the animator, state and parameter factors: 2 * 1.5 * 0.5 gives 1.5. A negative
    /// product runs time backwards.
    /// </summary>
    float StateSpeed(AnimatorState s)
    {
        float v = Speed * s.Speed;
        if (s.SpeedParameter != null) v *= floats[s.SpeedParameter.Index];
        return v;
    }

    void TryTransition()
    {
        var c = controller!;
        var state = c.States[current];
        // Not wrapped, so an exit time of 0.9 on a loop keeps holding after the first pass, for
        // example at 2.3.
        double norm = time / state.Length;
        var any = c.AnyStateTransitions;
        // Any-state transitions come before the state's own, and within each list the first added
        // that holds wins.
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this skip, a condition that stays true, such as a bool, would restart the
            // destination each frame.
            if (t.Destination.Index == current && !t.CanTransitionToSelf) continue;
            if (t.Holds(floats, ints, norm)) { Take(t); return; }
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i].Holds(floats, ints, norm)) { Take(own[i]); return; }
        }
    }

    void Take(AnimatorTransition t)
    {
        // Triggers are cleared only when their transition is taken; until then a set trigger waits
        // across frames, unless reset or rebound.
        t.ConsumeTriggers(ints);
        Enter(t.Destination.Index, t.Duration, 0f);
    }

    /// <summary>
    /// Common entry for transitions, Play and CrossFade. The normalised time becomes seconds: 0.5
    /// in a 2-second state starts at 1 s.
    /// </summary>
    void Enter(int stateIndex, float crossfade, float normalizedTime)
    {
        if (crossfade > 0f)
        {
            // The outgoing state and time must be saved before current and time are overwritten
            // below.
            previous = current;
            previousTime = time;
            blendDuration = crossfade;
            blendElapsed = 0f;
        }
        else previous = -1;
        current = stateIndex;
        time = normalizedTime * controller!.States[stateIndex].Length;
        enteredThisStep = true;
        serial++;
        // Must follow the change of current, because the snapshot is laid out by the new state's
        // curves. It reads the pose as it stands, so interrupting a blend continues from the mixed
        // pose.
        SnapshotMotion();
    }

    /// <summary>Cuts to a state by name at a normalised time, ignoring transitions.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => CrossFade(stateName, 0f, normalizedTime);

    /// <summary>Switches to a state by name now, blending poses over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTime = 0f)
    {
        var s = controller?.GetState(stateName);
        if (s == null) { WarnOnce(Animator.StringToHash(stateName), $"Animator on '{Name}' has no state '{stateName}'."); return; }
        Enter(s.Index, seconds, normalizedTime);
    }

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (controller == null || current < 0) return default;
        var s = controller.States[current];
        return new AnimatorStateInfo(s, (float)(time / s.Length), StateSpeed(s));
    }

    /// <summary>The state being faded out, while <see cref="IsInTransition"/>.</summary>
    public AnimatorStateInfo GetPreviousStateInfo()
    {
        if (controller == null || previous < 0) return default;
        var s = controller.States[previous];
        return new AnimatorStateInfo(s, (float)(previousTime / s.Length), StateSpeed(s));
    }

    /// <summary>
    /// With no controller the comparison is null &gt;= 0, which is false. Unlike the getters and
    /// setters, this does not warn about an unknown name.
    /// </summary>
    public bool HasParameter(string name) => controller?.ParameterIndex(StringToHash(name)) >= 0;
    public bool HasParameter(int id) => controller?.ParameterIndex(id) >= 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public void SetBool(string name, bool value) => SetInt(StringToHash(name), value ? 1 : 0, AnimatorParameterType.Bool, name);
    public void SetBool(int id, bool value) => SetInt(id, value ? 1 : 0, AnimatorParameterType.Bool, null);
    public void SetInteger(string name, int value) => SetInt(StringToHash(name), value, AnimatorParameterType.Int, name);
    public void SetInteger(int id, int value) => SetInt(id, value, AnimatorParameterType.Int, null);
    public void SetTrigger(string name) => SetInt(StringToHash(name), 1, AnimatorParameterType.Trigger, name);
    public void SetTrigger(int id) => SetInt(id, 1, AnimatorParameterType.Trigger, null);
    public void ResetTrigger(string name) => SetInt(StringToHash(name), 0, AnimatorParameterType.Trigger, name);
    public void ResetTrigger(int id) => SetInt(id, 0, AnimatorParameterType.Trigger, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id)
    {
        int i = Find(id, AnimatorParameterType.Float, null);
        return i < 0 ? 0f : floats[i];
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    /// <summary>Also reads a trigger: true while set and not yet consumed.</summary>
    public bool GetBool(int id)
    {
        int i = Find(id, AnimatorParameterType.Bool, null);
        return i >= 0 && ints[i] != 0;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id)
    {
        int i = Find(id, AnimatorParameterType.Int, null);
        return i < 0 ? 0 : ints[i];
    }

    void SetFloat(int id, float value, string? name)
    {
        int i = Find(id, AnimatorParameterType.Float, name);
        if (i >= 0) floats[i] = value;
    }

    void SetInt(int id, int value, AnimatorParameterType type, string? name)
    {
        int i = Find(id, type, name);
        if (i >= 0) ints[i] = value;
    }

    /// <summary>
    /// Turns a name hash into a slot for floats or ints, or -1 with a one-time warning when the
    /// parameter is missing or has another type. Callers then ignore the write or return a zero
    /// value.
    /// </summary>
    int Find(int id, AnimatorParameterType type, string? name)
    {
        if (controller == null) return -1;
        int i = controller.ParameterIndex(id);
        if (i < 0)
        {
            WarnOnce(id, $"Animator on '{Name}' has no parameter '{name ?? id.ToString()}'.");
            return -1;
        }
        var actual = controller.Parameters[i].Type;
        // One way only: a bool call may read or write a trigger, but a trigger call on a bool is
        // refused.
        bool ok = actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger);
        if (!ok)
        {
            WarnOnce(id ^ (int)type, $"Parameter '{controller.Parameters[i].Name}' of the animator on '{Name}' is a {actual}, not a {type}.");
            return -1;
        }
        return i;
    }

    void WarnOnce(int key, string message)
    {
        warned ??= new HashSet<int>();
        if (warned.Add(key)) Log.Warning(message);
    }

    /// <summary>
    /// Returns false when the pass is stale or the animator is destroyed, before raising or because
    /// a handler changed the serial, for instance by calling Play.
    /// </summary>
    internal bool Dispatch(in AnimationEvent e, int expectedSerial)
    {
        if (expectedSerial != serial || IsDestroyed) return false;
        CurrentEvent = e;
        AnimationEventDispatch.Raise(GameObject, e.Name);
        CurrentEvent = default;
        return expectedSerial == serial;
    }

    /// <summary>
    /// Resolves each curve's transform on first use and caches the result per state, so later
    /// hierarchy changes are not picked up until Controller is set again. Null means the state has
    /// no clip.
    /// </summary>
    Transform?[]? TargetsOf(AnimatorState s)
    {
        if (s.Motion == null) return null;
        motionTargets ??= new Transform?[]?[controller!.States.Count];
        var targets = motionTargets[s.Index];
        if (targets == null)
        {
            var curves = s.Motion.Curves;
            targets = new Transform?[curves.Count];
            for (int i = 0; i < curves.Count; i++) targets[i] = curves[i].Resolve(Transform);
            motionTargets[s.Index] = targets;
        }
        return targets;
    }

    void SnapshotMotion()
    {
        var s = controller!.States[current];
        var targets = TargetsOf(s);
        if (targets == null) return;
        var curves = s.Motion!.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var t = targets[i];
            if (t == null) continue;
            // The vector slot has no use for a rotation curve, which blends from
            // blendFromRotations instead.
            blendFromVectors[i] = curves[i].Property == TransformProperty.LocalPosition ? t.LocalPosition : t.LocalScale;
            blendFromRotations[i] = t.LocalRotation;
        }
    }

    void ApplyMotion()
    {
        var s = controller!.States[current];
        var targets = TargetsOf(s);
        if (targets == null) return;
        var clip = s.Motion!;
        var curves = clip.Curves;
        float local = clip.LocalTime(time);
        // After 0.05 s of a 0.2 s crossfade this is 0.25, a quarter of the way from the snapshot
        // to the clip.
        float w = TransitionWeight;
        for (int i = 0; i < curves.Count; i++)
        {
            var t = targets[i];
            if (t == null) continue;
            var curve = curves[i];
            Vector3 v = curve.Evaluate(local);
            if (w >= 1f) { curve.Apply(t, v); continue; }
            if (curve.Property == TransformProperty.LocalEulerAngles)
                t.LocalRotation = Quaternion.Slerp(blendFromRotations[i], MathUtil.Euler(v), w);
            else
                curve.Apply(t, Vector3.Lerp(blendFromVectors[i], v, w));
        }
    }

    /// <summary>
    /// Carries the serial from the start of the event pass, so Dispatch can compare it with the
    /// animator's present one.
    /// </summary>
    struct Sink : IEventSink
    {
        readonly Animator owner;
        readonly int serial;

        public Sink(Animator owner, int serial) { this.owner = owner; this.serial = serial; }

        public bool Raise(in AnimationEvent e) => owner.Dispatch(e, serial);
    }
}
