using System.Collections;

namespace Troopway.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in order: Awake (once, when the object is first active),
/// OnEnable, Start (once, before the first Update), FixedUpdate / Update / LateUpdate while active and enabled,
/// OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public Clock Time => GameObject.Engine.Time;
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyCalled;
    internal int RunIndex = -1;
    internal int FixedIndex = -1, UpdateIndex = -1, LateIndex = -1;

    public bool IsDestroyed => DestroyCalled || GameObject == null || GameObject.IsDestroyed;

    /// <summary>Whether this behaviour runs; turning it off calls OnDisable and stops nothing else on the object.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject.RefreshComponentState(this);
        }
    }

    /// <summary>Active object and enabled behaviour: what the frame loop runs.</summary>
    public bool IsActiveAndEnabled => enabled && EnabledCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A collider or capsule of this object entered a trigger volume, or something entered this trigger.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    /// <summary>This object's character capsule touched a collider while moving.</summary>
    protected internal virtual void OnControllerColliderHit(Physics.ControllerColliderHit hit) { }
    /// <summary>This object's rigid body struck a solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    /// <summary>An animation of this object (or of its model below it) reached a named event moment.</summary>
    protected internal virtual void OnAnimationEvent(string eventName) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Engine.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>Whether a copy made for a new instance starts enabled, set before it is part of any scene.</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;
}
