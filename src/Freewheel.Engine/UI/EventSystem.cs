using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// Routes the pointer to the UI. Once a frame, after the input is filled, <see cref="Process"/> hit-tests the topmost
/// UI element under the pointer and sends, to the nearest object up the hierarchy that handles each event (as a
/// conventional UI toolkit bubbles): enter and exit as the pointer moves between objects; down when button 0 goes
/// down; begin-drag once the held pointer has moved <see cref="DragThreshold"/> pixels from where it went down (or at
/// once when the drag handler clears <see cref="PointerEventData.UseDragThreshold"/>), then drag each frame it
/// moves; on release up to the pressed object, click when released over that same object, end-drag after a drag.
/// Pointer down selects the nearest interactable selectable under it (or nothing). Only live behaviours are called,
/// each call guarded. One instance per application run (<see cref="Runtime.Events"/>).
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels the held pointer must move before a drag begins.</summary>
    public const float DragThreshold = 5f;
    /// <summary>Clicks on the same object within this many seconds of unscaled time count up <see cref="PointerEventData.ClickCount"/>.</summary>
    public const float MultiClickSeconds = 0.3f;

    static EventSystem _idle = new();

    /// <summary>The event system of the current application run.</summary>
    public static EventSystem Current => Runtime.CurrentOrNull?.Events ?? _idle;

    /// <summary>Drops all per-run state (a new runtime starts with a fresh one; explicit calls are harmless).</summary>
    public static void Reset()
    {
        if (Runtime.CurrentOrNull is { } rt) rt.Events = new EventSystem();
        else _idle = new EventSystem();
    }

    readonly PointerEventData _pointer = new();
    readonly List<Canvas> _canvases = new();
    readonly List<GameObject> _enterChain = new();
    readonly List<GameObject> _scratch = new();
    GameObject? _selected;
    bool _pressed;
    bool _everProcessed;

    public EventSystem() => Navigation = new UiNavigation(this);

    /// <summary>Keyboard and pad control of the UI: the focus, moved and pressed by keys.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>The last object clicked (pressed); settable by code. Reads as null once that object is destroyed.</summary>
    public GameObject? SelectedObject
    {
        get => _selected.IsAlive() ? _selected : null;
        set => _selected = value;
    }

    /// <summary>The pointer as the last frame left it.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The UI object under the pointer after the last <see cref="Process"/>.</summary>
    public GameObject? Hovered => _pointer.CurrentRaycastObject;

    // ---- hit testing -------------------------------------------------------------------------------------------

    /// <summary>
    /// The topmost active raycast-target graphic under a window point: root canvases by sorting order (higher on top,
    /// later-created on top among equals), and inside a canvas later siblings over earlier ones, children over their
    /// parent. Graphics with <see cref="Graphic.RaycastTarget"/> off are skipped; not-interactable selectables still count.
    /// </summary>
    public GameObject? RaycastUi(Vector2 screenPoint)
    {
        var canvas = UiScreen.ScreenToCanvas(screenPoint);
        CollectCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitInTree(_canvases[i].Transform, canvas);
            if (hit != null) return hit;
        }
        return null;
    }

    void CollectCanvases() => Canvas.CollectRoots(_canvases);

    static GameObject? HitInTree(Transform t, Vector2 canvasPoint)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        // Children draw over their parent, later siblings over earlier ones: test in reverse drawing order.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitInTree(t.GetChild(i), canvasPoint);
            if (hit != null) return hit;
        }
        if (t is not RectTransform rt) return null;
        var g = go.GetComponent<Graphic>();
        if (g == null || !g.RaycastTarget || !g.IsLive) return null;
        return rt.CanvasToLocal(canvasPoint, out var local) && rt.LocalRect.Contains(local) ? go : null;
    }

    // ---- the frame ---------------------------------------------------------------------------------------------

    /// <summary>Runs this frame's pointer events and the scripted clicks queued in the input.</summary>
    public void Process(InputState input)
    {
        var p = _pointer;
        var pos = input.PointerPosition;
        p.Delta = _everProcessed ? pos - p.Position : Vector2.Zero;
        p.Position = pos;
        p.Button = PointerButton.Left;
        _everProcessed = true;

        var hit = RaycastUi(pos);
        p.CurrentRaycastObject = hit;
        UpdateHover(hit);

        if (input.GetMouseButtonDown(0) && !_pressed) PressDown(hit);
        if (_pressed && input.GetMouseButton(0)) Drag();
        if (_pressed && !input.GetMouseButton(0)) Release(hit);

        if (input.PendingClicks.Count > 0)
        {
            var clicks = input.PendingClicks.ToArray();
            input.PendingClicks.Clear();
            foreach (var path in clicks)
            {
                // A covered element is counted as such; any other click that reached nothing is a miss.
                int covered = CoveredClicks;
                if (!ClickPath(path) && CoveredClicks == covered) Runtime.Current.InputMisses.Add($"click {path}: nothing took it (see the log)");
            }
        }
        Navigation.Process(input);
    }

    void UpdateHover(GameObject? hit)
    {
        var p = _pointer;
        if (ReferenceEquals(p.PointerEnter, hit) && (hit == null || hit.IsAlive())) return;
        // Exit the objects no longer under the pointer, enter the new ones; the shared ancestors stay entered.
        _scratch.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _scratch.Add(t.GameObject);
        for (int i = 0; i < _enterChain.Count; i++)
        {
            var o = _enterChain[i];
            if (_scratch.Contains(o) || !o.IsAlive()) continue;
            Send<IPointerExitHandler>(o, p, static (h, e) => h.OnPointerExit(e), "OnPointerExit");
        }
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var o = _scratch[i];
            if (_enterChain.Contains(o)) continue;
            Send<IPointerEnterHandler>(o, p, static (h, e) => h.OnPointerEnter(e), "OnPointerEnter");
        }
        _enterChain.Clear();
        _enterChain.AddRange(_scratch);
        p.PointerEnter = hit;
    }

    void PressDown(GameObject? hit)
    {
        var p = _pointer;
        _pressed = true;
        p.PressPosition = p.Position;
        p.RawPointerPress = hit;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.Used = false;
        p.PressEventCamera = null;

        SelectedObject = NearestSelectable(hit);
        var pressed = ExecuteHierarchy<IPointerDownHandler>(hit, p, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
        // Without a down handler the click handler still counts as pressed, so a click-only object can be clicked.
        pressed ??= FindHandler<IPointerClickHandler>(hit);
        p.PointerPress = pressed;
        p.PointerDrag = FindHandler<IDragHandler>(hit);
        if (p.PointerDrag != null)
            Send<IInitializePotentialDragHandler>(p.PointerDrag, p, static (h, e) => h.OnInitializePotentialDrag(e), "OnInitializePotentialDrag");
    }

    void Drag()
    {
        var p = _pointer;
        var target = p.PointerDrag;
        if (target == null) return;
        if (!target.IsAlive()) { p.PointerDrag = null; return; }
        if (!p.Dragging)
        {
            if (p.UseDragThreshold && Vector2.Distance(p.Position, p.PressPosition) < DragThreshold) return;
            p.Dragging = true;
            Send<IBeginDragHandler>(target, p, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
            Send<IDragHandler>(target, p, static (h, e) => h.OnDrag(e), "OnDrag");
            return;
        }
        if (p.Delta != Vector2.Zero) Send<IDragHandler>(target, p, static (h, e) => h.OnDrag(e), "OnDrag");
    }

    void Release(GameObject? hit)
    {
        var p = _pointer;
        _pressed = false;
        var pressed = p.PointerPress;
        if (pressed != null && pressed.IsAlive())
        {
            Send<IPointerUpHandler>(pressed, p, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
            var clickHandler = FindHandler<IPointerClickHandler>(hit);
            if (p.EligibleForClick && ReferenceEquals(clickHandler, pressed)) Click(pressed);
        }
        if (p.Dragging && p.PointerDrag.IsAlive())
            Send<IEndDragHandler>(p.PointerDrag!, p, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
    }

    GameObject? _lastClicked;

    void Click(GameObject target)
    {
        var p = _pointer;
        float now = Time.UnscaledElapsed;
        p.ClickCount = ReferenceEquals(_lastClicked, target) && now - p.ClickTime <= MultiClickSeconds ? p.ClickCount + 1 : 1;
        p.ClickTime = now;
        _lastClicked = target;
        Send<IPointerClickHandler>(target, p, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
    }

    /// <summary>
    /// Scripted input: a full down, up and click on the object at a path of names from a root ("Canvas/Panel/Resume").
    /// False, with a log line saying why, when the object is missing, inactive, not interactable, or covered at its
    /// centre by another element (which a pointer pressed there would reach instead).
    /// </summary>
    public bool ClickPath(string path)
    {
        var go = Runtime.HasCurrent ? Runtime.Current.FindAnyByName(path) : null;
        if (go == null) { Log.Warning($"UI click {path}: no such object"); return false; }
        if (!go.ActiveInHierarchy) { Log.Warning($"UI click {path}: the object is inactive"); return false; }
        var sel = go.GetComponent<Selectable>();
        if (sel != null && !sel.Interactable) { Log.Warning($"UI click {path}: the object is not interactable"); return false; }
        if (sel != null && !sel.IsLive) { Log.Warning($"UI click {path}: its {sel.GetType().Name} is disabled"); return false; }

        // The pointer is taken to the element's centre for the scripted press, as a player's click would be.
        var p = _pointer;
        var saved = (p.Position, p.PressPosition, p.Delta, p.CurrentRaycastObject, p.PointerPress, p.RawPointerPress, p.PointerDrag, p.Dragging);
        var rt = go.RectTransform;
        var at = rt != null ? RectTransformUtility.LocalPointToScreenPoint(rt, rt.LocalRect.Center) : p.Position;
        // As a real pointer: what is drawn over the element there (a panel, a fade, a cover among its own children
        // with a handler of its own) takes the press instead. A child without one (a label, an icon) is part of it.
        if (rt != null && RaycastUi(at) is { } top && top != go && !ReachesSameHandler(top, go))
        {
            CoveredClicks++;
            Log.Warning($"UI click {path}: covered by {top.Transform.Path}");
            return false;
        }
        p.Position = p.PressPosition = at;
        p.Delta = Vector2.Zero;
        p.CurrentRaycastObject = go;
        p.Button = PointerButton.Left;
        p.EligibleForClick = true;
        p.Dragging = false;
        SelectedObject = NearestSelectable(go);
        var pressed = ExecuteHierarchy<IPointerDownHandler>(go, p, static (h, e) => h.OnPointerDown(e), "OnPointerDown")
                      ?? FindHandler<IPointerClickHandler>(go);
        p.PointerPress = pressed;
        bool clicked = false;
        if (pressed != null)
        {
            Send<IPointerUpHandler>(pressed, p, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
            var clickHandler = FindHandler<IPointerClickHandler>(go);
            if (clickHandler != null && ReferenceEquals(clickHandler, pressed) && pressed.IsAlive()) { Click(pressed); clicked = true; }
        }
        if (!clicked) Log.Warning($"UI click {path}: nothing there handles a click");
        (p.Position, p.PressPosition, p.Delta, p.CurrentRaycastObject, p.PointerPress, p.RawPointerPress, p.PointerDrag, p.Dragging) = saved;
        return clicked;
    }

    /// <summary>Scripted clicks refused because something else takes the pointer at the element's centre.</summary>
    public int CoveredClicks { get; private set; }

    /// <summary>A press on <paramref name="top"/> goes where a press on <paramref name="target"/> would.</summary>
    static bool ReachesSameHandler(GameObject top, GameObject target)
    {
        if (!top.Transform.IsChildOf(target.Transform)) return false;
        var handler = PressHandler(target);
        return handler != null && ReferenceEquals(PressHandler(top), handler);
    }

    static GameObject? PressHandler(GameObject o) => FindHandler<IPointerDownHandler>(o) ?? FindHandler<IPointerClickHandler>(o);

    // ---- dispatch ----------------------------------------------------------------------------------------------

    static GameObject? NearestSelectable(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<Selectable>();
            if (s != null && s.IsLive) return s.Interactable ? t.GameObject : null;
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> up that has a live behaviour handling <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasLiveHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    static bool HasLiveHandler<T>(GameObject go) where T : class
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b is T && b.IsLive) return true;
        return false;
    }

    static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData e, Action<T, PointerEventData> call, string name) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Send(target, e, call, name);
        return target;
    }

    /// <summary>Calls every live handler of <typeparamref name="T"/> on the object, each guarded.</summary>
    static bool Send<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call, string name) where T : class
    {
        bool any = false;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b is not T h || !b.IsLive) continue;
            any = true;
            try { call(h, e); }
            catch (Exception ex) { UiErrors.Report(b, name, ex); }
            if (i >= list.Count) break; // a handler removed components
        }
        return any;
    }
}
