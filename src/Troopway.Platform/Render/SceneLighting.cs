using System.Numerics;

namespace Troopway.Platform.Render;

public enum FogMode { Off, Linear, Exponential, ExponentialSquared }

/// <summary>Light and fog of the scene; game code sets them, the renderer reads them every frame.</summary>
public sealed class SceneLighting
{
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    // Sun plus ambient comes to about 1.1 on a sunlit top face; the shader's shoulder keeps that just short of white.
    public Color LightColor { get; set; } = new(0.75f, 0.72f, 0.66f);
    public Color AmbientColor { get; set; } = new(0.48f, 0.52f, 0.6f);
    public FogMode FogMode { get; set; } = FogMode.Exponential;
    public Color FogColor { get; set; } = Color.FromHex(0x9FD8F0);
    public float FogDensity { get; set; } = 0.015f;
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 150f;
}
