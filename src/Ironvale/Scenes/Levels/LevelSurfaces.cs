using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;

namespace Ironvale.Scenes.Levels;

/// <summary>The materials of one level build, shared by every piece that uses the same surface and colour.</summary>
/// <remarks>Sharing keeps the renderer's material switches down; tiling lives in the meshes, so one material fits every size.</remarks>
internal sealed class LevelSurfaces
{
    /// <summary>Plain wood without the crate's planks, for posts, rails and ladders.</summary>
    public const string Timber = "timber";

    /// <summary>Glass and openings: a dark, slightly glossy-looking flat colour.</summary>
    public const string Glass = "glass";

    /// <summary>Tree crowns: flat leaf colour.</summary>
    public const string Leaves = "leaves";

    /// <summary>Water: a dark sheet tinted by the piece, moved and lit as water by the renderer.</summary>
    public const string Water = "water";

    /// <summary>A lit lamp's glass: its colour as it is, whatever the sun does, so lamps read at dusk.</summary>
    public const string Glow = "glow";

    private readonly Dictionary<(string Surface, Color Tint), Material> _materials = new();

    /// <summary>The material for a surface name and tint.</summary>
    public Material Get(string surface, Color tint)
    {
        if (_materials.TryGetValue((surface, tint), out var m)) return m;
        var (texture, baseColour) = Look(surface);
        m = new Material(surface, Multiply(baseColour, tint), texture)
        {
            DoubleSided = surface == StaticMaterials.Canvas,
            Unlit = surface == Glow,
            Water = surface == Water,
        };
        _materials.Add((surface, tint), m);
        return m;
    }

    /// <summary>Metres per texture repeat; 0 maps each face onto the whole texture (crates).</summary>
    public static float TileSize(string surface) => surface switch
    {
        StaticMaterials.Ground => 6f,
        StaticMaterials.Dirt => 4f,
        StaticMaterials.Sand => 5f,
        StaticMaterials.Concrete => 3f,
        StaticMaterials.Wall => 2.5f,
        StaticMaterials.Wood => 0f,
        StaticMaterials.Metal => 2f,
        StaticMaterials.Rock => 4f,
        Water => 6f,
        _ => 2f,
    };

    private static (Texture? Texture, Color Colour) Look(string surface) => surface switch
    {
        StaticMaterials.Ground => (ProceduralTextures.Ground, Color.White),
        StaticMaterials.Dirt => (ProceduralTextures.Dirt, Color.White),
        StaticMaterials.Sand => (ProceduralTextures.Dirt, new Color(1f, 0.93f, 0.74f)),
        StaticMaterials.Concrete => (ProceduralTextures.Concrete, Color.White),
        StaticMaterials.Wall => (ProceduralTextures.Wall, Color.White),
        StaticMaterials.Wood => (ProceduralTextures.CrateWood, Color.White),
        StaticMaterials.Metal => (ProceduralTextures.Metal, Color.White),
        StaticMaterials.Rock => (ProceduralTextures.Rock, Color.White),
        StaticMaterials.Canvas => (null, Palette.Khaki),
        Timber => (null, Palette.Wood),
        Glass => (null, new Color(0.16f, 0.19f, 0.22f)),
        Leaves => (null, Color.White),
        Water => (ProceduralTextures.Water, Color.White),
        _ => (null, Color.White),
    };

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
