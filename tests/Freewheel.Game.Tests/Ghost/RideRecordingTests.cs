/*
 * Checks that a ride recording survives being written to bytes and read back, interpolates poses,
 * finds events, refuses damaged bytes and stops at its capacity. Most tests share the ride made by
 * Straight, whose position is a simple function of time, so expected values can be worked out by
 * hand. The damage cases either leave the checksum stale or renew it with Resum, which lets them
 * reach the checks behind it.
 */
using System.Numerics;
using Freewheel.Game.Ghost;

namespace Freewheel.Game.Tests.Ghost;

public class RideRecordingTests
{
    /// <summary>
    /// With the defaults the last pose, number 30, falls at 1 s and Z = 10. Rotation and the last
    /// two values change from pose to pose, so a mix-up in order or fields shows in the round trip.
    /// </summary>
    static RideRecording Straight(int poses = 31, float speed = 10f)
    {
        var rec = new RideRecording { Level = 4, Seed = 7, ContentHash = 0xfeedUL, Finished = true, FinishTime = 1f, RideTime = 0.9f };
        for (int i = 0; i < poses; i++)
        {
            float t = i / RideRecording.SampleRate;
            rec.Add(new RidePose(t, new Vector3(0, 0, speed * t), Quaternion.CreateFromAxisAngle(Vector3.UnitY, t), 90f * i, i % 2 == 0 ? 5f : -5f));
        }
        rec.Add(new RideEvent(0.5f, RideEventKind.Checkpoint));
        rec.Add(new RideEvent(1f, RideEventKind.Finish));
        return rec;
    }

    [Fact]
    public void A_recording_reads_back_as_it_was_written()
    {
        var rec = Straight();
        var back = RideRecording.FromBytes(rec.ToBytes());
        Assert.Equal((rec.Level, rec.Seed, rec.ContentHash, rec.Finished, rec.FinishTime, rec.RideTime),
            (back.Level, back.Seed, back.ContentHash, back.Finished, back.FinishTime, back.RideTime));
        Assert.Equal(rec.Poses.ToArray(), back.Poses.ToArray());
        Assert.Equal(rec.Events.ToArray(), back.Events.ToArray());
    }

    [Theory]
    [InlineData(0.5f, 5f)]        // halfway between two poses
    [InlineData(-3f, 0f)]         // before the start: the first pose
    [InlineData(40f, 10f)]        // after the end: the last pose
    [InlineData(0.35f, 3.5f)]
    public void The_pose_between_two_recorded_ones_is_interpolated(float t, float z)
    {
        // For example, 0.35 s is 10.5 samples in, midway between pose 10 at Z 3.333 and pose 11 at
        // 3.667, hence 3.5. Times outside the ride are held to its ends.
        Assert.Equal(z, Straight().PoseAt(t).Position.Z, 3);
    }

    [Fact]
    public void Events_are_found_by_kind_and_order()
    {
        var rec = Straight();
        Assert.Equal(0.5f, rec.TimeOf(RideEventKind.Checkpoint, 0));
        // The order counts from zero within one kind, so the single checkpoint has no number 1 and
        // the answer is null.
        Assert.Null(rec.TimeOf(RideEventKind.Checkpoint, 1));
        Assert.Equal(1, rec.Count(RideEventKind.Finish));
    }

    /// <summary>
    /// Each case works on a copy or slice of the bytes. The last two alter the opening bytes and
    /// then renew the checksum.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut in half", b => b[..(b.Length / 2)] },
        { "one byte flipped", b => { var c = (byte[])b.Clone(); c[c.Length / 3] ^= 0x40; return c; } },
        { "empty", _ => Array.Empty<byte>() },
        { "not a ride", b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return Resum(c); } },
        { "a newer format", b => { var c = (byte[])b.Clone(); c[4] = 99; return Resum(c); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_a_reason(string what, Func<byte[], byte[]> damage)
    {
        var e = Assert.Throws<InvalidDataException>(() => RideRecording.FromBytes(damage(Straight().ToBytes())));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    [Fact]
    public void A_full_recording_stops_and_says_it_is_truncated()
    {
        // Room for two poses: the third Add returns false and sets the flag instead of growing the
        // list.
        var rec = new RideRecording(poseCapacity: 2);
        Assert.True(rec.Add(new RidePose(0, default, Quaternion.Identity, 0, 0)));
        Assert.True(rec.Add(new RidePose(1, default, Quaternion.Identity, 0, 0)));
        Assert.False(rec.Add(new RidePose(2, default, Quaternion.Identity, 0, 0)));
        Assert.True(rec.Truncated);
    }

    // The checksum over a file whose body was changed on purpose, so the body's own check is what refuses it.
    static byte[] Resum(byte[] bytes)
    {
        // 32-bit FNV-1a over everything but the last four bytes, which hold the sum. The
        // multiplication is meant to wrap, and the array is changed in place.
        uint h = 2166136261;
        for (int i = 0; i < bytes.Length - 4; i++) h = (h ^ bytes[i]) * 16777619;
        BitConverter.GetBytes(h).CopyTo(bytes, bytes.Length - 4);
        return bytes;
    }
}
