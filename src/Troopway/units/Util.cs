using System.Numerics;

namespace Strider;

/// <summary>Small vector helpers shared by the units.</summary>
public static class Util
{
    public static Vector3 SetX(Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetY(Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 SetZ(Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector3 Multiply(Vector3 v, float x, float y, float z) => new(v.X * x, v.Y * y, v.Z * z);
    public static Vector3 Multiply(Vector3 v, Vector3 factors) => v * factors;
    public static Vector3 Clamp(Vector3 v, Vector3 min, Vector3 max) => Vector3.Clamp(v, min, max);

    /// <summary>Maps value linearly from [fromMin, fromMax] onto [toMin, toMax] (not clamped).</summary>
    public static float Remap(float value, float fromMin, float fromMax, float toMin, float toMax) =>
        fromMax == fromMin ? toMin : toMin + (value - fromMin) * (toMax - toMin) / (fromMax - fromMin);
}
