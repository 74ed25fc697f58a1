/*
 * Runs coroutine-style routines kept as stacks of enumerators, where only the top enumerator
 * moves. Start registers a routine and advances it at once; after that the runtime calls a phase
 * after the updates and another at the end of the frame. Each phase walks a copy of the list, ends
 * routines whose owner is gone or inactive, and advances those whose wait is over. Advance runs a
 * routine until it yields something to wait for, and stores that wait in the routine for Ready to
 * test later.
 */
using System.Collections;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>Drives every routine of a runtime: after the updates of a frame, and again at the end of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly GameTime time;
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Walked in place of the live list, because a routine being advanced can start or stop others.
    /// </summary>
    private readonly List<Routine> snapshot = new();

    internal RoutineRunner(GameTime time) => this.time = time;

    public int Count => routines.Count;

    /// <summary>Starts a routine; it runs up to its first yield at once.</summary>
    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        owner?.Routines.Add(r);
        // Listed before the first Advance, so a body that finishes or throws at once is removed
        // again by Stop.
        routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Owner?.Routines.Remove(r);
        routines.Remove(r);
    }

    public void StopAll(Behaviour owner)
    {
        // Copied because Stop removes from the owner's list during the walk.
        foreach (var r in owner.Routines.ToArray()) Stop(r);
    }

    /// <summary>Resumes routines waiting on frames, seconds or conditions.</summary>
    internal void RunUpdatePhase() => RunPhase(endOfFrame: false);

    /// <summary>Resumes routines that waited for the end of the frame.</summary>
    internal void RunEndOfFramePhase() => RunPhase(endOfFrame: true);

    private void RunPhase(bool endOfFrame)
    {
        if (routines.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            // A routine stopped earlier in this pass is still in the snapshot.
            if (!r.IsRunning) continue;
            // Like the object it belongs to: a destroyed or deactivated owner ends its routines.
            if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy))
            {
                Stop(r);
                continue;
            }
            if (r.AtEndOfFrame != endOfFrame) continue;
            if (!Ready(r)) continue;
            Advance(r);
        }
    }

    private bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null:
                // An end-of-frame wait does not set ResumeFrame, and RunPhase has already matched
                // the phase.
                return r.AtEndOfFrame || time.FrameCount >= r.ResumeFrame;
            case WaitForSeconds:
                return time.Time >= r.WakeAt;
            case WaitForSecondsRealtime:
                return time.UnscaledTime >= r.WakeAt;
            case WaitUntil u:
                return u.Condition();
            case WaitWhile w:
                return !w.Condition();
            case Routine other:
                // Finishing, failing and being stopped all clear IsRunning, so each releases the
                // waiting routine.
                return !other.IsRunning;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        r.Waiting = null;
        r.AtEndOfFrame = false;
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0)
            {
                Stop(r);
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"Routine of {r.Owner?.ToString() ?? "the runtime"} failed");
                Stop(r);
                return;
            }
            if (!moved)
            {
                // The enumerator below continues in this same call, without losing a frame.
                r.Stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    // A null yielded during updates in frame 10 gives 11, so the routine phase
                    // later in frame 10 passes it over.
                    r.ResumeFrame = time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    r.Waiting = s;
                    // At time 2.0 a wait of 0.5 gives 2.5; the first update phase at or past that
                    // resumes it.
                    r.WakeAt = time.Time + s.Seconds;
                    return;
                case WaitForSecondsRealtime s:
                    r.Waiting = s;
                    r.WakeAt = time.UnscaledTime + s.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.AtEndOfFrame = true;
                    return;
                case WaitUntil or WaitWhile:
                    r.Waiting = y;
                    // A condition already met costs no frame.
                    if (Ready(r)) continue;
                    return;
                case Routine other:
                    r.Waiting = other;
                    if (!other.IsRunning) continue;
                    return;
                default:
                    // Anything else waits one frame, like a plain null.
                    r.ResumeFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    internal void Clear()
    {
        // Stop would remove from the list being walked, so only the flag is cleared here.
        foreach (var r in routines) r.IsRunning = false;
        routines.Clear();
    }
}
