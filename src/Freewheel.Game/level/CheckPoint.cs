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
    /// <summary>The checkpoint that started last; the respawn goes through it.</summary>
    public static CheckPoint? ins;
    public GameObject? player;
    public Vector3 spawnPos;
    public AudioSource? au;
    public AudioClip? checkpoint;

    protected internal override void OnStart() => ins = this;

    protected internal override void OnTriggerEnter(Collider other)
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

    public void SpwanPlayer()
    {
        if (!player.IsAlive()) return;
        player!.Transform.Position = spawnPos;
        PlayerBike.FreezeZ(player);
        Invoke(nameof(no), HoldSeconds);
    }

    void no() => PlayerBike.ReleaseConstraints(player);
}
