using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Ironvale.Engine.Rendering;

// The draw call itself. The library's mesh call binds and unbinds the program, every texture slot and the vertex
// layout around each mesh and sets matrices the programs never read; under a software driver that bookkeeping cost
// more than the drawing. Here a run of draws keeps its program and texture bound and changes only the placement.
public sealed partial class SceneRenderer
{
    private Shader _runShader;
    private bool _runOpen;
    private uint _runTexture;

    /// <summary>Starts a run of draws with <paramref name="shader"/>; the view-projection is applied to every placement.</summary>
    private unsafe void BeginRun(Shader shader)
    {
        _runShader = shader;
        _runOpen = true;
        _runTexture = uint.MaxValue;
        Rlgl.EnableShader(shader.Id);
        int diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0) Raylib.SetShaderValue(shader, diffuse, Vector4.One, ShaderUniformDataType.Vec4);
        int albedo = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (albedo >= 0) Raylib.SetShaderValue(shader, albedo, 0, ShaderUniformDataType.Int);
    }

    /// <summary>Switches the open run to another program (water, skinned bodies) without closing it.</summary>
    private void SwitchRun(Shader shader)
    {
        if (_runOpen && _runShader.Id == shader.Id) return;
        uint texture = _runTexture;
        BeginRun(shader);
        if (texture != uint.MaxValue) BindRunTexture(texture);
    }

    private void BindRunTexture(uint id)
    {
        if (id == _runTexture) return;
        _runTexture = id;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
    }

    /// <summary>Draws one uploaded part at <paramref name="world"/>; setting uniforms in between may re-enable the program, so it is enabled again here.</summary>
    private unsafe void DrawPart(in RlMesh part, in Matrix4x4 world, in Matrix4x4 viewProj)
    {
        var locs = _runShader.Locs;
        Rlgl.EnableShader(_runShader.Id);
        int mvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(world * viewProj));
        int model = locs[(int)ShaderLocationIndex.MatrixModel];
        if (model >= 0) Rlgl.SetUniformMatrix(model, Matrix4x4.Transpose(world));
        int normal = locs[(int)ShaderLocationIndex.MatrixNormal];
        // The inverse-transpose that carries normals, written for the program's column vectors: the inverse itself.
        if (normal >= 0) Rlgl.SetUniformMatrix(normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        if (!Rlgl.EnableVertexArray(part.VaoId)) return;
        if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, part.VertexCount);
        _drawCalls++;
    }

    /// <summary>Ends the open run, leaving the program, texture and vertex layout unbound as the library expects.</summary>
    private void EndRun()
    {
        if (!_runOpen) return;
        _runOpen = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}

// Copies of one mesh (spent cases, the same rifle in several hands, the same crate) go in one instanced draw.
public sealed partial class SceneRenderer
{
    private const int MaxInstances = 128;
    private const int FloatType = 0x1406;

    private readonly Matrix4x4[] _instances = new Matrix4x4[MaxInstances];
    private readonly List<(int Start, int Count)> _instancedRuns = new();
    private uint _instanceBuffer;
    private LitProgram? _instancedProgram;
    private int _litInstanceAttrib = -1;
    private Shader _depthInstanced;
    private int _depthInstanceAttrib = -1;

    private void InitialiseInstancing()
    {
        _instancedProgram = LoadLitProgram(Shaders.LitVertexInstanced, Shaders.LitFragment, "instanced");
        if (_instancedProgram.Ours) _litInstanceAttrib = Raylib.GetShaderLocationAttrib(_instancedProgram.Shader, "instanceTransform");
        _depthInstanced = Raylib.LoadShaderFromMemory(Shaders.DepthVertexInstanced, Shaders.DepthFragment);
        if (_depthInstanced.Id != 0 && _depthInstanced.Id != Rlgl.GetShaderIdDefault())
            _depthInstanceAttrib = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
    }

    private void DisposeInstancing()
    {
        UnloadLitProgram(_instancedProgram);
        if (_depthInstanceAttrib >= 0) Raylib.UnloadShader(_depthInstanced);
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
    }

    private bool LitInstancing => MergeDraws && _litInstanceAttrib >= 0;

    private bool DepthInstancing => MergeDraws && _depthInstanceAttrib >= 0;

    /// <summary>Draws <paramref name="count"/> copies of a part, placed by the first entries of <see cref="_instances"/>.</summary>
    private unsafe void DrawPartInstanced(in RlMesh part, int count, in Matrix4x4 viewProj, int attrib)
    {
        Rlgl.EnableShader(_runShader.Id);
        int mvp = _runShader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(viewProj));
        if (!Rlgl.EnableVertexArray(part.VaoId)) return;
        if (_instanceBuffer == 0) _instanceBuffer = Rlgl.LoadVertexBuffer(null, MaxInstances * sizeof(Matrix4x4), true);
        // The program reads each placement as four columns; a row-vector matrix's rows are exactly those columns.
        fixed (Matrix4x4* p = _instances) Rlgl.UpdateVertexBuffer(_instanceBuffer, p, count * sizeof(Matrix4x4), 0);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute((uint)attrib + c);
            Rlgl.SetVertexAttribute((uint)attrib + c, 4, FloatType, false, sizeof(Matrix4x4), (int)c * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor((uint)attrib + c, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
        // The mesh's own vertex layout keeps these slots, so they are switched off again before anything else draws it.
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttributeDivisor((uint)attrib + c, 0);
            Rlgl.DisableVertexAttribute((uint)attrib + c);
        }
        Rlgl.DisableVertexBuffer();
        _drawCalls++;
    }

    // How many items from start share mesh, material and shadow setting (the opaque order keeps them together).
    private static int RunLength(List<DrawItem> items, int start)
    {
        var first = items[start];
        int end = start + 1;
        while (end < items.Count && end - start < MaxInstances && ReferenceEquals(items[end].Renderer.Mesh, first.Renderer.Mesh)
               && ReferenceEquals(items[end].Material, first.Material) && items[end].Renderer.ReceiveShadows == first.Renderer.ReceiveShadows)
            end++;
        return end - start;
    }

    private void DrawInstancedRuns(List<DrawItem> items, in Matrix4x4 viewProj)
    {
        if (_instancedRuns.Count == 0 || _instancedProgram is not { Ours: true } program) return;
        SwapProgram(program);
        SwitchRun(_lit);
        try
        {
            foreach (var (start, count) in _instancedRuns)
            {
                var first = items[start];
                ApplyMaterial(first.Material, transparent: false);
                SetInt(_locReceiveShadows, first.Renderer.ReceiveShadows ? 1 : 0);
                for (int k = 0; k < count; k++) _instances[k] = items[start + k].World;
                var part = RaylibMeshCache.Get(first.Renderer.Mesh!)[0];
                DrawPartInstanced(part, count, viewProj, _litInstanceAttrib);
                _triangles += part.TriangleCount * count;
            }
            if (items[_instancedRuns[^1].Start].Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        finally
        {
            SwapProgram(program);
            SwitchRun(_lit);
        }
    }

    // The sun's casters, copies of one mesh in one instanced call each.
    private void DrawCasters()
    {
        var items = _casterItems;
        BeginRun(_depth);
        int i = 0;
        while (i < items.Count)
        {
            var mesh = items[i].Renderer.Mesh!;
            var parts = RaylibMeshCache.Get(mesh);
            int run = DepthInstancing && parts.Length == 1 ? RunLength(items, i) : 1;
            _casters += run;
            if (run >= 2)
            {
                for (int k = 0; k < run; k++) _instances[k] = items[i + k].World;
                SwitchRun(_depthInstanced);
                DrawPartInstanced(parts[0], run, _lightViewProj, _depthInstanceAttrib);
                SwitchRun(_depth);
            }
            else
            {
                for (int p = 0; p < parts.Length; p++) DrawPart(parts[p], items[i].World, _lightViewProj);
            }
            i += run;
        }
        EndRun();
    }
}
