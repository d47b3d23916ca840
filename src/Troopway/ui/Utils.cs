using System.Numerics;
using Troopway.Platform.UI;

namespace troopway.util;

/// <summary>Small helpers for vectors, interface rectangles and pictures.</summary>
public static class Utils
{
    /// <summary>Id of the base texture property of unit materials ("_BaseMap"), for code that swaps a model's picture.</summary>
    public static readonly int SHADER_BASE_MAP = PropertyId("_BaseMap");

    /// <summary>A stable id for a material property name (FNV-1a of its characters).</summary>
    public static int PropertyId(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    /// <summary>Moves the rectangle's left edge to <paramref name="left"/> from its left anchor.</summary>
    public static void SetLeft(UiRect rt, float left) => rt.OffsetMin = new Vector2(left, rt.OffsetMin.Y);

    /// <summary>Moves the rectangle's right edge to <paramref name="right"/> inside its right anchor.</summary>
    public static void SetRight(UiRect rt, float right) => rt.OffsetMax = new Vector2(-right, rt.OffsetMax.Y);

    public static Vector3 SetX(Vector3 v, float val) => new(val, v.Y, v.Z);
    public static Vector3 SetY(Vector3 v, float val) => new(v.X, val, v.Z);
    public static Vector3 SetZ(Vector3 v, float val) => new(v.X, v.Y, val);

    /// <summary>Shows the sprite at its native size, shrunk (keeping its proportions) until it fits inside <paramref name="size"/>.</summary>
    public static void FixedScale(UiImage _image, Sprite _sprite, Vector2 size)
    {
        _image.Sprite = _sprite;
        _image.SetNativeSize();
        var rect = _image.Rect;
        var s = rect.SizeDelta;
        if (s.X > size.X && s.X > 0)
        {
            s = new Vector2(size.X, s.Y * size.X / s.X);
        }
        if (s.Y > size.Y && s.Y > 0)
        {
            s = new Vector2(s.X * size.Y / s.Y, size.Y);
        }
        rect.SizeDelta = s;
    }
}
