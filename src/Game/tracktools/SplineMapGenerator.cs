using System.Globalization;
using System.Numerics;
using Engine;

namespace TrackTools;

/// <summary>
/// Generates a random track once, when created: main points as a staircase of straights with optional height
/// steps, two smoothing points per straight, a B-spline through the merged polygon, and one extruded section per
/// <see cref="MainProperties.mapSections"/>, each in a material slot cycling through the section colours.
/// <see cref="ToolSplineMap"/> and its straight variant <see cref="ToolSplineMap1"/> differ only in the main points.
/// </summary>
public abstract partial class SplineMapGenerator : Behaviour
{
    public MainProperties mainProperties = new();
    public Scale scaleClass = new();
    public UpDownProperties upDownProperties = new();
    public Coloring coloring = new();
    public Randomlength randomLength = new();
    public Spawn spawn = new();
    public Smoothness smoothness = new();

    public List<Vector3> mainPoints = new();
    public List<Vector3> allPoints = new();
    public List<Vector3> tempCurvePoints = new();
    public SplinePath? computer;
    public PathPoint[] splinePoints = [];
    public PathMeshExtruder? splineMesh;

    private readonly List<PathChannel> _allSection = new();
    private Vector2[] _scale = [];
    private int _minimumPointDistanceBetweenUpAndDowns;
    private int _pointCount;
    private bool _once;

    /// <summary>The section channels in section order.</summary>
    public IReadOnlyList<PathChannel> Sections => _allSection;

    /// <summary>The (x, y) scale of each section; one entry in constant-scale mode.</summary>
    public ReadOnlySpan<Vector2> SectionScales => _scale;

    /// <summary>Whether the section copy counts have been worked out.</summary>
    public bool CopyCountsDone => _once;

    public List<Vector3> GetMainPoints() => mainPoints;

    public List<Vector3> AllPoints() => allPoints;

    /// <summary>Makes this generator the one its class reaches through <c>Singleton</c>.</summary>
    protected abstract void Register();

    /// <summary>Lets go of <c>Singleton</c> when it still names this generator, so no one reads a destroyed one.</summary>
    protected abstract void Unregister();

    protected override void OnDestroy() => Unregister();

    /// <summary>The first main point.</summary>
    protected abstract Vector3 FirstMainPoint();

    /// <summary>Main point <paramref name="index"/> (from 1) from the previous one and the straight's length, height left alone.</summary>
    protected abstract Vector3 NextMainPoint(int index, Vector3 previous, float length);

    protected override void OnCreate()
    {
        Register();
        AddNeededComponents();
        SetDefaultMeshWhenEmpty();
        ReportScaleProblem();
        GenerateMainPointList();
    }

    public void AddNeededComponents()
    {
        computer = SceneObject.AddComponent<SplinePath>();
        splineMesh = SceneObject.AddComponent<PathMeshExtruder>();
        computer.SampleRate = smoothness.splineSampleAmount;
    }

    public void SetDefaultMeshWhenEmpty()
    {
        if (mainProperties.splineMesh != null) return;
        var cube = new SceneObject("Cube");
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(Vector3.One);
        mainProperties.splineMesh = renderer.Mesh;
        SceneObject.Destroy(cube);
    }

    public void GenerateMainPointList()
    {
        _pointCount = CappedPointAmount();
        var up = upDownProperties;
        for (int index = 0; index < _pointCount; index++)
        {
            float f = randomLength.randomStraightLength ? Rand.Range(1f, 1f + randomLength.LengthDifferencePercentage) : 1f;
            float d = up.constantUpAndDown
                ? (Rand.Value <= 0.5f ? up.UpAndDownValue : -up.UpAndDownValue)
                : Rand.Range(-up.UpAndDownValue, up.UpAndDownValue);
            if (index == 0)
            {
                var first = FirstMainPoint();
                allPoints.Add(first);
                mainPoints.Add(first);
                continue;
            }
            var previous = mainPoints[index - 1];
            var p = NextMainPoint(index, previous, f * mainProperties.pointDistance);
            p.Y = Height(previous.Y, d);
            allPoints.Add(p);
            mainPoints.Add(p);
            GenerateCurvePoint(index);
        }
    }

    private float Height(float previous, float d)
    {
        var up = upDownProperties;
        if (up.currentUpAndDownState is not (UpAndDownState.UpAndDown or UpAndDownState.OnlyDown)) return previous;
        float candidate = up.currentUpAndDownState == UpAndDownState.UpAndDown ? previous + d : previous - MathF.Abs(d);
        float u = Rand.Value;
        if (u <= up.probabilityUpAndDown && _minimumPointDistanceBetweenUpAndDowns == 0)
        {
            _minimumPointDistanceBetweenUpAndDowns = up.minimumPointDistanceForUpAndDown;
            return candidate;
        }
        if (_minimumPointDistanceBetweenUpAndDowns > 0) _minimumPointDistanceBetweenUpAndDowns--;
        return previous;
    }

    public void GenerateCurvePoint(int Index)
    {
        var a = mainPoints[Index - 1];
        var b = mainPoints[Index];
        float s = smoothness.curveSmoothnessOffset;
        tempCurvePoints.Add(b + (a - b) * (1f - s));
        tempCurvePoints.Add(b + (a - b) * s);
        if (Index == _pointCount - 1) PutListsTogether();
    }

    public void PutListsTogether()
    {
        int n = allPoints.Count;
        SpawnInteractable();
        var merged = new List<Vector3>(3 * n - 2);
        int curve = 0;
        for (int k = 0; k < n; k++)
        {
            if (k > 0)
            {
                merged.Add(tempCurvePoints[curve++]);
                merged.Add(tempCurvePoints[curve++]);
            }
            merged.Add(allPoints[k]);
        }
        tempCurvePoints.RemoveRange(0, curve);
        allPoints = merged;
        PointListIntoSplinePointList();
    }

    public void PointListIntoSplinePointList()
    {
        splinePoints = new PathPoint[allPoints.Count];
        for (int i = 0; i < splinePoints.Length; i++)
            splinePoints[i] = new PathPoint { Position = allPoints[i], Normal = Vector3.UnitY, Size = 1f };
        computer!.SetPoints(splinePoints, PathSpace.World);
        computer.Type = SplineType.BSpline;
        computer.SampleMode = PathSampleMode.Uniform;
        GenerateMapSections();
    }

    public void GenerateMapSections()
    {
        uint n = mainProperties.mapSections;
        var sc = scaleClass;
        if (!sc.equallyScaledXY) Array.Resize(ref _scale, sc.constantScale ? 1 : (int)n);
        for (uint i = 0; i < n; i++)
        {
            Vector3 meshScale;
            if (sc.equallyScaledXY) meshScale = new Vector3(sc.equalScaleValue);
            else
            {
                uint k = sc.constantScale ? 0 : i;
                // A short scale array is a scene fault, reported once on creation; the sections stop there.
                if (k >= sc.xScale.Length || k >= sc.yScale.Length) break;
                _scale[k] = new Vector2(sc.xScale[k], sc.yScale[k]);
                meshScale = new Vector3(sc.xScale[k], sc.yScale[k], 1f);
            }
            var channel = splineMesh!.AddChannel(mainProperties.splineMesh, i.ToString(CultureInfo.InvariantCulture));
            channel.ClipFrom = i == 0 ? 0f : 1f / n * i;
            channel.ClipTo = 1f / n * (i + 1);
            channel.Kind = PathChannelKind.Extrude;
            channel.OverrideMaterial = true;
            channel.GetMesh(0)!.Scale = meshScale;
            if (coloring.mapColorAmount != 0) channel.MaterialSlot = (int)(i % coloring.mapColorAmount);
            _allSection.Add(channel);
        }
    }

    // The copy counts need the built path's section lengths, so they wait for the first frame that has them.
    protected override void OnLateUpdate()
    {
        if (_once || splineMesh == null) return;
        foreach (var channel in _allSection)
        {
            float length = (float)splineMesh.CalculateLength(channel.ClipFrom, channel.ClipTo);
            if (length == 0f) continue;
            _once = true;
            float depth = channel.GetMesh(0)!.Bounds.Size.Z;
            if (!(depth > 0f))
            {
                Log.Warning($"{Name}: section {channel.Name} has a mesh without depth; it keeps {channel.Count} copy");
                continue;
            }
            channel.Count = CopyCount(length, depth);
        }
    }

    /// <summary>Copies of a mesh <paramref name="depth"/> deep over <paramref name="length"/>: nearest whole number, halves to even, at least one.</summary>
    public static int CopyCount(float length, float depth) =>
        (int)Math.Max(1.0, Math.Min(int.MaxValue, Math.Round(length / depth, MidpointRounding.ToEven)));

    /// <summary>What a scene editor's refresh does: section materials on the renderer, then scale arrays of the right length.</summary>
    public override void OnDesignRefresh()
    {
        // A refresh that has to add the renderer ends there; the next one fills the materials and the scales.
        bool hadRenderer = GetComponent<MeshRenderer>() != null;
        SetMaterials();
        if (hadRenderer) SetScaleLengths();
    }

    public void SetMaterials()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            SceneObject.AddComponent<MeshRenderer>();
            return;
        }
        var c = coloring;
        if (c.sectionMaterials.Length != c.mapColorAmount) Array.Resize(ref c.sectionMaterials, (int)c.mapColorAmount);
        // Empty slots get a plain material so the renderer never holds a hole.
        for (int i = 0; i < c.sectionMaterials.Length; i++)
            c.sectionMaterials[i] ??= new Material("Section " + i.ToString(CultureInfo.InvariantCulture)) { ShaderName = "Standard" };
        renderer.Materials = Array.ConvertAll(c.sectionMaterials, m => m!);
        if (c.sectionMaterials.Length >= mainProperties.mapSections) mainProperties.mapSections = (uint)c.sectionMaterials.Length;
    }

    public void SetScaleLengths()
    {
        var sc = scaleClass;
        int length = sc.constantScale ? 1 : (int)mainProperties.mapSections;
        Array.Resize(ref _scale, length);
        Array.Resize(ref sc.xScale, length);
        Array.Resize(ref sc.yScale, length);
        for (int i = 0; i < length; i++)
        {
            if (sc.xScale[i] == 0) sc.xScale[i] = 1;
            if (sc.yScale[i] == 0) sc.yScale[i] = 1;
        }
    }

    // The editor offers 2 to 100 main points; more are cut to 100, and fewer than 2 leave the tool idle.
    private int CappedPointAmount()
    {
        int amount = mainProperties.pointAmount;
        if (amount > 100)
        {
            Log.Warning($"{Name}: pointAmount {amount} cut to 100");
            return 100;
        }
        if (amount < 2) Log.Warning($"{Name}: pointAmount {amount} is below 2; no track is built");
        return Math.Max(0, amount);
    }

    private void ReportScaleProblem()
    {
        var sc = scaleClass;
        if (sc.equallyScaledXY) return;
        long needed = sc.constantScale ? 1 : mainProperties.mapSections;
        if (sc.xScale.Length >= needed && sc.yScale.Length >= needed) return;
        Log.Error($"{Name}: scale arrays too short (xScale {sc.xScale.Length}, yScale {sc.yScale.Length}, {needed} needed); " +
            $"sections from {Math.Min(sc.xScale.Length, sc.yScale.Length)} on are not built");
    }

    /// <summary>Entry 0 of a scale array, or 1 when the scene left it empty.</summary>
    private static float FirstScale(uint[] values) => values.Length > 0 ? values[0] : 1f;
}
