namespace Troopway.Platform.Tween;

/// <summary>Runs every live tween once per frame, after the sequences.</summary>
public sealed class TweenRunner
{
    readonly Engine engine;

    internal TweenRunner(Engine engine) => this.engine = engine;

    internal void Update(float dt, float unscaledDt) { }

    /// <summary>Drops tweens whose targets went with the old scene.</summary>
    internal void KillDestroyed() { }
}
