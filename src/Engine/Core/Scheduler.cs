/*
 * Runs delayed calls and iterator-based frame tasks when RunCalls and RunTasks poll them against
 * the clocks in Time. Cancelling a call only marks it dead, and a stopped task likewise stays
 * listed; the sweep that ends a run takes such entries out, so cancelling never shifts the indices
 * a running loop relies on. Work added by a callback lies beyond the count taken at the start of
 * the run and waits for the next one. An exception from a callback or routine is logged and ends
 * that entry alone.
 */
namespace Engine;

/// <summary>Delayed calls and frame tasks, each owned by a behaviour and dropped with it.</summary>
internal sealed class Scheduler
{
    private struct Call
    {
        public Behaviour Owner;
        public Action Action;
        public double Due;
        public bool RealTime;
        public bool Dead;
    }

    private readonly List<Call> _calls = new();
    private readonly List<FrameTask> _tasks = new();

    public void AddCall(Behaviour owner, Action action, float seconds, bool realtime)
    {
        if (owner.IsDestroyed) return;
        double now = realtime ? Time.RealTimeSinceStartAsDouble : Time.TimeSinceStartAsDouble;
        _calls.Add(new Call { Owner = owner, Action = action, Due = now + Math.Max(0f, seconds), RealTime = realtime });
    }

    public void CancelCalls(Behaviour owner, Action? action)
    {
        // The span reaches the structs in place, whereas the list's indexer would hand out copies
        // and the mark would be lost. Nothing may be added to the list while the span is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && (action == null || span[i].Action == action)) span[i].Dead = true;
    }

    public bool HasCall(Behaviour owner, Action? action)
    {
        foreach (var c in _calls)
            if (!c.Dead && c.Owner == owner && (action == null || c.Action == action)) return true;
        return false;
    }

    public void RunCalls()
    {
        // Fixing the count here keeps an action that schedules itself again with zero delay from
        // looping forever within one run.
        int count = _calls.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Dead) { any = true; continue; }
            double now = c.RealTime ? Time.RealTimeSinceStartAsDouble : Time.TimeSinceStartAsDouble;
            // The small tolerance absorbs rounding in the summed clock: at 0.9999999999 a call due
            // at 1 already runs.
            if (now + 1e-9 < c.Due) continue;
            // The entry is a copy, so the mark must be written back. Doing so before the action
            // runs makes HasCall ignore this call from inside its own action, which can then
            // schedule a successor.
            c.Dead = true;
            _calls[i] = c;
            any = true;
            if (c.Owner.IsDestroyed) continue;
            var mark = FrameProfile.Enabled ? FrameProfile.Mark.Now() : default;
            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                Log.Error($"Delayed call on {c.Owner}: {e.GetType().Name}: {e.Message}");
            }
            if (FrameProfile.Enabled) FrameProfile.AddType(c.Owner.GetType(), 4, mark);
        }
        if (any) _calls.RemoveAll(static c => c.Dead);
    }

    public FrameTask StartTask(Behaviour owner, IEnumerator<Wait> routine)
    {
        var task = new FrameTask(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Frame task not started: {owner} is not active.");
            task.IsRunning = false;
            return task;
        }
        // The routine runs up to its first wait right here, before the caller gets the handle; one
        // that finishes at once never enters the list.
        Advance(task);
        if (task.IsRunning) _tasks.Add(task);
        return task;
    }

    /// <summary>Drops every delayed call and task owned in <paramref name="scene"/>: a scene on its way out runs nothing more.</summary>
    public void DropScene(Scene scene)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner.SceneObjectOrNull?.Scene == scene) span[i].Dead = true;
        foreach (var t in _tasks)
            if (t.Owner.SceneObjectOrNull?.Scene == scene) t.Stop();
    }

    public void StopTasks(Behaviour owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner) t.Stop();
    }

    public void RemoveOwner(Behaviour owner)
    {
        StopTasks(owner);
        CancelCalls(owner, null);
    }

    public void RunTasks()
    {
        int count = _tasks.Count;
        bool finished = false;
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (!t.IsRunning) { finished = true; continue; }
            if (Time.FrameCount < t.ResumeFrame) continue;
            double now = t.RealTime ? Time.RealTimeSinceStartAsDouble : Time.TimeSinceStartAsDouble;
            if (now + 1e-9 < t.ResumeAt) continue;
            var mark = FrameProfile.Enabled ? FrameProfile.Mark.Now() : default;
            Advance(t);
            if (FrameProfile.Enabled) FrameProfile.AddType(t.Owner.GetType(), 3, mark);
            if (!t.IsRunning) finished = true;
        }
        if (finished) _tasks.RemoveAll(static t => !t.IsRunning);
    }

    private static void Advance(FrameTask t)
    {
        bool more;
        try
        {
            more = t.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Frame task of {t.Owner}: {e.GetType().Name}: {e.Message}");
            more = false;
        }
        // The routine may have stopped its own task during MoveNext, in which case the wait it
        // yielded is ignored.
        if (!more || !t.IsRunning)
        {
            t.IsRunning = false;
            return;
        }
        var w = t.Routine.Current;
        // A task advances at most once per frame, even for a zero wait: one that yields in frame
        // 10 resumes in frame 11 at the earliest. Kinds without a duration get a ResumeAt of 0,
        // which both clocks have always reached, so the frame number alone decides.
        t.ResumeFrame = Time.FrameCount + 1;
        t.RealTime = w.Kind == WaitKind.RealSeconds;
        t.ResumeAt = w.Kind switch
        {
            WaitKind.GameSeconds => Time.TimeSinceStartAsDouble + w.Duration,
            WaitKind.RealSeconds => Time.RealTimeSinceStartAsDouble + w.Duration,
            _ => 0,
        };
    }

    /// <summary>
    /// Includes dead calls that no run has swept out yet.
    /// </summary>
    public int PendingCallCount => _calls.Count;

    /// <summary>Ends every task with its run, so a handle kept past it reads as stopped.</summary>
    public void StopAll()
    {
        foreach (var t in _tasks) t.IsRunning = false;
        _tasks.Clear();
        _calls.Clear();
    }
}
