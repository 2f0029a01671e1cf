using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Bike;

/// <summary>
/// The touch bridge: a right stick (throttle and steering), a left stick (mass shifts) and named buttons, written into
/// the control hub from pointer events. Values stay until the pointer goes up.
/// </summary>
public class mobileControls : Behaviour, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public Image? bgImgJoyRight;
    public Image? bgImgJoyLeft;
    public Image? joystickImg;
    public Image? joystickImgLeft;
    /// <summary>Right stick: x horizontal, y unused, z vertical, each −1 … 1.</summary>
    public Vector3 inputVector;
    public Vector3 inputVectorLeft;
    public bool rearBrakeOn;
    public bool restartBike;
    public GameObject? ctrlHub;
    public controlHub? outsideControls;

    /// <summary>The left stick sits low on the screen; touches above this height belong to other controls.</summary>
    const float LeftStickTopPixels = 170f;

    protected override void OnStart()
    {
        outsideControls = controlHub.FindInScene(out ctrlHub);
        joystickImg = KnobOf(bgImgJoyRight);
        joystickImgLeft = KnobOf(bgImgJoyLeft);
    }

    static Image? KnobOf(Image? background)
    {
        if (!EngineObject.Alive(background) || background!.Transform.ChildCount == 0) return null;
        return background.Transform.GetChild(0).GameObject.GetComponent<Image>();
    }

    public virtual void OnDrag(PointerEventData ped)
    {
        int halfWidth = Input.ScreenWidth / 2;
        var hub = outsideControls;

        if (EngineObject.Alive(bgImgJoyRight) && StickVector(bgImgJoyRight!, ped, out var right) && ped.Position.X > halfWidth)
        {
            inputVector = right;
            PlaceKnob(joystickImg, bgImgJoyRight!, inputVector);
            if (EngineObject.Alive(hub)) { hub!.Vertical = inputVector.Z; hub.Horizontal = inputVector.X; }
        }

        if (EngineObject.Alive(bgImgJoyLeft) && StickVector(bgImgJoyLeft!, ped, out var left) &&
            ped.Position.X < halfWidth && ped.Position.Y < LeftStickTopPixels)
        {
            inputVectorLeft = left;
            PlaceKnob(joystickImgLeft, bgImgJoyLeft!, inputVectorLeft);
            if (EngineObject.Alive(hub)) { hub!.VerticalMassShift = inputVectorLeft.Z; hub.HorizontalMassShift = inputVectorLeft.X; }
        }
    }

    /// <summary>
    /// The stick reading for a pointer position: the background maps to −1 … 1 per axis when its pivot is its
    /// bottom-right corner; readings past the unit circle are brought back onto it.
    /// </summary>
    static bool StickVector(Image background, PointerEventData ped, out Vector3 v)
    {
        v = default;
        var rect = background.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, ped.Position, ped.PressEventCamera, out var pos))
            return false;
        var size = rect.Size;
        float px = pos.X / size.X, py = pos.Y / size.Y;
        v = new Vector3(px * 2 + 1, 0, py * 2 - 1);
        if (v.Length() > 1f) v = Vector3.Normalize(v);
        return true;
    }

    static void PlaceKnob(Image? knob, Image background, Vector3 v)
    {
        if (!EngineObject.Alive(knob) || knob!.Transform is not RectTransform kr) return;
        var size = background.RectTransform.Size;
        kr.AnchoredPosition = new Vector2(v.X * (size.X / 2), v.Z * (size.Y / 2));
    }

    public virtual void OnPointerDown(PointerEventData ped)
    {
        var under = ped.CurrentRaycastObject?.Name ?? ped.PointerEnter?.Name ?? "";
        var hub = outsideControls;
        if (under == "Stick") OnDrag(ped);
        if (!EngineObject.Alive(hub)) return;
        if (under == "Button_X") hub!.rearBrakeOn = true;
        if (under == "Button_R") hub!.restartBike = true;
        if (under == "Button_Rf") hub!.fullRestartBike = true;
        if (under == "Button_rev") hub!.reverse = true;
    }

    public virtual void OnPointerUp(PointerEventData ped)
    {
        inputVector = Vector3.Zero;
        inputVectorLeft = Vector3.Zero;
        if (EngineObject.Alive(joystickImg) && joystickImg!.Transform is RectTransform k1) k1.AnchoredPosition = Vector2.Zero;
        if (EngineObject.Alive(joystickImgLeft) && joystickImgLeft!.Transform is RectTransform k2) k2.AnchoredPosition = Vector2.Zero;
        var hub = outsideControls;
        if (!EngineObject.Alive(hub)) return;
        hub!.rearBrakeOn = false;
        hub.restartBike = false;
        hub.fullRestartBike = false;
        hub.reverse = false;
        hub.Vertical = 0;
        hub.Horizontal = 0;
        hub.VerticalMassShift = 0;
        hub.HorizontalMassShift = 0;
    }
}
