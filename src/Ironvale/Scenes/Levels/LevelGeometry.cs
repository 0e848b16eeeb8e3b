using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;

namespace Ironvale.Scenes.Levels;

/// <summary>What <see cref="LevelGeometryBuilder.Build"/> made: the objects, the static collider boxes and the baked walkable surface.</summary>
public sealed class LevelGeometry
{
    internal LevelGeometry(SceneObject root, SceneObject ground)
    {
        Root = root;
        Ground = ground;
    }

    /// <summary>Parent of everything built.</summary>
    public SceneObject Root { get; }

    /// <summary>The ground plane with its collider (and the invisible walls along its edges).</summary>
    public SceneObject Ground { get; }

    /// <summary>One object per static piece of the file, in file order.</summary>
    public List<SceneObject> Pieces { get; } = new();

    /// <summary>Every static collider's world box (ground and edges first, then the pieces'), as the navigation bake saw them.</summary>
    public List<OrientedBox> StaticBoxes { get; } = new();

    /// <summary>The walkable surface baked from <see cref="StaticBoxes"/>; null when there was nothing to bake.</summary>
    public NavigationMesh? Navigation { get; internal set; }
}
