using System.Numerics;
using Strider;
using Troopway.Platform;
using Troopway.Platform.Cameras;
using Troopway.Platform.Physics;
using Troopway.Platform.UI;

/// <summary>What a finger on the screen reaches in the world: the jet and the gift boxes are tapped through it.</summary>
public static class ScreenTap
{
    public const float RayLength = 100f;
    /// <summary>Screen height the tap radii are given for; a taller screen widens them alike.</summary>
    public const float ReferenceHeight = 960f;

    /// <summary>A screen element other than the play area and the joystick took the finger (a button, a popup).</summary>
    public static bool TakenByScreen(Engine engine)
    {
        var hovered = engine.Ui.Hovered;
        if (hovered == null) return false;
        return hovered.GetComponentInParent<FixedTouchField>() == null && hovered.GetComponentInParent<FloatingJoystick>() == null;
    }

    /// <summary>
    /// True when <paramref name="screen"/> (pixels, origin bottom-left) lies on <paramref name="col"/>, or, when the
    /// ray meets nothing else on <paramref name="layers"/>, within <paramref name="radius"/> pixels of its centre:
    /// a fingertip is wider than a wing tip or a small box far down the view.
    /// </summary>
    public static bool Reaches(Engine engine, Camera? cam, Vector2 screen, Collider? col, int layers, float radius)
    {
        if (cam == null || cam.IsDestroyed || col == null) return false;
        if (engine.Physics.Raycast(cam.ScreenPointToRay(screen), RayLength, layers, out var hit, includeTriggers: true))
            return hit.Collider == col;
        return Near(engine, cam, screen, col.Bounds.Center, radius);
    }

    /// <summary>True when <paramref name="screen"/> lies within <paramref name="radius"/> pixels (at a 960-pixel-high screen) of where <paramref name="world"/> shows.</summary>
    public static bool Near(Engine engine, Camera? cam, Vector2 screen, Vector3 world, float radius)
    {
        if (cam == null || cam.IsDestroyed) return false;
        var at = cam.WorldToScreenPoint(world);
        if (at.Z <= cam.NearClip) return false;
        float r = radius * engine.ScreenSize.Y / ReferenceHeight;
        return Vector2.DistanceSquared(new Vector2(at.X, at.Y), screen) <= r * r;
    }
}
