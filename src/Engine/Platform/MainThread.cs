namespace Engine;

/// <summary>
/// Callbacks that platform services hand back: each runs on the main thread at the start of a
/// later frame (after input, before the updates), never inside the call that posted it.
/// </summary>
public static class MainThread
{
    /// <summary>Callbacks waiting for the next frame, for one engine context.</summary>
    private sealed class Queue : IContextModule
    {
        public readonly List<(Action Action, int PostedFrame)> Pending = new();
        public readonly List<Action> Due = new();

        void IContextModule.Attach(EngineContext context) =>
            context.Steps.Add(FramePoint.BeforeUpdate, FrameOrder.PlatformCallbacks, "platform callbacks", static _ => Pump());
    }

    private static Queue Q => EngineContext.Current.State<Queue>();

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Q.Pending.Add((action, Time.FrameCount));
    }

    internal static void Pump()
    {
        var q = Q;
        var pending = q.Pending;
        var due = q.Due;
        if (pending.Count == 0) return;
        int frame = Time.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].PostedFrame >= frame) continue;
            due.Add(pending[i].Action);
            pending.RemoveAt(i--);
        }
        foreach (var action in due)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Platform callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
        due.Clear();
    }
}
