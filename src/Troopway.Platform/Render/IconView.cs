using System.Numerics;

namespace Troopway.Platform.Render;

/// <summary>
/// How a model's icon is taken: the picture's size in pixels, the direction from the model to the eye (in the model's
/// own axes), the share of the picture left empty around the model, and where the light comes from (model axes).
/// </summary>
public readonly record struct IconView(int Size, Vector3 From, float Margin = 0.06f)
{
    /// <summary>Direction the light travels, in the model's axes; from above, over the eye's shoulder, by default.</summary>
    public Vector3 Light { get; init; } = new(-0.35f, -1f, -0.55f);
}
