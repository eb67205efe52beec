/*
 * Checks that Color32.From rounds and clamps channels to bytes in r, g, b, a order: 0.5 gives 128,
 * NaN and -1 give 0, 2 gives 255.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests.Rendering;

public class Color32Tests
{
    [Fact]
    public void VertexColoursAreHandedToTheGpuAsRgbaBytesInOrder()
    {
        Color32[] colours = [Color32.From(new Color(1f, 0.5f, 0f, 0.2f)), Color32.From(new Color(float.NaN, 2f, -1f))];
        Assert.Equal(new byte[] { 255, 128, 0, 51, 0, 255, 0, 255 }, MemoryMarshal.AsBytes(colours.AsSpan()).ToArray());
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 0.2f), colours[0].ToColor());
    }
}
