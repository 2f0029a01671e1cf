using System.Collections;

namespace Freewheel.Engine;

/// <summary>A running timed sequence (a C# iterator). Yield one of the waits, null for the next frame, another
/// <see cref="Sequence"/>, or an iterator (runs nested, then resumes).</summary>
public sealed class Sequence
{
    internal Behaviour Owner = null!;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;          // the current wait
    internal double WaitLeft;          // seconds left on a timed wait
    internal int ResumeFrame;          // earliest frame to resume on
    internal bool Finished;

    public bool IsDone => Finished;
    public Behaviour OwnerBehaviour => Owner;
}

/// <summary>Waits this many seconds of scaled time. 0 resumes on the next frame, at any time scale.</summary>
public sealed class WaitSeconds
{
    public float Seconds { get; }
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits this many seconds of real time; runs on while the time scale is 0.</summary>
public sealed class WaitRealSeconds
{
    public float Seconds { get; }
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits until the predicate holds, checked once a frame.</summary>
public sealed class WaitUntil
{
    public Func<bool> Predicate { get; }
    public WaitUntil(Func<bool> predicate) { Predicate = predicate; }
}
