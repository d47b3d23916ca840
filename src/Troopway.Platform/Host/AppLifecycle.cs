namespace Troopway.Platform;

/// <summary>
/// Whether the app is in front of the player, as a phone tells it: the host reports the window losing or regaining
/// focus and being minimised or restored, and a full-screen ad of the game's own covers the app as an ad's own screen
/// does on a phone. A change is raised once, at the start of the next frame, on the main thread.
/// </summary>
public sealed class AppLifecycle
{
    bool focused = true, covered, paused;

    /// <summary>The app is in the background (as last raised).</summary>
    public bool IsPaused => paused;
    public bool HasFocus => focused;
    /// <summary>A full-screen ad the game put up covers the app.</summary>
    public bool IsCovered => covered;

    /// <summary>True when the app goes to the background, false when it comes back.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>The window has the player's attention: focused and not minimised. Hosts call it every frame.</summary>
    public void SetFocus(bool hasFocus) => focused = hasFocus;

    public void SetCovered(bool isCovered) => covered = isCovered;

    internal void Deliver(Engine engine)
    {
        bool now = !focused || covered;
        if (now == paused) return;
        paused = now;
        try { PauseChanged?.Invoke(now); }
        catch (Exception e) when (engine.Errors.Absorb(e, now ? "a handler of the app going to the background failed" : "a handler of the app coming back failed")) { }
    }
}
