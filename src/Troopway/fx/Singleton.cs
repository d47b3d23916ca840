using Troopway.Platform;

/// <summary>
/// Base of a component that exists once and survives scene loads: the first to wake becomes the instance, any later
/// one destroys its whole object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // Per thread, like the pools: each test thread runs its own game.
    [ThreadStatic] static T? _instance;

    /// <summary>True on the object that became the instance.</summary>
    protected internal bool _enabled;

    /// <summary>The live instance, or none; never creates one.</summary>
    public static T? Instance => ObjectPool.IsAlive(_instance) ? _instance : null;

    /// <summary>Derived classes that override this must call it first.</summary>
    protected internal override void Awake()
    {
        if (InstanceIsGone())
        {
            _instance = (T)this;
            GameObject.DontDestroyOnLoad(GameObject);
            _enabled = true;
            OnAwake();
        }
        else if (!ReferenceEquals(_instance, this))
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>Called once on the object that has just become the instance.</summary>
    protected virtual void OnAwake() { }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    static bool InstanceIsGone() => !ObjectPool.IsAlive(_instance);
}
