namespace Troopway.Platform.UI;

/// <summary>Canvases of the scene: layout, pointer hit testing from the top, and the draw list the renderer reads.</summary>
public sealed class UiSystem
{
    readonly Engine engine;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Runs after the pointer is read, before any behaviour updates.</summary>
    internal void ProcessPointer() { }
}
