/*
 * Covers helpers around rendering and input: splitting a mesh under a vertex limit, mapping Raylib
 * keys and pointer positions to the engine's, counting distinct colours and turning float channels
 * into bytes. The tests share no state. The main mesh test rebuilds the source triangles through
 * each piece's Sources table and compares them with the input.
 */
using System.Numerics;
using Desktop.Platform;
using Desktop.Rendering;
using Raylib_cs;
using Engine;

namespace Desktop.Tests;

public class DesktopRenderingTests
{
    /// <summary>
    /// Quad 1 has a = 2 and gives the triangles (2, 3, 5) and (2, 5, 4), so it reuses vertices 2
    /// and 3 of quad 0.
    /// </summary>
    private static int[] Strip(int quads)
    {
        // A strip of quads sharing edges: 2 * (quads + 1) vertices.
        var idx = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            int a = 2 * q;
            idx.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]);
        }
        return idx.ToArray();
    }

    [Theory]
    [InlineData(10, 1000, 1)]
    [InlineData(100, 50, 5)]
    [InlineData(40_000, MeshChunker.MaxVertices, 2)]
    public void PiecesStayUnderTheVertexLimitAndKeepEveryTriangle(int quads, int limit, int minPieces)
    {
        // 100 quads have 202 vertices, so a limit of 50 needs at least 5 pieces; vertices repeated
        // where pieces meet can only add more.
        int vertexCount = 2 * (quads + 1);
        int[] indices = Strip(quads);
        var pieces = MeshChunker.Split(vertexCount, indices, out int bad, limit);
        Assert.Equal(0, bad);
        Assert.True(pieces.Count >= minPieces);
        var seen = new List<(int, int, int)>();
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.Sources.Length, 3, limit);
            // Sources maps a piece's own vertex numbers back to the mesh, and no repeats means a
            // shared vertex is stored once per piece.
            Assert.Equal(piece.Sources.Length, piece.Sources.Distinct().Count());
            for (int i = 0; i < piece.Indices.Length; i += 3)
                seen.Add((piece.Sources[piece.Indices[i]], piece.Sources[piece.Indices[i + 1]], piece.Sources[piece.Indices[i + 2]]));
        }
        var expected = new List<(int, int, int)>();
        for (int i = 0; i < indices.Length; i += 3)
            expected.Add((indices[i], indices[i + 1], indices[i + 2]));
        // Same triangles, same order, same winding.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void TrianglesWithIndicesOutsideTheVerticesAreDroppedAndCounted()
    {
        // Read in threes: (0, 1, 2) and (0, 2, 3) stay, (0, 2, 9) and (-1, 0, 1) are counted as
        // bad, and the lone 1 at the end is ignored without being counted.
        var pieces = MeshChunker.Split(4, [0, 1, 2, 0, 2, 9, -1, 0, 1, 0, 2, 3, 1], out int bad);
        Assert.Equal(2, bad);
        Assert.Single(pieces);
        Assert.Equal(6, pieces[0].Indices.Length);
    }

    [Fact]
    public void AnEmptyIndexListMakesNoPiece() =>
        Assert.Empty(MeshChunker.Split(3, [], out _));

    /// <summary>
    /// Keypad keys share the engine's digit and Enter keys, and a key the engine does not take,
    /// such as Left Shift, gives Key.None instead of failing.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.D0)]
    [InlineData(KeyboardKey.Nine, Key.D9)]
    [InlineData(KeyboardKey.Kp5, Key.D5)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.LeftShift, Key.None)]
    [InlineData(KeyboardKey.Null, Key.None)]
    public void KeysMapToTheEngine(KeyboardKey raylib, Key engine) => Assert.Equal(engine, KeyMap.ToEngine(raylib));

    [Theory]
    [InlineData(0, 0, 800, 0, 800)]
    [InlineData(100, 800, 800, 100, 0)]
    [InlineData(225, 300, 800, 225, 500)]
    public void PointerYGrowsUpward(float x, float y, int height, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), WindowInput.ToEngine(new Vector2(x, y), height));

    /// <summary>
    /// Counting stops at the limit of 4, so six different colours still give 4.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 5, 5, 5, 5 }, 1)]
    [InlineData(new uint[] { 1, 2, 1, 2, 3 }, 3)]
    [InlineData(new uint[] { 1, 2, 3, 4, 5, 6 }, 4)]
    public void DistinctColoursAreCountedUpToEnough(uint[] pixels, int expected) =>
        Assert.Equal(expected, ImageCheck.CountDistinct(pixels, 4));

    /// <summary>
    /// 0.5 times 255 is 127.5, which rounds up to 128; values outside 0 to 1 stop at the ends, and
    /// NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(1f, 255)]
    [InlineData(3f, 255)]
    [InlineData(float.NaN, 0)]
    public void ColourChannelsClampToBytes(float v, byte expected) => Assert.Equal(expected, ColorConvert.ToByte(v));
}
