namespace Troopway.Platform.Services;

/// <summary>
/// The worker thread the simulated services answer on, and their timers on the engine's unscaled clock. Timers run
/// on the main thread at the end of each frame; events raised by a service are delivered on the worker thread right
/// after, and the frame waits until they have been delivered, so a seeded headless run repeats exactly while game
/// code still sees its handlers called off the main thread, as with a real SDK.
/// </summary>
public sealed class ServiceThread : IDisposable
{
    // A handler that never returns must not hang the game: the frame stops waiting after this long.
    static readonly TimeSpan DeliveryLimit = TimeSpan.FromSeconds(5);

    readonly Engine engine;
    readonly int mainThreadId;
    readonly object gate = new();
    // Room for the timers and events of every ad in play, so a frame that sets or raises some grows nothing.
    readonly List<Timer> timers = new(32);
    readonly Queue<Action> outbox = new(32);
    readonly Queue<Action> inbox = new(32);
    readonly Thread worker;
    readonly ServiceTicker ticker;
    long timerSequence, raised, delivered;
    Exception? handlerFailure;
    bool stopping, warnedSlow;

    readonly record struct Timer(float Due, long Sequence, Action? Action, Action<int>? WithArgument, int Argument);

    public ServiceThread(Engine engine)
    {
        this.engine = engine;
        mainThreadId = Environment.CurrentManagedThreadId;
        worker = new Thread(Work) { IsBackground = true, Name = "services" };
        worker.Start();
        var go = new GameObject(engine, "ServiceThread");
        GameObject.DontDestroyOnLoad(go);
        ticker = go.AddComponent<ServiceTicker>();
        ticker.Owner = this;
    }

    public Engine Engine => engine;
    /// <summary>Unscaled engine time: services keep running while the game is paused.</summary>
    public float Now => engine.Time.UnscaledTime;
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;
    public bool IsWorkerThread => Environment.CurrentManagedThreadId == worker.ManagedThreadId;
    public bool IsDisposed => stopping;

    /// <summary>Runs <paramref name="action"/> on the main thread at the end of the first frame at least <paramref name="seconds"/> from now. Safe from any thread.</summary>
    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Schedule(seconds, action, null, 0);
    }

    /// <summary>
    /// As <see cref="After(float, Action)"/>, handing <paramref name="argument"/> to <paramref name="action"/>: a service
    /// keeps one delegate for its recurring timers instead of making a closure for each. Safe from any thread.
    /// </summary>
    public void After(float seconds, Action<int> action, int argument)
    {
        ArgumentNullException.ThrowIfNull(action);
        Schedule(seconds, null, action, argument);
    }

    void Schedule(float seconds, Action? action, Action<int>? withArgument, int argument)
    {
        lock (gate)
        {
            if (stopping) return;
            var t = new Timer(Now + MathF.Max(0f, seconds), timerSequence++, action, withArgument, argument);
            int at = timers.Count;
            while (at > 0 && timers[at - 1].Due > t.Due) at--;
            timers.Insert(at, t);
        }
    }

    /// <summary>Queues a call of an event's handlers for the worker thread; delivered at the end of the current frame. Safe from any thread.</summary>
    public void Raise(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        lock (gate)
        {
            if (stopping) return;
            outbox.Enqueue(call);
        }
    }

    /// <summary>Due timers, then delivery of everything raised so far. Called by the engine once per frame.</summary>
    internal void Tick()
    {
        while (true)
        {
            Timer due;
            lock (gate)
            {
                // Timers share a due time tolerance with the clock's float steps, so 90 frames of 1/60 s reach 1.5 s.
                if (timers.Count == 0 || timers[0].Due > Now + 1e-4f) break;
                due = timers[0];
                timers.RemoveAt(0);
            }
            if (due.Action != null) due.Action();
            else due.WithArgument!(due.Argument);
        }
        Deliver();
    }

    void Deliver()
    {
        long target;
        lock (gate)
        {
            if (outbox.Count == 0) return;
            while (outbox.Count > 0) inbox.Enqueue(outbox.Dequeue());
            raised += inbox.Count;
            target = raised;
            Monitor.PulseAll(gate);
            var until = DateTime.UtcNow + DeliveryLimit;
            while (delivered < target && !stopping)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    if (!warnedSlow) Log.Warning("services: an event handler is still running after 5 s; the game goes on without waiting for it");
                    warnedSlow = true;
                    break;
                }
                Monitor.Wait(gate, left);
            }
        }
        var failure = Interlocked.Exchange(ref handlerFailure, null);
        if (failure != null) throw new InvalidOperationException($"a handler of a service event failed: {failure.Message}", failure);
    }

    void Work()
    {
        while (true)
        {
            Action call;
            lock (gate)
            {
                while (inbox.Count == 0 && !stopping) Monitor.Wait(gate);
                if (stopping) return;
                call = inbox.Dequeue();
            }
            try { call(); }
            catch (Exception e)
            {
                // A handler's fault belongs to the game: it surfaces on the main thread in the frame that delivered it.
                Interlocked.CompareExchange(ref handlerFailure, e, null);
            }
            lock (gate)
            {
                delivered++;
                Monitor.PulseAll(gate);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            timers.Clear();
            outbox.Clear();
            inbox.Clear();
            Monitor.PulseAll(gate);
        }
        if (!IsWorkerThread) worker.Join(TimeSpan.FromSeconds(1));
        if (!ticker.IsDestroyed && IsMainThread) GameObject.Destroy(ticker.GameObject);
    }
}
