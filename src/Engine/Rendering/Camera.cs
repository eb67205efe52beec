using System.Numerics;

namespace Engine;

/// <summary>Extra buffers a camera renders for effects that sample them.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

/// <summary>A perspective camera. The highest-depth enabled camera is <see cref="Main"/>.</summary>
public sealed class Camera : Component
{
    // the live ones of the current engine context
    private static List<Camera> Live => EngineContext.Current.State<List<Camera>>();

    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.5f, 0.7f, 1f);
    public float Depth { get; set; }
    public DepthTextureMode DepthTextureMode { get; set; }

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Live)
                if (best == null || c.Depth > best.Depth) best = c;
            return best;
        }
    }

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);

    public float Aspect => (float)Input.ScreenWidth / Math.Max(1, Input.ScreenHeight);

    /// <summary>Left-handed view: x right, y up, looking along +z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateLookAtLeftHanded(t.Position, t.Position + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, Aspect, Near, Far);

    /// <summary>
    /// Where the horizon (the flat line far ahead) crosses the view, as a fraction of the view's height
    /// from its bottom: 0 when it lies at or below the bottom edge, 1 at or above the top.
    /// </summary>
    public float HorizonHeight(float aspect)
    {
        var f = Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-8f) return f.Y < 0f ? 1f : 0f;
        var viewProj = ViewMatrix * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            FieldOfView * MathUtil.Deg2Rad, aspect > 0f ? aspect : 1f, Math.Max(0.01f, Near), Math.Max(Near + 0.01f, Far));
        // A point very far along the flat direction sits on the horizon; the eye's own height no longer counts.
        var clip = Vector4.Transform(new Vector4(Transform.Position + Vector3.Normalize(flat) * 1e5f, 1f), viewProj);
        if (clip.W <= 1e-6f) return 0f;
        return Math.Clamp((clip.Y / clip.W + 1f) * 0.5f, 0f, 1f);
    }

    /// <summary>Pixels with the origin at the bottom left; z is the distance along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * Input.ScreenWidth, (ny + 1f) * 0.5f * Input.ScreenHeight, depth);
    }

    /// <summary>The ray from the camera through a pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        float nx = pixel.X / Math.Max(1, Input.ScreenWidth) * 2f - 1f;
        float ny = pixel.Y / Math.Max(1, Input.ScreenHeight) * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var t = Transform;
        var dir = t.Forward + t.Right * (nx * tan * Aspect) + t.Up * (ny * tan);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }
}
