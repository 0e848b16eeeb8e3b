using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>What a pointer event tells its receiver.</summary>
/// <param name="PointerId">0 for the mouse, 1 and up for touches.</param>
/// <param name="Position">Window pixels, origin top-left.</param>
/// <param name="PressPosition">Where the pointer went down (its position when it is not down).</param>
/// <param name="Delta">Movement since the previous frame, in window pixels.</param>
/// <param name="Hit">The graphic under the pointer, or null.</param>
public readonly record struct PointerEventInfo(int PointerId, Vector2 Position, Vector2 PressPosition, Vector2 Delta, Graphic? Hit);

/// <summary>
/// A UI component that wants pointer events. An event goes to the nearest object, from the hit graphic's up
/// through its ancestors, that has a live receiver; every live receiver on that object gets it.
/// </summary>
public interface IPointerReceiver
{
    void PointerEntered(PointerEventInfo e) { }
    void PointerLeft(PointerEventInfo e) { }
    void PointerDown(PointerEventInfo e) { }
    /// <summary>Sent to the object the pointer went down on, wherever the pointer is now.</summary>
    void PointerUp(PointerEventInfo e) { }
    /// <summary>Sent when the pointer comes up over the same object it went down on.</summary>
    void PointerClicked(PointerEventInfo e) { }
    void DragStarted(PointerEventInfo e) { }
    void Dragged(PointerEventInfo e) { }
    void DragEnded(PointerEventInfo e) { }
}
