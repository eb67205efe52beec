/*
 * Builds spline maps from settings and checks the stages that follow from them: main points,
 * control points, mesh sections with their scales and colours, and copy counts. Between two main
 * points lie two more control points, so n main points give 3n - 2 control points and the main
 * ones sit at every third index. Points and sections are ready when the fixture call returns,
 * whereas copy counts need one more frame. The last test calls OnDesignRefresh by hand and follows
 * it through successive refreshes. Where random draws matter, a seeded host makes them repeatable,
 * and some tests build many maps on one host to see different outcomes.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using TrackTools;
using static TrackTools.SplineMapGenerator;

namespace Game.Tests.TrackTools;

public class SplineMapTests
{
    [Fact]
    public void DefaultsBuildAStaircaseOfFiveMainPointsAndThirteenControlPoints()
    {
        using var host = new TestHost(seed: 3);
        var sides = new HashSet<float>();
        // The twelve maps share one host, and the sides they take are gathered in one set, since a
        // single map can't show that both directions occur.
        for (int run = 0; run < 12; run++)
        {
            var map = TrackFixture.Map(host, _ => { });
            var p = map.GetMainPoints();
            Assert.Equal(5, p.Count);
            Assert.Equal(Vector3.Zero, p[0]);
            Assert.Equal(new Vector3(0, 0, 20), p[1]);
            Assert.Equal(20f, MathF.Abs(p[2].X));
            Assert.Equal(new Vector3(p[2].X, 0, 20), p[2]);
            Assert.Equal(new Vector3(p[2].X, 0, 40), p[3]);
            // The second sideways straight is measured from its own start, because it may go the
            // same way as the first or return to x 0.
            Assert.Equal(20f, MathF.Abs(p[4].X - p[3].X));
            Assert.Equal(40f, p[4].Z);
            sides.Add(p[2].X);
            sides.Add(p[4].X - p[3].X);

            Assert.Equal(13, map.AllPoints().Count);
            Assert.Equal(13, map.computer!.PointCount);
            // The two points between main points lie a quarter in from either end by default: 5
            // and 15 on a straight of 20.
            Assert.Equal(new Vector3(0, 0, 5), map.AllPoints()[1]);
            Assert.Equal(new Vector3(0, 0, 15), map.AllPoints()[2]);
            // Picking indices 0, 3, 6, 9 and 12 must give back the main points in order.
            Assert.Equal(p, map.AllPoints().Where((_, i) => i % 3 == 0));
            Assert.Empty(map.tempCurvePoints);
            // Checked inside the loop, this shows that the newest map takes over Singleton from
            // the one built before it.
            Assert.Same(map, ToolSplineMap.Singleton);
        }
        // Each side is its own draw: both directions turn up.
        Assert.Equal(new HashSet<float> { -20f, 20f }, sides);
    }

    [Fact]
    public void ControlPointsAreAUniformBSplineWithUpNormalsAndUnitSize()
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m => m.smoothness.splineSampleAmount = 7);
        var path = map.computer!;
        Assert.Equal(SplineType.BSpline, path.Type);
        Assert.Equal(PathSampleMode.Uniform, path.SampleMode);
        Assert.Equal(7, path.SampleRate);
        Assert.All(map.splinePoints, sp =>
        {
            Assert.Equal(Vector3.UnitY, sp.Normal);
            Assert.Equal(1f, sp.Size);
            Assert.Equal(default, sp.Color);
            Assert.Equal(Vector3.Zero, sp.Tangent);
        });
        Assert.Same(path, map.GetComponent<SplinePath>());
        Assert.Same(map.splineMesh, map.GetComponent<PathMeshExtruder>());
        Assert.NotNull(map.mainProperties.splineMesh);
    }

    [Fact]
    public void TwoMainPointsGiveAStraightOfFourControlPoints()
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m => m.mainProperties.pointAmount = 2);
        Assert.Equal([Vector3.Zero, new(0, 0, 5), new(0, 0, 15), new(0, 0, 20)], map.AllPoints());
        // Samples of a B-spline stay within the hull of its control points, so four points on one
        // line must give samples on that line.
        Assert.All(map.computer!.Samples.ToArray(), s => Assert.Equal(0f, s.Position.X, 4));
    }

    /// <summary>
    /// Fewer than two main points can't form a straight, so 1, 0 and -4 leave points, path and
    /// sections empty. 150 is cut to 100, which gives 3 * 100 - 2 = 298 control points and a normal
    /// build.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-4, 0, 0, 0)]
    [InlineData(150, 100, 298, 1)]
    public void PointCountOutsideItsRangeIsCutOrLeavesTheToolIdle(int amount, int main, int control, int sections)
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m =>
        {
            m.mainProperties.pointAmount = amount;
            m.scaleClass.equallyScaledXY = true;
        });
        host.Frames(2);
        Assert.Equal(main, map.GetMainPoints().Count);
        Assert.Equal(control, map.computer!.PointCount);
        Assert.Equal(sections, map.Sections.Count);
        // Two more frames have passed by now, so a single line also means that the message isn't
        // repeated per frame.
        Assert.Single(host.LogLines, l => l.Contains("pointAmount", StringComparison.Ordinal));
    }

    [Fact]
    public void UpAndDownStepsEveryFourthPointAndKeepsTheHeightBetween()
    {
        using var host = new TestHost(seed: 11);
        var map = TrackFixture.Map(host, m =>
        {
            m.mainProperties.pointAmount = 12;
            m.upDownProperties.currentUpAndDownState = UpAndDownState.UpAndDown;
        });
        var p = map.GetMainPoints();
        for (int k = 1; k < p.Count; k++)
        {
            // By default a step comes at the first point that can take one and is followed by
            // three level points: 1, 5, 9. The check works both ways, so a missing step fails as
            // well as a surplus one.
            bool step = k is 1 or 5 or 9;
            Assert.Equal(step, p[k].Y != p[k - 1].Y);
            Assert.InRange(p[k].Y - p[k - 1].Y, -10f, 10f);
        }
    }

    [Fact]
    public void OnlyDownWithConstantStepsLowersByExactlyTheValue()
    {
        using var host = new TestHost(seed: 5);
        var map = TrackFixture.Map(host, m =>
        {
            m.mainProperties.pointAmount = 10;
            m.upDownProperties.currentUpAndDownState = UpAndDownState.OnlyDown;
            m.upDownProperties.constantUpAndDown = true;
            m.upDownProperties.UpAndDownValue = 3f;
            m.upDownProperties.minimumPointDistanceForUpAndDown = 1;
        });
        var heights = map.GetMainPoints().Select(v => v.Y).ToArray();
        // A minimum distance of 1 leaves one level point between steps, so they fall on points 1,
        // 3, 5, 7 and 9. Five steps of 3 end at -15.
        Assert.Equal([0f, -3, -3, -6, -6, -9, -9, -12, -12, -15], heights);
    }

    [Fact]
    public void HalfChanceRetriesAtTheNextFreePointAndKeepsTheCoolDown()
    {
        using var host = new TestHost(seed: 2);
        var gaps = new List<int>();
        for (int run = 0; run < 30; run++)
        {
            var map = TrackFixture.Map(host, m =>
            {
                m.mainProperties.pointAmount = 30;
                m.upDownProperties.currentUpAndDownState = UpAndDownState.UpAndDown;
                m.upDownProperties.probabilityUpAndDown = 0.5f;
            });
            var p = map.GetMainPoints();
            // -1 means that no step has been seen yet. The stretch before the first step is not a
            // gap between two steps and is left out.
            int last = -1;
            for (int k = 1; k < p.Count; k++)
            {
                if (p[k].Y == p[k - 1].Y) continue;
                if (last >= 0) gaps.Add(k - last);
                last = k;
            }
        }
        // The gap counts points from one step to the next. A success at the first free point gives
        // 4, one failed draw before it gives 5, and nothing below 4 is allowed even with many
        // draws.
        Assert.All(gaps, g => Assert.True(g >= 4, $"steps {g} points apart"));
        // Failed chances at free points push steps off the four-point rhythm.
        Assert.Contains(gaps, g => g == 5);
        Assert.Contains(gaps, g => g == 4);
    }

    [Fact]
    public void FlatTracksStayAtHeightZero()
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m => m.mainProperties.pointAmount = 20);
        // This looks at the control points too, so the points between main points must not leave
        // the ground either.
        Assert.All(map.AllPoints(), v => Assert.Equal(0f, v.Y));
    }

    [Fact]
    public void RandomLengthsOnlyEverLengthenTheStraights()
    {
        using var host = new TestHost(seed: 9);
        var map = TrackFixture.Map(host, m =>
        {
            m.mainProperties.pointAmount = 40;
            m.randomLength.randomStraightLength = true;
            m.randomLength.LengthDifferencePercentage = 0.5f;
        });
        var p = map.GetMainPoints();
        // Skip(1) moves the index by one, so v is point i + 1 and p[i] is the point before it.
        var lengths = p.Skip(1).Select((v, i) => Vector3.Distance(v, p[i])).ToArray();
        // A share of 0.5 stretches 20 to at most 30 and never shortens it. The small allowance
        // covers rounding in the summed coordinates and the distance.
        Assert.All(lengths, l => Assert.InRange(l, 20f, 30f + 1e-3f));
        // Forty points make 39 straights. More than 30 different lengths show that the length is
        // drawn per straight and not once for the track.
        Assert.True(lengths.Distinct().Count() > 30);
    }

    [Fact]
    public void SmoothingHalfPutsBothPointsOnTheMiddleOfTheStraight()
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m => m.smoothness.curveSmoothnessOffset = 0.5f);
        var all = map.AllPoints();
        for (int k = 1; k < 5; k++)
        {
            // Indices 3k - 3 and 3k are the main points at the two ends of straight k, and the two
            // indices between them are the points that smoothing moves.
            var mid = (all[3 * k - 3] + all[3 * k]) / 2;
            Assert.Equal(mid, all[3 * k - 2]);
            Assert.Equal(mid, all[3 * k - 1]);
        }
    }

    [Fact]
    public void FiveSectionsCycleThroughThreeColoursWithSinglePrecisionClipRanges()
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m =>
        {
            m.mainProperties.mapSections = 5;
            m.coloring.mapColorAmount = 3;
            m.scaleClass.xScale = [4, 5, 6, 7, 8];
            m.scaleClass.yScale = [1, 1, 2, 2, 3];
        });
        var s = map.Sections;
        // The slot is the section number modulo the number of colours, so sections 3 and 4 start
        // again at 0 and 1.
        Assert.Equal([0, 1, 2, 0, 1], s.Select(c => c.MaterialSlot));
        Assert.Equal(["0", "1", "2", "3", "4"], s.Select(c => c.Name));
        // The bounds are multiplied in single precision and only then widened. Widened 0.2f is
        // about 0.200000003, so expected values written as double literals would not match
        // exactly.
        Assert.Equal([0.0, (double)0.2f, (double)(0.2f * 2), (double)(0.2f * 3), (double)(0.2f * 4)], s.Select(c => c.ClipFrom));
        Assert.Equal([(double)0.2f, (double)(0.2f * 2), (double)(0.2f * 3), (double)(0.2f * 4), (double)(0.2f * 5)], s.Select(c => c.ClipTo));
        Assert.All(s, c => Assert.True(c.OverrideMaterial));
        Assert.All(s, c => Assert.Equal(PathChannelKind.Extrude, c.Kind));
        // Width and height come from the entries at the section's own index, while the depth stays
        // 1.
        Assert.Equal(new Vector3(6, 2, 1), s[2].GetMesh(0)!.Scale);
        Assert.Equal(new Vector2(8, 3), map.SectionScales[4]);
        Assert.Equal(5, map.SectionScales.Length);
    }

    [Fact]
    public void NoColoursLeaveTheExtrudersMaterialSlot()
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m =>
        {
            m.mainProperties.mapSections = 3;
            m.coloring.mapColorAmount = 0;
            m.scaleClass.constantScale = true;
            m.scaleClass.xScale = [2];
            m.scaleClass.yScale = [1];
        });
        // With no colours there is nothing to cycle through, so the three sections share slot 0.
        Assert.All(map.Sections, c => Assert.Equal(0, c.MaterialSlot));
        Assert.All(map.Sections, c => Assert.Equal(new Vector3(2, 1, 1), c.GetMesh(0)!.Scale));
        // Constant scale stores one entry that serves the three sections, not a copy for each.
        Assert.Equal(1, map.SectionScales.Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EqualScaleWinsOverEveryOtherScaleSetting(bool constant)
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m =>
        {
            m.mainProperties.mapSections = 3;
            m.scaleClass.equallyScaledXY = true;
            m.scaleClass.equalScaleValue = 4;
            m.scaleClass.constantScale = constant;
        });
        Assert.Equal(3, map.Sections.Count);
        // Unlike the width and height arrays, equal scale also stretches the depth of the mesh,
        // which later lowers the copy count.
        Assert.All(map.Sections, c => Assert.Equal(new Vector3(4), c.GetMesh(0)!.Scale));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("scale", StringComparison.Ordinal));
    }

    /// <summary>
    /// The length is divided by the depth and rounded: 37.4 gives 37 and 12 / 4 gives 3. The halves
    /// 2.5 and 3.5 go to the even neighbours 2 and 4. 0.3 would round to 0 but is raised to 1, so a
    /// short section still gets a copy.
    /// </summary>
    [Theory]
    [InlineData(37.4f, 1f, 37)]
    [InlineData(2.5f, 1f, 2)]
    [InlineData(3.5f, 1f, 4)]
    [InlineData(0.3f, 1f, 1)]
    [InlineData(12f, 4f, 3)]
    public void CopyCountsRoundHalvesToEven(float length, float depth, int copies) =>
        Assert.Equal(copies, SplineMapGenerator.CopyCount(length, depth));

    [Fact]
    public void CopyCountsComeOnceFromTheBuiltSectionLengths()
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m =>
        {
            m.mainProperties.pointAmount = 2;
            m.mainProperties.pointDistance = 37.4f;
            m.mainProperties.mapSections = 2;
            m.scaleClass.equallyScaledXY = true;
            m.scaleClass.equalScaleValue = 2;
        });
        // The counts depend on the length of the built sections, so they are still open right
        // after the build.
        Assert.False(map.CopyCountsDone);
        host.Frame();
        Assert.True(map.CopyCountsDone);
        // 18.7 over a 2 deep mesh: 9.35 copies, rounded to 9.
        Assert.All(map.Sections, c => Assert.Equal(9, c.Count));
        // A value written by hand must survive the next frame, which shows that the counts are not
        // computed again.
        map.Sections[0].Count = 3;
        host.Frame();
        Assert.Equal(3, map.Sections[0].Count);
        Assert.True(map.splineMesh!.Mesh.Vertices.Length > 0);
    }

    [Fact]
    public void StraightVariantRunsAlongZAtTheOffsetToTheLeft()
    {
        using var host = new TestHost(seed: 4);
        var map = TrackFixture.Generator<ToolSplineMap1>(host, m =>
        {
            m.offset = 6f;
            m.mainProperties.pointAmount = 6;
            m.upDownProperties.currentUpAndDownState = UpAndDownState.UpAndDown;
        });
        Assert.Same(map, ToolSplineMap1.Singleton);
        // A positive offset moves the track towards negative x, and this variant makes no sideways
        // turns, so x is the same at all control points.
        Assert.All(map.AllPoints(), v => Assert.Equal(-6f, v.X));
        Assert.Equal([0f, 20, 40, 60, 80, 100], map.GetMainPoints().Select(v => v.Z));
        Assert.Equal(16, map.AllPoints().Count);
        // The height steps work here as on the staircase, with the first one at point 1.
        Assert.NotEqual(0f, map.GetMainPoints()[1].Y);
    }

    [Fact]
    public void ShortScaleArraysAreReportedOnceAndStopTheSections()
    {
        using var host = new TestHost();
        var map = TrackFixture.Map(host, m =>
        {
            m.mainProperties.mapSections = 4;
            m.scaleClass.xScale = [3, 3];
            m.scaleClass.yScale = [1, 1, 1];
        });
        host.Frames(2);
        // Sections are built only as far as both arrays reach: the shorter one has two entries, so
        // two of the four requested sections exist.
        Assert.Equal(2, map.Sections.Count);
        Assert.Single(host.LogLines, l => l.Contains("scale arrays too short", StringComparison.Ordinal));
        // The shortage doesn't hold up the later stage; copy counts are still settled for the
        // sections that were built.
        Assert.True(map.CopyCountsDone);
    }

    [Fact]
    public void DesignRefreshThatAddsTheRendererEndsThereAndTheNextFillsMaterialsAndScales()
    {
        using var host = new TestHost();
        var map = host.Build(() =>
        {
            var gen = new SceneObject("Map").AddComponent<ToolSplineMap>();
            gen.coloring.mapColorAmount = 3;
            gen.mainProperties.mapSections = 2;
            gen.scaleClass.xScale = [0, 5];
            return gen;
        });
        // The extruder added a renderer on creation; take it away to see the first refresh add one and stop.
        map.splineMesh!.AutoRebuild = false;
        Component.Destroy(map.GetComponent<MeshRenderer>());
        host.Frame();
        map.OnDesignRefresh();
        var renderer = map.GetComponent<MeshRenderer>();
        Assert.NotNull(renderer);
        // That refresh ends with the renderer: neither the materials nor the scales are touched yet.
        Assert.Empty(map.coloring.sectionMaterials);
        // The zero entry is the telltale here: a refresh that reached the scales would have turned
        // it into 1.
        Assert.Equal([0u, 5u], map.scaleClass.xScale);
        Assert.Empty(map.scaleClass.yScale);

        var kept = new Material("Kept");
        map.coloring.sectionMaterials = [kept];
        map.OnDesignRefresh();
        Assert.Equal(3, map.coloring.sectionMaterials.Length);
        // Growing the array from one entry to three keeps what was set and fills only the new
        // places with fresh materials.
        Assert.Same(kept, map.coloring.sectionMaterials[0]);
        Assert.All(map.coloring.sectionMaterials.Skip(1), m => Assert.Equal("Standard", m!.ShaderName));
        Assert.Equal(map.coloring.sectionMaterials, renderer!.Materials);
        // At least as many sections as colours.
        Assert.Equal(3u, map.mainProperties.mapSections);
        // The array grows to the three sections. The 0 becomes 1 because a zero scale would
        // flatten the mesh, the 5 is kept and the new entry starts at 1.
        Assert.Equal([1u, 5u, 1u], map.scaleClass.xScale);
        Assert.Equal([1u, 1u, 1u], map.scaleClass.yScale);

        map.scaleClass.constantScale = true;
        map.scaleClass.xScale = [0, 7];
        map.OnDesignRefresh();
        // Constant scale cuts both arrays to one entry. It is the first that remains, so the 7 is
        // dropped and the leading 0 is raised to 1.
        Assert.Equal([1u], map.scaleClass.xScale);
        Assert.Equal([1u], map.scaleClass.yScale);
    }
}
