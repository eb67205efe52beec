using System.Numerics;

namespace Engine;

/// <summary>What an interface pointer handler is told.</summary>
public readonly record struct PointerEvent(
    Vector2 Position,
    Vector2 PressPosition,
    Graphic? Hit,
    SceneObject? PressObject);

/// <summary>The pointer went down over this element (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The pointer that went down over this element went up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>The pointer went down and up over this same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
