using System.Collections.Concurrent;
using System.Numerics;
using Troopway.Platform.Audio;
using Troopway.Platform.Cameras;
using Troopway.Platform.Input;
using Troopway.Platform.Physics;
using Troopway.Platform.Render;
using Troopway.Platform.Storage;
using Troopway.Platform.Tween;
using Troopway.Platform.UI;

namespace Troopway.Platform;

/// <summary>
/// One running game: clock, random source, scene, systems, services, pools and the frame loop. The headless host and
/// the window host both drive it through <see cref="Step"/>. Everything a game keeps belongs to its engine, so two
/// engines never share state; one engine runs per thread at a time (tests may run several threads).
/// </summary>
public sealed class Engine : IDisposable
{
    // The only per-thread state: the game's static accessors need to know which engine the calling code runs in.
    [ThreadStatic] static Engine? current;

    // Which of FixedUpdate, Update and LateUpdate (bits 1, 2, 4) each behaviour type overrides; shared by every thread.
    static readonly ConcurrentDictionary<Type, int> phaseMasks = new();

    readonly List<Component?> running = new();
    // Only the behaviours that override a phase are called in it: most (renderers, rects, colliders) have nothing to do.
    readonly List<Component?> fixedRunners = new();
    readonly List<Component?> updateRunners = new();
    readonly List<Component?> lateRunners = new();
    readonly List<Component?>[] runLists;
    readonly int[] holes = new int[4];
    // Behaviours that exist (active or not) and would join each run list: the lists are sized for them when they are made,
    // so pooled objects switched on in a fight find room without a list growing.
    readonly int[] possible = new int[4];
    // The run list the frame loop is walking (its indices must hold), or -1.
    int iterating = -1;
    readonly List<Component> pendingStart = new();
    readonly List<object> pendingDestroy = new();

    public Engine(int seed = 0, KeyValueStore? store = null, IPointerSource? pointerSource = null)
    {
        current = this;
        runLists = new[] { running, fixedRunners, updateRunners, lateRunners };
        Random = new GameRandom(seed);
        Store = store ?? KeyValueStore.InMemory();
        Services.Add(Store);
        Services.Add(Time);
        Services.Add(Random);
        Pools = new ObjectPools(this);
        Pointer = new Pointer(pointerSource ?? new ScriptedPointer());
        Scene = new SceneGraph();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineRunner(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Cameras = new CameraSystem(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static bool HasCurrent => current != null;
    /// <summary>The service of that type of the engine running on this thread; none without one. What the game's static accessors read.</summary>
    public static T? Service<T>() where T : class => current?.Services.Find<T>();
    /// <summary>The running engine's <typeparamref name="T"/>, made on first use: state the game keeps once per engine behind static names.</summary>
    public static T State<T>() where T : class, new() => Current.Services.GetOrAdd<T>();

    public Clock Time { get; } = new();
    public GameRandom Random { get; }
    public KeyValueStore Store { get; }
    /// <summary>This engine's services by type: the store, clock and random source from the start, the rest as the program registers them.</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>Hidden objects kept for reuse; they go with the engine.</summary>
    public ObjectPools Pools { get; }
    public Pointer Pointer { get; }
    /// <summary>The keys of the frame; scripted (nothing held) unless the window puts its keyboard here.</summary>
    public Keyboard Keys { get; } = new(new ScriptedKeys());
    public SceneGraph Scene { get; }
    public SceneManager Scenes { get; }
    public CoroutineRunner Coroutines { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public CameraSystem Cameras { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    /// <summary>Whether the app is in front of the player; hosts report focus, the ad screen reports covering ads.</summary>
    public AppLifecycle App { get; } = new();
    public RenderRegistry Renderers { get; } = new();
    /// <summary>Moves of this engine's transforms, so that reads of world forms skip what cannot have changed.</summary>
    internal TransformMoves TransformMoves { get; } = new();
    public SceneLighting Lighting { get; } = new();
    /// <summary>Pictures of models for the screens, drawn by the window's renderer.</summary>
    public ModelIcons Icons { get; } = new();
    /// <summary>What behaviours threw in this engine's frames, and whether a frame stops or goes on when one does.</summary>
    public ErrorRecord Errors { get; } = new();

    /// <summary>Window size in pixels (portrait by default); the window host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);
    /// <summary>A window size the game asked for (the window host applies it once and clears it).</summary>
    public Vector2? RequestedScreenSize { get; set; }
    /// <summary>The frame rate the game asked for; the window host honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Set by game code to ask the host to close (e.g. after the last level of a soak run).</summary>
    public bool QuitRequested { get; set; }
    /// <summary>Behaviours currently running (active and enabled).</summary>
    public int RunningCount => running.Count - holes[0];

    /// <summary>Scratch map of the object copier: original to copy while one tree is copied.</summary>
    internal readonly Dictionary<object, object> CloneMap = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes this engine the current one on the calling thread again.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// One frame: input, physics steps, updates, sequences, tweens, late updates, cameras, end of frame, and the
    /// store's changes written. Drawing is the host's, after this returns.
    /// </summary>
    public void Step(float realSeconds)
    {
        current = this;
        App.Deliver(this);
        Pointer.BeginFrame(this);
        Keys.BeginFrame();
        int steps = Time.BeginFrame(realSeconds);
        // What came in last frame starts before the pointer reaches it, so a touch meets the screens as their Start leaves them.
        RunPendingStarts();
        Ui.ProcessPointer();
        RunPendingStarts();
        for (int s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            int n = fixedRunners.Count;
            iterating = 1;
            for (int i = 0; i < n; i++) { var c = fixedRunners[i]; if (c != null && c.Started) Call(c, Phase.Fixed); }
            iterating = -1;
            Physics.Step(Time.FixedDeltaTime);
            Time.AdvanceFixed();
            Coroutines.StepFixed();
            Time.InFixedStep = false;
        }
        RunPendingStarts();
        int count = updateRunners.Count;
        iterating = 2;
        for (int i = 0; i < count; i++) { var c = updateRunners[i]; if (c != null && c.Started) Call(c, Phase.Update); }
        iterating = -1;
        Coroutines.StepFrame();
        Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        count = lateRunners.Count;
        iterating = 3;
        for (int i = 0; i < count; i++) { var c = lateRunners[i]; if (c != null && c.Started) Call(c, Phase.Late); }
        iterating = -1;
        Cameras.Update(Time.FrameDeltaTime);
        Audio.Update();
        Coroutines.StepEndOfFrame();
        ProcessDestroys();
        Compact(force: false);
        Scenes.EndOfFrame();
        // What this frame changed reaches the file in one write: a kill at any moment loses at most this frame.
        Store.Flush();
    }

    /// <summary>Runs frames of a fixed length; what tests and the headless host use.</summary>
    public void StepFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within <paramref name="maxSeconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds, float frameSeconds = 1f / 60f)
    {
        float end = Time.Time + maxSeconds;
        while (!condition())
        {
            if (Time.Time >= end) return false;
            Step(frameSeconds);
        }
        return true;
    }

    enum Phase { Fixed, Update, Late }

    void Call(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Fixed: c.FixedUpdate(); break;
                case Phase.Update: c.Update(); break;
                default: c.LateUpdate(); break;
            }
        }
        catch (Exception e) when (Errors.Absorb(e, $"{c.GetType().Name} on '{c.GameObject.Name}' failed in {phase}")) { }
    }

    void RunPendingStarts()
    {
        // Starts made during a Start run in the same pass, so everything created this frame is ready for Update.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled || c.IsDestroyed) continue;
            c.Started = true;
            try { c.Start(); }
            catch (Exception e) when (Errors.Absorb(e, $"{c.GetType().Name} on '{c.GameObject.Name}' failed in Start")) { }
        }
        pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    internal void Register(Component c)
    {
        if (c.RunIndex >= 0) return;
        int mask = phaseMasks.GetOrAdd(c.GetType(), static t => PhaseMask(t));
        for (int k = 0; k < runLists.Length; k++)
        {
            if (k > 0 && (mask & (1 << (k - 1))) == 0) continue;
            var list = runLists[k];
            // A full list with holes closes them rather than growing, unless the loop is walking it.
            if (list.Count == list.Capacity && holes[k] > 0 && k != iterating) CompactList(k);
            Slot(c, k) = list.Count;
            list.Add(c);
        }
        if (!c.Started) pendingStart.Add(c);
    }

    /// <summary>A behaviour was attached to an object: room is kept for it in the lists it may join once it runs.</summary>
    internal void NoteMade(Component c)
    {
        Ui.NoteMade(c);
        Renderers.NoteMade(c);
        int mask = phaseMasks.GetOrAdd(c.GetType(), static t => PhaseMask(t));
        for (int k = 0; k < runLists.Length; k++)
        {
            if (k > 0 && (mask & (1 << (k - 1))) == 0) continue;
            int need = ++possible[k] + holes[k];
            var list = runLists[k];
            if (need > list.Capacity) list.Capacity = Math.Max(need + 16, list.Capacity * 2);
        }
        // Each waits in the start list the first time it is switched on.
        if (possible[0] > pendingStart.Capacity) pendingStart.Capacity = Math.Max(possible[0] + 16, pendingStart.Capacity * 2);
    }

    /// <summary>A behaviour was destroyed: it no longer needs room in those lists.</summary>
    internal void NoteGone(Component c)
    {
        Ui.NoteGone(c);
        Renderers.NoteGone(c);
        int mask = phaseMasks.GetOrAdd(c.GetType(), static t => PhaseMask(t));
        for (int k = 0; k < runLists.Length; k++)
            if ((k == 0 || (mask & (1 << (k - 1))) != 0) && possible[k] > 0) possible[k]--;
    }

    internal void Unregister(Component c)
    {
        if (c.RunIndex < 0) return;
        for (int k = 0; k < runLists.Length; k++)
        {
            ref int slot = ref Slot(c, k);
            if (slot < 0) continue;
            runLists[k][slot] = null;
            slot = -1;
            holes[k]++;
        }
    }

    static ref int Slot(Component c, int list)
    {
        switch (list)
        {
            case 0: return ref c.RunIndex;
            case 1: return ref c.FixedIndex;
            case 2: return ref c.UpdateIndex;
            default: return ref c.LateIndex;
        }
    }

    static int PhaseMask(Type type) =>
        (Overrides(type, nameof(Component.FixedUpdate)) ? 1 : 0) |
        (Overrides(type, nameof(Component.Update)) ? 2 : 0) |
        (Overrides(type, nameof(Component.LateUpdate)) ? 4 : 0);

    static bool Overrides(Type type, string method)
    {
        try
        {
            var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            return m == null || m.DeclaringType != typeof(Component);
        }
        catch (System.Reflection.AmbiguousMatchException) { return true; }
    }

    // The loops skip holes, so a list is closed up only once holes make up a good share of it, not after every stop.
    void Compact(bool force = true)
    {
        for (int k = 0; k < runLists.Length; k++)
        {
            var list = runLists[k];
            // Also before a list would have to grow: its holes make the room, so a battle's comings and goings allocate nothing.
            if (holes[k] == 0 || (!force && holes[k] * 4 < list.Count && list.Capacity - list.Count > holes[k])) continue;
            CompactList(k);
        }
    }

    void CompactList(int k)
    {
        var list = runLists[k];
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            Slot(c, k) = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
        holes[k] = 0;
    }

    internal void QueueDestroy(object target) => pendingDestroy.Add(target);

    void ProcessDestroys()
    {
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            switch (pendingDestroy[i])
            {
                case GameObject g: g.DestroyNow(); break;
                case Component c: c.GameObject.DestroyComponentNow(c); break;
            }
        }
        pendingDestroy.Clear();
    }

    internal void OnSceneUnloaded()
    {
        Tweens.KillDestroyed();
        Compact();
    }

    /// <summary>First running behaviour of that type anywhere in the scene.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < running.Count; i++) if (running[i] is T t) return t;
        return null;
    }

    /// <summary>Every running behaviour of that type, added to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        for (int i = 0; i < running.Count; i++) if (running[i] is T t) results.Add(t);
    }

    /// <summary>The first active object of that name, searching the whole scene.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in Scene.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            if (root.Name == name) return root;
            var t = root.Transform.Find(name);
            if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in Scene.Roots)
        {
            var found = FindTagged(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindTagged(GameObject g, string tag)
    {
        if (!g.ActiveInHierarchy) return null;
        if (g.Tag == tag) return g;
        var t = g.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindTagged(t.GetChild(i).GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Ends the game: every object goes, then whatever the store still holds unwritten is written.</summary>
    public void Dispose()
    {
        // Behaviours ending here may reach the game through its static accessors, which must find this engine.
        var previous = current;
        current = this;
        try
        {
            var roots = Scene.Roots;
            for (int i = roots.Count - 1; i >= 0; i--) roots[i].DestroyNow();
            Services.Dispose();
            Pools.Clear();
            Audio.Dispose();
        }
        finally
        {
            Store.Flush();
            current = ReferenceEquals(previous, this) ? null : previous;
        }
    }
}
