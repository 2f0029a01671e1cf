/*
 * Drives the UI event system through a UiWorld, whose delegate builds the scene, and checks which
 * object is hit, which handlers run and in what order. Tests move, press and release a pointer, or
 * click an object by its path. PointerLog instances on a thread share one list, so tests clear it
 * just before the step they check; DragLog and ClickCounter keep a list per instance. Boxes are
 * given as x, y, width and height relative to their parent, so a child's screen position is the
 * sum along its chain.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>Logs every pointer event it receives, with the object hit.</summary>
    public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler
    {
        // One list per test thread: the tests of this assembly run side by side.
        [ThreadStatic] static List<string>? _callLog;
        /// <summary>
        /// Created on first use in each thread: an initialiser on a ThreadStatic field runs for one
        /// thread only and would leave null on the others.
        /// </summary>
        public static List<string> Calls => _callLog ??= new();
        /// <summary>
        /// The name before the dot is the object whose handler ran, the one in brackets the object
        /// hit. "panel.down(label)" is a press on the label that bubbled up to the panel.
        /// </summary>
        void Add(string what, PointerEventData e) => Calls.Add($"{Name}.{what}({e.CurrentRaycastObject?.Name})");
        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnPointerEnter(PointerEventData e) => Calls.Add($"{Name}.enter");
        public void OnPointerExit(PointerEventData e) => Calls.Add($"{Name}.exit");
    }

    public sealed class DragLog : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Calls = new();
        /// <summary>
        /// Position goes into the text so that one list comparison checks both the order of the
        /// calls and where each happened.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Calls.Add($"begin {e.Position.X}");
        public void OnDrag(PointerEventData e) => Calls.Add($"drag {e.Position.X}");
        public void OnEndDrag(PointerEventData e) => Calls.Add($"end {e.Position.X}");
    }

    public sealed class Thrower : Behaviour, IPointerDownHandler
    {
        /// <summary>
        /// Fails on purpose, so that a test can see the exception reported without losing the other
        /// handlers on the object.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }

    // ---- hit testing -------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("upper canvas by sorting order", 640f, 360f, "top")]
    [InlineData("lower canvas where the upper has nothing", 10f, 10f, "back")]
    [InlineData("later sibling over earlier", 420f, 420f, "second")]
    [InlineData("child over its parent", 460f, 460f, "child")]
    [InlineData("inactive element skipped", 610f, 610f, "under")]
    [InlineData("non-raycast-target skipped", 810f, 610f, "under2")]
    [InlineData("non-interactable button still blocks", 1010f, 610f, "locked")]
    [InlineData("disabled graphic skipped", 1010f, 110f, "back")]
    public void Raycast_finds_the_topmost_target(string name, float x, float y, string expected)
    {
        var world = new UiWorld(_ =>
        {
            // The upper canvas is created first: sorting order, not creation order, puts it on top.
            var top = UiWorld.Canvas("Top", 10);
            // Spans 600 to 680 by 330 to 390 and so holds the point (640, 360), which the
            // full-size "back" box also covers.
            UiWorld.Box("top", top, 600, 330, 80, 60);
            var back = UiWorld.Canvas("Back", 0);
            var bg = UiWorld.Box("back", back, 0, 0, 1280, 720);
            UiWorld.Box("first", bg, 400, 400, 100, 100);
            // Overlaps "first" from 410 to 500 on both axes; at (420, 420) only the sibling order
            // decides between them.
            var second = UiWorld.Box("second", bg, 410, 410, 100, 100);
            UiWorld.Box("child", second, 40, 40, 20, 20);
            UiWorld.Box("under", bg, 600, 600, 50, 50);
            // Lies exactly over "under" and comes later, so it would win the hit if inactive
            // objects were not skipped.
            UiWorld.Box("hidden", bg, 600, 600, 50, 50).SetActive(false);
            UiWorld.Box("under2", bg, 800, 600, 50, 50);
            UiWorld.Box("label", bg, 800, 600, 50, 50).GetComponent<Image>()!.RaycastTarget = false;
            UiWorld.Box("free", bg, 1000, 600, 50, 50);
            // Interactable is not a hit-test condition: the locked button must be found here, not
            // "free" beneath it, or presses would fall through to whatever lies behind.
            UiWorld.ButtonBox("locked", bg, 1000, 600, 50, 50).GetComponent<Button>()!.Interactable = false;
            // No other small box is at this spot, so skipping the disabled graphic leaves the hit
            // to "back".
            UiWorld.Box("off", bg, 1000, 100, 50, 50).GetComponent<Image>()!.Enabled = false;
        });
        world.Frame();
        // Assert.True is used for its message argument: a failure then prints the description of
        // the case.
        Assert.True(expected == EventSystem.Current.RaycastUi(new Vector2(x, y))?.Name, name);
    }

    [Fact]
    public void Raycast_misses_when_no_canvas_is_under_the_point()
    {
        var world = new UiWorld(_ => UiWorld.Box("b", UiWorld.Canvas(), 0, 0, 10, 10));
        // The point is inside the canvas area but outside its only box, so a canvas by itself must
        // not count as a hit.
        Assert.Null(EventSystem.Current.RaycastUi(new Vector2(500, 500)));
    }

    // ---- pointer events ----------------------------------------------------------------------------------------

    static UiWorld Panel(out GameObject panel, out GameObject label, out GameObject outer)
    {
        // A lambda cannot capture out parameters, so locals carry the objects out. The delegate
        // has run by the time the constructor returns, which is what allows the null-forgiving
        // copies below.
        GameObject? p = null, l = null, o = null;
        var world = new UiWorld(_ =>
        {
            var canvas = UiWorld.Canvas();
            // The chain is outer, panel, label, with handlers on the first two only. "other" also
            // sits in outer but outside the panel and has no handler.
            o = UiWorld.Box("outer", canvas, 0, 0, 1280, 720);
            o.AddComponent<PointerLog>();
            p = UiWorld.Box("panel", o, 100, 100, 400, 300);
            p.AddComponent<PointerLog>();
            l = UiWorld.Box("label", p, 10, 10, 100, 50);
            UiWorld.Box("other", o, 800, 100, 100, 100);
        });
        // The list outlives a test, so entries left by an earlier test on this thread are dropped
        // along with any logged while building.
        PointerLog.Calls.Clear();
        panel = p!; label = l!; outer = o!;
        return world;
    }

    [Fact]
    public void Down_up_and_click_bubble_to_the_nearest_handler_only()
    {
        var world = Panel(out _, out _, out _);
        // (150, 150) is inside the label, which spans 110 to 210 by 110 to 160. Moving there first
        // logs the enter events, which are cleared so that only the press and release remain.
        world.MoveTo(150, 150);
        PointerLog.Calls.Clear();
        world.Press();
        world.Release();
        Assert.Equal(new[] { "panel.down(label)", "panel.up(label)", "panel.click(label)" }, PointerLog.Calls);
    }

    [Fact]
    public void Releasing_over_another_object_gives_up_but_no_click()
    {
        var world = Panel(out _, out _, out _);
        world.MoveTo(150, 150);
        world.Press();
        world.MoveTo(850, 150); // "other" has no handler of its own; "outer" is its nearest
        PointerLog.Calls.Clear();
        world.Release();
        // The up event goes to the panel because it took the press, wherever the release happens.
        // A click needs the same handler at both ends; here they are panel and outer, so none is
        // sent.
        Assert.Equal(new[] { "panel.up(other)" }, PointerLog.Calls);
    }

    [Fact]
    public void Enter_and_exit_follow_the_hovered_chain()
    {
        var world = Panel(out _, out _, out _);
        world.MoveTo(850, 150);
        Assert.Equal(new[] { "outer.enter" }, PointerLog.Calls);
        PointerLog.Calls.Clear();
        // Old chain: other, outer. New chain: label, panel, outer. Only the part that differs gets
        // events, so outer is neither left nor entered again.
        world.MoveTo(150, 150);
        Assert.Equal(new[] { "panel.enter" }, PointerLog.Calls); // outer stays entered
        PointerLog.Calls.Clear();
        world.MoveTo(850, 150);
        Assert.Equal(new[] { "panel.exit" }, PointerLog.Calls);
    }

    [Fact]
    public void Selected_object_is_the_last_clicked_selectable()
    {
        GameObject? a = null, b = null;
        var world = new UiWorld(_ =>
        {
            var c = UiWorld.Canvas();
            a = UiWorld.ButtonBox("A", c, 0, 0, 100, 100);
            b = UiWorld.ButtonBox("B", c, 200, 0, 100, 100);
            UiWorld.Box("Icon", b, 10, 10, 20, 20); // a click on the icon selects its button
        });
        Assert.Null(EventSystem.Current.SelectedObject);
        world.ClickAt(50, 50);
        Assert.Same(a, EventSystem.Current.SelectedObject);
        // (215, 15) falls on the icon, which spans 210 to 230 by 10 to 30, and the selection must
        // climb to B.
        world.ClickAt(215, 15);
        Assert.Same(b, EventSystem.Current.SelectedObject);
        world.ClickAt(700, 700); // empty space
        Assert.Null(EventSystem.Current.SelectedObject);
        // A click by path selects its target just as a pointer click does, here after the
        // selection was emptied.
        Assert.True(EventSystem.Current.ClickPath("Canvas/A"));
        Assert.Same(a, EventSystem.Current.SelectedObject);
    }

    [Fact]
    public void A_non_interactable_button_gets_no_click_and_lets_none_through()
    {
        GameObject? btn = null;
        int clicks = 0, outerClicks = 0;
        var world = new UiWorld(_ =>
        {
            var c = UiWorld.Canvas();
            var outer = UiWorld.ButtonBox("Outer", c, 0, 0, 500, 500);
            outer.GetComponent<Button>()!.OnClick.AddListener(() => outerClicks++);
            // Nested in Outer so that a click bubbling past the disabled button would show up in
            // outerClicks.
            btn = UiWorld.ButtonBox("Btn", outer, 0, 0, 100, 100);
            btn.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        });
        var button = btn!.GetComponent<Button>()!;
        button.Interactable = false;
        // The three ways to click are tried in turn: the pointer, the button's own Click and the
        // path. None may run a listener, and the path click also returns false and logs its
        // reason.
        world.ClickAt(50, 50);
        button.Click();
        Assert.False(EventSystem.Current.ClickPath("Canvas/Outer/Btn"));
        Assert.Contains(Log.Recent(), l => l.Text.Contains("Canvas/Outer/Btn") && l.Text.Contains("not interactable"));
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal((0, 0), (clicks, outerClicks));

        button.Interactable = true;
        world.ClickAt(50, 50);
        // Once enabled, the inner button takes the click and Outer still gets nothing, since the
        // click stops at the nearest handler.
        Assert.Equal((1, 0), (clicks, outerClicks));
    }

    [Theory]
    [InlineData("Canvas/Panel/Missing", "no such object")]
    [InlineData("Canvas/Panel/Hidden", "inactive")]
    public void ClickPath_refuses_missing_and_inactive_objects(string path, string reason)
    {
        // The world need not be kept: building it is enough for EventSystem.Current to work on its
        // scene.
        new UiWorld(_ =>
        {
            var panel = UiWorld.Box("Panel", UiWorld.Canvas(), 0, 0, 100, 100);
            UiWorld.ButtonBox("Hidden", panel, 0, 0, 10, 10).SetActive(false);
        });
        Assert.False(EventSystem.Current.ClickPath(path));
        Assert.Contains(Log.Recent(), l => l.Text.Contains(path) && l.Text.Contains(reason));
    }

    [Theory]
    [InlineData("panel", "Canvas/PausePanel")]   // a panel drawn over the button takes the pointer there
    [InlineData("label", null)]                  // the button's own label is part of it
    [InlineData("cover", "Canvas/Play/Lock")]    // a child button over its centre (a lock) takes the press itself
    [InlineData("coverIcon", "Canvas/Play/Lock/LockIcon")] // ... and so does the icon on that cover
    public void A_scripted_click_reaches_only_what_a_pointer_at_that_point_would(string over, string? coveredBy)
    {
        int clicks = 0, lockClicks = 0;
        var world = new UiWorld(_ =>
        {
            var c = UiWorld.Canvas();
            // Its centre is (200, 140), the point that matters for a click by path. The label, the
            // panel, the lock and the lock's icon are each placed to contain it.
            var b = UiWorld.ButtonBox("Play", c, 100, 100, 200, 80);
            b.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
            UiWorld.Box("Label", b, 20, 20, 160, 40);
            if (over == "panel") UiWorld.Box("PausePanel", c, 0, 0, 1280, 720);
            // The prefix matches both "cover" and "coverIcon", so the icon case gets the lock as
            // well.
            if (over.StartsWith("cover", StringComparison.Ordinal))
            {
                var cover = UiWorld.ButtonBox("Lock", b, 0, 0, 200, 80);
                cover.GetComponent<Button>()!.OnClick.AddListener(() => lockClicks++);
                if (over == "coverIcon") UiWorld.Box("LockIcon", cover, 80, 20, 40, 40);
            }
        });
        bool clicked = coveredBy == null;
        Assert.Equal(clicked, EventSystem.Current.ClickPath("Canvas/Play"));
        Assert.Equal(clicked ? 1 : 0, clicks);
        // A covered click is dropped, not passed on to the lock that covers the button; it is only
        // counted in CoveredClicks and logged with the covering object's path.
        Assert.Equal(0, lockClicks);
        Assert.Equal(clicked ? 0 : 1, world.Runtime.Events.CoveredClicks);
        if (!clicked) Assert.Contains(Log.Recent(), l => l.Text.Contains("UI click Canvas/Play") && l.Text.Contains("covered by " + coveredBy));
    }

    [Fact]
    public void Scripted_clicks_queued_in_the_input_are_taken_by_the_frame()
    {
        int clicks = 0;
        var world = new UiWorld(_ =>
        {
            var panel = UiWorld.Box("PausePanel", UiWorld.Canvas(), 0, 0, 300, 300);
            UiWorld.ButtonBox("Resume", panel, 0, 0, 100, 100).GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        });
        world.Runtime.Input.PendingClicks.Add("Canvas/PausePanel/Resume");
        world.Frame();
        // The second frame shows that a queued click is used up: it has run once and the list is
        // empty, with no replay.
        world.Frame();
        Assert.Equal(1, clicks);
        Assert.Empty(world.Runtime.Input.PendingClicks);
    }

    [Fact]
    public void Drag_begins_after_the_threshold_and_ends_on_release()
    {
        DragLog? log = null;
        var world = new UiWorld(_ => log = UiWorld.Box("Pad", UiWorld.Canvas(), 0, 0, 600, 600).AddComponent<DragLog>());
        world.MoveTo(100, 100);
        world.Press();
        world.MoveTo(103, 100); // under the threshold
        Assert.Empty(log!.Calls);
        // 20 units from the press is past the threshold, and this one move gives both the begin
        // and the first drag, each at 120.
        world.MoveTo(120, 100);
        world.MoveTo(120, 100); // no movement: no drag event
        world.MoveTo(700, 100); // off the pad: the drag stays with it
        world.Release();
        Assert.Equal(new[] { "begin 120", "drag 120", "drag 700", "end 700" }, log.Calls);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_others_still_run()
    {
        var world = Panel(out var panel, out _, out _);
        // The panel now has two handlers for the same press, one of which throws. Moving over it
        // raises nothing, since Thrower handles only the down event.
        panel.AddComponent<Thrower>();
        world.MoveTo(150, 150);
        world.Press();
        Assert.Contains("panel.down(label)", PointerLog.Calls);
        var ex = Assert.Single(world.Runtime.Exceptions);
        Assert.Equal(("panel", "Thrower", "boom"), (ex.Object, ex.Behaviour, ex.Message));
    }

    [Fact]
    public void Disabled_handlers_are_not_called_and_the_event_bubbles_past_them()
    {
        var world = Panel(out var panel, out _, out _);
        // With the panel's handler off, outer becomes the nearest one able to take the events,
        // though the object hit is still the label.
        panel.GetComponent<PointerLog>()!.Enabled = false;
        world.MoveTo(150, 150);
        PointerLog.Calls.Clear();
        world.Press();
        world.Release();
        Assert.Equal(new[] { "outer.down(label)", "outer.up(label)", "outer.click(label)" }, PointerLog.Calls);
    }

    [Fact]
    public void Button_states_follow_hover_and_press_and_tint_the_graphic()
    {
        GameObject? btn = null;
        var world = new UiWorld(_ => btn = UiWorld.ButtonBox("Btn", UiWorld.Canvas(), 0, 0, 100, 100));
        var b = btn!.GetComponent<Button>()!;
        // A colour of its own for the pressed state lets the test see the tint in DrawColor, not
        // just the state.
        b.Colors.Pressed = Color.Red;
        // Parks the pointer off the button first, so that the normal state is checked from a known
        // position.
        world.MoveTo(500, 500);
        Assert.Equal(SelectionState.Normal, b.State);
        world.MoveTo(50, 50);
        Assert.Equal(SelectionState.Highlighted, b.State);
        world.Press();
        Assert.Equal(SelectionState.Pressed, b.State);
        Assert.Equal(Color.Red, btn.GetComponent<Image>()!.DrawColor);
        world.Release();
        // The pointer is still over the button after the release, so the state falls back to
        // highlighted, not to normal.
        Assert.Equal(SelectionState.Highlighted, b.State);
    }

    [Fact]
    public void Double_click_counts_up_within_the_window()
    {
        var counts = new List<int>();
        // Replaces the component's own list with the test's, which can then be read without
        // keeping a reference to the component.
        var world = new UiWorld(_ => UiWorld.Box("Pad", UiWorld.Canvas(), 0, 0, 100, 100).AddComponent<ClickCounter>().Counts = counts);
        world.ClickAt(50, 50);
        world.Press(); world.Release();
        for (int i = 0; i < 30; i++) world.Frame(); // 0.5 s later
        world.Press(); world.Release();
        // The second click follows at once and counts 2. The third comes after the wait, so the
        // count starts again at 1 and does not reach 3.
        Assert.Equal(new[] { 1, 2, 1 }, counts);
    }

    public sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public List<int> Counts = new();
        public void OnPointerClick(PointerEventData e) => Counts.Add(e.ClickCount);
    }
}
