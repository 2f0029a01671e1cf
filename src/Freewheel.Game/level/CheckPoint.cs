using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Level;

/// <summary>
/// A single gate that records the respawn place and leaps 100 units ahead each time the rider passes it, so one gate
/// serves the whole course.
/// </summary>
public class CheckPoint : Behaviour
{
    public const float Leap = 100f;
    /// <summary>Where the gate waits beside the road after a leap.</summary>
    public const float ParkedX = 7.6f;
    /// <summary>How long a respawned bicycle is held along the road.</summary>
    public const float HoldSeconds = 0.3f;

    public GameObject? Check_point;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public CheckPoint? ins;
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>The checkpoint that started last; the respawn goes through it.</summary>
    public static CheckPoint? ins { get => S.ins; set => S.ins = value; }
    public GameObject? player;
    public Vector3 spawnPos;
    public AudioSource? au;
    public AudioClip? checkpoint;

    protected override void OnStart() => ins = this;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerBike.IsPlayer(other)) return;
        if (au.IsAlive() && checkpoint != null) au!.PlayOneShot(checkpoint, 1f);
        if (Check_point.IsAlive())
        {
            var p = Check_point!.Transform.Position;
            Check_point.Transform.Position = new Vector3(ParkedX, p.Y, p.Z + Leap);
        }
        // Read after the move: with the gate as its own unparented object this is where it stood when passed.
        float z = Transform.LocalPosition.Z;
        spawnPos = new Vector3(0f, 1f, z - Leap);
    }

    /// <summary>How far ahead of the respawn place the road must be free of hazards.</summary>
    public const float ClearAhead = 25f;
    /// <summary>Lanes tried, in this order, when the road's centre line runs into a hazard soon after the respawn.</summary>
    public static readonly float[] SpawnLanes = { 0f, -2.2f, 2.2f, -3.6f, 3.6f };

    public void SpwanPlayer()
    {
        if (!player.IsAlive()) return;
        player!.Transform.Position = ClearPlace(spawnPos);
        PlayerBike.FreezeZ(player);
        Invoke(nameof(no), HoldSeconds);
    }

    void no() => PlayerBike.ReleaseConstraints(player);

    /// <summary>
    /// The respawn place, moved off the centre line to the first lane with no hazard in the next
    /// <see cref="ClearAhead"/> m when the centre runs into one: a respawn must not hand the rider a second fall.
    /// </summary>
    public static Vector3 ClearPlace(Vector3 at)
    {
        foreach (float x in SpawnLanes)
            if (LaneClear(x, at.Z)) return at with { X = x };
        return at;
    }

    /// <summary>Probes as wide as the bars and as tall as the rider, so a pit's edge and a car's roof are seen.</summary>
    static bool LaneClear(float x, float z)
    {
        const int hazards = 1 << GameLayers.HazardLayer;
        foreach (float side in ProbeSides)
            foreach (float h in ProbeHeights)
                if (Physics.Raycast(new Vector3(x + side, h, z - 1f), Vector3.UnitZ, ClearAhead + 1f, hazards)) return false;
        return true;
    }

    static readonly float[] ProbeSides = { -0.35f, 0f, 0.35f };
    static readonly float[] ProbeHeights = { 0.25f, 0.6f, 1.2f };
}
