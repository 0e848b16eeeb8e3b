using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>A touch stick on a UI image: dragging inside its radius moves a knob and feeds two named input axes.</summary>
/// <remarks>
/// Deflection is the pointer's offset from the stick's centre divided by the radius, kept inside the unit circle,
/// with y up. It is written to <see cref="VirtualControls"/> every frame; release or disabling writes 0.
/// </remarks>
public class OnScreenStick : Component, IPointerReceiver
{
    private int _pointer = -1;
    private float _radius;

    public string HorizontalAxis { get; set; } = "Joystick Move X";
    public string VerticalAxis { get; set; } = "Joystick Move Y";

    /// <summary>Reach of the knob in reference units; 0 means half the stick's smaller side.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Moved by the deflection times the radius (optional).</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Current deflection, each axis in [-1, 1].</summary>
    public Vector2 Deflection { get; private set; }

    /// <summary>True while no pointer holds the stick.</summary>
    public bool IsUp => _pointer < 0;

    protected internal override void OnDisabled() => Release();

    protected internal override void OnFrame()
    {
        if (_pointer >= 0)
        {
            var pointers = Pointers.Current;
            bool found = false;
            for (int i = 0; i < pointers.Count; i++)
            {
                if (pointers[i].Id != _pointer) continue;
                found = true;
                if (pointers[i].Held && !pointers[i].Released) Track(pointers[i].Position);
                else found = false;
                break;
            }
            if (!found) { Release(); return; }
        }
        Write();
    }

    void IPointerReceiver.PointerDown(PointerEventInfo e)
    {
        if (_pointer >= 0) return;
        _pointer = e.PointerId;
        Track(e.Position);
    }

    void IPointerReceiver.Dragged(PointerEventInfo e)
    {
        if (e.PointerId == _pointer) Track(e.Position);
    }

    void IPointerReceiver.PointerUp(PointerEventInfo e)
    {
        if (e.PointerId == _pointer) Release();
    }

    private void Track(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.Rect;
        var local = rt.ScreenToLocal(screenPoint);
        float r = _radius > 0f ? _radius : MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (r <= 0f) return;
        var d = (local - rect.Center) / r;
        float len = d.Length();
        if (len > 1f) d /= len;
        Deflection = d;
        if (Knob != null) Knob.AnchoredPosition = d * r;
        Write();
    }

    private void Release()
    {
        _pointer = -1;
        Deflection = Vector2.Zero;
        if (Knob != null && Knob.IsAlive) Knob.AnchoredPosition = Vector2.Zero;
        Write();
    }

    private void Write()
    {
        VirtualControls.SetAxis(HorizontalAxis, Deflection.X);
        VirtualControls.SetAxis(VerticalAxis, Deflection.Y);
    }
}
