using Troopway.Platform;

/// <summary>
/// Base of a component that exists once and survives scene loads: the first to wake becomes the running engine's
/// instance, any later one destroys its whole object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>True on the object that became the instance.</summary>
    protected internal bool _enabled;

    /// <summary>The live instance, or none; never creates one.</summary>
    public static T? Instance => Engine.Service<T>();

    /// <summary>Derived classes that override this must call it first.</summary>
    protected internal override void Awake()
    {
        if (!Engine.Services.Claim((T)this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        _enabled = true;
        OnAwake();
    }

    /// <summary>Called once on the object that has just become the instance.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Derived classes that override this must call it.</summary>
    protected internal override void OnDestroy() => Engine.Services.Release((T)this);
}
