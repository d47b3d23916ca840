namespace Troopway.Platform.Services;

/// <summary>An answer of the review service that arrives later: poll <see cref="IsDone"/> from a step sequence.</summary>
public sealed class ReviewOperation<T> where T : class
{
    readonly Clock? clock;
    readonly float readyAt;
    bool done;

    /// <summary>Done once the clock's unscaled time reaches <paramref name="readyAt"/>.</summary>
    internal ReviewOperation(Clock clock, float readyAt, T? result, string? error)
    {
        this.clock = clock;
        this.readyAt = readyAt;
        Result = result;
        Error = error;
    }

    /// <summary>Done when <see cref="Complete"/> is called.</summary>
    internal ReviewOperation() { }

    public bool IsDone => done || (clock != null && clock.UnscaledTime >= readyAt - 1e-5f);
    public T? Result { get; private set; }
    /// <summary>Why the operation failed, or none.</summary>
    public string? Error { get; private set; }

    internal void Complete(T? result, string? error = null)
    {
        if (done) return;
        Result = result;
        Error = error;
        done = true;
    }
}
