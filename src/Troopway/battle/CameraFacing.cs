using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Cameras;

/// <summary>
/// Turns a label the way the camera looks, and remembers what it turned it for: while neither the camera nor what
/// carries the label turned since, the label already faces right, so a battle's hundreds of bars are not turned
/// again every frame.
/// </summary>
public struct CameraFacing
{
    Quaternion camera, parent, local;
    bool faced;

    public void Face(Transform label, Camera cam)
    {
        var view = cam.Transform;
        var cameraRotation = view.Rotation;
        var parentRotation = label.Parent?.Rotation ?? Quaternion.Identity;
        if (faced && cameraRotation == camera && parentRotation == parent && label.LocalRotation == local) return;
        label.LookAt(label.Position + view.Forward, view.Up);
        faced = true;
        camera = cameraRotation;
        parent = parentRotation;
        local = label.LocalRotation;
    }
}
