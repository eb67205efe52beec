/*
 * Tests how one draw becomes per-instance shader data and how draws are gathered into runs.
 * InstanceData is held against System.Numerics results and against the struct's memory layout.
 * InstanceBatch is driven by grouped adds, then PackGroups, then ordered adds, and read back
 * through RunsOf. Tagged puts a number into each instance's X translation, so a test can tell
 * which draw landed in which slot.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Rendering;
using Engine;

namespace Desktop.Tests;

public class DesktopInstancingTests
{
    /// <summary>
    /// The uneven scale (2, 0.5, 3) tells a proper normal transform from plain use of the model
    /// matrix, and the last case is a mirror with determinant -1.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        // position, Euler angles (degrees), scale
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new(3f, -2f, 7f), new(0f, 90f, 0f), Vector3.One },
        { new(-1f, 4f, 0.5f), new(30f, -45f, 10f), new(2f, 0.5f, 3f) },
        { new(10f, 0f, -4f), new(0f, 0f, 180f), new(-1f, 1f, 1f) },
    };

    /// <summary>
    /// System.Numerics treats vectors as rows, so the leftmost factor acts first: scale, then
    /// rotation, then translation. Another order would scale the offset or shear the rotated shape.
    /// </summary>
    private static Matrix4x4 Model(Vector3 position, Vector3 euler, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(position);

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TheShaderRowsPlaceVerticesAndKeepNormalsPerpendicular(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var model = Model(position, euler, scale);
        var data = InstanceData.From(model, Vector4.One, Vector3.Zero, false);
        foreach (var p in (ReadOnlySpan<Vector3>)[Vector3.Zero, new(1f, 2f, 3f), new(-0.3f, 0.1f, 5f)])
            AssertClose(Vector3.Transform(p, model), data.TransformPoint(p));

        // A tilted plane: its normal must stay at right angles to the plane's edges after the transform.
        var u = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        var v = Vector3.Normalize(new Vector3(0f, 1f, 2f));
        var n = Vector3.Cross(u, v);
        // Cross(Mu, Mv) equals det(M) times the inverse transpose of M applied to n, so in the
        // mirror case it flips while a correct normal does not. Multiplying by the determinant
        // below cancels that flip, and one sign test serves every case.
        var worldNormal = data.TransformNormal(n);
        // A zero vector would satisfy both right-angle checks, so it is ruled out first.
        Assert.True(worldNormal.Length() > 1e-4f);
        Assert.Equal(0f, Vector3.Dot(worldNormal, Vector3.TransformNormal(u, model)), 4);
        Assert.Equal(0f, Vector3.Dot(worldNormal, Vector3.TransformNormal(v, model)), 4);
        // And point to the same side as the mapped normal would without scaling.
        Assert.True(Vector3.Dot(worldNormal, Vector3.Cross(Vector3.TransformNormal(u, model), Vector3.TransformNormal(v, model))) *
            model.GetDeterminant() > 0f);
    }

    [Fact]
    public void ColourEmissionAndTheUnlitFlagTravelWithTheInstance()
    {
        var lit = InstanceData.From(Matrix4x4.Identity, new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector3(0.5f, 0.6f, 0.7f), false);
        var unlit = InstanceData.From(Matrix4x4.Identity, Vector4.One, Vector3.Zero, true);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), lit.Color);
        // The flag rides in the fourth component of Emission, 0 for lit and 1 for unlit, so it
        // needs no attribute of its own.
        Assert.Equal(new Vector4(0.5f, 0.6f, 0.7f, 0f), lit.Emission);
        Assert.Equal(1f, unlit.Emission.W);
    }

    [Fact]
    public void AFlattenedMatrixStillGivesFiniteNormals()
    {
        // Scale 0 on Y gives determinant 0, so the matrix has no inverse and dividing by the
        // determinant would yield infinity or NaN. Only finiteness is asked for here, not a
        // direction or a length.
        var data = InstanceData.From(Matrix4x4.CreateScale(1f, 0f, 1f), Vector4.One, Vector3.Zero, false);
        var n = data.TransformNormal(Vector3.UnitY);
        Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z));
    }

    [Fact]
    public void TheAttributeTableMatchesTheStructLayout()
    {
        // Names must stand in attribute order, since entry i is held against offsets[i] and
        // sizes[i].
        string[] fields = ["Row0", "Row1", "Row2", "Normal0", "Normal1", "Normal2", "Color", "Emission"];
        var offsets = InstanceData.AttributeOffsets;
        var sizes = InstanceData.AttributeSizes;
        Assert.Equal(fields.Length, offsets.Length);
        int end = 0;
        for (int i = 0; i < fields.Length; i++)
        {
            Assert.Equal((int)Marshal.OffsetOf<InstanceData>(fields[i]), offsets[i]);
            // Sizes count floats of four bytes. After the loop, end is where the last field stops,
            // and its match with Stride rules out padding behind it.
            end = offsets[i] + 4 * sizes[i];
        }
        Assert.Equal(end, InstanceData.Stride);
        // Locations past the instance block would run off what GL 3.3 promises (16 attributes).
        Assert.True(LitShader.InstanceLocation + fields.Length <= 16);
    }

    /// <summary>
    /// The X translation comes back as Row0.W, because each row holds the factors for one output
    /// coordinate with the offset last.
    /// </summary>
    private static InstanceData Tagged(float tag) => InstanceData.From(Matrix4x4.CreateTranslation(tag, 0f, 0f), Vector4.One, Vector3.Zero, false);

    private static DrawKey Key(uint vao, uint texture = 1) => new(vao, texture, 36);

    private static List<(uint Vao, uint Texture, float[] Tags)> RunsOf(InstanceBatch batch)
    {
        var packed = batch.Packed.ToArray();
        var runs = new List<(uint, uint, float[])>();
        foreach (var run in batch.Runs)
        {
            var tags = new float[run.Count];
            for (int i = 0; i < run.Count; i++)
                tags[i] = packed[run.Start + i].Row0.W;
            runs.Add((run.Key.VertexArray, run.Key.Texture, tags));
        }
        return runs;
    }

    [Fact]
    public void OpaqueDrawsJoinTheirKeysGroupInFirstSeenOrder()
    {
        var batch = new InstanceBatch();
        (uint vao, uint tex, float tag)[] adds = [(7, 1, 0), (3, 1, 1), (7, 1, 2), (7, 2, 3), (3, 1, 4), (7, 1, 5)];
        foreach (var (vao, tex, tag) in adds)
            batch.AddGrouped(Key(vao, tex), Tagged(tag));
        batch.PackGroups();

        var runs = RunsOf(batch);
        Assert.Equal(3, runs.Count);
        Assert.Equal((7u, 1u), (runs[0].Vao, runs[0].Texture));
        Assert.Equal([0f, 2f, 5f], runs[0].Tags);
        Assert.Equal((3u, 1u), (runs[1].Vao, runs[1].Texture));
        Assert.Equal([1f, 4f], runs[1].Tags);
        Assert.Equal((7u, 2u), (runs[2].Vao, runs[2].Texture));
        Assert.Equal([3f], runs[2].Tags);
        Assert.Equal(3, batch.GroupedRunCount);
        Assert.Equal(adds.Length, batch.PackedCount);
    }

    [Fact]
    public void OrderedDrawsOnlyShareARunWithTheirDirectNeighbour()
    {
        var batch = new InstanceBatch();
        batch.AddGrouped(Key(5), Tagged(0));
        // Packing comes before the ordered adds, which append their runs behind the groups and
        // leave GroupedRunCount at 1.
        batch.PackGroups();
        // The first ordered draw has the key of the last opaque group but must not join it.
        uint[] order = [5, 5, 6, 5, 5, 5];
        for (int i = 0; i < order.Length; i++)
            batch.AddInOrder(Key(order[i]), Tagged(10 + i));

        var runs = RunsOf(batch);
        Assert.Equal(4, runs.Count);
        Assert.Equal(1, batch.GroupedRunCount);
        Assert.Equal([0f], runs[0].Tags);
        Assert.Equal([10f, 11f], runs[1].Tags);
        Assert.Equal([12f], runs[2].Tags);
        Assert.Equal([13f, 14f, 15f], runs[3].Tags);
    }

    [Fact]
    public void ABatchStartsEmptyAgainAfterClearAndGrowsPastItsFirstSize()
    {
        var batch = new InstanceBatch();
        for (int i = 0; i < 1000; i++)
            batch.AddGrouped(Key((uint)(i % 3)), Tagged(i));
        batch.PackGroups();
        Assert.Equal(1000, batch.PackedCount);
        Assert.Equal(1000, batch.Runs.Sum(r => r.Count));

        batch.Clear();
        Assert.Equal(0, batch.PackedCount);
        Assert.Empty(batch.Runs);
        // Key 9 was not used before, so a group left over from keys 0 to 2 would show as an extra
        // run.
        batch.AddGrouped(Key(9), Tagged(1));
        batch.PackGroups();
        Assert.Equal([(9u, 1u)], RunsOf(batch).Select(r => (r.Vao, r.Texture)));
    }

    // Runs as (triangles per instance, instances); the split is the first run of the second half.
    [Theory]
    [InlineData(new[] { 10, 1, 10, 1, 10, 1, 10, 1 }, 2)]
    [InlineData(new[] { 100, 1, 1, 1, 1, 1, 1, 1 }, 1)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 100, 1 }, 4)]
    [InlineData(new[] { 12, 5, 60, 1 }, 1)]
    [InlineData(new[] { 5, 1 }, 1)]
    [InlineData(new int[0], 0)]
    public void TheOpaquePassIsHalvedByTrianglesDrawn(int[] runs, int expected)
    {
        var list = new List<InstanceRun>();
        // The third DrawKey value is three per triangle. For { 12, 5, 60, 1 } both runs draw 60
        // triangles, so half of 120 is reached after the first and the split is 1. When only the
        // last of four runs gets past half, the result is 4 and the second half is empty.
        for (int i = 0; i < runs.Length; i += 2)
            list.Add(new InstanceRun(new DrawKey((uint)i, 1, 3 * runs[i]), 0, runs[i + 1]));
        Assert.Equal(expected, SceneRenderer.HalfByTriangles(list, list.Count));
        // Runs past the count (the transparent ones) take no part.
        list.Add(new InstanceRun(new DrawKey(99, 1, 3000), 0, 50));
        // The extra run would draw 50,000 triangles and pull the split to the end if it were
        // counted.
        Assert.Equal(expected, SceneRenderer.HalfByTriangles(list, list.Count - 1));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
