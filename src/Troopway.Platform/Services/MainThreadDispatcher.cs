using System.Collections.Concurrent;

namespace Troopway.Platform.Services;

/// <summary>
/// Runs actions posted from any thread on the engine's main thread, in posting order, during the next frame's
/// update. Service callbacks come through here before they touch game state. Survives scene loads.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    readonly ConcurrentQueue<Action> queue = new();

    /// <summary>The dispatcher of the running engine, made on first use. Call on the main thread; post from anywhere.</summary>
    public static MainThreadDispatcher Current => For(Engine.Current);

    /// <summary>The dispatcher of <paramref name="engine"/>, made on first use; main thread.</summary>
    public static MainThreadDispatcher For(Engine engine)
    {
        var d = engine.Services.Find<MainThreadDispatcher>();
        if (d != null) return d;
        var go = new GameObject(engine, "MainThreadDispatcher");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<MainThreadDispatcher>();
    }

    protected internal override void Awake() => Engine.Services.Claim(this);

    /// <summary>Actions waiting for the next frame.</summary>
    public int Pending => queue.Count;

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    protected internal override void Update()
    {
        // Only what was queued before this frame: an action that posts again runs next frame, not in a loop now.
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) when (Engine.Errors.Absorb(e, "dispatched action failed")) { }
        }
    }

    protected internal override void OnDestroy() => Engine.Services.Release(this);
}
