namespace Corekit;

/// <summary>
/// Six numbers of a widget shape or size. As a button shape, a to d are the corner radii of the
/// outline, back plate, face and icon plate; as a button's size record, see <see cref="Button"/>.
/// </summary>
public sealed class DataBlock
{
    public float a, b, c, d, e, f;

    public DataBlock() { }

    public DataBlock(float a, float b, float c, float d, float e = 0f, float f = 0f)
    {
        this.a = a; this.b = b; this.c = c; this.d = d; this.e = e; this.f = f;
    }

    public override string ToString() => $"({a}, {b}, {c}, {d}, {e}, {f})";
}
