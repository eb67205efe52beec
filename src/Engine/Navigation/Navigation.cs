namespace Engine;

/// <summary>Live surfaces and agents; moves every agent once per frame, before the components' updates.</summary>
public static class Navigation
{
    static readonly List<NavSurface> Surfaces = new();
    static readonly List<NavAgent> Agents = new();
    static readonly Action StepHook = StepFrame;

    static Navigation()
    {
        EngineLoop.AddResetHook(Reset);
        EngineLoop.AddPreUpdate(StepHook);
    }

    static void Reset()
    {
        foreach (var s in Surfaces) s.Registered = false;
        Surfaces.Clear();
        Agents.Clear();
        NavObstacle.Live.Clear();
        NavGrid.ClearCaches();
    }

    internal static void Add(NavSurface s)
    {
        if (s.Registered) return;
        s.Registered = true;
        Surfaces.Add(s);
    }

    internal static void Remove(NavSurface s)
    {
        if (!s.Registered) return;
        s.Registered = false;
        Surfaces.Remove(s);
    }

    internal static void Add(NavAgent a)
    {
        if (a.Index >= 0) return;
        a.Index = Agents.Count;
        Agents.Add(a);
    }

    internal static void Remove(NavAgent a)
    {
        int i = a.Index;
        if (i < 0) return;
        int last = Agents.Count - 1;
        Agents[i] = Agents[last];
        Agents[i].Index = i;
        Agents.RemoveAt(last);
        a.Index = -1;
    }

    static void StepFrame()
    {
        float dt = Time.DeltaTime;
        if (dt > 0) Step(dt);
    }

    /// <summary>Moves every live agent by <paramref name="dt"/> seconds.</summary>
    public static void Step(float dt)
    {
        for (int i = 0; i < Agents.Count; i++)
        {
            var a = Agents[i];
            try { a.Step(dt); }
            catch (Exception e) { Log.Error($"NavAgent on {a.Name}: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>The built surface of that agent type under <paramref name="position"/>: the one whose nearest
    /// walkable point is closest.</summary>
    internal static NavSurface? FindSurface(int agentTypeId, System.Numerics.Vector3 position)
    {
        NavSurface? best = null;
        float bestD = float.MaxValue;
        foreach (var s in Surfaces)
        {
            var g = s.Grid;
            if (g == null || s.AgentTypeId != agentTypeId || !g.Contains(position, 2f)) continue;
            if (!g.Snap(position, out var p, out _)) continue;
            float d = System.Numerics.Vector3.DistanceSquared(p, position);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    public static int AgentCount => Agents.Count;
}
