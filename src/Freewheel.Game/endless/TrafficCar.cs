using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Endless;

/// <summary>
/// A traffic car: a rigid body pushed along its heading at a speed it picks at each re-alignment, with spinning wheel
/// meshes, a trigger box reaching ahead of it, and (where the variant lets it) a lane change toward a neighbour lane.
/// </summary>
public class TrafficCar : Behaviour
{
    public enum ChangingLines { Straight = 0, Right = 1, Left = 2 }

    GamePlayHandler? GamePlayHandlerInstance;
    TrafficPooling? TX_TrafficPoolingInstance;
    Rigidbody? rigid;
    bool immobilized;
    public BoxCollider? bodyCollider;
    public BoxCollider? triggerCollider;
    public ChangingLines changingLines = ChangingLines.Straight;
    public int currentLine;
    public float maximumSpeed = 10f;
    public float _maximumSpeed = 10f;
    public float desiredSpeed;
    /// <summary>Top speed until the car is first moved ahead (0: none): the opening's cars are ones the rider catches.</summary>
    public float openingSpeed;
    public float distance;
    Quaternion steeringAngle = Quaternion.Identity;
    public Transform?[] wheelModels = Array.Empty<Transform?>();
    float wheelRotation;
#pragma warning disable CS0414, CS0169, CS0649 // kept for the car's sound and state readers to come; nothing reads them
    bool brakingOn;
    public AudioClip? engineSound;
    AudioSource? engineSoundSource;
#pragma warning restore CS0414, CS0169, CS0649
    float spawnProtection;

    /// <summary>The trigger box's object name.</summary>
    public const string TriggerName = "TriggerVolume";
    /// <summary>Lane-change steering: a fixed heading this many degrees off the road's direction.</summary>
    public const float LaneChangeYaw = 5f;
    /// <summary>m/s of a car waiting for the rider to set off.</summary>
    public const float WaitingCreep = 0.01f;

    public GamePlayHandler? GamePlayHandler
    {
        get
        {
            if (GamePlayHandlerInstance == null || !GamePlayHandlerInstance.IsAlive()) GamePlayHandlerInstance = GamePlayHandler.Instance;
            return GamePlayHandlerInstance;
        }
    }

    public TrafficPooling? TX_TrafficPooling
    {
        get
        {
            if (TX_TrafficPoolingInstance == null || !TX_TrafficPoolingInstance.IsAlive()) TX_TrafficPoolingInstance = TrafficPooling.Instance;
            return TX_TrafficPoolingInstance;
        }
    }

    public Quaternion SteeringAngle => steeringAngle;
    public float WheelRotation => wheelRotation;
    public bool Immobilized => immobilized;
    public float SpawnProtection => spawnProtection;

    protected override void OnCreate()
    {
        rigid = GetComponent<Rigidbody>();
        if (rigid != null)
        {
            rigid.Drag = 1f;
            rigid.AngularDrag = 4f;
            rigid.MaxAngularVelocity = 2.5f;
        }

        // Headlights are looks only: the cheapest mode, and they light nothing.
        foreach (var light in GetComponentsInChildren<Light>(true))
        {
            light.RenderMode = LightRenderMode.ForceVertex;
            light.CullingMask = 0;
        }

        distance = 60f;
        bodyCollider ??= GetComponentInChildren<BoxCollider>(true);
        if (bodyCollider != null) triggerCollider = MakeTrigger(bodyCollider);

        if (rigid != null)
            rigid.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        _maximumSpeed = maximumSpeed;
        if (openingSpeed > 0f) maximumSpeed = openingSpeed;

        var gm = GameManager.Instance;
        int layer = gm != null ? LayerOfMask(gm.trafficCarsLayer) : GameObject.Layer;
        SetLayer(Transform, layer);
        if (triggerCollider != null) triggerCollider.GameObject.Layer = Layers.NameToLayer(GameLayers.TrafficCarVolume) is int l and >= 0 ? l : layer;
    }

    /// <summary>A box 30 % wider than the body, from its rear to two body lengths ahead of its front.</summary>
    BoxCollider MakeTrigger(BoxCollider body)
    {
        var bodyT = body.Transform;
        var go = new GameObject(TriggerName);
        go.Transform.SetPositionAndRotation(body.WorldCenter, bodyT.Rotation);
        go.Transform.SetParent(Transform, true);
        go.Transform.LocalScale = bodyT.LocalScale;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var s = body.Size;
        var c = body.Center;
        box.Size = new Vector3(1.3f * s.X, s.Y, 3f * s.Z);
        box.Center = new Vector3(c.X, 0f, c.Z + s.Z);
        return box;
    }

    /// <summary>The layer number of a one-layer mask (its base-2 logarithm).</summary>
    public static int LayerOfMask(int mask) => mask == 0 ? 0 : System.Numerics.BitOperations.Log2((uint)mask);

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    protected override void OnStart()
    {
        InvokeRepeating(nameof(SpeedUp), 4f, 4f);
        var rng = GameRandom.Shared;
        int first = rng.RangeInclusive(15, 44);
        int period = rng.RangeInclusive(15, 44);
        InvokeRepeating(nameof(ChangeLines), first, period);
        // Oncoming cars keep the heading they were given; they never steer, so they only turn back toward it.
        var handler = GamePlayHandler;
        if (handler != null && handler.mode == GamePlayHandler.Mode.TwoWay) steeringAngle = Transform.Rotation;
    }

    protected override void OnUpdate()
    {
        spawnProtection += Time.DeltaTime;
        Wheels();
    }

    public void Wheels()
    {
        float dt = Time.DeltaTime;
        foreach (var wheel in wheelModels)
        {
            // The angle is shared and grows once per wheel, so each wheel shows the angle after its own step.
            wheelRotation += desiredSpeed * 20f * dt;
            if (wheel != null) wheel.LocalRotation = Rotations.AngleAxis(wheelRotation, Vector3.UnitX);
        }
    }

    protected override void OnPhysicsStep()
    {
        float s = Time.DeltaTime;
        // The traffic waits for the rider: cars that drove off during the opening would never be met. A waiting car
        // creeps (a centimetre a second) rather than stands dead still: a body at rest is left alone by the broad
        // phase, and setting off all at once then made it grow in the middle of the ride.
        if (TX_TrafficPooling is { RiderWaiting: true })
        {
            desiredSpeed = 0f;
            if (rigid != null && !rigid.IsKinematic) rigid.Velocity = Transform.Forward * WaitingCreep;
            return;
        }
        if (immobilized) desiredSpeed = Maths.Lerp(desiredSpeed, 0f, s);
        else
        {
            float t = Maths.Clamp((distance - 10f) / 50f, 0f, 1f);
            desiredSpeed = Maths.Clamp(maximumSpeed - Maths.Lerp(maximumSpeed, 0f, t), 0f, maximumSpeed);
        }
        brakingOn = distance < 50f;

        var variant = GamePlayHandler != null ? GamePlayHandler.mode : GamePlayHandler.Mode.OneWay;
        if (!immobilized && variant != GamePlayHandler.Mode.OneWay)
            Transform.Rotation = Maths.Nlerp(Transform.Rotation, steeringAngle, 3f * s);

        if (rigid != null)
        {
            rigid.Velocity = Maths.Slerp(rigid.Velocity, Transform.Forward * desiredSpeed, 3f * s);
            rigid.AngularVelocity = Maths.Slerp(rigid.AngularVelocity, Vector3.Zero, 10f * s);
        }

        if (immobilized || variant == GamePlayHandler.Mode.TwoWay) return;
        LaneStateMachine();
    }

    void LaneStateMachine()
    {
        var pool = TX_TrafficPooling;
        var lines = pool != null ? pool.lines : Array.Empty<Transform?>();
        float x = Transform.Position.X;
        switch (changingLines)
        {
            case ChangingLines.Straight:
                steeringAngle = Quaternion.Identity;
                break;
            case ChangingLines.Right:
                if (currentLine >= lines.Length - 1) changingLines = ChangingLines.Straight;
                else if (x >= LaneX(lines, currentLine + 1) - 0.5f)
                {
                    changingLines = ChangingLines.Straight;
                    currentLine++;
                }
                else steeringAngle = Rotations.Euler(0, LaneChangeYaw, 0);
                break;
            case ChangingLines.Left:
                if (currentLine <= 0) changingLines = ChangingLines.Straight;
                else if (x <= LaneX(lines, currentLine - 1) + 0.5f)
                {
                    changingLines = ChangingLines.Straight;
                    currentLine--;
                }
                else steeringAngle = Rotations.Euler(0, -LaneChangeYaw, 0);
                break;
        }
    }

    static float LaneX(Transform?[] lines, int i) =>
        i >= 0 && i < lines.Length && lines[i] != null ? lines[i]!.Position.X : 0f;

    /// <summary>Reset after the pool moved the car ahead: a fresh top speed, at rest, driving straight.</summary>
    public void OnReAligned()
    {
        spawnProtection = 0f;
        immobilized = false;
        if (rigid != null)
        {
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
        }
        changingLines = ChangingLines.Straight;
        maximumSpeed = GameRandom.Shared.Range(_maximumSpeed, 1.5f * _maximumSpeed);
        distance = 60f;
    }

    /// <summary>Turns the car to a lane's heading and keeps it there (oncoming lanes of a two-way road).</summary>
    public void HoldHeading(Quaternion heading)
    {
        Transform.Rotation = heading;
        steeringAngle = heading;
    }

    public void SpeedUp() => distance = 60f;

    /// <summary>A car changing lanes to the left may turn the other way instead; nothing else changes.</summary>
    public void ChangeLines()
    {
        if (changingLines == ChangingLines.Straight || changingLines == ChangingLines.Right) return;
        changingLines = GameRandom.Shared.Range(0, 2) == 0 ? ChangingLines.Left : ChangingLines.Right;
    }
}
