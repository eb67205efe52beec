
/*
 * Draws many values from fixed seeds, so that each run checks the ranges, repeatability and spread
 * of Rand on the same numbers.
 */
namespace Engine.Tests.Core;

public class RandTests
{
    [Fact]
    public void DrawsStayInTheirRanges()
    {
        Rand.Seed(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int n = Rand.Range(0, 5);
            Assert.InRange(n, 0, 4);
            ints.Add(n);
            Assert.InRange(Rand.Range(-2f, 3f), -2f, 3f);
            Assert.InRange(Rand.Value, 0f, 1f);
            Assert.True(Rand.InsideUnitCircle.LengthSquared() <= 1f);
        }
        // The upper bound of an integer range is left out, so 0 to 5 gives exactly the five values
        // 0 to 4.
        Assert.Equal(5, ints.Count);
        // An empty range returns its lower bound.
        Assert.Equal(3, Rand.Range(3, 3));
        Assert.Equal(2f, Rand.Range(2f, 2f));
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        Rand.Seed(42);
        var a = Enumerable.Range(0, 10).Select(_ => Rand.Range(0, 1000)).ToArray();
        Rand.Seed(42);
        var b = Enumerable.Range(0, 10).Select(_ => Rand.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void UnitCircleIsCoveredEvenly()
    {
        Rand.Seed(3);
        int inner = 0;
        const int n = 20000;
        // Picking the radius evenly would crowd the centre: about 71 percent of the points would
        // fall inside, well beyond the 53 allowed.
        for (int i = 0; i < n; i++)
            if (Rand.InsideUnitCircle.Length() < MathF.Sqrt(0.5f)) inner++;
        // Half the disc's area lies inside radius sqrt(1/2).
        Assert.InRange(inner / (float)n, 0.47f, 0.53f);
    }
}
