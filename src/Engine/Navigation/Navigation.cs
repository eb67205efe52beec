/*
 * Keeps the surfaces and agents of an engine context in two lists, one searched by FindSurface and
 * the other advanced by Step. Add and Remove track membership on the object itself, through
 * Registered and Index, so a repeated call changes nothing. Attach hooks StepFrame into the frame,
 * which passes on to Step when time has advanced.
 */
namespace Engine;

/// <summary>Live surfaces and agents; moves every agent once per frame, before the components' updates.</summary>
public static class Navigation
{
    /// <summary>The surfaces and agents of one engine context.</summary>
    sealed class Registry : IContextModule
    {
        public readonly List<NavSurface> Surfaces = new();
        public readonly List<NavAgent> Agents = new();

        void IContextModule.Attach(EngineContext context) =>
            context.Steps.Add(FramePoint.BeforeUpdate, FrameOrder.Agents, "agents", static dt => StepFrame(dt));
    }

    static Registry R => EngineContext.Current.State<Registry>();
    static List<NavSurface> Surfaces => R.Surfaces;
    static List<NavAgent> Agents => R.Agents;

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
        var agents = Agents;
        a.Index = agents.Count;
        agents.Add(a);
    }

    /// <summary>
    /// Removes without shifting the list: the last agent takes the freed slot, so removing index 0
    /// of three moves agent 2 to 0. Order is not kept. The -1 is written last because the agent
    /// removed may itself be the last one.
    /// </summary>
    internal static void Remove(NavAgent a)
    {
        int i = a.Index;
        if (i < 0) return;
        var agents = Agents;
        int last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].Index = i;
        agents.RemoveAt(last);
        a.Index = -1;
    }

    private static void StepFrame(float dt)
    {
        if (dt > 0) Step(dt);
    }

    /// <summary>Moves every live agent by <paramref name="dt"/> seconds.</summary>
    public static void Step(float dt)
    {
        var agents = Agents;
        // Counts by index because a step may change the list, which would make a foreach throw.
        // One agent's exception is logged and the loop goes on.
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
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
            // Squared distances order the same as distances; on a tie the earlier surface in the
            // list wins.
            float d = System.Numerics.Vector3.DistanceSquared(p, position);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }
}
