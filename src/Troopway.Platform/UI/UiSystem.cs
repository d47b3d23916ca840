using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>Canvases of the scene: layout, pointer hit testing from the top, and the draw list the renderer reads.</summary>
public sealed class UiSystem
{
    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly CanvasOrder order = new();
    readonly List<UiRect> drawOrder = new();
    // Rects and canvases that exist, shown or not: the lists keep room for all of them, so a screen coming up grows none.
    int rectsMade, canvasesMade;
    readonly List<Sprite> sprites = new();
    readonly PointerEventData eventData = new();
    FontChain? fonts;
    int canvasSequence;
    Component? pressHandler, clickHandler, hoverHandler;
    float lastClickAt = float.NegativeInfinity;

    /// <summary>
    /// Seconds after a click in which a press on an element that came on screen since then (the screen the click
    /// opened, the next level's menu) is the rest of a double tap aimed at what was there before: it lands nowhere.
    /// </summary>
    public const float DoubleTapSeconds = 0.4f;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>Fonts used by every text; the shipped ones unless replaced.</summary>
    public FontChain Fonts
    {
        get => fonts ??= FontChain.CreateDefault();
        set => fonts = value;
    }

    /// <summary>
    /// Sprites that rich text shows with &lt;sprite=N&gt;; empty until the game puts its own on the sheet with
    /// <see cref="SetSprite"/>.
    /// </summary>
    public IReadOnlyList<Sprite> Sprites => sprites;
    /// <summary>Bumped when the sprite list changes, so texts lay out again.</summary>
    public int SpritesVersion { get; private set; }

    public void SetSprite(int index, Sprite sprite)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (sprites.Count <= index) sprites.Add(sprite);
        sprites[index] = sprite;
        SpritesVersion++;
    }

    /// <summary>The finger is over an element that takes the pointer (this frame).</summary>
    public bool IsPointerOverUi { get; private set; }
    /// <summary>The top element under the finger this frame.</summary>
    public UiRect? Hovered { get; private set; }
    /// <summary>The object whose handler took the current press, while the finger is down.</summary>
    public GameObject? PressedObject => pressHandler?.GameObject;

    /// <summary>
    /// Elements of the last layout in drawing order (world canvases first, then screen canvases by sort order); after
    /// a step, the screens the pointer met; after <see cref="Layout()"/> (the window's drawing), every canvas.
    /// </summary>
    public IReadOnlyList<UiRect> DrawOrder => drawOrder;
    /// <summary>Root canvases of the last layout in drawing order.</summary>
    public IReadOnlyList<Canvas> OrderedCanvases => ordered;

    /// <summary>A screen canvas at the reference resolution, as a new root object.</summary>
    public Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<UiRect>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A world canvas of the given size in canvas units, optionally under a scene object (e.g. a unit).</summary>
    public Canvas CreateWorldCanvas(string name, Vector2 size, Transform? parent = null, float worldUnitsPerUnit = 0.01f)
    {
        var go = new GameObject(engine, name);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = go.AddComponent<UiRect>();
        rect.SizeDelta = size;
        var c = go.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        c.WorldUnitsPerUnit = worldUnitsPerUnit;
        return c;
    }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.Sequence = canvasSequence++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>Window pixels of a canvas's layout space: screen = p × scale + offset. A world canvas behind the camera is not visible.</summary>
    internal void CanvasBase(Canvas c, out Vector2 scale, out Vector2 offset, out bool visible)
    {
        if (c.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            float s = c.ScaleFor(engine.ScreenSize);
            scale = new Vector2(s, s);
            offset = c.OffsetFor(engine.ScreenSize);
            visible = true;
            return;
        }
        scale = Vector2.One;
        offset = Vector2.Zero;
        visible = false;
        var cam = engine.Cameras.Main;
        if (cam == null) return;
        var sp = cam.WorldToScreenPoint(c.Transform.Position);
        c.Depth = sp.Z;
        if (sp.Z <= cam.NearClip) return;
        float pixelsPerUnit = engine.ScreenSize.Y / (2f * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad) * sp.Z);
        var lossy = c.Transform.LossyScale;
        scale = c.WorldUnitsPerUnit * pixelsPerUnit * new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        var pivot = c.Rect.Pivot * c.Rect.SizeDelta;
        offset = new Vector2(sp.X, sp.Y) - scale * pivot;
        visible = true;
    }

    /// <summary>Computes every element's rectangle, screen placement, alpha and raycast flag, and the drawing order.</summary>
    public void Layout() => Layout(screensOnly: false);

    /// <summary>
    /// The layout the pointer is tested against: screen canvases only, since world canvases (every unit's bar and
    /// badge) take no taps; they are laid out once per frame, for drawing.
    /// </summary>
    internal void LayoutScreens() => Layout(screensOnly: true);

    void Layout(bool screensOnly)
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !UiRect.IsRoot(c)) continue;
            if (screensOnly && c.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            CanvasBase(c, out c.BaseScale, out c.BaseOffset, out c.VisibleThisFrame);
            if (c.VisibleThisFrame) ordered.Add(c);
        }
        order.Sort(ordered);
        drawOrder.Clear();
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            var root = c.Rect;
            root.LaidRect = c.RootRect;
            root.DrawScale = root.HitScale = c.BaseScale;
            root.DrawOffset = root.HitOffset = c.BaseOffset;
            root.LaidCanvas = c;
            float alpha = 1f;
            bool blocks = true;
            ApplyGroup(root.GameObject, ref alpha, ref blocks);
            root.LaidAlpha = alpha;
            root.LaidBlocks = blocks;
            Visit(root, c);
        }
    }


    void Visit(UiRect rect, Canvas canvas)
    {
        drawOrder.Add(rect);
        var t = rect.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<UiRect>();
            if (child == null) continue;
            var r = child.FillsWindow && canvas.RenderMode == CanvasRenderMode.ScreenSpace
                ? UiRect.Window(engine.ScreenSize, rect.HitScale, rect.HitOffset)
                : child.Compute(rect.LaidRect);
            child.LaidRect = r;
            child.ApplyOwnScale(r, rect.DrawScale, rect.DrawOffset, true, out child.DrawScale, out child.DrawOffset);
            child.ApplyOwnScale(r, rect.HitScale, rect.HitOffset, false, out child.HitScale, out child.HitOffset);
            child.LaidCanvas = canvas;
            float alpha = rect.LaidAlpha;
            bool blocks = rect.LaidBlocks;
            ApplyGroup(go, ref alpha, ref blocks);
            child.LaidAlpha = alpha;
            child.LaidBlocks = blocks;
            Visit(child, canvas);
        }
    }

    static void ApplyGroup(GameObject go, ref float alpha, ref bool blocks)
    {
        var g = go.GetComponent<CanvasGroup>();
        if (g == null || !g.Enabled) return;
        if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; return; }
        alpha *= g.Alpha;
        blocks &= g.BlocksRaycasts;
    }

    /// <summary>The top element under a screen point that takes the pointer, from the last layout; world canvases are not hit.</summary>
    public UiRect? Raycast(Vector2 screen)
    {
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            var r = drawOrder[i];
            if (r.LaidCanvas == null || r.LaidCanvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            var g = r.Graphic;
            if (g == null || !g.RaycastTarget || !r.LaidBlocks || !g.IsActiveAndEnabled) continue;
            var k = r.HitScale;
            if (k.X == 0 || k.Y == 0) continue;
            var p = (screen - r.HitOffset) / k;
            if (r.LaidRect.Contains(p)) return r;
        }
        return null;
    }

    internal void NoteMade(Component c)
    {
        if (c is UiRect) Reserve(drawOrder, ++rectsMade);
        else if (c is Canvas)
        {
            Reserve(canvases, ++canvasesMade);
            Reserve(ordered, canvasesMade);
            order.Reserve(canvasesMade);
        }
    }

    internal void NoteGone(Component c)
    {
        if (c is UiRect && rectsMade > 0) rectsMade--;
        else if (c is Canvas && canvasesMade > 0) canvasesMade--;
    }

    static void Reserve<T>(List<T> list, int count)
    {
        if (count > list.Capacity) list.Capacity = Math.Max(count + 32, list.Capacity * 2);
    }

    /// <summary>Runs after the pointer is read, before any behaviour updates.</summary>
    internal void ProcessPointer()
    {
        LayoutScreens();
        var p = engine.Pointer;
        var hit = Raycast(p.Position);
        Hovered = hit;
        IsPointerOverUi = hit != null;
        p.OverUi = IsPointerOverUi;
        eventData.ScreenPosition = p.Position;
        eventData.ScreenDelta = p.Delta;
        eventData.PressScreenPosition = p.PressPosition;
        eventData.Target = hit;

        // A handler switched off while hovered has already forgotten it; meet it afresh when it comes back.
        if (hoverHandler != null && !hoverHandler.IsActiveAndEnabled) hoverHandler = null;
        // A press whose element was switched off is over: it neither drags, releases nor clicks later.
        if (pressHandler != null && !pressHandler.IsActiveAndEnabled) pressHandler = null;
        if (clickHandler != null && !clickHandler.IsActiveAndEnabled) clickHandler = null;
        var hover = FindHandler<IPointerHoverHandler>(hit);
        if (hover != hoverHandler)
        {
            if (hoverHandler != null && hoverHandler.IsActiveAndEnabled) Send(hoverHandler, Event.Exit);
            hoverHandler = hover;
            if (hover != null) Send(hover, Event.Enter);
        }
        if (p.PressedThisFrame && hit != null && ShownSinceClick(hit))
        {
            // The screen this tap was meant for has gone: the press belongs to nobody, the game's own reading included.
            pressHandler = clickHandler = null;
            eventData.PressTarget = null;
            p.CapturePress();
        }
        else if (p.PressedThisFrame)
        {
            pressHandler = FindHandler<IPointerHandler>(hit);
            clickHandler = FindHandler<IPointerClickHandler>(hit);
            eventData.PressTarget = pressHandler?.GameObject;
            if (pressHandler != null) Send(pressHandler, Event.Down);
        }
        else if (p.Held && pressHandler != null && p.Delta != Vector2.Zero && pressHandler.IsActiveAndEnabled)
            Send(pressHandler, Event.Drag);
        if (p.ReleasedThisFrame)
        {
            if (pressHandler != null && pressHandler.IsActiveAndEnabled) Send(pressHandler, Event.Up);
            if (clickHandler != null && clickHandler.IsActiveAndEnabled && FindHandler<IPointerClickHandler>(hit) == clickHandler)
            {
                if (p.LogEdges) Log.Info($"input: click '{clickHandler.GameObject.Name}'");
                lastClickAt = engine.Time.UnscaledTime;
                Send(clickHandler, Event.Click);
            }
            pressHandler = null;
            clickHandler = null;
            eventData.PressTarget = null;
        }
    }

    /// <summary>Whether a press now on <paramref name="hit"/> would reach it, rather than be taken for the rest of a double tap.</summary>
    public bool TakesPress(UiRect hit) => !ShownSinceClick(hit);

    /// <summary>True when <paramref name="hit"/> came on screen after the last click, which was only a moment ago.</summary>
    bool ShownSinceClick(UiRect hit)
    {
        float now = engine.Time.UnscaledTime;
        return now - lastClickAt < DoubleTapSeconds && hit.ShownAt >= lastClickAt;
    }

    enum Event { Down, Up, Drag, Click, Enter, Exit }

    void Send(Component handler, Event kind)
    {
        var rect = handler.GetComponent<UiRect>();
        if (rect != null && rect.HitScale.X != 0 && rect.HitScale.Y != 0)
        {
            eventData.Position = (eventData.ScreenPosition - rect.HitOffset) / rect.HitScale;
            eventData.Delta = eventData.ScreenDelta / rect.HitScale;
        }
        else { eventData.Position = eventData.ScreenPosition; eventData.Delta = eventData.ScreenDelta; }
        try
        {
            switch (kind)
            {
                case Event.Down: ((IPointerHandler)handler).OnPointerDown(eventData); break;
                case Event.Up: ((IPointerHandler)handler).OnPointerUp(eventData); break;
                case Event.Drag: ((IPointerHandler)handler).OnDrag(eventData); break;
                case Event.Click: ((IPointerClickHandler)handler).OnPointerClick(eventData); break;
                case Event.Enter: ((IPointerHoverHandler)handler).OnPointerEnter(eventData); break;
                case Event.Exit: ((IPointerHoverHandler)handler).OnPointerExit(eventData); break;
            }
        }
        catch (Exception e) when (engine.Errors.Absorb(e, $"{handler.GetType().Name} on '{handler.GameObject.Name}' failed on pointer {kind}")) { }
    }

    /// <summary>The nearest running component of that kind on the hit element or its UI ancestors.</summary>
    static Component? FindHandler<T>(UiRect? from) where T : class
    {
        if (from == null) return null;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<UiRect>() == null) return null;
            var list = go.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return list[i];
            var c = go.GetComponent<Canvas>();
            if (c != null && UiRect.IsRoot(c)) return null;
        }
        return null;
    }
}
