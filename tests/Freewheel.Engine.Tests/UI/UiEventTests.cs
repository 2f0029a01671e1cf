/*
 * Tests a button's OnClick event with its two kinds of subscriber: bindings, which hold a target
 * and a method name, and listeners, which are plain delegates. World builds a canvas, a Panel with
 * a Receiver, a button under that panel and a separate outside object with its own Receiver. Each
 * test subscribes, clicks, and compares what the receivers recorded. The button has to sit below
 * the panel, because the copy test clones the panel and looks for the button inside the clone.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.UI;

public class UiEventTests
{
    /// <summary>
    /// The target of the bindings. Its methods append the kind and value of their argument to
    /// Calls, so one list shows which method ran, with what, and in which order; Boom throws
    /// instead, to stand for a failing binding.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public List<string> Calls = new();
        public void Ping() => Calls.Add("ping");
        public void Named(string s) => Calls.Add("string " + s);
        public void Number(int i) => Calls.Add("int " + i);
        public void Amount(float f) => Calls.Add("float " + f);
        public void Flag(bool b) => Calls.Add("bool " + b);
        public void Target(GameObject? go) => Calls.Add("object " + go?.Name);
        public void Boom() => throw new InvalidOperationException("binding failed");
    }

    static UiWorld World(out Receiver r, out Button button, out GameObject outside)
    {
        // A lambda cannot capture out parameters, so the build callback fills locals. The UiWorld
        // constructor loads the scene before it returns, so they are set by the time they are
        // copied out.
        Receiver? rr = null; Button? bb = null; GameObject? oo = null;
        var world = new UiWorld(_ =>
        {
            var canvas = UiWorld.Canvas();
            oo = new GameObject("outside");
            oo.AddComponent<Receiver>();
            var panel = UiWorld.Box("Panel", canvas, 0, 0, 300, 300);
            rr = panel.AddComponent<Receiver>();
            bb = UiWorld.ButtonBox("Btn", panel, 0, 0, 100, 100).GetComponent<Button>()!;
        });
        r = rr!; button = bb!; outside = oo!;
        return world;
    }

    [Fact]
    public void Bindings_pass_their_fixed_argument_of_each_kind()
    {
        World(out var r, out var button, out var outside);
        button.OnClick.AddBinding(r, "Ping");
        button.OnClick.AddBinding(r, "Named", "Resume");
        button.OnClick.AddBinding(r, "Number", 3);
        button.OnClick.AddBinding(r, "Amount", 0.5f);
        button.OnClick.AddBinding(r, "Flag", true);
        button.OnClick.AddObjectBinding(r, "Target", outside);
        button.Click();
        Assert.Equal(new[] { "ping", "string Resume", "int 3", "float 0.5", "bool True", "object outside" }, r.Calls);
    }

    [Fact]
    public void A_binding_to_a_game_object_calls_its_own_method_or_its_behaviours()
    {
        World(out var r, out var button, out var outside);
        // Both targets are game objects: Ping is found on the Receiver attached to the panel,
        // while SetActive is a method of the game object itself.
        button.OnClick.AddBinding(r.GameObject, "Ping");
        button.OnClick.AddBinding(outside, "SetActive", false);
        button.Click();
        Assert.Equal(new[] { "ping" }, r.Calls);
        Assert.False(outside.ActiveSelf);
    }

    [Fact]
    public void A_missing_method_is_refused_when_bound_and_one_lost_later_is_logged_and_skipped_when_clicked()
    {
        var world = World(out var r, out var button, out var outside);
        Assert.Throws<BindingException>(() => button.OnClick.AddBinding(r, "NoSuchMethod"));
        Assert.Throws<BindingException>(() => button.OnClick.AddBinding(r, "Ping", 5)); // wrong parameter
        // A refused binding leaves nothing behind in the list.
        Assert.Equal(0, button.OnClick.BindingCount);
        // A game object's behaviours can go away after the binding resolved.
        button.OnClick.AddBinding(outside, "Ping");
        button.OnClick.AddBinding(r, "Ping");
        world.Frame();
        // The Receiver is gone before the click, so Ping can no longer be found on outside. The
        // second binding shows that the click carries on past the lost one.
        EngineObject.DestroyImmediate(outside.GetComponent<Receiver>()!);
        button.Click();
        Assert.Equal(new[] { "ping" }, r.Calls);
        Assert.Contains(Log.Recent(), l => l.Text.Contains("no method Ping() on outside"));
    }

    [Fact]
    public void Bindings_run_before_listeners_and_one_failure_stops_nothing()
    {
        var world = World(out var r, out var button, out _);
        button.OnClick.AddBinding(r, "Boom");
        button.OnClick.AddBinding(r, "Ping");
        button.OnClick.AddListener(() => throw new ArgumentException("listener failed"));
        button.OnClick.AddListener(() => r.Calls.Add("listener"));
        button.Click();
        Assert.Equal(new[] { "ping", "listener" }, r.Calls);
        // The two failures are charged to different objects: a binding's to its target (Panel,
        // Receiver), a listener's to the owner of the event (Btn, Button).
        Assert.Collection(world.Runtime.Exceptions,
            e => Assert.Equal(("Panel", "Receiver", "binding failed"), (e.Object, e.Behaviour, e.Message)),
            e => Assert.Equal(("Btn", "Button", "listener failed"), (e.Object, e.Behaviour, e.Message)));
    }

    [Fact]
    public void Listeners_can_be_removed()
    {
        World(out _, out var button, out _);
        int a = 0, b = 0;
        // The delegates are kept in variables because removal needs a delegate equal to the one
        // added; writing the lambda again would not give that.
        Action la = () => a++, lb = () => b++;
        button.OnClick.AddListener(la);
        button.OnClick.AddListener(lb);
        button.Click();
        button.OnClick.RemoveListener(la);
        button.Click();
        button.OnClick.RemoveAllListeners();
        button.Click();
        // la ran on the first click only, lb on the first two, and neither on the third.
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void An_instantiated_copy_binds_into_itself_and_keeps_outside_targets()
    {
        World(out var r, out var button, out var outside);
        var outsideReceiver = outside.GetComponent<Receiver>()!;
        var child = new GameObject("Child", ui: true);
        child.Transform.SetParent(r.Transform, false);
        button.OnClick.AddBinding(r, "Ping");
        button.OnClick.AddBinding(outsideReceiver, "Ping");
        button.OnClick.AddObjectBinding(r, "Target", child);
        button.OnClick.AddListener(() => r.Calls.Add("runtime listener"));

        // Three references are followed into the copy. The panel's receiver and Child lie inside
        // the cloned tree, so they must turn into their counterparts there; outsideReceiver lies
        // outside it and must stay the same object.
        var copyRoot = EngineObject.Instantiate(r.GameObject, r.Transform.Parent!);
        var copyReceiver = copyRoot.GetComponent<Receiver>()!;
        var copyButton = copyRoot.GetComponentInChildren<Button>()!;
        Assert.NotSame(button, copyButton);
        Assert.Same(copyReceiver, copyButton.OnClick.Bindings[0].Target);
        Assert.Same(outsideReceiver, copyButton.OnClick.Bindings[1].Target);
        Assert.Same(copyRoot.Transform.Find("Child")!.GameObject, copyButton.OnClick.Bindings[2].ObjectValue);
        // Listeners added at run time are not carried over, so the copy's click below records no
        // "runtime listener".
        Assert.Equal(0, copyButton.OnClick.ListenerCount);

        copyButton.Click();
        Assert.Equal(new[] { "ping", "object Child" }, copyReceiver.Calls);
        Assert.Empty(r.Calls);
        Assert.Equal(new[] { "ping" }, outsideReceiver.Calls);
        // The template's bindings were not touched by the copy.
        Assert.Same(r, button.OnClick.Bindings[0].Target);
    }

    [Fact]
    public void Click_does_nothing_on_a_button_that_is_not_live()
    {
        World(out var r, out var button, out _);
        button.OnClick.AddBinding(r, "Ping");
        button.Enabled = false;
        button.Click();
        // Enabled again first, so the second click tests the inactive game object alone.
        button.Enabled = true;
        button.GameObject.SetActive(false);
        button.Click();
        Assert.Empty(r.Calls);
    }
}
