using System.Numerics;

namespace Brakmoor.Platform.Particles;

/// <summary>A rectangle on the canvas that may move (a counter, an inventory slot); UI rectangles implement it.</summary>
public interface IUIRectSource
{
    /// <summary>Centre and size in canvas units; false when it cannot be placed now.</summary>
    bool TryGetCanvasRect(out Vector2 center, out Vector2 size);
}
