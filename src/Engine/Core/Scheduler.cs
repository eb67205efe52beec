namespace Engine;

/// <summary>Delayed calls and frame tasks, each owned by a behaviour and dropped with it.</summary>
internal static class Scheduler
{
    private struct Call
    {
        public Behaviour Owner;
        public Action Action;
        public double Due;
        public bool RealTime;
        public bool Dead;
    }

    private static readonly List<Call> Calls = new();
    private static readonly List<FrameTask> Tasks = new();

    public static void AddCall(Behaviour owner, Action action, float seconds, bool realtime)
    {
        if (owner.IsDestroyed) return;
        double now = realtime ? Time.RealTimeSinceStartAsDouble : Time.TimeSinceStartAsDouble;
        Calls.Add(new Call { Owner = owner, Action = action, Due = now + Math.Max(0f, seconds), RealTime = realtime });
    }

    public static void CancelCalls(Behaviour owner, Action? action)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Calls);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && (action == null || span[i].Action == action)) span[i].Dead = true;
    }

    public static bool HasCall(Behaviour owner, Action? action)
    {
        foreach (var c in Calls)
            if (!c.Dead && c.Owner == owner && (action == null || c.Action == action)) return true;
        return false;
    }

    public static void RunCalls()
    {
        int count = Calls.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var c = Calls[i];
            if (c.Dead) { any = true; continue; }
            double now = c.RealTime ? Time.RealTimeSinceStartAsDouble : Time.TimeSinceStartAsDouble;
            if (now + 1e-9 < c.Due) continue;
            c.Dead = true;
            Calls[i] = c;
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
        if (any) Calls.RemoveAll(static c => c.Dead);
    }

    public static FrameTask StartTask(Behaviour owner, IEnumerator<Wait> routine)
    {
        var task = new FrameTask(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Frame task not started: {owner} is not active.");
            task.IsRunning = false;
            return task;
        }
        Advance(task);
        if (task.IsRunning) Tasks.Add(task);
        return task;
    }

    public static void StopTasks(Behaviour owner)
    {
        foreach (var t in Tasks)
            if (t.Owner == owner) t.Stop();
    }

    public static void RemoveOwner(Behaviour owner)
    {
        StopTasks(owner);
        CancelCalls(owner, null);
    }

    public static void RunTasks()
    {
        int count = Tasks.Count;
        bool finished = false;
        for (int i = 0; i < count; i++)
        {
            var t = Tasks[i];
            if (!t.IsRunning) { finished = true; continue; }
            if (Time.FrameCount < t.ResumeFrame) continue;
            double now = t.RealTime ? Time.RealTimeSinceStartAsDouble : Time.TimeSinceStartAsDouble;
            if (now + 1e-9 < t.ResumeAt) continue;
            var mark = FrameProfile.Enabled ? FrameProfile.Mark.Now() : default;
            Advance(t);
            if (FrameProfile.Enabled) FrameProfile.AddType(t.Owner.GetType(), 3, mark);
            if (!t.IsRunning) finished = true;
        }
        if (finished) Tasks.RemoveAll(static t => !t.IsRunning);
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
        if (!more || !t.IsRunning)
        {
            t.IsRunning = false;
            return;
        }
        var w = t.Routine.Current;
        t.ResumeFrame = Time.FrameCount + 1;
        t.RealTime = w.Kind == WaitKind.RealSeconds;
        t.ResumeAt = w.Kind switch
        {
            WaitKind.GameSeconds => Time.TimeSinceStartAsDouble + w.Duration,
            WaitKind.RealSeconds => Time.RealTimeSinceStartAsDouble + w.Duration,
            _ => 0,
        };
    }

    public static int PendingCallCount => Calls.Count;
    public static int RunningTaskCount => Tasks.Count;

    public static void Reset()
    {
        Calls.Clear();
        foreach (var t in Tasks) t.IsRunning = false;
        Tasks.Clear();
    }
}
