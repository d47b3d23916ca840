namespace Troopway.Platform.UI;

/// <summary>
/// A picture a sprite cuts from: an image file under assets, RGBA pixels made in code, or a picture the renderer
/// draws itself (a model's icon). The renderer uploads each once.
/// </summary>
[SharedAsset]
public sealed class SpriteTexture
{
    readonly byte[]? pixels;
    readonly Task<byte[]>? pixelsLater;

    SpriteTexture(string name, string? path, byte[]? pixels, int width, int height, Task<byte[]>? pixelsLater = null, bool drawnByRenderer = false)
    {
        Name = name; Path = path; this.pixels = pixels; Width = width; Height = height; this.pixelsLater = pixelsLater; DrawnByRenderer = drawnByRenderer;
    }

    public string Name { get; }
    /// <summary>File path relative to the assets folder, when the picture is a file.</summary>
    public string? Path { get; }
    /// <summary>RGBA bytes, rows top to bottom, when the picture is made in code.</summary>
    public byte[]? Pixels => pixelsLater != null ? pixelsLater.Result : pixels;
    public int Width { get; }
    public int Height { get; }
    /// <summary>True for a picture the renderer makes (it shows nothing until drawn; without a window it never is).</summary>
    public bool DrawnByRenderer { get; }

    /// <summary>A picture of known size whose pixels the renderer makes; layout uses its size meanwhile.</summary>
    public static SpriteTexture Drawn(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Picture '{name}' needs a size, not {width}×{height}.");
        return new SpriteTexture(name, null, null, width, height, drawnByRenderer: true);
    }

    public static SpriteTexture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException($"Pixels of '{name}' do not fill {width}×{height}.");
        return new SpriteTexture(name, null, rgba, width, height);
    }

    /// <summary>RGBA pixels still being made on another thread; whoever reads them first waits for them.</summary>
    public static SpriteTexture FromPixels(string name, int width, int height, Task<byte[]> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Pixels of '{name}' cannot fill {width}×{height}.");
        return new SpriteTexture(name, null, null, width, height, rgba);
    }

    /// <summary>A PNG under assets; its size is read from the file header so layout knows it headless.</summary>
    public static SpriteTexture FromFile(string relativePath)
    {
        int w = 0, h = 0;
        try
        {
            using var f = File.OpenRead(UiAssets.Resolve(relativePath));
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) == 24 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G')
            {
                w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
                h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            }
        }
        catch (IOException e) { Log.Warning($"Sprite file {relativePath}: {e.Message}"); }
        return new SpriteTexture(relativePath, relativePath, null, w, h);
    }
}
