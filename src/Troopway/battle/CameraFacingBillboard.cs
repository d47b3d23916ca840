using Troopway.Platform;
using Troopway.Platform.Cameras;

/// <summary>Keeps an authored world-space label turned the same way as the main camera.</summary>
public sealed class CameraFacingBillboard : Component
{
    public Camera? m_Camera;
    CameraFacing facing;

    protected internal override void Start() => m_Camera = Engine.Cameras.Main;

    protected internal override void LateUpdate()
    {
        var cam = m_Camera ??= Engine.Cameras.Main;
        if (cam != null) facing.Face(Transform, cam);
    }
}
