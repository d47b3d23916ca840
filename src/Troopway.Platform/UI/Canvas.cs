using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>
/// Root of a UI tree. Screen canvases are laid out at the portrait reference resolution and, by default, letterboxed:
/// scaled by the smaller fit of the window and centred in it, so every screen keeps its shape in any window (the 3D
/// view still fills the window). Without <see cref="Letterbox"/> they match the window's width, its height or a
/// blend (Match 0..1). World canvases sit in the scene, sized in canvas units times <see cref="WorldUnitsPerUnit"/>.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    internal int Sequence;
    internal bool VisibleThisFrame;
    internal Vector2 BaseScale, BaseOffset;
    internal float Depth;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    /// <summary>Keeps the reference's aspect inside the window (the smaller fit, centred); true unless a canvas asks otherwise.</summary>
    public bool Letterbox { get; set; } = true;
    /// <summary>Without <see cref="Letterbox"/>: 0 scales by the window width, 1 by its height; between blends logarithmically.</summary>
    public float Match { get; set; }
    /// <summary>World units per canvas unit of a world canvas (100 canvas units per world unit by default).</summary>
    public float WorldUnitsPerUnit { get; set; } = 0.01f;

    public UiRect Rect => UiRect.Ensure(GameObject);

    /// <summary>Window pixels per canvas unit of a screen canvas.</summary>
    public float Scale => ScaleFor(Engine.ScreenSize);

    public float ScaleFor(Vector2 screen)
    {
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        if (Letterbox) return MathF.Min(screen.X / r.X, screen.Y / r.Y);
        float m = MathUtil.Clamp01(Match);
        float lw = MathF.Log2(screen.X / r.X), lh = MathF.Log2(screen.Y / r.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Window pixels from the window's lower-left corner to the root rectangle's: the letterbox's band.</summary>
    public Vector2 OffsetFor(Vector2 screen)
    {
        if (!Letterbox || RenderMode == CanvasRenderMode.WorldSpace) return Vector2.Zero;
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return Vector2.Zero;
        return (screen - r * ScaleFor(screen)) * 0.5f;
    }

    /// <summary>Size of the root rectangle in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return Rect.SizeDelta;
            var screen = Engine.ScreenSize;
            if (Letterbox && ReferenceResolution.X > 0 && ReferenceResolution.Y > 0 && screen.X > 0 && screen.Y > 0) return ReferenceResolution;
            return screen / Scale;
        }
    }

    /// <summary>The canvas's root rectangle in its own layout space (origin bottom-left).</summary>
    public RectF RootRect
    {
        get { var s = Size; return new RectF(0, 0, s.X, s.Y); }
    }

    /// <summary>World position of a point of a world canvas given in canvas units.</summary>
    public Vector3 CanvasToWorld(Vector2 p)
    {
        var pivot = Rect.Pivot * Size;
        var local = (p - pivot) * WorldUnitsPerUnit;
        return Transform.TransformPoint(new Vector3(local.X, local.Y, 0));
    }

    protected internal override void Awake() => UiRect.Ensure(GameObject);
    protected internal override void OnEnable() => Engine.Ui.AddCanvas(this);
    protected internal override void OnDisable() => Engine.Ui.RemoveCanvas(this);
}
