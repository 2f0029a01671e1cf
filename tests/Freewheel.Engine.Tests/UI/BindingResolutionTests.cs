/*
 * Checks the bindings that connect a button click or slider change to a method by name. A binding
 * to a component is resolved when it is added; one to a game object waits until the end of the
 * scene build or of the frame, because behaviours may still be added to it. Unresolved bindings
 * are gathered in Runtime.UnresolvedBindings, and a build reports its faults together as one entry
 * in Runtime.Exceptions. Build and Bind set up the common scene and pick the AddBinding overload,
 * and Target records the calls that arrive.
 */
using System.Collections;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.UI;

/// <summary>Stored bindings are resolved when they are bound, and a scene build fails on any that does not resolve.</summary>
public class BindingResolutionTests
{
    /// <summary>
    /// Its methods take nothing, a string, an int or one of a fixed set of names, so the tests can
    /// mismatch each kind.
    /// </summary>
    public sealed class Target : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival, so a test can check the sequence of calls as well as their
        /// number.
        /// </summary>
        public List<string> Calls = new();
        public void Ping() => Calls.Add("ping");
        public void Named(string s) => Calls.Add("named " + s);
        public void Number(int i) => Calls.Add("int " + i);
        /// <summary>
        /// OneOf lists the accepted names; a stored argument outside the list is reported as a
        /// fault when the binding is resolved, not when the button is clicked.
        /// </summary>
        public void Go([OneOf("Pause", "Resume")] string name) => Calls.Add("go " + name);
        /// <summary>
        /// An iterator's body runs only when it is first stepped, so "fade" in Calls shows that the
        /// sequence was really started and not merely created.
        /// </summary>
        public IEnumerator Fade() { Calls.Add("fade"); yield return null; }
        /// <summary>
        /// Can be found by name but returns no IEnumerator, so StartSequence cannot use it.
        /// </summary>
        public void NotASequence() { }
        /// <summary>
        /// Only its name is needed: CancelInvoke must find a method called Tick but does not call
        /// it.
        /// </summary>
        public void Tick() { }
    }

    /// <summary>Canvas/Panel (with a <see cref="Target"/>)/Btn, then whatever the case binds, then one more object.</summary>
    static UiWorld Build(Action<Button, Target> bind)
    {
        return new UiWorld(_ =>
        {
            var canvas = UiWorld.Canvas();
            var panel = UiWorld.Box("Panel", canvas, 0, 0, 300, 300);
            var target = panel.AddComponent<Target>();
            var button = UiWorld.ButtonBox("Btn", panel, 0, 0, 100, 100).GetComponent<Button>()!;
            bind(button, target);
            new GameObject("After");
        });
    }

    /// <summary>
    /// Theory data arrives as object, so the overload is chosen here at run time: null means the
    /// one without an argument, true the one for bool. Another type, say a float, throws instead of
    /// being bound as something else.
    /// </summary>
    static void Bind(Button b, EngineObject target, string method, object? argument)
    {
        switch (argument)
        {
            case null: b.OnClick.AddBinding(target, method); break;
            case string s: b.OnClick.AddBinding(target, method, s); break;
            case int i: b.OnClick.AddBinding(target, method, i); break;
            case bool f: b.OnClick.AddBinding(target, method, f); break;
            default: throw new ArgumentException("no such argument kind");
        }
    }

    /// <summary>
    /// A wrong name and a wrong argument give different faults: Ping with 5 is found but takes (),
    /// not (Int32). For StartSequence and CancelInvoke the method itself is found, so their string
    /// is checked as a second method name, and the fault names that one.
    /// </summary>
    [Theory]
    [InlineData("Pnig", null, "no method Pnig() on Canvas/Panel (Target)")]
    [InlineData("Ping", 5, "Ping on Canvas/Panel (Target) takes (), not (Int32)")]
    [InlineData("Named", true, "Named on Canvas/Panel (Target) takes (String), not (Boolean)")]
    [InlineData("Number", null, "Number on Canvas/Panel (Target) takes (Int32), not ()")]
    [InlineData("StartSequence", "Fdae", "Canvas/Panel (Target) has no sequence Fdae() for StartSequence(Fdae)")]
    [InlineData("StartSequence", "NotASequence", "Canvas/Panel (Target) has no sequence NotASequence() for StartSequence(NotASequence)")]
    [InlineData("CancelInvoke", "Tcik", "Canvas/Panel (Target) has no method Tcik() for CancelInvoke(Tcik)")]
    [InlineData("Go", "Puase", "Go on Canvas/Panel (Target) does not act on \"Puase\" (it takes \"Pause\", \"Resume\")")]
    public void A_component_binding_that_does_not_resolve_fails_the_build_naming_the_path_the_target_and_the_method(
        string method, object? argument, string fault)
    {
        var world = Build((b, t) => Bind(b, t, method, argument));
        var rt = world.Runtime;
        // The fault shows up twice: here with scene, path and method as separate parts, and in
        // Exceptions as a failure of the scene build.
        var problem = Assert.Single(rt.UnresolvedBindings);
        Assert.Equal(("T", "Canvas/Panel/Btn", method), (problem.Scene, problem.Path, problem.Method));
        Assert.Equal($"Canvas/Panel/Btn (Button.OnClick): {fault}", problem.Message);
        var failure = Assert.Single(rt.Exceptions);
        Assert.Equal(("T", "SceneBuilder"), (failure.Object, failure.Behaviour));
        Assert.Equal($"Scene T: unresolved binding: Canvas/Panel/Btn (Button.OnClick): {fault}", failure.Message);
        // The build itself went to its end: the scene is whole, only reported.
        Assert.NotNull(rt.FindAnyByName("After"));
    }

    [Theory]
    [InlineData("Ping", null, "ping")]
    [InlineData("Named", "Resume", "named Resume")]
    [InlineData("Number", 3, "int 3")]
    [InlineData("StartSequence", "Fade", "fade")]
    [InlineData("CancelInvoke", "Tick", null)]
    [InlineData("Go", "Resume", "go Resume")]
    public void A_binding_that_resolves_builds_cleanly_and_reaches_its_method(string method, object? argument, string? call)
    {
        Target? target = null;
        Button? button = null;
        var world = Build((b, t) => { Bind(b, t, method, argument); target = t; button = b; });
        Assert.Empty(world.Runtime.UnresolvedBindings);
        Assert.Empty(world.Runtime.Exceptions);
        // No frame is run between the click and the check, so the call, and the first step of a
        // sequence, has to happen within Click.
        button!.Click();
        Assert.Equal(call == null ? Array.Empty<string>() : new[] { call }, target!.Calls);
        Assert.Empty(world.Runtime.Exceptions);
        Assert.Empty(world.Runtime.MissedLookups);
    }

    [Fact]
    public void Every_fault_of_a_build_is_listed_in_one_failure()
    {
        var world = new UiWorld(_ =>
        {
            var canvas = UiWorld.Canvas();
            var panel = UiWorld.Box("PausePanel", canvas, 0, 0, 300, 300);
            var target = panel.AddComponent<Target>();
            UiWorld.ButtonBox("Resume", panel, 0, 0, 100, 100).GetComponent<Button>()!.OnClick.AddBinding(target, "Go", "Resme");
            UiWorld.ButtonBox("Menu", panel, 0, 0, 100, 100).GetComponent<Button>()!.OnClick.AddBinding(panel, "Menu");
            var slider = UiWorld.Box("Volume", panel, 0, 0, 100, 20).AddComponent<Slider>();
            // A value binding passes the slider's own float, so a method that takes a string does
            // not fit; the fault says Single, the type's .NET name.
            slider.OnValueChanged.AddValueBinding(target, "Named");
        });
        var rt = world.Runtime;
        // The faults are expected in the order in which the bindings were added, although the
        // middle one has a game object as its target and the others a component.
        Assert.Equal(new[]
        {
            "Canvas/PausePanel/Resume (Button.OnClick): Go on Canvas/PausePanel (Target) does not act on \"Resme\" (it takes \"Pause\", \"Resume\")",
            "Canvas/PausePanel/Menu (Button.OnClick): no method Menu() on Canvas/PausePanel or its behaviours",
            "Canvas/PausePanel/Volume (Slider.OnValueChanged): Named on Canvas/PausePanel (Target) takes (String), not (Single)",
        }, rt.UnresolvedBindings.Select(p => p.Message));
        var failure = Assert.Single(rt.Exceptions);
        Assert.StartsWith("Scene T: 3 unresolved bindings:", failure.Message);
        Assert.All(rt.UnresolvedBindings, p => Assert.Contains(p.Message, failure.Message));
    }

    /// <summary>
    /// SetActive belongs to the game object itself and Ping to a behaviour. Both are searched for a
    /// target of this kind, so the fault speaks of "Canvas/Panel or its behaviours" instead of one
    /// component.
    /// </summary>
    [Theory]
    [InlineData("Ping", null, null)]
    [InlineData("SetActive", false, null)]
    [InlineData("Pnig", null, "no method Pnig() on Canvas/Panel or its behaviours")]
    [InlineData("SetActive", "off", "SetActive on Canvas/Panel or its behaviours takes (Boolean), not (String)")]
    // Sent to a game object, the name reaches every behaviour: the panel's image has no such sequence.
    [InlineData("StartSequence", "Fade", "Canvas/Panel (Image) has no sequence Fade() for StartSequence(Fade)")]
    public void A_game_object_binding_resolves_at_the_end_of_the_build_against_its_own_methods_and_behaviours_added_later(
        string method, object? argument, string? fault)
    {
        var world = new UiWorld(_ =>
        {
            var canvas = UiWorld.Canvas();
            var panel = UiWorld.Box("Panel", canvas, 0, 0, 300, 300);
            var button = UiWorld.ButtonBox("Btn", canvas, 0, 0, 100, 100).GetComponent<Button>()!;
            // The panel has no Target component yet, so a check at this point would wrongly refuse
            // Ping.
            Bind(button, panel, method, argument);
            panel.AddComponent<Target>(); // after the binding, as builders often do
        });
        var rt = world.Runtime;
        if (fault == null)
        {
            Assert.Empty(rt.UnresolvedBindings);
            Assert.Empty(rt.Exceptions);
            return;
        }
        var problem = Assert.Single(rt.UnresolvedBindings);
        Assert.Equal($"Canvas/Btn (Button.OnClick): {fault}", problem.Message);
        Assert.Contains(problem.Message, Assert.Single(rt.Exceptions).Message);
    }

    [Fact]
    public void Copies_of_a_bound_template_keep_resolving_into_themselves_in_the_build_and_during_play()
    {
        GameObject? template = null;
        var world = new UiWorld(_ =>
        {
            var canvas = UiWorld.Canvas();
            template = UiWorld.Box("Card", canvas, 0, 0, 300, 300);
            var button = UiWorld.ButtonBox("Btn", template, 0, 0, 100, 100).GetComponent<Button>()!;
            button.OnClick.AddBinding(template, "Ping");            // game object: its behaviour comes next
            var target = template.AddComponent<Target>();
            button.OnClick.AddBinding(target, "StartSequence", "Fade");
            // The template stays inactive for the rest of the test; only its copies are switched
            // on.
            template.SetActive(false);
            EngineObject.Instantiate(template, canvas.Transform).SetActive(true);
        });
        var rt = world.Runtime;
        // A copy keeps the name Card, so the template is ruled out by reference. The search has to
        // run before the second copy is made, or Single would find two.
        var inBuild = rt.Objects.Single(o => o.Name == "Card" && o != template && o.Transform.Parent != null);
        var inPlay = EngineObject.Instantiate(template!, template!.Transform.Parent!);
        inPlay.SetActive(true);
        // Lets the end-of-frame check look at the copy made during play before the test asserts
        // that nothing is unresolved.
        world.Frame();

        foreach (var copy in new[] { inBuild, inPlay })
        {
            var button = copy.GetComponentInChildren<Button>()!;
            // In the template both targets lie inside it; in a copy they must be the copy's own
            // object and component.
            Assert.Same(copy, button.OnClick.Bindings[0].Target);
            Assert.Same(copy.GetComponent<Target>(), button.OnClick.Bindings[1].Target);
            button.Click();
            // Both bindings fire once, in the order in which they were added.
            Assert.Equal(new[] { "ping", "fade" }, copy.GetComponent<Target>()!.Calls);
        }
        // A copy still bound to the template would have left its calls here.
        Assert.Empty(template.GetComponent<Target>()!.Calls);
        Assert.Empty(rt.UnresolvedBindings);
        Assert.Empty(rt.Exceptions);
    }

    [Fact]
    public void During_play_a_component_binding_is_refused_at_once_and_a_game_object_binding_is_checked_at_the_end_of_the_frame()
    {
        Target? target = null;
        Button? button = null;
        GameObject? late = null;
        var world = Build((b, t) => { target = t; button = b; late = new GameObject("Late"); });
        var rt = world.Runtime;

        // The component is already there, so a bad name throws to the caller and the binding is
        // not kept, though it is still listed as unresolved.
        var refused = Assert.Throws<BindingException>(() => button!.OnClick.AddBinding(target!, "Pnig"));
        Assert.Equal("T: unresolved binding: Canvas/Panel/Btn (Button.OnClick): no method Pnig() on Canvas/Panel (Target)", refused.Message);
        Assert.Equal(0, button!.OnClick.BindingCount);

        button.OnClick.AddBinding(late!, "Ping");   // its behaviour is added later in the same frame
        button.OnClick.AddBinding(late!, "Pong");   // never resolves
        late!.AddComponent<Target>();
        // Only the refused binding is listed so far; the two on Late wait for the end of the
        // frame.
        Assert.Single(rt.UnresolvedBindings);
        world.Frame();
        // Ping resolves, since Late has its Target by now, and Pong becomes the second entry.
        Assert.Equal(2, rt.UnresolvedBindings.Count);
        Assert.Equal("Canvas/Panel/Btn (Button.OnClick): no method Pong() on Late or its behaviours", rt.UnresolvedBindings[1].Message);
        // The refused binding went to its caller as an exception, so only Pong is recorded here,
        // under the button's path rather than the scene's name.
        var reported = Assert.Single(rt.Exceptions);
        Assert.Equal(("Canvas/Panel/Btn", "UiBinding"), (reported.Object, reported.Behaviour));
        world.Frame();
        Assert.Single(rt.Exceptions); // checked once
    }
}
