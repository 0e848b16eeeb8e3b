using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Scenes.Levels;

/// <summary>Collects one piece's parts in its own frame, then makes one merged mesh per material and its box colliders.</summary>
internal sealed class PieceBuilder
{
    private readonly LevelSurfaces _surfaces;
    private readonly Dictionary<Material, MeshBuilder> _meshes = new();
    private readonly List<Material> _order = new();
    private readonly List<(Vector3 Center, Vector3 Size, Quaternion Rotation)> _colliders = new();

    public PieceBuilder(LevelSurfaces surfaces) => _surfaces = surfaces;

    /// <summary>The surface and tint the piece's parts use unless a part says otherwise.</summary>
    public string Surface { get; set; } = "concrete";
    public Color Tint { get; set; } = Color.White;

    public int ColliderCount => _colliders.Count;

    /// <summary>A solid box centred at <paramref name="center"/>: drawn and, unless told otherwise, blocking.</summary>
    /// <remarks><paramref name="tint"/> picks the material's colour; <paramref name="shade"/> only darkens this part's vertices, so it costs no extra draw.</remarks>
    public void Box(Vector3 center, Vector3 size, Quaternion? rotation = null, string? surface = null, Color? tint = null, bool collide = true, Color? shade = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        var s = surface ?? Surface;
        float tile = LevelSurfaces.TileSize(s);
        var mesh = tile > 0f ? Primitives.TiledBox(size, tile) : Primitives.Box(size);
        Mesh(mesh, center, rot, Vector3.One, s, tint, shade);
        if (collide) Collider(center, size, rot);
    }

    /// <summary>A box standing on <paramref name="baseCenter"/> (the middle of its bottom face).</summary>
    public void Block(Vector3 baseCenter, Vector3 size, string? surface = null, Color? tint = null, bool collide = true, Color? shade = null) =>
        Box(baseCenter + new Vector3(0f, size.Y * 0.5f, 0f), size, null, surface, tint, collide, shade);

    /// <summary>A drawn-only mesh placed in the piece's frame.</summary>
    public void Mesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, string? surface = null, Color? tint = null, Color? shade = null)
    {
        var material = _surfaces.Get(surface ?? Surface, tint ?? Tint);
        if (!_meshes.TryGetValue(material, out var builder))
        {
            builder = new MeshBuilder();
            _meshes.Add(material, builder);
            _order.Add(material);
        }
        builder.Add(mesh, position, rotation, scale, shade);
    }

    /// <summary>A blocking box with nothing drawn (the drawn shape is rounder or thinner than its collider).</summary>
    public void Collider(Vector3 center, Vector3 size, Quaternion? rotation = null) =>
        _colliders.Add((center, size, rotation ?? Quaternion.Identity));

    /// <summary>Creates the renderers and colliders under <paramref name="piece"/> and adds the colliders' world boxes.</summary>
    public void Finish(SceneObject piece, List<OrientedBox> worldBoxes)
    {
        foreach (var material in _order)
        {
            var builder = _meshes[material];
            if (builder.VertexCount == 0) continue;
            var part = new SceneObject(piece.Name + " " + material.Name, piece.Transform);
            var mesh = builder.Build(piece.Name + " " + material.Name);
            part.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = material;
                // A water sheet is a surface, not a body: nothing under it needs its shadow.
                r.CastShadows = !material.Water;
            });
        }
        foreach (var (center, size, rotation) in _colliders)
        {
            BoxCollider box;
            if (rotation.IsIdentity)
            {
                // Boxes square to the piece share its object, so a ray hit names the piece itself.
                box = piece.AddComponent<BoxCollider>(b =>
                {
                    b.Center = center;
                    b.Size = size;
                });
            }
            else
            {
                var turned = new SceneObject(piece.Name + " Collider", piece.Transform);
                turned.Transform.LocalPosition = center;
                turned.Transform.LocalRotation = rotation;
                box = turned.AddComponent<BoxCollider>(b => b.Size = size);
            }
            worldBoxes.Add(box.GetWorldBox());
        }
    }
}
