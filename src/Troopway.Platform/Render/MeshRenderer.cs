using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>Draws a primitive or a code-built mesh at its object's transform in a solid colour.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    /// <summary>When set, drawn instead of <see cref="Shape"/>.</summary>
    public MeshData? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Extra offset and scale of the mesh inside the object, so a part can be sized without a child object.</summary>
    public Vector3 MeshOffset { get; set; }
    public Vector3 MeshScale { get; set; } = Vector3.One;
    /// <summary>Skips lighting and fog (sky, UI-like markers).</summary>
    public bool Unlit { get; set; }
    /// <summary>Draws a soft dark disc on the ground under this renderer (units).</summary>
    public bool BlobShadow { get; set; }
    /// <summary>Adds the rim light that keeps figures readable at a distance.</summary>
    public bool Rim { get; set; }

    public Matrix4x4 ModelMatrix =>
        Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateTranslation(MeshOffset) * Transform.LocalToWorld;

    protected internal override void OnEnable() => RenderRegistry.Add(Engine, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(Engine, this);
}
