using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Menu;

namespace Freewheel.Game.Ghost;

/// <summary>
/// The level's best kept ride, ridden again beside the player by a see-through bicycle and rider ("Ghost") in step
/// with the level's clock (game time since the scene started, as it was recorded). At each checkpoint and at the finish the play display shows the gap to it: green when the
/// player is ahead ("-1.4 s"), red when behind ("+0.8 s"). Switched off by the "Ghost rider" setting, in endless mode,
/// during a replay, and where the level has no kept ride.
/// </summary>
public class GhostRider : Behaviour
{
    public const string SettingKey = "ride.ghost";
    public const float GapSeconds = 3f;
    public static readonly Color Tint = new(0.62f, 0.86f, 1f, 0.38f);
    public static readonly Color AheadColor = Color.FromHex("#5ee07a"), BehindColor = Color.FromHex("#ff6b5e");

    public LevelRecord? record;
    /// <summary>The checkpoint gate of each level of the scene, by level number: it leaps ahead as it is passed.</summary>
    public Transform?[] gates = Array.Empty<Transform?>();
    public RideRecording? ride;
    /// <summary>The see-through copies of the bicycle's wheels, turned with the kept ride's wheels.</summary>
    public Transform?[] wheels = Array.Empty<Transform?>();
    public Quaternion[] wheelRest = Array.Empty<Quaternion>();
    /// <summary>The rider's copy, leaned as the kept rider leaned.</summary>
    public Transform? riderBody;
    public Quaternion riderRest = Quaternion.Identity;
    public Text? gapText;
    /// <summary>The last gap shown, in seconds (negative: the player is ahead).</summary>
    public float gap;
    public int checkpointsSeen;

    float _gapUntil = -1f;
    bool _finishShown;
    float _gateZ = float.NaN;
    Transform? _gate;

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        bool on = Runtime.Current.UserSettings.Find(SettingKey)?.IsOn ?? true;
        if (!on || !gm.IsAlive() || GameKeys.CurrentMode != ModeKind.Levels || ReplayRequest.Find() != null) { Hide(); return; }
        int level = gm!.CurrentLevel;
        var course = Content.LevelData.Default.Get(level);
        ride = course == null ? null : GhostFiles.LoadBest(level, GhostFiles.ContentHash(course));
        if (ride is not { Finished: true } || ride.PoseCount == 0) { ride = null; Hide(); return; }
        if (level >= 0 && level < gates.Length) _gate = gates[level];
        _gateZ = _gate != null ? _gate.Position.Z : float.NaN;
        if (gapText.IsAlive()) gapText!.ReserveChars(16);
        Place(0f);
    }

    void Hide()
    {
        if (gapText.IsAlive()) gapText!.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        if (ride == null || !record.IsAlive()) return;
        float t = Time.TimeSinceLevelLoad;
        Place(t);
        if (!record!.finished && _gate.IsAlive())
        {
            if (_gate!.Position.Z > _gateZ + 1f)
            {
                float? theirs = ride.TimeOf(RideEventKind.Checkpoint, checkpointsSeen++);
                if (theirs != null) ShowGap(t - theirs.Value);
            }
            _gateZ = _gate.Position.Z;
        }
        if (record.finished && !_finishShown)
        {
            _finishShown = true;
            ShowGap(t - ride.FinishTime);
        }
        if (gapText.IsAlive() && gapText!.GameObject.ActiveSelf && Time.UnscaledElapsed > _gapUntil) gapText.GameObject.SetActive(false);
    }

    void Place(float t)
    {
        var pose = ride!.PoseAt(t);
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var spin = Rotations.Euler(pose.WheelTurn, 0f, 0f);
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].IsAlive()) wheels[i]!.LocalRotation = wheelRest[i] * spin;
        if (riderBody.IsAlive()) riderBody!.LocalRotation = riderRest * Rotations.Euler(0f, 0f, pose.Lean);
    }

    void ShowGap(float seconds)
    {
        gap = seconds;
        if (!gapText.IsAlive()) return;
        gapText!.GameObject.SetActive(true);
        gapText.Color = seconds <= 0f ? AheadColor : BehindColor;
        gapText.SetChars(new CharLine(stackalloc char[16]).Add(seconds <= 0f ? "-" : "+").Add(MathF.Abs(seconds), "0.0").Add(" s").Chars);
        _gapUntil = Time.UnscaledElapsed + GapSeconds;
    }

    // ---- building ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// "Ghost": see-through copies of the bicycle's and rider's meshes as they stand at the start, under one object
    /// that takes the kept ride's pose. No colliders: the ghost touches nothing.
    /// </summary>
    public static GhostRider Build(GameObject bike, LevelRecord record)
    {
        var ghost = new GameObject("Ghost");
        var rider = ghost.AddComponent<GhostRider>();
        rider.record = record;
        var material = MaterialLibrary.GetOrCreate("Ghost", () => new Material("Ghost", Tint) { Transparent = true });
        var root = bike.Transform;
        var inverse = Quaternion.Inverse(root.Rotation);
        var riderNode = new GameObject("GhostRiderBody");
        riderNode.Transform.SetParent(ghost.Transform, false);
        var wheels = new List<Transform?>();
        var rests = new List<Quaternion>();
        foreach (var r in bike.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null) continue;
            var t = r.Transform;
            bool isRider = IsUnder(t, "cyclist");
            var copy = new GameObject("Ghost " + r.GameObject.Name);
            copy.Transform.SetParent(isRider ? riderNode.Transform : ghost.Transform, false);
            copy.Transform.LocalPosition = Vector3.Transform(t.Position - root.Position, inverse);
            copy.Transform.LocalRotation = inverse * t.Rotation;
            copy.Transform.LocalScale = t.LossyScale;
            var mr = copy.AddComponent<MeshRenderer>();
            mr.Mesh = r.Mesh;
            mr.FarMesh = r.FarMesh;
            mr.SharedMaterial = material;
            mr.CastShadows = false;
            mr.ReceiveShadows = false;
            if (r.GameObject.Name is "front_wheel" or "rear_wheel")
            {
                wheels.Add(copy.Transform);
                rests.Add(copy.Transform.LocalRotation);
            }
        }
        rider.wheels = wheels.ToArray();
        rider.wheelRest = rests.ToArray();
        rider.riderBody = riderNode.Transform;
        return rider;
    }

    static bool IsUnder(Transform t, string name)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.Name == name) return true;
        return false;
    }
}
