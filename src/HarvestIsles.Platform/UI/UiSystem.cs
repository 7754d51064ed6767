using System.Numerics;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.UI;

/// <summary>One graphic to draw this frame, in drawing order, with its final colour and clip rect (world units).</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Color Color, bool Clipped, Rect Clip);

/// <summary>
/// The interface of one game host: keeps the enabled canvases, fits screen canvases to the screen, and
/// routes the pointer to the top-most element under it in the pointer-routing phase of each frame. A
/// press goes to the element it lands on (its nearest handler up the hierarchy); drag, end of drag and
/// up go to the element where the press started; a click is a release over the same element. Elements
/// of a disabled canvas, inactive objects, and groups at alpha 0 or not blocking receive nothing and
/// let the pointer through.
/// </summary>
public sealed class UiSystem : IDisposable
{
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _pointer = new();
    private readonly Action _routingPass;
    private GameHost? _host;
    private bool _orderDirty;
    private long _registerSeq;
    private bool _pressActive;
    private Vector2 _lastPosition;

    // Hit-test scratch: the current query and the best hit so far.
    private Vector2 _queryPoint;
    private SceneObject? _hit;

    public UiSystem()
    {
        _routingPass = Route;
        if (GameHost.Current is { } host)
        {
            _host = host;
            host.AddPhaseHandler(FramePhase.PointerRouting, _routingPass);
        }
    }

    /// <summary>The interface of the current host (created with it on first use).</summary>
    public static UiSystem Current =>
        (GameHost.Current ?? throw new InvalidOperationException("the interface needs a running game host")).Services.Get<UiSystem>();

    /// <summary>The current host's interface if one was made; null otherwise (no canvas yet, or no host).</summary>
    public static UiSystem? Find() => GameHost.Current?.Services.Find<UiSystem>();

    /// <summary>Pixels the pointer must travel from the press before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Enabled canvases, root screen canvases in drawing order first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    /// <summary>The press being routed now (position, delta, targets); valid while the pointer is held.</summary>
    public PointerEventData Pointer => _pointer;

    public bool IsPressActive => _pressActive;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegisterSeq = _registerSeq++;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    public void Dispose()
    {
        _host?.RemovePhaseHandler(FramePhase.PointerRouting, _routingPass);
        _host = null;
        _canvases.Clear();
    }

    // ---- layout ----

    /// <summary>Fits every root screen canvas to the current screen size (the renderer calls it before drawing too).</summary>
    public void LayOut()
    {
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].LayOut();
    }

    // ---- hit testing ----

    /// <summary>
    /// The top-most raycast target under a screen point (pixels, origin bottom-left, y up), across root
    /// screen canvases from the highest sorting order down; null when the point hits no interface.
    /// </summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        SortIfNeeded();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = _canvases[i];
            if (!IsDrawnRoot(c) || c.RenderMode != RenderMode.ScreenSpaceOverlay) continue;
            _queryPoint = screenPoint;
            _hit = null;
            Walk(c.Transform, c, 1f, true, true, false, default, null);
            if (_hit != null)
            {
                SceneObject found = _hit;
                _hit = null;
                return found;
            }
        }
        return null;
    }

    /// <summary>Is there interface under a window pixel (origin top-left, y down)? Lets world taps ignore presses on buttons.</summary>
    public bool IsOverInterface(Vector2 windowPoint) => HitTest(ToScreen(windowPoint)) != null;

    /// <summary>Window pixels (y down) to interface screen space (y up).</summary>
    public static Vector2 ToScreen(Vector2 windowPoint) => new(windowPoint.X, Screen.Height - windowPoint.Y);

    // ---- drawing order ----

    /// <summary>Screen-canvas graphics in drawing order (back to front), into a list the caller reuses.</summary>
    public void CollectDrawList(List<UiDrawItem> into) => Collect(into, RenderMode.ScreenSpaceOverlay);

    /// <summary>World-canvas graphics (price signs, health bars), canvas by canvas in hierarchy order.</summary>
    public void CollectWorldDrawList(List<UiDrawItem> into) => Collect(into, RenderMode.WorldSpace);

    private void Collect(List<UiDrawItem> into, RenderMode mode)
    {
        into.Clear();
        SortIfNeeded();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.RenderMode != mode || !IsDrawnRoot(c)) continue;
            Walk(c.Transform, c, 1f, true, true, false, default, into);
        }
    }

    /// <summary>One root canvas's graphics in drawing order, appended to <paramref name="into"/> (the world pass sorts canvases by depth).</summary>
    public void AppendDrawList(Canvas canvas, List<UiDrawItem> into)
    {
        if (IsDrawnRoot(canvas)) Walk(canvas.Transform, canvas, 1f, true, true, false, default, into);
    }

    private static bool IsDrawnRoot(Canvas c) => c.IsActiveAndEnabled && c.IsRootCanvas && c.Transform is RectTransform;

    /// <summary>
    /// Visits one object and everything below it in drawing order, carrying the groups' alpha, blocking
    /// and interactable state and the clip rect. Draws into <paramref name="draw"/> when given, hit-tests
    /// <see cref="_queryPoint"/> otherwise.
    /// </summary>
    private void Walk(Transform t, Canvas root, float alpha, bool blocks, bool interactable, bool clipped, Rect clip, List<UiDrawItem>? draw)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component comp = comps[i];
            if (comp is Canvas nested && !nested.Enabled) return;
            if (comp is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                interactable &= g.Interactable;
            }
        }
        // A fully transparent group neither shows nor catches anything below it.
        if (alpha <= 0f) return;
        if (draw == null && !blocks) return;
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            Component comp = comps[i];
            if (comp is RectMask { Enabled: true }) masks = true;
            if (comp is not Graphic gr || !gr.Enabled || t is not RectTransform rt) continue;
            if (draw != null)
            {
                Color col = gr.DrawColor(alpha, interactable);
                if (col.A > 0f) draw.Add(new UiDrawItem(gr, root, col, clipped, clip));
            }
            else if (gr.RaycastTarget && (!clipped || clip.Contains(_queryPoint)) && rt.ContainsWorldPoint(_queryPoint))
            {
                _hit = o;
            }
        }
        if (masks && t is RectTransform maskRect)
        {
            Rect r = maskRect.WorldRect;
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), root, alpha, blocks, interactable, clipped, clip, draw);
    }

    /// <summary>False when an enabled canvas group above (or on) the transform turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            IReadOnlyList<Component> comps = p.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
            }
        }
        return true;
    }

    private void SortIfNeeded()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.RegisterSeq < b.RegisterSeq);

    // ---- pointer routing ----

    private void Route()
    {
        LayOut();
        if (_host == null) return;
        InputState input = _host.Input;
        Vector2 pos = ToScreen(input.PointerPosition);
        if (input.PointerPressed) Press(pos);
        else if (input.PointerHeld && _pressActive) Move(pos);
        else if (input.PointerReleased && _pressActive) Release(pos);
        else if (!input.PointerHeld && _pressActive) Release(pos);
    }

    private void Press(Vector2 pos)
    {
        if (_pressActive) Release(_lastPosition);
        PointerEventData e = _pointer;
        e.Reset();
        e.Position = e.PressPosition = pos;
        _lastPosition = pos;
        _pressActive = true;
        SceneObject? target = HitTest(pos);
        e.PressTarget = e.CurrentTarget = target;
        SceneObject? down = FindHandler<IPointerDownHandler>(target);
        if (down != null) Send(down, e, EventKind.Down);
        e.PointerPress = down ?? FindHandler<IPointerClickHandler>(target);
        e.PointerDrag = FindHandler<IDragHandler>(target);
        e.EligibleForClick = true;
    }

    private void Move(Vector2 pos)
    {
        PointerEventData e = _pointer;
        e.Delta = pos - _lastPosition;
        e.Position = pos;
        _lastPosition = pos;
        if (e.PointerDrag == null) return;
        if (!e.Dragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            // The whole movement so far counts in the first drag step, so a quick flick is not lost.
            e.Delta = pos - e.PressPosition;
            Send(e.PointerDrag, e, EventKind.BeginDrag);
            if (e.PointerPress != null && e.PointerPress != e.PointerDrag)
            {
                // Dragging a list that was pressed on one of its buttons: the button lets go and will not click.
                Send(e.PointerPress, e, EventKind.Up);
                e.PointerPress = null;
                e.EligibleForClick = false;
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero && e.PointerDrag != null) Send(e.PointerDrag, e, EventKind.Drag);
    }

    private void Release(Vector2 pos)
    {
        PointerEventData e = _pointer;
        e.Delta = pos - _lastPosition;
        e.Position = pos;
        _pressActive = false;
        SceneObject? over = HitTest(pos);
        e.CurrentTarget = over;
        if (e.PointerPress != null)
        {
            SceneObject pressed = e.PointerPress;
            Send(pressed, e, EventKind.Up);
            if (e.EligibleForClick && FindHandler<IPointerClickHandler>(over) == pressed) Send(pressed, e, EventKind.Click);
        }
        if (e.Dragging && e.PointerDrag != null) Send(e.PointerDrag, e, EventKind.EndDrag);
        e.Reset();
    }

    private enum EventKind
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active, enabled handler of kind T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
            }
        }
        return null;
    }

    private static void Send(SceneObject target, PointerEventData e, EventKind kind)
    {
        IReadOnlyList<Component> comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Down when c is IPointerDownHandler h: h.OnPointerDown(e); break;
                    case EventKind.Up when c is IPointerUpHandler h: h.OnPointerUp(e); break;
                    case EventKind.Click when c is IPointerClickHandler h: h.OnPointerClick(e); break;
                    case EventKind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(e); break;
                    case EventKind.Drag when c is IDragHandler h: h.OnDrag(e); break;
                    case EventKind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(e); break;
                }
            }
            catch (Exception ex) when (!(GameHost.Current?.RethrowComponentErrors ?? true))
            {
                Log.Error($"{c}: pointer {kind} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}
