using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>A touch button that holds a named input button while a pointer is down on it.</summary>
public class OnScreenButton : Component, IPointerReceiver
{
    private int _pointer = -1;

    /// <summary>The input button it holds ("Fire", "Jump" …).</summary>
    public string ButtonName { get; set; } = "Fire";

    /// <summary>True while a pointer holds it.</summary>
    public bool IsHeld => _pointer >= 0;

    protected internal override void OnDisabled() => Let(-1, force: true);

    void IPointerReceiver.PointerDown(PointerEventInfo e)
    {
        _pointer = e.PointerId;
        VirtualControls.SetButton(ButtonName, true);
    }

    void IPointerReceiver.PointerUp(PointerEventInfo e) => Let(e.PointerId, force: false);

    void IPointerReceiver.PointerLeft(PointerEventInfo e) => Let(e.PointerId, force: false);

    private void Let(int pointer, bool force)
    {
        if (!force && pointer != _pointer) return;
        bool was = _pointer >= 0;
        _pointer = -1;
        if (was || force) VirtualControls.SetButton(ButtonName, false);
    }
}
