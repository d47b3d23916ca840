namespace Troopway.Platform;

/// <summary>What a frame does when a behaviour, sequence, tween or callback throws.</summary>
public enum ErrorMode
{
    /// <summary>The exception is recorded and leaves the frame, so whoever stepped it (a test) fails at once.</summary>
    Throw,
    /// <summary>The exception is recorded and logged and the frame goes on: what the player's build does.</summary>
    KeepRunning,
}
