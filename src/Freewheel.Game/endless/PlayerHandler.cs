using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;

namespace Freewheel.Game.Endless;

/// <summary>
/// The run's statistics on the endless bicycle: score from near misses (two side rays each physics step), combo,
/// distance, high-speed and left-half time, the time left in a timed run; the car ahead is told to change lanes, and
/// a hard hit by a traffic car freezes the bicycle. It also decides when a run is over and says so through
/// <see cref="OnPlayerDied"/>: the hard hit, the clock of a timed run, the bomb's speed limit, or a fall.
/// </summary>
public class PlayerHandler : Behaviour
{
    /// <summary>Near misses closer together than this, in seconds, build up the combo.</summary>
    public const float ComboWindow = 3f;
    /// <summary>The high-speed threshold, km/h: a brisk cruise (the bicycle settles near 40 km/h).</summary>
    public const int HighSpeedKmh = 36;
    /// <summary>How long a fallen bicycle lies before the run is over.</summary>
    public const float FallenDelay = 1.5f;

    bicycle_code? carController;
    RoadPooling? roadPooling;
    Rigidbody? rigid;
    bool gameOver;
    public float score;
    public float timeLeft = 100f;
    public int combo;
    public int maxCombo;
    public float speed;
    public float distance;
    public float highSpeedCurrent;
    public float highSpeedTotal;
    public float opposideDirectionCurrent;
    public float opposideDirectionTotal;
#pragma warning disable CS0169, CS0414 // carried with the run's statistics; nothing reads it
    int minimumSpeedForGainScore;
#pragma warning restore CS0169, CS0414
    /// <summary>
    /// Compared with the bicycle's road speed in km/h: the accelerator figure the rest of the scoring reads sits at
    /// its ceiling whenever the accelerator is held, so it cannot tell a fast ride from a slow one.
    /// </summary>
    int minimumSpeedForHighSpeed = HighSpeedKmh;
    public Vector3 previousPosition;
    public string currentTrafficCarNameLeft = "";
    public string currentTrafficCarNameRight = "";

    // ---- beyond the scoring: what the display and the game-over panel show, and the run's end -------------------

    /// <summary>The bicycle's road speed, km/h, this frame, and the best of the run.</summary>
    public float kmh;
    public float topSpeed;
    public int nearMisses;
    /// <summary>Points of the last near miss and when it was scored (time since the scene loaded).</summary>
    public float lastNearMissPoints;
    public float lastNearMissTime = float.NegativeInfinity;
    /// <summary>The bomb variant: below this speed (km/h) for <see cref="bombFuse"/> seconds, the run ends. The
    /// bomb arms the first time the bicycle reaches the speed, so the start of the run is safe.</summary>
    public float bombSpeed = 25f;
    public float bombFuse = 3f;
    public bool bombArmed;
    /// <summary>Seconds spent below the bomb's speed since it armed (reset whenever the speed is back).</summary>
    public float bombTimer;
    /// <summary>Why the run ended ("" while it goes on).</summary>
    public string endReason = "";
    float _fallenFor;

    public const string ReasonHit = "CRASHED INTO TRAFFIC";
    public const string ReasonTime = "TIME UP";
    public const string ReasonBomb = "BOOM! TOO SLOW";
    public const string ReasonFell = "YOU FELL OFF";

    public static event Action<PlayerHandler>? OnPlayerSpawned { add => S.OnPlayerSpawned += value; remove => S.OnPlayerSpawned -= value; }
    public static event Action<PlayerHandler>? OnPlayerDied { add => S.OnPlayerDied += value; remove => S.OnPlayerDied -= value; }

    // The listeners of one run: a run's handlers never hear another run's player.
    sealed class RunState
    {
        public Action<PlayerHandler>? OnPlayerSpawned, OnPlayerDied;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public bool GameOver => gameOver;
    /// <summary>The speed (km/h) at which a ride counts as under way: the timed run's clock starts there.</summary>
    public const float UnderWayKmh = 10f;
    /// <summary>The timed run's clock has started.</summary>
    public bool ClockStarted { get; private set; }
    /// <summary>The bicycle has been free to ride at least once this run.</summary>
    public bool RidingStarted { get; private set; }
    /// <summary>Driven and free to move: pressed on, and not held still.</summary>
    bool CanRide => carController != null && carController.is_speed && rigid != null && !rigid.IsKinematic;
    public float NearMissMultiplier => Math.Clamp(combo / 1.5f, 1f, 20f);
    /// <summary>Seconds before the bomb goes off, while the bicycle is too slow.</summary>
    public float BombCountdown => MathF.Max(0f, bombFuse - bombTimer);

    GameManager? Gm => GameManager.Instance;
    int TrafficMask => Gm != null ? Gm.trafficCarsLayer : 0;
    float GainThreshold => Gm != null ? Gm.minSpeedForGainScore : 0f;
    static GamePlayHandler.Mode? Variant
    {
        get
        {
            var h = GamePlayHandler.Instance;
            return h != null ? h.mode : null;
        }
    }

    protected override void OnCreate()
    {
        carController = GetComponentInParent<bicycle_code>();
        roadPooling = FindObjectOfType<RoadPooling>();
        rigid = GetComponent<Rigidbody>();
    }

    protected override void OnEnable() => S.OnPlayerSpawned?.Invoke(this);

    protected override void OnUpdate()
    {
        if (gameOver) return;
        float dt = Time.DeltaTime;
        speed = carController != null ? carController.playerSpeed : 0f;
        var position = Transform.Position;
        distance += Vector3.Distance(previousPosition, position) / 1000f;
        previousPosition = position;

        kmh = rigid != null && !rigid.IsKinematic ? rigid.Velocity.Length() * 3.6f : 0f;
        if (kmh > topSpeed) topSpeed = kmh;

        if (kmh >= minimumSpeedForHighSpeed)
        {
            highSpeedCurrent += dt;
            highSpeedTotal += dt;
        }
        else highSpeedCurrent = 0f;

        var variant = Variant;
        if (kmh >= 0.5f * minimumSpeedForHighSpeed && position.X <= 0f && variant == GamePlayHandler.Mode.OneWay)
        {
            opposideDirectionCurrent += dt;
            opposideDirectionTotal += dt;
        }
        else opposideDirectionCurrent = 0f;

        // The clock of a timed run counts riding only: not the opening, the fade or a tutorial holding the bicycle,
        // and it starts once the bicycle is under way, as a player sees the ride begin.
        bool riding = CanRide;
        if (riding) RidingStarted = true;
        if (riding && kmh >= UnderWayKmh) ClockStarted = true;
        if (variant == GamePlayHandler.Mode.TimeAttack && riding && ClockStarted)
        {
            timeLeft = MathF.Max(timeLeft - dt, 0f);
            if (timeLeft <= 0f) { EndRun(ReasonTime); return; }
        }

        // A chain of near misses lapses when the next one is too long coming.
        if (combo > 0 && Time.TimeSinceLevelLoad - lastNearMissTime > ComboWindow) combo = 0;

        if (variant == GamePlayHandler.Mode.Bomb && Bomb(dt)) return;
        if (Fallen(dt)) return;

        CheckStatus();
    }

    /// <summary>True when the bomb went off this frame.</summary>
    bool Bomb(float dt)
    {
        if (!bombArmed)
        {
            if (kmh >= bombSpeed) bombArmed = true;
            return false;
        }
        if (kmh >= bombSpeed) { bombTimer = 0f; return false; }
        bombTimer += dt;
        if (bombTimer < bombFuse) return false;
        EndRun(ReasonBomb);
        return true;
    }

    bool Fallen(float dt)
    {
        if (carController == null || !carController.crashed) { _fallenFor = 0f; return false; }
        _fallenFor += dt;
        if (_fallenFor < FallenDelay) return false;
        EndRun(ReasonFell);
        return true;
    }

    /// <summary>Puts a stray bicycle back on the road; only in a scene with a road pool and no run controller.</summary>
    public void CheckStatus()
    {
        if (roadPooling == null || (rigid != null && rigid.IsKinematic) || GamePlayHandler.Instance != null) return;
        var p = Transform.Position;
        if (speed < 5f || MathF.Abs(p.X) > 10f || MathF.Abs(p.Y) > 10f)
        {
            Transform.Position = new Vector3(0, 2f, p.Z + 10f);
            Transform.Rotation = Quaternion.Identity;
            if (rigid != null)
            {
                rigid.AngularVelocity = Vector3.Zero;
                rigid.Velocity = new Vector3(0, 0, 20f);
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (gameOver) return;
        CheckNearMiss();
    }

    public void CheckNearMiss()
    {
        if (carController == null || carController.CoM == null) return;
        var origin = carController.CoM.Position;
        int mask = TrafficMask;
        float threshold = GainThreshold;
        var right = Transform.Right;

        SideRay(origin, -right, mask, threshold, ref currentTrafficCarNameLeft);
        SideRay(origin, right, mask, threshold, ref currentTrafficCarNameRight);

        if (Physics.Raycast(origin, Transform.Forward, out var ahead, 40f, mask) && ahead.Collider != null && !ahead.Collider.IsTrigger)
            ahead.GameObject?.SendMessage("ChangeLines");
    }

    /// <summary>A car seen beside the bicycle and then no longer seen has been passed.</summary>
    void SideRay(Vector3 origin, Vector3 direction, int mask, float threshold, ref string seen)
    {
        if (Physics.Raycast(origin, direction, out var hit, 2f, mask) && hit.Collider != null && !hit.Collider.IsTrigger)
        {
            seen = hit.GameObject?.Name ?? "";
            return;
        }
        if (seen.Length > 0 && speed > threshold) NearMiss();
        seen = "";
    }

    void NearMiss()
    {
        float now = Time.TimeSinceLevelLoad;
        if (nearMisses > 0 && now - lastNearMissTime <= ComboWindow)
        {
            combo++;
            if (combo > maxCombo) maxCombo = combo;
        }
        float points = 100f * NearMissMultiplier;
        score += points;
        nearMisses++;
        lastNearMissPoints = points;
        lastNearMissTime = now;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var rv = collision.RelativeVelocity;
        var up = Transform.Up;
        var nL = collision.GetContact(collision.ContactCount - 1).Normal;
        var nF = collision.GetContact(0).Normal;
        var v = rv * (1f - (MathF.Abs(Vector3.Dot(up, nL)) + MathF.Abs(Vector3.Dot(up, nF))));
        float len = v.Length();
        var vHat = len > 0f ? v / len : Vector3.Zero;
        float a = MathF.Abs(Vector3.Dot(nL, vHat)) * len;
        float b = MathF.Abs(Vector3.Dot(nF, vHat)) * len;
        float threshold = GainThreshold;
        if (a < threshold && b < threshold) return;
        combo = 0;
        if (rv.Length() < threshold) return;
        if (TrafficMask == 1 << (collision.GameObject.Layer % 32))
        {
            if (rigid != null) rigid.IsKinematic = true;
            EndRun(ReasonHit);
        }
    }

    /// <summary>Ends the run once: scoring stops, the bicycle stays where it is, and the player-died event goes out.</summary>
    public void EndRun(string reason)
    {
        if (gameOver) return;
        gameOver = true;
        endReason = reason;
        if (rigid != null) rigid.IsKinematic = true;
        Log.Info("Endless run over: " + reason);
        S.OnPlayerDied?.Invoke(this);
    }
}
