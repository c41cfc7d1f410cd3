/*
 * Steps coroutines and notes what each yield waits for. Start runs a routine at once to its first
 * wait; ResumeDue and ResumeEndOfFrame later pick those whose wait is over, and all three step
 * them through Advance. A stopped or finished routine is only flagged, and leaves _running in the
 * sweep at the end of ResumeDue, so stopping one never shifts the list under a loop. Iterators cut
 * short are disposed by whoever stops them, or by Advance if they were executing at the time.
 */
using Contrail.Engine.Core;
using Contrail.Engine.Timing;

namespace Contrail.Engine.Routines;

/// <summary>Runs every timed routine of a world; resumes them once a frame after the per-frame callbacks.</summary>
public sealed class RoutineScheduler
{
    private readonly GameTime _time;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();

    internal RoutineScheduler(GameTime time) => _time = time;

    public int RunningCount => _running.Count;

    /// <summary>Routines not yet finished, leaving out those stopped since the last frame.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var co in _running)
            {
                if (!co.IsFinished) n++;
            }
            return n;
        }
    }

    /// <summary>
    /// The first step runs before this returns, so the result may already be finished. An owner
    /// inactive in the hierarchy gives null, and the iterator is not run.
    /// </summary>
    internal Coroutine? Start(Component owner, IEnumerator<object?> routine, bool first = false)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.GameObject.ActiveInHierarchy) return null;
        var co = new Coroutine(owner);
        co.Stack.Add(routine);
        (owner.Routines ??= new List<Coroutine>(2)).Add(co);
        if (first) _running.Insert(0, co);
        else _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co.IsFinished) return;
        co.IsFinished = true;
        co.Owner.Routines?.Remove(co);
        // An iterator must not be disposed while its own MoveNext is on the call stack, so a
        // routine that stops itself is only flagged here.
        if (!co.Running) DisposeStack(co);
    }

    internal void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var co = list[i];
            co.IsFinished = true;
            if (!co.Running) DisposeStack(co);
        }
        list.Clear();
    }

    /// <summary>Runs the finally blocks of a routine that was cut short.</summary>
    private void DisposeStack(Coroutine co)
    {
        // Innermost first, the order in which nested finally blocks unwind. A throw is reported
        // and the outer iterators are still disposed.
        for (int i = co.Stack.Count - 1; i >= 0; i--)
        {
            try
            {
                co.Stack[i].Dispose();
            }
            catch (Exception e)
            {
                co.Owner.World.ReportError($"routine on {co.Owner}", e);
            }
        }
        co.Stack.Clear();
    }

    /// <summary>Resumes routines whose waits have ended (all but end-of-frame waits).</summary>
    internal void ResumeDue()
    {
        // Fixed up front, so routines appended by a resumed one are not visited in this pass;
        // Start has already run their first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsFinished || co.Wait == Coroutine.WaitKind.EndOfFrame) continue;
            if (IsDue(co)) Advance(co);
        }
        _running.RemoveAll(static c => c.IsFinished);
    }

    /// <summary>Resumes routines waiting for the end of the frame; called after the frame is drawn.</summary>
    internal void ResumeEndOfFrame()
    {
        _endOfFrame.Clear();
        // Due routines are copied out first, because advancing one may start another and change
        // _running during the enumeration.
        foreach (var co in _running)
        {
            if (!co.IsFinished && co.Wait == Coroutine.WaitKind.EndOfFrame && co.YieldFrame <= _time.FrameCount) _endOfFrame.Add(co);
        }
        foreach (var co in _endOfFrame)
        {
            // Checked again because a routine resumed earlier in this loop may have stopped this
            // one.
            if (!co.IsFinished) Advance(co);
        }
        _endOfFrame.Clear();
    }

    private bool IsDue(Coroutine co)
    {
        // A wait set in this frame cannot end in it: even zero seconds, yielded on frame 10, is
        // due from frame 11.
        if (co.YieldFrame >= _time.FrameCount) return false;
        // The 1e-9 slack lets a timed wait end on the frame that misses its time only by rounding,
        // not one frame later.
        return co.Wait switch
        {
            Coroutine.WaitKind.NextFrame => true,
            Coroutine.WaitKind.GameSeconds => _time.Time + 1e-9 >= co.ResumeAt,
            Coroutine.WaitKind.RealSeconds => _time.RealTime + 1e-9 >= co.ResumeAt,
            Coroutine.WaitKind.Routine => co.WaitingFor is null || co.WaitingFor.IsFinished,
            _ => false,
        };
    }

    /// <summary>Runs the routine to its next wait, entering nested routines at once.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsFinished)
        {
            // Tested before each step, so a routine whose owner has become inactive is ended when
            // next due, not paused.
            if (!co.Owner.GameObject.ActiveInHierarchy)
            {
                Stop(co);
                return;
            }
            var top = co.Stack[^1];
            bool more;
            co.Running = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                co.Running = false;
                Stop(co);
                co.Owner.World.ReportError($"routine on {co.Owner}", e);
                return;
            }
            co.Running = false;
            // The step stopped its own routine, so the disposal that was put off happens now.
            if (co.IsFinished)
            {
                DisposeStack(co);
                return;
            }
            if (!more)
            {
                // A finished nested iterator is popped and its parent steps on within the same
                // frame.
                co.Stack.RemoveAt(co.Stack.Count - 1);
                if (co.Stack.Count == 0)
                {
                    Stop(co);
                    return;
                }
                continue;
            }
            co.YieldFrame = _time.FrameCount;
            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.GameSeconds;
                    co.ResumeAt = _time.Time + w.Seconds;
                    return;
                case WaitUntilTime u:
                    co.Wait = Coroutine.WaitKind.GameSeconds;
                    co.ResumeAt = u.Time;
                    return;
                case WaitForSecondsRealtime r:
                    co.Wait = Coroutine.WaitKind.RealSeconds;
                    co.ResumeAt = _time.RealTime + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    co.Wait = Coroutine.WaitKind.Routine;
                    co.WaitingFor = other;
                    // Nothing to wait for, so the routine steps on at once.
                    if (other.IsFinished) continue;
                    return;
                case IEnumerator<object?> nested:
                    co.Stack.Add(nested);
                    continue;
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
