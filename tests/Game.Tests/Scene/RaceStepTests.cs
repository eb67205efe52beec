/*
 * Plays whole races with the bot and watches the player's figures wherever the track changes
 * height. Steps finds those places in GameScript.points, and LayoutHeight gives the height the
 * road should have at any z. Both tests do their measuring inside the condition passed to RunBot,
 * which runs before each bot move and returns true only when the race is over. The verdicts come
 * afterwards, from the extremes and samples gathered on the way.
 */
using System.Numerics;
using Corekit;
using Engine;
using Game.Autoplay;
using Race;

namespace Game.Tests.Scene;

/// <summary>How the crowds cross the track's height steps: they jump them as links and keep their lanes.</summary>
public class RaceStepTests
{
    /// <summary>
    /// Interpolates linearly between the two layout points around z. With points at z 20, height 0
    /// and z 25, height 5, z 22 gives 0 + 5 * 2 / 5 = 2. The points must be in ascending z. Beyond
    /// the last point its height holds; before the first, the first segment's slope is carried on.
    /// </summary>
    internal static float LayoutHeight(IReadOnlyList<Vector3> points, float z)
    {
        for (int i = 1; i < points.Count; i++)
        {
            if (z > points[i].Z) continue;
            var a = points[i - 1];
            var b = points[i];
            return a.Y + (b.Y - a.Y) * (z - a.Z) / (b.Z - a.Z);
        }
        return points[^1].Y;
    }

    /// <summary>Start and end along z of every step that changes height.</summary>
    static List<(float from, float to)> Steps(IReadOnlyList<Vector3> points)
    {
        var steps = new List<(float, float)>();
        for (int i = 1; i < points.Count; i++)
            if (MathF.Abs(points[i].Y - points[i - 1].Y) > 1f) steps.Add((points[i - 1].Z, points[i].Z));
        return steps;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void TheCrowdJumpsEveryStepAndOtherwiseRunsOnTheRoad(int seed)
    {
        using var f = new RaceSceneFixture(seed: seed);
        var bot = new AutoplayBot();
        f.RunBot(bot, () => CK.isGame, 600);
        var points = GameScript.points;
        var steps = Steps(points);
        Assert.NotEmpty(steps);
        var jumpedAt = new HashSet<int>();
        float below = 0f, above = 0f, offLink = 0f;
        f.RunBot(bot, () =>
        {
            foreach (var e in f.Player.stickmans)
            {
                var fig = e.stickman!;
                if (!fig.SceneObject.ActiveInHierarchy) continue;
                var p = fig.Transform.Position;
                float d = p.Y - LayoutHeight(points, p.Z);
                // Depth and height are kept apart because their limits differ: a jump may rise up
                // to 2 units, but no figure may sink 0.6.
                below = MathF.Max(below, -d);
                above = MathF.Max(above, d);
                // A figure on a link is in the middle of its jump and may leave the surface; all
                // others must stay close to it.
                if (!fig.Agent!.IsOnOffMeshLink) offLink = MathF.Max(offLink, MathF.Abs(d));
                // The window reaches 2 units past both ends, so a step from 20 to 25 covers 18 to
                // 27. FindIndex gives -1 away from any step, and such a jump is not recorded.
                int step = steps.FindIndex(s => p.Z > s.from - 2f && p.Z < s.to + 2f);
                if (fig.Jumping && fig.animator!.GetBool("jump") && step >= 0) jumpedAt.Add(step);
            }
            return !CK.isGame;
        }, 60 * 120, "the crowd never reached its finish");
        // Every step number must turn up at least once: three steps require exactly 0, 1, 2.
        Assert.Equal(Enumerable.Range(0, steps.Count), jumpedAt.Order());
        Assert.True(offLink < 0.6f, $"a figure off any link ran {offLink} units off the road's surface");
        Assert.True(below < 0.6f, $"a figure sank {below} units into a step");
        // A jump arcs over the step's edge, not high into the air.
        Assert.True(above < 2f, $"a figure jumped {above} units above the road");
    }

    /// <summary>The crowd's lanes just before and just after each step it crosses in the same formation.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheCrowdKeepsItsLanesAcrossEveryStep(int seed)
    {
        using var f = new RaceSceneFixture(seed: seed);
        var bot = new AutoplayBot();
        f.RunBot(bot, () => CK.isGame, 600);
        var road = f.Player;
        float roadX = road.Transform.Position.X;
        var steps = Steps(GameScript.points);
        // Null means not sampled yet, so each step keeps its first sample and one that was never
        // reached stays recognisable.
        var before = new (int stage, float mean, float spread)?[steps.Count];
        var after = new (int stage, float mean, float spread)?[steps.Count];
        f.RunBot(bot, () =>
        {
            // Lanes are not sampled during fever, but the end of the race must still be reported
            // or the run would go on to its limit.
            if (road.feverMode) return !CK.isGame;
            float z = RaceSceneFixture.ShownCentre(road).Z;
            for (int i = 0; i < steps.Count; i++)
            {
                // The first frame past each mark is taken: for a step from 20 to 25 these are z 18
                // before it and z 28 after it.
                if (before[i] == null && z > steps[i].from - 2f) before[i] = Lanes(road, roadX);
                if (after[i] == null && z > steps[i].to + 3f) after[i] = Lanes(road, roadX);
            }
            return !CK.isGame;
        }, 60 * 120, "the crowd never reached its finish");
        int compared = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            // A changed stage changes the lanes by itself, so it says nothing about the step.
            // Stage 1 is one figure with spread 0, which could never pass the strict spread check
            // below.
            if (before[i] is not { } b || after[i] is not { } a || a.stage != b.stage || b.stage < 2) continue;
            compared++;
            string where = $"step {i} at z {steps[i].from}: before mean {b.mean:F2} spread {b.spread:F2}, after mean {a.mean:F2} spread {a.spread:F2}";
            Assert.True(MathF.Abs(a.mean - b.mean) < 0.35f, $"the crowd drifted sideways over {where}");
            // Some narrowing is allowed: a spread of 1.5 before the step must stay above 0.9 after
            // it.
            Assert.True(a.spread > 0.6f * b.spread, $"the crowd bunched up over {where}");
        }
        Assert.True(compared > 0, "no step was crossed in one formation of several figures");
    }

    /// <summary>Formation stage, mean offset across the road and spread (standard deviation) of the shown figures.</summary>
    static (int stage, float mean, float spread) Lanes(RoadScript road, float roadX)
    {
        // Average throws on an empty list, so at least one figure of the road must be shown.
        var xs = road.stickmans.Where(e => e.stickman!.SceneObject.ActiveInHierarchy)
            .Select(e => e.stickman!.Transform.Position.X - roadX).ToList();
        float mean = xs.Average();
        // Divides by the number of figures: two at -1 and 1 have mean 0 and spread 1.
        float spread = MathF.Sqrt(xs.Select(x => (x - mean) * (x - mean)).Average());
        return (road.currentStage, mean, spread);
    }
}
