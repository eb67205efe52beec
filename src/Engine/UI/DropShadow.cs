using System.Numerics;

namespace Engine;

/// <summary>Draws the graphic on the same object once more, offset and in one colour, behind it.</summary>
public sealed class DropShadow : Component
{
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units; (1, -1) is down and to the right.</summary>
    public Vector2 Distance { get; set; } = new(1f, -1f);

    /// <summary>Multiply the shadow's alpha by the graphic's own alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}
