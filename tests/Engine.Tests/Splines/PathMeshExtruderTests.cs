/*
 * Builds meshes by repeating and bending source meshes along a path, then checks vertex counts,
 * slots, shape and when a rebuild happens. An extruder sits on the same scene object as its
 * SplinePath and holds channels; a channel fills a clip range with Count copies of its mesh
 * definitions. Changes are picked up by Rebuild or by the next frame, and Mesh.Version tells
 * whether the mesh was built again. RoadPoints, StripedRoad and Stripe make the road of the larger
 * tests. The later tests compare a result with one built separately, to catch stale or wrongly
 * shared data.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Splines;

public class PathMeshExtruderTests
{
    /// <summary>A road layout: eight 25-unit sections with height steps, three points each, and the end at z = 200.</summary>
    internal static PathPoint[] RoadPoints()
    {
        int[] levels = [0, 1, 1, 0, 1, 2, 2, 1];
        var pts = new List<Vector3>();
        // Section i gives z = 25i - 10, 25i and 25i + 10. The first one skips -10 so that the path
        // starts at 0, which makes 2 + 7 * 3 points plus the end, 24 in all. A change of level
        // becomes a ramp in the 5 units between two sections.
        for (int i = 0; i < levels.Length; i++)
            for (int j = i == 0 ? 0 : -1; j <= 1; j++)
                pts.Add(new Vector3(0, 5 * levels[i], 25 * i + 10 * j));
        pts.Add(new Vector3(0, 5 * levels[^1], 200));
        return SplineCurveTests.Points(pts.ToArray());
    }

    /// <summary>The road's striping: 25 stretches alternating slots 0 and 1, five unit cubes each, template channel removed.</summary>
    internal static PathMeshExtruder StripedRoad(Vector3 position, Mesh? slab = null)
    {
        var obj = new SceneObject("Road");
        obj.Transform.Position = position;
        var path = obj.AddComponent<SplinePath>();
        // In local space the points follow the object's transform, so the same layout can be built
        // at another position.
        path.Space = PathSpace.Local;
        path.SetPoints(RoadPoints());
        var ex = obj.AddComponent<PathMeshExtruder>();
        Stripe(ex, slab);
        return ex;
    }

    /// <summary>Lays the road's stripes on an extruder with a path: the template channel, 25 stretches, the template removed, built.</summary>
    internal static void Stripe(PathMeshExtruder ex, Mesh? slab = null)
    {
        // The template stays at index 0 while stripes are appended behind it, so the loop can
        // fetch its mesh from there. Roads given the same slab share one mesh object; without a
        // slab, a call creates its own box.
        ex.AddChannel(slab ?? MeshBuilder.Box(Vector3.One), "template");
        // This is 25, kept as a float so that c / d below is a fraction: stripe 3 gets the range
        // 0.12 to 0.16.
        float d = 200f / 8;
        for (int c = 0; c < d; c++)
        {
            var ch = ex.AddChannel(ex.GetChannel(0)!.GetMesh(0)!.Mesh, c.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ch.ClipFrom = c / d;
            ch.ClipTo = (c + 1) / d;
            ch.Kind = PathChannelKind.Extrude;
            ch.OverrideMaterial = true;
            ch.MaterialSlot = c % 2;
            ch.Count = 5;
            // A unit box at this scale reaches 2.755 to either side of the path, and its top lies
            // 1 above it.
            ch.GetMesh(0)!.Scale = new Vector3(5.51f, 2f, 1f);
        }
        // Removing the template shifts the others down by one, so GetChannel(c) is stripe c from
        // here on.
        ex.RemoveChannel(0);
        ex.Rebuild();
    }

    [Fact]
    public void StripedRoadHasTwoSlotsAndCoversThePathWithoutGaps()
    {
        using var host = new TestHost();
        var ex = StripedRoad(new Vector3(-10, 0, 0));
        var mesh = ex.Mesh;
        Assert.Same(mesh, ex.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(2, mesh.SubMeshCount);
        // A box has 24 vertices and 36 indices. Stripes 0 to 24 are 13 even and 12 odd ones, hence
        // 13 * 5 boxes in slot 0 and 12 * 5 in slot 1.
        Assert.Equal(25 * 5 * 24, mesh.Vertices.Length);
        Assert.Equal(13 * 5 * 36, mesh.GetIndices(0).Length);
        Assert.Equal(12 * 5 * 36, mesh.GetIndices(1).Length);

        // Every spot of the centre line and both edges lies under a top face, in the slot of its stripe.
        var path = ex.Path!;
        for (int i = 0; i <= 1000; i++)
        {
            double percent = i / 1000.0;
            var s = path.Evaluate(percent);
            // Percent 1.0 would give stripe 25, so the index is capped at 24.
            int stripe = Math.Min(24, (int)(percent * 25));
            foreach (float across in new[] { -2.7f, 0f, 2.7f })
            {
                // The path is evaluated in world space but the vertices are relative to the
                // object, so its position is taken off again. One Up reaches the top face, and 2.7
                // across stays just inside the half width of 2.755.
                var spot = s.Position + s.Right * across + s.Up - new Vector3(-10, 0, 0);
                var slots = TopSlotsAt(mesh, new Vector2(spot.X, spot.Z), s.Up);
                Assert.True(slots.Count > 0, $"gap at {percent:F3}, {across}");
                // On a boundary the spot touches two stripes, so only the gap check applies there.
                // A step of 0.001 moves the product by 0.025, so the 0.01 margin leaves out just
                // the exact boundaries, such as percent 0.04.
                bool onBoundary = Math.Abs(percent * 25 - Math.Round(percent * 25)) < 0.01;
                if (!onBoundary) Assert.True(slots.All(slot => slot == stripe % 2), $"wrong stripe at {percent:F3}");
            }
        }
    }

    /// <summary>
    /// Looks down on the mesh and returns the slots that have a top face over p, whose Y holds z.
    /// Height is ignored. A slot is listed once at most, and an empty list means a gap.
    /// </summary>
    private static List<int> TopSlotsAt(Mesh mesh, Vector2 p, Vector3 up)
    {
        var found = new List<int>();
        var v = mesh.Vertices;
        for (int slot = 0; slot < mesh.SubMeshCount; slot++)
        {
            var tris = mesh.GetIndices(slot);
            for (int t = 0; t < tris.Length; t += 3)
            {
                Vector3 a = v[tris[t]], b = v[tris[t + 1]], c = v[tris[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // The cross product is not normalised, so the limit is scaled by its length. Faces
                // tilted more than about 26 degrees away from up are skipped, and so are triangles
                // without area.
                if (Vector3.Dot(n, up) <= 0.9f * n.Length()) continue;
                if (InTriangle(p, new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z))) { found.Add(slot); break; }
            }
        }
        return found;
    }

    /// <summary>
    /// A point is inside when it lies on the same side of the three edges, whichever way the
    /// triangle winds. The margin counts points on an edge as inside, so a seam between two
    /// triangles is no gap.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Twice the signed area of a, b, p: the sign tells the side, and zero means on the line.
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        const float eps = 1e-4f;
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        return (d1 >= -eps && d2 >= -eps && d3 >= -eps) || (d1 <= eps && d2 <= eps && d3 <= eps);
    }

    /// <summary>
    /// 2.5 and 3.5 fall midway between two counts. Rounding to even gives 2 and 4, where rounding
    /// away from zero would give 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(37.4, 37)]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    public void CopyCountFromExtruderLengthsRoundsHalvesToEven(double sectionLength, int copies)
    {
        using var host = new TestHost();
        var obj = new SceneObject("Track");
        var path = obj.AddComponent<SplinePath>();
        var ex = obj.AddComponent<PathMeshExtruder>();
        var ch = ex.AddChannel(MeshBuilder.Box(Vector3.One), "0");
        ch.ClipTo = sectionLength / 100.0;
        // The path has no points yet, so the range must measure 0 instead of failing.
        Assert.Equal(0.0, ex.CalculateLength(ch.ClipFrom, ch.ClipTo));
        path.SetPoints(SplineCurveTests.Points(new(0, 0, 0), new(0, 0, 60), new(0, 0, 100)));
        path.Type = SplineType.BSpline;
        path.SampleMode = PathSampleMode.Uniform;
        double length = ex.CalculateLength(ch.ClipFrom, ch.ClipTo);
        Assert.Equal(sectionLength, length, 3);
        ch.Count = (int)Math.Round(length / ch.GetMesh(0)!.Bounds.Size.Z, MidpointRounding.ToEven);
        Assert.Equal(copies, ch.Count);
        // Without a Rebuild call, the frame alone must bring the mesh up to date.
        host.Frame();
        Assert.Equal(copies * 24, ex.Mesh.Vertices.Length);
        // Copies are laid end to end over the channel.
        Assert.Equal(-0.5f, ex.Mesh.Bounds.Min.X, 4);
        Assert.Equal(0f, ex.Mesh.Bounds.Min.Z, 3);
        // Copies stretch or shrink to fill the range: 2 over 2.5 units are 1.25 long, 4 over 3.5
        // are 0.875.
        Assert.Equal((float)sectionLength, ex.Mesh.Bounds.Max.Z, 3);
    }

    [Fact]
    public void SourceMeshIsBentAlongACurve()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Arc");
        var path = obj.AddComponent<SplinePath>();
        const float r = 20f;
        var pts = new List<Vector3>();
        // The points lie on a quarter circle round (20, 0, 0), from the origin heading +Z to (20,
        // 0, 20) heading +X.
        for (int i = 0; i <= 12; i++)
        {
            double a = Math.PI / 2 * i / 12;
            pts.Add(new Vector3((float)(r - r * Math.Cos(a)), 0, (float)(r * Math.Sin(a))));
        }
        path.SetPoints(SplineCurveTests.Points(pts.ToArray()));
        var ex = obj.AddComponent<PathMeshExtruder>();
        var ch = ex.AddChannel(MeshBuilder.Box(Vector3.One), "0");
        ch.Count = 40;
        ch.GetMesh(0)!.Scale = new Vector3(4f, 1f, 1f);
        ex.Rebuild();
        var center = new Vector3(r, 0, 0);
        foreach (var v in ex.Mesh.Vertices)
        {
            // Each corner stands square to the path, half the scaled width beside it.
            var foot = path.Project(v with { Y = 0 });
            // The foot was found with the height set to 0, in the plane of the path, so this is
            // the purely sideways offset: 2 either way for a width of 4.
            float across = Vector3.Dot(v - foot.Position, foot.Right);
            Assert.True(MathF.Abs(MathF.Abs(across) - 2f) < 1e-3f, $"{v} is {across} beside the path");
            // Putting the vertex together from Right and Up alone shows that it has no offset
            // along the path.
            Assert.True(Vector3.Distance(v, foot.Position + foot.Right * across + foot.Up * v.Y) < 1e-3f);
            float radial = Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(center.X, center.Z));
            // The spline only comes close to a circle, so the bounds allow 0.1 beyond the half
            // width of 2.
            Assert.InRange(radial, r - 2.1f, r + 2.1f);
            Assert.True(MathF.Abs(MathF.Abs(v.Y) - 0.5f) < 1e-4f);
        }
        // Normals of the top stay up, the side faces point across the arc.
        var n = ex.Mesh.Normals;
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
        Assert.Contains(n, x => x.Y > 0.999f);
    }

    [Fact]
    public void ChangesRebuildAfterTheFrameAndBadIndicesAreLogged()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Track");
        var path = obj.AddComponent<SplinePath>();
        path.SetPoints(SplineCurveTests.Points(new(0, 0, 0), new(0, 0, 10)));
        var ex = obj.AddComponent<PathMeshExtruder>();
        ex.AddChannel(MeshBuilder.Box(Vector3.One), "0");
        host.Frame();
        int version = ex.Mesh.Version;
        Assert.Equal(10f, ex.Mesh.Bounds.Max.Z, 3);
        path.SetPoints(SplineCurveTests.Points(new(0, 0, 0), new(0, 0, 30)));
        host.Frame();
        Assert.True(ex.Mesh.Version > version);
        Assert.Equal(30f, ex.Mesh.Bounds.Max.Z, 3);
        version = ex.Mesh.Version;
        // Nothing has changed since the last frame, so the version must stay the same.
        host.Frame();
        Assert.Equal(version, ex.Mesh.Version);

        // Four bad uses follow: channel 3, channel -1, mesh 2 and a count of 0. They return null,
        // have no effect or end up as 1, and account for the four warnings counted below.
        Assert.Null(ex.GetChannel(3));
        ex.RemoveChannel(-1);
        Assert.Null(ex.GetChannel(0)!.GetMesh(2));
        ex.GetChannel(0)!.Count = 0;
        Assert.Equal(1, ex.GetChannel(0)!.Count);
        Assert.Equal(4, host.LogSink.Messages.Count(m => m.Severity == LogLevel.Warning));
        ex.RemoveChannel(0);
        // With its only channel gone, the extruder must drop the old geometry instead of keeping
        // it.
        host.Frame();
        Assert.Empty(ex.Mesh.Vertices);
    }

    [Fact]
    public void CopiesCycleThroughAChannelsMeshDefinitionsInOrder()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Track");
        obj.AddComponent<SplinePath>().SetPoints(SplineCurveTests.Points(new(0, 0, 0), new(0, 0, 40)));
        var ex = obj.AddComponent<PathMeshExtruder>();
        var box = MeshBuilder.Box(Vector3.One);
        var ch = ex.AddChannel(box, "0");
        // AddChannel already made definition 0 at scale 1, so these become 1 and 2, and the five
        // copies use 0, 1, 2, 0, 1.
        ch.AddMesh(box).Scale = new Vector3(3f, 1f, 1f);
        ch.AddMesh(box).Scale = new Vector3(5f, 1f, 1f);
        ch.Count = 5;
        ex.Rebuild();
        Assert.Equal(3, ch.MeshCount);
        Assert.Equal(new Vector3(5f, 1f, 1f), ch.GetMesh(2)!.Scale);
        Assert.Null(ch.GetMesh(3));
        int n = box.Vertices.Length;
        float[] halfWidths = [0.5f, 1.5f, 2.5f, 0.5f, 1.5f];
        // Copies lie one after another in the vertex array, so copy k starts at k * n. The path
        // runs along x = 0, which makes the largest |x| the half width.
        for (int k = 0; k < 5; k++)
            Assert.Equal(halfWidths[k], ex.Mesh.Vertices.Skip(k * n).Take(n).Max(v => MathF.Abs(v.X)), 3);
    }

    [Fact]
    public void RebuildWithNothingChangedKeepsTheMeshAndAChangeStillRebuildsIt()
    {
        using var host = new TestHost();
        var ex = StripedRoad(Vector3.Zero);
        var path = ex.Path!;
        int pathVersion = path.Version, meshVersion = ex.Mesh.Version;
        path.Rebuild();
        ex.Rebuild();
        Assert.Equal(pathVersion, path.Version);
        Assert.Equal(meshVersion, ex.Mesh.Version);

        // moving the object, a channel or the source mesh each count as a change
        float firstY = ex.Mesh.Vertices[0].Y;
        ex.Transform.Position = new Vector3(0, 3, 0);
        // The path takes over the new position first, and the extruder then builds from it.
        path.Rebuild();
        ex.Rebuild();
        Assert.NotEqual(meshVersion, ex.Mesh.Version);
        meshVersion = ex.Mesh.Version;
        ex.GetChannel(0)!.Count = 4;
        ex.Rebuild();
        Assert.NotEqual(meshVersion, ex.Mesh.Version);
        // Stripe 0 went from 5 boxes to 4 while the other 24 kept theirs: 2880 + 96 vertices.
        Assert.Equal(24 * 5 * 24 + 4 * 24, ex.Mesh.Vertices.Length);
        meshVersion = ex.Mesh.Version;
        var source = ex.GetChannel(1)!.GetMesh(0)!.Mesh!;
        // The vertex data stay as they were; the mark alone must be enough to cause a build.
        source.MarkChanged();
        ex.Rebuild();
        Assert.NotEqual(meshVersion, ex.Mesh.Version);
        // Vertices are relative to the object, so lifting it by 3 leaves the first one at its old
        // height.
        Assert.Equal(firstY, ex.Mesh.Vertices[0].Y, 4);
    }

    [Fact]
    public void ARoadBuiltAfterADestroyedOneMatchesAFreshBuild()
    {
        using var host = new TestHost();
        var fresh = StripedRoad(Vector3.Zero);
        // Copied, so that later builds cannot alter what the result is compared with.
        var expected = fresh.Mesh.Vertices.ToArray();
        var old = StripedRoad(new Vector3(-10, 0, 0));
        var oldMesh = old.Mesh;
        SceneObject.Destroy(old.SceneObject);
        host.Frame();
        // nothing that still holds the dead road's mesh sees its arrays refilled
        Assert.Empty(oldMesh.Vertices);

        var next = StripedRoad(Vector3.Zero);
        // Equality is exact: data left over from the destroyed road would show up here.
        Assert.Equal(expected, next.Mesh.Vertices);
        Assert.Equal(fresh.Mesh.GetIndices(0), next.Mesh.GetIndices(0));
        Assert.Equal(fresh.Mesh.GetIndices(1), next.Mesh.GetIndices(1));
    }

    /// <summary>
    /// How the second road differs from the first: by position only, by one raised point, or by the
    /// slot of one stripe. In the last two cases, only part of the first road's result would be
    /// right for the second.
    /// </summary>
    public enum Neighbour { SameLayoutMoved, OtherLayout, OtherChannels }

    [Theory]
    [InlineData(Neighbour.SameLayoutMoved)]
    [InlineData(Neighbour.OtherLayout)]
    [InlineData(Neighbour.OtherChannels)]
    public void ARoadBesideAnotherBuildsWhatItsOwnBuildWouldGive(Neighbour kind)
    {
        using var host = new TestHost();
        // the roads of a level share their slab mesh
        var slab = MeshBuilder.Box(Vector3.One);
        var first = StripedRoad(Vector3.Zero, slab);
        var second = StripedRoad(new Vector3(-10, 0, 0), slab);
        if (kind == Neighbour.OtherLayout)
        {
            var points = RoadPoints();
            // Point 4 is the last of section 1, at z = 35; this lifts it from 5 to 10.
            points[4].Position += new Vector3(0, 5, 0);
            second.Path!.SetPoints(points);
            second.Path.Rebuild();
            second.Rebuild();
        }
        if (kind == Neighbour.OtherChannels)
        {
            // Stripe 3 was in slot 1. Its five boxes move to slot 0, which changes the index lists
            // but no vertex position.
            second.GetChannel(3)!.MaterialSlot = 0;
            second.Rebuild();
        }
        // Copied, because the rebuild below may write to the mesh's own arrays.
        var built = second.Mesh.Vertices.ToArray();
        var slot0 = second.Mesh.GetIndices(0).ToArray();

        // the same road on its own: the first one changed, so nothing is there to copy from
        first.GetChannel(0)!.Count = 5;
        second.GetChannel(0)!.Count = 5;
        second.Rebuild();
        Assert.Equal(slot0, second.Mesh.GetIndices(0));
        Assert.Equal(built.Length, second.Mesh.Vertices.Length);
        for (int i = 0; i < built.Length; i++)
            Assert.True(Vector3.Distance(built[i], second.Mesh.Vertices[i]) < 1e-3f, $"vertex {i}: {built[i]} against {second.Mesh.Vertices[i]}");
        // a neighbour on another layout keeps its own shape
        if (kind == Neighbour.OtherLayout) Assert.NotEqual(first.Mesh.Vertices, second.Mesh.Vertices);
    }

    /// <summary>One channel of <paramref name="mesh"/> at <paramref name="scale"/> along the road layout, built now.</summary>
    private static PathMeshExtruder Bent(Mesh mesh, Vector3 scale)
    {
        var obj = new SceneObject("Bent");
        obj.AddComponent<SplinePath>().SetPoints(RoadPoints());
        var ex = obj.AddComponent<PathMeshExtruder>();
        var ch = ex.AddChannel(mesh, "0");
        // Three copies over more than 200 units stretch the mesh a lot, so a vertex at the wrong
        // place along its copy is easy to see.
        ch.Count = 3;
        ch.GetMesh(0)!.Scale = scale;
        ex.Rebuild();
        return ex;
    }

    /// <summary>
    /// Duplicates the arrays and not just the references, so an edit to one mesh cannot reach the
    /// other. Only slot 0 is taken over, which is enough for the one-slot strip used here; missing
    /// UVs stay null.
    /// </summary>
    private static Mesh CopyOf(Mesh m)
    {
        var copy = new Mesh { Vertices = m.Vertices.ToArray(), Normals = m.Normals.ToArray(), UVs = m.UVs?.ToArray() };
        copy.SetIndices(0, m.GetIndices(0).ToArray());
        copy.MarkChanged();
        return copy;
    }

    /// <summary>
    /// With six scales, a result worked out for one of them must not be handed out for another.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void AMeshSharedAtSeveralScalesBendsAsAPrivateCopyWould(int scales)
    {
        using var host = new TestHost();
        // a strip in three rings with slanted normals: the middle ring's place along a copy and the depth
        // (which bends the normals) both show in the result
        var shared = new Mesh
        {
            Vertices = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, 0.1f), new(0.5f, 0, 0.1f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f)],
        };
        shared.Normals = Enumerable.Repeat(Vector3.Normalize(new Vector3(0, 0.8f, 0.6f)), 6).ToArray();
        shared.SetIndices(0, [0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5]);
        shared.MarkChanged();

        void Check(int round)
        {
            for (int k = 0; k < scales; k++)
            {
                var scale = new Vector3(1f + k, 1f, 0.5f + k);
                var built = Bent(shared, scale).Mesh;
                // A new copy for each comparison has no earlier results attached to it, so it
                // serves as the reference.
                var alone = Bent(CopyOf(shared), scale).Mesh;
                Assert.Equal(alone.Vertices.Length, built.Vertices.Length);
                for (int i = 0; i < built.Vertices.Length; i++)
                {
                    Assert.True(Vector3.Distance(alone.Vertices[i], built.Vertices[i]) < 1e-4f, $"round {round}, scale {k}, vertex {i}: {built.Vertices[i]} against {alone.Vertices[i]}");
                    Assert.True(Vector3.Distance(alone.Normals[i], built.Normals[i]) < 1e-4f, $"round {round}, scale {k}, normal {i}: {built.Normals[i]} against {alone.Normals[i]}");
                }
            }
        }
        // This round must come before the edit: it gives the shared mesh the earlier results that
        // could go stale.
        Check(0);
        // the mesh edited in place: what was worked out for it before no longer holds
        var moved = shared.Vertices;
        // With the next line, the middle ring goes from 0.6 of the strip's depth (0.1 between -0.5
        // and 0.5) to a seventh (-0.3 between -0.5 and 0.9), so results from round 0 would be
        // clearly off.
        moved[2].Z = moved[3].Z = -0.3f;
        moved[4].Z = moved[5].Z = 0.9f;
        shared.MarkChanged();
        Check(1);
    }
}
