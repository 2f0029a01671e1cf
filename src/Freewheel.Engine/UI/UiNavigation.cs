using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// Keyboard and pad control of the UI. The elements it reaches are the live, interactable, navigable selectables
/// that a pointer could press at their centre (so a panel or card drawn over a screen hides what lies under it, and a
/// cover over a locked element takes its place). Arrows, W A S D, the d-pad and the left stick move the focus to the
/// nearest element that way on screen; Enter, Space and pad South press it; Escape, Backspace and pad East press the
/// screen's back element (<see cref="Selectable.IsBackAction"/>, or one named Back, Close, Resume or Cancel), and when
/// the screen has none, <see cref="BackPressed"/> tells the game. Moving the mouse over an element focuses it. Keys it
/// acts on are taken from the frame (<see cref="InputState.Consume(Key)"/>), so the game behind does not see them.
/// </summary>
public sealed class UiNavigation
{
    /// <summary>Names of the elements a screen's focus opens on, strongest first, when none says otherwise.</summary>
    static readonly string[] MainActionNames = { "Resume", "Next", "Retry", "Revive", "Play", "Continue", "Ok" };
    static readonly string[] BackNames = { "Back", "Close", "Resume", "Cancel" };
    const float StickThreshold = 0.5f, RepeatDelay = 0.4f, RepeatEvery = 0.12f;

    readonly EventSystem _events;
    readonly List<Selectable> _candidates = new();
    readonly List<Canvas> _canvases = new();
    GameObject? _focused;
    // The focus is where the screen opened it, not where the player put it: it follows the screen's main action
    // while that settles (a card's buttons can appear a frame apart).
    bool _byDefault;
    Vector2 _heldDirection;
    float _nextRepeat;

    internal UiNavigation(EventSystem events) => _events = events;

    /// <summary>The focused element (null when the screen has nothing to reach).</summary>
    public GameObject? Focused => _focused.IsAlive() ? _focused : null;

    /// <summary>Keys and pads leave the UI alone while set (a page waiting for a key to bind).</summary>
    public bool Suspended { get; set; }

    /// <summary>The back key went down this frame and no element of the screen took it.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The elements the focus can reach now, topmost first.</summary>
    public IReadOnlyList<Selectable> Candidates => _candidates;

    /// <summary>Moves the focus to an element (ignored unless it can be reached).</summary>
    public void Focus(GameObject? go)
    {
        var s = go?.GetComponent<Selectable>();
        if (s != null && _candidates.Contains(s)) { _focused = go; _byDefault = false; }
        else if (s != null && IsCandidate(s)) { _candidates.Add(s); _focused = go; _byDefault = false; }
    }

    internal void Process(InputState input)
    {
        BackPressed = false;
        Collect();
        var focused = FocusedCandidate();
        if (focused == null || _byDefault)
        {
            focused = DefaultFocus();
            _focused = focused?.GameObject;
            _byDefault = true;
        }

        // The mouse moved over an element: the focus follows it.
        if (input.PointerDelta != Vector2.Zero && _events.Hovered is { } hovered)
        {
            for (var t = hovered.Transform; t != null; t = t.Parent)
            {
                var s = t.GameObject.GetComponent<Selectable>();
                if (s == null || !s.IsLive) continue;
                if (_candidates.Contains(s)) { _focused = s.GameObject; focused = s; _byDefault = false; }
                break;
            }
        }

        if (Suspended) { _heldDirection = Vector2.Zero; return; }

        var dir = Direction(input, out bool fresh);
        if (dir != Vector2.Zero)
        {
            float now = Time.UnscaledElapsed;
            bool move = fresh || dir != _heldDirection || now >= _nextRepeat;
            if (move)
            {
                _nextRepeat = now + (fresh || dir != _heldDirection ? RepeatDelay : RepeatEvery);
                if (focused != null) Move(focused, dir);
                ConsumeDirections(input);
            }
            _heldDirection = dir;
        }
        else _heldDirection = Vector2.Zero;

        focused = FocusedCandidate();
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            if (focused != null)
            {
                input.Consume(Key.Enter); input.Consume(Key.Space); input.Consume(GamepadButton.South);
                Press(focused);
            }
        }
        else if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetGamepadButtonDown(GamepadButton.East))
        {
            var back = BackElement();
            if (back != null)
            {
                input.Consume(Key.Escape); input.Consume(Key.Backspace); input.Consume(GamepadButton.East);
                _focused = back.GameObject;
                _byDefault = false;
                Press(back);
            }
            else BackPressed = true;
        }
    }

    // ---- what can be reached ------------------------------------------------------------------------------------

    void Collect()
    {
        _candidates.Clear();
        Canvas.CollectRoots(_canvases);
        // Topmost first: later canvases, later siblings and children are drawn over earlier ones.
        for (int i = _canvases.Count - 1; i >= 0; i--) CollectTree(_canvases[i].Transform);
    }

    void CollectTree(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        for (int i = t.ChildCount - 1; i >= 0; i--) CollectTree(t.GetChild(i));
        var s = t.GameObject.GetComponent<Selectable>();
        if (s != null && IsCandidate(s)) _candidates.Add(s);
    }

    bool IsCandidate(Selectable s)
    {
        if (!s.IsInteractive || !s.Navigable || !s.GameObject.ActiveInHierarchy) return false;
        var rt = s.GameObject.RectTransform;
        if (rt == null) return false;
        var r = rt.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var at = RectTransformUtility.LocalPointToScreenPoint(rt, r.Center);
        var top = _events.RaycastUi(at);
        if (top == null) return false;
        // A press there reaches this element only when nothing selectable of its own lies between (a cover with a
        // button of its own over a locked level takes the press, so the level is not reached either).
        for (var t = top.Transform; t != null; t = t.Parent)
        {
            if (t == s.Transform) return true;
            var inner = t.GameObject.GetComponent<Selectable>();
            if (inner != null && inner.IsLive) return false;
        }
        return false;
    }

    Selectable? FocusedCandidate()
    {
        if (!_focused.IsAlive()) return null;
        for (int i = 0; i < _candidates.Count; i++) if (_candidates[i].GameObject == _focused) return _candidates[i];
        return null;
    }

    Selectable? DefaultFocus()
    {
        Selectable? best = null;
        int bestRank = int.MinValue;
        Vector2 bestAt = default;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var s = _candidates[i];
            int rank = s.FocusPriority * 100 + NameRank(s.GameObject.Name);
            var at = Centre(s);
            if (best == null || rank > bestRank || (rank == bestRank && (at.Y > bestAt.Y + 1f || (MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X))))
            {
                best = s; bestRank = rank; bestAt = at;
            }
        }
        return best;
    }

    static int NameRank(string name)
    {
        int i = Array.IndexOf(MainActionNames, name);
        return i < 0 ? 0 : MainActionNames.Length - i;
    }

    Selectable? BackElement()
    {
        for (int i = 0; i < _candidates.Count; i++) if (_candidates[i].IsBackAction) return _candidates[i];
        for (int i = 0; i < _candidates.Count; i++)
            if (Array.IndexOf(BackNames, _candidates[i].GameObject.Name) >= 0) return _candidates[i];
        return null;
    }

    static Vector2 Centre(Selectable s) => s.GameObject.RectTransform!.CanvasRect.Center;

    // ---- moving and pressing ------------------------------------------------------------------------------------

    static Vector2 Direction(InputState s, out bool fresh)
    {
        fresh = false;
        Vector2 d = Vector2.Zero;
        if (Down(s, Key.Up, Key.W, GamepadButton.DpadUp, ref fresh)) d = new Vector2(0, 1);
        else if (Down(s, Key.Down, Key.S, GamepadButton.DpadDown, ref fresh)) d = new Vector2(0, -1);
        else if (Down(s, Key.Left, Key.A, GamepadButton.DpadLeft, ref fresh)) d = new Vector2(-1, 0);
        else if (Down(s, Key.Right, Key.D, GamepadButton.DpadRight, ref fresh)) d = new Vector2(1, 0);
        if (d != Vector2.Zero) return d;
        var stick = s.LeftStick;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickThreshold) return Vector2.Zero;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }

    static bool Down(InputState s, Key a, Key b, GamepadButton pad, ref bool fresh)
    {
        if (s.GetKeyDown(a) || s.GetKeyDown(b) || s.GetGamepadButtonDown(pad)) { fresh = true; return true; }
        return s.GetKey(a) || s.GetKey(b) || s.GetGamepadButton(pad);
    }

    static void ConsumeDirections(InputState s)
    {
        s.Consume(Key.Up); s.Consume(Key.Down); s.Consume(Key.Left); s.Consume(Key.Right);
        s.Consume(Key.W); s.Consume(Key.A); s.Consume(Key.S); s.Consume(Key.D);
        s.Consume(GamepadButton.DpadUp); s.Consume(GamepadButton.DpadDown);
        s.Consume(GamepadButton.DpadLeft); s.Consume(GamepadButton.DpadRight);
    }

    void Move(Selectable from, Vector2 dir)
    {
        // A focused slider takes left and right as its value.
        if (from is Slider slider && dir.Y == 0)
        {
            float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 10f;
            slider.Value += dir.X * step;
            return;
        }
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == from) continue;
            var v = Centre(c) - origin;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Straight ahead beats the nearest one off to the side.
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) { _focused = best.GameObject; _byDefault = false; }
    }

    void Press(Selectable s)
    {
        // A key's press is a click: the pressed object is the selected one, as a pointer's press leaves it (the mode
        // buttons store the name of the object pressed).
        _events.SelectedObject = s.GameObject;
        switch (s)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
        }
    }
}
