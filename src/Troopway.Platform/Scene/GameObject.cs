/*
 * Holds a scene node's components and drives their life cycle from its active state. activeSelf is
 * the object's own switch, while activeInHierarchy caches the result of that switch and the
 * parent's state. A change is worked out by ComputeActiveInHierarchy and spread by Propagate,
 * which wakes components and lets RefreshComponentState pair OnEnable with OnDisable. Copies are
 * built asleep and switched on by ActivateAfterInstantiate once they are complete. Destroy only
 * queues a request; DestroyNow and DestroyComponentNow do the removal.
 */
namespace Troopway.Platform;

/// <summary>A node of the scene: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;

    /// <summary>Makes an object in the running engine's scene, as a root.</summary>
    public GameObject(string name = "GameObject") : this(Engine.Current, name, isTemplate: false, activeNow: true) { }

    /// <summary>Makes an object in <paramref name="engine"/>'s scene, as a root.</summary>
    public GameObject(Engine engine, string name) : this(engine, name, isTemplate: false, activeNow: true) { }

    /// <summary>
    /// A non-template object starts as a scene root, even one about to get a parent. A template
    /// leaves Scene null, and ComputeActiveInHierarchy reports it inactive.
    /// </summary>
    GameObject(Engine engine, string name, bool isTemplate, bool activeNow)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        IsTemplate = isTemplate;
        if (!isTemplate)
        {
            Scene = engine.Scene;
            Scene.AddRoot(this);
            activeInHierarchy = activeNow;
        }
    }

    /// <summary>A template: a built object kept out of the scene that <see cref="Instantiate(GameObject, Transform?)"/> copies. Its behaviours never run.</summary>
    public static GameObject CreateTemplate(string name)
    {
        var engine = Engine.Current;
        var template = new GameObject(engine, name, isTemplate: true, activeNow: false);
        engine.Scene.AddTemplate(template);
        return template;
    }

    /// <summary>Makes a child of this object; under a template or an inactive parent it starts asleep.</summary>
    public GameObject CreateChild(string name)
    {
        // The child takes over IsTemplate and starts asleep, so that its active state is settled
        // only after it has its parent.
        var child = new GameObject(Engine, name, IsTemplate, activeNow: false);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        // Propagate is skipped if SetParent has already switched the child on.
        if (child.IsTemplate == false && !child.activeInHierarchy && child.ComputeActiveInHierarchy()) child.Propagate(true);
        return child;
    }

    /// <summary>True when the object is under a template root (and so never runs).</summary>
    public bool InTemplate => Transform.Root.GameObject.IsTemplate;

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; internal set; }
    public bool SurvivesSceneLoads { get; internal set; }
    internal SceneGraph? Scene { get; set; }
    /// <summary>
    /// Set by Destroy so that a second request is not queued; the object stays active until
    /// DestroyNow runs.
    /// </summary>
    internal bool PendingDestroy;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Under an inactive parent only activeSelf changes: the hierarchy state is false before and
    /// after, so no callback runs.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public void SetParent(GameObject? parent, bool worldPositionStays = true) => Transform.SetParent(parent?.Transform, worldPositionStays);

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Component component) => Attach(component);

    /// <summary>
    /// On an active object Awake, and OnEnable if the component is enabled, run before this
    /// returns. On an inactive one both wait for Propagate.
    /// </summary>
    Component Attach(Component c)
    {
        if (c.GameObject != null && c.GameObject != this) throw new InvalidOperationException("That behaviour already belongs to another object.");
        c.GameObject = this;
        components.Add(c);
        Engine.NoteMade(c);
        if (activeInHierarchy)
        {
            Wake(c);
            RefreshComponentState(c);
        }
        return c;
    }

    /// <summary>
    /// T may be an interface, since only a reference type is required. Components already destroyed
    /// are passed over, as they can still be in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].DestroyCalled) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Matches are appended; the caller clears the list if it is reused.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].DestroyCalled) results.Add(t);
    }

    /// <summary>First match on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch. Templates are exempt, because
        // they count as inactive whatever their own switch says.
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// The search begins with this object itself and takes no notice of active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Copies a template (or any object) with its children and behaviours into the scene.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ComponentCloner.Instantiate(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        ComponentCloner.Instantiate(original, parent, position, rotation);

    /// <summary>
    /// The object is listed as a scene root but gets no callbacks until ActivateAfterInstantiate or
    /// another state change switches it on.
    /// </summary>
    internal static GameObject NewAsleep(Engine engine, string name) => new(engine, name, isTemplate: false, activeNow: false);

    /// <summary>
    /// Runs no callbacks and leaves activeInHierarchy as it was, so the new value takes effect at
    /// the next state computation.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>Removes the object at the end of the frame (OnDisable, then OnDestroy).</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        obj.Engine.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        // There is no pending flag for components, so one may be queued twice; DestroyComponentNow
        // ignores the second request.
        if (component == null || component.DestroyCalled) return;
        component.GameObject.Engine.QueueDestroy(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // The flag goes on the root, so passing a child keeps the whole tree it stands in.
        var root = obj.Transform.Root.GameObject;
        root.SurvivesSceneLoads = true;
    }

    /// <summary>
    /// The caller passes the state from before its change; when nothing differs, returning early
    /// spares the subtree a needless walk.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActiveInHierarchy)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == wasActiveInHierarchy) return;
        Propagate(now);
    }

    /// <summary>
    /// Looks one level up only and relies on the parent's cached flag, so a parent must be updated
    /// before its children. A root is active only while it belongs to a scene.
    /// </summary>
    bool ComputeActiveInHierarchy()
    {
        if (IsTemplate || IsDestroyed || !activeSelf) return false;
        var parent = Transform.Parent;
        if (parent == null) return Scene != null;
        if (parent.GameObject.IsTemplate) return false;
        return parent.GameObject.activeInHierarchy;
    }

    void Propagate(bool active)
    {
        activeInHierarchy = active;
        if (active)
        {
            // Two passes make each Awake on this object run before the first OnEnable of the
            // second pass, so OnEnable can use what its neighbours set up. Children follow only
            // after that.
            for (int i = 0; i < components.Count; i++) Wake(components[i]);
            for (int i = 0; i < components.Count; i++) RefreshComponentState(components[i]);
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                RefreshComponentState(components[i]);
                Engine.Coroutines.StopAll(components[i]);
            }
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A child switched off by itself is skipped with its branch. If A is turned on, B
            // below it is off and C below B is on, then B and C both stay asleep.
            if (child.activeSelf && !child.IsDestroyed) child.Propagate(active);
        }
    }

    void Wake(Component c)
    {
        if (c.Awoken || c.DestroyCalled) return;
        // Set before the call, so a nested activation during Awake cannot run it twice. Enabled is
        // not checked: a disabled component still gets Awake, only OnEnable is held back.
        c.Awoken = true;
        c.Awake();
    }

    /// <summary>Calls OnEnable or OnDisable when the behaviour's running state changes.</summary>
    internal void RefreshComponentState(Component c)
    {
        if (c.DestroyCalled) return;
        bool shouldRun = activeInHierarchy && c.Enabled && c.Awoken;
        if (shouldRun == c.EnabledCalled) return;
        // Recorded before the callback, so a nested refresh inside OnEnable or OnDisable compares
        // against the new state.
        c.EnabledCalled = shouldRun;
        if (shouldRun)
        {
            Engine.Register(c);
            c.OnEnable();
        }
        else
        {
            Engine.Unregister(c);
            c.OnDisable();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var t = Transform;
        // Children go first, and counting down keeps the index valid when a child leaves the list.
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).GameObject.DestroyNow();
        bool was = activeInHierarchy;
        if (was)
        {
            // Clearing the flag first makes RefreshComponentState see a stop, so these components
            // get OnDisable before the first of them gets OnDestroy.
            activeInHierarchy = false;
            for (int i = 0; i < components.Count; i++)
            {
                RefreshComponentState(components[i]);
                Engine.Coroutines.StopAll(components[i]);
            }
        }
        for (int i = 0; i < components.Count; i++) DestroyComponentCore(components[i]);
        IsDestroyed = true;
        // Parent has to be read before DetachForDestroy. Children of a template carry IsTemplate
        // too, but CreateTemplate lists only the root.
        if (t.Parent == null) Scene?.RemoveRoot(this);
        if (t.Parent == null && IsTemplate) Engine.Scene.RemoveTemplate(this);
        t.DetachForDestroy();
        Scene = null;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.DestroyCalled) return;
        DestroyComponentCore(c);
        // Only single removal shortens the list; DestroyNow walks it by index and leaves it
        // filled.
        components.Remove(c);
    }

    /// <summary>
    /// The order is OnDisable, stopping sequences, then OnDestroy. EnabledCalled is already false
    /// after DestroyNow's own pass, so OnDisable is not repeated, and a component that never woke
    /// gets no OnDestroy.
    /// </summary>
    void DestroyComponentCore(Component c)
    {
        if (c.DestroyCalled) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Engine.Unregister(c);
            c.OnDisable();
        }
        Engine.Coroutines.StopAll(c);
        c.DestroyCalled = true;
        Engine.NoteGone(c);
        if (c.Awoken) c.OnDestroy();
    }

    /// <summary>
    /// Unlike Attach, this wakes nothing, so a copied tree can be completed before its first Awake.
    /// </summary>
    internal void AddClonedComponent(Component c)
    {
        c.GameObject = this;
        components.Add(c);
        Engine.NoteMade(c);
    }

    /// <summary>Wakes and enables everything under a freshly instantiated root in one pass.</summary>
    internal void ActivateAfterInstantiate()
    {
        // Does nothing if the object is already active, or if its own switch or its parent keeps
        // it inactive.
        if (!activeInHierarchy && ComputeActiveInHierarchy()) Propagate(true);
    }

    public override string ToString() => Name;
}
