/*
 * Checks where the generators put interactables: how they are spread over straights or path
 * samples, how high they are lifted, how far they shift sideways and which way they face. Map
 * hands the generator a marker template tied to a list, and the tests read the placed objects from
 * that list in the order of placement. Objects on straights are there as soon as the map is built,
 * while those on samples appear one frame later. Tests of random settings use a seeded host and
 * pair a bound with a check that the randomness had an effect.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using TrackTools;
using static TrackTools.SplineMapGenerator;

namespace Game.Tests.TrackTools;

public class PlacementTests
{
    /// <summary>
    /// Equal scale and the marker template are set first and setup runs last, so a test can switch
    /// either off. With equalScaleValue left at its default the lift is 0.5, the height that
    /// several tests below add to their expected positions.
    /// </summary>
    private static ToolSplineMap Map(TestHost host, List<SceneObject> placed, Action<ToolSplineMap> setup) =>
        TrackFixture.Map(host, m =>
        {
            m.scaleClass.equallyScaledXY = true;
            m.spawn.Interactable = [TrackFixture.Marker(placed)];
            setup(m);
        });

    [Fact]
    public void TwoPerStraightStandAtThirdsLiftedByOne()
    {
        // Two main points make a single straight of 20 units. With n objects, number j stands at
        // 20 * j / (n + 1), here 20/3 and 40/3. As equal and constant scale are both off, the lift
        // is the fixed 1.
        using var host = new TestHost();
        var placed = new List<SceneObject>();
        var map = Map(host, placed, m =>
        {
            m.scaleClass.equallyScaledXY = false;
            m.scaleClass.xScale = [1];
            m.scaleClass.yScale = [1];
            m.mainProperties.pointAmount = 2;
            m.spawn.spawnMoreBetweenPointsMode = true;
        });
        Assert.Equal(2, placed.Count);
        Assert.Equal(0f, placed[0].Transform.Position.X);
        Assert.Equal(1f, placed[0].Transform.Position.Y);
        Assert.Equal(20f / 3f, placed[0].Transform.Position.Z, 4);
        Assert.Equal(40f / 3f, placed[1].Transform.Position.Z, 4);
        Assert.Same(placed[1], map.LastPlaced);
        // Placed objects stay at the top level of the scene and don't become children of the map.
        Assert.Null(placed[0].Transform.Parent);
        // Each one faces back along the straight, towards its start.
        Assert.Equal(-Vector3.UnitZ, placed[0].Transform.Forward, new Vec(1e-5f));
        Assert.Equal(2, host.LogLines.Count(l => l.Contains("interactable on the straight from <0, 0, 0>", StringComparison.Ordinal)));
    }

    [Fact]
    public void SingleObjectAtZeroPercentStandsOnTheStartOfEveryStraight()
    {
        using var host = new TestHost(seed: 6);
        var placed = new List<SceneObject>();
        var map = Map(host, placed, m =>
        {
            m.spawn.spawnOnlyOneBetweenPointsMode = true;
            m.spawn.spawnDistanceInPercentage = 0f;
            m.spawn.ownHeight = true;
            m.spawn.heightValue = 0.25f;
        });
        var main = map.GetMainPoints();
        Assert.Equal(4, placed.Count);
        // Five main points bound four straights, so the last main point gets no object. The own
        // height of 0.25 replaces the lift taken from the scale.
        for (int k = 0; k < 4; k++) Assert.Equal(main[k] + new Vector3(0, 0.25f, 0), placed[k].Transform.Position);
    }

    [Fact]
    public void BothBetweenModesCombineSingleFirstOnEachStraight()
    {
        using var host = new TestHost();
        var placed = new List<SceneObject>();
        Map(host, placed, m =>
        {
            m.mainProperties.pointAmount = 3;
            m.spawn.spawnOnlyOneBetweenPointsMode = true;
            m.spawn.spawnMoreBetweenPointsMode = true;
            m.spawn.HowManyInteractables = 3;
        });
        // Three main points give two straights, each with one single object and three spread ones:
        // 2 * (1 + 3) = 8.
        Assert.Equal(8, placed.Count);
        // Straight 0: the single one at its middle, then its quarters.
        Assert.Equal([10f, 5f, 10f, 15f], placed.Take(4).Select(o => o.Transform.Position.Z));
    }

    [Fact]
    public void OneDrawDecidesForTheWholeTrack()
    {
        using var host = new TestHost(seed: 8);
        var counts = new HashSet<int>();
        // The 40 maps share one host, so its seed covers the whole series and the maps can differ
        // from one another.
        for (int run = 0; run < 40; run++)
        {
            var placed = new List<SceneObject>();
            Map(host, placed, m =>
            {
                m.mainProperties.pointAmount = 6;
                m.spawn.spawnProbability = 0.5f;
                m.spawn.spawnMoreBetweenPointsMode = true;
            });
            counts.Add(placed.Count);
        }
        // Six main points make five straights with two objects each, so a full track holds 10. A
        // draw per straight or per object would also produce counts in between. Comparing the sets
        // also requires that both outcomes turn up.
        Assert.Equal(new HashSet<int> { 0, 10 }, counts);
    }

    [Fact]
    public void RandomStraightOffsetStaysOnTheStraightWithinItsBound()
    {
        using var host = new TestHost(seed: 12);
        var placed = new List<SceneObject>();
        var map = Map(host, placed, m =>
        {
            m.mainProperties.pointAmount = 2;
            m.spawn.spawnMoreBetweenPointsMode = true;
            m.spawn.HowManyInteractables = 30;
            m.spawn.RandomStraightOffset = true;
            m.spawn.valueOfStraightOffset = 2f;
        });
        for (int j = 0; j < placed.Count; j++)
        {
            var p = placed[j].Transform.Position;
            Assert.Equal(0f, p.X);
            // Thirty objects on 20 units stand 20/31 apart before the offset, so number j + 1
            // belongs at 20/31 * (j + 1). The extra 1e-4 absorbs float rounding.
            Assert.InRange(p.Z - 20f / 31f * (j + 1), -2f - 1e-4f, 2f + 1e-4f);
        }
        // The range check alone would pass with no offset at all, so at least one object must be
        // more than 0.5 away from its regular place.
        Assert.Contains(placed, o => MathF.Abs(o.Transform.Position.Z - 20f / 31f * (placed.IndexOf(o) + 1)) > 0.5f);
    }

    /// <summary>
    /// The rows go down the order of precedence, each switching off the rule that won the row
    /// before: own height 0.5, then E / 2 = 1.5, then yScale[0] / 2 = 2, then the fixed 1.
    /// </summary>
    public static TheoryData<bool, bool, bool, uint, uint, float> LiftCases => new()
    {
        // ownHeight, equallyScaledXY, constantScale, E, yScale[0], lift
        { true, true, true, 3, 4, 0.5f },
        { false, true, true, 3, 4, 1.5f },
        { false, false, true, 3, 4, 2f },
        { false, false, false, 3, 4, 1f },
    };

    [Theory]
    [MemberData(nameof(LiftCases))]
    public void LiftTakesTheFirstRuleThatMatches(bool own, bool equal, bool constant, uint e, uint y, float lift)
    {
        using var host = new TestHost();
        var placed = new List<SceneObject>();
        // No spawn mode is switched on, so nothing needs to be placed; the rule is read straight
        // from Lift.
        var map = Map(host, placed, m =>
        {
            m.spawn.ownHeight = own;
            m.scaleClass.equallyScaledXY = equal;
            m.scaleClass.constantScale = constant;
            m.scaleClass.equalScaleValue = e;
            m.scaleClass.xScale = [2, 2, 2, 2, 2];
            m.scaleClass.yScale = [y, y, y, y, y];
        });
        Assert.Equal(lift, map.Lift());
    }

    /// <summary>
    /// The own value wins outright. Equal scale alone gives (E - 1) / 2, so 3 gives 1 and 1 gives
    /// 0, while constant scale alone gives half of xScale[0], 6 / 2 = 3. Equal and constant scale
    /// together, or neither of them, give no shift.
    /// </summary>
    public static TheoryData<bool, bool, bool, uint, uint, float> SidewaysCases => new()
    {
        // ownLeftRightOffset (LeftRightValue 2), equallyScaledXY, constantScale, E, xScale[0], bound
        { true, true, true, 3, 6, 2f },
        { false, true, true, 3, 6, 0f },
        { false, true, false, 3, 6, 1f },
        { false, true, false, 1, 6, 0f },
        { false, false, true, 3, 6, 3f },
        { false, false, false, 3, 6, 0f },
    };

    [Theory]
    [MemberData(nameof(SidewaysCases))]
    public void SidewaysShiftStaysWithinItsBoundAndUsesAllOfIt(bool own, bool equal, bool constant, uint e, uint x, float bound)
    {
        using var host = new TestHost(seed: 21);
        var placed = new List<SceneObject>();
        var map = Map(host, placed, m =>
        {
            m.spawn.ownLeftRightOffset = own;
            m.scaleClass.equallyScaledXY = equal;
            m.scaleClass.constantScale = constant;
            m.scaleClass.equalScaleValue = e;
            m.scaleClass.xScale = [x, x, x, x, x];
            m.scaleClass.yScale = [1, 1, 1, 1, 1];
        });
        var r = Enumerable.Range(0, 400).Select(_ => map.SidewaysOffset()).ToArray();
        Assert.All(r, v => Assert.InRange(v, -bound, bound));
        // The full span is twice the bound, so 400 draws must cover at least nine tenths of it.
        // For a bound of 0 this holds trivially, and the range check above already forces each
        // draw to 0.
        Assert.True(r.Max() - r.Min() >= bound * 1.8f);
    }

    [Fact]
    public void SidewaysShiftGoesAcrossEachStraight()
    {
        using var host = new TestHost(seed: 14);
        var placed = new List<SceneObject>();
        var map = Map(host, placed, m =>
        {
            m.spawn.spawnOnlyOneBetweenPointsMode = true;
            m.spawn.LeftRightInfluence = true;
            m.spawn.ownLeftRightOffset = true;
            m.spawn.LeftRightValue = 3f;
        });
        var main = map.GetMainPoints();
        bool shifted = false;
        for (int k = 0; k < 4; k++)
        {
            // The single object stands halfway along its straight by default, so subtracting the
            // middle and the 0.5 lift leaves only the sideways shift.
            var mid = (main[k] + main[k + 1]) / 2 + new Vector3(0, 0.5f, 0);
            var shift = placed[k].Transform.Position - mid;
            // The track runs as a staircase: a straight changes either z or x, and a change in z
            // marks a forward one.
            bool forward = main[k + 1].Z != main[k].Z;
            // Forward straights shift along x, sideways ones along z.
            Assert.Equal(0f, forward ? shift.Z : shift.X, 4);
            Assert.InRange(MathF.Abs(forward ? shift.X : shift.Z), 0f, 3f);
            Assert.Equal(0f, shift.Y, 4);
            // One draw may happen to land close to zero, so it is enough that any of the four
            // objects has clearly moved.
            shifted |= shift.Length() > 0.01f;
        }
        Assert.True(shifted, "no object was shifted");
    }

    [Fact]
    public void StraightVariantShiftsAlongX()
    {
        using var host = new TestHost(seed: 3);
        var placed = new List<SceneObject>();
        // Map builds a ToolSplineMap, so the straight variant goes through the generic fixture
        // call and has to set equal scale and the template itself.
        TrackFixture.Generator<ToolSplineMap1>(host, m =>
        {
            m.offset = 6f;
            m.scaleClass.equallyScaledXY = true;
            m.scaleClass.equalScaleValue = 5;
            m.spawn.Interactable = [TrackFixture.Marker(placed)];
            m.spawn.spawnOnlyOneBetweenPointsMode = true;
            m.spawn.LeftRightInfluence = true;
        });
        Assert.Equal([10f, 30f, 50f, 70f], placed.Select(o => o.Transform.Position.Z));
        // An offset of 6 puts the track at x -6. With E = 5 the shift reaches (5 - 1) / 2 = 2 to
        // either side, hence -8 to -4.
        Assert.All(placed, o => Assert.InRange(o.Transform.Position.X, -8f, -4f));
        Assert.Contains(placed, o => o.Transform.Position.X != -6f);
    }

    [Fact]
    public void ObjectOnASlopeLooksBackDownIt()
    {
        using var host = new TestHost(seed: 1);
        var placed = new List<SceneObject>();
        var map = Map(host, placed, m =>
        {
            m.mainProperties.pointAmount = 2;
            m.upDownProperties.currentUpAndDownState = UpAndDownState.OnlyDown;
            m.upDownProperties.constantUpAndDown = true;
            m.upDownProperties.UpAndDownValue = 5f;
            m.spawn.spawnOnlyOneBetweenPointsMode = true;
        });
        var main = map.GetMainPoints();
        Assert.Equal(-5f, main[1].Y);
        // The start lies 5 above the second point, so the way back is (0, 5, -20) before
        // normalising: the object tilts up towards the start instead of facing level.
        Assert.Equal(Vector3.Normalize(main[0] - main[1]), placed[0].Transform.Forward, new Vec(1e-5f));
    }

    /// <summary>
    /// Objects go on sample indices that are multiples of the step, from the start offset on: the
    /// first multiple of 20 at or after 15 is 20, while an offset of 0 includes sample 0. Index 80
    /// would lie past the last sample, 72. A step of 0 places nothing.
    /// </summary>
    [Theory]
    [InlineData(15, 20f, new[] { 20, 40, 60 })]
    [InlineData(0, 20f, new[] { 0, 20, 40, 60 })]
    [InlineData(0, 0f, new int[0])]
    public void SampleModePlacesOnEveryNthSampleOneFrameLater(int startOffset, float step, int[] expected)
    {
        using var host = new TestHost();
        var placed = new List<SceneObject>();
        var map = Map(host, placed, m =>
        {
            m.smoothness.splineSampleAmount = 6;
            m.spawn.spawnOnSampleMode = true;
            m.spawn.startOffset = startOffset;
            m.spawn.SpawnEachValueSamplePoint = step;
        });
        var samples = map.computer!.GetSamples();
        // Thirteen control points span 12 intervals of 6 samples each, plus the closing one: 12 *
        // 6 + 1 = 73.
        Assert.Equal(73, samples.Length);
        Assert.Empty(placed);
        host.Frame();
        Assert.Equal(expected.Length, placed.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var s = samples[expected[i]];
            Assert.Equal(s.Position + new Vector3(0, 0.5f, 0), placed[i].Transform.Position, new Vec(1e-4f));
            // On samples the objects look along the direction of travel, the opposite of those on
            // straights.
            Assert.Equal(s.Forward, placed[i].Transform.Forward, new Vec(1e-4f));
        }
        // Only placement on straights records LastPlaced; here it remains null although objects
        // were placed.
        Assert.Null(map.LastPlaced);
        // Further frames must not place a second set.
        host.Frames(3);
        Assert.Equal(expected.Length, placed.Count);
    }

    [Fact]
    public void SampleModeShiftsAlongTheSamplesOwnRight()
    {
        using var host = new TestHost(seed: 5);
        var placed = new List<SceneObject>();
        var map = Map(host, placed, m =>
        {
            m.spawn.spawnOnSampleMode = true;
            m.spawn.startOffset = 1;
            m.spawn.SpawnEachValueSamplePoint = 7f;
            m.spawn.LeftRightInfluence = true;
            m.spawn.ownLeftRightOffset = true;
        });
        var samples = map.computer!.GetSamples();
        host.Frame();
        Assert.NotEmpty(placed);
        for (int i = 0; i < placed.Count; i++)
        {
            // The start offset of 1 rules out sample 0, so the first object is on sample 7, the
            // next on 14 and so on.
            var s = samples[7 * (i + 1)];
            var shift = placed[i].Transform.Position - s.Position - new Vector3(0, 0.5f, 0);
            // No part of the shift may run along the path, which in a curve holds only if the
            // sample's own direction is used and not a world axis.
            Assert.Equal(0f, Vector3.Dot(shift, s.Forward), 3);
            Assert.InRange(shift.Length(), 0f, 2f + 1e-3f);
        }
    }

    [Fact]
    public void NoTemplatesPlaceNothingInAnyMode()
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m =>
        {
            m.scaleClass.equallyScaledXY = true;
            m.spawn.spawnOnlyOneBetweenPointsMode = true;
            m.spawn.spawnMoreBetweenPointsMode = true;
            m.spawn.spawnOnSampleMode = true;
            m.spawn.startOffset = 0;
        });
        // Sample mode places after the build, so it needs these frames before the absence of
        // objects means anything.
        host.Frames(2);
        Assert.Null(map.LastPlaced);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("interactable", StringComparison.Ordinal));
    }

    /// <summary>Vectors equal to within a tolerance per component.</summary>
    private sealed class Vec(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
        /// <summary>
        /// Equality within a tolerance is not transitive, so a hash that told vectors apart could
        /// separate two that count as equal. A constant keeps the two methods consistent.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
