using System.Collections;

namespace Freewheel.Engine;

/// <summary>Runs timed sequences: resumes each when its wait is over, ends those whose object went inactive.</summary>
internal sealed class SequenceRunner
{
    readonly List<Sequence> _running = new();
    readonly Predicate<Sequence> _isFinished = s => s.Finished;
    readonly Runtime _rt;
    /// <summary>
    /// Entries still in _running although marked finished; Count subtracts them.
    /// </summary>
    int _finishedCount;

    public SequenceRunner(Runtime rt) { _rt = rt; }

    public int Count => _running.Count - _finishedCount;

    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var s = new Sequence { Owner = owner };
        if (owner._destroyed || owner._gameObject == null || !owner._gameObject._activeInHierarchy)
        {
            Log.Warning($"Sequence on {owner.Name} could not start: the object is inactive");
            // Set directly, not through Finish: this sequence never enters _running, so
            // _finishedCount must not rise.
            s.Finished = true;
            return s;
        }
        s.Stack.Push(routine);
        _running.Add(s);
        Advance(s);
        return s;
    }

    public void Stop(Sequence s)
    {
        if (s.Finished) return;
        Finish(s);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var s in _running) if (!s.Finished && s.Owner == owner) Finish(s);
    }

    /// <summary>Ends every sequence owned by a behaviour of this object (it was deactivated or destroyed).</summary>
    public void EndForObject(GameObject go)
    {
        foreach (var s in _running) if (!s.Finished && s.Owner._gameObject == go) Finish(s);
    }

    void Finish(Sequence s)
    {
        s.Finished = true;
        s.Stack.Clear();
        s.Waiting = null;
        _finishedCount++;
    }

    public void RunDue()
    {
        // The length is read first, so sequences started during this pass land past n and are not
        // visited until the next one.
        int n = _running.Count;
        int frame = _rt.Clock._frameCount;
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (s.Finished) continue;
            var go = s.Owner._gameObject;
            if (s.Owner._destroyed || go == null || !go._activeInHierarchy) { Finish(s); continue; }
            if (frame < s.ResumeFrame) continue;
            // WaitLeft holds the clock reading at which the wait ends: 0.5 seconds yielded at 10.0
            // gives 10.5. The 1e-7 keeps a tiny rounding difference from costing an extra frame.
            bool due = s.Waiting switch
            {
                null => true,
                WaitSeconds => _rt.Clock._elapsed + 1e-7 >= s.WaitLeft,
                WaitRealSeconds => _rt.Clock._unscaledElapsed + 1e-7 >= s.WaitLeft,
                Sequence other => other.Finished,
                WaitUntil w => Check(s, w),
                _ => true,
            };
            if (due) Advance(s);
        }
        // Removal waits until more than 64 entries, or more than half, are finished: 2 of 3
        // triggers it, 2 of 4 does not.
        if (_finishedCount > 64 || (_finishedCount > 0 && _finishedCount * 2 > _running.Count))
        {
            _running.RemoveAll(_isFinished);
            _finishedCount = 0;
        }
    }

    /// <summary>
    /// Ends the sequences of destroyed behaviours and lets go of every ended one at once (a scene was replaced):
    /// an ended sequence still names its owner, and one kept until the next tidying kept that owner's whole scene.
    /// </summary>
    public void ForgetDestroyed()
    {
        foreach (var s in _running) if (!s.Finished && s.Owner._destroyed) Finish(s);
        _running.RemoveAll(_isFinished);
        _finishedCount = 0;
    }

    bool Check(Sequence s, WaitUntil w)
    {
        try { return w.Predicate(); }
        catch (Exception ex) { _rt.ReportException(s.Owner, "sequence", ex); Finish(s); return false; }
    }

    /// <summary>Runs the sequence until its next wait (or its end).</summary>
    void Advance(Sequence s)
    {
        while (!s.Finished)
        {
            var top = s.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                _rt.ReportException(s.Owner, "sequence", ex);
                Finish(s);
                return;
            }
            // Finish has emptied the stack by now, so going on to Pop would throw.
            if (s.Finished) return; // stopped from inside
            if (!more)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { Finish(s); return; }
                continue; // the nested one ended: the outer one goes on at once
            }
            var y = top.Current;
            // Set ahead of the switch so that even a zero-second wait cannot resume in the frame
            // that yielded it.
            s.ResumeFrame = _rt.Clock._frameCount + 1;
            switch (y)
            {
                case null:
                    s.Waiting = null;
                    return;
                case WaitSeconds ws:
                    s.Waiting = ws;
                    s.WaitLeft = _rt.Clock._elapsed + ws.Seconds;
                    return;
                case WaitRealSeconds wr:
                    s.Waiting = wr;
                    s.WaitLeft = _rt.Clock._unscaledElapsed + wr.Seconds;
                    return;
                case Sequence other:
                    if (other.Finished) continue;
                    s.Waiting = other;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case WaitUntil wu:
                    s.Waiting = wu;
                    // A predicate that already holds costs no frame. If it throws, Check ends the
                    // sequence and returns false, which leads to the return below.
                    if (Check(s, wu)) continue;
                    return;
                default:
                    s.Waiting = null; // anything else waits one frame
                    return;
            }
        }
    }

    public void Clear() { _running.Clear(); _finishedCount = 0; }
}
