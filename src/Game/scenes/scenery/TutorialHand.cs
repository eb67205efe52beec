using System.Numerics;
using Engine;
using Scenery;

namespace Game.Scenes;

/// <summary>
/// The hand of the start hint: a cartoon pointing hand, drawn here into a picture at start-up (white
/// glove, dark outline, a blue cuff), sweeping up and down over the "SLIDE TO FUSE" line.
/// </summary>
internal static class TutorialHand
{
    public const int PictureSize = 160;
    public const float Size = 150f;

    private static Texture2D? _picture;

    public static Texture2D Picture => LazyInitializer.EnsureInitialized(ref _picture, static () => Draw(PictureSize));

    /// <summary>A holder at <paramref name="position"/> with the sweeping hand inside it.</summary>
    public static movefinger Add(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var holder = UiKit.Box("Hand", parent, anchor, new Vector2(Size, Size), position);
        var hand = UiKit.Box("Finger", holder, UiKit.Centre, new Vector2(Size, Size), Vector2.Zero);
        var image = hand.AddComponent<Image>();
        image.Texture = Picture;
        image.Color = Color.White;
        image.RaycastTarget = false;
        return hand.AddComponent<movefinger>();
    }

    // Outline and fill of the hand, by signed distance to its parts: negative inside.
    private static Texture2D Draw(int size)
    {
        var t = new Texture2D(size, size, "Tutorial Hand") { FilterBilinear = true, WrapClamp = true };
        var ink = new Color(0.11f, 0.13f, 0.22f, 1f);
        var glove = new Color(1f, 1f, 1f, 1f);
        var crease = new Color(0.72f, 0.76f, 0.86f, 1f);
        var cuff = new Color(0.36f, 0.62f, 1f, 1f);
        float px = 1f / size, line = 0.035f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float d = Hand(p, out float fingers, out float wrist);
                Color c;
                if (d > line) c = new Color(ink.R, ink.G, ink.B, 0f);
                else if (d > 0f) c = ink;
                else if (wrist < -line * 0.5f) c = cuff;
                else c = MathF.Abs(fingers) < 0.012f && d < -0.02f ? crease : glove;
                // One pixel of soft edge on the outside keeps the outline smooth at any size.
                float edge = Math.Clamp((line - d) / px, 0f, 1f);
                t.SetPixel(x, y, c.WithAlpha(c.A * edge));
            }
        t.Apply();
        return t;
    }

    private static float Hand(Vector2 p, out float fingers, out float wrist)
    {
        float index = Capsule(p, new(0.43f, 0.5f), new(0.43f, 0.9f), 0.085f);
        float palm = RoundRect(p, new(0.52f, 0.33f), new(0.2f, 0.2f), 0.1f);
        float middle = Capsule(p, new(0.56f, 0.5f), new(0.58f, 0.57f), 0.075f);
        float ring = Capsule(p, new(0.66f, 0.47f), new(0.68f, 0.53f), 0.07f);
        float little = Capsule(p, new(0.75f, 0.42f), new(0.76f, 0.47f), 0.062f);
        float thumb = Capsule(p, new(0.38f, 0.32f), new(0.22f, 0.48f), 0.075f);
        wrist = RoundRect(p, new(0.53f, 0.1f), new(0.16f, 0.09f), 0.04f);
        fingers = MathF.Min(MathF.Min(middle, ring), MathF.Min(little, thumb));
        return MathF.Min(MathF.Min(index, palm), MathF.Min(fingers, wrist));
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float h = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * h) - r;
    }

    private static float RoundRect(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
