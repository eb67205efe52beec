/*
 * Tests subtract, union and intersect on solid meshes by properties that don't depend on how the
 * result is triangulated: no open edges, the expected volume and the right materials. Cube and
 * HalfCylinder build the inputs, RunCase maps a case name to its operation, and MeshMeasure judges
 * the result. Later tests cover curved solids that graze each other, crack repair, mirrored and
 * broken input, and scene objects. The last one checks the measures themselves, on which the
 * others rest.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Csg;

public class CsgTests
{
    private static readonly Material _red = new("Red", new Color(1, 0, 0, 1));
    private static readonly Material _blue = new("Blue", new Color(0, 0, 1, 1));

    /// <summary>
    /// A cube of side 1 centred on the offset, reaching 0.5 each way. The offsets in the cases are
    /// chosen against that size.
    /// </summary>
    private static CsgInput Cube(Vector3 offset, Material m) =>
        new(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(offset), [m]);

    // The engine's default cylinder (radius 0.5, height 2) scaled to half: radius 0.25, exactly as high as the cube.
    private static CsgInput HalfCylinder(int sides, Material m) =>
        new(MeshBuilder.Cylinder(0.5f, 2f, sides), Matrix4x4.CreateScale(0.5f), [m]);

    /// <summary>
    /// Each row gives a name that RunCase knows, the exact volume and the materials in submesh
    /// order. An offset of (0.5, 0.5, 0) overlaps by 0.5 · 0.5 · 1 = 0.25 and leaves 0.75. A
    /// material whose solid adds no faces is missing from the result, and a cube joined with itself
    /// lists its one material once.
    /// </summary>
    public static TheoryData<string, double, string[]> Cases => new()
    {
        { "cube minus cylinder, 32 sides", 1 - Math.PI * 0.25 * 0.25, ["Red", "Blue"] },
        { "cube minus cylinder, 64 sides", 1 - Math.PI * 0.25 * 0.25, ["Red", "Blue"] },
        { "cube minus cube offset by half", 0.5, ["Red", "Blue"] },
        { "union of cubes overlapping by half", 1.5, ["Red", "Blue"] },
        { "intersection of cubes overlapping by half", 0.5, ["Red", "Blue"] },
        { "cube minus cube sharing two face planes", 0.75, ["Red", "Blue"] },
        { "union of a cube with itself", 1, ["Red"] },
        { "cube minus tool that misses", 1, ["Red"] },
        { "union with tool that misses", 2, ["Red", "Blue"] },
    };

    /// <summary>
    /// Maps the row's name to the operation; a name without an arm throws, so a row can't pass
    /// untested. Engine.Csg is written out because within this namespace plain Csg means the
    /// namespace Engine.Tests.Csg.
    /// </summary>
    private static CsgResult RunCase(string name) => name switch
    {
        "cube minus cylinder, 32 sides" => Engine.Csg.Subtract(Cube(Vector3.Zero, _red), HalfCylinder(32, _blue)),
        "cube minus cylinder, 64 sides" => Engine.Csg.Subtract(Cube(Vector3.Zero, _red), HalfCylinder(64, _blue)),
        "cube minus cube offset by half" => Engine.Csg.Subtract(Cube(Vector3.Zero, _red), Cube(new(0.5f, 0, 0), _blue)),
        "union of cubes overlapping by half" => Engine.Csg.Union(Cube(Vector3.Zero, _red), Cube(new(0.5f, 0, 0), _blue)),
        "intersection of cubes overlapping by half" => Engine.Csg.Intersect(Cube(Vector3.Zero, _red), Cube(new(0.5f, 0, 0), _blue)),
        "cube minus cube sharing two face planes" => Engine.Csg.Subtract(Cube(Vector3.Zero, _red), Cube(new(0.5f, 0.5f, 0), _blue)),
        "union of a cube with itself" => Engine.Csg.Union(Cube(Vector3.Zero, _red), Cube(Vector3.Zero, _red)),
        "cube minus tool that misses" => Engine.Csg.Subtract(Cube(Vector3.Zero, _red), Cube(new(3, 0, 0), _blue)),
        "union with tool that misses" => Engine.Csg.Union(Cube(Vector3.Zero, _red), Cube(new(3, 0, 0), _blue)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResultIsClosedWithTheExpectedVolumeAndMaterials(string name, double volume, string[] materials)
    {
        var result = RunCase(name);
        Assert.Equal(0, MeshMeasure.OpenEdgeCount(result.Mesh));
        // The 1% allows for the flat sides of the cylinder: with 32 of them the cut leaves about
        // 0.8049, while the true circle would leave 0.8037.
        Assert.InRange(MeshMeasure.Volume(result.Mesh), volume * 0.99, volume * 1.01);
        Assert.Equal(materials, result.Materials.Select(m => m.Name));
        Assert.Equal(result.Materials.Length, result.Mesh.SubMeshCount);
        for (int s = 0; s < result.Mesh.SubMeshCount; s++) Assert.NotEmpty(result.Mesh.GetIndices(s));
    }

    [Theory]
    [InlineData("subtract identical cubes")]
    [InlineData("intersect cubes that miss")]
    public void NothingLeftGivesAnEmptyMesh(string name)
    {
        var result = name == "subtract identical cubes"
            ? Engine.Csg.Subtract(Cube(Vector3.Zero, _red), Cube(Vector3.Zero, _blue))
            : Engine.Csg.Intersect(Cube(Vector3.Zero, _red), Cube(new(3, 0, 0), _blue));
        Assert.Equal(0, result.Mesh.TriangleCount);
        Assert.Empty(result.Materials);
    }

    [Fact]
    public void HoleWallsCarryTheToolMaterialAndFaceTheAxis()
    {
        var result = Engine.Csg.Subtract(Cube(Vector3.Zero, _red), HalfCylinder(32, _blue));
        var mesh = result.Mesh;
        int wall = Array.FindIndex(result.Materials, m => m == _blue);
        var tris = mesh.GetIndices(wall);
        double area = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[tris[i]], b = mesh.Vertices[tris[i + 1]], c = mesh.Vertices[tris[i + 2]];
            // The cross product of two edges is as long as twice the triangle's area, and its
            // direction is that of the face.
            area += Vector3.Cross(b - a, c - a).Length() / 2;
            var centre = (a + b + c) / 3;
            var face = Vector3.Cross(b - a, c - a);
            // Out of the solid is into the hole: toward the y axis, and the lighting normals agree.
            Assert.True(Vector3.Dot(face, new Vector3(centre.X, 0, centre.Z)) < 0);
            Assert.True(Vector3.Dot(mesh.Normals[tris[i]], new Vector3(a.X, 0, a.Z)) < 0);
        }
        // The length of one flat side, a chord of the circle: 2 · 0.25 · sin(π/32) ≈ 0.0490. The
        // 32 sides at height 1 give 1.568, which three decimals tell apart from the round wall's
        // 1.571. An extra blue cap over either opening would also push the sum too high.
        double side = 2 * 0.25 * Math.Sin(Math.PI / 32);
        Assert.Equal(32 * side * 1.0, area, 3);
        // The cube's part keeps only its outer faces' area minus the two round openings.
        Assert.All(mesh.GetIndices(1 - wall), i => Assert.True(MathF.Abs(mesh.Vertices[i].X) >= 0.24f || MathF.Abs(mesh.Vertices[i].Z) >= 0.24f
            || MathF.Abs(MathF.Abs(mesh.Vertices[i].Y) - 0.5f) < 1e-5f));
    }

    [Fact]
    public void CurvedToolsAtOddAnglesStayClosedAndSplitTheCubeExactly()
    {
        var cube = Cube(Vector3.Zero, _red);
        // The radius of 0.65 lies between the distance to a face, 0.5, and to a corner, 0.866, so
        // the sphere breaks through the faces and leaves the corners standing.
        var sphere = new CsgInput(MeshBuilder.Sphere(0.65f, 24, 16), Matrix4x4.CreateRotationY(0.3f), [_blue]);
        var tilted = new CsgInput(MeshBuilder.Cylinder(0.25f, 2f, 32), Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateRotationZ(0.3f), [_blue]);
        var outside = Engine.Csg.Subtract(cube, sphere);
        var inside = Engine.Csg.Intersect(cube, sphere);
        var drilled = Engine.Csg.Subtract(cube, tilted);
        foreach (var r in new[] { outside, inside, drilled }) Assert.Equal(0, MeshMeasure.OpenEdgeCount(r.Mesh));
        // What the sphere takes out and what it keeps add up to the cube.
        Assert.Equal(1.0, MeshMeasure.Volume(outside.Mesh) + MeshMeasure.Volume(inside.Mesh), 4);
        // An upright bore would leave about 0.805. The tilted one runs a longer way through the
        // cube and so must leave less.
        Assert.InRange(MeshMeasure.Volume(drilled.Mesh), 0.7, 0.8);
    }

    /// <summary>
    /// Random pairs of curved solids turned every which way: planes graze edges, so neighbouring
    /// polygons get cut a few hundred-thousandths apart. Each pair here once left a crack (open
    /// corners a hair apart, a corner off its neighbour's edge, a sliver, a long thin gap); every
    /// boolean must come out closed, and what the subtract and the intersect keep makes the first solid.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(93)]
    [InlineData(99)]
    [InlineData(345)]
    [InlineData(517)]
    public void FreelyTurnedCurvedPairsComeOutClosed(int pair)
    {
        var series = new TurnedSolids(20261224);
        // The series hands out its pairs in order, so the earlier ones are drawn and dropped to
        // reach the wanted one; the number counts from 0.
        for (int i = 0; i < pair; i++) series.Next();
        var (a, b) = series.Next();
        var outside = Engine.Csg.Subtract(a, b);
        var inside = Engine.Csg.Intersect(a, b);
        var both = Engine.Csg.Union(a, b);
        Assert.Equal((0, 0, 0), (MeshMeasure.OpenEdgeCount(outside.Mesh), MeshMeasure.OpenEdgeCount(inside.Mesh), MeshMeasure.OpenEdgeCount(both.Mesh)));
        Assert.Equal(TurnedSolids.Volume(a), MeshMeasure.Volume(outside.Mesh) + MeshMeasure.Volume(inside.Mesh), 4);
    }

    /// <summary>A box whose corner copy on one face is moved by <paramref name="nudge"/>, as one side of a seam cut a hair apart.</summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(4e-5f, 0, 1)]
    // A real gap, a hundredth wide, is not a crack: it stays as it is.
    [InlineData(1e-2f, 4, 0)]
    public void CrackRepairClosesHairlineSeamsOnlyAndLeavesClosedMeshesAlone(float nudge, int openAfter, int repairs)
    {
        var box = MeshBuilder.Box(Vector3.One);
        var vertices = box.Vertices.ToList();
        var corner = new Vector3(0.5f, 0.5f, 0.5f);
        // The box has a copy of each corner for every face that meets there, and this finds the
        // first. Moving one copy pulls a single face away from its neighbours. The lookup needs an
        // exact match.
        int moved = vertices.IndexOf(corner);
        vertices[moved] += new Vector3(nudge, -nudge, nudge);
        // Taken after the nudge, so with no repairs the list must come back with the gap still as
        // it was made.
        var before = vertices.ToList();
        var normals = box.Normals.ToList();
        var uvs = box.UVs!.ToList();
        var tris = new[] { box.GetIndices(0).ToList() };

        // Close edits the lists in place and returns the number of repairs, so the mesh below is
        // built from the same lists.
        Assert.Equal(repairs, CsgCrackRepair.Close(vertices, normals, uvs, tris));
        var mesh = new Mesh("Repaired") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray() };
        mesh.SetIndices(0, tris[0].ToArray());
        // The wide gap leaves 4 open edges: the moved face no longer matches its neighbours along
        // two edges, and each of those counts once from either side.
        Assert.Equal(openAfter, MeshMeasure.OpenEdgeCount(mesh));
        if (repairs == 0) Assert.Equal(before, vertices);
        if (openAfter == 0) Assert.Equal(1.0, MeshMeasure.Volume(mesh), 3);
    }

    [Fact]
    public void MirroringTransformKeepsTheSolidOutsideIn()
    {
        var mirrored = new CsgInput(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1), [_red]);
        // A scale of -1 on one axis reverses the winding of the triangles. Left that way, the cube
        // would count as inside out; the positive volume near 0.805 shows that the winding was put
        // right.
        var result = Engine.Csg.Subtract(mirrored, HalfCylinder(32, _blue));
        Assert.Equal(0, MeshMeasure.OpenEdgeCount(result.Mesh));
        Assert.InRange(MeshMeasure.Volume(result.Mesh), 0.80, 0.81);
    }

    [Fact]
    public void BadTrianglesAreLeftOutWithOneLogLine()
    {
        using var host = new TestHost();
        var mesh = MeshBuilder.Box(Vector3.One);
        var bad = new Mesh("Bad") { Vertices = [new(float.NaN, 0, 0), Vector3.UnitX, Vector3.UnitY, Vector3.Zero], Normals = new Vector3[4] };
        // Three triangles, each bad in its own way: the first uses a NaN corner, the second
        // repeats one point, and the third asks for vertex 9 of 4. With all of them left out the
        // tool is empty, so the cube keeps its volume of 1.
        bad.SetIndices(0, [0, 1, 2, 3, 3, 3, 1, 2, 9]);
        var result = Engine.Csg.Subtract(new CsgInput(mesh, Matrix4x4.Identity, [_red]), new CsgInput(bad, Matrix4x4.Identity, [_blue]));
        Assert.InRange(MeshMeasure.Volume(result.Mesh), 0.999, 1.001);
        Assert.Single(host.LogSink.Lines, m => m.Contains("3 triangle(s) of 'Bad'", StringComparison.Ordinal));
    }

    [Fact]
    public void SceneObjectsCutInWorldSpace()
    {
        using var host = new TestHost();
        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.Transform.Position = new Vector3(10, 0, 0);
        var cylinder = Primitives.Create(PrimitiveType.Cylinder);
        cylinder.Transform.Position = new Vector3(10, 0, 0);
        cylinder.Transform.LocalScale = new Vector3(0.5f);
        var result = Engine.Csg.Subtract(cube, cylinder);
        Assert.Equal(0, MeshMeasure.OpenEdgeCount(result.Mesh));
        Assert.InRange(MeshMeasure.Volume(result.Mesh), (1 - Math.PI / 16) * 0.99, (1 - Math.PI / 16) * 1.01);
        // The result's vertices are in world space: both objects stand at x = 10 and so does the
        // centre of the result.
        Assert.InRange(result.Mesh.Bounds.Center.X, 9.999f, 10.001f);
        // Both primitives carry a default material of their own; each stays a submesh.
        Assert.Equal(2, result.Materials.Length);

        // An object without a renderer counts as an empty tool: the cube comes back whole and the
        // log names the object.
        var empty = Engine.Csg.Subtract(cube, new SceneObject("Nothing"));
        Assert.InRange(MeshMeasure.Volume(empty.Mesh), 0.999, 1.001);
        Assert.Contains(host.LogSink.Lines, m => m.Contains("'Nothing' has no mesh renderer", StringComparison.Ordinal));
    }

    [Fact]
    public void MeasuresSeeOpenAndInsideOutMeshes()
    {
        var box = MeshBuilder.Box(Vector3.One);
        Assert.Equal(0, MeshMeasure.OpenEdgeCount(box));
        Assert.Equal(1.0, MeshMeasure.Volume(box), 6);
        var open = new Mesh("Open") { Vertices = box.Vertices, Normals = box.Normals };
        // Drops the first six indices, the two triangles of one face, which leaves the four edges
        // around the hole without a partner.
        open.SetIndices(0, box.GetIndices(0)[6..]);
        Assert.Equal(4, MeshMeasure.OpenEdgeCount(open));
        var inside = new Mesh("Inside") { Vertices = box.Vertices, Normals = box.Normals };
        // Reversing the whole list also reverses the corners within each triangle, so every face
        // points inward and the volume turns negative.
        inside.SetIndices(0, box.GetIndices(0).Reverse().ToArray());
        Assert.Equal(-1.0, MeshMeasure.Volume(inside), 6);
        var broken = new Mesh("Broken") { Vertices = box.Vertices, Normals = box.Normals };
        // Index 99 is beyond the box's vertices; both measures must pass over that triangle and
        // give the values of the plain box.
        broken.SetIndices(0, [.. box.GetIndices(0), 0, 1, 99]);
        Assert.Equal(0, MeshMeasure.OpenEdgeCount(broken));
        Assert.Equal(1.0, MeshMeasure.Volume(broken), 6);
    }
}
