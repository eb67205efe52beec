using System.Numerics;

namespace Engine;

/// <summary>The one random generator of the run. Game code draws from it and never seeds it; hosts may.</summary>
public static class Rand
{
    // each engine context draws from its own generator
    public static void Seed(int seed) => EngineContext.Current.Random = new Random(seed);

    /// <summary>An integer in [low, high); low itself when the range is empty.</summary>
    public static int Range(int low, int high) => high <= low ? low : EngineContext.Current.Random.Next(low, high);

    /// <summary>A float in [low, high], both ends included.</summary>
    public static float Range(float low, float high)
    {
        if (high <= low) return low;
        return low + (high - low) * Value;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(EngineContext.Current.Random.Next(0, 16777217) / 16777216.0);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            // Rejection sampling keeps the points uniform over the disc.
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
