using System.Numerics;
using Engine;

namespace TrackTools;

// Interactable placement: copies of the spawn templates on the straights and on every n-th path sample.
public abstract partial class SplineMapGenerator
{
    private SceneObject? _tempgameObject;

    /// <summary>The object placed last on a straight.</summary>
    public SceneObject? LastPlaced => _tempgameObject;

    /// <summary>Both between-points modes on the main points; the sample mode waits a frame for the path's samples.</summary>
    public void SpawnInteractable()
    {
        var sp = spawn;
        // One draw decides for the whole track.
        float u = Rand.Value;
        if (!(u > sp.spawnProbability) && sp.Interactable.Length > 0)
        {
            for (int k = 0; k + 1 < mainPoints.Count; k++)
            {
                var a = mainPoints[k];
                var b = mainPoints[k + 1];
                if (sp.spawnOnlyOneBetweenPointsMode)
                {
                    var template = ChooseTemplate();
                    FinishBetween(template.Instantiate(a + (b - a) * sp.spawnDistanceInPercentage, Quaternion.Identity), a, b);
                }
                if (!sp.spawnMoreBetweenPointsMode) continue;
                for (uint j = 1; j <= sp.HowManyInteractables; j++)
                {
                    Log.Info($"{Name}: interactable on the straight from {a}");
                    var template = ChooseTemplate();
                    var step = (b - a) / (sp.HowManyInteractables + 1) * j;
                    if (sp.RandomStraightOffset)
                        step += Direction(b - a) * Rand.Range(-sp.valueOfStraightOffset, sp.valueOfStraightOffset);
                    FinishBetween(template.Instantiate(a + step, Quaternion.Identity), a, b);
                }
            }
        }
        if (sp.spawnOnSampleMode) StartTask(NextFrame());
    }

    public IEnumerator<Wait> NextFrame()
    {
        yield return Wait.NextFrame;
        SpawnOnSample();
    }

    public void SpawnOnSample()
    {
        var sp = spawn;
        if (computer == null) return;
        var samples = computer.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            // A step of 0 gives a remainder that is not a number, so no sample qualifies.
            if (i < sp.startOffset || sp.Interactable.Length == 0 || i % sp.SpawnEachValueSamplePoint != 0f) continue;
            float u = Rand.Value;
            if (u > sp.spawnProbability) continue;
            float r = sp.LeftRightInfluence ? SidewaysOffset() : 0f;
            var placed = ChooseTemplate().Instantiate(samples[i].Position, samples[i].Rotation);
            var t = placed.Transform;
            t.Position += t.Right * r;
            t.Position += new Vector3(0f, Lift(), 0f);
        }
    }

    private void FinishBetween(SceneObject placed, Vector3 a, Vector3 b)
    {
        _tempgameObject = placed;
        var t = placed.Transform;
        // Faces back along the straight, towards its start.
        t.LookAt(t.Position + (a - b));
        t.Position += new Vector3(0f, Lift(), 0f);
        if (!spawn.LeftRightInfluence) return;
        float r = SidewaysOffset();
        var across = b.Z - a.Z != 0f ? Vector3.UnitX : Vector3.UnitZ;
        t.Position += across * r;
    }

    private Template ChooseTemplate() => spawn.Interactable[Rand.Range(0, spawn.Interactable.Length)];

    /// <summary>How high a placed object stands above the track.</summary>
    public float Lift()
    {
        if (spawn.ownHeight) return spawn.heightValue;
        if (scaleClass.equallyScaledXY) return scaleClass.equalScaleValue * 0.5f;
        if (scaleClass.constantScale) return FirstScale(scaleClass.yScale) * 0.5f;
        return 1f;
    }

    /// <summary>A random shift across the track; the equal scale is halved in whole numbers here, unlike the lift.</summary>
    public float SidewaysOffset()
    {
        var sc = scaleClass;
        if (spawn.ownLeftRightOffset) return Rand.Range(-spawn.LeftRightValue, spawn.LeftRightValue);
        if (sc.equallyScaledXY && sc.constantScale) return 0f;
        if (sc.equallyScaledXY)
        {
            float half = sc.equalScaleValue / 2;
            return Rand.Range(-half, half);
        }
        if (sc.constantScale)
        {
            float half = FirstScale(sc.xScale) * 0.5f;
            return Rand.Range(-half, half);
        }
        return 0f;
    }

    private static Vector3 Direction(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
}
