using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// Collects flat-shaded triangles and turns them into one mesh. Every face is given with the
/// normal it should face, and the winding is fixed to match, so the shapes below never show
/// their inside by mistake.
/// </summary>
internal sealed class ShapeKit
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();
    private readonly List<Color32> _colors = new();
    private bool _painted;
    private Color _paint = Color.White;

    /// <summary>The vertex colour of the faces added from now on; one mesh can so carry many colours in one draw.</summary>
    public Color Paint
    {
        get => _paint;
        set { _paint = value; _painted = true; }
    }

    public int VertexCount => _vertices.Count;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, facing) < 0f) (b, c) = (c, b);
        n = Vector3.Normalize(Vector3.Dot(n, facing) < 0f ? -n : n);
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        var paint = Color32.From(_paint);
        _colors.Add(paint); _colors.Add(paint); _colors.Add(paint);
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge) facing <paramref name="facing"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, facing) < 0f) (b, d) = (d, b);
        var nn = Vector3.Normalize(facing);
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c); _vertices.Add(d);
        var paint = Color32.From(_paint);
        for (int k = 0; k < 4; k++) { _normals.Add(nn); _colors.Add(paint); }
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
        _indices.Add(i); _indices.Add(i + 2); _indices.Add(i + 3);
    }

    /// <summary>An axis-aligned box from its centre and full size.</summary>
    public void Box(Vector3 center, Vector3 size) => OrientedBox(center, Vector3.UnitX * size.X, Vector3.UnitY * size.Y, Vector3.UnitZ * size.Z);

    /// <summary>
    /// An axis-aligned box without the faces that nobody sees: <paramref name="ends"/> false leaves out both z
    /// faces (pieces laid end to end), <paramref name="bottom"/> false the -y face (a piece resting on another).
    /// </summary>
    public void Box(Vector3 center, Vector3 size, bool ends, bool bottom) =>
        OrientedBox(center, Vector3.UnitX * size.X, Vector3.UnitY * size.Y, Vector3.UnitZ * size.Z, ends, bottom);

    /// <summary>A box spanned by three edge vectors (full lengths) around a centre.</summary>
    public void OrientedBox(Vector3 center, Vector3 ex, Vector3 ey, Vector3 ez) => OrientedBox(center, ex, ey, ez, true, true);

    private void OrientedBox(Vector3 center, Vector3 ex, Vector3 ey, Vector3 ez, bool ends, bool bottom)
    {
        var hx = ex * 0.5f; var hy = ey * 0.5f; var hz = ez * 0.5f;
        Vector3 P(float sx, float sy, float sz) => center + hx * sx + hy * sy + hz * sz;
        var nx = Vector3.Normalize(ex); var ny = Vector3.Normalize(ey); var nz = Vector3.Normalize(ez);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), nx);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -nx);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), ny);
        if (bottom) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -ny);
        if (!ends) return;
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), nz);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -nz);
    }

    /// <summary>A square bar in the x-y plane from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Bar(Vector2 from, Vector2 to, float thickness, float depth, float z = 0f)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) return;
        var dir = new Vector3(d.X / len, d.Y / len, 0f);
        var side = new Vector3(-dir.Y, dir.X, 0f);
        var mid = new Vector3((from.X + to.X) * 0.5f, (from.Y + to.Y) * 0.5f, z);
        OrientedBox(mid, dir * (len + thickness * 0.5f), side * thickness, Vector3.UnitZ * depth);
    }

    /// <summary>
    /// A surface of revolution about the y axis through <paramref name="center"/>; the profile is
    /// (radius, height) pairs from bottom to top. The sides face outward, the ends are closed.
    /// </summary>
    public void Lathe(Vector3 center, ReadOnlySpan<Vector2> profile, int segments, float squashZ = 1f)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0) * squashZ);
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1) * squashZ);
            var outward = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) * 0.5f), 0f, MathF.Sin((a0 + a1) * 0.5f)));
            for (int k = 0; k + 1 < profile.Length; k++)
            {
                var p = profile[k]; var q = profile[k + 1];
                var a = center + d0 * p.X + Vector3.UnitY * p.Y;
                var b = center + d1 * p.X + Vector3.UnitY * p.Y;
                var c = center + d1 * q.X + Vector3.UnitY * q.Y;
                var d = center + d0 * q.X + Vector3.UnitY * q.Y;
                // Slope of the profile decides how much the face leans up or down.
                float dr = q.X - p.X, dy = q.Y - p.Y;
                var facing = Vector3.Normalize(outward * dy - Vector3.UnitY * dr);
                if (p.X < 1e-5f) Triangle(a, c, d, facing);
                else if (q.X < 1e-5f) Triangle(a, b, c, facing);
                else Quad(a, b, c, d, facing);
            }
            var bottom = profile[0]; var top = profile[^1];
            if (bottom.X > 1e-5f)
                Triangle(center + Vector3.UnitY * bottom.Y, center + d0 * bottom.X + Vector3.UnitY * bottom.Y,
                    center + d1 * bottom.X + Vector3.UnitY * bottom.Y, -Vector3.UnitY);
            if (top.X > 1e-5f)
                Triangle(center + Vector3.UnitY * top.Y, center + d0 * top.X + Vector3.UnitY * top.Y,
                    center + d1 * top.X + Vector3.UnitY * top.Y, Vector3.UnitY);
        }
    }

    /// <summary>An upright cylinder (or a slice of one) between two heights.</summary>
    public void Cylinder(Vector3 center, float radius, float bottom, float top, int segments, float fromDeg = 0f, float toDeg = 360f)
    {
        float a0 = fromDeg * MathUtil.Deg2Rad, span = (toDeg - fromDeg) * MathUtil.Deg2Rad;
        bool closed = MathF.Abs(toDeg - fromDeg) >= 359.99f;
        for (int s = 0; s < segments; s++)
        {
            float t0 = a0 + span * s / segments, t1 = a0 + span * (s + 1) / segments;
            // Angle 0 points to +x, 90° to +z.
            var d0 = new Vector3(MathF.Cos(t0), 0f, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0f, MathF.Sin(t1));
            var mid = Vector3.Normalize(d0 + d1);
            var c0 = center + Vector3.UnitY * bottom; var c1 = center + Vector3.UnitY * top;
            Quad(c0 + d0 * radius, c0 + d1 * radius, c1 + d1 * radius, c1 + d0 * radius, mid);
            Triangle(c1, c1 + d0 * radius, c1 + d1 * radius, Vector3.UnitY);
            Triangle(c0, c0 + d0 * radius, c0 + d1 * radius, -Vector3.UnitY);
        }
        if (!closed)
        {
            // Close the cut faces of a slice.
            foreach (var t in new[] { a0, a0 + span })
            {
                var d = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
                // Cross(up, d) points back past the start angle: outward for the first cut, inward for the last.
                var facing = Vector3.Cross(Vector3.UnitY, d);
                if (t > a0) facing = -facing;
                Quad(center + Vector3.UnitY * bottom, center + Vector3.UnitY * bottom + d * radius,
                    center + Vector3.UnitY * top + d * radius, center + Vector3.UnitY * top, facing);
            }
        }
    }

    public void Sphere(Vector3 center, float radius, int rings = 6, int segments = 10)
    {
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings - MathF.PI * 0.5f;
            profile[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        profile[0].X = 0f; profile[rings].X = 0f;
        Lathe(center, profile, segments);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.Vertices = _vertices.ToArray();
        mesh.Normals = _normals.ToArray();
        if (_painted) mesh.Colors = _colors.ToArray();
        mesh.SetIndices(0, _indices.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
