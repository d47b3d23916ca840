namespace Troopway.Platform;

/// <summary>One exception a behaviour threw during a frame, with where it was thrown.</summary>
public sealed record EngineError(string Where, Exception Exception)
{
    public override string ToString() => $"{Where}: {Exception}";
}
