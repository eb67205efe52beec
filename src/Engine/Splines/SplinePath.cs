using System.Numerics;

namespace Engine;

/// <summary>
/// A spline on a scene object: control points in, evaluated samples out. Percents are fractions of the path's
/// length (0 at the first point, 1 at the last). The curve builds lazily on the first query after a change, and
/// <see cref="Rebuild"/> builds it at once.
/// </summary>
public sealed class SplinePath : Component, IReusable
{
    // the live ones of the current engine context
    private static List<SplinePath> Live => EngineContext.Current.State<List<SplinePath>>();

    private readonly SplineCurve _curve = new();
    private PathPoint[] _points = [];
    private int _pointCount;
    private bool _dirty = true;
    private int _builtTransformVersion = int.MinValue;
    private PathSpace _space = PathSpace.World;
    private SplineType _type = SplineType.CatmullRom;
    private int _sampleRate = 10;
    private PathSampleMode _sampleMode = PathSampleMode.Default;

    /// <summary>Enabled paths in the order they were enabled.</summary>
    public static IReadOnlyList<SplinePath> All => Live;

    /// <summary>
    /// The frame the points live in. With <see cref="PathSpace.Local"/> they move with this object, so one shared
    /// list of points handed to <see cref="SetPoints(ReadOnlySpan{PathPoint})"/> lies along each object that carries a path.
    /// </summary>
    public PathSpace Space
    {
        get => _space;
        set { if (_space != value) { _space = value; _dirty = true; } }
    }

    public SplineType Type
    {
        get => _type;
        set { if (_type != value) { _type = value; _dirty = true; } }
    }

    /// <summary>Samples per segment between two control points (at least 1).</summary>
    public int SampleRate
    {
        get => _sampleRate;
        set
        {
            int v = SplineCurve.AtLeast(value, 1, this, "sample rate");
            if (_sampleRate != v) { _sampleRate = v; _dirty = true; }
        }
    }

    public PathSampleMode SampleMode
    {
        get => _sampleMode;
        set { if (_sampleMode != value) { _sampleMode = value; _dirty = true; } }
    }

    /// <summary>Whether moving this object (in local space) rebuilds the path by itself.</summary>
    public PathUpdateMode UpdateMode { get; set; } = PathUpdateMode.EveryFrame;

    /// <summary>Bumped on every build; dependents compare it to know when to follow.</summary>
    public int Version { get; private set; }

    public int PointCount => _pointCount;

    /// <summary>World length of the whole path.</summary>
    public double Length => Built.Length;

    /// <summary>The samples in path order, in world coordinates.</summary>
    public ReadOnlySpan<PathSample> Samples => Built.Samples;

    public int SampleCount => Built.Samples.Length;

    /// <summary>A copy of the samples.</summary>
    public PathSample[] GetSamples() => Built.Samples.ToArray();

    /// <summary>Replaces all control points; they are in this path's <see cref="Space"/>.</summary>
    public void SetPoints(ReadOnlySpan<PathPoint> newPoints) => SetPoints(newPoints, _space);

    /// <summary>Replaces all control points given in <paramref name="pointSpace"/>, converting to this path's space.</summary>
    public void SetPoints(ReadOnlySpan<PathPoint> newPoints, PathSpace pointSpace)
    {
        if (_points.Length < newPoints.Length)
        {
            SpareArrays<PathPoint>.Return(_points);
            _points = SpareArrays<PathPoint>.Rent(newPoints.Length);
        }
        newPoints.CopyTo(_points);
        _pointCount = newPoints.Length;
        if (pointSpace != _space)
        {
            var m = pointSpace == PathSpace.World ? Transform.WorldToLocalMatrix : Transform.LocalToWorldMatrix;
            for (int i = 0; i < _pointCount; i++) _points[i] = Convert(_points[i], m);
        }
        _dirty = true;
    }

    /// <summary>Control point <paramref name="index"/>, by default in world coordinates.</summary>
    public PathPoint GetPoint(int index, PathSpace pointSpace = PathSpace.World)
    {
        if (!CheckIndex(index)) return new PathPoint(Vector3.Zero);
        var p = _points[index];
        return pointSpace == _space ? p : Convert(p, pointSpace == PathSpace.World ? Transform.LocalToWorldMatrix : Transform.WorldToLocalMatrix);
    }

    /// <summary>Position of control point <paramref name="index"/>, by default in world coordinates.</summary>
    public Vector3 GetPointPosition(int index, PathSpace pointSpace = PathSpace.World) => GetPoint(index, pointSpace).Position;

    /// <summary>Builds the curve and its samples now; with nothing changed since the last build the curve stays as it is.</summary>
    public void Rebuild()
    {
        // Same points, settings and frame give the same curve: keep it, and its version, so dependents keep theirs.
        if (!_dirty && Version > 0 && (_space == PathSpace.World || Transform.Version == _builtTransformVersion)) return;
        var toWorld = _space == PathSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        _curve.Build(_points.AsSpan(0, _pointCount), toWorld, _type, _sampleRate, _sampleMode);
        if (_curve.DroppedPoints > 0)
            Log.Warning($"{this}: ignored {_curve.DroppedPoints} point(s) with a position that is not a number");
        _builtTransformVersion = Transform.Version;
        _dirty = false;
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
        if (_dirty || (_space == PathSpace.Local && UpdateMode == PathUpdateMode.EveryFrame && Transform.Version != _builtTransformVersion))
            Rebuild();
    }

    private SplineCurve Built
    {
        get
        {
            EnsureBuilt();
            return _curve;
        }
    }

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);

    // The built curve's arrays go to the next scene's paths; the points stay, so a late query builds it again.
    protected internal override void OnDestroy()
    {
        _curve.Release();
        _dirty = true;
    }

    protected internal override void OnUpdate()
    {
        if (UpdateMode == PathUpdateMode.EveryFrame) EnsureBuilt();
    }

    internal override void ResetForReuse()
    {
        Live.Remove(this);
        _curve.Release();
        SpareArrays<PathPoint>.Return(_points);
        _points = [];
        _pointCount = 0;
        _dirty = true;
        _builtTransformVersion = int.MinValue;
        _space = PathSpace.World;
        _type = SplineType.CatmullRom;
        _sampleRate = 10;
        _sampleMode = PathSampleMode.Default;
        UpdateMode = PathUpdateMode.EveryFrame;
        Version = 0;
    }

    private bool CheckIndex(int index)
    {
        if ((uint)index < (uint)_pointCount) return true;
        Log.Warning($"{this}: no control point {index} (it has {_pointCount})");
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
