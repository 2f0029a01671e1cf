using System.Numerics;
using System.Text;

namespace Freewheel.Game.Ghost;

/// <summary>Where the bicycle was at one moment of a ride: its place, its turn, the wheels' turn and the rider's lean.</summary>
public readonly record struct RidePose(float Time, Vector3 Position, Quaternion Rotation, float WheelTurn, float Lean);

public enum RideEventKind : byte { Coin = 1, Hit = 2, Checkpoint = 3, Finish = 4 }

public readonly record struct RideEvent(float Time, RideEventKind Kind);

/// <summary>
/// One level ride as it was ridden: the bicycle's pose about 30 times a second on the level's clock (game time since the
/// scene started, the clock the level's countdown runs on), what happened on the way, and what it was ridden on (level, seed, the course's hash), so that a recording of
/// another course is never raced. Kept as a small versioned binary file with a checksum at its end.
/// </summary>
public sealed class RideRecording
{
    public const float SampleRate = 30f;
    public const ushort FormatVersion = 1;
    const uint Magic = 0x48475746; // "FWGH"
    const int PoseBytes = 40, EventBytes = 5;
    /// <summary>Fifteen minutes of ride: no level takes a third of it; a longer ride stops recording.</summary>
    public const int DefaultPoseCapacity = (int)(15 * 60 * SampleRate);

    RidePose[] _poses;
    RideEvent[] _events;

    public int Level { get; set; }
    public int Seed { get; set; }
    public ulong ContentHash { get; set; }
    public bool Finished { get; set; }
    /// <summary>The level's clock at the finish line (or at its last pose when it did not finish).</summary>
    public float FinishTime { get; set; }
    /// <summary>The ride's time as the level's records time it: from the first free roll to the finish line.</summary>
    public float RideTime { get; set; }
    public int PoseCount { get; private set; }
    public int EventCount { get; private set; }
    /// <summary>The ride outgrew its room: it is incomplete and never kept as a best.</summary>
    public bool Truncated { get; private set; }

    public RideRecording(int poseCapacity = DefaultPoseCapacity, int eventCapacity = 1024)
    {
        _poses = new RidePose[Math.Max(1, poseCapacity)];
        _events = new RideEvent[Math.Max(1, eventCapacity)];
    }

    public ReadOnlySpan<RidePose> Poses => _poses.AsSpan(0, PoseCount);
    public ReadOnlySpan<RideEvent> Events => _events.AsSpan(0, EventCount);
    public float Duration => PoseCount == 0 ? 0f : _poses[PoseCount - 1].Time;

    /// <summary>Adds a pose; poses come in time order. False (and the recording marked truncated) when full.</summary>
    public bool Add(in RidePose pose)
    {
        if (PoseCount == _poses.Length) { Truncated = true; return false; }
        if (PoseCount > 0 && pose.Time < _poses[PoseCount - 1].Time) return false;
        _poses[PoseCount++] = pose;
        return true;
    }

    public bool Add(RideEvent e)
    {
        if (EventCount == _events.Length) { Truncated = true; return false; }
        _events[EventCount++] = e;
        return true;
    }

    /// <summary>The pose at <paramref name="time"/> on the level's clock, between the two recorded around it; the first
    /// before the start, the last after the end.</summary>
    public RidePose PoseAt(float time)
    {
        if (PoseCount == 0) return new RidePose(time, Vector3.Zero, Quaternion.Identity, 0f, 0f);
        if (time <= _poses[0].Time) return _poses[0];
        if (time >= _poses[PoseCount - 1].Time) return _poses[PoseCount - 1];
        int lo = 0, hi = PoseCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_poses[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref _poses[lo];
        ref readonly var b = ref _poses[hi];
        float span = b.Time - a.Time;
        float k = span <= 0f ? 1f : (time - a.Time) / span;
        return new RidePose(time, Vector3.Lerp(a.Position, b.Position, k), Quaternion.Slerp(a.Rotation, b.Rotation, k),
            a.WheelTurn + (b.WheelTurn - a.WheelTurn) * k, a.Lean + (b.Lean - a.Lean) * k);
    }

    /// <summary>The level's clock at the <paramref name="nth"/> (from 0) event of this kind; null when it never came.</summary>
    public float? TimeOf(RideEventKind kind, int nth)
    {
        for (int i = 0; i < EventCount; i++)
            if (_events[i].Kind == kind && nth-- == 0) return _events[i].Time;
        return null;
    }

    public int Count(RideEventKind kind)
    {
        int n = 0;
        for (int i = 0; i < EventCount; i++) if (_events[i].Kind == kind) n++;
        return n;
    }

    // ---- the file -------------------------------------------------------------------------------------------------

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream(64 + PoseCount * PoseBytes + EventCount * EventBytes);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(Level);
            w.Write(Seed);
            w.Write(ContentHash);
            w.Write(Finished);
            w.Write(FinishTime);
            w.Write(RideTime);
            w.Write(PoseCount);
            foreach (ref readonly var p in Poses)
            {
                w.Write(p.Time);
                w.Write(p.Position.X); w.Write(p.Position.Y); w.Write(p.Position.Z);
                w.Write(p.Rotation.X); w.Write(p.Rotation.Y); w.Write(p.Rotation.Z); w.Write(p.Rotation.W);
                w.Write(p.WheelTurn);
                w.Write(p.Lean);
            }
            w.Write(EventCount);
            foreach (ref readonly var e in Events)
            {
                w.Write(e.Time);
                w.Write((byte)e.Kind);
            }
        }
        uint sum = Checksum(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(BitConverter.GetBytes(sum));
        return ms.ToArray();
    }

    /// <summary>Reads a recording; <see cref="InvalidDataException"/> names what is wrong with a file that is not one
    /// (cut short, damaged, of a newer format).</summary>
    public static RideRecording FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 4 + 2 + 4 + 4 + 8 + 1 + 4 + 4 + 4 + 4 + 4) throw new InvalidDataException("the file is too short to be a ride");
        var body = bytes[..^4];
        if (BitConverter.ToUInt32(bytes[^4..]) != Checksum(body))
            throw new InvalidDataException("its checksum does not match (cut short or damaged)");
        using var r = new BinaryReader(new MemoryStream(body.ToArray()));
        if (r.ReadUInt32() != Magic) throw new InvalidDataException("it is not a ride recording");
        ushort version = r.ReadUInt16();
        if (version != FormatVersion) throw new InvalidDataException($"it is of format {version}, this game reads {FormatVersion}");
        int level = r.ReadInt32(), seed = r.ReadInt32();
        ulong hash = r.ReadUInt64();
        bool finished = r.ReadBoolean();
        float finishTime = r.ReadSingle(), rideTime = r.ReadSingle();
        int poses = r.ReadInt32();
        if (poses < 0 || (long)poses * PoseBytes > body.Length) throw new InvalidDataException("its pose count is out of range");
        var rec = new RideRecording(poses, 1) { Level = level, Seed = seed, ContentHash = hash, Finished = finished, FinishTime = finishTime, RideTime = rideTime };
        for (int i = 0; i < poses; i++)
        {
            float t = r.ReadSingle();
            var pos = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var rot = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            if (!rec.Add(new RidePose(t, pos, rot, r.ReadSingle(), r.ReadSingle())))
                throw new InvalidDataException("its poses are out of time order");
        }
        int events = r.ReadInt32();
        if (events < 0 || (long)events * EventBytes > body.Length) throw new InvalidDataException("its event count is out of range");
        rec._events = new RideEvent[Math.Max(1, events)];
        for (int i = 0; i < events; i++) rec.Add(new RideEvent(r.ReadSingle(), (RideEventKind)r.ReadByte()));
        if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("it has bytes after its end");
        return rec;
    }

    // FNV-1a: enough to tell a damaged or cut file from a whole one.
    static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) h = (h ^ b) * 16777619;
        return h;
    }
}
