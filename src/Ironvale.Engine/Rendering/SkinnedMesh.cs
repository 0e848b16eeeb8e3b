using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>A mesh whose vertices follow up to four bones each: the geometry in its bind pose, per-vertex bone indices and weights, and each bone's inverse bind matrix.</summary>
/// <remarks>
/// Bone matrices are row-vector (System.Numerics), as <see cref="Transform.LocalToWorld"/>: a skinned vertex is
/// Σ wᵢ · (p × InverseBind[bᵢ] × bone[bᵢ].LocalToWorld). The geometry's positions are in the space the inverse bind
/// matrices leave (the skeleton root's, in the bind pose). Weights are normalised on construction; a vertex whose
/// weights are all zero or whose indices are out of range is bound wholly to bone 0, with a log line.
/// </remarks>
public sealed class SkinnedMesh
{
    /// <summary>Bones a vertex can follow.</summary>
    public const int InfluencesPerVertex = 4;

    /// <summary>The most bones one skinned mesh may have (the shaders' matrix array).</summary>
    public const int MaxBones = 24;

    /// <summary>Creates a skinned mesh; <paramref name="boneIndices"/> and <paramref name="boneWeights"/> hold four entries per vertex.</summary>
    public SkinnedMesh(Mesh geometry, byte[] boneIndices, float[] boneWeights, Matrix4x4[] inverseBind)
    {
        Geometry = geometry;
        InverseBind = inverseBind ?? Array.Empty<Matrix4x4>();
        if (InverseBind.Length > MaxBones)
        {
            Log.Warning($"Skinned mesh '{geometry.Name}' has {InverseBind.Length} bones; only the first {MaxBones} are used.");
            InverseBind = InverseBind[..MaxBones];
        }
        int n = geometry.VertexCount * InfluencesPerVertex;
        BoneIndices = new byte[n];
        BoneWeights = new float[n];
        Array.Copy(boneIndices ?? Array.Empty<byte>(), BoneIndices, Math.Min(n, boneIndices?.Length ?? 0));
        Array.Copy(boneWeights ?? Array.Empty<float>(), BoneWeights, Math.Min(n, boneWeights?.Length ?? 0));
        Normalise();
    }

    /// <summary>The triangles in the bind pose.</summary>
    public Mesh Geometry { get; }

    /// <summary>Four bone indices per vertex.</summary>
    public byte[] BoneIndices { get; }

    /// <summary>Four weights per vertex, summing to 1.</summary>
    public float[] BoneWeights { get; }

    /// <summary>Per bone: from the mesh's bind space into the bone's own space.</summary>
    public Matrix4x4[] InverseBind { get; }

    /// <summary>Number of bones the mesh is bound to.</summary>
    public int BoneCount => InverseBind.Length;

    private void Normalise()
    {
        int bad = 0;
        int bones = Math.Max(1, BoneCount);
        for (int v = 0; v < Geometry.VertexCount; v++)
        {
            int o = v * InfluencesPerVertex;
            float sum = 0f;
            for (int k = 0; k < InfluencesPerVertex; k++)
            {
                float w = BoneWeights[o + k];
                if (!(w > 0f) || !float.IsFinite(w) || BoneIndices[o + k] >= bones) BoneWeights[o + k] = w = 0f;
                sum += w;
            }
            if (sum <= 1e-6f)
            {
                bad++;
                BoneIndices[o] = 0;
                BoneWeights[o] = 1f;
                for (int k = 1; k < InfluencesPerVertex; k++) BoneWeights[o + k] = 0f;
                continue;
            }
            for (int k = 0; k < InfluencesPerVertex; k++) BoneWeights[o + k] /= sum;
        }
        if (bad > 0) Log.Warning($"Skinned mesh '{Geometry.Name}': {bad} vertices had no usable bone weight and follow bone 0.");
    }

    /// <summary>The skinning matrices for bones placed at <paramref name="boneToWorld"/> (one per bone; missing entries keep the bind pose).</summary>
    public void SkinMatrices(ReadOnlySpan<Matrix4x4> boneToWorld, Span<Matrix4x4> into)
    {
        for (int i = 0; i < BoneCount && i < into.Length; i++)
            into[i] = i < boneToWorld.Length ? InverseBind[i] * boneToWorld[i] : Matrix4x4.Identity;
    }

    /// <summary>
    /// Skins every vertex on the processor, with the same maths as the vertex program: positions (and normals, when
    /// asked) for skinning matrices from <see cref="SkinMatrices"/>.
    /// </summary>
    public void Skin(ReadOnlySpan<Matrix4x4> skin, Span<Vector3> positions, Span<Vector3> normals = default)
    {
        var src = Geometry.Positions;
        var nrm = Geometry.Normals;
        for (int v = 0; v < src.Length && v < positions.Length; v++)
        {
            int o = v * InfluencesPerVertex;
            var p = Vector3.Zero;
            var n = Vector3.Zero;
            for (int k = 0; k < InfluencesPerVertex; k++)
            {
                float w = BoneWeights[o + k];
                if (w <= 0f) continue;
                int b = BoneIndices[o + k];
                var m = b < skin.Length ? skin[b] : Matrix4x4.Identity;
                p += Vector3.Transform(src[v], m) * w;
                if (v < normals.Length) n += Vector3.TransformNormal(nrm[v], m) * w;
            }
            positions[v] = p;
            if (v < normals.Length) normals[v] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : MathUtil.WorldUp;
        }
    }
}
