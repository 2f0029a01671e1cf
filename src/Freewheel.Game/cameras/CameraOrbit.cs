using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>
/// Keeps the camera on a sphere around <see cref="target"/>, looking at it. Dragging with the pointer turns the view;
/// when not dragged it turns slowly by itself. The pitch is clamped to [<see cref="yMinLimit"/>, <see cref="yMaxLimit"/>].
/// </summary>
public class CameraOrbit : Behaviour
{
    /// <summary>Pointer pixels per unit of the mouse axes.</summary>
    const float PixelsPerMouseAxisUnit = 10f;
    /// <summary>Travel on either screen axis below this ends a drag at once on release.</summary>
    const float ReleaseThresholdPixels = 5f;

    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    float x;
    float y;
    public float rotationSpeed;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public bool isDrag;
        public bool isMousePressed;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static bool isDrag { get => S.isDrag; set => S.isDrag = value; }
    public static bool isMousePressed { get => S.isMousePressed; set => S.isMousePressed = value; }
    float counter;
    Vector3 mouseUpPosition;
    Vector3 mouseDownPosition;
    float xMouseMoved, yMouseMoved;
    Vector3 position;
    Quaternion rotation;

    /// <summary>Current yaw and pitch, degrees.</summary>
    public float Yaw => x;
    public float Pitch => y;
    public float Counter => counter;
    public Vector3 DefaultPosition => position;
    public Quaternion DefaultRotation => rotation;

    protected override void OnStart()
    {
        isDrag = false;
        Vector3 angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        DefaultCameraPose();
    }

    protected override void OnUpdate()
    {
        if (Input.TouchCount > 1) isDrag = false;
        ReadPointerEvents();
    }

    protected override void OnLateUpdate()
    {
        if (!EngineObject.Alive(target)) return;
        if (isDrag)
        {
            Vector2 axes = Input.MouseDelta / PixelsPerMouseAxisUnit;
            x += axes.X * xSpeed * 0.02f;
            y -= axes.Y * ySpeed * 0.02f;
        }
        else
        {
            x += rotationSpeed * (Time.DeltaTime * xSpeed * 0.02f);
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        Quaternion r = Rotations.Euler(y, x, 0f);
        Transform.Rotation = r;
        Transform.Position = target!.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), r);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Maths.Clamp(angle, min, max);
    }

    public void DefaultCameraPose()
    {
        rotation = Rotations.Euler(y, x, 0f);
        position = (EngineObject.Alive(target) ? target!.Position : Vector3.Zero) +
                   Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
    }

    public void StartCounting()
    {
        counter += Time.DeltaTime;
        if (counter > 0.01f) isDrag = false;
    }

    // The desktop has no event stream of its own for this: press, drag and release come from the mouse state.
    void ReadPointerEvents()
    {
        Vector3 pointer = new(Input.MousePosition, 0f);
        if (Input.GetMouseButtonDown(0)) PointerPressed(pointer);
        else if (Input.GetMouseButton(0) && Input.MouseDelta != Vector2.Zero) PointerDragged();
        else if (Input.GetMouseButtonUp(0)) PointerReleased(pointer);
    }

    public void PointerPressed(Vector3 pointer)
    {
        if (Input.TouchCount > 1) isDrag = false;
        mouseDownPosition = pointer;
        isMousePressed = true;
    }

    public void PointerDragged()
    {
        if (Input.TouchCount > 1) isDrag = false;
        CancelInvoke(nameof(StartCounting));
        counter = 0f;
        isDrag = true;
    }

    public void PointerReleased(Vector3 pointer)
    {
        if (Input.TouchCount > 1) isDrag = false;
        isMousePressed = false;
        mouseUpPosition = pointer;
        xMouseMoved = MathF.Abs(mouseUpPosition.X - mouseDownPosition.X);
        yMouseMoved = MathF.Abs(mouseUpPosition.Y - mouseDownPosition.Y);
        if (xMouseMoved < ReleaseThresholdPixels || yMouseMoved < ReleaseThresholdPixels) isDrag = false;
        else InvokeRepeating(nameof(StartCounting), 0.02f, 0.02f);
    }
}
