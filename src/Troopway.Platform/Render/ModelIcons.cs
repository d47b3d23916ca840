using Troopway.Platform.UI;

namespace Troopway.Platform.Render;

/// <summary>
/// Icons of 3D models for the screens. The game asks once per model and view and gets a sprite at once; the window's
/// renderer draws each picture off screen the first time it can and keeps it. Without a window a picture stays empty,
/// with its size for layout. Asking again for the same model and view gives the same sprite.
/// </summary>
public sealed class ModelIcons
{
    readonly Dictionary<(GameObject, IconView), Sprite> sprites = new();
    readonly List<ModelIcon> asked = new();

    /// <summary>Every icon asked for, in the order asked; the renderer draws the ones it has not drawn yet.</summary>
    public IReadOnlyList<ModelIcon> Asked => asked;

    public Sprite Icon(GameObject model, IconView view)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (sprites.TryGetValue((model, view), out var sprite)) return sprite;
        var picture = SpriteTexture.Drawn("icon_" + model.Name, view.Size, view.Size);
        sprite = new Sprite(picture);
        sprites[(model, view)] = sprite;
        asked.Add(new ModelIcon(model, view, picture));
        return sprite;
    }
}
