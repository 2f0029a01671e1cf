using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;

namespace Freewheel.Game.Ghost;

/// <summary>
/// What the run was asked to play back (<c>--replay FILE</c>): kept on an object that outlives scene loads, so the
/// level scene finds it when it starts.
/// </summary>
public class ReplayRequest : Behaviour
{
    public RideRecording? ride;
    /// <summary>The run ends when the playback reaches the recorded finish (the command line's replay).</summary>
    public bool quitAtEnd = true;

    public static ReplayRequest? Find() => FindObjectOfType<ReplayRequest>();

    /// <summary>Puts the request in place for the run in progress.</summary>
    public static ReplayRequest Start(RideRecording ride, bool quitAtEnd = true)
    {
        var go = new GameObject(nameof(ReplayRequest));
        DontDestroyOnLoad(go);
        var r = go.AddComponent<ReplayRequest>();
        r.ride = ride;
        r.quitAtEnd = quitAtEnd;
        return r;
    }

    /// <summary>Reads a recording file; the message says why one cannot be played.</summary>
    public static RideRecording Read(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InvalidDataException("no such file");
        if (info.Length > 8 << 20) throw new InvalidDataException("it is far too large to be a ride");
        return RideRecording.FromBytes(File.ReadAllBytes(path));
    }
}

/// <summary>
/// Plays a recorded ride back in the level scene ("ReplayPlayer"): the bicycle is taken out of the physics (kinematic,
/// its colliders off, its controls off) and put where the recording says on the level's clock, the clock it was
/// recorded on, so the playback ends at the recorded finish time.
/// </summary>
public class ReplayPlayer : Behaviour
{
    public RideRecording? ride;
    public GameObject? bike;
    /// <summary>The playback's clock: the level's clock of the moment shown.</summary>
    public float time;
    public bool playing, ended;
    bool _quitAtEnd;
    BikeWheels? _wheels;

    protected override void OnStart()
    {
        var request = ReplayRequest.Find();
        if (request?.ride == null) { Enabled = false; return; }
        ride = request.ride;
        _quitAtEnd = request.quitAtEnd;
        bike ??= GameObject.Find("rigid_bike");
        _wheels = BikeWheels.Of(bike);
        if (bike.IsAlive())
        {
            var code = bike!.GetComponent<bicycle_code>();
            if (code != null)
            {
                code.Enabled = false;
                if (code.characterBody.IsAlive()) code.characterBody!.IsKinematic = true;
            }
            foreach (var c in bike.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        }
        // The remove-ads offer stops time: a replay has nothing to offer.
        var gm = GameManager.Instance;
        if (gm.IsAlive() && gm!.removeadspanal.IsAlive() && gm.removeadspanal!.ActiveSelf) gm.closeRemoveads();
        playing = true;
        Log.Info($"replay: level {ride.Level}, {ride.FinishTime.ToString("0.00", CultureInfo.InvariantCulture)} s, seed {ride.Seed}");
        Place();
    }

    protected override void OnLateUpdate()
    {
        if (!playing || ride == null) return;
        // The remove-ads offer may open after this started; it would stop the clock.
        var gm = GameManager.Instance;
        if (gm.IsAlive() && gm!.removeadspanal.IsAlive() && gm.removeadspanal!.ActiveSelf) gm.closeRemoveads();
        time = Time.TimeSinceLevelLoad;
        if (time >= ride.FinishTime)
        {
            time = ride.FinishTime;
            Place();
            playing = false;
            ended = true;
            Log.Info($"replay: ended at {time.ToString("0.00", CultureInfo.InvariantCulture)} s of the ride (frame {Time.FrameCount})");
            if (_quitAtEnd) Application.Quit();
            return;
        }
        Place();
    }

    void Place()
    {
        if (!bike.IsAlive()) return;
        var pose = ride!.PoseAt(time);
        bike!.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        _wheels?.Turn(pose.WheelTurn);
    }
}
