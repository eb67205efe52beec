namespace Engine;

/// <summary>How a surface looks: colour, optional picture, shader name. Shared between renderers unless copied.</summary>
public sealed class Material
{
    private Color _color = Color.White;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color)
    {
        Name = name;
        this._color = color;
    }

    public string Name { get; set; }

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    public Texture2D? Texture { get; set; }
    public string ShaderName { get; set; } = "Lit";
    public Color Emission { get; set; } = Color.Black;
    public bool Unlit { get; set; }
    public bool Transparent { get; set; }
    /// <summary>False for things far out in the sky (clouds) that the scene's fog would otherwise wash into the horizon colour.</summary>
    public bool Fogged { get; set; } = true;
    public int Version { get; private set; }

    public Material Copy(string? name = null) => new(name ?? Name + " (copy)", _color)
    {
        Texture = Texture,
        ShaderName = ShaderName,
        Emission = Emission,
        Unlit = Unlit,
        Transparent = Transparent,
        Fogged = Fogged,
    };

    public override string ToString() => Name;
}
