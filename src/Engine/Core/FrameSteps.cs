namespace Engine;

/// <summary>Where in the frame a registered step runs.</summary>
internal enum FramePoint
{
    /// <summary>Every fixed step, after the components' own fixed steps and before the starts they caused.</summary>
    FixedStep,
    /// <summary>Once a frame after the fixed steps, before the components' updates.</summary>
    BeforeUpdate,
}

/// <summary>The places modules take at a frame point; a lower number runs first.</summary>
internal static class FrameOrder
{
    /// <summary>At the fixed step: the simulation of bodies and triggers.</summary>
    public const int Simulation = 0;
    /// <summary>Before the updates: pointer events reach the interface first, so handlers fire before game code sees the tap.</summary>
    public const int InterfaceEvents = 100;
    /// <summary>Then the callbacks platform services posted in an earlier frame.</summary>
    public const int PlatformCallbacks = 200;
    /// <summary>Then agents move, so every update sees them where this frame puts them.</summary>
    public const int Agents = 300;
}

/// <summary>
/// The steps modules add to the frame of one engine context. The frame loop only knows the points; the modules
/// decide what runs there, so the loop needs no module of its own and a context runs with whatever registered.
/// </summary>
internal sealed class FrameSteps
{
    private readonly record struct Step(int Order, string Name, Action<float> Run);

    private readonly List<Step>[] _at = [new(), new()];
    // the step now running at each point, so a step added meanwhile neither runs twice nor skips one
    private readonly int[] _running = [-1, -1];

    /// <summary>
    /// Adds a step at <paramref name="point"/>, after those of a lower or equal order. A step added while its point
    /// runs takes its turn this frame if its place is still ahead.
    /// </summary>
    public void Add(FramePoint point, int order, string name, Action<float> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        // names are what the profile books a step under: one step per name in the whole frame
        foreach (var list in _at)
            foreach (var s in list)
                if (s.Name == name) throw new InvalidOperationException($"The frame step \"{name}\" is already registered.");
        var steps = _at[(int)point];
        int at = steps.Count;
        while (at > 0 && steps[at - 1].Order > order) at--;
        steps.Insert(at, new Step(order, name, run));
        if (at <= _running[(int)point]) _running[(int)point]++;
    }

    /// <summary>The names of the steps at <paramref name="point"/>, in the order they run.</summary>
    public IReadOnlyList<string> Names(FramePoint point) => _at[(int)point].ConvertAll(s => s.Name);

    /// <summary>Runs every step at <paramref name="point"/>; with <paramref name="lapEach"/> each is timed under its name.</summary>
    public void Run(FramePoint point, float dt, bool lapEach, ref FrameProfile.Mark m)
    {
        var steps = _at[(int)point];
        ref int i = ref _running[(int)point];
        try
        {
            for (i = 0; i < steps.Count; i++)
            {
                var s = steps[i];
                s.Run(dt);
                if (!lapEach) continue;
                FrameProfile.AddPhase(s.Name, m);
                m = FrameProfile.Mark.Now();
            }
        }
        finally
        {
            i = -1;
        }
    }
}
