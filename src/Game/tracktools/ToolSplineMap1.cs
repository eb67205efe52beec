using Engine;
using System.Numerics;

namespace TrackTools;

/// <summary>The straight variant of the spline map generator: every straight runs forward, <see cref="offset"/> to the left of the origin.</summary>
public sealed class ToolSplineMap1 : SplineMapGenerator
{
    public static ToolSplineMap1? Singleton { get => PerRun.Singleton; set => PerRun.Singleton = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public ToolSplineMap1? Singleton;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    /// <summary>Distance of the track to the left of the world origin.</summary>
    public float offset;

    protected override void Register() => Singleton = this;

    protected override void Unregister()
    {
        if (Singleton == this) Singleton = null;
    }

    protected override Vector3 FirstMainPoint() => new(-offset, 0f, 0f);

    protected override Vector3 NextMainPoint(int index, Vector3 previous, float length) => previous + new Vector3(0f, 0f, length);
}
