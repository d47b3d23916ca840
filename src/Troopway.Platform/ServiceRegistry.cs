namespace Troopway.Platform;

/// <summary>
/// The services of one engine, one per type: what the program registers at start (store, clock, probes, ads,
/// analytics...), the managers that register themselves while they live, and state the game keeps per engine.
/// Main thread only. Disposing it disposes every registered service that can be, newest first.
/// </summary>
public sealed class ServiceRegistry : IDisposable
{
    // Each service type gets a slot number once per process, so a lookup is an array read: facades run per unit per frame.
    static int slotCount;

    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    object?[] slots = new object?[32];
    readonly List<object> added = new();

    /// <summary>
    /// Registers <paramref name="service"/> as the <typeparamref name="T"/>, replacing any earlier one; an earlier one
    /// registered under no other type is ended (disposed) then, as the engine's end would have.
    /// </summary>
    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        ref var slot = ref SlotOf<T>();
        var earlier = slot;
        slot = service;
        if (!added.Contains(service)) added.Add(service);
        if (earlier == null || ReferenceEquals(earlier, service) || !Forget(earlier)) return;
        (earlier as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Registers <paramref name="service"/> unless another <typeparamref name="T"/> is registered: the first to claim
    /// keeps the place. True when <paramref name="service"/> holds it.
    /// </summary>
    public bool Claim<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        var held = Find<T>();
        if (held != null) return ReferenceEquals(held, service);
        Add(service);
        return true;
    }

    /// <summary>Unregisters <paramref name="service"/> if it is the registered <typeparamref name="T"/>; a component leaving calls it, so nothing is ended.</summary>
    public void Release<T>(T service) where T : class
    {
        ref var slot = ref SlotOf<T>();
        if (!ReferenceEquals(slot, service)) return;
        slot = null;
        Forget(service);
    }

    /// <summary>Drops a service that no type holds any more from the ones the registry ends; false while one still does.</summary>
    bool Forget(object service)
    {
        if (Array.IndexOf(slots, service) >= 0) return false;
        added.Remove(service);
        return true;
    }

    /// <summary>Every service registered now, oldest first.</summary>
    internal IReadOnlyList<object> All => added;

    /// <summary>The registered <typeparamref name="T"/>, or none.</summary>
    public T? Find<T>() where T : class
    {
        int i = Slot<T>.Index;
        var s = slots;
        return i < s.Length ? (T?)s[i] : null;
    }

    /// <summary>The registered <typeparamref name="T"/>; throws when none is.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with this engine.");

    /// <summary>The <typeparamref name="T"/> of this engine, made on first use: state the game keeps once per engine.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        var found = Find<T>();
        if (found != null) return found;
        var made = new T();
        Add(made);
        return made;
    }

    ref object? SlotOf<T>()
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        return ref slots[i];
    }

    public void Dispose()
    {
        for (int i = added.Count - 1; i >= 0; i--) (added[i] as IDisposable)?.Dispose();
        added.Clear();
        Array.Clear(slots);
    }
}
