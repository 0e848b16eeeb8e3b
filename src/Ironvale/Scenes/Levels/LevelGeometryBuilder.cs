using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Level.Files;

namespace Ironvale.Scenes.Levels;

/// <summary>Builds a level file's ground and static pieces as scene objects with merged meshes and box colliders, and bakes its navigation mesh.</summary>
/// <remarks>
/// Each piece becomes one object at its base point and yaw, with one renderer per material (its parts merged, so a
/// building costs two or three draws) and one static box collider per solid part. Enemies, pickups, triggers and
/// the player are the gameplay scene's to create from the same file.
/// </remarks>
public static class LevelGeometryBuilder
{
    /// <summary>Radius of the agents the navigation mesh is baked for, in metres.</summary>
    public const float AgentRadius = 0.35f;

    /// <summary>Height of the agents the navigation mesh is baked for, in metres.</summary>
    public const float AgentHeight = 1.8f;

    /// <summary>Height of the invisible walls along the ground's edges.</summary>
    public const float EdgeWallHeight = 8f;

    /// <summary>How far the fields beyond the playable ground run out from its edges, in metres.</summary>
    public const float OuterReach = 1500f;

    private const float GroundThickness = 2f;
    private const float EdgeWallThickness = 1f;

    /// <summary>Creates the level's static geometry under <paramref name="parent"/>, bakes its navigation mesh and makes that mesh current.</summary>
    public static LevelGeometry Build(LevelFile level, Transform? parent)
    {
        var root = new SceneObject("Level Geometry", parent);
        var surfaces = new LevelSurfaces();
        var ground = BuildGround(level.Ground, root.Transform, surfaces, out var groundBoxes);
        var geometry = new LevelGeometry(root, ground);
        geometry.StaticBoxes.AddRange(groundBoxes);

        for (int i = 0; i < level.Static.Count; i++)
            geometry.Pieces.Add(BuildPiece(level.Static[i], i, root.Transform, surfaces, geometry.StaticBoxes));

        // The pieces never move: the window draws them merged by material in chunks.
        root.AddComponent<StaticGeometry>();

        var mesh = NavigationMesh.Bake(geometry.StaticBoxes, new NavBakeSettings { AgentRadius = AgentRadius, AgentHeight = AgentHeight });
        geometry.Navigation = mesh.IsEmpty ? null : mesh;
        NavigationMesh.Current = geometry.Navigation;
        return geometry;
    }

    /// <summary>Builds one static piece under <paramref name="parent"/> and adds its colliders' world boxes to <paramref name="boxes"/>.</summary>
    public static SceneObject BuildPiece(StaticPiece piece, int index, Transform parent, List<OrientedBox> boxes) =>
        BuildPiece(piece, index, parent, new LevelSurfaces(), boxes);

    /// <summary>The size a piece is built at: its own, or its type's usual size.</summary>
    public static Vector3 SizeOf(StaticPiece piece) => piece.Size ?? PieceShapes.DefaultSize(piece.Type);

    private static SceneObject BuildPiece(StaticPiece piece, int index, Transform parent, LevelSurfaces surfaces, List<OrientedBox> boxes)
    {
        var obj = new SceneObject(piece.Name ?? $"{piece.Type} {index}", parent);
        obj.Transform.LocalPosition = piece.Position;
        obj.Transform.LocalRotation = MathUtil.Euler(0f, piece.Yaw, 0f);
        var b = new PieceBuilder(surfaces)
        {
            Surface = piece.Material ?? PieceShapes.DefaultSurface(piece.Type),
            Tint = piece.Color ?? PieceShapes.DefaultTint(piece.Type),
        };
        // The seed comes from the placement, so moving a piece reshuffles its details but rebuilding never does.
        int seed = HashCode.Combine((int)MathF.Round(piece.Position.X * 10f), (int)MathF.Round(piece.Position.Z * 10f), index);
        PieceShapes.Build(piece.Type, SizeOf(piece), b, seed);
        b.Finish(obj, boxes);
        return obj;
    }

    private static SceneObject BuildGround(LevelGround g, Transform parent, LevelSurfaces surfaces, out List<OrientedBox> boxes)
    {
        var ground = new SceneObject("Ground", parent);
        int cellsX = Math.Clamp((int)MathF.Ceiling(g.Width / 10f), 1, 64), cellsZ = Math.Clamp((int)MathF.Ceiling(g.Depth / 10f), 1, 64);
        var plane = Primitives.Plane(g.Width, g.Depth, cellsX, cellsZ, new Vector2(g.Width / g.TileSize, g.Depth / g.TileSize), "Ground");
        var material = surfaces.Get(g.Texture, g.Tint ?? Color.White);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = plane;
            r.Material = material;
            r.CastShadows = false;
        });

        boxes = new List<OrientedBox>(5);
        boxes.Add(ground.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, -GroundThickness * 0.5f, 0f);
            c.Size = new Vector3(g.Width, GroundThickness, g.Depth);
        }).GetWorldBox());

        // Invisible walls just outside the edges keep the player from walking off the world.
        var edges = new SceneObject("Ground Edges", ground.Transform);
        float hw = g.Width * 0.5f + EdgeWallThickness * 0.5f, hd = g.Depth * 0.5f + EdgeWallThickness * 0.5f;
        var along = new Vector3(g.Width + 2f * EdgeWallThickness, EdgeWallHeight, EdgeWallThickness);
        var across = new Vector3(EdgeWallThickness, EdgeWallHeight, g.Depth);
        AddEdge(edges, new Vector3(0f, EdgeWallHeight * 0.5f, hd), along, boxes);
        AddEdge(edges, new Vector3(0f, EdgeWallHeight * 0.5f, -hd), along, boxes);
        AddEdge(edges, new Vector3(hw, EdgeWallHeight * 0.5f, 0f), across, boxes);
        AddEdge(edges, new Vector3(-hw, EdgeWallHeight * 0.5f, 0f), across, boxes);
        BuildOuterGround(g, ground.Transform, material);
        return ground;
    }

    // The same ground runs on past the edge walls to the haze, so a view from above (the drop, the fly-over, a
    // sniper's cliff) shows land instead of a tile floating in fog. It is solid too: whatever gets past the walls
    // from the air (a steered parachutist, a flung body) comes down on it rather than falling for ever. It stays out
    // of the navigation mesh, which covers the playable ground only.
    private static void BuildOuterGround(LevelGround g, Transform parent, Material material)
    {
        var outer = new SceneObject("Outer Ground", parent);
        outer.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.GroundFrame(g.Width, g.Depth, OuterReach, g.TileSize, "Outer Ground");
            r.Material = material;
            r.CastShadows = false;
        });
        float hw = g.Width * 0.5f, hd = g.Depth * 0.5f, full = g.Width + 2f * OuterReach;
        var y = -GroundThickness * 0.5f;
        AddSlab(outer, new Vector3(0f, y, hd + OuterReach * 0.5f), new Vector3(full, GroundThickness, OuterReach));
        AddSlab(outer, new Vector3(0f, y, -hd - OuterReach * 0.5f), new Vector3(full, GroundThickness, OuterReach));
        AddSlab(outer, new Vector3(hw + OuterReach * 0.5f, y, 0f), new Vector3(OuterReach, GroundThickness, g.Depth));
        AddSlab(outer, new Vector3(-hw - OuterReach * 0.5f, y, 0f), new Vector3(OuterReach, GroundThickness, g.Depth));
    }

    private static void AddSlab(SceneObject owner, Vector3 center, Vector3 size) =>
        owner.AddComponent<BoxCollider>(c =>
        {
            c.Center = center;
            c.Size = size;
        });

    private static void AddEdge(SceneObject edges, Vector3 center, Vector3 size, List<OrientedBox> boxes) =>
        boxes.Add(edges.AddComponent<BoxCollider>(c =>
        {
            c.Center = center;
            c.Size = size;
        }).GetWorldBox());
}
