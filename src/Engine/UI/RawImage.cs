namespace Engine;

/// <summary>A texture drawn into the rectangle, with the part of it given by <see cref="UvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    /// <summary>Texture coordinates, 0..1 with y up; (0, 0, 1, 1) shows the whole texture.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set => Set(ref _uvRect, value);
    }
}
