using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Animation;
using Freewheel.Game.Menu;

namespace Freewheel.Game.Ghost;

/// <summary>
/// Records the level ride on the level's clock (game time since the scene started, which the countdown runs on too):
/// the bicycle's pose 30 times a second from the start and the coins, hits, checkpoints and finish as they come. At the finish the ride is kept as the level's last
/// ride, and as its best when it beat the kept one; a ride that ends otherwise is kept as the last ride when the scene
/// is left. Nothing is recorded in endless mode or while a replay plays.
/// </summary>
public class RideRecorder : Behaviour
{
    public LevelRecord? record;
    /// <summary>The checkpoint gate of each level of the scene, by level number: it leaps ahead as it is passed.</summary>
    public Transform?[] gates = Array.Empty<Transform?>();
    public Transform? bike;
    public Transform? wheel;
    public RiderAnimation? rider;
    /// <summary>The ride being recorded (also what the end panels' replay plays).</summary>
    public RideRecording? recording;
    /// <summary>The ride time of the level's kept best before this ride (read once, at the start); -1 when none.</summary>
    public float bestBefore = -1f;
    public bool keptAsBest, saved;

    float _nextSample;
    float _lastScore;
    int _lastHits;
    float _gateZ = float.NaN;
    Transform? _gate;
    bool _finishNoted;

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || GameKeys.CurrentMode != ModeKind.Levels || ReplayRequest.Find() != null) { Enabled = false; return; }
        int level = gm!.CurrentLevel;
        var course = LevelData.Default.Get(level);
        if (course == null) { Enabled = false; return; }
        recording = new RideRecording
        {
            Level = level,
            Seed = Runtime.Current.Options.Seed,
            ContentHash = GhostFiles.ContentHash(course),
        };
        if (level >= 0 && level < gates.Length) _gate = gates[level];
        _gateZ = _gate != null ? _gate.Position.Z : float.NaN;
        _lastScore = gm.score;
        _lastHits = GameManager.count;
        var best = GhostFiles.LoadBest(level, recording.ContentHash);
        bestBefore = best is { Finished: true } ? best.RideTime : -1f;
    }

    // After the frame's updates, so the ride's clock and the bicycle are this frame's.
    protected override void OnLateUpdate()
    {
        if (recording == null || !record.IsAlive()) return;
        float t = Time.TimeSinceLevelLoad;
        if (!_finishNoted && !record!.finished)
        {
            if (t >= _nextSample)
            {
                Sample(t);
                _nextSample = t + 1f / RideRecording.SampleRate - 0.001f;
            }
            NoteEvents(t);
        }
        if (record!.finished && !_finishNoted) Finish();
    }

    void Sample(float t)
    {
        if (!bike.IsAlive()) return;
        float turn = 0f;
        if (wheel.IsAlive())
        {
            var q = wheel!.LocalRotation;
            turn = 2f * MathF.Atan2(q.X, q.W) * (180f / MathF.PI);
        }
        recording!.Add(new RidePose(t, bike!.Position, bike.Rotation, turn, rider.IsAlive() ? rider!.lean : 0f));
    }

    void NoteEvents(float t)
    {
        var gm = GameManager.Instance;
        if (gm.IsAlive())
        {
            if (gm!.score > _lastScore) recording!.Add(new RideEvent(t, RideEventKind.Coin));
            _lastScore = gm.score;
        }
        if (GameManager.count > _lastHits) recording!.Add(new RideEvent(t, RideEventKind.Hit));
        _lastHits = GameManager.count;
        // The checkpoint gate leaps ahead as the rider passes it.
        if (_gate.IsAlive() && _gate!.Position.Z > _gateZ + 1f) recording!.Add(new RideEvent(t, RideEventKind.Checkpoint));
        if (_gate.IsAlive()) _gateZ = _gate!.Position.Z;
    }

    void Finish()
    {
        _finishNoted = true;
        float t = Time.TimeSinceLevelLoad;
        Sample(t);
        recording!.Add(new RideEvent(t, RideEventKind.Finish));
        recording.Finished = true;
        recording.FinishTime = t;
        recording.RideTime = record!.rideTime;
        saved = GhostFiles.Save(recording, GhostFiles.LastPath(recording.Level));
        if (recording.Truncated) return;
        if (bestBefore < 0f || recording.RideTime < bestBefore)
        {
            keptAsBest = GhostFiles.Save(recording, GhostFiles.BestPath(recording.Level));
            if (keptAsBest)
                Log.Info($"ghost: level {recording.Level} ride of {recording.RideTime.ToString("0.00", CultureInfo.InvariantCulture)} s kept as the best");
        }
    }

    protected override void OnDestroyed()
    {
        // A ride that did not finish is still the last ride of the level.
        if (recording == null || saved || _finishNoted || recording.PoseCount == 0) return;
        recording.FinishTime = recording.Duration;
        saved = GhostFiles.Save(recording, GhostFiles.LastPath(recording.Level));
    }

    /// <summary>The recorder of the scene, or null.</summary>
    public static RideRecorder? Find() => FindObjectOfType<RideRecorder>();
}
