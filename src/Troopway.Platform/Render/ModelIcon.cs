using Troopway.Platform.UI;

namespace Troopway.Platform.Render;

/// <summary>One icon asked for: the model (usually a template), how it is seen, and the picture the renderer draws it into.</summary>
public sealed record ModelIcon(GameObject Model, IconView View, SpriteTexture Picture);
