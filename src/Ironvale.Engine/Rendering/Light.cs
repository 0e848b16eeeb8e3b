using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
/// <remarks>Only one sun lights the scene: the first live one. With none, <see cref="RenderSettings"/> supplies a default.</remarks>
public sealed class Light : Component
{
    internal static readonly LiveRegistry<Light> Registry = new();

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness multiplier; negative or invalid values count as 0.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }
    private float _intensity = 1f;

    /// <summary>Whether the sun's shadow map is drawn (when the quality level allows shadows).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The direction the light travels, normalised.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The sun that lights the scene now, or null when the default sun is used.</summary>
    public static Light? Sun
    {
        get
        {
            var items = Registry.Items;
            return items.Count > 0 ? items[0] : null;
        }
    }

    protected internal override void OnEnabled() => Registry.Add(this, Runtime);
    protected internal override void OnDisabled() => Registry.Remove(this);
}
