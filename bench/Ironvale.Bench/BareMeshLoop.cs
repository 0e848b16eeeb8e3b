/*
 * Replays a captured list of meshes as a two-pass frame, so that its cost can be set beside the
 * engine's own. The constructor compiles the shaders once; Take turns a draw log into two lists of
 * resolved items, works out the camera and sun matrices and writes the frame's uniforms; DrawFrame
 * then binds and draws. Take must come before DrawFrame, which works from the lists, matrices,
 * shadow map and uniforms it leaves behind. The constructor and these methods call the graphics
 * library, so they need an open window and the thread that owns its context.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Ironvale.Bench;

/// <summary>
/// The reference for the renderer: a captured frame of the game (the meshes its passes drew, their materials and
/// world matrices) drawn again with nothing but the graphics library's own calls — a depth pass into a shadow map of
/// the same size with the same depth shader, then the lit pass with the same scene shader — and no scene walk,
/// culling, sorting, sky, particles or UI.
/// </summary>
public sealed class BareMeshLoop : IDisposable
{
    /// <summary>
    /// Texture unit of the shadow map. DrawMesh binds the albedo texture to unit 0, so the two do
    /// not displace each other.
    /// </summary>
    private const int ShadowSlot = 5;

    /// <summary>
    /// One logged draw with its mesh parts, texture and column-major matrix already looked up, so
    /// the draw loops do no cache lookups or conversions.
    /// </summary>
    private readonly struct Item
    {
        public Item(RlMesh[] parts, Matrix4x4 transform, Texture2D texture, Vector4 color, Vector2 tiling, bool flat, bool fog, bool transparent)
        {
            Parts = parts;
            Transform = transform;
            Texture = texture;
            Color = color;
            Tiling = tiling;
            Flat = flat;
            Fog = fog;
            Transparent = transparent;
        }

        public readonly RlMesh[] Parts;
        public readonly Matrix4x4 Transform;
        public readonly Texture2D Texture;
        public readonly Vector4 Color;
        public readonly Vector2 Tiling;
        public readonly bool Flat, Fog, Transparent;
    }

    /// <summary>
    /// Both lists keep the order of the log, so blended meshes are drawn in the order in which they
    /// were logged.
    /// </summary>
    private readonly List<Item> _lit = new();
    private readonly List<Item> _shadow = new();
    private readonly Shader _litShader, _depthShader;
    private RlMaterial _litMaterial, _depthMaterial;
    /// <summary>
    /// Zero means no shadow map exists; DrawFrame tests _fbo to decide whether to run the depth
    /// pass.
    /// </summary>
    private uint _fbo, _depthTexture;
    private readonly int _width, _height;
    private int _shadowSize;
    private Matrix4x4 _view, _proj, _lightView, _lightProj;
    private readonly Texture2D _white;
    private readonly int _locBase, _locTiling, _locFlat, _locFog, _locShadowMode;

    /// <summary>Loads the shaders; <see cref="Take"/> then gives it a frame to draw.</summary>
    public BareMeshLoop(int width, int height)
    {
        _width = width;
        _height = height;
        // Wraps the library's built-in default texture for meshes without one of their own, which
        // then show their base colour alone. It is not created here, so Dispose leaves it alone.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _litShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depthShader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _litShader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        // These uniforms are set while drawing, most of them once per mesh, so their locations are
        // looked up only once.
        _locBase = Raylib.GetShaderLocation(_litShader, "baseColor");
        _locTiling = Raylib.GetShaderLocation(_litShader, "uvTiling");
        _locFlat = Raylib.GetShaderLocation(_litShader, "flatShade");
        _locFog = Raylib.GetShaderLocation(_litShader, "receiveFog");
        _locShadowMode = Raylib.GetShaderLocation(_litShader, "shadowMode");
    }

    /// <summary>
    /// Takes over one frame's draw log, and the camera and sun as they stand now. Called for every game frame
    /// measured, so the bare loop always draws what the game has just drawn, however the level has moved on.
    /// </summary>
    public void Take(IReadOnlyList<SceneRenderer.DrawnMesh> log)
    {
        _lit.Clear();
        _shadow.Clear();
        foreach (var d in log)
        {
            var m = d.Material;
            // Only transparent materials carry an alpha: colour alpha 0.5 with opacity 0.5 gives
            // 0.25, while an opaque one is forced to 1 whatever its colour says.
            var item = new Item(RaylibMeshCache.Get(d.Mesh), RenderMath.ToColumnMajor(d.World),
                m.Texture != null ? RaylibTextureCache.Get(m.Texture) : _white,
                new Vector4(m.Color.R, m.Color.G, m.Color.B, m.IsTransparent ? m.Color.A * m.Opacity : 1f), m.Tiling,
                m.FlatShading, m.ReceiveFog, m.IsTransparent);
            (d.ShadowPass ? _shadow : _lit).Add(item);
        }

        // Without a main camera the view falls back to the origin, no rotation, 60 degrees and
        // clip planes at 0.1 and 1000.
        var cam = Camera.Main;
        var eye = cam?.Transform.Position ?? Vector3.Zero;
        var rotation = cam?.Transform.Rotation ?? Quaternion.Identity;
        _view = RenderMath.View(eye, rotation);
        _proj = RenderMath.Perspective(cam?.FieldOfView ?? 60f, _width / (float)_height, cam?.NearClip ?? 0.1f, cam?.FarClip ?? 1000f);

        var (dir, color, intensity) = RenderSettings.CurrentSun();
        // The shadow area is centred ahead of the camera rather than on it, so less of the map is
        // spent behind the viewer. A ShadowDistance of 100 gives half = 50 and a centre 40 units
        // forward.
        float half = RenderSettings.ShadowDistance * 0.5f;
        var centre = eye + Vector3.Transform(Vector3.UnitZ, rotation) * half * 0.8f;
        // A sun within about 8 degrees of vertical is nearly parallel to the world's up axis,
        // which would leave the rotation ill-defined, so Z serves as up instead.
        var sunRotation = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : MathUtil.WorldUp);
        // The light's eye stands half + 120 units back from the centre and the far plane is twice
        // that, which puts the centre midway in depth. With half = 50 that is 170 and 340.
        _lightView = RenderMath.View(centre - dir * (half + 120f), sunRotation);
        _lightProj = RenderMath.Orthographic(half, half, 0.5f, 2f * (half + 120f));
        var lightViewProj = _lightView * _lightProj;

        // Size 0 stands for shadows off. A changed size releases the old map first, since the
        // block below builds one only when _fbo is 0.
        int size = QualitySettings.ShadowsEnabled ? QualitySettings.ShadowMapSize : 0;
        if (size != _shadowSize) ReleaseShadowMap();
        _shadowSize = size;
        if (_shadowSize > 0 && _shadow.Count > 0 && _fbo == 0)
        {
            _fbo = Rlgl.LoadFramebuffer();
            // The false asks for a texture rather than a renderbuffer, because the lit pass has to
            // sample this depth.
            _depthTexture = Rlgl.LoadTextureDepth(_shadowSize, _shadowSize, false);
            Rlgl.EnableFramebuffer(_fbo);
            Rlgl.FramebufferAttach(_fbo, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
        }

        // The frame's constants go in once, as any hand-written loop would set them.
        SetVec3("toSun", -dir);
        SetVec3("sunColor", new Vector3(color.R, color.G, color.B) * intensity);
        var a = RenderSettings.AmbientColor;
        var g = RenderSettings.AmbientGroundColor;
        var f = RenderSettings.FogColor;
        SetVec3("skyAmbient", new Vector3(a.R, a.G, a.B));
        SetVec3("groundAmbient", new Vector3(g.R, g.G, g.B));
        SetVec3("fogColor", new Vector3(f.R, f.G, f.B));
        // A larger distance multiplier thins the fog: 2 halves the density. The floor of 0.05
        // prevents division by zero and limits the increase to 20 times.
        SetFloat("fogDensity", RenderSettings.FogEnabled ? RenderSettings.FogDensity / MathF.Max(0.05f, QualitySettings.FogDistanceMultiplier) : 0f);
        SetVec3("cameraPos", eye);
        Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, "shadowMap"), ShadowSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(_litShader, Raylib.GetShaderLocation(_litShader, "lightViewProj"), RenderMath.ToColumnMajor(lightViewProj));
        SetFloat("shadowTexel", _shadowSize > 0 ? 1f / _shadowSize : 0f);
        // One and a half texels' worth of ShadowDistance: 100 units over 2000 texels gives 0.075.
        // Without a map both values are 0, which also avoids dividing by zero.
        SetFloat("shadowNormalOffset", _shadowSize > 0 ? RenderSettings.ShadowDistance / _shadowSize * 1.5f : 0f);
        SetFloat("shadowBias", 0.0015f);
        Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, "receiveShadows"), 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, "unlit"), 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, "emission"), Vector3.Zero, ShaderUniformDataType.Vec3);
    }

    /// <summary>Meshes drawn per frame (lit pass, shadow pass).</summary>
    public (int Lit, int Shadow) Counts => (_lit.Count, _shadow.Count);

    /// <summary>Draws one whole frame into the window and presents it.</summary>
    public unsafe void DrawFrame()
    {
        int width = _width, height = _height;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(120, 150, 180, 255));
        // DrawMesh takes its view and projection from the library's current matrices, so both
        // passes overwrite them, and the window's own are kept here to be put back.
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        bool shadows = _fbo != 0;
        if (shadows)
        {
            // Flushes anything batched so far before the target changes, or it would land in the
            // shadow map.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(_fbo);
            Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.SetMatrixProjection(RenderMath.ToColumnMajor(_lightProj));
            Rlgl.SetMatrixModelView(RenderMath.ToColumnMajor(_lightView));
            Rlgl.EnableDepthTest();
            // Both sides of each triangle go into the depth map, so single-sided meshes facing
            // away from the sun still cast shadows.
            Rlgl.DisableBackfaceCulling();
            foreach (var item in _shadow)
                foreach (var part in item.Parts) Raylib.DrawMesh(part, _depthMaterial, item.Transform);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
        }

        // The depth pass left the viewport at the shadow map's size, so it must be set again.
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(RenderMath.ToColumnMajor(_proj));
        Rlgl.SetMatrixModelView(RenderMath.ToColumnMajor(_view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // 0 is no shadow map, 1 hard shadows and 2 soft ones.
        Raylib.SetShaderValue(_litShader, _locShadowMode, shadows ? (QualitySettings.SoftShadows ? 2 : 1) : 0, ShaderUniformDataType.Int);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_depthTexture);
            // Makes unit 0 active again so that later texture binds do not replace the shadow map.
            Rlgl.ActiveTextureSlot(0);
        }
        bool depthMask = true;
        foreach (var item in _lit)
        {
            // True only when the depth-write state has to change. For opaque, transparent,
            // transparent, opaque it fires at the second item (writes off) and the fourth (writes
            // on).
            if (item.Transparent == depthMask)
            {
                depthMask = !item.Transparent;
                Rlgl.DrawRenderBatchActive();
                if (depthMask) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
            }
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture;
            Raylib.SetShaderValue(_litShader, _locBase, item.Color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_litShader, _locTiling, item.Tiling, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_litShader, _locFlat, item.Flat ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_litShader, _locFog, item.Fog ? 1 : 0, ShaderUniformDataType.Int);
            foreach (var part in item.Parts) Raylib.DrawMesh(part, _litMaterial, item.Transform);
        }
        Rlgl.DrawRenderBatchActive();
        // The mask also governs clearing. If the last mesh was transparent and writes stayed off,
        // the next frame's clears would leave old depth in place.
        Rlgl.EnableDepthMask();
        // Restored before EndDrawing, which flushes the library's batch with the current matrices.
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Looks the location up by name on each call, which is acceptable for the few values Take sets
    /// per frame but not for per-mesh ones.
    /// </summary>
    private void SetVec3(string name, Vector3 v) =>
        Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, name), v, ShaderUniformDataType.Vec3);

    private void SetFloat(string name, float v) =>
        Raylib.SetShaderValue(_litShader, Raylib.GetShaderLocation(_litShader, name), v, ShaderUniformDataType.Float);

    /// <summary>
    /// Zeroing both ids makes a repeated call harmless and tells Take to build a new map when one
    /// is needed.
    /// </summary>
    private void ReleaseShadowMap()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_depthTexture != 0) Rlgl.UnloadTexture(_depthTexture);
        _fbo = _depthTexture = 0;
    }

    /// <summary>
    /// Must run while the window is still open. Cached meshes and textures are not released here.
    /// </summary>
    public void Dispose()
    {
        ReleaseShadowMap();
        Raylib.UnloadShader(_litShader);
        Raylib.UnloadShader(_depthShader);
    }
}
