using System.Numerics;
using Troopway.Platform.Physics;

namespace Troopway.Platform.Cameras;

/// <summary>The real camera the scene is drawn from; virtual cameras move it. The first enabled one is the main camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public Color BackgroundColor { get; set; } = Color.FromHex(0x9FD8F0);

    protected internal override void OnEnable() => Engine.Cameras.AddCamera(this);
    protected internal override void OnDisable() => Engine.Cameras.RemoveCamera(this);

    public float Aspect => Engine.ScreenSize.Y <= 0 ? 1f : Engine.ScreenSize.X / Engine.ScreenSize.Y;

    /// <summary>Ray from the camera through a screen point (pixels, origin bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = Engine.ScreenSize;
        float nx = size.X <= 0 ? 0 : screen.X / size.X * 2f - 1f;
        float ny = size.Y <= 0 ? 0 : screen.Y / size.Y * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        // The world is left-handed: looking along the camera's forward with its up, its right is screen right.
        Vector3 dir = Transform.Forward + Transform.Right * (nx * tan * Aspect) + Transform.Up * (ny * tan);
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Screen pixels (origin bottom-left) and depth along the view of a world point; depth ≤ 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = world - Transform.Position;
        float depth = Vector3.Dot(local, Transform.Forward);
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float nx = Vector3.Dot(local, Transform.Right) / (depth * tan * Aspect);
        float ny = Vector3.Dot(local, Transform.Up) / (depth * tan);
        var size = Engine.ScreenSize;
        return new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, depth);
    }
}
