using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.UI;

namespace Strider;

/// <summary>
/// Places the run view over the crowd: its rearmost unit just above the bottom band (the banner), every unit between
/// the window's sides and under the top bar, pulled back only as far as a wide or long crowd needs. The view keeps
/// one downward angle; only its distance and its aim along the track change, so the crowd never looks tilted.
/// </summary>
public sealed class CrowdFraming
{
    /// <summary>Reference UI units (of 1920 high) the top bar, the level progress and the world badges take.</summary>
    public const float TopBandRef = 250f;
    /// <summary>Reference UI units the bottom banner takes; no unit's feet go below it.</summary>
    public const float BottomBandRef = 175f;
    /// <summary>The rearmost unit's feet stand this far (reference units) above the bottom band.</summary>
    public const float RearLiftRef = 70f;
    /// <summary>Share of the half-width a unit may reach sideways, so no figure touches the window's edge.</summary>
    public const float SideReach = 0.9f;
    /// <summary>Depth of the rearmost unit in the view for a small crowd: the figures' size on the run.</summary>
    public const float BaseDepth = 15f;
    /// <summary>Height of a figure's bounds (head and raised arms) and its radius, at scale 1.</summary>
    public const float FigureHeight = 2.4f;
    public const float FigureRadius = 0.55f;
    /// <summary>Rates (per second) at which the distance grows for a crowd that spreads and comes back when it shrinks.</summary>
    const float GrowRate = 8f, ShrinkRate = 1.5f;
    /// <summary>The most the view may lag behind a spreading crowd's need, in depth: less than a figure's margin.</summary>
    const float MaxLag = 0.4f;

    // Looking down the track at the angle of a camera 10 up and 12.5 behind, aiming 8 ahead.
    static readonly Vector3 Forward = Vector3.Normalize(new Vector3(0f, -10f, 20.5f));
    static readonly Vector3 Up = new(0f, Forward.Z, -Forward.Y);

    /// <summary>Rate (per second) at which the rear line follows the rearmost unit: a running crowd lags it by a hand's width.</summary>
    const float RearRate = 20f;

    float depth = BaseDepth;
    float rearZ;
    bool settled;

    /// <summary>The depth of the rearmost unit in the view, as last placed.</summary>
    public float Depth => depth;

    /// <summary>Jumps to the needed distance at the next placement instead of easing to it.</summary>
    public void Snap() => settled = false;

    /// <summary>
    /// Sets <paramref name="view"/>'s offsets from <paramref name="target"/> (the crowd's middle and rear) so that every
    /// unit of <paramref name="crowd"/> that <paramref name="counts"/> shows in a <paramref name="screen"/>-sized window.
    /// </summary>
    public void Place(VirtualCamera view, Transform target, List<Controller> crowd, Func<Controller, bool> counts, Vector2 screen, float dt)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return;
        float tan = MathF.Tan(view.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float aspect = screen.X / screen.Y;
        Bands(screen, out float floor, out float top);
        float rear = floor + 2f * RearLiftRef * UiScale(screen) / screen.Y;
        // The ray through the rear line: the rearmost unit's feet lie on it at every distance.
        var ray = Forward + Up * (rear * tan);
        float lastZ = float.MaxValue;
        for (int i = 0; i < crowd.Count; i++)
            if (counts(crowd[i])) lastZ = MathF.Min(lastZ, crowd[i].Transform.Position.Z);
        if (lastZ == float.MaxValue) return;
        // The target trails the running crowd; the rear line keeps to the rearmost unit itself, easing over a death.
        rearZ = settled ? rearZ + (lastZ - rearZ) * (1f - MathF.Exp(-RearRate * dt)) : lastZ;
        var at = target.Position;
        var anchor = new Vector3(at.X, at.Y, rearZ - FigureRadius);

        float need = BaseDepth;
        for (int i = 0; i < crowd.Count; i++)
        {
            var unit = crowd[i];
            if (!counts(unit)) continue;
            var feet = unit.Transform.Position - anchor;
            float height = FigureHeight * unit.Transform.LocalScale.Y;
            var head = feet + new Vector3(0f, height, 0f);
            // Sideways: the nearer head decides, as it stands closest to the lens.
            float side = (MathF.Abs(feet.X) + FigureRadius) / (SideReach * tan * aspect) - Vector3.Dot(head, Forward);
            // Top: the head under the top bar.
            float over = (Vector3.Dot(head, Up) - top * tan * Vector3.Dot(head, Forward)) / (tan * (top - rear));
            // Bottom: a unit behind the rear line still keeps its feet above the banner.
            var near = feet - new Vector3(0f, 0f, FigureRadius);
            float under = (floor * tan * Vector3.Dot(near, Forward) - Vector3.Dot(near, Up)) / (tan * (rear - floor));
            need = MathF.Max(need, MathF.Max(side, MathF.Max(over, under)));
        }

        if (!settled) depth = need;
        else
        {
            float rate = need > depth ? GrowRate : ShrinkRate;
            depth += (need - depth) * (1f - MathF.Exp(-rate * dt));
            // Easing out to a spreading crowd may not cut anyone off.
            depth = MathF.Max(depth, need - MaxLag);
        }
        settled = true;

        var eye = anchor - ray * depth;
        view.FollowOffset = eye - at;
        view.LookAtOffset = eye + Forward * 10f - at;
    }

    static float UiScale(Vector2 screen)
    {
        var r = Canvas.DefaultReferenceResolution;
        return MathF.Min(screen.X / r.X, screen.Y / r.Y);
    }

    /// <summary>The top of the bottom band and the bottom of the top band, from -1 (window bottom) to 1 (top).</summary>
    public static void Bands(Vector2 screen, out float floor, out float top)
    {
        float scale = UiScale(screen);
        float band = (screen.Y - Canvas.DefaultReferenceResolution.Y * scale) * 0.5f;
        floor = -1f + 2f * (band + BottomBandRef * scale) / screen.Y;
        top = 1f - 2f * (band + TopBandRef * scale) / screen.Y;
    }
}
