/*
 * Builds the race's palette as ready materials, which the templates, roads, level builder and
 * water share. RaceContent keeps one instance per engine context, so a material changed during one
 * level stays changed in the next. Field initialisers make the single materials and the empty
 * arrays first, then the constructor fills the arrays by road or block set, through the two static
 * helpers.
 */
using Engine;

namespace Game.Scenes;

/// <summary>Colours and materials of the race, made once per scene load.</summary>
internal sealed class RaceLook
{
    // Player blue, then the computer roads: red, yellow, purple.
    public static readonly float[] CrowdHues = { 212f, 356f, 46f, 278f };

    public readonly Material[] Crowd = new Material[4];
    public readonly Material[][] Stripes = new Material[4][];
    public readonly Material[] Stilts = new Material[4];
    /// <summary>
    /// Two tones per set; RaceContent hands sets 0 to 3 to the level builder as mat1 to mat4, so
    /// their order matters.
    /// </summary>
    public readonly Material[][] BlockSets = new Material[4][];

    public readonly Material White = Lit("White", Color.FromHsv(0f, 0f, 97f));
    public readonly Material Ink = Lit("Ink", Color.FromHsv(225f, 35f, 22f));
    public readonly Material GateFrame = Lit("GateFrame", Color.FromHsv(215f, 12f, 96f));
    public readonly Material GateTrim = Lit("GateTrim", Color.FromHsv(25f, 85f, 100f));
    // Accepted counts shine white on bright green; refused ones sit dim, grey on slate.
    public readonly Material Accept = Glow("Accept", Color.FromHsv(135f, 78f, 88f), 0.45f);
    public readonly Material Refuse = Lit("Refuse", Color.FromHsv(220f, 14f, 50f));
    public readonly Material AcceptDigit = Glow("AcceptDigit", Color.FromHsv(0f, 0f, 100f), 0.7f);
    public readonly Material RefuseDigit = Lit("RefuseDigit", Color.FromHsv(220f, 8f, 70f));
    public readonly Material Tick = Glow("Tick", Color.FromHsv(130f, 78f, 88f), 0.35f);
    public readonly Material Cross = Glow("Cross", Color.FromHsv(357f, 82f, 95f), 0.35f);
    public readonly Material FlameOuter = Glow("FlameOuter", Color.FromHsv(22f, 92f, 100f), 0.7f);
    public readonly Material FlameInner = Glow("FlameInner", Color.FromHsv(50f, 80f, 100f), 0.8f);
    /// <summary>
    /// Built directly because it needs flags that Lit and Glow do not set: unlit, and blended at
    /// 45% opacity.
    /// </summary>
    public readonly Material Marker = new("Marker", new Color(1f, 1f, 1f, 0.45f)) { Unlit = true, Transparent = true };
    public readonly Material Water = Lit("Water", Color.FromHsv(198f, 68f, 84f));
    public readonly Material FeverBody = Glow("FeverBody", Color.FromHsv(28f, 90f, 100f), 0.55f);

    public RaceLook()
    {
        for (int r = 0; r < 4; r++)
        {
            float h = CrowdHues[r];
            // Road 2, the yellow one, gets higher saturation and full brightness; the others share
            // 78 and 92.
            Crowd[r] = Lit("Crowd" + r, Color.FromHsv(h, r == 2 ? 85f : 78f, r == 2 ? 100f : 92f));
            // Two soft tones of the crowd's colour, so each road reads as its crowd's.
            Stripes[r] = new[]
            {
                Lit("Road" + r + "a", Color.FromHsv(h, r == 0 ? 34f : 28f, 96f)),
                Lit("Road" + r + "b", Color.FromHsv(h, r == 0 ? 66f : 56f, 84f)),
            };
            Stilts[r] = Lit("Stilt" + r, Color.FromHsv(h, 22f, 78f));
        }
        float[] blockHues = { 18f, 330f, 190f, 95f };
        // The second tone is 25 degrees further round the hue circle; the largest, 330 + 25 = 355,
        // still stays below 360.
        for (int s = 0; s < 4; s++)
            BlockSets[s] = new[]
            {
                Lit("Block" + s + "a", Color.FromHsv(blockHues[s], 70f, 98f)),
                Lit("Block" + s + "b", Color.FromHsv(blockHues[s] + 25f, 55f, 100f)),
            };
    }

    public static Material Lit(string name, Color color) => new(name, color);

    /// <summary>
    /// Emission is the base colour scaled per channel, so the glow keeps its hue: white at 0.7
    /// emits (0.7, 0.7, 0.7).
    /// </summary>
    public static Material Glow(string name, Color color, float glow) =>
        new(name, color) { Emission = new Color(color.R * glow, color.G * glow, color.B * glow) };
}
