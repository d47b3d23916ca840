/*
 * Checks the engine's callback order, activation, end-of-frame destruction, coroutines, template
 * copying and transform composition. Each test creates its own Engine before any GameObject, since
 * objects are built without naming the engine they belong to. The callback tests then put a fresh
 * list in the static Recorder.Journal, build objects through Make, step the engine and compare the
 * list with the expected order. They set the journal back to null in a finally block, so a failed
 * assertion can't leave a list behind for later tests.
 */
using Troopway.Platform;

namespace Troopway.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>
    /// Each overridden callback appends "label.callback" to the journal, so the list shows how
    /// callbacks of different objects interleave. With no journal set, the notes are dropped.
    /// </summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static, because one list must receive the notes of every recorder to show their order
        /// across objects.
        /// </summary>
        public static List<string>? Journal;
        public string Label = "";
        void Note(string what) => Journal?.Add($"{Label}.{what}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>Builds an object whose recorder is labelled before it wakes (added to an inactive object first).</summary>
    static GameObject Make(string label, bool active = true, GameObject? parent = null)
    {
        var go = new GameObject(label);
        // The object must be inactive before AddComponent. On an active one Awake would run inside
        // that call, before Label is assigned, and be logged as ".Awake".
        go.SetActive(false);
        // Parenting happens while the object is still off, so Awake and OnEnable run with the
        // final hierarchy in place.
        if (parent != null) go.SetParent(parent);
        go.AddComponent<Recorder>().Label = label;
        if (active) go.SetActive(true);
        return go;
    }

    [Fact]
    public void FirstFrameRunsWakeEnableStartThenUpdates()
    {
        using var engine = new Engine();
        var journal = Recorder.Journal = new List<string>();
        try
        {
            Make("a");
            Make("b");
            // Both callbacks run inside Make itself, before any step, so "a" is finished before
            // "b" begins.
            Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);
            journal.Clear();
            // A step of 0.02 s is expected to give exactly one FixedUpdate, which comes after
            // Start and before Update.
            engine.Step(0.02f);
            Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
        }
        finally { Recorder.Journal = null; }
    }

    [Fact]
    public void ObjectsCreatedInOneFrameAllWakeBeforeAnyStarts()
    {
        using var engine = new Engine();
        var journal = Recorder.Journal = new List<string>();
        try
        {
            var spawner = new GameObject("spawner").AddComponent<SpawnOnUpdate>();
            // The first step runs the spawner's Update, which makes x0 and x1. The second gives
            // both a whole frame, so x1.Update is certain to be due by then.
            engine.Step(1f / 60f);
            engine.Step(1f / 60f);
            Assert.True(journal.IndexOf("x1.Awake") < journal.IndexOf("x0.Start"), string.Join(", ", journal));
            Assert.Contains("x1.Update", journal);
        }
        finally { Recorder.Journal = null; }
    }

    sealed class SpawnOnUpdate : Component
    {
        int frame;
        protected internal override void Update()
        {
            // The counter is compared before it is raised: it is 0 on the first Update, which
            // spawns, and higher on later ones, which return.
            if (frame++ != 0) return;
            Make("x0"); Make("x1");
        }
    }

    /// <summary>
    /// Each case gives the state p is switched to and the callbacks expected, parent before child.
    /// Only p is switched; c follows through the hierarchy, and neither Awake nor a second Start
    /// may appear.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "p.OnDisable", "c.OnDisable" })]
    [InlineData(true, new[] { "p.OnEnable", "c.OnEnable" })]
    public void ActivationFlowsThroughChildrenWithoutSecondWake(bool reactivate, string[] expected)
    {
        using var engine = new Engine();
        var journal = Recorder.Journal = new List<string>();
        try
        {
            var p = Make("p");
            Make("c", parent: p);
            engine.Step(1f / 60f);
            // For the reactivate case p must be off first, or SetActive(true) would change
            // nothing. The notes of this switch are cleared before the measured one.
            if (reactivate) p.SetActive(false);
            journal.Clear();
            p.SetActive(reactivate);
            Assert.Equal(expected, journal);
            journal.Clear();
            engine.Step(1f / 60f);
            Assert.DoesNotContain("p.Start", journal);
            // c's own switch is never touched, so whether it updates depends on its parent alone.
            Assert.Equal(reactivate, journal.Contains("c.Update"));
        }
        finally { Recorder.Journal = null; }
    }

    [Fact]
    public void ObjectCreatedInactiveWakesOnlyWhenActivated()
    {
        using var engine = new Engine();
        var journal = Recorder.Journal = new List<string>();
        try
        {
            var go = Make("late", active: false);
            engine.StepFrames(3, 0.02f);
            // Three frames pass without a single note: an inactive object doesn't even get Awake.
            Assert.Empty(journal);
            go.SetActive(true);
            engine.Step(0.02f);
            Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, journal);
        }
        finally { Recorder.Journal = null; }
    }

    [Fact]
    public void DestroyHappensAtEndOfFrameWithDisableThenDestroy()
    {
        using var engine = new Engine();
        var journal = Recorder.Journal = new List<string>();
        try
        {
            var p = Make("p");
            Make("c", parent: p);
            engine.Step(1f / 60f);
            journal.Clear();
            // Destroy only schedules the removal. IsDestroyed stays false until the step ends, and
            // both objects still get their Update and LateUpdate in that frame.
            GameObject.Destroy(p);
            Assert.False(p.IsDestroyed);
            // With the earlier 1/60 s this adds up to about 0.0177 s, short of the 0.02 s step
            // used elsewhere, and the expected list has no FixedUpdate.
            engine.Step(0.001f);
            // Teardown goes child first, each object disabled and then destroyed, whereas
            // switching off by SetActive reports the parent first.
            Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, journal);
            Assert.True(p.IsDestroyed);
            Assert.DoesNotContain(p, engine.Scene.Roots);
        }
        finally { Recorder.Journal = null; }
    }

    [Fact]
    public void DeactivatingStopsSequencesAndTheyDoNotResume()
    {
        using var engine = new Engine();
        var go = new GameObject("runner");
        var c = go.AddComponent<Counter>();
        c.StartCoroutine(c.CountForever());
        engine.StepFrames(3);
        int before = c.Count;
        // Off and on again with no step between, so the coroutine must be stopped by the
        // deactivation itself and not by a later frame noticing it.
        go.SetActive(false);
        go.SetActive(true);
        engine.StepFrames(3);
        Assert.Equal(before, c.Count);
    }

    sealed class Counter : Component
    {
        public int Count;
        /// <summary>
        /// Adds one per resume and has no end of its own, so a count that stands still means the
        /// sequence was stopped.
        /// </summary>
        public System.Collections.IEnumerator CountForever()
        {
            while (true) { Count++; yield return null; }
        }
    }

    [Fact]
    public void InstantiatedTemplateCopiesTreeAndRemapsInnerReferences()
    {
        using var engine = new Engine();
        // Objects under a template are not active in the hierarchy, so the Linker added below
        // doesn't wake; its Woken is still 0 at the end.
        var template = GameObject.CreateTemplate("unit");
        var model = template.CreateChild("model");
        var link = template.AddComponent<Linker>();
        link.Model = model.Transform;
        link.Items.Add(model);
        link.Shared = "table";
        Assert.False(model.ActiveInHierarchy);

        var a = GameObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var b = GameObject.Instantiate(template);
        var la = a.GetComponent<Linker>()!;
        var lb = b.GetComponent<Linker>()!;
        // The copy wakes once, starting from the template's count of 0.
        Assert.Equal(1, la.Woken);
        // References into the template's own tree must point at the matching object of the copy,
        // both in a plain field and inside a list. The list itself is a new one for each copy,
        // while the string may be shared.
        Assert.Same(a.Transform.Find("model"), la.Model);
        Assert.Same(a.Transform.Find("model")!.GameObject, la.Items[0]);
        Assert.NotSame(la.Items, lb.Items);
        Assert.Same("table", lb.Shared);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(0, template.GetComponent<Linker>()!.Woken);
    }

    sealed class Linker : Component
    {
        public Transform? Model;
        public readonly List<GameObject> Items = new();
        public string Shared = "";
        public int Woken;
        protected internal override void Awake() => Woken++;
    }

    [Fact]
    public void WorldAndLocalTransformsAgreeUnderRotatedScaledParent()
    {
        using var engine = new Engine();
        var parent = new GameObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        // Positive yaw turns +z towards +x: the child sits 2 units along +x of the parent.
        AssertNear(new System.Numerics.Vector3(12, 0, 0), child.Transform.Position);
        // Setting the world position works back to the local one: (10,4,0) less the parent's
        // (10,0,0) is (0,4,0), yaw leaves y alone, and dividing by the scale of 2 gives (0,2,0).
        child.Transform.Position = new System.Numerics.Vector3(10, 4, 0);
        AssertNear(new System.Numerics.Vector3(0, 2, 0), child.Transform.LocalPosition);
        // Detaching keeps the world form, so the parent's scale of 2 and its 90 degree yaw move
        // into the child's local values, and forward becomes +x.
        child.SetParent(null);
        AssertNear(new System.Numerics.Vector3(10, 4, 0), child.Transform.Position);
        AssertNear(new System.Numerics.Vector3(2, 2, 2), child.Transform.LocalScale);
        AssertNear(System.Numerics.Vector3.UnitX, child.Transform.Forward);
    }

    /// <summary>
    /// Compares by distance, because the rotations leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
    static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
