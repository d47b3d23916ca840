using Troopway.Platform;

namespace Strider;

/// <summary>
/// The colours a figure's parts take: our figures are flat-shaded, so a skin is one colour per kind of part rather
/// than a picture.
/// </summary>
public sealed record UnitTexture(Color Body, Color Accent, Color Legs);
