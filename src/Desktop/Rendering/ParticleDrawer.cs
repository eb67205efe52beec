/*
 * Particles go through rlgl's immediate-mode batch, not the instanced mesh path. Draw sets the
 * shared render state once, then hands each active effect to DrawEffect, which turns every
 * particle into a centre and two half-axes that Quad expands into four corners. Colour works out
 * one shade per particle from the FrameLight, a value built beforehand from the frame's sun,
 * ambient and fog. Draw has to run inside 3D mode after the opaque meshes, since it tests against
 * their depth but leaves none of its own.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws the live particles of every effect as camera-facing quads (stretched along the velocity
/// for streaks), tinted by the effect's material, with fog applied per particle so distant puffs
/// fade like the meshes behind them.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly TextureCache _textures;

    public ParticleDrawer(TextureCache textures) => _textures = textures;

    public int DrawnParticles { get; private set; }

    public void Draw(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, in FrameLight light)
    {
        // Reset ahead of the early return, so a frame without effects reports zero.
        DrawnParticles = 0;
        var effects = ParticleEffect.All;
        if (effects.Count == 0)
            return;
        // rlgl queues geometry and draws it later, so whatever is pending must go out before the
        // state changes below affect it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, overlapping translucent quads cannot cut holes in each other,
        // whatever order they come in.
        Rlgl.DisableDepthMask();
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect.ParticleCount == 0 || !effect.IsActiveAndEnabled)
                continue;
            DrawEffect(effect, eye, right, up, forward, light);
        }
        // The queued quads must be drawn while culling and depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawEffect(ParticleEffect effect, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, in FrameLight light)
    {
        var material = effect.Material;
        Engine.Color tint = material?.Color ?? Engine.Color.White;
        Engine.Color emission = material?.Emission ?? Engine.Color.Black;
        // Lit particles take the scene's light as seen facing the sun; unlit ones keep their colour.
        Vector3 shade = material is { Unlit: false } ? light.FlatShade : Vector3.One;
        var sprite = material?.Texture ?? effect.Sprite;
        bool textured = sprite is not null;
        if (textured)
            Rlgl.SetTexture(_textures.Get(sprite!).Id);
        bool stretched = effect.RenderMode == ParticleRenderMode.Stretched;
        float lengthScale = effect.LengthScale;

        Rlgl.Begin(DrawMode.Quads);
        var particles = effect.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = p.Size * 0.5f;
            // The negated comparison also rejects NaN, which `half <= 0f` would let through.
            if (!(half > 0f) || !float.IsFinite(half))
                continue;
            Vector3 a, b;
            if (stretched && p.Velocity.LengthSquared() > 1e-8f)
            {
                // Along the velocity as seen on screen, trailing behind the particle.
                Vector3 along = p.Velocity - forward * Vector3.Dot(p.Velocity, forward);
                float speed = p.Velocity.Length();
                // A particle flying straight along the view has no direction on screen, and
                // normalising zero would give NaN.
                along = along.LengthSquared() > 1e-10f ? Vector3.Normalize(along) : up;
                Vector3 side = Vector3.Cross(along, forward);
                // Size 0.2, speed 5 and scale 0.1 give a length of 0.7; the centre then sits 0.35
                // back, so the streak's front edge lies on the particle.
                float length = p.Size + speed * lengthScale;
                Vector3 c = p.Position - along * (length * 0.5f);
                a = along * (length * 0.5f);
                b = side * half;
                Quad(c, a, b, Colour(p, tint, emission, shade, eye, light));
            }
            else
            {
                float rad = p.Rotation * MathUtil.Deg2Rad;
                float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                a = (right * cos + up * sin) * half;
                b = (up * cos - right * sin) * half;
                Quad(p.Position, a, b, Colour(p, tint, emission, shade, eye, light));
            }
            DrawnParticles++;
        }
        Rlgl.End();
        if (textured)
            Rlgl.SetTexture(0);
    }

    private static Raylib_cs.Color Colour(in Particle p, Engine.Color tint, Engine.Color emission, Vector3 shade, Vector3 eye, in FrameLight light)
    {
        var c = p.Color * tint;
        // Emission is added after shading, so it glows in the dark, yet the fog below still covers
        // it. Alpha skips both steps.
        var rgb = new Vector3(c.R, c.G, c.B) * shade + new Vector3(emission.R, emission.G, emission.B);
        float fog = light.FogFactor(Vector3.Distance(p.Position, eye));
        rgb = Vector3.Lerp(light.FogColor, rgb, fog);
        return new Raylib_cs.Color(ColorConvert.ToByte(rgb.X), ColorConvert.ToByte(rgb.Y), ColorConvert.ToByte(rgb.Z), ColorConvert.ToByte(c.A));
    }

    private static void Quad(Vector3 c, Vector3 a, Vector3 b, Raylib_cs.Color colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(c - a - b, 0, 0);
        Vertex(c + a - b, 1, 0);
        Vertex(c + a + b, 1, 1);
        Vertex(c - a + b, 0, 1);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // rlgl stores the current texture coordinate with each vertex, so it must be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

/// <summary>The frame's light and fog, worked out once for what is drawn outside the lit shader.</summary>
internal readonly struct FrameLight
{
    public readonly Vector3 FlatShade;
    public readonly Vector3 FogColor;
    private readonly int _mode;
    private readonly float _start, _end, _density;

    public FrameLight(Vector3 ambient, Vector3 sun, int fogMode, Vector3 fogColor, float start, float end, float density)
    {
        // Capped per channel: ambient 0.3 with sun 1 gives 0.9, while ambient 0.8 gives 1.2
        // instead of 1.4.
        FlatShade = Vector3.Min(ambient + sun * 0.6f, new Vector3(1.2f));
        FogColor = fogColor;
        _mode = fogMode;
        _start = start;
        _end = end;
        _density = density;
    }

    /// <summary>1 keeps the colour, 0 is all fog (the same curves as the lit shader).</summary>
    public float FogFactor(float distance)
    {
        switch (_mode)
        {
            case 1:
                // With start 10 and end 50, distance 20 gives 30 / 40 = 0.75. The floor on the
                // divisor turns an end at or before the start into a sharp step at the end.
                return Math.Clamp((_end - distance) / MathF.Max(_end - _start, 0.0001f), 0f, 1f);
            case 2:
                return MathF.Exp(-_density * distance);
            case 3:
                float e = _density * distance;
                // Squaring keeps near things clearer: density 0.02 gives about 0.78 at distance
                // 25, against 0.61 in mode 2, and both give 0.37 at 50.
                return MathF.Exp(-e * e);
            default:
                return 1f;
        }
    }
}
