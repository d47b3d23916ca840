namespace Troopway.Platform.Services;

/// <summary>Steps a <see cref="ServiceThread"/> once per frame, after the game's own updates; ends it with the engine.</summary>
internal sealed class ServiceTicker : Component
{
    internal ServiceThread? Owner;

    protected internal override void LateUpdate() => Owner?.Tick();

    protected internal override void OnDestroy() => Owner?.Dispose();
}
