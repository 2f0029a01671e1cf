using System.Numerics;
using System.Text.Json.Nodes;
using Freewheel.Engine;
using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Cli;

/// <summary>
/// Seeded random input for whatever scene is up, as a hostile player would give it: pointer clicks (and presses held
/// a while) on the visible buttons that a pointer can reach, clicks anywhere, taps and holds of the keys the game has
/// read, axis and stick moves. After each frame it checks for the states a player cannot get out of:
/// <list type="bullet">
/// <item>time stopped (time scale 0) with no panel up, or the menu (build index 0) running at any time scale but 1;</item>
/// <item>a panel up with nothing on screen to press, for <see cref="PanelWithoutWayOutSeconds"/>;</item>
/// <item>a scene left for the menu at no point in <see cref="MaxEventsAwayFromMenu"/> events.</item>
/// </list>
/// A panel is what the game's panels are made of: a live, visible graphic that takes the pointer over at least half
/// of the screen, its centre included. Each stuck state is logged as an error and listed in <see cref="Stuck"/>.
/// Settings named in <see cref="Hold"/> are left as they are: their rows are never pressed, by pointer or key.
/// </summary>
public sealed class RandomPlay : IInputBackend
{
    public const double StoppedWithoutPanelSeconds = 2.0;
    public const double PanelWithoutWayOutSeconds = 20.0;
    public const int MaxEventsAwayFromMenu = 4000;
    const int CheckEveryFrames = 5;

    static readonly Key[] AlwaysTried = { Key.Escape, Key.Enter, Key.Space, Key.P };

    readonly Runtime _rt;
    readonly GameRandom _random;
    readonly int _maxEvents;
    readonly List<Canvas> _canvases = new();
    readonly List<GameObject> _clickables = new();
    readonly HashSet<string> _held = new(StringComparer.Ordinal);

    // The action in progress.
    enum Move { None, Click, Key, Axis, Stick, Wait }
    Move _action;
    int _framesLeft;
    Vector2 _pointer;
    Key _key;
    string _axis = "";
    float _value;
    Vector2 _stick;
    bool _releaseClick;

    // What the checks keep.
    int _events;
    int _frame;
    Scene? _scene;
    int _eventsInScene;
    double _stoppedSince = -1, _noWayOutSince = -1;
    bool _reportedStopped, _reportedNoWayOut, _reportedAway;
    readonly Dictionary<string, int> _visits = new();
    readonly Dictionary<string, int> _clicks = new();
    readonly SortedSet<string> _screens = new(StringComparer.Ordinal);

    public RandomPlay(Runtime runtime, int seed, int events)
    {
        _rt = runtime;
        // Its own stream: the game's shared random source stays as the seed makes it.
        _random = new GameRandom(unchecked(seed * 7919 + 17));
        _maxEvents = events;
    }

    /// <summary>
    /// Leaves these settings (by key) as the run started with them: the window holds its drawing settings and size so
    /// (see <see cref="WindowHost"/>).
    /// </summary>
    public void Hold(IEnumerable<string> settingKeys) => _held.UnionWith(settingKeys);

    public int Events => _events;
    public bool Finished => _events >= _maxEvents && _action == Move.None;
    /// <summary>One line per stuck state found.</summary>
    public List<string> Stuck { get; } = new();
    /// <summary>Scene name → how many times it was entered.</summary>
    public IReadOnlyDictionary<string, int> Visits => _visits;
    /// <summary>Object path → how many times it was clicked.</summary>
    public IReadOnlyDictionary<string, int> Clicks => _clicks;

    // ---- input -------------------------------------------------------------------------------------------------

    public void Fill(InputState state)
    {
        if (_action == Move.None && _events < _maxEvents) Next(state);
        state.PointerPosition = _pointer;
        state.PointerPresent = true;
        switch (_action)
        {
            case Move.Click:
                // Held for the press's frames, then released over the same point: a full click as a pointer makes it.
                if (!_releaseClick) state.SetMouseButton(0, true);
                break;
            case Move.Key: state.SetKey(_key, true); break;
            case Move.Axis: state.SetAxis(_axis, _value); break;
            case Move.Stick: state.LeftStick = _stick; break;
        }
        if (_action == Move.None) return;
        if (--_framesLeft > 0) return;
        if (_action == Move.Click && !_releaseClick) { _releaseClick = true; _framesLeft = 1; return; }
        _action = _action == Move.Wait ? Move.None : Move.Wait;
        if (_action == Move.Wait) _framesLeft = _random.Range(1, 25);
    }

    void Next(InputState state)
    {
        _events++;
        _eventsInScene++;
        float roll = _random.Value;
        if (roll < 0.45f && PickClickable(state) is { } target)
        {
            var rt = target.RectTransform!;
            _pointer = RectTransformUtility.LocalPointToScreenPoint(rt, rt.LocalRect.Center);
            // Most clicks are quick; some are held, as a thumb on the accelerator or a steering button would be.
            Start(Move.Click, _random.Value < 0.8f ? 1 : _random.Range(10, 120));
            string path = target.Transform.Path;
            _clicks[path] = _clicks.GetValueOrDefault(path) + 1;
        }
        else if (roll < 0.5f)
        {
            _pointer = new Vector2(_random.Range(0f, state.ScreenWidth), _random.Range(0f, state.ScreenHeight));
            // A point over a held row's button is not pressed: the pointer only moves there.
            Start(HeldAt(_pointer) ? Move.Wait : Move.Click, 1);
        }
        else if (roll < 0.78f)
        {
            _key = PickKey(state, HeldFocused());
            Start(Move.Key, _random.Value < 0.75f ? 1 : _random.Range(5, 150));
        }
        else if (roll < 0.93f && state.AxesRead.Count > 0)
        {
            _axis = state.AxesRead[_random.Range(0, state.AxesRead.Count)];
            _value = _random.Value < 0.3f ? _random.Range(-1f, 1f) : (_random.Value < 0.5f ? -1f : 1f);
            Start(Move.Axis, _random.Range(3, 150));
        }
        else
        {
            // The stick and the pointer's offset from the window centre are the tilt of tilt mode.
            _stick = new Vector2(_random.Range(-1f, 1f), _random.Range(-1f, 1f));
            _pointer = new Vector2(_random.Range(0f, state.ScreenWidth), _random.Range(0f, state.ScreenHeight));
            Start(Move.Stick, _random.Range(3, 120));
        }
    }

    void Start(Move action, int frames)
    {
        _action = action;
        _framesLeft = Math.Max(1, frames);
        _releaseClick = false;
    }

    // With a held row's button in focus, the keys that press the focused element are not among those tried.
    Key PickKey(InputState state, bool focusHeld)
    {
        Span<Key> keys = stackalloc Key[(int)Key.Count];
        int n = 0;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (focusHeld && k is Key.Enter or Key.Space) continue;
            if (state.WasRead(k) || Array.IndexOf(AlwaysTried, k) >= 0) keys[n++] = k;
        }
        return keys[_random.Range(0, n)];
    }

    /// <summary>Whether the object is part of the row of a held setting.</summary>
    bool IsHeld(GameObject? go)
    {
        if (_held.Count == 0) return false;
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Freewheel.Game.Menu.SettingRow>() is { } row && _held.Contains(row.Key)) return true;
        return false;
    }

    bool HeldFocused() => _held.Count > 0 && IsHeld(_rt.Events.Navigation.Focused);

    bool HeldAt(Vector2 point)
    {
        if (_held.Count == 0) return false;
        var hit = _rt.Events.RaycastUi(point);
        return hit != null && (IsHeld(EventSystem.FindHandler<IPointerDownHandler>(hit)) || IsHeld(EventSystem.FindHandler<IPointerClickHandler>(hit)));
    }

    GameObject? PickClickable(InputState state)
    {
        CollectClickables(state);
        // Held rows stay on the list the stuck checks read: they are there to press, random play only leaves them be.
        if (_held.Count > 0) _clickables.RemoveAll(IsHeld);
        return _clickables.Count == 0 ? null : _clickables[_random.Range(0, _clickables.Count)];
    }

    /// <summary>
    /// Every object on screen that a pointer press at its centre would reach: a live, interactable selectable or a
    /// pointer handler, the topmost there (not under a panel or another element).
    /// </summary>
    public void CollectClickables(InputState state)
    {
        _clickables.Clear();
        Canvas.CollectRoots(_canvases);
        foreach (var c in _canvases) Walk(c.Transform, state);
    }

    /// <summary>What the last <see cref="CollectClickables"/> found.</summary>
    public IReadOnlyList<GameObject> Clickables => _clickables;

    void Walk(Transform t, InputState state)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (t is RectTransform rt && TakesPointer(go))
        {
            var at = RectTransformUtility.LocalPointToScreenPoint(rt, rt.LocalRect.Center);
            if (at.X >= 0 && at.Y >= 0 && at.X <= state.ScreenWidth && at.Y <= state.ScreenHeight)
            {
                var hit = _rt.Events.RaycastUi(at);
                if (hit != null && (ReferenceEquals(EventSystem.FindHandler<IPointerDownHandler>(hit), go) ||
                                    ReferenceEquals(EventSystem.FindHandler<IPointerClickHandler>(hit), go)))
                    _clickables.Add(go);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), state);
    }

    static bool TakesPointer(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsLive) continue;
            if (b is Selectable s) { if (s.Interactable) return true; continue; }
            if (b is IPointerClickHandler or IPointerDownHandler) return true;
        }
        return false;
    }

    // ---- checks ------------------------------------------------------------------------------------------------

    /// <summary>Runs the stuck checks; called after each frame.</summary>
    public void AfterFrame()
    {
        if (_rt.QuitRequested)
        {
            // The player lets go of everything and starts the game again.
            Quits++;
            _rt.ClearQuitRequest();
            _action = Move.None;
            _rt.LoadSceneNow(0);
        }
        var scene = _rt.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _visits[scene.Name] = _visits.GetValueOrDefault(scene.Name) + 1;
            _eventsInScene = 0;
            _stoppedSince = _noWayOutSince = -1;
            _reportedStopped = _reportedNoWayOut = _reportedAway = false;
        }
        if (++_frame % CheckEveryFrames != 0) return;
        double now = Time.UnscaledElapsedPrecise;
        // A scene being loaded in the background may stop time for its loading screen.
        bool loading = SceneManager.CurrentLoad is { IsDone: false };
        var panel = loading ? null : PanelUp();

        // The menu never stops time; elsewhere a stop needs a panel that says why.
        bool stopped = scene.BuildIndex == 0 ? Time.TimeScale != 1f : Time.TimeScale == 0f && panel == null;
        if (stopped && !loading)
        {
            if (_stoppedSince < 0) _stoppedSince = now;
            if (!_reportedStopped && now - _stoppedSince >= StoppedWithoutPanelSeconds)
            {
                _reportedStopped = true;
                Report(scene.BuildIndex == 0
                    ? $"the menu runs at time scale {Time.TimeScale} for {StoppedWithoutPanelSeconds} s"
                    : $"time scale 0 with no panel up in \"{scene.Name}\" for {StoppedWithoutPanelSeconds} s");
            }
        }
        else _stoppedSince = -1;

        if (panel != null && !loading)
        {
            CollectClickables(_rt.Input);
            if (_clickables.Count == 0)
            {
                if (_noWayOutSince < 0) _noWayOutSince = now;
                if (!_reportedNoWayOut && now - _noWayOutSince >= PanelWithoutWayOutSeconds)
                {
                    _reportedNoWayOut = true;
                    Report($"panel {panel.Transform.Path} in \"{scene.Name}\" has had nothing to press for {PanelWithoutWayOutSeconds} s (time scale {Time.TimeScale})");
                }
            }
            else _noWayOutSince = -1;
        }
        else _noWayOutSince = -1;

        if (scene.BuildIndex != 0 && !_reportedAway && _eventsInScene > MaxEventsAwayFromMenu)
        {
            _reportedAway = true;
            Report($"no way back to the menu from \"{scene.Name}\" in {MaxEventsAwayFromMenu} events");
        }
    }

    /// <summary>Times the game asked to quit; random play starts it again at the menu, as a player would.</summary>
    public int Quits { get; private set; }

    void Report(string what)
    {
        string line = $"Random play stuck (event {_events}, frame {Time.FrameCount}): {what}";
        Stuck.Add(line);
        Log.Error(line);
    }

    /// <summary>The topmost panel up (see the class summary), or null.</summary>
    public GameObject? PanelUp()
    {
        Canvas.CollectRoots(_canvases);
        float screenArea = UiScreen.CanvasWidth * UiScreen.CanvasHeight;
        var centre = new Vector2(UiScreen.CanvasWidth / 2, UiScreen.CanvasHeight / 2);
        GameObject? found = null;
        foreach (var c in _canvases) FindPanel(c.Transform, screenArea, centre, ref found);
        return found;
    }

    void FindPanel(Transform t, float screenArea, Vector2 centre, ref GameObject? found)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (t is RectTransform rt && go.GetComponent<Graphic>() is { IsLive: true, RaycastTarget: true } g && g is not Text)
        {
            var r = rt.CanvasRect;
            if (r.Width * r.Height >= 0.5f * screenArea && r.Contains(centre))
            {
                // Screens drawn clear (a menu page over its 3D stand) are pages, not panels that say why time stopped.
                _screens.Add(t.Path);
                if (g.DrawColor.A > 0.05f) found = go; // later ones draw on top
            }
        }
        for (int i = 0; i < t.ChildCount; i++) FindPanel(t.GetChild(i), screenArea, centre, ref found);
    }

    public JsonObject ToJson()
    {
        var visits = new JsonObject();
        foreach (var (k, v) in _visits.OrderBy(p => p.Key, StringComparer.Ordinal)) visits[k] = v;
        var stuck = new JsonArray();
        foreach (var s in Stuck) stuck.Add(s);
        return new JsonObject
        {
            ["events"] = _events,
            ["sceneVisits"] = visits,
            ["buttonsClicked"] = _clicks.Count,
            ["quits"] = Quits,
            ["screensSeen"] = new JsonArray(_screens.Select(p => (JsonNode?)JsonValue.Create(p)).ToArray()),
            ["stuck"] = stuck,
        };
    }
}
