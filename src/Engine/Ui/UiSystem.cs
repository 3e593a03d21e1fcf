/*
 * Each frame, PollInput has Collect flatten the canvas trees into one list of draw items and then
 * routes every pointer against that list. Route finds the hit, updates the pointer's Track and
 * calls Press, DragStep, Release and Hover according to the phase; all of them deliver events
 * through Send. The Track carries press, drag and hover state from one frame to the next, so the
 * order of steps within a phase matters. Raycast sees the scene as it was at the last Collect.
 */
using System.Numerics;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// The UI's frame work: gathers every canvas's graphics in drawing order, and routes each pointer of the frame to
/// the topmost raycast target under it. A press goes to the nearest object (the hit or an ancestor) with a down
/// handler; the release goes back to that object; a click needs press and release on the same click handler; a press
/// on a drag handler that moves past <see cref="DragThreshold"/> pixels begins a drag. Every pointer id is tracked on
/// its own, so several fingers can press different targets at once.
/// </summary>
public sealed class UiSystem : IEngineModule
{
    /// <summary>Drag threshold in inches of the display (about 5 pixels at 96 dpi).</summary>
    public const float DragThresholdInches = 0.05f;

    private sealed class Track
    {
        public Track(int id) => Data = new PointerEventData(id);
        public readonly PointerEventData Data;
        /// <summary>
        /// Kept apart from PointerPress, which may be a different object with a down handler and is
        /// cleared when a drag takes the press over.
        /// </summary>
        public SceneObject? ClickCandidate;
        /// <summary>
        /// Value of _frame when the pointer was last routed; ForgetVanishedPointers compares the
        /// two.
        /// </summary>
        public int LastSeenFrame;
    }

    private readonly List<UiDrawItem> _items = new(256);
    /// <summary>
    /// Root canvases, bottom first. _rootDepths holds their sort keys at the same indexes, so both
    /// lists must change together.
    /// </summary>
    private readonly List<Canvas> _roots = new(16);
    private readonly List<float> _rootDepths = new(16);
    private readonly Dictionary<int, Track> _tracks = new();
    /// <summary>
    /// Scratch list for ForgetVanishedPointers, kept to avoid allocating each frame.
    /// </summary>
    private readonly List<int> _stale = new();
    private InputModule? _input;
    private int _frame;

    /// <summary>Creates the system; it reads pointers from the host's <see cref="InputModule"/>.</summary>
    public UiSystem(InputModule? input = null) => _input = input;

    /// <summary>Adds an input module (when missing) and a UI system to a host, in that order.</summary>
    public static UiSystem Install(EngineHost host, IInputBackend? backend = null)
    {
        // An input module already on the host is kept, and a given backend replaces the one it
        // has. An existing UI system is likewise returned unchanged.
        var input = host.GetModule<InputModule>() ?? host.AddModule(new InputModule(backend));
        if (backend is not null)
            input.Backend = backend;
        return host.GetModule<UiSystem>() ?? host.AddModule(new UiSystem(input));
    }

    /// <summary>The UI system of the current host, or null.</summary>
    public static UiSystem? Current => EngineHost.HasCurrent ? EngineHost.Current.GetModule<UiSystem>() : null;

    /// <summary>Pixels a press must move before a drag begins, from the display's density.</summary>
    public static float DragThreshold => MathF.Max(1f, MathF.Round(Display.Dpi * DragThresholdInches));

    /// <summary>The graphics of the last <see cref="Collect"/>, bottom first.</summary>
    public IReadOnlyList<UiDrawItem> Items => _items;

    /// <inheritdoc />
    public void PollInput()
    {
        _frame++;
        // Looked up late, so the input module may be added after this system. Until there is one,
        // the method stops here and Items is not rebuilt.
        _input ??= EngineHost.Current.GetModule<InputModule>();
        if (_input is null)
            return;
        // Must come before routing, because Raycast reads the items it builds.
        Collect();
        var pointers = _input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
            Route(pointers[i]);
        // Must follow routing, which marks the pointers still present in this frame.
        ForgetVanishedPointers();
    }

    /// <summary>Rebuilds <see cref="Items"/> from the enabled canvases.</summary>
    public void Collect()
    {
        _items.Clear();
        _roots.Clear();
        _rootDepths.Clear();
        var canvases = Canvas.AllEnabled;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A canvas below another canvas is not a root: Walk reaches its graphics from the
            // outer one, and their items name the outer canvas.
            if (c.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is not null)
                continue;
            if (!c.TryGetRootToScreen(out _, out float depth))
                continue;
            // World canvases first, farthest first; then screen canvases by sorting order (stable).
            float key = c.RenderMode == CanvasRenderMode.WorldSpace ? -1e9f - depth : c.SortingOrder;
            int at = _roots.Count;
            // Insertion sort by ascending key. Passing only strictly greater keys leaves equal
            // ones in the order of Canvas.AllEnabled: sorting orders 0, 5, 0 become first 0,
            // second 0, 5.
            while (at > 0 && _rootDepths[at - 1] > key)
                at--;
            _roots.Insert(at, c);
            _rootDepths.Insert(at, key);
        }
        foreach (var canvas in _roots)
        {
            canvas.TryGetRootToScreen(out var root, out _);
            Walk(canvas, canvas.Transform, root, 1f, true, false, default, isRoot: true);
        }
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // Runs from the top item down, so the first match is the one drawn last. Neither Alpha nor
        // Visible is looked at: a fully transparent graphic, or one its mask hides, still takes
        // pointers.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.Graphic.RaycastTarget || !item.BlocksRaycasts)
                continue;
            if (item.Clipped && !item.Clip.Contains(screenPoint))
                continue;
            // A map that cannot be inverted, such as a scale of zero, covers no area and cannot be
            // hit.
            if (!Matrix3x2.Invert(item.ToScreen, out var inv))
                continue;
            // Testing in local units keeps the hit area exact for rotated and scaled graphics.
            if (item.Graphic.RectTransform.Rect.Contains(Vector2.Transform(screenPoint, inv)))
                return item.Graphic;
        }
        return null;
    }

    /// <summary>The event data of a pointer id seen so far, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _tracks.TryGetValue(pointerId, out var t) ? t.Data : null;

    /// <summary>
    /// Adds a subtree parent first, so children draw over their parent and later siblings over
    /// earlier ones. Alpha, blocking and clip are passed by value, so what one object changes
    /// reaches its descendants but not its siblings.
    /// </summary>
    private void Walk(Canvas canvas, Transform t, Matrix3x2 parent, float alpha, bool blocks, bool clipped, Rect clip, bool isRoot)
    {
        var obj = t.SceneObject;
        // An inactive object hides its whole subtree.
        if (!obj.ActiveInHierarchy)
            return;
        var rt = obj.GetComponent<RectTransform>();
        // The root's own placement is already in the matrix passed in, so applying LocalMatrix
        // there would count it twice. An object without a RectTransform hands its parent's map on
        // unchanged.
        var m = isRoot || rt is null ? parent : rt.LocalMatrix * parent;
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            // Nested groups multiply, so 0.5 inside 0.5 gives 0.25. Blocking can only be switched
            // off on the way down; an inner group cannot turn it back on.
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var mask = obj.GetComponent<Mask>() is { Enabled: true } mk ? mk : null;
        // Added before the object's own mask narrows the clip, so a mask's graphic is clipped by
        // outer masks only.
        if (obj.GetComponent<Graphic>() is { Enabled: true } g)
            _items.Add(new UiDrawItem(g, canvas, m, alpha, clipped, clip, mask is null || mask.ShowMaskGraphic, blocks));
        if (mask is not null && rt is not null)
        {
            var bounds = Bounds(rt.Rect, m);
            // Nested masks clip to their overlap.
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
        }
        for (int i = 0; i < t.ChildCount; i++)
            Walk(canvas, t.GetChild(i), m, alpha, blocks, clipped, clip, isRoot: false);
    }

    /// <summary>
    /// Smallest upright rectangle around the four mapped corners. A 100×100 square turned by 45
    /// degrees gives a box of about 141×141.
    /// </summary>
    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void Route(Pointer p)
    {
        if (!_tracks.TryGetValue(p.Id, out var track))
            _tracks[p.Id] = track = new Track(p.Id);
        track.LastSeenFrame = _frame;
        var data = track.Data;
        // Position, delta and current hit are stored before any event goes out, because handlers
        // receive this same object.
        data.Position = p.Position;
        data.Delta = p.Delta;
        var hit = Raycast(p.Position);
        var hitObj = hit?.SceneObject;
        data.CurrentRaycast = hit;

        switch (p.Phase)
        {
            case PointerPhase.Began:
                Hover(data, hitObj);
                Press(track, hit);
                break;
            case PointerPhase.Moved:
            case PointerPhase.Stationary:
                Hover(data, hitObj);
                DragStep(data);
                break;
            case PointerPhase.Ended:
                if (data.IsPressed)
                {
                    // Applies the last movement first, so a pointer that crosses the threshold in
                    // its final frame still begins a drag before it is released.
                    DragStep(data);
                    Release(track, hitObj);
                }
                // Pointer 0 goes on hovering after a release; any other id leaves everything it
                // was over.
                Hover(data, p.Id == 0 ? hitObj : null);
                break;
            default:
                Hover(data, hitObj);
                break;
        }
    }

    /// <summary>
    /// Resets the press state and chooses the receivers once. Later steps use these stored objects,
    /// even when the pointer has moved off them.
    /// </summary>
    private void Press(Track track, Graphic? hit)
    {
        var data = track.Data;
        var obj = hit?.SceneObject;
        data.Used = false;
        data.IsPressed = true;
        data.IsDragging = false;
        data.EligibleForClick = true;
        data.PressPosition = data.Position;
        data.PressRaycast = hit;
        var down = FindHandler(UiEventKind.PointerDown, obj);
        track.ClickCandidate = FindHandler(UiEventKind.PointerClick, obj);
        // Without a down handler the click handler stands in. It then receives the PointerUp, and
        // Release needs a non-null PointerPress to send a click.
        data.PointerPress = down ?? track.ClickCandidate;
        // Only the Drag handler is searched for, so BeginDrag and EndDrag reach an object only if
        // it also handles Drag.
        data.PointerDrag = FindHandler(UiEventKind.Drag, obj);
        if (down is not null)
            Send(UiEventKind.PointerDown, down, data);
    }

    private void DragStep(PointerEventData data)
    {
        if (!data.IsPressed || data.PointerDrag is not { } drag || drag.IsDestroyed)
            return;
        // Measured from the press position, not per frame, so slow movement adds up. At 96 dpi the
        // threshold is 4.8 rounded to 5, and exactly 5 pixels is enough.
        if (!data.IsDragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.IsDragging = true;
            Send(UiEventKind.BeginDrag, drag, data);
        }
        if (data.IsDragging && data.Delta != Vector2.Zero)
        {
            // When the drag belongs to another object, such as a scrolling parent of a pressed
            // button, the pressed one gets its PointerUp now and loses its click. Clearing
            // PointerPress stops Release from sending a second PointerUp. An object that handles
            // both keeps its press and can still be clicked.
            if (data.PointerPress is { } press && press != drag)
            {
                Send(UiEventKind.PointerUp, press, data);
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
            Send(UiEventKind.Drag, drag, data);
        }
    }

    /// <summary>
    /// Sends PointerUp, then PointerClick, then EndDrag. The stored objects are cleared only
    /// afterwards, so handlers can still read them, while IsPressed is already false.
    /// </summary>
    private void Release(Track track, SceneObject? hitObj)
    {
        var data = track.Data;
        data.IsPressed = false;
        if (data.PointerPress is { } press)
            Send(UiEventKind.PointerUp, press, data);
        // Looked up from the object under the release. Letting go over another child of the same
        // button still clicks; letting go over nothing finds no handler and does not.
        var clickUnder = FindHandler(UiEventKind.PointerClick, hitObj);
        if (data.EligibleForClick && track.ClickCandidate is { } candidate && candidate == clickUnder && data.PointerPress is not null)
            Send(UiEventKind.PointerClick, candidate, data);
        if (data.IsDragging && data.PointerDrag is { } drag)
            Send(UiEventKind.EndDrag, drag, data);
        data.IsDragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        track.ClickCandidate = null;
    }

    /// <summary>
    /// Sends exits and enters only for the part of the hierarchy that changed. Moving from one
    /// child of a panel to another exits the first and enters the second, while the panel hears
    /// nothing.
    /// </summary>
    private void Hover(PointerEventData data, SceneObject? now)
    {
        var old = data.PointerEnter;
        if (old == now)
            return;
        // A destroyed object counts as no old target, so its transform is not walked and no exits
        // are sent.
        if (old is not null && old.IsDestroyed)
            old = null;
        var common = CommonAncestor(old, now);
        for (var t = old?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            Send(UiEventKind.PointerExit, t.SceneObject, data);
        // Changed between the two loops: exit handlers still see the old target in PointerEnter,
        // enter handlers the new one. Both loops go from the innermost object outwards.
        data.PointerEnter = now;
        for (var t = now?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            Send(UiEventKind.PointerEnter, t.SceneObject, data);
    }

    /// <summary>
    /// Climbs from a and returns the first object that is b or an ancestor of b, so the result may
    /// be a or b itself. Null when either is null or they share no ancestor; Hover then walks up to
    /// the root.
    /// </summary>
    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
        {
            if (b.Transform == x || b.Transform.IsChildOf(x))
                return x.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Drops pointers absent from this frame. One that is still pressed keeps its track, and with
    /// it its press and drag state.
    /// </summary>
    private void ForgetVanishedPointers()
    {
        _stale.Clear();
        foreach (var (id, track) in _tracks)
        {
            if (track.LastSeenFrame != _frame && !track.Data.IsPressed)
                _stale.Add(id);
        }
        // Ids are gathered first, so no handler runs and nothing is removed while _tracks is being
        // enumerated.
        foreach (int id in _stale)
        {
            var data = _tracks[id].Data;
            // Sends the outstanding exits while GetPointerData can still find the pointer.
            Hover(data, null);
            _tracks.Remove(id);
        }
    }

    /// <summary>The object itself or the nearest ancestor with a live handler of the event, or null.</summary>
    public static SceneObject? FindHandler(UiEventKind kind, SceneObject? start)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                // A disabled handler does not stop the search, which goes on to the parents.
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind))
                    return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Must agree with the switch in Send. The last arm stands for EndDrag, so a new kind needs its
    /// own arm above it.
    /// </summary>
    private static bool Handles(SceneComponent c, UiEventKind kind) => kind switch
    {
        UiEventKind.PointerDown => c is IPointerDownHandler,
        UiEventKind.PointerUp => c is IPointerUpHandler,
        UiEventKind.PointerClick => c is IPointerClickHandler,
        UiEventKind.PointerEnter => c is IPointerEnterHandler,
        UiEventKind.PointerExit => c is IPointerExitHandler,
        UiEventKind.BeginDrag => c is IBeginDragHandler,
        UiEventKind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    // Sends an event to every live handler component of one object (no bubbling).
    private static void Send(UiEventKind kind, SceneObject target, PointerEventData data)
    {
        // An earlier handler of the same step may have destroyed the target.
        if (target.IsDestroyed)
            return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked right before each call, so a handler that disables a later component keeps
            // the event from it.
            if (!c.IsActiveAndEnabled)
                continue;
            // Caught per component, so one that throws stops neither the remaining handlers nor
            // the state changes that follow in the caller.
            try
            {
                switch (kind)
                {
                    case UiEventKind.PointerDown when c is IPointerDownHandler h: h.OnPointerDown(data); break;
                    case UiEventKind.PointerUp when c is IPointerUpHandler h: h.OnPointerUp(data); break;
                    case UiEventKind.PointerClick when c is IPointerClickHandler h: h.OnPointerClick(data); break;
                    case UiEventKind.PointerEnter when c is IPointerEnterHandler h: h.OnPointerEnter(data); break;
                    case UiEventKind.PointerExit when c is IPointerExitHandler h: h.OnPointerExit(data); break;
                    case UiEventKind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(data); break;
                    case UiEventKind.Drag when c is IDragHandler h: h.OnDrag(data); break;
                    case UiEventKind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(data); break;
                }
            }
            catch (Exception e)
            {
                EngineHost.Current.Log.Error($"{kind} handler {c} threw: {e}");
            }
        }
    }
}
