using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>How a surface looks: colour, texture, opacity, glow, and whether light and fog touch it.</summary>
public sealed class Material
{
    /// <summary>Creates a material of one colour, optionally textured.</summary>
    public Material(string name = "Material", Color? color = null, Texture? texture = null)
    {
        Name = name;
        Color = color ?? Color.White;
        Texture = texture;
    }

    public string Name { get; set; }

    /// <summary>Multiplied with the texture and the vertex colours.</summary>
    public Color Color { get; set; }

    /// <summary>Null draws the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>How many times the texture repeats across the mesh's texture coordinates.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    /// <summary>0 (invisible) to 1 (solid); anything below 1 is drawn with the transparent surfaces.</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
    private float _opacity = 1f;

    /// <summary>Drawn after the solid surfaces, back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Added on top of the lit colour (muzzle glow, lamps, signal lights).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Ignores the sun and ambient light; shows the colour as it is.</summary>
    public bool Unlit { get; set; }

    /// <summary>Fades into the fog with distance.</summary>
    public bool ReceiveFog { get; set; } = true;

    /// <summary>One normal per triangle, for the faceted low-poly look, whatever the mesh's normals say.</summary>
    public bool FlatShading { get; set; } = true;

    /// <summary>Draws the back faces too (canopies, flags, thin panels).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// An open water surface: the shader moves it in gentle waves, mirrors the sky at grazing angles, glints in the
    /// sun and lays foam where the mesh's vertex alpha marks the shore (0 at the water's edge, 1 out on open water, so
    /// a mesh without vertex colours is open water throughout).
    /// </summary>
    public bool Water { get; set; }

    /// <summary>True when it belongs with the blended surfaces drawn last.</summary>
    public bool IsTransparent => Transparent || _opacity < 0.999f || Color.A < 0.999f;

    /// <summary>The material used when a renderer has none.</summary>
    public static Material Default { get; } = new("Default", new Color(0.8f, 0.8f, 0.8f));
}
