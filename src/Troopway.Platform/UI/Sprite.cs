namespace Troopway.Platform.UI;

/// <summary>A rectangle of a picture (pixels, top-left origin as in image files) drawn by images and inline in rich text.</summary>
[SharedAsset]
public sealed class Sprite
{
    public Sprite(SpriteTexture texture, int x = 0, int y = 0, int width = 0, int height = 0, string? name = null)
    {
        Texture = texture;
        X = x; Y = y;
        Width = width > 0 ? width : texture.Width - x;
        Height = height > 0 ? height : texture.Height - y;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public SpriteTexture Texture { get; }
    public int X { get; }
    public int Y { get; }
    /// <summary>Native size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width over height; 1 for an empty rectangle.</summary>
    public float Aspect => Height <= 0 ? 1f : Width / (float)Height;

    public static Sprite FromFile(string relativePath) => new(SpriteTexture.FromFile(relativePath));

    public override string ToString() => Name;
}
