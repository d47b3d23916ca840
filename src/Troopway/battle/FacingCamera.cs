using Troopway.Platform;
using Troopway.Platform.Cameras;

/// <summary>Turns a world-space label or icon to face the same way as the main camera.</summary>
public sealed class FacingCamera : Component
{
    public Camera? mCamera;

    protected internal override void Awake() => mCamera = Engine.Cameras.Main;

    protected internal override void LateUpdate()
    {
        // A camera made after this object woke is picked up on the next frame.
        var cam = mCamera ??= Engine.Cameras.Main;
        if (cam == null) return;
        var t = cam.Transform;
        Transform.LookAt(Transform.Position + t.Forward, t.Up);
    }
}
