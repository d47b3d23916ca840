using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Render;

namespace Strider;

/// <summary>
/// How often a figure's pose is worked out, from where it stands in the main camera's view this frame: every frame
/// while it shows big, every second or fourth frame as it shrinks with distance, every eighth off screen. The view
/// is worked out once a frame for every figure of the engine (kept in <see cref="Engine.State{T}"/>).
/// </summary>
public sealed class PoseDetail
{
    /// <summary>Height of a standard figure; its pose is judged by how tall it shows.</summary>
    public const float FigureHeight = 2.1f;
    /// <summary>A figure at least this many pixels tall is posed every frame, at half of it every second frame.</summary>
    public const float FullDetailPixels = 90f;
    public const int OffScreenInterval = 8;

    int frame = -1;
    bool hasView;
    Vector3 eye;
    float pixelsPerUnit;
    ViewFrustum frustum;
    int nextSlot;

    /// <summary>A number per figure, so figures posed every n frames take turns instead of all on the same frame.</summary>
    public int NextSlot() => nextSlot++;

    /// <summary>1 to pose every frame, n to pose every n-th frame.</summary>
    public int IntervalFor(Engine engine, Vector3 feet)
    {
        if (frame != engine.Time.FrameCount) See(engine);
        if (!hasView) return 1;
        var middle = feet + new Vector3(0f, FigureHeight * 0.5f, 0f);
        if (!frustum.Reaches(middle, FigureHeight)) return OffScreenInterval;
        float distance = MathF.Max(Vector3.Distance(eye, middle), 1e-3f);
        float pixels = FigureHeight * pixelsPerUnit / distance;
        return pixels >= FullDetailPixels ? 1 : pixels >= FullDetailPixels * 0.5f ? 2 : 4;
    }

    void See(Engine engine)
    {
        frame = engine.Time.FrameCount;
        var camera = engine.Cameras.Main;
        hasView = camera != null && camera.IsActiveAndEnabled && engine.ScreenSize.Y > 0f;
        if (!hasView) return;
        var t = camera!.Transform;
        eye = t.Position;
        float aspect = engine.ScreenSize.X / engine.ScreenSize.Y;
        var viewProjection = ViewProjection.View(eye, t.Rotation) * ViewProjection.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        frustum = ViewFrustum.FromViewProjection(viewProjection);
        pixelsPerUnit = engine.ScreenSize.Y * 0.5f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
    }
}
