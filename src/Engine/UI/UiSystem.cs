using System.Numerics;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;

namespace NineTrials.Engine.UI;

/// <summary>
/// The world's UI pass. Every frame, right after input is read, it lays out the active canvases,
/// finds the topmost raycast graphic under the pointer (higher canvas sorting order first, later
/// siblings above earlier ones) and sends pointer events to the nearest handler on that graphic's
/// object or above it. It only reports the hit through <see cref="Input.InputState.PointerOverUi"/>:
/// game code still sees every press, so a tap on a button is also a pointer-down for the game.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Screen pixels the pointer may wander before a press turns into a drag.</summary>
    public const float DragThreshold = 8f;

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Graphic> drawList = new();
    readonly List<Canvas> drawCanvases = new();
    readonly List<int> canvasStarts = new();
    readonly List<Selectable> selectables = new();
    readonly PointerEventData data = new();
    int serial;

    Graphic? hovered;
    Component? hoverHandler;
    Component? pressHandler, clickHandler, dragHandler;
    bool pressActive, dragging, dragFromPress;
    SceneObject? worldPress;

    internal UiSystem(World world)
    {
        this.world = world;
        world.EarlyFrame += Update;
    }

    /// <summary>Enabled canvases in drawing order after the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => drawCanvases;

    /// <summary>Visible graphics in drawing order (bottom first) after the last layout.</summary>
    public IReadOnlyList<Graphic> DrawList => drawList;

    /// <summary>The topmost raycast graphic under the pointer this frame.</summary>
    public Graphic? Hovered => hovered;

    /// <summary>True while a press that began on a widget is held and has moved past the drag threshold.</summary>
    public bool Dragging => dragging;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableSerial = ++serial;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    // ---- layout ----------------------------------------------------------------------------

    /// <summary>
    /// Lays out every active canvas and rebuilds the drawing list. The UI runs it before pointer
    /// events; the renderer runs it again before drawing so changes made during the frame show.
    /// </summary>
    public void Layout()
    {
        lastPass = UiRect.BeginLayoutPass();
        SortCanvases();
        drawList.Clear();
        selectables.Clear();
        drawCanvases.Clear();
        canvasStarts.Clear();
        var screen = new RectF(0, 0, world.Screen.Width, world.Screen.Height);
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            drawCanvases.Add(c);
            canvasStarts.Add(drawList.Count);
            Visit(c.SceneObject, null, c, 1f, true, screen, isRoot: true);
        }
    }

    int lastPass;

    /// <summary>
    /// Lays out for drawing and keeps every rectangle as laid out until <see cref="EndDrawing"/>:
    /// the renderer reads them many times and runs no code that could move one.
    /// </summary>
    public void BeginDrawing()
    {
        Layout();
        UiRect.HoldLayout(lastPass);
    }

    /// <summary>Rectangles follow changes again.</summary>
    public void EndDrawing() => UiRect.HoldLayout(0);

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always already in order.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b)
        => a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.enableSerial < b.enableSerial);

    void Visit(SceneObject obj, UiRect? parentRect, Canvas canvas, float alpha, bool blocks, RectF clip, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        UiRect? rect = null;
        GridLayout? grid = null;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas when !isRoot && c.Enabled:
                    return; // drawn as a canvas of its own
                case UiRect r:
                    rect = r;
                    break;
                case CanvasGroup g when g.Enabled:
                    alpha *= Math.Clamp(g.alpha, 0f, 1f);
                    blocks &= g.blocksRaycasts;
                    break;
                case GridLayout gl when gl.Enabled:
                    grid = gl;
                    break;
            }
        }

        if (rect != null)
        {
            rect.ComputeFrom(parentRect, canvas);
            parentRect = rect;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            switch (c)
            {
                case RectMask when rect != null:
                    clip = clip.Intersect(ScreenBox(rect));
                    break;
                case Graphic g:
                    g.drawAlpha = alpha;
                    g.clip = clip;
                    g.blocks = blocks;
                    drawList.Add(g);
                    break;
                case Selectable s:
                    selectables.Add(s);
                    s.ShowFirstLook();
                    break;
            }
        }

        grid?.Arrange();
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i).SceneObject, parentRect, canvas, alpha, blocks, clip, isRoot: false);
    }

    static RectF ScreenBox(UiRect r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        r.CornersOnScreen(c);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])),
            Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    // ---- hit tests -------------------------------------------------------------------------

    /// <summary>The topmost raycast graphic at a screen point, after the last layout.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (!g.raycastTarget || !g.blocks || !g.IsActiveAndEnabled) continue;
            if (!g.clip.Contains(screen)) continue;
            var r = g.GetComponent<UiRect>();
            if (r != null && r.ContainsCached(screen)) return g;
        }
        return null;
    }

    /// <summary>The nearest live component implementing <typeparamref name="T"/> on the object or above it.</summary>
    static Component? FindHandler<T>(Graphic? from) where T : class
    {
        if (from == null) return null;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T && c.IsActiveAndEnabled) return c;
            }
        }
        return null;
    }

    static Component? FindDragHandler(Graphic? from)
    {
        if (from == null) return null;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is IDragHandler || c is IBeginDragHandler) && c.IsActiveAndEnabled) return c;
            }
        }
        return null;
    }

    // ---- dispatch --------------------------------------------------------------------------

    void Update()
    {
        Layout();
        var input = world.Input;
        var pos = input.PointerPosition;
        data.position = pos;
        data.delta = input.PointerDelta;

        var hit = HitTest(pos);
        hovered = hit;
        data.hoveredGraphic = hit;
        UpdateHover(hit);

        if (input.PointerDown)
        {
            data.pressPosition = pos;
            data.pressedGraphic = hit;
            data.dragging = false;
            pressActive = hit != null;
            dragging = false;
            pressHandler = FindHandler<IPointerDownHandler>(hit);
            clickHandler = FindHandler<IPointerClickHandler>(hit);
            dragHandler = FindDragHandler(hit);
            dragFromPress = dragHandler is IDragFromPress;
            if (pressHandler is IPointerDownHandler down) Send(pressHandler, down, EventKind.Down);
            if (dragFromPress) BeginDrag();
            worldPress = hit == null ? ObjectUnderPointer(pos) : null;
            if (worldPress != null) SendToObject(worldPress, EventKind.Down);
        }
        else if (input.PointerHeld && pressActive)
        {
            if (!dragging && dragHandler != null && Vector2.Distance(pos, data.pressPosition) >= DragThreshold) BeginDrag();
            if (dragging && dragHandler is IDragHandler drag && input.PointerDelta != Vector2.Zero && Live(dragHandler))
                Send(dragHandler, drag, EventKind.Drag);
        }

        if (input.PointerUp && pressActive)
        {
            if (pressHandler is IPointerUpHandler up && Live(pressHandler)) Send(pressHandler, up, EventKind.Up);
            if (dragging && dragHandler is IEndDragHandler end && Live(dragHandler)) Send(dragHandler, end, EventKind.EndDrag);
            if (clickHandler is IPointerClickHandler click && Live(clickHandler)
                && FindHandler<IPointerClickHandler>(hit) == clickHandler)
                Send(clickHandler, click, EventKind.Click);
            pressActive = dragging = false;
            pressHandler = clickHandler = dragHandler = null;
            data.dragging = false;
            data.pressedGraphic = null;
        }

        if (input.PointerUp && worldPress != null)
        {
            var pressed = worldPress;
            worldPress = null;
            SendToObject(pressed, EventKind.Up);
            if (ObjectUnderPointer(pos) == pressed) SendToObject(pressed, EventKind.Click);
            data.collider = null;
        }

        if (input.Scroll != 0 && hit != null && FindHandler<IScrollHandler>(hit) is IScrollHandler scroll)
        {
            try { scroll.OnScroll(data, input.Scroll); }
            catch (Exception e) when (!world.RethrowExceptions) { Log.Error($"UI scroll handler failed: {e}"); }
        }

        input.PointerOverUi = hit != null || (pressActive && input.PointerHeld);

        var dt = world.Clock.DeltaTime;
        for (var i = 0; i < selectables.Count; i++) selectables[i].FadeTint(dt);
    }

    void BeginDrag()
    {
        dragging = true;
        data.dragging = true;
        // A drag that belongs to another object than the press (a list scrolled by pressing on
        // one of its buttons) cancels the click and releases the press.
        if (clickHandler != null && clickHandler.SceneObject != dragHandler!.SceneObject) clickHandler = null;
        if (pressHandler != null && pressHandler.SceneObject != dragHandler!.SceneObject)
        {
            if (pressHandler is IPointerUpHandler up && Live(pressHandler)) Send(pressHandler, up, EventKind.Up);
            pressHandler = null;
        }
        if (dragHandler is IBeginDragHandler begin && Live(dragHandler)) Send(dragHandler, begin, EventKind.BeginDrag);
    }

    void UpdateHover(Graphic? hit)
    {
        var handler = FindHandler<IPointerEnterHandler>(hit);
        if (handler == hoverHandler) return;
        if (hoverHandler is IPointerExitHandler exit && Live(hoverHandler)) Send(hoverHandler, exit, EventKind.Exit);
        hoverHandler = handler;
        if (handler is IPointerEnterHandler enter) Send(handler, enter, EventKind.Enter);
    }

    static bool Live(Component c) => c.IsActiveAndEnabled;

    // ---- taps on 3D objects ----------------------------------------------------------------

    /// <summary>The object whose solid collider the main camera sees under the pointer; triggers are looked through.</summary>
    SceneObject? ObjectUnderPointer(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var w = world.Screen.Width;
        var h = world.Screen.Height;
        if (w <= 0 || h <= 0) return null;
        var (origin, dir) = cam.ScreenPointToRay(screen, w, h);
        if (!world.Physics.Raycast(origin, dir, out var rh, cam.farClip)) return null;
        data.collider = rh.Collider;
        data.worldPosition = rh.Point;
        return rh.Collider.SceneObject;
    }

    void SendToObject(SceneObject obj, EventKind kind)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case EventKind.Down when c is IPointerDownHandler d: Send(c, d, kind); break;
                case EventKind.Up when c is IPointerUpHandler u: Send(c, u, kind); break;
                case EventKind.Click when c is IPointerClickHandler k: Send(c, k, kind); break;
            }
        }
    }

    enum EventKind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag }

    void Send(Component target, object handler, EventKind kind)
    {
        try
        {
            switch (kind)
            {
                case EventKind.Down: ((IPointerDownHandler)handler).OnPointerDown(data); break;
                case EventKind.Up: ((IPointerUpHandler)handler).OnPointerUp(data); break;
                case EventKind.Click: ((IPointerClickHandler)handler).OnPointerClick(data); break;
                case EventKind.Enter: ((IPointerEnterHandler)handler).OnPointerEnter(data); break;
                case EventKind.Exit: ((IPointerExitHandler)handler).OnPointerExit(data); break;
                case EventKind.BeginDrag: ((IBeginDragHandler)handler).OnBeginDrag(data); break;
                case EventKind.Drag: ((IDragHandler)handler).OnDrag(data); break;
                case EventKind.EndDrag: ((IEndDragHandler)handler).OnEndDrag(data); break;
            }
        }
        catch (Exception e) when (!world.RethrowExceptions)
        {
            Log.Error($"{target}: UI {kind} handler failed: {e}");
        }
    }
}
