using System.Numerics;

namespace Engine;

/// <summary>
/// A spline on a scene object: control points in, evaluated samples out. Percents are fractions of the path's
/// length (0 at the first point, 1 at the last). The curve builds lazily on the first query after a change, and
/// <see cref="Rebuild"/> builds it at once.
/// </summary>
public sealed class SplinePath : Component
{
    // the live ones of the current engine context
    private static List<SplinePath> Live => EngineContext.Current.State<List<SplinePath>>();

    private readonly SplineCurve curve = new();
    private PathPoint[] points = [];
    private int pointCount;
    private bool dirty = true;
    private int builtTransformVersion = int.MinValue;
    private PathSpace space = PathSpace.World;
    private SplineType type = SplineType.CatmullRom;
    private int sampleRate = 10;
    private PathSampleMode sampleMode = PathSampleMode.Default;

    /// <summary>Enabled paths in the order they were enabled.</summary>
    public static IReadOnlyList<SplinePath> All => Live;

    /// <summary>
    /// The frame the points live in. With <see cref="PathSpace.Local"/> they move with this object, so one shared
    /// list of points handed to <see cref="SetPoints(ReadOnlySpan{PathPoint})"/> lies along each object that carries a path.
    /// </summary>
    public PathSpace Space
    {
        get => space;
        set { if (space != value) { space = value; dirty = true; } }
    }

    public SplineType Type
    {
        get => type;
        set { if (type != value) { type = value; dirty = true; } }
    }

    /// <summary>Samples per segment between two control points (at least 1).</summary>
    public int SampleRate
    {
        get => sampleRate;
        set
        {
            int v = SplineCurve.AtLeast(value, 1, ToString(), "sample rate");
            if (sampleRate != v) { sampleRate = v; dirty = true; }
        }
    }

    public PathSampleMode SampleMode
    {
        get => sampleMode;
        set { if (sampleMode != value) { sampleMode = value; dirty = true; } }
    }

    /// <summary>Whether moving this object (in local space) rebuilds the path by itself.</summary>
    public PathUpdateMode UpdateMode { get; set; } = PathUpdateMode.EveryFrame;

    /// <summary>Bumped on every build; dependents compare it to know when to follow.</summary>
    public int Version { get; private set; }

    public int PointCount => pointCount;

    /// <summary>World length of the whole path.</summary>
    public double Length => Built.Length;

    /// <summary>The samples in path order, in world coordinates.</summary>
    public ReadOnlySpan<PathSample> Samples => Built.Samples;

    public int SampleCount => Built.Samples.Length;

    /// <summary>A copy of the samples.</summary>
    public PathSample[] GetSamples() => Built.Samples.ToArray();

    /// <summary>Replaces all control points; they are in this path's <see cref="Space"/>.</summary>
    public void SetPoints(ReadOnlySpan<PathPoint> newPoints) => SetPoints(newPoints, space);

    /// <summary>Replaces all control points given in <paramref name="pointSpace"/>, converting to this path's space.</summary>
    public void SetPoints(ReadOnlySpan<PathPoint> newPoints, PathSpace pointSpace)
    {
        if (points.Length < newPoints.Length) points = new PathPoint[newPoints.Length];
        newPoints.CopyTo(points);
        pointCount = newPoints.Length;
        if (pointSpace != space)
        {
            var m = pointSpace == PathSpace.World ? Transform.WorldToLocalMatrix : Transform.LocalToWorldMatrix;
            for (int i = 0; i < pointCount; i++) points[i] = Convert(points[i], m);
        }
        dirty = true;
    }

    /// <summary>Replaces one control point.</summary>
    public void SetPoint(int index, PathPoint point, PathSpace pointSpace = PathSpace.World)
    {
        if (!CheckIndex(index)) return;
        if (pointSpace != space)
            point = Convert(point, pointSpace == PathSpace.World ? Transform.WorldToLocalMatrix : Transform.LocalToWorldMatrix);
        points[index] = point;
        dirty = true;
    }

    /// <summary>Control point <paramref name="index"/>, by default in world coordinates.</summary>
    public PathPoint GetPoint(int index, PathSpace pointSpace = PathSpace.World)
    {
        if (!CheckIndex(index)) return new PathPoint(Vector3.Zero);
        var p = points[index];
        return pointSpace == space ? p : Convert(p, pointSpace == PathSpace.World ? Transform.LocalToWorldMatrix : Transform.WorldToLocalMatrix);
    }

    /// <summary>Position of control point <paramref name="index"/>, by default in world coordinates.</summary>
    public Vector3 GetPointPosition(int index, PathSpace pointSpace = PathSpace.World) => GetPoint(index, pointSpace).Position;

    /// <summary>Copies of all control points.</summary>
    public PathPoint[] GetPoints(PathSpace pointSpace = PathSpace.World)
    {
        var result = new PathPoint[pointCount];
        for (int i = 0; i < pointCount; i++) result[i] = GetPoint(i, pointSpace);
        return result;
    }

    /// <summary>Builds the curve and its samples now; with nothing changed since the last build the curve stays as it is.</summary>
    public void Rebuild()
    {
        // Same points, settings and frame give the same curve: keep it, and its version, so dependents keep theirs.
        if (!dirty && Version > 0 && (space == PathSpace.World || Transform.Version == builtTransformVersion)) return;
        var toWorld = space == PathSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        curve.Build(points.AsSpan(0, pointCount), toWorld, type, sampleRate, sampleMode);
        if (curve.DroppedPoints > 0)
            Log.Warning($"{this}: ignored {curve.DroppedPoints} point(s) with a position that is not a number");
        builtTransformVersion = Transform.Version;
        dirty = false;
        Version++;
    }

    public PathSample Evaluate(double percent) => Built.Evaluate(percent);

    public void Evaluate(double percent, ref PathSample result) => Built.Evaluate(percent, ref result);

    public Vector3 EvaluatePosition(double percent) => Built.EvaluatePosition(percent);

    /// <summary>The nearest point of the path to a world position, between two percents.</summary>
    public PathSample Project(Vector3 position, double from = 0.0, double to = 1.0)
    {
        var r = default(PathSample);
        Built.Project(position, ref r, from, to);
        return r;
    }

    /// <summary>Allocation-free projection; returns the percent of the nearest point.</summary>
    public double Project(Vector3 position, ref PathSample result, double from = 0.0, double to = 1.0) =>
        Built.Project(position, ref result, from, to);

    /// <summary>World length between two percents.</summary>
    public float CalculateLength(double from = 0.0, double to = 1.0) => (float)Built.CalculateLength(from, to);

    /// <summary>The percent reached by moving <paramref name="distance"/> world units from <paramref name="percent"/> (clamped to the path).</summary>
    public double Travel(double percent, double distance)
    {
        double len = Built.Length;
        return len > 0 ? Math.Clamp(percent + distance / len, 0.0, 1.0) : Math.Clamp(percent, 0.0, 1.0);
    }

    internal SplineCurve Curve => Built;

    /// <summary>Builds if anything changed since the last build.</summary>
    internal void EnsureBuilt()
    {
        if (dirty || (space == PathSpace.Local && UpdateMode == PathUpdateMode.EveryFrame && Transform.Version != builtTransformVersion))
            Rebuild();
    }

    private SplineCurve Built
    {
        get
        {
            EnsureBuilt();
            return curve;
        }
    }

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnUpdate()
    {
        if (UpdateMode == PathUpdateMode.EveryFrame) EnsureBuilt();
    }


    private bool CheckIndex(int index)
    {
        if ((uint)index < (uint)pointCount) return true;
        Log.Warning($"{this}: no control point {index} (it has {pointCount})");
        return false;
    }

    private static PathPoint Convert(PathPoint p, in Matrix4x4 m)
    {
        p.Position = Vector3.Transform(p.Position, m);
        p.Normal = Vector3.TransformNormal(p.Normal, m);
        p.Tangent = Vector3.TransformNormal(p.Tangent, m);
        p.Tangent2 = Vector3.TransformNormal(p.Tangent2, m);
        return p;
    }
}
