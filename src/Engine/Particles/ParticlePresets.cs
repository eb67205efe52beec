using System.Numerics;

namespace Engine;

/// <summary>
/// Ready-made effects for moving characters: each adds a configured <see cref="ParticleEffect"/> to an object.
/// Directions are in the object's frame: +z is where the object moves, +y is up.
/// Colours multiply the material's colour, so the object's material tints dust and shards.
/// The effects of one preset share their material, colour gradient and palette (per engine context): a scene builds
/// hundreds of effects. To tint one effect alone, give it a copy of the material.
/// </summary>
public static class ParticlePresets
{
    private sealed class Shared
    {
        public Material? Dust, SpeedLines, Flames, Wind, Shatter, Confetti;
        public ParticleGradient? DustFade, Flash, FlameFade, ConfettiFade;
        public Color[]? ConfettiColors;
    }

    private static Shared S => EngineContext.Current.State<Shared>();

    // White in and out: streaks that flash up and fade.
    private static ParticleGradient Flash =>
        S.Flash ??= new ParticleGradient(Color.White.WithAlpha(0f), Color.White, Color.White.WithAlpha(0f));

    private static Texture2D? _softDot;
    private static Texture2D? _square;

    /// <summary>A round dot fading out to its rim.</summary>
    public static Texture2D SoftDot => _softDot ??= MakeDot(32);

    /// <summary>A filled square with slightly softened edges (shards, confetti).</summary>
    public static Texture2D Square => _square ??= MakeSquare(16);

    /// <summary>Puffs kicked up behind running feet.</summary>
    public static ParticleEffect Dust(SceneObject obj, KeptTree? kit = null)
    {
        var e = KeptTree.Add<ParticleEffect>(kit, obj);
        e.MaxParticles = 40;
        e.RateOverTime = 14f;
        e.StartLifetime = new(0.45f, 0.75f);
        e.StartSpeed = new(0.4f, 0.9f);
        e.StartSize = new(0.12f, 0.22f);
        e.StartRotation = new(0f, 360f);
        e.Direction = new(0f, 0.6f, -1f);
        e.ConeAngle = 30f;
        e.ShapeRadius = 0.12f;
        e.Drag = 2.5f;
        e.GravityScale = -0.03f;
        e.SizeOverLife = new(0.6f, 1.2f, 1.6f);
        e.StartColor = new Color(0.93f, 0.9f, 0.84f, 0.7f);
        e.ColorOverLife = S.DustFade ??= new ParticleGradient(Color.White, Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0f));
        e.Material = S.Dust ??= Soft("Dust");
        e.Sprite = SoftDot;
        return e;
    }

    /// <summary>White streaks rushing past a fast mover.</summary>
    public static ParticleEffect SpeedLines(SceneObject obj, KeptTree? kit = null)
    {
        var e = KeptTree.Add<ParticleEffect>(kit, obj);
        e.MaxParticles = 40;
        e.RateOverTime = 22f;
        e.Shape = ParticleEmitShape.Box;
        e.BoxSize = new(1.4f, 1.2f, 0.6f);
        e.Direction = new(0f, 0f, -1f);
        e.ConeAngle = 0f;
        e.StartLifetime = new(0.25f, 0.4f);
        e.StartSpeed = new(9f, 13f);
        e.StartSize = new(0.03f, 0.05f);
        e.SimulationSpace = ParticleSpace.Local;
        e.RenderMode = ParticleRenderMode.Stretched;
        e.LengthScale = 0.06f;
        e.StartColor = new Color(1f, 1f, 1f, 0.85f);
        e.ColorOverLife = Flash;
        e.Material = S.SpeedLines ??= Soft("SpeedLines");
        e.Sprite = SoftDot;
        return e;
    }

    /// <summary>Yellow-to-red flames licking up around a burning body.</summary>
    public static ParticleEffect Flames(SceneObject obj, KeptTree? kit = null)
    {
        var e = KeptTree.Add<ParticleEffect>(kit, obj);
        e.MaxParticles = 120;
        e.RateOverTime = 90f;
        e.Shape = ParticleEmitShape.Sphere;
        e.ShapeRadius = 0.3f;
        e.StartLifetime = new(0.35f, 0.65f);
        e.StartSpeed = new(0.1f, 0.5f);
        e.StartSize = new(0.3f, 0.55f);
        e.StartRotation = new(0f, 360f);
        e.AngularVelocity = new(-120f, 120f);
        e.GravityScale = -0.4f;
        e.SizeOverLife = new(0.9f, 0.75f, 0.15f);
        e.ColorOverLife = S.FlameFade ??= new ParticleGradient(
            [0f, 0.3f, 1f],
            [new Color(1f, 0.85f, 0.2f, 1f), new Color(1f, 0.42f, 0.04f, 0.95f), new Color(0.85f, 0.1f, 0f, 0f)]);
        if (S.Flames == null)
        {
            var m = Soft("Flames");
            m.Emission = new Color(0.25f, 0.08f, 0f);
            S.Flames = m;
        }
        e.Material = S.Flames;
        e.Sprite = SoftDot;
        return e;
    }

    /// <summary>Faint streaks of wind blowing across a wide box, for the air over a scene.</summary>
    public static ParticleEffect Wind(SceneObject obj)
    {
        var e = obj.AddComponent<ParticleEffect>();
        e.MaxParticles = 60;
        e.RateOverTime = 14f;
        e.Shape = ParticleEmitShape.Box;
        e.BoxSize = new(36f, 10f, 40f);
        e.Direction = new(-1f, 0.05f, 0.2f);
        e.ConeAngle = 4f;
        e.StartLifetime = new(1.6f, 2.6f);
        e.StartSpeed = new(9f, 14f);
        e.StartSize = new(0.05f, 0.09f);
        e.RenderMode = ParticleRenderMode.Stretched;
        e.LengthScale = 0.12f;
        e.StartColor = new Color(1f, 1f, 1f, 0.5f);
        e.ColorOverLife = Flash;
        e.Material = S.Wind ??= Soft("Wind");
        e.Sprite = SoftDot;
        return e;
    }

    /// <summary>A one-shot spray of shards when a block breaks; stop and play again to repeat.</summary>
    public static ParticleEffect Shatter(SceneObject obj)
    {
        var e = obj.AddComponent<ParticleEffect>();
        e.MaxParticles = 30;
        e.Loop = false;
        e.Duration = 1.5f;
        e.RateOverTime = 0f;
        e.Bursts.Add(new ParticleBurst(0f, 24));
        e.Shape = ParticleEmitShape.Sphere;
        e.ShapeRadius = 0.4f;
        e.StartLifetime = new(0.8f, 1.4f);
        e.StartSpeed = new(3f, 6f);
        e.StartSize = new(0.12f, 0.28f);
        e.StartRotation = new(0f, 360f);
        e.AngularVelocity = new(-540f, 540f);
        e.GravityScale = 1.2f;
        e.SizeOverLife = new(1f, 1f, 0.3f);
        e.Material = S.Shatter ??= new Material("Shatter", Color.White) { Texture = Square, Unlit = false, Transparent = true };
        e.Sprite = Square;
        return e;
    }

    /// <summary>A burst of paper in party colours, then a short drizzle, fluttering down.</summary>
    public static ParticleEffect Confetti(SceneObject obj)
    {
        var e = obj.AddComponent<ParticleEffect>();
        e.MaxParticles = 160;
        e.Loop = false;
        e.Duration = 1.5f;
        e.RateOverTime = 40f;
        e.Bursts.Add(new ParticleBurst(0f, 70));
        e.Direction = Vector3.UnitY;
        e.ConeAngle = 35f;
        e.ShapeRadius = 0.5f;
        e.StartLifetime = new(2.5f, 3.5f);
        e.StartSpeed = new(6f, 10f);
        e.StartSize = new(0.1f, 0.18f);
        e.StartRotation = new(0f, 360f);
        e.AngularVelocity = new(-360f, 360f);
        e.GravityScale = 0.5f;
        e.Drag = 1.3f;
        e.StartColorPalette = S.ConfettiColors ??=
        [
            Color.FromHsv(350f, 75f, 100f), Color.FromHsv(45f, 85f, 100f), Color.FromHsv(130f, 65f, 90f),
            Color.FromHsv(200f, 80f, 100f), Color.FromHsv(280f, 60f, 100f), Color.White,
        ];
        e.ColorOverLife = S.ConfettiFade ??= new ParticleGradient([0f, 0.85f, 1f], [Color.White, Color.White, Color.White.WithAlpha(0f)]);
        e.Material = S.Confetti ??= new Material("Confetti", Color.White) { Texture = Square, Unlit = true, Transparent = true };
        e.Sprite = Square;
        return e;
    }

    private static Material Soft(string name) =>
        new(name, Color.White) { Texture = SoftDot, Unlit = true, Transparent = true };

    private static Texture2D MakeDot(int size)
    {
        var t = new Texture2D(size, size, "SoftDot");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            float a = Math.Clamp(1f - d, 0f, 1f);
            t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
        }
        t.Apply();
        return t;
    }

    private static Texture2D MakeSquare(int size)
    {
        var t = new Texture2D(size, size, "Square");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool edge = x == 0 || y == 0 || x == size - 1 || y == size - 1;
            t.SetPixel(x, y, new Color(1f, 1f, 1f, edge ? 0.5f : 1f));
        }
        t.Apply();
        return t;
    }
}
