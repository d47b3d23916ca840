namespace Troopway.Platform.Audio;

/// <summary>Sources, the listener and the output device (silent where there is none).</summary>
public sealed class AudioSystem : IDisposable
{
    readonly Engine engine;

    internal AudioSystem(Engine engine) => this.engine = engine;

    internal void Update() { }

    public void Dispose() { }
}
