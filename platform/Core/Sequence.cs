using System.Collections;

namespace Vornak.Platform;

/// <summary>Yield this (or null) to resume in the next frame, after the frame steps.</summary>
public sealed class WaitNextFrame { public static readonly WaitNextFrame Instance = new(); }

/// <summary>Yield this to resume at the end of the frame, after drawing.</summary>
public sealed class WaitEndOfFrame { public static readonly WaitEndOfFrame Instance = new(); }

/// <summary>Resume after some seconds of scaled time (or real time when <see cref="realTime"/>). Reusable.</summary>
public sealed class WaitSeconds
{
    public float seconds;
    public bool realTime;
    public WaitSeconds(float seconds, bool realTime = false) { this.seconds = seconds; this.realTime = realTime; }
}

/// <summary>A running timed sequence; belongs to the behaviour that began it.</summary>
public sealed class Sequence
{
    internal IEnumerator routine;
    internal Behaviour owner;
    internal bool stopped;
    internal WaitKind wait;
    internal double resumeAt;
    internal bool resumeReal;

    public bool isRunning => !stopped;
    public void Stop() => stopped = true;
}

internal enum WaitKind { NextFrame, EndOfFrame, Seconds }

/// <summary>Runs the timed sequences at their points of the frame. Lists are reused, so waiting allocates nothing.</summary>
public sealed class Sequencer
{
    readonly Engine engine;
    readonly List<Sequence> running = new();
    readonly List<Sequence> snapshot = new();

    internal Sequencer(Engine engine) => this.engine = engine;

    public int count => running.Count;

    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var s = new Sequence { routine = routine, owner = owner };
        owner.sequences.Add(s);
        // The first run happens at once, like a plain call up to its first yield.
        Advance(s);
        if (!s.stopped) running.Add(s);
        return s;
    }

    internal void Resume(WaitKind point)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var s in snapshot)
        {
            if (s.stopped) continue;
            if (s.owner.gameObject == null || s.owner.gameObject.destroyed) { s.stopped = true; continue; }
            if (point == WaitKind.EndOfFrame)
            {
                if (s.wait != WaitKind.EndOfFrame) continue;
            }
            else if (s.wait == WaitKind.EndOfFrame) continue;
            else if (s.wait == WaitKind.Seconds)
            {
                double now = s.resumeReal ? engine.time.unscaledTimeAsDouble : engine.time.timeAsDouble;
                if (now < s.resumeAt) continue;
            }
            Advance(s);
        }
        running.RemoveAll(IsStopped);
        foreach (var b in ownersToPrune) b.sequences.RemoveAll(IsStopped);
        ownersToPrune.Clear();
    }

    readonly HashSet<Behaviour> ownersToPrune = new();
    static readonly Predicate<Sequence> IsStopped = s => s.stopped;

    void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.routine.MoveNext();
        }
        catch (Exception e)
        {
            engine.log.CallPointFailed(s.owner, "timed sequence", e);
            more = false;
        }
        if (!more) { s.stopped = true; ownersToPrune.Add(s.owner); return; }
        switch (s.routine.Current)
        {
            case WaitEndOfFrame:
                s.wait = WaitKind.EndOfFrame;
                break;
            case WaitSeconds w:
                s.wait = WaitKind.Seconds;
                s.resumeReal = w.realTime;
                s.resumeAt = (w.realTime ? engine.time.unscaledTimeAsDouble : engine.time.timeAsDouble) + w.seconds;
                break;
            default:
                s.wait = WaitKind.NextFrame;
                break;
        }
    }

    internal void StopOwnedBy(Behaviour b)
    {
        foreach (var s in b.sequences) s.stopped = true;
    }

    internal void Clear()
    {
        foreach (var s in running) s.stopped = true;
        running.Clear();
    }
}
