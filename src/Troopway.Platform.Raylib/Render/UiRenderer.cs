using System.Numerics;
using Raylib_cs;
using Troopway.Platform.UI;
using Color = Troopway.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Troopway.Platform.Render;

/// <summary>Draws the UI canvases with Raylib: world-space elements inside the 3D pass, screen canvases after it.</summary>
internal static unsafe class UiRenderer
{
    // Atlas pixel sizes: small text uses the first, headings the second; both filtered so scaling stays smooth.
    static readonly int[] atlasSizes = { 40, 100 };

    static FontChain? chain;
    static int chainVersion = -1;
    static Atlas?[,] atlases = new Atlas?[0, 0];
    static int[] loadedCounts = Array.Empty<int>();
    // The atlas the plain shapes of this DrawScreen come from, while one is set.
    static Atlas? shapeAtlas;
    static readonly Dictionary<SpriteTexture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    static readonly Vector2[] fan = new Vector2[8];
    static readonly float[] corners = new float[4];

    sealed class Atlas
    {
        public Font Font;
        public readonly Dictionary<int, int> Index = new();
    }

    // Every atlas opens with a block of solid white and a smooth white disc: plain and rounded shapes drawn from them
    // share the text's texture, so a badge's discs and its number (and the next badge's) stay in one batch instead of
    // each switch being a draw call of its own, and a rounded corner is one textured quad instead of a fan of triangles.
    const int AtlasPadding = 4;
    const int SolidBlock = 16;
    const int DiscBlock = 64;
    const int SolidWidth = SolidBlock + 2 * AtlasPadding;
    const int DiscWidth = DiscBlock + 2 * AtlasPadding;
    static readonly Rectangle solidTexel = new(AtlasPadding + SolidBlock / 2, AtlasPadding + SolidBlock / 2, 1, 1);
    const float DiscX = SolidWidth + AtlasPadding, DiscY = AtlasPadding, DiscRadius = DiscBlock / 2;

    /// <summary>
    /// Called inside the 3D pass. World canvases are drawn projected through the main camera at the start of
    /// <see cref="DrawScreen"/>, over the scene, so nothing is drawn here.
    /// </summary>
    public static void DrawWorldSpace(Engine engine) { }

    /// <summary>Called after the 3D pass, in window pixels (origin top-left as Raylib draws).</summary>
    public static void DrawScreen(Engine engine, int windowWidth, int windowHeight)
    {
        var ui = engine.Ui;
        ui.Layout();
        var order = ui.DrawOrder;
        // Texts lay out first so every character they need is in the atlases before anything is drawn.
        for (int i = 0; i < order.Count; i++)
            if (order[i].Graphic is UiText t && t.IsActiveAndEnabled) t.EnsureLayout();
        EnsureFonts(ui.Fonts);

        Rlgl.DisableBackfaceCulling();
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        var solid = atlases.Length > 0 ? atlases[0, 0] : null;
        if (solid != null) Raylib.SetShapesTexture(solid.Font.Texture, solidTexel);
        shapeAtlas = solid;
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            var g = rect.Graphic;
            if (g == null || !g.IsActiveAndEnabled || rect.LaidAlpha <= 0f) continue;
            switch (g)
            {
                case UiImage img: DrawImage(img, rect, windowHeight); break;
                case UiText text: DrawText(text, rect, ui, windowHeight); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (solid != null) Raylib.SetShapesTexture(shapes, shapesRect);
        shapeAtlas = null;
        Rlgl.EnableBackfaceCulling();
    }

    static RColor ToRaylib(Color c, float alpha)
    {
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return new RColor(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }

    static RectF ToScreen(RectF r, UiRect rect) =>
        RectF.FromMinMax(r.Min * rect.DrawScale + rect.DrawOffset, r.Max * rect.DrawScale + rect.DrawOffset);

    // Bottom-up pixels to Raylib's top-down rectangle.
    static Rectangle ToRaylib(RectF s, int windowHeight) => new(s.X, windowHeight - s.YMax, s.Width, s.Height);

    static void DrawImage(UiImage img, UiRect rect, int windowHeight)
    {
        var col = ToRaylib(img.Color, rect.LaidAlpha);
        if (col.A == 0) return;
        var content = img.ContentRect(rect.LaidRect);
        var dst = ToRaylib(ToScreen(content, rect), windowHeight);
        if (dst.Width <= 0 || dst.Height <= 0) return;
        float fill = img.FillMethod == ImageFillMethod.None ? 1f : img.FillAmount;
        if (fill <= 0f) return;
        var sprite = img.Sprite;
        if (sprite == null)
        {
            if (img.FillMethod == ImageFillMethod.Radial360) { DrawRadial(default, default, 1, 1, dst, fill, col, textured: false); return; }
            ApplyLinearFill(img.FillMethod, fill, ref dst);
            float radius = img.CornerRadius * MathF.Abs(rect.DrawScale.Y);
            float shorter = MathF.Min(dst.Width, dst.Height);
            if (radius <= 0.5f || shorter <= 0) Raylib.DrawRectangleRec(dst, col);
            else if (shapeAtlas != null) DrawRounded(shapeAtlas.Font.Texture, dst, MathF.Min(radius, shorter * 0.5f), col);
            else Raylib.DrawRectangleRounded(dst, MathF.Min(1f, 2f * radius / shorter), Math.Clamp((int)(radius / 2f), 4, 16), col);
            return;
        }
        if (!TryTexture(sprite.Texture, out var tex)) return;
        var src = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        switch (img.FillMethod)
        {
            case ImageFillMethod.Radial360:
                DrawRadial(tex, src, tex.Width, tex.Height, dst, fill, col, textured: true);
                return;
            case ImageFillMethod.Horizontal:
                src.Width *= fill;
                break;
            case ImageFillMethod.Vertical:
                src.Y += src.Height * (1f - fill);
                src.Height *= fill;
                break;
        }
        ApplyLinearFill(img.FillMethod, fill, ref dst);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, col);
    }

    // Nine quads: the disc's quarters at the corners, its middle row and column along the edges, solid white inside.
    static void DrawRounded(Texture2D tex, Rectangle d, float r, RColor col)
    {
        float innerW = d.Width - 2f * r, innerH = d.Height - 2f * r;
        float right = d.X + d.Width - r, bottom = d.Y + d.Height - r;
        const float cx = DiscX + DiscRadius, cy = DiscY + DiscRadius;
        if (innerW < 0.01f && innerH < 0.01f)
        {
            // A disc (a badge, a round button): the whole picture in one quad.
            Piece(tex, new Rectangle(DiscX, DiscY, DiscBlock, DiscBlock), d, col);
            return;
        }
        Piece(tex, new Rectangle(DiscX, DiscY, DiscRadius, DiscRadius), new Rectangle(d.X, d.Y, r, r), col);
        Piece(tex, new Rectangle(cx, DiscY, DiscRadius, DiscRadius), new Rectangle(right, d.Y, r, r), col);
        Piece(tex, new Rectangle(DiscX, cy, DiscRadius, DiscRadius), new Rectangle(d.X, bottom, r, r), col);
        Piece(tex, new Rectangle(cx, cy, DiscRadius, DiscRadius), new Rectangle(right, bottom, r, r), col);
        if (innerW > 0f)
        {
            Piece(tex, new Rectangle(cx - 0.5f, DiscY, 1f, DiscRadius), new Rectangle(d.X + r, d.Y, innerW, r), col);
            Piece(tex, new Rectangle(cx - 0.5f, cy, 1f, DiscRadius), new Rectangle(d.X + r, bottom, innerW, r), col);
        }
        if (innerH > 0f)
        {
            Piece(tex, new Rectangle(DiscX, cy - 0.5f, DiscRadius, 1f), new Rectangle(d.X, d.Y + r, r, innerH), col);
            Piece(tex, new Rectangle(cx, cy - 0.5f, DiscRadius, 1f), new Rectangle(right, d.Y + r, r, innerH), col);
        }
        if (innerW > 0f && innerH > 0f) Raylib.DrawRectangleRec(new Rectangle(d.X + r, d.Y + r, innerW, innerH), col);
    }

    static void Piece(Texture2D tex, Rectangle src, Rectangle dst, RColor col)
    {
        if (dst.Width > 0f && dst.Height > 0f) Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, col);
    }

    static void ApplyLinearFill(ImageFillMethod method, float fill, ref Rectangle dst)
    {
        if (method == ImageFillMethod.Horizontal) dst.Width *= fill;
        else if (method == ImageFillMethod.Vertical)
        {
            dst.Y += dst.Height * (1f - fill);
            dst.Height *= fill;
        }
    }

    // A clockwise sweep from the top over the rectangle, as a fan from its centre through the corners it passes.
    static void DrawRadial(Texture2D tex, Rectangle src, float texW, float texH, Rectangle dst, float fill, RColor col, bool textured)
    {
        float hw = dst.Width * 0.5f, hh = dst.Height * 0.5f;
        var c = new Vector2(dst.X + hw, dst.Y + hh);
        float corner = MathF.Atan2(hw, hh);
        float end = fill * MathF.Tau;
        int n = 0;
        fan[n++] = Boundary(c, hw, hh, 0f);
        corners[0] = corner; corners[1] = MathF.PI - corner; corners[2] = MathF.PI + corner; corners[3] = MathF.Tau - corner;
        for (int i = 0; i < 4; i++) if (corners[i] < end) fan[n++] = Boundary(c, hw, hh, corners[i]);
        fan[n++] = Boundary(c, hw, hh, end);

        Texture2D use = textured ? tex : Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        float su = textured ? 0 : (shapesRect.X + shapesRect.Width * 0.5f) / MathF.Max(1, use.Width);
        float sv = textured ? 0 : (shapesRect.Y + shapesRect.Height * 0.5f) / MathF.Max(1, use.Height);
        // Quads with a repeated corner: starting a triangle batch would drop the texture in rlgl.
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(use.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(c, dst, src, texW, texH, textured, su, sv);
            Vertex(fan[i], dst, src, texW, texH, textured, su, sv);
            Vertex(fan[i + 1], dst, src, texW, texH, textured, su, sv);
            Vertex(fan[i + 1], dst, src, texW, texH, textured, su, sv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector2 Boundary(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    static void Vertex(Vector2 p, Rectangle dst, Rectangle src, float texW, float texH, bool textured, float su, float sv)
    {
        if (textured)
        {
            float u = (p.X - dst.X) / dst.Width, v = (p.Y - dst.Y) / dst.Height;
            Rlgl.TexCoord2f((src.X + u * src.Width) / texW, (src.Y + v * src.Height) / texH);
        }
        else Rlgl.TexCoord2f(su, sv);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static readonly Vector2[] outlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    static void DrawText(UiText text, UiRect rect, UiSystem ui, int windowHeight)
    {
        var glyphs = text.Glyphs;
        if (glyphs.Count == 0 || chain == null) return;
        var baseColor = ToRaylib(text.Color, rect.LaidAlpha);
        float outlinePx = text.OutlineWidth * MathF.Abs(rect.DrawScale.Y);
        if (outlinePx > 0.1f && text.OutlineColor.A > 0f)
        {
            // The eight copies pile up: each gets the share that makes their sum fade as the square of the text's alpha,
            // so a fading caption thins out instead of leaving a dark smudge under its fill.
            float a = MathUtil.Clamp01(rect.LaidAlpha * text.Color.A);
            float copy = a >= 1f ? 1f : 1f - MathF.Pow(1f - a * a, 1f / outlineDirections.Length);
            var oc = ToRaylib(text.OutlineColor, copy);
            for (int d = 0; d < outlineDirections.Length; d++)
                DrawGlyphs(glyphs, rect, ui, windowHeight, outlineDirections[d] * outlinePx, oc, outline: true);
        }
        DrawGlyphs(glyphs, rect, ui, windowHeight, Vector2.Zero, baseColor, outline: false);
    }

    static void DrawGlyphs(IReadOnlyList<LaidGlyph> glyphs, UiRect rect, UiSystem ui, int windowHeight, Vector2 shift, RColor baseColor, bool outline)
    {
        var fonts = chain!;
        var origin = rect.LaidRect.Min;
        var k = rect.DrawScale;
        float alpha = baseColor.A / 255f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!g.IsVisible) continue;
            var p = (origin + new Vector2(g.X, g.Baseline)) * k + rect.DrawOffset;
            float em = g.Size * MathF.Abs(k.Y);
            if (g.IsSprite)
            {
                if (outline || g.Sprite >= ui.Sprites.Count) continue;
                var sprite = ui.Sprites[g.Sprite];
                if (!TryTexture(sprite.Texture, out var tex)) continue;
                float h = em * (fonts.Ascent - fonts.Descent);
                float w = g.Advance * MathF.Abs(k.X);
                float bottom = p.Y + em * fonts.Descent;
                var dst = new Rectangle(p.X, windowHeight - (bottom + h), w, h);
                var src = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, new RColor((byte)255, (byte)255, (byte)255, baseColor.A));
                continue;
            }
            if (g.Font >= atlases.GetLength(0)) continue;
            var atlas = atlases[g.Font, em <= atlasSizes[0] * 1.1f ? 0 : 1];
            if (atlas == null || !atlas.Index.TryGetValue(g.Codepoint, out int index)) continue;
            var file = fonts.Fonts[g.Font];
            var col = baseColor;
            if (g.HasColor && !outline) col = ToRaylib(g.Color, alpha);
            // Raylib rasterises at (ascent - descent) = size pixels; our size is the em, so convert per font.
            float drawSize = em * (file.Ascender - file.Descender) / file.UnitsPerEm;
            float scale = drawSize / atlas.Font.BaseSize;
            float pad = atlas.Font.GlyphPadding;
            var info = atlas.Font.Glyphs[index];
            var rec = atlas.Font.Recs[index];
            float top = windowHeight - p.Y - em * file.Ascender / file.UnitsPerEm;
            var dstRec = new Rectangle(
                p.X + shift.X + (info.OffsetX - pad) * scale,
                top - shift.Y + (info.OffsetY - pad) * scale,
                (rec.Width + 2 * pad) * scale,
                (rec.Height + 2 * pad) * scale);
            var srcRec = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            Raylib.DrawTexturePro(atlas.Font.Texture, srcRec, dstRec, Vector2.Zero, 0f, col);
        }
    }

    static void EnsureFonts(FontChain fonts)
    {
        if (!ReferenceEquals(fonts, chain))
        {
            UnloadAtlases();
            chain = fonts;
            chainVersion = -1;
            atlases = new Atlas?[fonts.Fonts.Count, atlasSizes.Length];
            loadedCounts = new int[fonts.Fonts.Count];
            // Digits and Latin up front, with whatever the game preloaded, so the first screens need no rebuild.
            for (int c = 33; c < 127; c++) fonts.Resolve(c);
        }
        if (chainVersion == fonts.Version) return;
        chainVersion = fonts.Version;
        for (int f = 0; f < fonts.Fonts.Count; f++)
        {
            var used = fonts.UsedCodepoints(f);
            if (used.Count == loadedCounts[f]) continue;
            loadedCounts[f] = used.Count;
            var codepoints = new int[used.Count];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = used[i];
            var file = fonts.Fonts[f];
            for (int s = 0; s < atlasSizes.Length; s++)
            {
                var old = atlases[f, s];
                if (old != null) Raylib.UnloadFont(old.Font);
                atlases[f, s] = null;
                var font = LoadAtlas(file, atlasSizes[s], codepoints);
                if (font.GlyphCount <= 0 || font.Texture.Id == 0)
                {
                    Log.Warning($"UI font {file.Name} could not be rasterised at {atlasSizes[s]} px.");
                    continue;
                }
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                var atlas = new Atlas { Font = font };
                for (int i = 0; i < font.GlyphCount; i++) atlas.Index[font.Glyphs[i].Value] = i;
                atlases[f, s] = atlas;
            }
        }
    }

    /// <summary>
    /// Rasterises the characters into one atlas of rows as tall as the tallest glyph, sized to hold every row (Raylib's own
    /// packer guesses a size from the area and leaves a glyph that overflows it with a rectangle of garbage).
    /// </summary>
    static Font LoadAtlas(TrueTypeFont file, int size, int[] codepoints)
    {
        const int padding = AtlasPadding;
        int count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* data = file.Data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Data.Length, size, cps, count, FontType.Default);
        if (glyphs == null) return default;
        // A row is as tall as the tallest glyph: marks and tall scripts reach past the size's box.
        int tallest = size;
        for (int i = 0; i < count; i++) tallest = Math.Max(tallest, glyphs[i].Image.Height);
        // The solid block and the disc open the first row.
        int rowHeight = Math.Max(tallest, DiscBlock) + 2 * padding;
        int opening = SolidWidth + DiscWidth;
        long area = (long)opening * rowHeight;
        int widest = opening;
        for (int i = 0; i < count; i++)
        {
            area += (long)(glyphs[i].Image.Width + 2 * padding) * rowHeight;
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * padding);
        }
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        int rows = 1, x = opening;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width + 2 * padding;
            if (x + w > width) { rows++; x = 0; }
            x += w;
        }
        int height = 16;
        while (height < rows * rowHeight) height *= 2;

        // White everywhere, the glyph's coverage as alpha, as Raylib's font atlases are.
        byte* pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++) { pixels[2 * p] = 255; pixels[2 * p + 1] = 0; }
        for (int y = padding; y < padding + SolidBlock; y++)
            for (int sx = padding; sx < padding + SolidBlock; sx++) pixels[2 * (y * width + sx) + 1] = 255;
        for (int y = 0; y < DiscBlock; y++)
            for (int dx = 0; dx < DiscBlock; dx++)
            {
                // Coverage of the pixel by the disc, a one-pixel ramp at its edge.
                float distance = new Vector2(dx + 0.5f - DiscRadius, y + 0.5f - DiscRadius).Length();
                float cover = Math.Clamp(DiscRadius - distance + 0.5f, 0f, 1f);
                pixels[2 * (((int)DiscY + y) * width + (int)DiscX + dx) + 1] = (byte)MathF.Round(cover * 255f);
            }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int ox = opening + padding, oy = padding;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (ox + image.Width + padding > width) { ox = padding; oy += rowHeight; }
            var source = (byte*)image.Data;
            if (source != null && image.Format == PixelFormat.UncompressedGrayscale)
                for (int y = 0; y < image.Height; y++)
                for (int gx = 0; gx < image.Width; gx++)
                    pixels[2 * ((oy + y) * width + ox + gx) + 1] = source[y * image.Width + gx];
            recs[i] = new Rectangle(ox, oy, image.Width, image.Height);
            ox += image.Width + 2 * padding;
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        return font;
    }

    static void UnloadAtlases()
    {
        for (int f = 0; f < atlases.GetLength(0); f++)
        for (int s = 0; s < atlases.GetLength(1); s++)
        {
            var a = atlases[f, s];
            if (a != null) Raylib.UnloadFont(a.Font);
            atlases[f, s] = null;
        }
    }

    /// <summary>Whether the picture is on the GPU already.</summary>
    public static bool HasTexture(SpriteTexture source) => textures.TryGetValue(source, out var tex) && tex.Id != 0;

    /// <summary>Gives a picture the renderer drew (a model's icon) its texture; the UI owns it from now on.</summary>
    public static void Provide(SpriteTexture source, Texture2D texture)
    {
        if (textures.TryGetValue(source, out var old) && old.Id != 0 && old.Id != texture.Id) Raylib.UnloadTexture(old);
        textures[source] = texture;
    }

    static bool TryTexture(SpriteTexture source, out Texture2D tex)
    {
        if (textures.TryGetValue(source, out tex)) return tex.Id != 0;
        // Not drawn yet: nothing shows until the renderer provides it.
        if (source.DrawnByRenderer) return false;
        if (source.Pixels != null)
        {
            fixed (byte* p = source.Pixels)
            {
                var img = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        else if (source.Path != null) tex = Raylib.LoadTexture(UiAssets.Resolve(source.Path));
        if (tex.Id == 0) Log.Warning($"UI sprite texture '{source.Name}' could not be loaded.");
        else
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        textures[source] = tex;
        return tex.Id != 0;
    }

    /// <summary>Frees every GPU resource of the UI; called by the window host before the window closes.</summary>
    public static void Unload()
    {
        UnloadAtlases();
        foreach (var t in textures.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        textures.Clear();
        chain = null;
        chainVersion = -1;
    }
}
