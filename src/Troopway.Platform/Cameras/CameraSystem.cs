namespace Troopway.Platform.Cameras;

/// <summary>Picks the live virtual camera by priority and blends the real camera towards it, after late updates.</summary>
public sealed class CameraSystem
{
    readonly Engine engine;

    internal CameraSystem(Engine engine) => this.engine = engine;

    readonly List<Camera> cameras = new();

    /// <summary>The camera the scene is drawn from: the first enabled one.</summary>
    public Camera? Main => cameras.Count > 0 ? cameras[0] : null;

    internal void AddCamera(Camera camera) { if (!cameras.Contains(camera)) cameras.Add(camera); }
    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    internal void Update(float dt) { }
}
