using System.Numerics;

namespace Engine;

/// <summary>A double-precision point or direction: the cuts classify against thin planes, where float rounding would open seams.</summary>
internal readonly record struct Vec3d(double X, double Y, double Z)
{
    public static Vec3d From(Vector3 v) => new(v.X, v.Y, v.Z);

    public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);

    public static Vec3d operator +(Vec3d a, Vec3d b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3d operator -(Vec3d a, Vec3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3d operator -(Vec3d a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3d operator *(Vec3d a, double s) => new(a.X * s, a.Y * s, a.Z * s);

    public static double Dot(Vec3d a, Vec3d b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static Vec3d Cross(Vec3d a, Vec3d b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public double Length => Math.Sqrt(Dot(this, this));

    public Vec3d Normalized()
    {
        double len = Length;
        return len > 0 ? this * (1.0 / len) : this;
    }

    public static Vec3d Lerp(Vec3d a, Vec3d b, double t) => a + (b - a) * t;

    public bool IsFinite => double.IsFinite(X) && double.IsFinite(Y) && double.IsFinite(Z);
}

/// <summary>One corner of a cut polygon: where it is and what it carries for drawing.</summary>
internal readonly record struct CsgVertex(Vec3d Position, Vec3d Normal, Vector2 UV)
{
    public CsgVertex Flipped() => this with { Normal = -Normal };

    public static CsgVertex Lerp(CsgVertex a, CsgVertex b, double t) =>
        new(Vec3d.Lerp(a.Position, b.Position, t), Vec3d.Lerp(a.Normal, b.Normal, t), Vector2.Lerp(a.UV, b.UV, (float)t));
}

/// <summary>A convex polygon with the slot of the material it came with; its corners run clockwise seen from outside.</summary>
internal sealed class CsgPolygon
{
    public CsgPolygon(List<CsgVertex> vertices, CsgPlane plane, int material)
    {
        Vertices = vertices;
        Plane = plane;
        Material = material;
    }

    public List<CsgVertex> Vertices { get; }
    public CsgPlane Plane { get; private set; }
    public int Material { get; }

    public void Flip()
    {
        Vertices.Reverse();
        for (int i = 0; i < Vertices.Count; i++) Vertices[i] = Vertices[i].Flipped();
        Plane = Plane.Flipped();
    }
}

/// <summary>An oriented plane: points with Dot(Normal, p) &gt; W lie in front (outside the solid).</summary>
internal readonly record struct CsgPlane(Vec3d Normal, double W)
{
    /// <summary>How far a point may stray from a plane and still count as on it.</summary>
    public const double Epsilon = 1e-5;

    private const int Coplanar = 0, Front = 1, Back = 2, Spanning = 3;

    /// <summary>The plane through a triangle, or null when the triangle has no area to speak of.</summary>
    public static CsgPlane? Through(Vec3d a, Vec3d b, Vec3d c)
    {
        var n = Vec3d.Cross(b - a, c - a);
        double len = n.Length;
        if (!(len > 1e-12)) return null;
        n *= 1.0 / len;
        return new CsgPlane(n, Vec3d.Dot(n, a));
    }

    public CsgPlane Flipped() => new(-Normal, -W);

    public double Distance(Vec3d p) => Vec3d.Dot(Normal, p) - W;

    /// <summary>
    /// Sorts <paramref name="polygon"/> by this plane: coplanar ones go to the list of the side their
    /// own normal faces, spanning ones are cut in two. A null list drops what would go there.
    /// </summary>
    public void Split(CsgPolygon polygon, List<CsgPolygon>? coplanarFront, List<CsgPolygon>? coplanarBack,
        List<CsgPolygon>? front, List<CsgPolygon>? back)
    {
        var verts = polygon.Vertices;
        int kind = 0;
        Span<int> types = verts.Count <= 64 ? stackalloc int[verts.Count] : new int[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            double d = Distance(verts[i].Position);
            int t = d < -Epsilon ? Back : d > Epsilon ? Front : Coplanar;
            kind |= t;
            types[i] = t;
        }
        switch (kind)
        {
            case Coplanar:
                (Vec3d.Dot(Normal, polygon.Plane.Normal) > 0 ? coplanarFront : coplanarBack)?.Add(polygon);
                return;
            case Front:
                front?.Add(polygon);
                return;
            case Back:
                back?.Add(polygon);
                return;
        }
        var f = new List<CsgVertex>(verts.Count + 1);
        var b = new List<CsgVertex>(verts.Count + 1);
        for (int i = 0; i < verts.Count; i++)
        {
            int j = (i + 1) % verts.Count;
            int ti = types[i], tj = types[j];
            var vi = verts[i];
            if (ti != Back) f.Add(vi);
            if (ti != Front) b.Add(vi);
            if ((ti | tj) == Spanning)
            {
                var vj = verts[j];
                double t = (W - Vec3d.Dot(Normal, vi.Position)) / Vec3d.Dot(Normal, vj.Position - vi.Position);
                var cut = CsgVertex.Lerp(vi, vj, t);
                f.Add(cut);
                b.Add(cut);
            }
        }
        if (f.Count >= 3) front?.Add(new CsgPolygon(f, polygon.Plane, polygon.Material));
        if (b.Count >= 3) back?.Add(new CsgPolygon(b, polygon.Plane, polygon.Material));
    }
}
