using System.Numerics;
using System.Runtime.CompilerServices;
using Ironvale.Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ironvale.Engine.Rendering;

/// <summary>The 3D pass of the window back end: sky, sun shadows, meshes, particles, tracers and the screen fade.</summary>
/// <remarks>
/// Create it after the window opens and call <see cref="Render"/> between the window's begin and end of drawing,
/// before the UI. Every live camera draws in ascending depth (a default view when there is none). Solid meshes
/// are sorted by material to save state changes, blended ones drawn after them back to front. GPU resources are
/// made on first use; a shader that fails to compile falls back to the library's default shader with one log line.
/// The steady-state frame allocates nothing.
/// </remarks>
public sealed partial class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 5;

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Material Material;
        public Matrix4x4 World;
        public float Distance;
        public int MaterialKey;
        public int MeshKey;
    }

    private struct View
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float Fov, Near, Far;
        public Camera? Camera;
    }

    private static readonly Comparison<DrawItem> OpaqueOrder = static (a, b) =>
        a.MaterialKey != b.MaterialKey ? a.MaterialKey.CompareTo(b.MaterialKey) : a.MeshKey.CompareTo(b.MeshKey);
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<DrawItem> _referenceOpaque = new();
    private readonly List<DrawItem> _casterItems = new();
    private readonly List<DrawItem> _referenceTransparent = new();
    private readonly List<Camera> _cameras = new();

    private bool _initialised;
    private bool _disposed;
    private Shader _lit;
    private bool _litIsOurs;
    private Shader _depth;
    private Texture2D _white;

    private uint _shadowFbo;
    private uint _shadowTexture;
    private int _shadowSize;
    private bool _shadowFailed;
    private bool _shadowThisFrame;
    private Matrix4x4 _lightViewProj;
    private float _shadowTexelWorld;
    private float _shadowDepthRange = 1f;

    /// <summary>How far, in metres along the light, a receiver may lie behind the depth it reads before it counts as shadowed.</summary>
    /// <remarks>
    /// Set in metres, not in the map's 0–1 depth, because the light's depth range spans hundreds of metres (the margin
    /// that keeps tall casters in): a fixed depth fraction was half a metre there, enough to lift a soldier's shadow
    /// off his boots. A few centimetres keeps flat ground free of acne, with the normal offset doing the rest.
    /// </remarks>
    public const float ShadowBiasMetres = 0.025f;

    /// <summary>How far the shadow lookup moves off a surface along its normal, in shadow-map texels (scaled up on grazing faces).</summary>
    public const float ShadowNormalOffsetTexels = 1f;

    /// <summary>Casters whose bounding sphere is narrower than this many shadow-map texels are left out of the map.</summary>
    public const float SmallestCasterTexels = 1.5f;

    private RenderTexture2D _scaled;
    private bool _hasScaled;

    private int _locBaseColor, _locEmission, _locUnlit, _locFlat, _locFog, _locReceiveShadows, _locTiling;
    private int _locToSun, _locSunColor, _locSkyAmbient, _locGroundAmbient, _locFogColor, _locFogDensity, _locCameraPos;
    private int _locShadowMap, _locLightViewProj, _locShadowMode, _locShadowTexel, _locShadowOffset, _locShadowBias;
    private int _locTime, _locSkyTopLit, _locSkyHorizonLit;

    private int _drawCalls, _triangles, _visible, _culled, _casters, _particles, _tracers;

    /// <summary>What the last <see cref="Render"/> drew.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>One mesh drawn by a pass: what, with which material, where, and whether into the shadow map.</summary>
    public readonly record struct DrawnMesh(Mesh Mesh, Material Material, Matrix4x4 World, bool ShadowPass);

    /// <summary>
    /// When set, every mesh that drawing each renderer on its own would draw this frame is appended here (the pieces a
    /// merged mesh draws for, one by one), in that drawing's order: the fixed workload bare drawing is measured against.
    /// </summary>
    public List<DrawnMesh>? DrawLog { get; set; }

    /// <summary>When false, every renderer is drawn on its own: no merged static pieces, no instanced copies (for comparing pictures and timings).</summary>
    public bool MergeDraws { get; set; } = true;

    /// <summary>The window flags the quality level asks for; set them before the window opens (multisampling cannot change later).</summary>
    public static ConfigFlags WindowHints()
    {
        ConfigFlags flags = 0;
        // The library offers one multisampled mode; a single sample per pixel is none.
        if (QualitySettings.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        if (QualitySettings.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        return flags;
    }

    /// <summary>Draws every live camera's view into the window, which is <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public void Render(int width, int height)
    {
        if (_disposed || width <= 0 || height <= 0) return;
        if (!_initialised) Initialise();
        _drawCalls = _triangles = _visible = _culled = _casters = _particles = _tracers = 0;

        if (MergeDraws) CombineStaticGeometry();
        GatherCameras();
        var main = MainView();
        RenderShadowMap(main);

        float scale = QualitySettings.RenderScale;
        int tw = width, th = height;
        bool scaled = scale < 0.999f && EnsureScaledTarget(Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
        _viewFramebuffer = scaled ? _scaled.Id : 0u;
        if (scaled)
        {
            tw = _scaled.Texture.Width;
            th = _scaled.Texture.Height;
            Raylib.BeginTextureMode(_scaled);
        }

        if (_cameras.Count == 0) RenderView(DefaultView(), null, tw, th);
        else
            foreach (var cam in _cameras) RenderView(ViewOf(cam), cam, tw, th);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, tw, th);
        if (scaled)
        {
            Raylib.EndTextureMode();
            // Copied as is: blended surfaces leave the target's alpha below 1, which must not show the window through.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        if (!ScreenFader.OnTop) DrawFader(width, height);
        Stats = new RenderStats(Math.Max(1, _cameras.Count), _drawCalls, _triangles, _visible, _culled, _casters, _particles, _tracers);
    }

    /// <summary>Draws the screen fade when it is meant to cover the UI too; call after the UI.</summary>
    public void RenderFaderOnTop(int width, int height)
    {
        if (ScreenFader.OnTop) DrawFader(width, height);
    }

    /// <summary>Frees the renderer's GPU resources and the uploaded meshes (call before the window closes).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_initialised) return;
        RaylibMeshCache.Clear();
        DisposeSkinned();
        UnloadLitProgram(_waterProgram);
        DisposeInstancing();
        if (_hasScaled) Raylib.UnloadRenderTexture(_scaled);
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowTexture != 0) Rlgl.UnloadTexture(_shadowTexture);
        if (_litIsOurs) Raylib.UnloadShader(_lit);
        DisposeSky();
        if (_depth.Id != 0 && _depth.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_depth);
    }

    // ---- Set-up -----------------------------------------------------------------------------

    private unsafe void Initialise()
    {
        _initialised = true;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _litIsOurs = _lit.Id != 0 && _lit.Id != Rlgl.GetShaderIdDefault();
        if (!_litIsOurs)
        {
            Log.Error("The scene shader did not compile; drawing with the default shader (no lighting, fog or shadows).");
            _lit = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (_depth.Id == 0 || _depth.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The shadow shader did not compile; shadows are off.");
            _shadowFailed = true;
        }

        _locBaseColor = Loc("baseColor");
        _locEmission = Loc("emission");
        _locUnlit = Loc("unlit");
        _locFlat = Loc("flatShade");
        _locFog = Loc("receiveFog");
        _locReceiveShadows = Loc("receiveShadows");
        _locTiling = Loc("uvTiling");
        _locToSun = Loc("toSun");
        _locSunColor = Loc("sunColor");
        _locSkyAmbient = Loc("skyAmbient");
        _locGroundAmbient = Loc("groundAmbient");
        _locFogColor = Loc("fogColor");
        _locFogDensity = Loc("fogDensity");
        _locCameraPos = Loc("cameraPos");
        _locShadowMap = Loc("shadowMap");
        _locLightViewProj = Loc("lightViewProj");
        _locShadowMode = Loc("shadowMode");
        _locShadowTexel = Loc("shadowTexel");
        _locShadowOffset = Loc("shadowNormalOffset");
        _locShadowBias = Loc("shadowBias");
        _locTime = Loc("time");
        _locSkyTopLit = Loc("skyTop");
        _locSkyHorizonLit = Loc("skyHorizon");
        if (_litIsOurs) SetInt(_locShadowMap, ShadowSlot);
        InitialiseSkinned();
        _waterProgram = LoadLitProgram(Shaders.WaterVertex, Shaders.WaterFragment, "water");
        InitialiseSky();
        InitialiseSkyBlit();
        InitialiseInstancing();
    }

    private int Loc(string name) => _litIsOurs ? Raylib.GetShaderLocation(_lit, name) : -1;

    private bool EnsureScaledTarget(int w, int h)
    {
        if (_hasScaled && _scaled.Texture.Width == w && _scaled.Texture.Height == h) return true;
        if (_hasScaled) Raylib.UnloadRenderTexture(_scaled);
        _scaled = Raylib.LoadRenderTexture(w, h);
        _hasScaled = _scaled.Id != 0;
        if (!_hasScaled)
        {
            Log.Warning($"A {w}×{h} render target could not be made; drawing at full size.");
            return false;
        }
        Raylib.SetTextureFilter(_scaled.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    private bool EnsureShadowMap(int size)
    {
        if (_shadowFailed) return false;
        if (_shadowFbo != 0 && _shadowSize == size) return true;
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowTexture != 0) Rlgl.UnloadTexture(_shadowTexture);
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowTexture = Rlgl.LoadTextureDepth(size, size, false);
        _shadowSize = size;
        if (_shadowFbo == 0 || _shadowTexture == 0)
        {
            Log.Warning("The shadow map could not be made; shadows are off.");
            _shadowFailed = true;
            return false;
        }
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warning("The shadow map framebuffer is incomplete; shadows are off.");
            _shadowFailed = true;
        }
        return ok;
    }

    // Merged on the first frame that draws them, so a run without a window never pays for it.
    private static void CombineStaticGeometry()
    {
        var pending = StaticGeometry.Registry.Items;
        for (int i = 0; i < pending.Count; i++)
            if (!pending[i].IsCombined) pending[i].Combine();
    }

    // ---- Cameras ----------------------------------------------------------------------------

    private void GatherCameras()
    {
        _cameras.Clear();
        var live = Camera.Registry.Items;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            // Insertion keeps equal depths in the order they became live.
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--;
            _cameras.Insert(at, c);
        }
    }

    private View MainView()
    {
        var main = Camera.Main ?? (_cameras.Count > 0 ? _cameras[0] : null);
        return main != null ? ViewOf(main) : DefaultView();
    }

    private static View ViewOf(Camera c) => new()
    {
        Position = c.Transform.Position,
        Rotation = c.Transform.Rotation,
        Fov = c.FieldOfView,
        Near = c.NearClip,
        Far = c.FarClip,
        Camera = c,
    };

    // With no camera in the scene, look at the origin from behind and above, as a neutral preview.
    private static View DefaultView() => new()
    {
        Position = new Vector3(0f, 3f, -10f),
        Rotation = MathUtil.LookRotation(new Vector3(0f, -3f, 10f)),
        Fov = 60f,
        Near = 0.1f,
        Far = 1000f,
    };

    // ---- One view ---------------------------------------------------------------------------

    private void RenderView(View view, Camera? cam, int tw, int th)
    {
        var (px, py, pw, ph) = cam?.PixelRect(tw, th) ?? (0, 0, tw, th);
        int glY = th - py - ph;
        _skyTargetReady = false;
        if ((cam == null || cam.ClearSky) && cam?.ClearDepthOnly != true) PrepareSky(view, pw, ph);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(px, glY, pw, ph);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, glY, pw, ph);

        float aspect = pw / (float)ph;
        var viewM = RenderMath.View(view.Position, view.Rotation);
        var proj = RenderMath.Perspective(view.Fov, aspect, view.Near, view.Far);

        bool depthOnly = cam?.ClearDepthOnly == true;
        bool sky = cam == null || cam.ClearSky;
        bool skyBehind = false;
        if (depthOnly && GlDepthClear.TryClear())
        {
            // Kept colour, fresh depth.
        }
        else
        {
            var bg = sky ? RenderSettings.SkyHorizonColor : cam!.BackgroundColor;
            var c = RaylibWindow.ToRaylib(bg);
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
            Rlgl.ClearScreenBuffers();
            // The shaded sky goes in behind the solid surfaces, so it fills only the pixels they leave open.
            if (sky && ShadeSky) skyBehind = true;
            else if (sky) DrawSky(view, aspect);
        }

        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(RenderMath.ToColumnMajor(proj));
        Rlgl.SetMatrixModelView(RenderMath.ToColumnMajor(viewM));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms(view);
        CollectRenderers(view, viewM, aspect);
        var viewProj = viewM * proj;
        LogReference(_referenceOpaque);
        DrawList(_opaque, transparent: false, viewProj);
        DrawSkinned(view, viewM, aspect, viewProj);
        if (skyBehind) DrawSky(view, aspect);
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            LogReference(_referenceTransparent);
            DrawList(_transparent, transparent: true, viewProj);
            Rlgl.EnableDepthMask();
        }
        DrawParticlesAndTracers(view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest();
    }

    private void SetFrameUniforms(View view)
    {
        if (!_litIsOurs) return;
        var (dir, color, intensity) = RenderSettings.CurrentSun();
        SetVec3(_locToSun, -dir);
        SetVec3(_locSunColor, new Vector3(color.R, color.G, color.B) * intensity);
        var a = RenderSettings.AmbientColor;
        var g = RenderSettings.AmbientGroundColor;
        SetVec3(_locSkyAmbient, new Vector3(a.R, a.G, a.B));
        SetVec3(_locGroundAmbient, new Vector3(g.R, g.G, g.B));
        var f = RenderSettings.FogColor;
        SetVec3(_locFogColor, new Vector3(f.R, f.G, f.B));
        float density = RenderSettings.FogEnabled ? RenderSettings.FogDensity / MathF.Max(0.05f, QualitySettings.FogDistanceMultiplier) : 0f;
        SetFloat(_locFogDensity, density);
        SetVec3(_locCameraPos, view.Position);
        // Wrapped so the waves keep their precision in a long run; they skip once an hour, out on the water alone.
        SetFloat(_locTime, GameTime.Time % 3600f);
        var top = RenderSettings.SkyTopColor;
        var horizon = RenderSettings.SkyHorizonColor;
        SetVec3(_locSkyTopLit, new Vector3(top.R, top.G, top.B));
        SetVec3(_locSkyHorizonLit, new Vector3(horizon.R, horizon.G, horizon.B));
        int mode = _shadowThisFrame ? (QualitySettings.SoftShadows ? 2 : 1) : 0;
        SetInt(_locShadowMode, mode);
        if (mode > 0)
        {
            Raylib.SetShaderValueMatrix(_lit, _locLightViewProj, RenderMath.ToColumnMajor(_lightViewProj));
            SetFloat(_locShadowTexel, 1f / _shadowSize);
            SetFloat(_locShadowOffset, _shadowTexelWorld * ShadowNormalOffsetTexels);
            SetFloat(_locShadowBias, ShadowBiasMetres / _shadowDepthRange);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        SetOtherProgramsFrameUniforms(view);
    }

    private void CollectRenderers(View view, Matrix4x4 viewM, float aspect)
    {
        _opaque.Clear();
        _transparent.Clear();
        bool logging = DrawLog != null;
        if (logging)
        {
            _referenceOpaque.Clear();
            _referenceTransparent.Clear();
        }
        float tanY = MathF.Tan(view.Fov * 0.5f * MathUtil.Deg2Rad), tanX = tanY * aspect;
        float normY = MathF.Sqrt(1f + tanY * tanY), normX = MathF.Sqrt(1f + tanX * tanX);
        var renderers = MeshRenderer.Registry.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (!r.Visible || r.ShadowsOnly || mesh == null || mesh.TriangleCount == 0 || (r.IsBatch && !MergeDraws)) continue;
            // A piece its batch draws is skipped, unless the measuring log wants the one-draw-per-piece frame.
            bool batched = MergeDraws && r.BatchedIn != null;
            if (batched && !logging) continue;
            var world = r.Transform.LocalToWorld;
            var (centre, radius) = WorldSphere(mesh, world);
            var e = Vector3.Transform(centre, viewM);
            float depth = -e.Z;
            if (depth + radius < view.Near || depth - radius > view.Far ||
                (e.Y - depth * tanY) / normY > radius || (-e.Y - depth * tanY) / normY > radius ||
                (e.X - depth * tanX) / normX > radius || (-e.X - depth * tanX) / normX > radius)
            {
                if (!batched) _culled++;
                continue;
            }
            var material = r.Material ?? Material.Default;
            var item = new DrawItem
            {
                Renderer = r,
                Material = material,
                World = world,
                Distance = Vector3.DistanceSquared(centre, view.Position),
                MaterialKey = RuntimeHelpers.GetHashCode(material),
                MeshKey = RuntimeHelpers.GetHashCode(mesh),
            };
            if (logging && !r.IsBatch) (material.IsTransparent ? _referenceTransparent : _referenceOpaque).Add(item);
            if (batched) continue;
            if (material.IsTransparent) _transparent.Add(item);
            else _opaque.Add(item);
            _visible++;
        }
        _opaque.Sort(OpaqueOrder);
        _transparent.Sort(BackToFront);
        if (logging)
        {
            _referenceOpaque.Sort(OpaqueOrder);
            _referenceTransparent.Sort(BackToFront);
        }
    }

    // The measuring log holds what drawing every renderer on its own would draw, whatever the batches merged.
    private void LogReference(List<DrawItem> items)
    {
        if (DrawLog == null) return;
        for (int i = 0; i < items.Count; i++) DrawLog.Add(new DrawnMesh(items[i].Renderer.Mesh!, items[i].Material, items[i].World, ShadowPass: false));
    }

    private static (Vector3 Centre, float Radius) WorldSphere(Mesh mesh, Matrix4x4 world)
    {
        var b = mesh.Bounds;
        var centre = Vector3.Transform(b.Center, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return (centre, b.Extents.Length() * MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private void DrawList(List<DrawItem> items, bool transparent, in Matrix4x4 viewProj)
    {
        if (items.Count == 0) return;
        Material? current = null;
        bool receive = true;
        SetInt(_locReceiveShadows, 1);
        var water = _waterProgram is { Ours: true } w ? w : null;
        _instancedRuns.Clear();
        BeginRun(_lit);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var parts = RaylibMeshCache.Get(item.Renderer.Mesh!);
            // Copies of one mesh wait for the instanced program, which draws each run in one call after the rest.
            if (!transparent && LitInstancing && !item.Material.Water && parts.Length == 1)
            {
                int run = RunLength(items, i);
                if (run >= 2)
                {
                    _instancedRuns.Add((i, run));
                    i += run - 1;
                    continue;
                }
            }
            if (!ReferenceEquals(item.Material, current))
            {
                current = item.Material;
                // Water has a program of its own; the shadow setting goes with each program, so it is set again.
                if (water != null && current.Water != water.In)
                {
                    SwapProgram(water);
                    SwitchRun(_lit);
                    SetInt(_locReceiveShadows, receive ? 1 : 0);
                }
                ApplyMaterial(current, transparent);
            }
            if (item.Renderer.ReceiveShadows != receive)
            {
                receive = item.Renderer.ReceiveShadows;
                SetInt(_locReceiveShadows, receive ? 1 : 0);
            }
            for (int p = 0; p < parts.Length; p++)
            {
                DrawPart(parts[p], item.World, viewProj);
                _triangles += parts[p].TriangleCount;
            }
        }
        if (water is { In: true })
        {
            SwapProgram(water);
            SwitchRun(_lit);
        }
        if (current?.DoubleSided == true) Rlgl.EnableBackfaceCulling();
        DrawInstancedRuns(items, viewProj);
        EndRun();
    }

    private void ApplyMaterial(Material m, bool transparent)
    {
        BindRunTexture((m.Texture != null ? RaylibTextureCache.Get(m.Texture) : _white).Id);
        var c = m.Color;
        SetVec4(_locBaseColor, new Vector4(c.R, c.G, c.B, transparent ? c.A * m.Opacity : 1f));
        SetVec3(_locEmission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        SetInt(_locUnlit, m.Unlit ? 1 : 0);
        SetInt(_locFlat, m.FlatShading ? 1 : 0);
        SetInt(_locFog, m.ReceiveFog ? 1 : 0);
        SetVec2(_locTiling, m.Tiling);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    // ---- Shadows ----------------------------------------------------------------------------

    private void RenderShadowMap(View main)
    {
        _shadowThisFrame = false;
        var sun = Light.Sun;
        if (!QualitySettings.ShadowsEnabled || !_litIsOurs || (sun != null && !sun.CastShadows)) return;
        // A scene of flat screens only (the start-up scene, a menu) has nothing to cast: no map is made or cleared.
        if (MeshRenderer.Registry.Items.Count == 0 && SkinnedMeshRenderer.Registry.Items.Count == 0) return;
        if (!EnsureShadowMap(QualitySettings.ShadowMapSize)) return;

        var (dir, _, _) = RenderSettings.CurrentSun();
        float half = RenderSettings.ShadowDistance * 0.5f;
        var forward = Vector3.Transform(Vector3.UnitZ, main.Rotation);
        var centre = main.Position + forward * half * 0.8f;
        var rotation = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : MathUtil.WorldUp);
        // Moving the map in whole texels keeps shadow edges from crawling as the camera moves.
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(MathUtil.WorldUp, rotation);
        float texel = 2f * half / _shadowSize;
        float cx = Vector3.Dot(centre, right), cy = Vector3.Dot(centre, up);
        centre += right * (MathF.Round(cx / texel) * texel - cx) + up * (MathF.Round(cy / texel) * texel - cy);
        const float depthMargin = 120f;
        var eye = centre - dir * (half + depthMargin);
        var lightView = RenderMath.View(eye, rotation);
        const float lightNear = 0.5f;
        float lightFar = 2f * (half + depthMargin);
        var lightProj = RenderMath.Orthographic(half, half, lightNear, lightFar);
        _lightViewProj = lightView * lightProj;
        _shadowDepthRange = lightFar - lightNear;
        _shadowTexelWorld = texel;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        Rlgl.DisableScissorTest();
        Rlgl.ClearScreenBuffers();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(RenderMath.ToColumnMajor(lightProj));
        Rlgl.SetMatrixModelView(RenderMath.ToColumnMajor(lightView));
        Rlgl.EnableDepthTest();
        // Both faces go in, so thin panels and open meshes cast too; the lookup's normal offset handles acne.
        Rlgl.DisableBackfaceCulling();

        // A caster narrower than a couple of the map's texels leaves no shadow worth a draw (a spent case, a sight's glow).
        float smallest = texel * SmallestCasterTexels;
        _casterItems.Clear();
        var renderers = MeshRenderer.Registry.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (!r.Visible || !r.CastShadows || mesh == null || mesh.TriangleCount == 0 || (r.IsBatch && !MergeDraws)) continue;
            bool batched = MergeDraws && r.CasterBatchedIn != null;
            if (batched && DrawLog == null) continue;
            var material = r.Material ?? Material.Default;
            if (material.IsTransparent) continue;
            var world = r.Transform.LocalToWorld;
            var (c, radius) = WorldSphere(mesh, world);
            var e = Vector3.Transform(c, lightView);
            if (MathF.Abs(e.X) - radius > half || MathF.Abs(e.Y) - radius > half) continue;
            if (!r.IsBatch) DrawLog?.Add(new DrawnMesh(mesh, material, world, ShadowPass: true));
            if (batched || radius < smallest) continue;
            _casterItems.Add(new DrawItem { Renderer = r, Material = Material.Default, World = world, MeshKey = RuntimeHelpers.GetHashCode(mesh) });
        }
        _casterItems.Sort(OpaqueOrder);
        DrawCasters();
        DrawSkinnedCasters(lightView, half);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _shadowThisFrame = true;
    }

    // ---- Particles and tracers ------------------------------------------------------------------

    private struct BillboardState
    {
        public Vector3 Right, Up, Eye;
        public int Count;
    }

    private void DrawParticlesAndTracers(View view)
    {
        var state = new BillboardState
        {
            Right = Vector3.Transform(Vector3.UnitX, view.Rotation),
            Up = Vector3.Transform(MathUtil.WorldUp, view.Rotation),
            Eye = view.Position,
        };
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var emitters = ParticleEmitter.Registry.Items;
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? ParticleBlend.Alpha : ParticleBlend.Additive;
            Raylib.BeginBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int i = 0; i < emitters.Count; i++)
            {
                var e = emitters[i];
                if (e.Blend != blend || e.ParticleCount == 0) continue;
                DrawEmitter(e, ref state);
            }
            if (blend == ParticleBlend.Additive)
            {
                Rlgl.SetTexture(_white.Id);
                Rlgl.Begin(DrawMode.Quads);
                Tracers.ForEachAlive(ref state, static (ref BillboardState s, in Tracer t, float left) =>
                {
                    var c = t.Color;
                    Segment(ref s, t.From, t.To, t.Width, new Core.Color(c.R, c.G, c.B, c.A * left));
                    s.Count++;
                });
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _tracers += state.Count;
    }

    private void DrawEmitter(ParticleEmitter e, ref BillboardState s)
    {
        var tex = RaylibTextureCache.Get(e.Texture ?? ProceduralTextures.SoftParticle);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        var particles = e.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var pos = e.WorldPosition(in p);
            float size = e.SizeOf(in p);
            var colour = e.ColorOf(in p);
            if (e.VelocityStretch > 0f)
            {
                var v = e.WorldVelocity(in p) * e.VelocityStretch;
                if (v.LengthSquared() > size * size * 0.25f)
                {
                    Segment(ref s, pos - v, pos, size, colour);
                    continue;
                }
            }
            Billboard(ref s, pos, size * 0.5f, colour);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _particles += particles.Length;
    }

    private static void Billboard(ref BillboardState s, Vector3 p, float half, Core.Color colour)
    {
        var c = RaylibWindow.ToRaylib(colour);
        var r = s.Right * half;
        var u = s.Up * half;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(p - r + u, 0f, 0f);
        Corner(p - r - u, 0f, 1f);
        Corner(p + r - u, 1f, 1f);
        Corner(p + r + u, 1f, 0f);
    }

    private static void Segment(ref BillboardState s, Vector3 a, Vector3 b, float width, Core.Color colour)
    {
        var axis = b - a;
        var toEye = s.Eye - (a + b) * 0.5f;
        var side = Vector3.Cross(axis, toEye);
        if (side.LengthSquared() < 1e-12f) side = s.Right;
        side = Vector3.Normalize(side) * (width * 0.5f);
        var c = RaylibWindow.ToRaylib(colour);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(a - side, 0f, 0.5f);
        Corner(a + side, 1f, 0.5f);
        Corner(b + side, 1f, 0.5f);
        Corner(b - side, 0f, 0.5f);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- Fader --------------------------------------------------------------------------------

    private static void DrawFader(int width, int height)
    {
        float a = ScreenFader.Alpha;
        if (a > 0.001f) Raylib.DrawRectangle(0, 0, width, height, RaylibWindow.ToRaylib(ScreenFader.Color.WithAlpha(a)));
        var flash = ScreenFader.FlashColor;
        if (flash.A > 0.001f) Raylib.DrawRectangle(0, 0, width, height, RaylibWindow.ToRaylib(flash));
    }

    // ---- Uniform helpers --------------------------------------------------------------------------

    // A uniform the program lacks (or the compiler dropped) has no location: nothing to set.
    private static void Uniform<T>(Shader shader, int loc, T v, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, type);
    }

    private void SetInt(int loc, int v) => Uniform(_lit, loc, v, ShaderUniformDataType.Int);

    private void SetFloat(int loc, float v) => Uniform(_lit, loc, v, ShaderUniformDataType.Float);

    private void SetVec2(int loc, Vector2 v) => Uniform(_lit, loc, v, ShaderUniformDataType.Vec2);

    private void SetVec3(int loc, Vector3 v) => Uniform(_lit, loc, v, ShaderUniformDataType.Vec3);

    private void SetVec4(int loc, Vector4 v) => Uniform(_lit, loc, v, ShaderUniformDataType.Vec4);
}
