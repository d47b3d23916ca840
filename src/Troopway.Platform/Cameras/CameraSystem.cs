using System.Numerics;

namespace Troopway.Platform.Cameras;

/// <summary>
/// Picks the live virtual camera by priority and blends the real camera towards it, after late updates. The live one
/// is the enabled camera with the highest priority (ties: the most recently enabled). When it changes the main camera
/// moves from where it was to the new camera's pose over the blend time with an ease in-out; without a live camera
/// the real camera stays put.
/// </summary>
public sealed class CameraSystem
{
    readonly Engine engine;
    readonly List<Camera> cameras = new();
    readonly List<VirtualCamera> virtualCameras = new();
    int enableCounter;
    VirtualCamera? live;
    bool blending;
    float blendElapsed;
    float blendDuration;
    Vector3 fromPosition;
    Quaternion fromRotation = Quaternion.Identity;
    float fromFov;

    internal CameraSystem(Engine engine) => this.engine = engine;

    /// <summary>The camera the scene is drawn from: the first enabled one.</summary>
    public Camera? Main => cameras.Count > 0 ? cameras[0] : null;

    public IReadOnlyList<VirtualCamera> VirtualCameras => virtualCameras;
    /// <summary>The virtual camera the real camera is showing or blending to.</summary>
    public VirtualCamera? LiveCamera => live;
    public bool IsBlending => blending;
    /// <summary>Raw blend progress 0 → 1 (before easing); 1 when not blending.</summary>
    public float BlendProgress => blending && blendDuration > 0f ? MathUtil.Clamp01(blendElapsed / blendDuration) : 1f;
    /// <summary>Seconds of a blend when the live camera has no <see cref="VirtualCamera.BlendIn"/> of its own.</summary>
    public float DefaultBlend { get; set; } = 2f;
    /// <summary>Raised when the live camera changes: (old, new).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveCameraChanged;

    internal void AddCamera(Camera camera) { if (!cameras.Contains(camera)) cameras.Add(camera); }
    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    internal void AddVirtualCamera(VirtualCamera vcam)
    {
        vcam.EnableOrder = ++enableCounter;
        if (vcam.Registered) return;
        vcam.Registered = true;
        virtualCameras.Add(vcam);
    }

    internal void RemoveVirtualCamera(VirtualCamera vcam)
    {
        if (!vcam.Registered) return;
        vcam.Registered = false;
        virtualCameras.Remove(vcam);
    }

    /// <summary>Ends any blend: the real camera takes the live camera's pose on the next update.</summary>
    public void Cut() => blending = false;

    internal void Update(float dt)
    {
        for (int i = 0; i < virtualCameras.Count; i++) virtualCameras[i].UpdatePose(dt);
        var best = PickLive();
        var main = Main;
        if (best != live)
        {
            var old = live;
            live = best;
            if (best != null && main != null) BeginBlend(old, best, main);
            else blending = false;
            LiveCameraChanged?.Invoke(old, best);
        }
        else if (blending) blendElapsed += dt;

        if (live == null || main == null) return;
        var t = main.Transform;
        // A hair of tolerance so a blend of whole frames ends on its last frame despite float sums.
        if (!blending || blendElapsed >= blendDuration - 1e-5f)
        {
            blending = false;
            t.Position = live.Position;
            t.Rotation = live.Rotation;
            main.FieldOfView = live.FieldOfView;
            return;
        }
        float k = EaseInOut(blendElapsed / blendDuration);
        t.Position = Vector3.Lerp(fromPosition, live.Position, k);
        t.Rotation = Quaternion.Slerp(fromRotation, live.Rotation, k);
        main.FieldOfView = fromFov + (live.FieldOfView - fromFov) * k;
    }

    void BeginBlend(VirtualCamera? old, VirtualCamera next, Camera main)
    {
        // The first live camera of a scene is a cut; later switches blend from wherever the real camera stands.
        blendDuration = next.BlendIn ?? DefaultBlend;
        blending = old != null && blendDuration > 0f;
        blendElapsed = 0f;
        fromPosition = main.Transform.Position;
        fromRotation = main.Transform.Rotation;
        fromFov = main.FieldOfView;
    }

    VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < virtualCameras.Count; i++)
        {
            var v = virtualCameras[i];
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnableOrder > best.EnableOrder)) best = v;
        }
        return best;
    }

    /// <summary>Smooth ease in-out (cubic): slow at both ends, the midpoint at half time.</summary>
    public static float EaseInOut(float t)
    {
        t = MathUtil.Clamp01(t);
        return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
    }
}
