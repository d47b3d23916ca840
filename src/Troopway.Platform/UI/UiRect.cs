using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>
/// Layout rectangle of a UI element: anchors in the parent's rectangle (0..1), a pivot, the anchored position
/// (the transform's local x and y, so position tweens move elements) and the size delta. Rectangles are in canvas
/// units, origin bottom-left, y up. The transform's local scale scales the element and its children about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    [Template] Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), sizeDelta = new(100, 100);

    // Filled by the layout pass each frame: where the element lands on screen and what reaches it.
    internal Vector2 DrawScale = Vector2.One, DrawOffset, HitScale = Vector2.One, HitOffset;
    internal RectF LaidRect;
    internal float LaidAlpha = 1f;
    internal bool LaidBlocks = true;
    internal Canvas? LaidCanvas;
    internal UiGraphic? Graphic;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    /// <summary>Size relative to the anchors: the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The pivot's position relative to the anchors' reference point; stored as the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Unscaled time at which the element last came on screen (its object or a parent switched on).</summary>
    public float ShownAt { get; private set; } = float.NegativeInfinity;

    protected internal override void OnEnable() => ShownAt = Engine.Time.UnscaledTime;

    /// <summary>
    /// Laid over the whole window whatever its anchors, past the letterbox's bands: dimmed backdrops and the touch
    /// areas, so a popup dims the 3D view at the sides too and a finger there still reaches the game.
    /// </summary>
    public bool FillsWindow { get; set; }

    /// <summary>Extra scale used by buttons while pressed; applies to drawing only, not to hit testing.</summary>
    public float VisualScale { get; set; } = 1f;

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            AnchoredPosition += d * pivot;
        }
    }

    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; }

    /// <summary>Anchors at one point of the parent, pivot there too, at the given offset and size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset on every side by <paramref name="inset"/> canvas units.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Fills the parent and, past the letterbox, the whole window: a backdrop or a touch area.</summary>
    public UiRect FillWindow()
    {
        Stretch();
        FillsWindow = true;
        return this;
    }

    /// <summary>
    /// Moves the element under <paramref name="parent"/> so that it stays where it is on screen, the same size: it is
    /// anchored at the new parent's lower-left corner from then on. Used to lift a control above an overlay.
    /// </summary>
    public void SetParentKeepingScreenRect(UiRect parent)
    {
        ScreenTransform(false, out var k, out var b);
        var r = Rect;
        var pivotOnScreen = (r.Min + pivot * r.Size) * k + b;
        var sizeOnScreen = r.Size * k;
        Transform.SetParent(parent.Transform, worldPositionStays: false);
        parent.ScreenTransform(false, out var pk, out var pb);
        var ls = Transform.LocalScale;
        var own = new Vector2(ls.X == 0 ? 1 : ls.X, ls.Y == 0 ? 1 : ls.Y);
        var size = new Vector2(pk.X == 0 ? 0 : sizeOnScreen.X / (pk.X * own.X), pk.Y == 0 ? 0 : sizeOnScreen.Y / (pk.Y * own.Y));
        var at = new Vector2(pk.X == 0 ? 0 : (pivotOnScreen.X - pb.X) / pk.X, pk.Y == 0 ? 0 : (pivotOnScreen.Y - pb.Y) / pk.Y);
        var origin = parent.Rect.Min;
        anchorMin = anchorMax = Vector2.Zero;
        var min = at - pivot * size - origin;
        OffsetMin = min;
        OffsetMax = min + size;
    }

    /// <summary>The root canvas this element belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && IsRoot(c)) return c;
                if (t.GameObject.GetComponent<UiRect>() == null) return null;
            }
            return null;
        }
    }

    /// <summary>The enclosing UI rectangle (a canvas root has none).</summary>
    public UiRect? ParentRect
    {
        get
        {
            var c = GetComponent<Canvas>();
            if (c != null && IsRoot(c)) return null;
            return Transform.Parent?.GameObject.GetComponent<UiRect>();
        }
    }

    internal static bool IsRoot(Canvas c)
    {
        var parent = c.Transform.Parent;
        return parent == null || parent.GameObject.GetComponent<UiRect>() == null;
    }

    /// <summary>This element's rectangle in its canvas's layout space (canvas units), from the current anchors and sizes.</summary>
    public RectF Rect
    {
        get
        {
            var c = GetComponent<Canvas>();
            if (c != null && IsRoot(c)) return c.RootRect;
            var parent = ParentRect;
            if (parent == null) return Compute(default);
            if (FillsWindow && Canvas is { RenderMode: CanvasRenderMode.ScreenSpace })
            {
                parent.ScreenTransform(false, out var k, out var b);
                return Window(Engine.ScreenSize, k, b);
            }
            return Compute(parent.Rect);
        }
    }

    /// <summary>The window (pixels from 0 to <paramref name="screen"/>) in the layout space that screen = p × scale + offset maps.</summary>
    internal static RectF Window(Vector2 screen, Vector2 scale, Vector2 offset)
    {
        if (scale.X == 0 || scale.Y == 0) return default;
        return RectF.FromMinMax(-offset / scale, (screen - offset) / scale);
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    internal RectF Compute(RectF parent)
    {
        var pmin = parent.Min;
        var psize = parent.Size;
        var amin = pmin + anchorMin * psize;
        var amax = pmin + anchorMax * psize;
        var min = amin + OffsetMin;
        var max = amax + OffsetMax;
        return RectF.FromMinMax(min, max);
    }

    /// <summary>The element's rectangle on screen in pixels (origin bottom-left), ignoring the press scale.</summary>
    public RectF ScreenRect
    {
        get
        {
            ScreenTransform(false, out var k, out var b);
            var r = Rect;
            return RectF.FromMinMax(r.Min * k + b, r.Max * k + b);
        }
    }

    /// <summary>A screen point (pixels, bottom-left) in this element's layout space (the space <see cref="Rect"/> is in).</summary>
    public Vector2 ScreenToLayout(Vector2 screen)
    {
        ScreenTransform(false, out var k, out var b);
        return new Vector2(k.X == 0 ? 0 : (screen.X - b.X) / k.X, k.Y == 0 ? 0 : (screen.Y - b.Y) / k.Y);
    }

    public Vector2 LayoutToScreen(Vector2 p)
    {
        ScreenTransform(false, out var k, out var b);
        return p * k + b;
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLayout(screen));

    /// <summary>Maps this element's layout space to screen pixels (screen = p × scale + offset), through every ancestor's scale.</summary>
    internal void ScreenTransform(bool withVisualScale, out Vector2 scale, out Vector2 offset)
    {
        var c = GetComponent<Canvas>();
        if (c != null && IsRoot(c))
        {
            Engine.Ui.CanvasBase(c, out scale, out offset, out _);
            return;
        }
        var parent = ParentRect;
        if (parent == null) { scale = Vector2.One; offset = Vector2.Zero; return; }
        parent.ScreenTransform(withVisualScale, out var ps, out var po);
        ApplyOwnScale(Rect, ps, po, withVisualScale, out scale, out offset);
    }

    /// <summary>Children and the element itself are scaled about its pivot by its local scale (and press scale when drawing).</summary>
    internal void ApplyOwnScale(RectF rect, Vector2 parentScale, Vector2 parentOffset, bool withVisualScale, out Vector2 scale, out Vector2 offset)
    {
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        if (withVisualScale) s *= VisualScale;
        var q = rect.Min + pivot * rect.Size;
        scale = parentScale * s;
        offset = parentScale * (q - s * q) + parentOffset;
    }

    /// <summary>Adds a UI rectangle to an object unless it has one.</summary>
    public static UiRect Ensure(GameObject obj) => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();

    /// <summary>A new child element of this one.</summary>
    public UiRect CreateChild(string name)
    {
        var child = GameObject.CreateChild(name);
        return child.AddComponent<UiRect>();
    }
}
