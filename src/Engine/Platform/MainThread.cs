namespace Engine;

/// <summary>
/// Callbacks that platform services hand back: each runs on the main thread at the start of a
/// later frame (after input, before the updates), never inside the call that posted it.
/// </summary>
public static class MainThread
{
    private static readonly List<(Action Action, int PostedFrame)> Pending = new();
    private static readonly List<Action> Due = new();
    private static bool hooked;

    public static int PendingCount => Pending.Count;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!hooked)
        {
            hooked = true;
            EngineLoop.AddPreUpdate(Pump);
            EngineLoop.AddResetHook(Pending.Clear);
        }
        Pending.Add((action, Time.FrameCount));
    }

    private static void Pump()
    {
        if (Pending.Count == 0) return;
        int frame = Time.FrameCount;
        for (int i = 0; i < Pending.Count; i++)
        {
            if (Pending[i].PostedFrame >= frame) continue;
            Due.Add(Pending[i].Action);
            Pending.RemoveAt(i--);
        }
        foreach (var action in Due)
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
        Due.Clear();
    }
}
