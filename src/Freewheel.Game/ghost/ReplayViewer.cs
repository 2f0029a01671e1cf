using System.Globalization;
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;

namespace Freewheel.Game.Ghost;

/// <summary>
/// WATCH REPLAY on the complete and failed panels: the ride just made plays back where the panel stopped the world
/// (time stays stopped; the playback runs on real time), with a chase, a side and a free orbit camera. Keys: C (or pad
/// North) the camera, Space (pad West) pause, Up / Down (pad shoulders) slower and faster from 0.25x to 4x, Left /
/// Right (d-pad) step a 30th of a second while paused or skip two seconds while playing, the time bar to seek, I J K L
/// or a drag to orbit, and Escape / Backspace (pad East) or CLOSE back to the panel it came from.
/// </summary>
public class ReplayViewer : Behaviour
{
    public enum View { Chase, Side, Orbit }
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    public const float Step = 1f / RideRecording.SampleRate, Skip = 2f;

    public GameObject? bike;
    public Camera? camera;
    /// <summary>The replay's own display: the time bar, the readout and its buttons.</summary>
    public GameObject? bar;
    public Slider? timeBar;
    public Text? readout;
    public RideRecorder? recorder;

    public RideRecording? ride;
    public float time;
    public int speedIndex = 2;
    public bool paused, watching;
    public View view = View.Chase;
    public float orbitYaw = 30f, orbitPitch = 18f, orbitDistance = 7f;

    GameObject? _panel;
    Vector3 _bikePosition;
    Quaternion _bikeRotation;
    bool _wasKinematic, _codeEnabled;
    readonly List<Collider> _colliders = new();
    float _barValue = -1f;
    BikeWheels? _wheels;
    readonly bool[] _padWas = new bool[(int)GamepadButton.Count];

    public float Speed => Speeds[speedIndex];

    /// <summary>Bound to WATCH REPLAY: plays the ride just made over <paramref name="panelIndex"/>'s panel.</summary>
    public void Watch(int panelIndex)
    {
        var gm = GameManager.Instance;
        var rec = recorder.IsAlive() ? recorder!.recording : null;
        if (rec == null || rec.PoseCount < 2 || !gm.IsAlive() || !bike.IsAlive())
        {
            Host.ScreenNotice.Show("No replay of this ride");
            return;
        }
        ride = rec;
        _panel = panelIndex >= 0 && panelIndex < gm!.Refrence.Length ? gm.Refrence[panelIndex] : null;
        GameManager.SetActive(_panel, false);
        // The bicycle leaves the physics for the playback and comes back where it stood.
        _bikePosition = bike!.Transform.Position;
        _bikeRotation = bike.Transform.Rotation;
        var code = bike.GetComponent<bicycle_code>();
        _codeEnabled = code != null && code.Enabled;
        if (code != null) code.Enabled = false;
        var body = code?.characterBody;
        _wasKinematic = body.IsAlive() && body!.IsKinematic;
        if (body.IsAlive()) body!.IsKinematic = true;
        _colliders.Clear();
        foreach (var c in bike.GetComponentsInChildren<Collider>(true))
            if (c.Enabled) { _colliders.Add(c); c.Enabled = false; }

        _wheels = BikeWheels.Of(bike);
        time = ride.Poses[0].Time;
        speedIndex = 2;
        paused = false;
        view = View.Chase;
        watching = true;
        // The replay's keys are its own (arrows step and change speed, Space pauses): the menus' focus keys rest.
        EventSystem.Current.Navigation.Suspended = true;
        if (camera.IsAlive()) camera!.GameObject.SetActive(true);
        GameManager.SetActive(bar, true);
        if (timeBar.IsAlive())
        {
            timeBar!.MinValue = ride.Poses[0].Time;
            timeBar.MaxValue = ride.FinishTime > 0 ? ride.FinishTime : ride.Duration;
        }
        Log.Info($"replay: watching level {ride.Level}, {End.ToString("0.00", CultureInfo.InvariantCulture)} s");
        Place();
    }

    float End => ride == null ? 0f : MathF.Max(ride.FinishTime, ride.Duration);

    /// <summary>Back to the panel the replay was opened from (CLOSE, Escape).</summary>
    public void Leave()
    {
        if (!watching) return;
        watching = false;
        EventSystem.Current.Navigation.Suspended = false;
        if (bike.IsAlive())
        {
            bike!.Transform.SetPositionAndRotation(_bikePosition, _bikeRotation);
            var code = bike.GetComponent<bicycle_code>();
            if (code != null)
            {
                code.Enabled = _codeEnabled;
                if (code.characterBody.IsAlive()) code.characterBody!.IsKinematic = _wasKinematic;
            }
        }
        _wheels?.Restore();
        foreach (var c in _colliders) if (c.IsAlive()) c.Enabled = true;
        _colliders.Clear();
        if (camera.IsAlive()) camera!.GameObject.SetActive(false);
        GameManager.SetActive(bar, false);
        GameManager.SetActive(_panel, true);
    }

    public void TogglePause() => paused = !paused;
    public void Faster() => speedIndex = Math.Min(Speeds.Length - 1, speedIndex + 1);
    public void Slower() => speedIndex = Math.Max(0, speedIndex - 1);
    public void NextView() => view = (View)(((int)view + 1) % 3);
    public void Back() => Nudge(-1);
    public void Forward() => Nudge(1);

    void Nudge(int direction) => Seek(time + direction * (paused ? Step : Skip));

    public void Seek(float t)
    {
        if (ride == null) return;
        time = Math.Clamp(t, ride.Poses.Length > 0 ? ride.Poses[0].Time : 0f, End);
        Place();
    }

    protected override void OnUpdate()
    {
        if (!watching || ride == null) return;
        ReadInput();
        if (!watching) return;
        if (timeBar.IsAlive() && _barValue >= 0f && MathF.Abs(timeBar!.Value - _barValue) > 1e-4f) Seek(timeBar.Value);
        if (!paused)
        {
            time += Time.UnscaledDeltaTime * Speed;
            if (time >= End) { time = End; paused = true; }
        }
        Place();
    }

    void ReadInput()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace) || Pad(GamepadButton.East)) { Leave(); return; }
        if (Input.GetKeyDown(Key.C) || Pad(GamepadButton.North)) NextView();
        if (Input.GetKeyDown(Key.Space) || Pad(GamepadButton.West)) TogglePause();
        if (Input.GetKeyDown(Key.Up) || Pad(GamepadButton.RightShoulder)) Faster();
        if (Input.GetKeyDown(Key.Down) || Pad(GamepadButton.LeftShoulder)) Slower();
        if (Input.GetKeyDown(Key.Left) || Pad(GamepadButton.DpadLeft)) Back();
        if (Input.GetKeyDown(Key.Right) || Pad(GamepadButton.DpadRight)) Forward();
        if (view != View.Orbit) return;
        float dt = Time.UnscaledDeltaTime;
        if (Input.GetKey(Key.J)) orbitYaw -= 90f * dt;
        if (Input.GetKey(Key.L)) orbitYaw += 90f * dt;
        if (Input.GetKey(Key.I)) orbitPitch = MathF.Min(80f, orbitPitch + 60f * dt);
        if (Input.GetKey(Key.K)) orbitPitch = MathF.Max(-5f, orbitPitch - 60f * dt);
        if (Input.GetMouseButton(1))
        {
            orbitYaw += Input.MouseDelta.X * 0.3f;
            orbitPitch = Math.Clamp(orbitPitch - Input.MouseDelta.Y * 0.3f, -5f, 80f);
        }
        orbitDistance = Math.Clamp(orbitDistance - Input.MouseWheel, 3f, 25f);
        var stick = Input.LeftStick;
        orbitYaw += stick.X * 90f * dt;
        orbitPitch = Math.Clamp(orbitPitch + stick.Y * 60f * dt, -5f, 80f);
    }

    // A pad button's press: down now, up in the frame before.
    bool Pad(GamepadButton b)
    {
        bool now = Input.GetGamepadButton(b), was = _padWas[(int)b];
        _padWas[(int)b] = now;
        return now && !was;
    }

    void Place()
    {
        if (ride == null || !bike.IsAlive()) return;
        var pose = ride.PoseAt(time);
        bike!.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        _wheels?.Turn(pose.WheelTurn);
        if (camera.IsAlive())
        {
            var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
            forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0, 0, 1e-4f));
            var right = Vector3.Cross(Vector3.UnitY, forward);
            var at = pose.Position + new Vector3(0, 1f, 0);
            Vector3 eye = view switch
            {
                View.Chase => at - forward * 5f + new Vector3(0, 1.4f, 0),
                View.Side => at + right * 5.5f + forward * 1.5f + new Vector3(0, 0.6f, 0),
                _ => at + Orbit(),
            };
            camera!.Transform.Position = eye;
            camera.Transform.LookAt(at);
        }
        ShowReadout();
    }

    Vector3 Orbit()
    {
        float yaw = orbitYaw * MathF.PI / 180f, pitch = orbitPitch * MathF.PI / 180f;
        return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch)) * orbitDistance;
    }

    void ShowReadout()
    {
        if (timeBar.IsAlive())
        {
            timeBar!.SetValueWithoutNotify(time);
            _barValue = timeBar.Value;
        }
        if (!readout.IsAlive()) return;
        var line = new CharLine(stackalloc char[96]);
        line.Add("REPLAY  ").Add(time, "0.00").Add(" / ").Add(End, "0.00").Add(" S   ").Add(Speed, "0.##").Add("X   ");
        line.Add(view switch { View.Chase => "CHASE", View.Side => "SIDE", _ => "ORBIT" });
        if (paused) line.Add("   PAUSED");
        readout!.SetChars(line.Chars);
    }
}
