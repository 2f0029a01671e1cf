/*
 * Checks which device CrossInput's axes follow, for the keyboard, d-pad, tilt, pointer, stick,
 * on-screen buttons and a scripted value. Build loads a scene with one rig and two buttons, then
 * installs a Pad as the runtime's input backend. A test changes the Pad's fields or calls the
 * buttons' pointer handlers, then reads the axis through H. Since H runs a frame before it reads,
 * a change shows only at the next H call, and two calls in a row are two frames apart.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game.Controls;

namespace Freewheel.Game.Tests.Bike;

/// <summary>The input package: where "Horizontal" and "Vertical" come from in buttons mode and in tilt mode.</summary>
public class InputPackageTests
{
    sealed class Pad : IInputBackend
    {
        public readonly HashSet<Key> Keys = new();
        public readonly HashSet<GamepadButton> Buttons = new();
        public Vector2 Stick;
        public Vector3 Tilt;
        public Vector2? Pointer;
        /// <summary>
        /// Null leaves the axis to the devices. Zero would not be the same, because Fill would then
        /// call SetAxis and state a value of 0.
        /// </summary>
        public float? Scripted;

        public void Fill(InputState s)
        {
            foreach (var k in Keys) s.SetKey(k, true);
            foreach (var b in Buttons) s.SetGamepadButton(b, true);
            s.LeftStick = Stick;
            s.Acceleration = Tilt;
            s.PointerPresent = Pointer.HasValue;
            s.PointerPosition = Pointer ?? Vector2.Zero;
            if (Scripted is { } v) s.SetAxis("Horizontal", v);
        }
    }

    /// <summary>
    /// The tilt argument decides the mode by switching the rig's roll binding. Only the left
    /// button's axisValue is set, to -1; the right one keeps its default, which the tests expect to
    /// act as +1.
    /// </summary>
    static (Runtime rt, Pad pad, MobileControlRig rig, AxisTouchButton left, AxisTouchButton right) Build(bool tilt)
    {
        var pad = new Pad();
        MobileControlRig? rig = null;
        AxisTouchButton? l = null, r = null;
        var rt = BikeWorld.Start(_ =>
        {
            rig = new GameObject("MainMeunu").AddComponent<MobileControlRig>();
            rig.rollBinding.enabled = tilt;
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            l = new GameObject("Left", ui: true).AddComponent<AxisTouchButton>();
            l.axisValue = -1f;
            r = new GameObject("Right", ui: true).AddComponent<AxisTouchButton>();
            l.Transform.SetParent(canvas.Transform, false);
            r.Transform.SetParent(canvas.Transform, false);
        }, null);
        // BikeWorld.Start accepts only a TestInput, so the Pad goes in after the scene has loaded.
        // Build runs no frame itself, so the first H call is already fed by the Pad.
        rt.InputBackend = pad;
        return (rt, pad, rig!, l!, r!);
    }

    static float H(Runtime rt) { rt.Frames(1); return CrossInput.GetAxis("Horizontal"); }

    /// <summary>Let go of: the steering eases back to zero within the release time, never past it.</summary>
    static void AssertReleased(Runtime rt, float from)
    {
        // The first frame after release must give a value strictly between zero and the old one,
        // with the old sign. A jump straight to zero fails here, as does a value that has not
        // moved.
        float v = H(rt);
        Assert.True(MathF.Abs(v) < MathF.Abs(from) && MathF.Sign(v) == MathF.Sign(from), "not easing back: " + v);
        int frames = (int)MathF.Ceiling(CrossInput.DefaultButtonRelease * 60f);
        for (int i = 0; i < frames; i++) v = H(rt); // a frame more for rounding
        Assert.Equal(0f, v);
    }

    [Theory]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    public void Buttons_mode_keys_drive_horizontal(Key key, float expected)
    {
        var (rt, pad, _, _, _) = Build(tilt: false);
        pad.Keys.Add(key);
        Assert.Equal(expected, H(rt));
    }

    [Fact]
    public void Buttons_mode_d_pad_drives_horizontal_and_opposite_keys_cancel()
    {
        var (rt, pad, _, _, _) = Build(tilt: false);
        pad.Buttons.Add(GamepadButton.DpadRight);
        Assert.Equal(1f, H(rt));
        // The d-pad's +1 and the key's -1 add up to 0, so neither device takes precedence over the
        // other.
        pad.Keys.Add(Key.A);
        Assert.Equal(0f, H(rt));
    }

    [Fact]
    public void Buttons_mode_ignores_tilt_pointer_and_stick()
    {
        var (rt, pad, _, _, _) = Build(tilt: false);
        // Each of these would steer in tilt mode: a roll of 0.6 is past full tilt, the stick is
        // well over, and the pointer is far right of the middle at 640.
        pad.Tilt = new Vector3(0.6f, 0, 0);
        pad.Stick = new Vector2(0.8f, 0);
        pad.Pointer = new Vector2(1200, 300);
        Assert.Equal(0f, H(rt));
    }

    [Theory]
    [InlineData(0.03f, 0f)]     // within the dead zone
    [InlineData(0.275f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.9f, 1f)]      // past full tilt: capped
    [InlineData(-0.275f, -0.5f)]
    public void Tilt_mode_maps_the_roll_with_a_dead_zone(float roll, float expected)
    {
        var (rt, pad, _, _, _) = Build(tilt: true);
        pad.Tilt = new Vector3(roll, 0, 0);
        pad.Keys.Add(Key.Left); // keys do not steer in tilt mode
        Assert.Equal(expected, H(rt), 4);
    }

    [Fact]
    public void Tilt_mode_on_the_desktop_takes_the_pointer_offset_or_the_left_stick()
    {
        var (rt, pad, _, _, _) = Build(tilt: true);
        // Tilt stays at zero throughout, so the pointer and the stick are the only sources. The
        // tests treat the screen as 1280 wide, which makes x = 640 the middle and gives no
        // steering.
        pad.Pointer = new Vector2(640, 300);
        Assert.Equal(0f, H(rt));
        pad.Pointer = new Vector2(1280, 300); // far right: full steering
        Assert.Equal(1f, H(rt));
        // Back to the middle, so that the -0.4 below can come only from the stick.
        pad.Pointer = new Vector2(640, 300);
        pad.Stick = new Vector2(-0.4f, 0);
        Assert.Equal(-0.4f, H(rt), 4);
    }

    [Fact]
    public void Switching_the_roll_binding_switches_the_source_at_once()
    {
        var (rt, pad, rig, _, _) = Build(tilt: false);
        // The two sources pull in opposite directions and stay set to the end: a roll of 0.5 gives
        // +1 and the A key gives -1. The sign of each reading therefore tells which source is in
        // use.
        pad.Tilt = new Vector3(0.5f, 0, 0);
        pad.Keys.Add(Key.A);
        Assert.Equal(-1f, H(rt));
        rig.rollBinding.enabled = true;
        Assert.Equal(1f, H(rt));
        rig.GameObject.SetActive(false); // no rig: buttons mode
        Assert.Equal(-1f, H(rt));
    }

    [Fact]
    public void On_screen_buttons_hold_their_value_while_pressed()
    {
        var (rt, _, _, left, right) = Build(tilt: false);
        right.OnPointerDown(new PointerEventData());
        Assert.Equal(1f, H(rt));
        left.OnPointerDown(new PointerEventData());
        Assert.Equal(0f, H(rt));
        // With left still pressed the axis goes to -1 in a single frame. The easing is seen only
        // when the last pressed button lets go.
        right.OnPointerUp(new PointerEventData());
        Assert.Equal(-1f, H(rt));
        // Hidden while held (a switch to tilt mode): it lets go.
        left.GameObject.SetActive(false);
        AssertReleased(rt, -1f);
        // Showing the button again does not bring the old press back; it takes a new
        // OnPointerDown.
        left.GameObject.SetActive(true);
        Assert.Equal(0f, H(rt));
    }

    [Fact]
    public void Buttons_work_through_the_event_system_with_the_mouse()
    {
        var input = new TestInput();
        var (rt, _, _, _, right) = Build(tilt: false);
        // Here no handler is called by hand. The press has to come from mouse state, which
        // TestInput reports and Pad does not, so the Pad from Build is replaced.
        rt.InputBackend = input;
        right.GameObject.AddComponent<Image>();
        right.GameObject.RectTransform!.Place(new Vector2(1, 0), new Vector2(150, 150), new Vector2(-40, 40));
        input.Pointer = new Vector2(1280 - 100, 100);
        input.LeftButton = true;
        Assert.Equal(1f, H(rt));
        input.LeftButton = false;
        AssertReleased(rt, 1f);
    }

    [Fact]
    public void A_scripted_axis_overrides_every_device()
    {
        var (rt, pad, _, _, right) = Build(tilt: false);
        right.OnPointerDown(new PointerEventData());
        pad.Keys.Add(Key.Right);
        // The button and the key both push towards +1, so a reading of exactly -0.25 shows that
        // the scripted value replaces them and is not added to them.
        pad.Scripted = -0.25f;
        Assert.Equal(-0.25f, H(rt));
    }

    [Theory]
    [InlineData(Key.Up, 1f)]
    [InlineData(Key.W, 1f)]
    [InlineData(Key.Down, -1f)]
    [InlineData(Key.S, -1f)]
    public void Vertical_follows_the_up_and_down_keys(Key key, float expected)
    {
        var (rt, pad, _, _, _) = Build(tilt: false);
        pad.Keys.Add(key);
        rt.Frames(1);
        Assert.Equal(expected, CrossInput.GetAxis("Vertical"));
    }
}
