using System.Numerics;

namespace Engine;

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

    public static IReadOnlyList<Camera> All => Live;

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
