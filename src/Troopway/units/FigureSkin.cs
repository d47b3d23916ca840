using Troopway.Platform;
using Troopway.Platform.Render;

namespace Strider;

/// <summary>
/// The parts of a figure that a skin colours, by kind: the robe (torso and upper arms), the trim (belt, crown, gear)
/// and the legs. Setting a texture recolours them all.
/// </summary>
public sealed class FigureSkin : Component
{
    public List<MeshRenderer> body = new();
    public List<MeshRenderer> accent = new();
    public List<MeshRenderer> legs = new();

    /// <summary>The texture the figure wears now; none until one is set.</summary>
    public UnitTexture? baseTexture { get; private set; }

    public void SetBaseTexture(UnitTexture texture)
    {
        baseTexture = texture;
        Paint(body, texture.Body);
        Paint(accent, texture.Accent);
        Paint(legs, texture.Legs);
    }

    static void Paint(List<MeshRenderer> parts, Color color)
    {
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] != null && !parts[i].IsDestroyed) parts[i].Color = color;
    }
}
