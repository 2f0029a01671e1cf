/*
 * Checks how mobileControls turns pointer events into stick vectors, knob positions and the fields
 * of controlHub. Build lays out two stick backgrounds with knobs, wires them to the component and
 * runs one frame. Tests then call OnDrag, OnPointerDown and OnPointerUp directly with events made
 * by At, so the event system takes no part. The position of a drag decides which stick it moves,
 * while a press is judged by the object under it. Results are written during the call and stay
 * until another event changes them.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;

namespace Freewheel.Game.Tests.Bike;

/// <summary>
/// The touch bridge on a 1280 × 720 screen. Both stick backgrounds are 200 × 200 with their pivot at the bottom-right
/// corner: the right one straddles the screen's middle (x 540 … 740), the left one sits in the corner (x 0 … 200).
/// </summary>
public class MobileControlsTests
{
    sealed class Rig
    {
        public Runtime Rt = null!;
        public mobileControls Mc = null!;
        public controlHub Hub = null!;
        public GameObject Stick = null!, Other = null!;
        public RectTransform KnobRight = null!, KnobLeft = null!;
    }

    static Rig Build()
    {
        var rig = new Rig();
        rig.Rt = BikeWorld.Start(_ =>
        {
            var s = new GameObject("gameScenario");
            s.AddComponent<controlHub>();
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            Image Background(string name, Vector2 anchor, Vector2 position, out RectTransform knob)
            {
                var bg = new GameObject(name, ui: true);
                bg.Transform.SetParent(canvas.Transform, false);
                // With the pivot at the bottom-right corner, position gives the right edge: the
                // right stick's 640 + 100 = 740, less its width of 200, puts the left edge at 540.
                bg.RectTransform!.Place(anchor, new Vector2(200, 200), position, new Vector2(1, 0));
                var k = new GameObject(name + " knob", ui: true);
                k.Transform.SetParent(bg.Transform, false);
                k.AddComponent<Image>();
                knob = k.RectTransform!;
                return bg.AddComponent<Image>();
            }
            var mcObject = new GameObject("Stick", ui: true);
            mcObject.Transform.SetParent(canvas.Transform, false);
            mcObject.AddComponent<Image>();
            var mc = mcObject.AddComponent<mobileControls>();
            // The backgrounds are assigned while the scene is being built, before the first frame,
            // and the knobs are not assigned at all: the component has to find them itself.
            mc.bgImgJoyRight = Background("JoyRight", new Vector2(0.5f, 0), new Vector2(100, 0), out rig.KnobRight);
            mc.bgImgJoyLeft = Background("JoyLeft", new Vector2(0, 0), new Vector2(200, 0), out rig.KnobLeft);
            rig.Mc = mc;
            rig.Stick = mcObject;
            // Left off the canvas, as it only serves as the object named in a press event.
            rig.Other = new GameObject("Button_X", ui: true);
        });
        rig.Rt.Frames(1);
        rig.Hub = BikeWorld.Hub;
        return rig;
    }

    /// <summary>
    /// Without an object the event stands for a pointer over nothing, which is all a drag needs.
    /// </summary>
    static PointerEventData At(float x, float y, GameObject? under = null) =>
        new() { Position = new Vector2(x, y), CurrentRaycastObject = under };

    [Fact]
    public void Knob_images_are_found_under_the_backgrounds()
    {
        var r = Build();
        Assert.Same(r.KnobRight.GameObject.GetComponent<Image>(), r.Mc.joystickImg);
        Assert.Same(r.KnobLeft.GameObject.GetComponent<Image>(), r.Mc.joystickImgLeft);
    }

    // Pointer on the right stick → the stick vector (x, z) and the knob's place.
    [Theory]
    [InlineData(645f, 100f, 0.05f, 0f)]           // just right of the middle
    [InlineData(690f, 100f, 0.5f, 0f)]
    [InlineData(690f, 180f, 0.5f, 0.8f)]
    [InlineData(740f, 200f, 0.70710677f, 0.70710677f)] // corner: brought back onto the unit circle
    [InlineData(740f, 0f, 0.70710677f, -0.70710677f)]
    public void Right_stick_maps_its_background_to_the_unit_disc(float px, float py, float x, float z)
    {
        var r = Build();
        // The background is centred on (640, 100) with a half size of 100, so (690, 180) gives 0.5
        // and 0.8. The corner (740, 200) gives (1, 1), whose length of 1.414 is above 1, so both
        // parts are divided by it.
        r.Mc.OnDrag(At(px, py));
        Assert.Equal(x, r.Mc.inputVector.X, 4);
        Assert.Equal(0f, r.Mc.inputVector.Y);
        Assert.Equal(z, r.Mc.inputVector.Z, 4);
        Assert.Equal(x, r.Hub.Horizontal, 4);
        Assert.Equal(z, r.Hub.Vertical, 4);
        // The knob travels 100 pixels per unit, half the background's size.
        Assert.Equal(x * 100f, r.KnobRight.AnchoredPosition.X, 3);
        Assert.Equal(z * 100f, r.KnobRight.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(600f)]
    [InlineData(640f)] // the middle itself is not the right half
    public void Right_stick_ignores_the_left_half_even_inside_its_background(float px)
    {
        var r = Build();
        // By the background alone, x = 600 would give -0.4; the half-screen rule discards it
        // first, so this stick does not steer left.
        r.Mc.OnDrag(At(px, 100f));
        Assert.Equal(Vector3.Zero, r.Mc.inputVector);
        Assert.Equal(0f, r.Hub.Horizontal);
    }

    [Theory]
    [InlineData(150f, 160f, 0.5f, 0.6f, true)]
    [InlineData(100f, 169.9f, 0f, 0.699f, true)]
    [InlineData(150f, 170f, 0f, 0f, false)] // 170 pixels and above belong to other controls
    [InlineData(150f, 190f, 0f, 0f, false)]
    public void Left_stick_writes_the_mass_shifts_below_170_pixels(float px, float py, float x, float z, bool taken)
    {
        var r = Build();
        // This background is centred on (100, 100), so (150, 160) gives 0.5 and 0.6. It reaches up
        // to y = 200, yet the touch limit cuts it off at 170.
        r.Mc.OnDrag(At(px, py));
        Assert.Equal(taken, r.Mc.inputVectorLeft != Vector3.Zero);
        Assert.Equal(x, r.Hub.HorizontalMassShift, 3);
        Assert.Equal(z, r.Hub.VerticalMassShift, 3);
        // A touch on the left must not leak into the steering.
        Assert.Equal(0f, r.Hub.Horizontal);
    }

    [Theory]
    [InlineData("Button_X")]
    [InlineData("Button_R")]
    [InlineData("Button_Rf")]
    [InlineData("Button_rev")]
    [InlineData("Something")]
    public void Pointer_down_sets_the_flag_of_the_named_button(string name)
    {
        var r = Build();
        r.Other.Name = name;
        // The point (100, 400) is clear of both sticks, so only the object's name can have an
        // effect. The unknown name must leave all four flags off.
        r.Mc.OnPointerDown(At(100, 400, r.Other));
        Assert.Equal(name == "Button_X", r.Hub.rearBrakeOn);
        Assert.Equal(name == "Button_R", r.Hub.restartBike);
        Assert.Equal(name == "Button_Rf", r.Hub.fullRestartBike);
        Assert.Equal(name == "Button_rev", r.Hub.reverse);
    }

    [Fact]
    public void Pointer_down_on_the_stick_drags_at_once()
    {
        var r = Build();
        // The object under the pointer is the component's own, which makes the press count as a
        // drag: (690 - 640) / 100 = 0.5.
        r.Mc.OnPointerDown(At(690f, 100f, r.Stick));
        Assert.Equal(0.5f, r.Hub.Horizontal, 4);
    }

    [Fact]
    public void Pointer_up_clears_every_field_and_recentres_the_knobs()
    {
        var r = Build();
        // One drag on each side moves both sticks away from rest before the release.
        r.Mc.OnDrag(At(700f, 150f));
        r.Mc.OnDrag(At(150f, 160f));
        r.Other.Name = "Button_R";
        r.Mc.OnPointerDown(At(0, 0, r.Other));
        // Sets the remaining flags by hand so that each one has something to clear.
        r.Hub.rearBrakeOn = r.Hub.fullRestartBike = r.Hub.reverse = true;

        // Values stay between pointer events (no per-frame rewrite from this bridge).
        r.Rt.Frames(3);
        Assert.True(r.Hub.restartBike);

        // The event names no object and lies on neither knob: any release clears everything,
        // whichever control was pressed.
        r.Mc.OnPointerUp(At(0, 0));
        var h = r.Hub;
        Assert.Equal((0f, 0f, 0f, 0f), (h.Vertical, h.Horizontal, h.VerticalMassShift, h.HorizontalMassShift));
        Assert.False(h.rearBrakeOn || h.restartBike || h.fullRestartBike || h.reverse);
        Assert.Equal(Vector3.Zero, r.Mc.inputVector);
        Assert.Equal(Vector3.Zero, r.Mc.inputVectorLeft);
        Assert.Equal(Vector2.Zero, r.KnobRight.AnchoredPosition);
        Assert.Equal(Vector2.Zero, r.KnobLeft.AnchoredPosition);
    }
}
