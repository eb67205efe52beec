using System.Numerics;
using Engine;

namespace TrackTools;

/// <summary>The spline map generator: a staircase of forward and sideways straights from the world origin.</summary>
public sealed class ToolSplineMap : SplineMapGenerator
{
    /// <summary>The generator created last; the follower reads its track width from it.</summary>
    public static ToolSplineMap? Singleton { get => PerRun.Singleton; set => PerRun.Singleton = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public ToolSplineMap? Singleton;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    protected override void Register() => Singleton = this;

    protected override void Unregister()
    {
        if (Singleton == this) Singleton = null;
    }

    protected override Vector3 FirstMainPoint() => Vector3.Zero;

    protected override Vector3 NextMainPoint(int index, Vector3 previous, float length)
    {
        if (index % 2 == 1) return previous + new Vector3(0f, 0f, length);
        float side = Rand.Value <= 0.5f ? 1f : -1f;
        return previous + new Vector3(side * length, 0f, 0f);
    }
}
