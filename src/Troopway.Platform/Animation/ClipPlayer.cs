namespace Troopway.Platform.Animation;

/// <summary>
/// Plays named clips one at a time, the simple way (doors, flags, traps, recoils): <see cref="Play(string, bool)"/>,
/// speed, playing flag and normalised time; keyframed channels are applied to this object's hierarchy and events go
/// to this object's components. A clip that does not loop stops on its last frame.
/// </summary>
public sealed class ClipPlayer : Component
{
    [Template] List<ClipState> clips = new();
    [Template] ClipState? current;
    [Template] bool playing;
    bool enteredThisStep;
    int serial;

    /// <summary>Starts the first clip (or <see cref="DefaultClip"/>) when enabled.</summary>
    public bool PlayAutomatically { get; set; }
    public string? DefaultClip { get; set; }
    public float Speed { get; set; } = 1f;
    public bool IsPlaying => playing;
    public ClipState? Current => current;
    /// <summary>Normalised time of the current clip; grows past 1 for loops.</summary>
    public float NormalizedTime => current?.NormalizedTime ?? 0f;
    public IReadOnlyList<ClipState> Clips => clips;
    /// <summary>The event being raised, while handlers run (for its arguments).</summary>
    public AnimationEvent CurrentEvent { get; private set; }

    public ClipState AddClip(AnimationClip clip)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == clip.Name) throw new ArgumentException($"Player on '{Name}' already has a clip '{clip.Name}'.");
        var s = new ClipState(clip);
        clips.Add(s);
        return s;
    }

    /// <summary>The clip of that name, or null.</summary>
    public ClipState? this[string name]
    {
        get
        {
            for (int i = 0; i < clips.Count; i++) if (clips[i].Name == name) return clips[i];
            return null;
        }
    }

    public bool IsPlayingClip(string name) => playing && current != null && current.Name == name;

    /// <summary>Plays the default clip (the first one unless <see cref="DefaultClip"/> names another).</summary>
    public bool Play()
    {
        if (DefaultClip != null) return Play(DefaultClip);
        if (clips.Count == 0) return false;
        return Play(clips[0].Name);
    }

    /// <summary>
    /// Plays a clip from its start. A clip already playing carries on unless <paramref name="restart"/>; false (and a
    /// warning) when there is no clip of that name.
    /// </summary>
    public bool Play(string name, bool restart = false)
    {
        var s = this[name];
        if (s == null) { Log.Warning($"Player on '{Name}' has no clip '{name}'."); return false; }
        if (playing && current == s && !restart) return true;
        current = s;
        s.Time = 0;
        playing = true;
        enteredThisStep = true;
        serial++;
        Sample(s);
        return true;
    }

    /// <summary>Stops where it is (the pose stays).</summary>
    public void Stop() { playing = false; serial++; }

    /// <summary>Puts the current clip back to its first frame without changing whether it plays.</summary>
    public void Rewind()
    {
        if (current == null) return;
        current.Time = 0;
        enteredThisStep = true;
        serial++;
        Sample(current);
    }

    protected internal override void OnEnable()
    {
        if (PlayAutomatically && !playing) Play();
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    internal void Advance(float seconds)
    {
        var s = current;
        if (!playing || s == null) return;
        double length = s.Clip.Length;
        double before = s.Time / length;
        s.Time += seconds * Speed * s.Speed;
        bool ended = !s.Clip.Loop && s.Time >= length;
        if (ended) s.Time = length;
        double after = s.Time / length;
        bool fromStart = enteredThisStep;
        enteredThisStep = false;
        Sample(s);
        var sink = new Sink(this, serial);
        AnimationEventList.Cross(s.Clip.Events, before, after, s.Clip.Loop, fromStart, ref sink);
        if (ended && current == s && s.Time >= length) playing = false;
    }

    void Sample(ClipState s)
    {
        var curves = s.Clip.Curves;
        if (curves.Count == 0) return;
        if (s.Targets == null)
        {
            s.Targets = new Transform?[curves.Count];
            for (int i = 0; i < curves.Count; i++) s.Targets[i] = curves[i].Resolve(Transform);
        }
        float local = s.Clip.LocalTime(s.Time);
        for (int i = 0; i < curves.Count; i++)
        {
            var t = s.Targets[i];
            if (t != null) curves[i].Apply(t, curves[i].Evaluate(local));
        }
    }

    bool Dispatch(in AnimationEvent e, int expectedSerial)
    {
        if (expectedSerial != serial || IsDestroyed) return false;
        CurrentEvent = e;
        AnimationEventDispatch.Raise(GameObject, e.Name);
        CurrentEvent = default;
        return expectedSerial == serial;
    }

    struct Sink : IEventSink
    {
        readonly ClipPlayer owner;
        readonly int serial;

        public Sink(ClipPlayer owner, int serial) { this.owner = owner; this.serial = serial; }

        public bool Raise(in AnimationEvent e) => owner.Dispatch(e, serial);
    }
}
