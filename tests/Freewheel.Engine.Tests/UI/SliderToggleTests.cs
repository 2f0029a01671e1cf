/*
 * Checks how sliders and toggles turn pointer input or assigned values into their own value and
 * tell their listeners. SliderWorld builds a scene with one slider and a Receiver on the same
 * object; the toggle test builds its own. A slider's value follows the pointer's x along its
 * width, so the expected numbers come from the box's position and size.
 */
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.UI;

public class SliderToggleTests
{
    public sealed class Receiver : Behaviour
    {
        public List<float> Values = new();
        public int Plain;
        /// <summary>
        /// Takes the new value, while Slidee takes no argument, so the two cover both kinds of
        /// binding.
        /// </summary>
        public void Changed(float v) => Values.Add(v);
        public void Slidee() => Plain++;
    }

    static UiWorld SliderWorld(out Slider slider, out Receiver r)
    {
        Slider? s = null; Receiver? rr = null;
        var world = new UiWorld(_ =>
        {
            // Spans x 100 to 300, so with the default range the value is (x - 100) / 200: 150
            // gives 0.25 and 152 gives 0.26.
            var go = UiWorld.Box("Slider", UiWorld.Canvas(), 100, 100, 200, 20);
            s = go.AddComponent<Slider>();
            rr = go.AddComponent<Receiver>();
        });
        slider = s!; r = rr!;
        return world;
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(2f, 10f, true, 4.6f, 5f)]
    [InlineData(2f, 10f, true, 1f, 2f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Value_is_clamped_to_the_range_and_rounded_when_asked(float min, float max, bool whole, float set, float expected)
    {
        SliderWorld(out var s, out _);
        // The range and rounding are set first because the value is fitted to them: in 2 to 10
        // with whole numbers, 4.6 becomes 5 and 1 becomes 2.
        s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_from_the_pointer_x()
    {
        var world = SliderWorld(out var s, out var r);
        s.OnValueChanged.AddValueBinding(r, "Changed");
        s.OnValueChanged.AddBinding(r, "Slidee");
        world.MoveTo(150, 110);
        world.Press();
        Assert.Equal(0.25f, s.Value, 4);
        world.MoveTo(152, 110); // small moves count: the slider drags without a threshold
        Assert.Equal(0.26f, s.Value, 4);
        world.MoveTo(500, 300); // beyond the right end, and off the slider
        Assert.Equal(1f, s.Value);
        world.Release();
        world.MoveTo(120, 110); // not held: nothing changes
        Assert.Equal(1f, s.Value);
        // One call each for the press and the two drags; the release and the later move add none.
        // Rounding hides float noise from the division.
        Assert.Equal(new[] { 0.25f, 0.26f, 1f }, r.Values.Select(v => MathF.Round(v, 4)));
        Assert.Equal(3, r.Plain);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var world = SliderWorld(out var s, out _);
        s.Interactable = false;
        world.MoveTo(150, 110);
        world.Press();
        // On a working slider these two positions would give 0.25 and 0.75.
        world.MoveTo(250, 110);
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_tells_its_listeners()
    {
        Toggle? t = null; Image? check = null;
        var world = new UiWorld(_ =>
        {
            var go = UiWorld.Box("Toggle", UiWorld.Canvas(), 0, 0, 50, 50);
            t = go.AddComponent<Toggle>();
            check = UiWorld.Box("Check", go, 10, 10, 30, 30).GetComponent<Image>()!;
            // Lets the pointer through the check mark, so that the toggle's own box is what gets
            // hit.
            check.RaycastTarget = false;
            t.Graphic = check;
        });
        var seen = new List<bool>();
        t!.OnValueChanged.AddListener(seen.Add);
        world.Frame();
        Assert.False(check!.Enabled);
        world.ClickAt(25, 25);
        Assert.True(t.IsOn);
        Assert.True(check.Enabled);
        world.ClickAt(25, 25);
        // The second click left the toggle off, so this really changes it, yet the list keeps only
        // the two values from the clicks.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
    }
}
