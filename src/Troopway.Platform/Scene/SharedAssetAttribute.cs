namespace Troopway.Platform;

/// <summary>
/// Data that every instance of a template uses as it is (a mesh, a clip, a sprite, a font, an animation controller, a
/// table of content): a copied instance points at the same one instead of a copy of it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedAssetAttribute : Attribute;
