/*
 * Prepares a road for the race: starting state, figure material, path, gates and finish. SetUp
 * lays the path before SpawnObstacles, which reads the path's last points to place the finish. Two
 * delayed tasks complete the work: SetPointDelay computes the approach spots after 1 second, and
 * TriggerSpawn puts a computer road's markers on them at 1.1 seconds. Roads share the level
 * layout, the material counter and the scratch array for path points.
 */
using System.Numerics;
using Corekit;
using Engine;

namespace Race;

// The road: set-up.
public partial class RoadScript
{
    public void Init()
    {
        SetUp();
        // Drawing after SetUp is early enough, as the difficulty is first read when SetPointDelay
        // resumes a second later.
        if (isCOM) DrawSkill();
    }

    /// <summary>Everything <see cref="Init"/> does but the computer's skill draw: for a level builder that drew it already.</summary>
    public void SetUp()
    {
        enterPercent = 0;
        enterPosition = Vector3.Zero;
        stop = false;
        currentStage = 4;
        // The drag needed for one step scales with the screen: 100 at height 1280, 150 at 1920.
        sensitivityValue = Input.ScreenHeight * 100f / 1280f;
        // CheckFollow turns the figures itself, so the agents must not.
        foreach (var entry in stickmans)
            if (entry.stickman?.Agent is { } agent) agent.UpdateRotation = false;
        SetPlayerMaterial();
        SetPoints();
        SpawnObstacles();
    }

    /// <summary>A computer road's skill and first reaction time, drawn as <see cref="Init"/> draws them.</summary>
    public void DrawSkill()
    {
        difficulty = DrawDifficulty(Rand.Value);
        SetAI();
    }

    /// <summary>Computer skill from a unit draw: easy, normal and difficult with about a third each.</summary>
    public static Difficulty DrawDifficulty(float v) =>
        v < 0.33f ? Difficulty.easy : v < 0.66f ? Difficulty.normal : Difficulty.difficult;

    /// <summary>Where between a section's centre and the next gate the approach marker stands.</summary>
    public static float ApproachFraction(Difficulty d) => d switch
    {
        Difficulty.difficult => 0.75f,
        Difficulty.normal => 0.5f,
        _ => 0.375f,
    };

    /// <summary>
    /// Bounds in seconds for the wait between two formation steps; SetAI draws a new value within
    /// them before each wait.
    /// </summary>
    public static (float lo, float hi) ReactionRange(Difficulty d) => d switch
    {
        Difficulty.difficult => (0f, 0.375f),
        Difficulty.normal => (0.125f, 0.5f),
        _ => (0.25f, 0.75f),
    };

    public void SetPlayerMaterial()
    {
        if (!isCOM) return;
        // With two or more materials, the first computer road takes index 1 and later ones index
        // 0. A single material serves them all.
        var mat = matStickmans.Length > 1 ? matStickmans[a != 0 ? 0 : 1] : matStickmans.Length == 1 ? matStickmans[0] : null;
        if (mat == null) Log.Warning($"RoadScript {roadNumber}: no figure materials");
        else
            foreach (var entry in stickmans)
                entry.stickman?.SetMaterial(mat);
        a++;
    }

    public void SetPoints()
    {
        if (roadPath == null) return;
        var layout = Game.GameScript.points;
        // the path copies them: one scratch array serves every road of the run
        var pathPoints = EngineContext.Current.State<PathPointScratch>().For(layout.Count);
        // The shared layout lies on x = 0; each road lays it along its own lane.
        float x = Transform.Position.X;
        for (int i = 0; i < layout.Count; i++)
        {
            var p = layout[i];
            pathPoints[i] = new PathPoint(new Vector3(p.X + x, p.Y, p.Z))
            {
                Kind = 0,
                Color = new Color(0, 0, 0, 0),
                Normal = Vector3.UnitY,
                Size = 1f,
                Tangent = Vector3.Zero,
                Tangent2 = Vector3.Zero,
            };
        }
        roadPath.SetPoints(pathPoints, PathSpace.World);
        roadPath.Rebuild();
        roadPath.GetComponent<PathMeshExtruder>()?.Rebuild();
        StartTask(SetPointDelay());
    }

    public IEnumerator<Wait> SetPointDelay()
    {
        // This wait must stay shorter than the one in TriggerSpawn, which reads the lists filled
        // here.
        yield return Wait.Seconds(1f);
        if (roadPath == null) yield break;
        int count = roadPath.PointCount;
        // one place per section: the lists are sized once
        int sections = Math.Max(0, (count - 1) / 3);
        if (poss.Capacity < poss.Count + sections) poss.Capacity = poss.Count + sections;
        if (rots.Capacity < rots.Count + sections) rots.Capacity = rots.Count + sections;
        float f = ApproachFraction(isCOM ? difficulty : Difficulty.easy);
        // Every third point is a section centre, so entry i lies between centre i and the centre
        // where gate i stands. Five sections give 15 points, k = 0, 3, 6, 9 and four entries.
        for (int k = 0; k < count - 3; k += 3)
        {
            var pa = roadPath.Project(roadPath.GetPointPosition(k), 0, 1).Position;
            var pb = roadPath.Project(roadPath.GetPointPosition(k + 3), 0, 1).Position;
            // With centres 25 apart, a difficult opponent's spot lies about 6.25 before the gate,
            // a normal one's 12.5.
            var p = pa + (pb - pa) * f;
            poss.Add(p);
            // The spot lies on the straight line between centres, so it is projected to get the
            // path's rotation there.
            rots.Add(roadPath.Project(p, 0, 1).Rotation);
        }
        roadPath.Rebuild();
        roadPath.GetComponent<PathMeshExtruder>()?.Rebuild();
    }

    public void SpawnObstacles()
    {
        var builder = Game.GameScript.scr;
        var mids = Game.GameScript.midPoints;
        for (int i = 0; i < mids.Count; i++)
        {
            // Gates stop at whichever runs out first, gate spots or templates.
            if (builder == null || i >= builder.obstacles.Count) break;
            var gate = builder.obstacles[i].Instantiate();
            var obstacle = gate.GetComponent<Obstacle>();
            if (obstacle != null) obstacle.roadScript = this;
            gate.Transform.SetParent(Transform, true);
            var at = mids[i];
            gate.Transform.Position = new Vector3(Transform.Position.X, at.Y, at.Z);
            StartTask(TriggerSpawn(i));
            // Added in track order, because Check takes the front entry as the next gate.
            if (obstacle != null) obstacleOrder.Add(obstacle);
            else Log.Error($"RoadScript: gate template {builder.obstacles[i].Name} has no Obstacle");
        }

        if (roadPath == null || roadPath.PointCount < 2) return;
        var last = roadPath.GetPointPosition(roadPath.PointCount - 1);
        var prev = roadPath.GetPointPosition(roadPath.PointCount - 2) + Vector3.UnitY;
        endLine?.Instantiate(prev, Quaternion.Identity);
        if (endLineTrigger != null)
        {
            var t = endLineTrigger.Instantiate();
            if (t.GetComponent<EndLineTrigger>() is { } end) end.road = this;
            // Halfway between the raised second-last point and the last: with Z 110 and 125 the
            // trigger stands at 117.5, half a unit above the track.
            t.Transform.Position = prev + (last - prev) * 0.5f;
        }
    }

    public IEnumerator<Wait> TriggerSpawn(int i)
    {
        yield return Wait.Seconds(1.1f);
        if (!isCOM) yield break;
        var prefab = Game.GameScript.scr?.prefTrigger;
        // A gate without a computed spot gets no marker.
        if (prefab == null || i >= poss.Count) yield break;
        var marker = prefab.Instantiate(poss[i], rots[i]);
        if (marker.GetComponent<Trigger>() is { } t) t.road = this;
        marker.Transform.SetParent(Transform, true);
    }
}

/// <summary>The control points a road lays its path along, handed to the path to copy.</summary>
internal sealed class PathPointScratch
{
    private PathPoint[] _points = [];

    /// <summary>
    /// The span covers the shared array and may hold an earlier road's points, so the caller must
    /// write every element and finish with it before the next call. The array only grows: asking
    /// for 15 and then 12 reuses the same one.
    /// </summary>
    public Span<PathPoint> For(int count)
    {
        if (_points.Length < count) _points = new PathPoint[count];
        return _points.AsSpan(0, count);
    }
}
