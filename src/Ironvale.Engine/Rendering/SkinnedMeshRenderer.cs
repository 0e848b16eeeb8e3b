using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>Draws skinned meshes that bend with a set of bone objects: one draw per submesh, all following the same bones.</summary>
/// <remarks>
/// Every submesh is bound to the same skeleton, so <see cref="Bones"/> (one transform per bone of the meshes; a
/// missing one holds its bind pose under this object) serves them all. The skinned vertices are already in world
/// space, so the renderer's own object only places the culling sphere when the first bone is missing.
/// </remarks>
public sealed class SkinnedMeshRenderer : Component
{
    internal static readonly LiveRegistry<SkinnedMeshRenderer> Registry = new();

    private SkinnedMesh?[] _meshes = Array.Empty<SkinnedMesh?>();
    private Material?[] _materials = Array.Empty<Material?>();

    /// <summary>The bone objects, in the meshes' bone order.</summary>
    public Transform?[] Bones { get; set; } = Array.Empty<Transform?>();

    /// <summary>The submeshes drawn, each with the material of the same index in <see cref="Materials"/>.</summary>
    public IReadOnlyList<SkinnedMesh?> Meshes => _meshes;

    /// <summary>One material per submesh; null draws with <see cref="Material.Default"/>.</summary>
    public IReadOnlyList<Material?> Materials => _materials;

    /// <summary>The radius of the sphere about the first bone that holds the body in any pose (metres, before scale).</summary>
    public float BoundsRadius { get; set; } = 1.3f;

    /// <summary>Darkens what lies behind it from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Is darkened by shadow casters between it and the sun.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>A switch for drawing alone, keeping the component live.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Sets the submeshes and their materials together (the shorter list decides how many are drawn).</summary>
    public void SetSubmeshes(IReadOnlyList<SkinnedMesh?> meshes, IReadOnlyList<Material?> materials)
    {
        int n = Math.Min(meshes?.Count ?? 0, materials?.Count ?? 0);
        _meshes = new SkinnedMesh?[n];
        _materials = new Material?[n];
        for (int i = 0; i < n; i++)
        {
            _meshes[i] = meshes![i];
            _materials[i] = materials![i];
        }
    }

    /// <summary>Changes the material of one submesh (an index out of range is ignored).</summary>
    public void SetMaterial(int index, Material? material)
    {
        if ((uint)index < (uint)_materials.Length) _materials[index] = material;
    }

    /// <summary>Changes the mesh of one submesh, keeping its material (an index out of range is ignored).</summary>
    public void SetMesh(int index, SkinnedMesh? mesh)
    {
        if ((uint)index < (uint)_meshes.Length) _meshes[index] = mesh;
    }

    /// <summary>The world sphere that holds the body: about the first bone, radius scaled by the object's scale.</summary>
    public (Vector3 Centre, float Radius) WorldBounds()
    {
        var centreBone = Bones.Length > 0 ? Bones[0] : null;
        var t = centreBone ?? Transform;
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (!float.IsFinite(scale) || scale <= 0f) scale = 1f;
        return (t.Position, BoundsRadius * scale);
    }

    /// <summary>Each bone's placement in the world; a missing bone takes its bind pose under this object.</summary>
    public void BoneMatrices(SkinnedMesh mesh, Span<Matrix4x4> skin)
    {
        int n = Math.Min(mesh.BoneCount, skin.Length);
        for (int i = 0; i < n; i++)
        {
            var bone = i < Bones.Length ? Bones[i] : null;
            if (bone != null && bone.IsAlive)
            {
                skin[i] = mesh.InverseBind[i] * bone.LocalToWorld;
            }
            else
            {
                skin[i] = Transform.LocalToWorld;
            }
        }
    }

    /// <summary>The submesh's vertices as drawn now (world space), skinned on the processor; for tests and tools.</summary>
    public Vector3[] SkinnedPositions(int submesh = 0)
    {
        if ((uint)submesh >= (uint)_meshes.Length || _meshes[submesh] is not { } mesh) return Array.Empty<Vector3>();
        var skin = new Matrix4x4[mesh.BoneCount];
        BoneMatrices(mesh, skin);
        var positions = new Vector3[mesh.Geometry.VertexCount];
        mesh.Skin(skin, positions);
        return positions;
    }

    protected internal override void OnEnabled() => Registry.Add(this, Runtime);
    protected internal override void OnDisabled() => Registry.Remove(this);
}
