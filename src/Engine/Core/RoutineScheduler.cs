using System.Collections;

namespace Engine;

/// <summary>
/// Runs routines: the first step inside the call that starts them, later steps at the
/// frame phase their wait names. Waiting on a routine that finishes resumes the waiter at
/// once, in the same step, so chains of routines can complete synchronously.
/// </summary>
internal sealed class RoutineScheduler(World world)
{
    List<Routine> _frame = [];      // next frame, seconds, predicates, operations
    List<Routine> _frameSpare = [];
    readonly List<Routine> _fixed = [];
    List<Routine> _endOfFrame = [];
    List<Routine> _endOfFrameSpare = [];

    public int Count => _frame.Count + _fixed.Count + _endOfFrame.Count;

    public Routine Start(Component owner, IEnumerator body, string? methodName = null, Action<Routine>? started = null)
    {
        var routine = new Routine(body, owner, methodName);
        owner.TrackRoutine(routine);
        started?.Invoke(routine);
        Resume(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        routine.IsStopped = true;
        routine.Wait = RoutineWait.None;
        routine.Owner.UntrackRoutine(routine);
    }

    /// <summary>Step 6 of the frame: routines whose wait is over.</summary>
    public void RunFrameWaits()
    {
        if (_frame.Count == 0) return;
        var time = world.Time;
        int frame = time.FrameCount;
        (_frame, _frameSpare) = (_frameSpare, _frame);
        foreach (var r in _frameSpare)
        {
            if (r.IsDone || !IsFrameWait(r.Wait)) continue;
            if (r.WaitFrame >= frame || !IsOver(r, time)) { _frame.Add(r); continue; }
            Resume(r);
        }
        _frameSpare.Clear();
    }

    bool IsOver(Routine r, GameTime time) => r.Wait switch
    {
        RoutineWait.NextFrame => true,
        RoutineWait.ScaledSeconds => time.FrameTime >= r.WaitUntilTime,
        RoutineWait.RealSeconds => time.RealtimeSinceStartup >= r.WaitUntilTime,
        RoutineWait.Until => Check(r, ((WaitUntil)r.WaitOn!).Predicate, true),
        RoutineWait.While => Check(r, ((WaitWhile)r.WaitOn!).Predicate, false),
        RoutineWait.Operation => ((IAsyncOperation)r.WaitOn!).IsDone,
        RoutineWait.Task => ((Task)r.WaitOn!).IsCompleted,
        _ => false,
    };

    /// <summary>Step 4, after each fixed step's physics.</summary>
    public void RunFixedWaits()
    {
        if (_fixed.Count == 0) return;
        var due = _fixed.ToArray();
        _fixed.Clear();
        foreach (var r in due)
            if (!r.IsDone && r.Wait == RoutineWait.FixedStep) Resume(r);
    }

    /// <summary>Step 10, after the frame was drawn.</summary>
    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        (_endOfFrame, _endOfFrameSpare) = (_endOfFrameSpare, _endOfFrame);
        foreach (var r in _endOfFrameSpare)
            if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame) Resume(r);
        _endOfFrameSpare.Clear();
    }

    static bool IsFrameWait(RoutineWait wait) => wait is RoutineWait.NextFrame or RoutineWait.ScaledSeconds
        or RoutineWait.RealSeconds or RoutineWait.Until or RoutineWait.While or RoutineWait.Operation or RoutineWait.Task;

    bool Check(Routine r, Func<bool> predicate, bool want)
    {
        try { return predicate() == want; }
        catch (Exception ex)
        {
            Log.Exception(ex, $"wait predicate of {r}");
            Stop(r);
            return false;
        }
    }

    /// <summary>Advances a routine until it yields a wait that is not over yet, ends, or is stopped.</summary>
    void Resume(Routine r)
    {
        if (r.Running || r.IsDone) return; // a routine cannot resume itself from inside its own step
        r.Running = true;
        try
        {
            while (true)
            {
                r.Wait = RoutineWait.None;
                bool more;
                try { more = r.Body.MoveNext(); }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{r.Owner} routine {r.MethodName ?? r.Body.GetType().Name}");
                    Stop(r);
                    return;
                }
                if (r.IsStopped) return;
                if (!more)
                {
                    Finish(r);
                    return;
                }
                if (!Park(r, r.Body.Current)) continue; // already satisfied: go on in this step
                return;
            }
        }
        finally { r.Running = false; }
    }

    /// <summary>Records what the routine waits for; false when that wait is already over.</summary>
    bool Park(Routine r, object? yielded)
    {
        var time = world.Time;
        r.WaitOn = yielded;
        r.WaitFrame = time.FrameCount;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                _frame.Add(r);
                return true;
            case WaitSeconds s:
                r.Wait = RoutineWait.ScaledSeconds;
                r.WaitUntilTime = time.FrameTime + s.Seconds;
                _frame.Add(r);
                return true;
            case WaitRealtime s:
                r.Wait = RoutineWait.RealSeconds;
                r.WaitUntilTime = time.RealtimeSinceStartup + s.Seconds;
                _frame.Add(r);
                return true;
            case WaitFixedStep:
                r.Wait = RoutineWait.FixedStep;
                _fixed.Add(r);
                return true;
            case WaitEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                _endOfFrame.Add(r);
                return true;
            case WaitUntil:
                r.Wait = RoutineWait.Until;
                _frame.Add(r);
                return true;
            case WaitWhile:
                r.Wait = RoutineWait.While;
                _frame.Add(r);
                return true;
            case Routine child:
                return WaitOnChild(r, child);
            case IEnumerator nested:
                return WaitOnChild(r, Start(r.Owner, nested));
            case IAsyncOperation op:
                if (op.IsDone) return false;
                r.Wait = RoutineWait.Operation;
                _frame.Add(r);
                return true;
            case Task task:
                if (task.IsCompleted) return false;
                r.Wait = RoutineWait.Task;
                _frame.Add(r);
                return true;
            default:
                r.Wait = RoutineWait.NextFrame; // anything else waits one frame
                _frame.Add(r);
                return true;
        }
    }

    static bool WaitOnChild(Routine r, Routine child)
    {
        if (child.IsFinished) return false;
        // A stopped child never finishes, so its waiter waits for good, as it would on a live one.
        r.Wait = RoutineWait.Routine;
        r.WaitOn = child;
        (child.Waiters ??= []).Add(r);
        return true;
    }

    void Finish(Routine r)
    {
        r.IsFinished = true;
        r.Owner.UntrackRoutine(r);
        if (r.Waiters is null) return;
        var waiters = r.Waiters;
        r.Waiters = null;
        foreach (var w in waiters)
            if (!w.IsDone && w.Wait == RoutineWait.Routine && ReferenceEquals(w.WaitOn, r)) Resume(w);
    }
}
