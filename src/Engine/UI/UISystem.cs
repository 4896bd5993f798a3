/*
 * Keeps one interface system per scene, which canvases join through Register and leave through
 * Unregister. Layout sorts the active root canvases and walks each tree with Visit, filling the
 * canvas's draw list from back to front. BeginFrame then calls RoutePointer, whose Raycast reads
 * those lists backwards, so layout has to run first for the hit to match the current tree.
 * FindHandler climbs from the hit to an object that handles the event, and Send calls its
 * components. Handlers found at a press stay in fields until the release.
 */
using System.Numerics;

namespace QX.Engine;

/// <summary>
/// The interface's frame work: lays out every canvas (at the start of the frame and again before drawing) and routes
/// the primary pointer to the top-most element that blocks it: down, up, click, enter, exit and drags.
/// </summary>
public sealed class UISystem : ISceneSystem
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    /// <summary>
    /// One instance serves every event, so a handler that keeps the reference sees its values
    /// change later.
    /// </summary>
    private readonly PointerEventData _event = new();
    private int _registrations;
    private SceneObject? _hovered;
    private SceneObject? _downHandler, _upHandler, _clickHandler, _dragHandler;
    private bool _dragging;

    private UISystem(Scene scene) => _scene = scene;

    /// <summary>Pixels the pointer must travel while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    public int SystemOrder => -100;

    /// <summary>Root canvases, in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>The element the last pointer routing found under the pointer.</summary>
    public SceneObject? CurrentTarget => _event.CurrentTarget;

    public static UISystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var s = scene.GetSystem<UISystem>();
        if (s is null)
        {
            s = new UISystem(scene);
            scene.AddSystem(s);
        }
        return s;
    }

    internal void Register(Canvas c)
    {
        // A second registration is ignored, which keeps the canvas's first order number.
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void BeginFrame(Scene scene)
    {
        Layout();
        RoutePointer(scene.Input);
    }

    /// <summary>
    /// Laying out again picks up what changed since BeginFrame; the pointer is not routed a second
    /// time.
    /// </summary>
    public void Render(Scene scene) => Layout();

    // ---- layout ---------------------------------------------------------------------------------

    /// <summary>Lays out every active root canvas and rebuilds their draw lists.</summary>
    public void Layout()
    {
        _sorted.Clear();
        // Nested canvases are left out because Visit reaches them as ordinary nodes of their
        // root's tree, so their graphics land in the root's draw list.
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && !c.IsNested) _sorted.Add(c);
        // stable insertion sort: sort order, then hierarchy order
        for (int i = 1; i < _sorted.Count; i++)
        {
            var x = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Compare(_sorted[j], x) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
        Vector2 screen = _scene.Input.ScreenSize;
        foreach (var c in _sorted)
        {
            c.ApplyScale(screen);
            c.DrawList.Clear();
            var state = new Walk(1f, true, true, false, default);
            Visit(c, c.RectTransform, state);
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        int h = CompareHierarchy(a.Transform, b.Transform);
        return h != 0 ? h : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    /// <summary>Tree order of two transforms: an ancestor first, else the order of the branches where they part.</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        // The deeper one climbs until both stand at the same depth. With a at depth 3 and b at 1,
        // x climbs twice; if it lands on b, b is an ancestor and comparing 3 with 1 puts it first.
        for (int d = da; d > db; d--) x = x.Parent!;
        for (int d = db; d > da; d--) y = y.Parent!;
        if (x == y) return da.CompareTo(db);
        // Transforms in separate trees reach their roots together, where both parents are null and
        // so equal; the roots' sibling indexes then decide.
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>
    /// Passed by value: what a group or mask changes reaches the node's own subtree but not its
    /// siblings.
    /// </summary>
    private readonly record struct Walk(float Alpha, bool Interactable, bool Blocks, bool Clipped, Rect Clip);

    private static void Visit(Canvas canvas, RectTransform node, Walk state)
    {
        var obj = node.SceneObject;
        var comps = obj.Components;
        Mask? mask = null;
        // This pass ends before any draw item is made, so a group affects the graphics on its
        // object whatever the component order. Opacities multiply: a group of 0.5 under a parent
        // at 0.5 gives 0.25. With several enabled masks the last one counts.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true } g:
                    state = g.IgnoreParentGroups
                        ? state with { Alpha = g.Alpha, Interactable = g.Interactable, Blocks = g.BlocksRaycasts }
                        : state with { Alpha = state.Alpha * g.Alpha, Interactable = state.Interactable && g.Interactable, Blocks = state.Blocks && g.BlocksRaycasts };
                    break;
                case HorizontalLayoutGroup { Enabled: true } h:
                    h.Arrange(node.Rect);
                    break;
                case Mask { Enabled: true } m:
                    mask = m;
                    break;
            }
        }
        // The node's own graphics go in before its children's, so children lie on top. They carry
        // the clip inherited from above, not the one this node's mask sets for its children.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { Enabled: true } gr && !gr.Destroyed)
            {
                bool visible = mask is null || mask.ShowMaskGraphic;
                canvas.DrawList.Add(new UIDrawItem(gr, state.Alpha, state.Interactable, state.Blocks, state.Clipped, state.Clip, visible));
            }
        if (mask is not null)
        {
            Rect r = node.ScreenRect;
            state = state with { Clipped = true, Clip = state.Clipped ? state.Clip.Intersect(r) : r };
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.SceneObject.ActiveSelf || child.SceneObject.IsDestroyed) continue;
            // The child is placed before the descent, since Visit uses the child's own rectangle
            // to arrange and place the next level.
            child.LayoutIn(node.Rect);
            Visit(canvas, child, state);
        }
    }

    // ---- pointer ----------------------------------------------------------------------------------

    /// <summary>The top-most element under a screen point that blocks the pointer, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        for (int c = _sorted.Count - 1; c >= 0; c--)
        {
            var list = _sorted[c].DrawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var item = list[i];
                // The enabled state is read again here because a graphic may have been switched
                // off since the list was built.
                if (!item.BlocksRaycasts || !item.Graphic.RaycastTarget || !item.Graphic.IsActiveAndEnabled) continue;
                if (item.Clipped && !item.Clip.Contains(screen)) continue;
                if (item.Graphic.RectTransform.ContainsScreenPoint(screen)) return item.Graphic.SceneObject;
            }
        }
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled component of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        // The search includes the root canvas and ends there, so handlers on objects above it are
        // not found.
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
            if (t.SceneObject.GetComponent<Canvas>() is { } cv && !cv.IsNested) break;
        }
        return null;
    }

    private void RoutePointer(InputState input)
    {
        Vector2 pos = input.PointerPosition;
        _event.Delta = input.PointerDelta;
        _event.Position = pos;
        var hit = Raycast(pos);
        _event.CurrentTarget = hit;

        var hover = FindHandler<IPointerEnterHandler>(hit);
        // Handlers are compared, not hits, so moving between two children of one handler sends
        // nothing.
        if (hover != _hovered)
        {
            if (_hovered is { IsDestroyed: false }) Send<IPointerExitHandler>(_hovered, static (h, e) => h.OnPointerExit(e));
            _hovered = hover;
            if (hover is not null) Send<IPointerEnterHandler>(hover, static (h, e) => h.OnPointerEnter(e));
        }

        if (input.PointerPressedThisFrame)
        {
            _event.PressPosition = pos;
            _event.Dragging = _dragging = false;
            _downHandler = FindHandler<IPointerDownHandler>(hit);
            _upHandler = FindHandler<IPointerUpHandler>(hit);
            _clickHandler = FindHandler<IPointerClickHandler>(hit);
            // A begin-drag handler anywhere up the chain wins over a plain drag handler, even a
            // nearer one.
            _dragHandler = FindHandler<IBeginDragHandler>(hit) ?? FindHandler<IDragHandler>(hit);
            _event.PointerPress = _downHandler ?? _clickHandler ?? _upHandler;
            _event.PointerDrag = _dragHandler;
            if (_downHandler is not null) Send<IPointerDownHandler>(_downHandler, static (h, e) => h.OnPointerDown(e));
        }

        // The release frame counts too, so the last movement is delivered before the drag ends.
        if (input.PointerHeld || input.PointerReleasedThisFrame)
        {
            if (_dragHandler is { IsDestroyed: false } d)
            {
                // Measured in a straight line from the press: with the threshold at 8, an offset
                // of (6, 5) is about 7.8 and does nothing, while (6, 6) is about 8.5 and starts
                // the drag.
                if (!_dragging && Vector2.Distance(pos, _event.PressPosition) >= DragThreshold)
                {
                    _event.Dragging = _dragging = true;
                    Send<IBeginDragHandler>(d, static (h, e) => h.OnBeginDrag(e));
                }
                // the move that crossed the threshold is a drag too
                if (_dragging && input.PointerDelta != Vector2.Zero)
                    Send<IDragHandler>(d, static (h, e) => h.OnDrag(e));
            }
        }

        if (input.PointerReleasedThisFrame)
        {
            if (_upHandler is { IsDestroyed: false } u) Send<IPointerUpHandler>(u, static (h, e) => h.OnPointerUp(e));
            // The object under the pointer must resolve to the handler chosen at the press, so
            // releasing elsewhere cancels the click, while another child of the same handler still
            // counts.
            if (_clickHandler is { IsDestroyed: false } c && FindHandler<IPointerClickHandler>(hit) == c)
                Send<IPointerClickHandler>(c, static (h, e) => h.OnPointerClick(e));
            if (_dragging && _dragHandler is { IsDestroyed: false } d) Send<IEndDragHandler>(d, static (h, e) => h.OnEndDrag(e));
            // Cleared only after the sends, so the up, click and end-drag handlers still see the
            // press and drag state.
            _event.Dragging = _dragging = false;
            _downHandler = _upHandler = _clickHandler = _dragHandler = null;
            _event.PointerPress = _event.PointerDrag = null;
        }
    }

    /// <summary>Calls every enabled handler of type T on the object; a failing handler is reported and the rest go on.</summary>
    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, _event); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The reported name comes from the interface: IPointerDownHandler becomes
                // PointerDown.
                _scene.ReportFailure(comps[i], typeof(T).Name.TrimStart('I').Replace("Handler", "", StringComparison.Ordinal), ex);
            }
        }
    }
}

public sealed partial class Scene
{
    /// <summary>The interface system (layout and pointer routing); made on first use.</summary>
    public UISystem UI => UISystem.For(this);
}
