using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;

namespace Freewheel.Game.Bike;

/// <summary>
/// The player's bicycle: drives the rear wheel, sets drag and centre of mass, pins pitch and heading so it always faces
/// down the road, slides sideways under the steering, and crashes when it leans too far. This file holds the set-up,
/// the accelerator ramp and the physics step; the steering, wheel visuals and suspension are in bicycle_code.Steering.cs.
/// </summary>
public partial class bicycle_code : Behaviour
{
    public WheelCollider? coll_frontWheel;
    public WheelCollider? coll_rearWheel;
    public GameObject? meshFrontWheel;
    public GameObject? meshRearWheel;
    public bool isFrontWheelInAir = true;
    public float tmpMassShift;
    public bool crashed;
    /// <summary>Roll window (degrees, 0 … 360, inclusive) that counts as a crash.</summary>
    public float crashAngle01;
    public float crashAngle02;
    /// <summary>Pitch window (degrees, 0 … 360, inclusive) that counts as a crash.</summary>
    public float crashAngle03;
    public float crashAngle04;
    public Transform? CoM;
    public float normalCoM;
    public float CoMWhenCrahsed;
    public Transform? rearPendulumn;
    public Transform? suspensionFront_down;
    public int normalFrontSuspSpring;
    public int normalRearSuspSpring;
    public bool forgeBlocked = true;
    public float baseDistance;
    public Vector3 wheelCCenter;
    public RaycastHit hit;
    public float frontBrakePower;
    public float LegsPower;
    public float airRes;
    public GameObject? ctrlHub;
    public controlHub? outsideControls;
    public float frontWheelAPD;
    public GameObject? pedals;
    public pedalControls? linkToStunt;
    public bool rearPend;
    /// <summary>Speed in km/h to the nearest whole number, times 0.1.</summary>
    public float bikeSpeed;
    public bool isReverseOn;
    public float speed;
    public float sensitivity;
    public float opponent_power;
    public float playerSpeed;
    public float y;
    public GameObject? bicycle;
    public Slider? sliderValue;
    public float Tilt_value;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public bicycle_code? ins;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static bicycle_code? ins { get => S.ins; set => S.ins = value; }
    public bool isplayer;
    public bool is_speed;
    public bool isleft;
    public bool isright;
    public float moveSpeedTemp;
    public float moveDuration = 0.1f;
    public float Pressed;
    public float timeStartedLerping;
    public Rigidbody? characterBody;

    // Carried for the scenes that set them; no behaviour reads them.
    public float stiffPowerGain;
    public Transform? steeringWheel;
    public Vector2[] wheelbarRestrictCurve = { new(300, 300), new(100, -100) };
    public float tempMaxWheelAngle;
    public float smooth;
    public float z;
    public float spin;
    public float MassShift;
    public Transform? veloMan;
    public float Tilt_value_z;
    public float tilt_x = 1f;
    public bool tiltControl;
    public float Tilt_MoveSpeed;
    public float smoothSpeed;
    public Vector3 Startposition;
    public Vector3 endposition;
    public Transform? reposition_point;
    public float moveTime;
    public float m_CurrentTurnAmount;
    public float m_SmoothTurnTime;
    public float tempval;
    public float lerpTime;
    public Vector2 endpos;
    public Vector2 Startpos;
    public Vector3 velocity = Vector3.Zero;
    public int trafficCarsLayer;
    public Text? tilt;

    /// <summary>Where a full restart puts the bicycle (before the lift).</summary>
    public static readonly Vector3 FullRestartPoint = new(0, 1, -11);

    protected override void OnStart()
    {
        ins = this;
        moveSpeedTemp = playerSpeed * 10f;
        characterBody = GetComponent<Rigidbody>();
        timeStartedLerping = Time.DeltaTime;
        rearPend = EngineObject.Alive(rearPendulumn);
        if (EngineObject.Alive(coll_frontWheel)) frontWheelAPD = coll_frontWheel!.ForceAppPointDistance;

        outsideControls = controlHub.FindInScene(out ctrlHub);
        pedals = GameObject.Find("bicycle_pedals");
        linkToStunt = pedals?.GetComponent<pedalControls>();

        var body = characterBody;
        if (EngineObject.Alive(body) && EngineObject.Alive(CoM))
        {
            // Moving the centre of mass must not change how the body resists turning.
            var inertia = body!.InertiaTensor;
            body.CenterOfMass = CoM!.LocalPosition;
            body.InertiaTensor = inertia;
        }

        frontBrakePower *= 30f;
        LegsPower *= 20f;

        if (EngineObject.Alive(coll_rearWheel)) normalRearSuspSpring = (int)coll_rearWheel!.SuspensionSpring.Spring;
        if (EngineObject.Alive(coll_frontWheel)) normalFrontSuspSpring = (int)coll_frontWheel!.SuspensionSpring.Spring;

        if (EngineObject.Alive(coll_frontWheel) && EngineObject.Alive(coll_rearWheel))
        {
            baseDistance = coll_frontWheel!.Transform.LocalPosition.Z - coll_rearWheel!.Transform.LocalPosition.Z;

            if (EngineObject.Alive(meshRearWheel))
            {
                var m = meshRearWheel!.Transform.LocalPosition;
                meshRearWheel.Transform.LocalPosition = m with { Y = m.Y + coll_rearWheel.SuspensionDistance * -0.25f };
            }
            var c = coll_rearWheel.Transform.LocalPosition;
            coll_rearWheel.Transform.LocalPosition = c with { Y = c.Y + c.Y / -20f };
        }
    }

    protected override void OnUpdate()
    {
        var follow = FollowCamera();
        if (is_speed)
        {
            if (follow != null && follow.distance <= 5f) follow.distance += 0.01f;
            if (playerSpeed < moveSpeedTemp * 5f)
            {
                playerSpeed += playerSpeed * Time.DeltaTime;
                if (EngineObject.Alive(linkToStunt)) linkToStunt!.pedals += Time.DeltaTime * 0.002f;
            }
        }
        else
        {
            if (follow != null && follow.distance >= 4f) follow.distance -= 0.01f;
            playerSpeed = Time.DeltaTime * 3f * 60f;
            if (EngineObject.Alive(linkToStunt)) linkToStunt!.pedals = 1f;
        }
    }

    SmoothFollowCamera? FollowCamera()
    {
        var cam = Level()?.FollowCamera;
        return EngineObject.Alive(cam) ? cam!.GetComponent<SmoothFollowCamera>() : null;
    }

    IRideLevel? _level;
    bool _levelLooked;

    /// <summary>
    /// The level controller, looked up once: a scene without one (a development scene) must not pay for a search of
    /// every object each frame.
    /// </summary>
    IRideLevel? Level()
    {
        if (EngineObject.Alive(_level as EngineObject)) return _level;
        if (_levelLooked && _level == null) return null;
        _levelLooked = true;
        _level = EngineObject.FindObjectOfType<IRideLevel>();
        return _level;
    }

    bool StuntIsOn => EngineObject.Alive(linkToStunt) && linkToStunt!.stuntIsOn;

    protected override void OnPhysicsStep()
    {
        var hub = outsideControls;
        var body = characterBody;
        if (!EngineObject.Alive(hub) || !EngineObject.Alive(body) || !EngineObject.Alive(CoM) ||
            !EngineObject.Alive(coll_frontWheel) || !EngineObject.Alive(coll_rearWheel)) return;
        var h = hub!;
        var rb = body!;
        var com = CoM!;
        var front = coll_frontWheel!;
        var rear = coll_rearWheel!;
        float dt = Time.DeltaTime;

        // the player's bicycle always has the throttle open
        if (isplayer) h.Vertical = 0.7f;

        // wheel, fork and colour visuals
        ApplyLocalPositionToVisuals(front);
        ForkAndWheelColour();

        // drag grows with speed
        float v = rb.Velocity.Length();
        if (!crashed)
        {
            rb.Drag = v / 210f * airRes;
            rb.AngularDrag = v / 18f + 18f;
        }

        // the speed figure
        bikeSpeed = SpeedFigure(v);

        // drive
        if (!crashed && h.Vertical > 0 && !isReverseOn)
        {
            if (isplayer) rear.MotorTorque = LegsPower * h.Vertical * playerSpeed;
            var p = com.LocalPosition;
            com.LocalPosition = new Vector3(p.X, normalCoM, tmpMassShift);
            rb.CenterOfMass = com.LocalPosition;
        }

        // smoothed steering
        Tilt_value = h.Horizontal;
        if (h.Horizontal > 0.1f) Pressed = Maths.Lerp(h.Horizontal, 1f, 2f * dt);
        else if (h.Horizontal < -0.1f) Pressed = Maths.Lerp(h.Horizontal, -1f, 2f * dt);
        else Pressed = Maths.Lerp(Pressed, 0f, 1.5f * dt);

        // pitch and heading pinned: the bicycle always faces down the road
        y = 0.1f;
        Transform.LocalEulerAngles = new Vector3(y, y, Transform.LocalEulerAngles.Z);

        // sideways slide
        Steer(Pressed);

        // rider weight moves the centre of mass
        if (h.VerticalMassShift != 0)
        {
            tmpMassShift = h.VerticalMassShift / 12.5f;
            var p = com.LocalPosition;
            com.LocalPosition = p with { Z = tmpMassShift };
            rb.CenterOfMass = com.LocalPosition;
        }
        if (h.HorizontalMassShift != 0)
        {
            var p = com.LocalPosition;
            com.LocalPosition = p with { X = h.HorizontalMassShift / 60f };
            rb.CenterOfMass = com.LocalPosition;
        }

        // coasting
        if ((!crashed && h.Vertical == 0 && !h.rearBrakeOn && !StuntIsOn) || (h.Vertical < 0 && isFrontWheelInAir))
        {
            var p = com.LocalPosition;
            com.LocalPosition = new Vector3(p.X, normalCoM, tmpMassShift + 2f);
            front.MotorTorque = 0; front.BrakeTorque = 0;
            rear.MotorTorque = 0; rear.BrakeTorque = 0;
            rb.CenterOfMass = com.LocalPosition;
        }

        // mass shift release
        if (h.VerticalMassShift == 0 && h.Vertical >= 0 && h.Vertical <= 0.9f && !h.rearBrakeOn && !StuntIsOn)
        {
            var p = com.LocalPosition;
            com.LocalPosition = p with { Z = 0 };
            tmpMassShift = 0;
            rb.CenterOfMass = com.LocalPosition;
        }

        // sideways shift released (the body catches up at the next centre-of-mass update)
        if (h.HorizontalMassShift == 0)
        {
            var p = com.LocalPosition;
            com.LocalPosition = p with { X = 0 };
        }

        // restart, repeated while held
        if (h.restartBike)
        {
            if (h.fullRestartBike)
            {
                Transform.Position = FullRestartPoint;
                Transform.Rotation = Quaternion.Identity;
            }
            crashed = false;
            Transform.Position += new Vector3(0, 0.1f, 0);
            Transform.Rotation = Rotations.Euler(0, Transform.LocalEulerAngles.Y, 0);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            com.LocalPosition = new Vector3(0, normalCoM, 0);
            front.MotorTorque = 0; front.BrakeTorque = 0;
            rear.MotorTorque = 0; rear.BrakeTorque = 0;
            rb.CenterOfMass = com.LocalPosition;
        }

        // crash by angle, except while a stunt holds the test off
        var angles = Transform.LocalEulerAngles;
        if (IsCrashAngle(angles.Z, angles.X, StuntIsOn))
        {
            rb.Drag = 0.1f;
            rb.AngularDrag = 0.01f;
            crashed = true;
            com.LocalPosition = new Vector3(0, CoMWhenCrahsed, 0);
            rb.CenterOfMass = com.LocalPosition;
        }

        // no drive once down
        if (crashed) rear.MotorTorque = 0;
    }

    /// <summary>Whether roll or pitch (degrees, 0 … 360) lies in its crash window, bounds included; never during a stunt.</summary>
    public bool IsCrashAngle(float roll, float pitch, bool stuntIsOn) =>
        (crashAngle01 <= roll && roll <= crashAngle02 && !stuntIsOn) ||
        (crashAngle03 <= pitch && pitch <= crashAngle04 && !stuntIsOn);

    /// <summary>Speed in m/s → km/h to the nearest whole number (ties to even), times 0.1.</summary>
    public static float SpeedFigure(float metresPerSecond) => MathF.Round(metresPerSecond * 3.6f, MidpointRounding.ToEven) * 0.1f;

    public void OnPress()
    {
        is_speed = true;
        Level()?.AcceleratorPressed();
    }

    public void OnRelease() => is_speed = false;

    /// <summary>
    /// Back on its wheels after a fall: upright, still, with the drive and drag of a bicycle that is riding. A crash
    /// found while it lay tipped would otherwise keep the drive off for good.
    /// </summary>
    public void Recover()
    {
        crashed = false;
        Transform.Rotation = Quaternion.Identity;
        var rb = characterBody.IsAlive() ? characterBody : GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            if (EngineObject.Alive(CoM))
            {
                CoM!.LocalPosition = new Vector3(0, normalCoM, 0);
                rb.CenterOfMass = CoM.LocalPosition;
            }
        }
    }

    public void resetCyclePosition()
    {
        speed = 0;
        if (EngineObject.Alive(characterBody)) characterBody!.IsKinematic = true;
        Invoke(nameof(reset), 0.5f);
    }

    public void reset()
    {
        if (EngineObject.Alive(characterBody)) characterBody!.IsKinematic = false;
    }
}
