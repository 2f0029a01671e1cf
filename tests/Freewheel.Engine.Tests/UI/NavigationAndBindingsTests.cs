/*
 * Feeds keys to a Runtime through a fake input backend and checks where the focus goes and which
 * button is pressed; separately, checks the rules of ControlBindings without a runtime. Screen
 * builds the scene and returns the runtime, the keys and a click counter per button. A change to
 * Keys.Held takes effect when the next Frame reads it, so Tap runs one frame with the key and one
 * without.
 */
using Freewheel.Engine;
using Freewheel.Engine.Backends;

namespace Freewheel.Engine.Tests.UI;

/// <summary>Keys moving the UI focus between what a pointer could reach, and the player's bindings table.</summary>
public class NavigationAndBindingsTests
{
    /// <summary>Keys held for the next frame only.</summary>
    sealed class Keys : IInputBackend
    {
        /// <summary>
        /// Keys stay here until removed: Tap clears them itself, while a test that adds one
        /// directly keeps it held.
        /// </summary>
        public readonly HashSet<Key> Held = new();
        public void Fill(InputState s) { foreach (var k in Held) s.SetKey(k, true); s.ScreenWidth = 1280; s.ScreenHeight = 720; }
    }

    sealed class Counter : Behaviour { public int Clicks; public void Hit() => Clicks++; }

    // A screen of three buttons in a row, a locked one, one under a covering card, and a back button.
    static (Runtime rt, Keys keys, Dictionary<string, Counter> counts) Screen(bool cardUp)
    {
        var keys = new Keys();
        var counts = new Dictionary<string, Counter>();
        // The data directory gets a fresh GUID for each runtime, so tests running side by side do
        // not share stored files.
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition("T", _ =>
            {
                var canvas = UiWorld.Canvas();
                // Y grows upwards, so Locked and Under at y 100 are below the middle row at y 300,
                // and Back is near the top.
                foreach (var (name, x, y) in new[] { ("Left", 100f, 300f), ("Play", 500f, 300f), ("Right", 900f, 300f), ("Locked", 500f, 100f), ("Under", 900f, 100f), ("Back", 20f, 640f) })
                {
                    var b = UiWorld.ButtonBox(name, canvas, x, y, 160, 60);
                    var c = b.AddComponent<Counter>();
                    b.GetComponent<Button>()!.OnClick.AddBinding(c, nameof(Counter.Hit));
                    counts[name] = c;
                }
                counts["Locked"].GetComponent<Button>()!.Interactable = false;
                // A level under its lock cover: the cover takes a press, so the level is not reached; keys skip the cover.
                var level = UiWorld.ButtonBox("Level", canvas, 100, 100, 160, 60);
                var cover = UiWorld.ButtonBox("Cover", level, 0, 0, 160, 60);
                cover.GetComponent<Button>()!.Navigable = false;
                // Spans 850 to 1150 by 50 to 210 and so hides all of Under (900 to 1060 by 100 to
                // 160) while leaving Right free. Being added last puts it on top.
                var card = UiWorld.Box("Card", canvas, 850, 50, 300, 160);
                card.SetActive(cardUp);
            }) },
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
        });
        // The backend has to be in place before the first frame. That frame also lets the
        // navigation choose its opening focus, which tests read straight away.
        rt.InputBackend = keys;
        rt.LoadSceneNow(0);
        rt.Frame(UiWorld.Dt);
        return (rt, keys, counts);
    }

    static void Tap(Runtime rt, Keys keys, Key k)
    {
        keys.Held.Add(k);
        rt.Frame(UiWorld.Dt);
        keys.Held.Clear();
        // The frame without the key ends the press. Without it, tapping the same key twice would
        // look like one long hold and move the focus once.
        rt.Frame(UiWorld.Dt);
    }

    static string? Focus(Runtime rt) => rt.Events.Navigation.Focused?.Name;

    [Fact]
    public void Focus_opens_on_the_main_action_moves_by_layout_and_skips_locked_and_covered_elements()
    {
        var (rt, keys, counts) = Screen(cardUp: true);
        // Play is created after Left, so the opening focus does not simply follow creation order.
        Assert.Equal("Play", Focus(rt));
        Tap(rt, keys, Key.Right);
        Assert.Equal("Right", Focus(rt));
        // Below Right there is only the element under the card: nothing to go to.
        Tap(rt, keys, Key.Down);
        Assert.Equal("Right", Focus(rt));
        // A moves left as the arrow key would: two taps go from Right over Play to Left.
        Tap(rt, keys, Key.A);
        Tap(rt, keys, Key.A);
        Assert.Equal("Left", Focus(rt));
        Tap(rt, keys, Key.S);   // Locked is below Play only, and cannot be pressed
        Assert.Equal("Left", Focus(rt));
        Assert.DoesNotContain(rt.Events.Navigation.Candidates, s => s.Name is "Locked" or "Under" or "Level" or "Cover");
        Tap(rt, keys, Key.Enter);
        Assert.Equal(1, counts["Left"].Clicks);
        // Play had the focus at first, so its zero shows that Enter acts on the current focus.
        Assert.Equal(0, counts["Play"].Clicks);
    }

    [Fact]
    public void The_card_gone_the_element_under_it_is_reached_and_back_presses_the_back_button()
    {
        var (rt, keys, counts) = Screen(cardUp: false);
        Tap(rt, keys, Key.Right);
        Tap(rt, keys, Key.Down);
        Assert.Equal("Under", Focus(rt));
        // Escape clicks Back although Under has the focus. The key is then used up, so BackPressed
        // stays false.
        Tap(rt, keys, Key.Escape);
        Assert.Equal(1, counts["Back"].Clicks);
        Assert.False(rt.Events.Navigation.BackPressed);
    }

    [Fact]
    public void A_key_that_pressed_a_button_is_taken_from_the_frame()
    {
        var (rt, keys, _) = Screen(cardUp: true);
        keys.Held.Add(Key.Space);
        rt.Frame(UiWorld.Dt);
        // Only the down edge is taken: the key still reads as held, but game code asking for a new
        // press in this frame does not see the one that clicked Play.
        Assert.True(rt.Input.GetKey(Key.Space));
        Assert.False(rt.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void Without_a_back_element_the_back_key_is_left_to_the_game()
    {
        var (rt, keys, counts) = Screen(cardUp: true);
        // An inactive button cannot be pressed, so Escape finds no taker and both BackPressed and
        // the key's down edge remain for the game.
        counts["Back"].GameObject.SetActive(false);
        keys.Held.Add(Key.Escape);
        rt.Frame(UiWorld.Dt);
        Assert.True(rt.Events.Navigation.BackPressed);
        Assert.True(rt.Input.GetKeyDown(Key.Escape));
    }

    // ---- bindings -----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(ControlAction.Hop, 1, Key.J, true, null)]
    [InlineData(ControlAction.Hop, 0, Key.A, false, "A is already used by Steer left")]
    [InlineData(ControlAction.SteerLeft, 1, Key.Left, false, "Left is already bound to Steer left")]
    [InlineData(ControlAction.Pause, 0, Key.Escape, false, "Escape is kept for the menus")]
    [InlineData(ControlAction.Pause, 0, Key.None, true, null)]
    public void Binding_a_key_refuses_a_clash_with_the_reason(ControlAction action, int slot, Key key, bool ok, string? reason)
    {
        // A new table holds the defaults, where Steer left has both A and Left. Giving A to Hop
        // clashes with another action, while giving Left to Steer left repeats its own key, and
        // the two reasons differ.
        var b = new ControlBindings();
        int version = b.Version;
        Assert.Equal(ok, b.TryBindKey(action, slot, key, out var refusal));
        Assert.Equal(reason, refusal);
        // The version rises by exactly one on success and stays put on a refusal, so it can be
        // used to notice real changes. Key.None also counts as a success.
        Assert.Equal(ok ? version + 1 : version, b.Version);
        if (ok) Assert.Equal(key, slot == 0 ? b[action].Key1 : b[action].Key2);
    }

    [Fact]
    public void Stored_bindings_round_trip_and_bad_entries_fall_back_to_the_defaults()
    {
        var b = new ControlBindings();
        Assert.True(b.TryBindKey(ControlAction.SteerLeft, 0, Key.J, out _));
        Assert.True(b.TryBindPad(ControlAction.Hop, GamepadButton.LeftTrigger, out _) == false);   // ease off has it
        Assert.True(b.TryBindPad(ControlAction.Hop, GamepadButton.Select, out _) == false);        // the camera has it
        // Null takes the pad button away, which cannot clash with another action and is accepted.
        Assert.True(b.TryBindPad(ControlAction.Hop, null, out _));
        b.ShowLegend = false;
        // Holds three texts per action name: first key, second key and pad button, as the entries
        // edited below show.
        var stored = b.ToStored();

        var again = new ControlBindings();
        Assert.Empty(again.Load(stored, false));
        Assert.Equal(Key.J, again[ControlAction.SteerLeft].Key1);
        Assert.Null(again[ControlAction.Hop].Pad);
        Assert.False(again.ShowLegend);

        stored["Hop"] = new[] { "NoSuchKey", "", "" };
        stored["Pause"] = new[] { "J", "", "Start" };      // J is steering's now
        stored["Nonsense"] = new[] { "K", "", "" };
        var problems = again.Load(stored, null);
        // One problem for each edited entry: an unknown key name, a key already taken by Steer
        // left, and an unknown action.
        Assert.Equal(3, problems.Count);
        // The fallback is the default, not what the table held before: the first load had left Hop
        // without a pad button.
        Assert.Equal(ControlBindings.Default(ControlAction.Hop), again[ControlAction.Hop]);
        Assert.Equal(Key.J, again[ControlAction.SteerLeft].Key1);
        Assert.Equal(ControlBindings.Default(ControlAction.Pause), again[ControlAction.Pause]);
    }
}
