using System.Numerics;
using Troopway.Platform;
using Troopway.Platform.UI;

namespace Troopway.Bot;

/// <summary>Where on the screen to put the finger for a button or a point of the world, checked against what the finger would hit.</summary>
public static class ScreenAim
{
    /// <summary>The centre of an element when pressing there reaches it (it is laid out, shown and not covered).</summary>
    public static bool TryButton(Engine engine, Component? element, out Vector2 at)
    {
        at = default;
        if (element == null || element.IsDestroyed || !element.GameObject.ActiveInHierarchy) return false;
        var rect = element.GetComponent<UiRect>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (!Reaches(engine, at, element.Transform)) return false;
        // As a player does, the bot waits for what its last tap opened to have come up: until then it takes no tap.
        var hit = engine.Ui.Raycast(at);
        return hit == null || engine.Ui.TakesPress(hit);
    }

    /// <summary>True when a press at <paramref name="at"/> lands on <paramref name="target"/> or something inside it.</summary>
    public static bool Reaches(Engine engine, Vector2 at, Transform target)
    {
        if (!OnScreen(engine, at)) return false;
        var hit = engine.Ui.Raycast(at);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == target) return true;
        return false;
    }

    /// <summary>A world point on the screen through the main camera; false when it is behind the camera or off the screen.</summary>
    public static bool TryWorld(Engine engine, Vector3 world, out Vector2 at)
    {
        at = default;
        var camera = engine.Cameras.Main;
        if (camera == null) return false;
        var p = camera.WorldToScreenPoint(world);
        at = new Vector2(p.X, p.Y);
        return p.Z > camera.NearClip && OnScreen(engine, at);
    }

    public static bool OnScreen(Engine engine, Vector2 at) =>
        at.X >= 0f && at.Y >= 0f && at.X < engine.ScreenSize.X && at.Y < engine.ScreenSize.Y;

    /// <summary>A point at fractions of the screen's width and height.</summary>
    public static Vector2 At(Engine engine, float fx, float fy) => new(engine.ScreenSize.X * fx, engine.ScreenSize.Y * fy);
}
