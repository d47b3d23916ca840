using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>Draws a primitive or a code-built mesh at its object's transform in a solid colour.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    /// <summary>When set, drawn instead of <see cref="Shape"/>.</summary>
    public MeshData? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;
    [Template] Vector3 meshOffset;
    [Template] Vector3 meshScale = Vector3.One;
    Matrix4x4 model;
    int modelVersion = -1;
    bool modelStale = true;

    /// <summary>Extra offset and scale of the mesh inside the object, so a part can be sized without a child object.</summary>
    public Vector3 MeshOffset { get => meshOffset; set { meshOffset = value; modelStale = true; } }
    public Vector3 MeshScale { get => meshScale; set { meshScale = value; modelStale = true; } }
    /// <summary>Skips lighting and fog (sky, UI-like markers).</summary>
    public bool Unlit { get; set; }
    /// <summary>Draws a soft dark disc on the ground under this renderer (units).</summary>
    public bool BlobShadow { get; set; }
    /// <summary>Adds the rim light that keeps figures readable at a distance.</summary>
    public bool Rim { get; set; }

    // Where the renderer last looked up the ground under this renderer's shadow, when, and what it found.
    internal Vector3 ShadowProbe;
    internal int ShadowFrame = int.MinValue / 2;
    internal float ShadowGround;
    // Where the renderer stands in the engine's list of drawn renderers, while it is in it.
    internal int RegistryIndex = -1;

    /// <summary>Mesh scale, then offset, then the object's world matrix; kept while neither changes.</summary>
    public Matrix4x4 ModelMatrix
    {
        get
        {
            var t = Transform;
            int v = t.Version;
            if (v == modelVersion && !modelStale) return model;
            var w = t.LocalToWorld;
            Vector3 s = meshScale, o = meshOffset;
            model = new Matrix4x4(
                w.M11 * s.X, w.M12 * s.X, w.M13 * s.X, 0f,
                w.M21 * s.Y, w.M22 * s.Y, w.M23 * s.Y, 0f,
                w.M31 * s.Z, w.M32 * s.Z, w.M33 * s.Z, 0f,
                o.X * w.M11 + o.Y * w.M21 + o.Z * w.M31 + w.M41,
                o.X * w.M12 + o.Y * w.M22 + o.Z * w.M32 + w.M42,
                o.X * w.M13 + o.Y * w.M23 + o.Z * w.M33 + w.M43, 1f);
            modelVersion = v;
            modelStale = false;
            return model;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(Engine, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(Engine, this);
}
