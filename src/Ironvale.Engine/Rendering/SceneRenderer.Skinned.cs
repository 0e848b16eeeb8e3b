/*
 * Draws skinned bodies twice, into each camera view and into the sun's shadow map. DrawSkinned and
 * DrawSkinnedCasters walk the same renderer registry, skip bodies whose bounding sphere lies
 * outside, obtain a GPU mesh from TryUpload, send the pose through UploadBones and issue the draw
 * with DrawPart. The placement handed to DrawPart is the identity, because the bone matrices
 * already carry the vertices into the world. Uploads are cached by mesh and geometry version in
 * one dictionary, which also holds the merged bodies CasterBody builds for the shadow pass.
 * InitialiseSkinned has to run before either pass, and DisposeSkinned releases the programs and
 * the uploads.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Ironvale.Engine.Rendering;

// The skinned bodies: a second lit program whose vertex stage blends bone matrices, sharing the lit program's
// fragment stage, and its shadow-map twin. Frame and material uniforms are set through the same code as the lit
// program's, by swapping the program and its uniform locations in for the length of the call.
public sealed partial class SceneRenderer
{
    private Shader _skinDepth;
    private bool _skinDepthIsOurs;
    /// <summary>
    /// -1 stands for a uniform that was not found; UploadBones returns at once on a negative
    /// location.
    /// </summary>
    private int _skinBonesLoc = -1, _skinDepthBonesLoc = -1;

    /// <summary>
    /// Reused by each UploadBones call, so the contents hold only until the next one: this array
    /// takes the matrices as the renderer gives them, the next one their converted form for the
    /// upload.
    /// </summary>
    private readonly Matrix4x4[] _skinScratch = new Matrix4x4[SkinnedMesh.MaxBones];
    private readonly Matrix4x4[] _skinUpload = new Matrix4x4[SkinnedMesh.MaxBones];
    /// <summary>
    /// An entry with Ok set owns a GPU mesh that must be unloaded when the entry is replaced or
    /// removed. An entry without it records a mesh too large to draw, so the refusal is not worked
    /// out again until the geometry's version changes.
    /// </summary>
    private readonly Dictionary<SkinnedMesh, (int Version, RlMesh Mesh, bool Ok)> _skinUploads = new();

    /// <summary>
    /// Needs the main lit program loaded first: LoadLitProgram accepts the skinned one only when
    /// _litIsOurs is already true.
    /// </summary>
    private void InitialiseSkinned()
    {
        _skinProgram = LoadLitProgram(Shaders.SkinnedVertex, Shaders.LitFragment, "skinned body");
        if (_skinProgram.Ours) _skinBonesLoc = Raylib.GetShaderLocation(_skinProgram.Shader, "boneMatrices");
        _skinDepth = Raylib.LoadShaderFromMemory(Shaders.SkinnedDepthVertex, Shaders.DepthFragment);
        // Raylib hands back its own default shader when compiling fails, so that id counts as
        // failure and is not unloaded in DisposeSkinned.
        _skinDepthIsOurs = _skinDepth.Id != 0 && _skinDepth.Id != Rlgl.GetShaderIdDefault();
        if (_skinDepthIsOurs) _skinDepthBonesLoc = Raylib.GetShaderLocation(_skinDepth, "boneMatrices");
    }

    private void DisposeSkinned()
    {
        foreach (var (_, mesh, ok) in _skinUploads.Values)
            if (ok) Raylib.UnloadMesh(mesh);
        _skinUploads.Clear();
        UnloadLitProgram(_skinProgram);
        if (_skinDepthIsOurs) Raylib.UnloadShader(_skinDepth);
    }

    /// <summary>
    /// Tests a bounding sphere against the view volume. The camera looks along -Z in view space,
    /// hence the sign of depth, and dividing by normX or normY turns a sideways overshoot into a
    /// true distance from the slanted plane. With a 90° field of view tanY is 1 and normY about
    /// 1.414: a centre 10 ahead and 12 up is (12 - 10) / 1.414 = 1.41 outside, so radius 1 is
    /// rejected and radius 2 kept. A sphere just beyond a corner can still pass, which costs a draw
    /// but loses nothing visible.
    /// </summary>
    private static bool OutsideView(in View view, Matrix4x4 viewM, float aspect, Vector3 centre, float radius)
    {
        float tanY = MathF.Tan(view.Fov * 0.5f * MathUtil.Deg2Rad), tanX = tanY * aspect;
        float normY = MathF.Sqrt(1f + tanY * tanY), normX = MathF.Sqrt(1f + tanX * tanX);
        var e = Vector3.Transform(centre, viewM);
        float depth = -e.Z;
        return depth + radius < view.Near || depth - radius > view.Far ||
               (e.Y - depth * tanY) / normY > radius || (-e.Y - depth * tanY) / normY > radius ||
               (e.X - depth * tanX) / normX > radius || (-e.X - depth * tanX) / normX > radius;
    }

    private void DrawSkinned(View view, Matrix4x4 viewM, float aspect, in Matrix4x4 viewProj)
    {
        var renderers = SkinnedMeshRenderer.Registry.Items;
        if (renderers.Count == 0 || _skinProgram is not { Ours: true } skin) return;
        // The swap comes before BeginRun because it makes _lit and the _loc fields mean the
        // skinned program; everything up to the swap in the finally block depends on that.
        SwapProgram(skin);
        BeginRun(_lit);
        try
        {
            Material? current = null;
            bool receive = true;
            // Brings the uniform in line with the starting value of receive, since the program
            // keeps whatever the previous view left in it. From here on it is written only when a
            // body differs from the one before.
            SetInt(_locReceiveShadows, 1);
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.Visible || r.Meshes.Count == 0) continue;
                var (centre, radius) = r.WorldBounds();
                if (OutsideView(view, viewM, aspect, centre, radius))
                {
                    _culled++;
                    continue;
                }
                _visible++;
                if (r.ReceiveShadows != receive)
                {
                    receive = r.ReceiveShadows;
                    SetInt(_locReceiveShadows, receive ? 1 : 0);
                }
                // Reset for each body: two bodies may share a mesh and its binding, yet stand in
                // different poses.
                SkinnedMesh? bonesOf = null;
                for (int m = 0; m < r.Meshes.Count; m++)
                {
                    var mesh = r.Meshes[m];
                    if (mesh == null || mesh.Geometry.TriangleCount == 0 || !TryUpload(mesh, out var gpu)) continue;
                    var material = r.Materials[m] ?? Material.Default;
                    if (!ReferenceEquals(material, current))
                    {
                        current = material;
                        ApplyMaterial(current, transparent: false);
                    }
                    // Submeshes of one body share their bones, so the matrices go up once unless a submesh's binding differs.
                    if (bonesOf == null || !ReferenceEquals(bonesOf.InverseBind, mesh.InverseBind))
                    {
                        bonesOf = mesh;
                        UploadBones(r, mesh, _lit.Id, _skinBonesLoc);
                    }
                    DrawLog?.Add(new DrawnMesh(mesh.Geometry, material, r.Transform.LocalToWorld, ShadowPass: false));
                    DrawPart(gpu, Matrix4x4.Identity, viewProj);
                    _triangles += mesh.Geometry.TriangleCount;
                }
            }
            // Only the last material matters here, as no other is applied after it; culling goes
            // back on for the passes that follow.
            if (current?.DoubleSided == true) Rlgl.EnableBackfaceCulling();
        }
        finally
        {
            // The run is closed before the swap back, and both sit in finally: an exception that
            // skipped the swap would leave the main lit fields pointing at the skinned program.
            EndRun();
            SwapProgram(skin);
        }
    }

    /// <summary>
    /// Draws the bodies that cast into the shadow map, whose square reaches half units either side
    /// of the light's axis.
    /// </summary>
    private void DrawSkinnedCasters(Matrix4x4 lightView, float half)
    {
        var renderers = SkinnedMeshRenderer.Registry.Items;
        if (renderers.Count == 0 || !_skinDepthIsOurs) return;
        BeginRun(_skinDepth);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || !r.CastShadows || r.Meshes.Count == 0) continue;
            var (centre, radius) = r.WorldBounds();
            var e = Vector3.Transform(centre, lightView);
            // Only the sideways distance counts; depth along the light is not tested. With half at
            // 30 and a centre at X = 33, a radius of 2 leaves 31 and is skipped, while a radius of
            // 4 leaves 29 and is drawn.
            if (MathF.Abs(e.X) - radius > half || MathF.Abs(e.Y) - radius > half) continue;
            SkinnedMesh? bonesOf = null;
            bool cast = false;
            // A body's submeshes differ only in material, which the shadow map does not see: one merged body casts for them all.
            var body = MergeDraws ? CasterBody(r) : null;
            if (body != null && TryUpload(body, out var whole))
            {
                UploadBones(r, body, _skinDepth.Id, _skinDepthBonesLoc);
                DrawPart(whole, Matrix4x4.Identity, _lightViewProj);
                cast = true;
            }
            for (int m = 0; m < r.Meshes.Count; m++)
            {
                var mesh = r.Meshes[m];
                if (mesh == null || mesh.Geometry.TriangleCount == 0) continue;
                var material = r.Materials[m] ?? Material.Default;
                if (material.IsTransparent) continue;
                // Logged for each opaque submesh even when the merged body has already been drawn
                // for them, so the log can hold more entries than there were draw calls.
                DrawLog?.Add(new DrawnMesh(mesh.Geometry, material, r.Transform.LocalToWorld, ShadowPass: true));
                if (body != null || !TryUpload(mesh, out var gpu)) continue;
                if (bonesOf == null || !ReferenceEquals(bonesOf.InverseBind, mesh.InverseBind))
                {
                    bonesOf = mesh;
                    UploadBones(r, mesh, _skinDepth.Id, _skinDepthBonesLoc);
                }
                DrawPart(gpu, Matrix4x4.Identity, _lightViewProj);
                cast = true;
            }
            // Counts bodies, not submeshes or draws.
            if (cast) _casters++;
        }
        EndRun();
    }

    /// <summary>
    /// Keyed by the first submesh that casts. From and Versions record what the body was merged
    /// from, so that a swapped, added, removed or edited submesh is noticed by SameSubmeshes.
    /// </summary>
    private readonly Dictionary<SkinnedMesh, (SkinnedMesh[] From, int[] Versions, SkinnedMesh Body)> _casterBodies = new();

    // The opaque submeshes of a body merged into one, when there are several and they share one binding; null otherwise.
    private SkinnedMesh? CasterBody(SkinnedMeshRenderer r)
    {
        SkinnedMesh? first = null;
        int count = 0;
        for (int m = 0; m < r.Meshes.Count; m++)
        {
            if (!CastsAlone(r, m, out var mesh)) continue;
            if (first == null) first = mesh;
            else if (!ReferenceEquals(first.InverseBind, mesh.InverseBind)) return null;
            count++;
        }
        // With a single casting submesh a merge would save no draw, so the caller's loop draws it
        // directly.
        if (first == null || count < 2) return null;
        if (_casterBodies.TryGetValue(first, out var entry) && SameSubmeshes(r, entry.From, entry.Versions)) return entry.Body;

        var from = new SkinnedMesh[count];
        var versions = new int[count];
        var builder = new MeshBuilder();
        int k = 0, vertices = 0;
        for (int m = 0; m < r.Meshes.Count; m++)
        {
            // Submeshes are taken in the same order here and in the copy below, so that the joined
            // bone data lines up with the joined vertices. This relies on the builder appending
            // vertices in the order they are added.
            if (!CastsAlone(r, m, out var mesh)) continue;
            from[k] = mesh;
            versions[k++] = mesh.Geometry.Version;
            builder.Add(mesh.Geometry, Matrix4x4.Identity);
            vertices += mesh.Geometry.VertexCount;
        }
        var ids = new byte[vertices * SkinnedMesh.InfluencesPerVertex];
        var weights = new float[ids.Length];
        int at = 0;
        foreach (var mesh in from)
        {
            // With submeshes of 300 and 200 vertices, the second one's influences start at 300 ×
            // InfluencesPerVertex. Bone numbers are copied unshifted, which is right only because
            // the submeshes share one InverseBind.
            mesh.BoneIndices.CopyTo(ids, at);
            mesh.BoneWeights.CopyTo(weights, at);
            at += mesh.BoneIndices.Length;
        }
        var body = new SkinnedMesh(builder.Build(first.Geometry.Name + " caster"), ids, weights, first.InverseBind);
        // When the lookup found nothing, entry is the default and Body is null; otherwise the
        // outdated body's upload would linger in the cache under a key no longer looked up.
        if (entry.Body != null) ForgetSkinned(entry.Body);
        _casterBodies[first] = (from, versions, body);
        return body;
    }

    /// <summary>
    /// Applies the same tests as the loop in DrawSkinnedCasters, so merged and separate drawing
    /// cover the same submeshes. The out value may be null when the result is false.
    /// </summary>
    private static bool CastsAlone(SkinnedMeshRenderer r, int m, out SkinnedMesh mesh)
    {
        mesh = r.Meshes[m]!;
        return mesh != null && mesh.Geometry.TriangleCount > 0 && !(r.Materials[m] ?? Material.Default).IsTransparent;
    }

    private static bool SameSubmeshes(SkinnedMeshRenderer r, SkinnedMesh[] from, int[] versions)
    {
        int k = 0;
        for (int m = 0; m < r.Meshes.Count; m++)
        {
            if (!CastsAlone(r, m, out var mesh)) continue;
            if (k >= from.Length || !ReferenceEquals(from[k], mesh) || versions[k] != mesh.Geometry.Version) return false;
            k++;
        }
        // Catches a body that now has fewer casting submeshes: merged from three with two left, k
        // ends at 2 and the merge is rebuilt.
        return k == from.Length;
    }

    private unsafe void UploadBones(SkinnedMeshRenderer r, SkinnedMesh mesh, uint program, int loc)
    {
        if (loc < 0) return;
        // Keeps the count within the two scratch arrays; bones beyond MaxBones are not sent.
        int n = Math.Min(mesh.BoneCount, SkinnedMesh.MaxBones);
        r.BoneMatrices(mesh, _skinScratch.AsSpan(0, n));
        for (int i = 0; i < n; i++) _skinUpload[i] = RenderMath.ToColumnMajor(_skinScratch[i]);
        // A uniform is written to whichever program is bound, so the one that loc belongs to is
        // bound first.
        Rlgl.EnableShader(program);
        fixed (Matrix4x4* p = _skinUpload) Rlgl.SetUniformMatrices(loc, p, n);
    }

    // A merged caster body replaced by a newer one: its upload goes with it.
    private void ForgetSkinned(SkinnedMesh mesh)
    {
        if (_skinUploads.Remove(mesh, out var entry) && entry.Ok) Raylib.UnloadMesh(entry.Mesh);
    }

    private bool TryUpload(SkinnedMesh mesh, out RlMesh gpu)
    {
        if (_skinUploads.TryGetValue(mesh, out var entry) && entry.Version == mesh.Geometry.Version)
        {
            gpu = entry.Mesh;
            return entry.Ok;
        }
        // A mesh not seen before gives a default entry with Ok false, so only an outdated upload
        // is freed here.
        if (entry.Ok) Raylib.UnloadMesh(entry.Mesh);
        // The library's meshes use 16-bit indices: 65535 vertices pass, 65536 do not.
        bool ok = mesh.Geometry.VertexCount <= 65535;
        if (!ok) Log.Warning($"Skinned mesh '{mesh.Geometry.Name}' has {mesh.Geometry.VertexCount} vertices, more than one draw takes; it is not drawn.");
        gpu = ok ? UploadSkinned(mesh) : default;
        _skinUploads[mesh] = (mesh.Geometry.Version, gpu, ok);
        return ok;
    }

    private static unsafe RlMesh UploadSkinned(SkinnedMesh skinned)
    {
        var mesh = skinned.Geometry;
        int n = mesh.VertexCount;
        // The whole index range goes into one part, and it must keep the mesh's vertex order,
        // because the bone data below is copied by vertex number.
        var part = RaylibMeshCache.FillPart(mesh, null, mesh.Indices, 0, mesh.Indices.Length);
        // The library frees these with the mesh, so they come from its own allocator.
        part.BoneIds = (byte*)Raylib.MemAlloc((uint)(n * SkinnedMesh.InfluencesPerVertex));
        part.BoneWeights = (float*)Raylib.MemAlloc((uint)(n * SkinnedMesh.InfluencesPerVertex * sizeof(float)));
        for (int k = 0; k < n * SkinnedMesh.InfluencesPerVertex; k++)
        {
            part.BoneIds[k] = skinned.BoneIndices[k];
            part.BoneWeights[k] = skinned.BoneWeights[k];
        }
        // Comes after the bone arrays are filled, since this call copies them to the GPU.
        Raylib.UploadMesh(ref part, false);
        return part;
    }
}
