using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Filled and outlined rectangles with a radius per corner, pies, and textured versions of them,
/// drawn through rlgl in pixel coordinates with y down. The outline of a rounded rectangle is
/// walked once into a reusable buffer, so drawing allocates nothing.
/// Without multisampling, edges would step from pixel to pixel; rounded shapes therefore get a
/// <see cref="Feather"/>-wide fringe across each edge that fades the colour out.
/// </summary>
internal sealed class Shapes2D
{
    private const int MaxArcSegments = 16;
    private const int MaxPoints = 4 * (MaxArcSegments + 1);
    private readonly Vector2[] _outer = new Vector2[MaxPoints];
    private readonly Vector2[] _inner = new Vector2[MaxPoints];
    private readonly Vector2[] _outerMiter = new Vector2[MaxPoints];
    private readonly Vector2[] _innerMiter = new Vector2[MaxPoints];
    private readonly IShapeBatch _gl;

    public Shapes2D(IShapeBatch? batch = null) => _gl = batch ?? new RlglShapeBatch();

    /// <summary>Width of the soft edge in drawing units (one screen pixel); 0 draws hard edges.</summary>
    public float Feather { get; set; }

    /// <summary>UV mapping of a rectangle: texture coordinates at its top-left and bottom-right corners.</summary>
    public readonly record struct UvMap(Rectangle Area, Vector2 TopLeft, Vector2 BottomRight)
    {
        public Vector2 At(Vector2 p)
        {
            float u = Area.Width > 0 ? (p.X - Area.X) / Area.Width : 0f;
            float v = Area.Height > 0 ? (p.Y - Area.Y) / Area.Height : 0f;
            return new Vector2(TopLeft.X + (BottomRight.X - TopLeft.X) * u, TopLeft.Y + (BottomRight.Y - TopLeft.Y) * v);
        }
    }

    /// <summary>
    /// Corner radii in pixels (top-left, top-right, bottom-right, bottom-left), shrunk together so
    /// neighbours never overlap.
    /// </summary>
    public static Vector4 Fit(Vector4 r, float width, float height) =>
        Engine.Image.FitCornerRadii(r, new Vector2(width, height));

    private static int Segments(float radius) => radius <= 0.5f ? 0 : Math.Clamp((int)(radius / 3f) + 3, 3, MaxArcSegments);

    /// <summary>Walks the rounded outline clockwise on screen, starting at the top-left corner's arc.</summary>
    private static int Outline(Rectangle r, Vector4 radii, Vector2[] into)
    {
        int n = 0;
        // Corner centres and the angle (y down, so +90 is down) each arc starts from.
        Corner(new Vector2(r.X + radii.X, r.Y + radii.X), radii.X, 180f, into, ref n);
        Corner(new Vector2(r.X + r.Width - radii.Y, r.Y + radii.Y), radii.Y, 270f, into, ref n);
        Corner(new Vector2(r.X + r.Width - radii.Z, r.Y + r.Height - radii.Z), radii.Z, 0f, into, ref n);
        Corner(new Vector2(r.X + radii.W, r.Y + r.Height - radii.W), radii.W, 90f, into, ref n);
        return n;
    }

    private static void Corner(Vector2 centre, float radius, float startDegrees, Vector2[] into, ref int n)
    {
        int segments = Segments(radius);
        if (segments == 0)
        {
            into[n++] = centre;
            return;
        }
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDegrees + 90f * i / segments) * MathF.PI / 180f;
            into[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    public void FillRounded(Rectangle r, Vector4 radii, Color color, Texture2D? texture = null, UvMap uv = default)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0)
            return;
        radii = Fit(radii, r.Width, r.Height);
        int n = Outline(r, radii, _outer);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float h = HalfFeather(r.Width, r.Height);
        if (h > 0f)
        {
            Miters(_outer, n, _outerMiter);
            for (int i = 0; i < n; i++)
                _inner[i] = _outer[i] - _outerMiter[i] * h;
        }
        else
        {
            Array.Copy(_outer, _inner, n);
        }
        Begin(texture, color);
        for (int i = 0; i < n; i++)
        {
            Vertex(centre, texture, uv);
            Vertex(_inner[(i + 1) % n], texture, uv);
            Vertex(_inner[i], texture, uv);
        }
        if (h > 0f)
            Fringe(_inner, _outerMiter, 2f * h, n, color, texture, uv);
        End(texture);
    }

    private float HalfFeather(float width, float height) =>
        MathF.Min(Feather * 0.5f, MathF.Min(width, height) * 0.25f);

    /// <summary>
    /// A band from the solid edge <paramref name="solid"/> out along <paramref name="miter"/> by
    /// <paramref name="width"/>, fading to transparent.
    /// </summary>
    private void Fringe(Vector2[] solid, Vector2[] miter, float width, int n, Color color, Texture2D? texture, UvMap uv)
    {
        var clear = new Color(color.R, color.G, color.B, (byte)0);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vector2 a = solid[i], b = solid[j];
            Vector2 fa = a + miter[i] * width, fb = b + miter[j] * width;
            Coloured(a, color, texture, uv);
            Coloured(fb, clear, texture, uv);
            Coloured(b, color, texture, uv);
            Coloured(a, color, texture, uv);
            Coloured(fa, clear, texture, uv);
            Coloured(fb, clear, texture, uv);
        }
    }

    /// <summary>
    /// For a closed outline walked clockwise on screen (y down), the outward offset at each point
    /// that moves both neighbouring edges out by one unit. Repeated points take their neighbours' edges.
    /// </summary>
    public static void Miters(ReadOnlySpan<Vector2> points, int n, Span<Vector2> into)
    {
        for (int i = 0; i < n; i++)
        {
            Vector2 before = EdgeNormal(points, n, i, -1);
            Vector2 after = EdgeNormal(points, n, i, +1);
            Vector2 sum = before + after;
            if (sum.LengthSquared() < 1e-12f)
            {
                into[i] = after;
                continue;
            }
            Vector2 dir = Vector2.Normalize(sum);
            // Sharp corners would shoot far out; past four units the fringe only needs to look right nearby.
            float cos = MathF.Max(Vector2.Dot(dir, after), 0.25f);
            into[i] = dir / cos;
        }
    }

    // Outward unit normal of the first non-empty edge from point i going one way round.
    private static Vector2 EdgeNormal(ReadOnlySpan<Vector2> points, int n, int i, int step)
    {
        for (int k = 1; k < n; k++)
        {
            int j = ((i + step * k) % n + n) % n;
            int from = step > 0 ? ((j - 1) % n + n) % n : j;
            int to = step > 0 ? j : (j + 1) % n;
            Vector2 d = points[to] - points[from];
            if (d.LengthSquared() > 1e-10f)
                return Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        return Vector2.Zero;
    }

    /// <summary>A ring of <paramref name="width"/> pixels inside the rounded rectangle.</summary>
    public void OutlineRounded(Rectangle r, Vector4 radii, float width, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || width <= 0 || color.A == 0)
            return;
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) * 0.5f);
        radii = Fit(radii, r.Width, r.Height);
        var inner = new Rectangle(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
        // Keep the same number of points per corner on both outlines so the ring pairs them up.
        var innerRadii = Vector4.Max(radii - new Vector4(width), new Vector4(0.001f));
        var outerRadii = Vector4.Max(radii, innerRadii + new Vector4(0.001f));
        int n = OutlineMatched(r, outerRadii, inner, innerRadii);
        float h = MathF.Min(Feather * 0.5f, width * 0.25f);
        Begin(null, color);
        if (h > 0f)
        {
            Miters(_outer, n, _outerMiter);
            Miters(_inner, n, _innerMiter);
            for (int i = 0; i < n; i++)
            {
                // Both edges of the ring get a soft band: out from the outer one, in from the inner one.
                _outer[i] -= _outerMiter[i] * h;
                _inner[i] += _innerMiter[i] * h;
                _innerMiter[i] = -_innerMiter[i];
            }
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            _gl.Vertex(_outer[i].X, _outer[i].Y);
            _gl.Vertex(_inner[i].X, _inner[i].Y);
            _gl.Vertex(_outer[j].X, _outer[j].Y);
            _gl.Vertex(_outer[j].X, _outer[j].Y);
            _gl.Vertex(_inner[i].X, _inner[i].Y);
            _gl.Vertex(_inner[j].X, _inner[j].Y);
        }
        if (h > 0f)
        {
            Fringe(_outer, _outerMiter, 2f * h, n, color, null, default);
            Fringe(_inner, _innerMiter, 2f * h, n, color, null, default);
        }
        End(null);
    }

    private int OutlineMatched(Rectangle outer, Vector4 ro, Rectangle inner, Vector4 ri)
    {
        int n = 0, m = 0;
        CornerMatched(new Vector2(outer.X + ro.X, outer.Y + ro.X), ro.X, new Vector2(inner.X + ri.X, inner.Y + ri.X), ri.X, 180f, ref n, ref m);
        CornerMatched(new Vector2(outer.X + outer.Width - ro.Y, outer.Y + ro.Y), ro.Y, new Vector2(inner.X + inner.Width - ri.Y, inner.Y + ri.Y), ri.Y, 270f, ref n, ref m);
        CornerMatched(new Vector2(outer.X + outer.Width - ro.Z, outer.Y + outer.Height - ro.Z), ro.Z,
            new Vector2(inner.X + inner.Width - ri.Z, inner.Y + inner.Height - ri.Z), ri.Z, 0f, ref n, ref m);
        CornerMatched(new Vector2(outer.X + ro.W, outer.Y + outer.Height - ro.W), ro.W, new Vector2(inner.X + ri.W, inner.Y + inner.Height - ri.W), ri.W, 90f, ref n, ref m);
        return n;
    }

    private void CornerMatched(Vector2 co, float ro, Vector2 ci, float ri, float start, ref int n, ref int m)
    {
        int segments = Math.Max(1, Segments(ro));
        for (int i = 0; i <= segments; i++)
        {
            float a = (start + 90f * i / segments) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _outer[n++] = co + d * ro;
            _inner[m++] = ci + d * ri;
        }
    }

    /// <summary>
    /// A pie from <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/> (y down:
    /// positive turns clockwise on screen), filling the ellipse inside <paramref name="r"/>, or the
    /// rectangle itself when <paramref name="square"/> (clip to it with a scissor).
    /// </summary>
    public void FillPie(Rectangle r, float startDegrees, float sweepDegrees, Color color, Texture2D? texture = null, UvMap uv = default, bool square = true)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0 || sweepDegrees == 0)
            return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Reaching the corners needs the half diagonal; the scissor trims the rest.
        var reach = square ? new Vector2(r.Width, r.Height) * 0.7072f : new Vector2(r.Width, r.Height) * 0.5f;
        int segments = Math.Clamp((int)(MathF.Abs(sweepDegrees) / 6f) + 2, 2, 64);
        Begin(texture, color);
        Vector2 prev = default;
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDegrees + sweepDegrees * i / segments) * MathF.PI / 180f;
            var p = centre + new Vector2(MathF.Cos(a) * reach.X, MathF.Sin(a) * reach.Y);
            if (i > 0)
            {
                Vertex(centre, texture, uv);
                if (sweepDegrees > 0)
                {
                    Vertex(p, texture, uv);
                    Vertex(prev, texture, uv);
                }
                else
                {
                    Vertex(prev, texture, uv);
                    Vertex(p, texture, uv);
                }
            }
            prev = p;
        }
        End(texture);
    }

    private void Begin(Texture2D? texture, Color color)
    {
        uint id = texture is { } t ? t.Id : _gl.DefaultTexture;
        // rlgl rules: a texture switch on a non-empty draw opens a new draw that keeps the slot's old
        // mode (quads), and rlBegin with a new mode resets the draw's texture. So the texture first,
        // then the mode, then the texture again: the shape's draw is always triangles with its texture.
        // (Triangles read as quads draw a fan's third triangle twice: a darker wedge through the fade.)
        _gl.SetTexture(id);
        _gl.Begin(DrawMode.Triangles);
        _gl.SetTexture(id);
        _gl.Color(color.R, color.G, color.B, color.A);
    }

    private void Coloured(Vector2 p, Color color, Texture2D? texture, UvMap uv)
    {
        _gl.Color(color.R, color.G, color.B, color.A);
        Vertex(p, texture, uv);
    }

    private void Vertex(Vector2 p, Texture2D? texture, UvMap uv)
    {
        if (texture is not null)
        {
            var t = uv.At(p);
            _gl.TexCoord(t.X, t.Y);
        }
        _gl.Vertex(p.X, p.Y);
    }

    private void End(Texture2D? texture)
    {
        _gl.End();
        if (texture is not null)
            _gl.SetTexture(0);
    }
}
