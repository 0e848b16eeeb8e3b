using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

/// <summary>A value between a minimum and a maximum, set by clicking or dragging along the slider's rect.</summary>
/// <remarks>The fill rect's anchors span from the start to the value; the handle's anchors sit at the value.</remarks>
public class Slider : Component, IPointerReceiver
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;

    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new value whenever it changes (by the player or by code).</summary>
    public event Action<float>? ValueChanged;

    public float MinValue { get => _min; set { if (float.IsFinite(value)) { _min = value; Revalidate(); } } }
    public float MaxValue { get => _max; set { if (float.IsFinite(value)) { _max = value; Revalidate(); } } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Revalidate(); } }

    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>Stretched from the start of the slider to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The value, kept between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(Low, High, _value);
        set => Value = MathUtil.Lerp(Low, High, value);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (loading saved settings).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private float Low => MathF.Min(_min, _max);
    private float High => MathF.Max(_min, _max);

    protected internal override void OnEnabled() => UpdateVisuals();

    void IPointerReceiver.PointerDown(PointerEventInfo e) => Follow(e.Position);
    void IPointerReceiver.Dragged(PointerEventInfo e) => Follow(e.Position);

    private void Follow(Vector2 screenPoint)
    {
        if (!Interactable || !CanvasGroup.InteractableAt(SceneObject)) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.Rect;
        var local = rt.ScreenToLocal(screenPoint);
        float t = _direction switch
        {
            SliderDirection.LeftToRight => Frac(local.X, rect.X, rect.Width),
            SliderDirection.RightToLeft => 1f - Frac(local.X, rect.X, rect.Width),
            SliderDirection.BottomToTop => Frac(local.Y, rect.Y, rect.Height),
            _ => 1f - Frac(local.Y, rect.Y, rect.Height),
        };
        NormalizedValue = t;
    }

    private static float Frac(float v, float start, float length) => length <= 0f ? 0f : Math.Clamp((v - start) / length, 0f, 1f);

    private void SetValue(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Slider '{Name}': ignored the value {value}.");
            return;
        }
        float v = Math.Clamp(value, Low, High);
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(Low), MathF.Floor(High));
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (!notify || ValueChanged == null) return;
        try { ValueChanged(v); }
        catch (Exception e) { Log.Error($"A value listener of slider '{Name}' failed: {e}"); }
    }

    private void Revalidate()
    {
        float before = _value;
        _value = float.NaN; // force SetValue to store and notify when clamping moved it
        SetValue(before, notify: false);
        if (float.IsNaN(_value)) _value = Low;
        if (_value != before && ValueChanged != null)
        {
            try { ValueChanged(_value); }
            catch (Exception e) { Log.Error($"A value listener of slider '{Name}' failed: {e}"); }
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            float a = reversed ? 1f - t : 0f, b = reversed ? 1f : t;
            FillRect.SetAnchors(horizontal ? new Vector2(a, 0f) : new Vector2(0f, a), horizontal ? new Vector2(b, 1f) : new Vector2(1f, b));
        }
        if (HandleRect != null)
        {
            float p = reversed ? 1f - t : t;
            HandleRect.SetAnchors(horizontal ? new Vector2(p, 0f) : new Vector2(0f, p), horizontal ? new Vector2(p, 1f) : new Vector2(1f, p));
        }
    }
}
