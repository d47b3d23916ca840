using System.Text;

namespace Troopway.Platform;

/// <summary>
/// Every exception that behaviours, sequences, tweens and callbacks threw in one engine, in order. It belongs to the
/// engine, so what one engine did never changes how another treats a failure.
/// </summary>
public sealed class ErrorRecord
{
    // A failure repeated every frame of a long run keeps its count but not every copy.
    const int Kept = 64;

    readonly List<EngineError> errors = new();
    Exception? last;

    /// <summary>Throw (the default, what tests want) or keep running (the player's build).</summary>
    public ErrorMode Mode { get; set; } = ErrorMode.Throw;
    /// <summary>Failures recorded since the engine started (or the last <see cref="Clear"/>).</summary>
    public int Count { get; private set; }
    /// <summary>The first failures, up to a few dozen.</summary>
    public IReadOnlyList<EngineError> Errors => errors;

    public void Clear()
    {
        errors.Clear();
        Count = 0;
        last = null;
    }

    /// <summary>
    /// Records a failure; true when the caller should swallow it and go on, false when it should leave the frame.
    /// Meant for exception filters, so a failure that leaves keeps its own stack.
    /// </summary>
    internal bool Absorb(Exception e, string where)
    {
        // A failure that passes through several catch sites on its way out is one failure.
        if (ReferenceEquals(last, e)) return Mode == ErrorMode.KeepRunning;
        last = e;
        Count++;
        if (errors.Count < Kept) errors.Add(new EngineError(where, e));
        if (Mode == ErrorMode.Throw) return false;
        Log.Error($"{where}: {e}");
        return true;
    }

    public override string ToString()
    {
        if (Count == 0) return "no errors";
        var text = new StringBuilder($"{Count} error(s) in frames:");
        foreach (var e in errors) text.Append('\n').Append(e);
        if (Count > errors.Count) text.Append($"\n... and {Count - errors.Count} more");
        return text.ToString();
    }
}
