using Freewheel.Engine;
using Freewheel.Game.Controls;

namespace Freewheel.Game.Bike;

/// <summary>Copies the input package's axes and keys into the control hub every frame.</summary>
public class keyboardControls : Behaviour
{
    public GameObject? ctrlHub;
    public controlHub? outsideControls;
    // Scene references kept for the scenes that carry them; nothing reads them.
    public Transform? startMarker;
    public Transform? endMarker;
    public float speed = 1f;
    public float startTime;
    public float journeyLength;

    /// <summary>Positive throttle tops out just under 0.9.</summary>
    const float ThrottleScale = 1.112f;
    const float MassShiftStep = 0.1f;

    protected override void OnStart()
    {
        outsideControls = controlHub.FindInScene(out ctrlHub);
    }

    protected override void OnUpdate()
    {
        var hub = outsideControls;
        if (!EngineObject.Alive(hub)) return;
        Copy(hub!);
    }

    /// <summary>One frame's copy; the mass shifts step per frame, not per second.</summary>
    public static void Copy(controlHub hub)
    {
        bool wheelie = Input.GetAction(ControlAction.Wheelie);
        if (!wheelie)
        {
            hub.Vertical = CrossInput.GetAxis("Vertical") / ThrottleScale;
            if (CrossInput.GetAxis("Vertical") < 0) hub.Vertical *= ThrottleScale;
        }
        hub.Horizontal = CrossInput.GetAxis("Horizontal");
        if (wheelie)
        {
            Log.Info("whelee");
            hub.Vertical = 1f;
        }

        bool f = CrossInput.GetKey(Key.F), v = CrossInput.GetKey(Key.V);
        if (f) hub.VerticalMassShift = MathF.Min(hub.VerticalMassShift + MassShiftStep, 1f);
        if (v) hub.VerticalMassShift = MathF.Max(hub.VerticalMassShift - MassShiftStep, -1f);
        if (!f && !v) hub.VerticalMassShift = 0f;

        bool e = CrossInput.GetKey(Key.E), q = CrossInput.GetKey(Key.Q);
        if (e) hub.HorizontalMassShift = MathF.Min(hub.HorizontalMassShift + MassShiftStep, 1f);
        if (q) hub.HorizontalMassShift = MathF.Max(hub.HorizontalMassShift - MassShiftStep, -1f);
        if (!e && !q) hub.HorizontalMassShift = 0f;

        hub.rearBrakeOn = CrossInput.GetKey(Key.X);
        hub.restartBike = Input.GetAction(ControlAction.Restart);
        hub.fullRestartBike = CrossInput.GetKey(Key.RightShift);
        hub.reverse = CrossInput.GetKeyDown(Key.C);
    }
}
