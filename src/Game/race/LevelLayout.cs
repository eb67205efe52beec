using System.Numerics;

namespace Race;

/// <summary>
/// The track's height profile: level sections joined by one-step climbs or drops, never below ground.
/// </summary>
public static class LevelLayout
{
    public const float Dist = 25f;
    public const float MidDist = 10f;
    public const float MaxUp = 5f;
    public const int MaxLevel = 100;

    /// <summary>
    /// Fills <paramref name="points"/> (3 per section) and <paramref name="midPoints"/> (gate spots, one per
    /// section after the first). One unit draw is taken per section, also for section 0 whose value is unused.
    /// </summary>
    public static void Build(int sections, Func<float> unitDraw, List<Vector3> points, List<Vector3> midPoints,
        float dist = Dist, float midDist = MidDist, float maxUp = MaxUp)
    {
        int a = 0;
        for (int i = 0; i < sections; i++)
        {
            float v = unitDraw();
            if (i > 0)
            {
                if (v >= 0.6666667f) a++;
                else if (v >= 0.33333334f) a--;
                a = Math.Clamp(a, 0, MaxLevel);
            }
            float y = maxUp * a;
            for (int j = -1; j <= 1; j++)
            {
                if (j == -1 && i == 0) continue;
                points.Add(new Vector3(0f, y, dist * i + midDist * j));
            }
            if (i > 0) midPoints.Add(new Vector3(0f, y, dist * i));
        }
        points.Add(new Vector3(0f, maxUp * a, dist * sections));
    }
}
