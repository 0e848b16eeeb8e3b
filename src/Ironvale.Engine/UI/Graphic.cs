using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>Something a UI element draws (an image, a text); it is also what pointers hit.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>The authored colour; its alpha is multiplied by enclosing canvas groups when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>False makes pointers pass through this graphic to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier a control (a button's state) lays over the authored colour.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The element's rect transform (added when missing).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect != null && _rect.IsAlive) return _rect;
            _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The alpha it is drawn with: its colour's and tint's alpha times every enclosing canvas group's.</summary>
    public float EffectiveAlpha => Color.A * Tint.A * CanvasGroup.AlphaAbove(SceneObject);

    /// <summary>The colour it is drawn with under a canvas-group alpha.</summary>
    protected Color DrawColor(float groupAlpha) =>
        new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A * groupAlpha);

    protected internal override void OnCreated() => _ = RectTransform;

    /// <summary>Draws the graphic in window pixels; <paramref name="groupAlpha"/> is the canvas groups' combined alpha.</summary>
    protected internal abstract void Draw(IUiPainter painter, float groupAlpha);
}
