/*
 * Paints the sky for a view in two steps. PrepareSky runs before the view's own drawing and may
 * shade the sky into a small offscreen target; DrawSky then stretches that target over the view,
 * shades at full size when no target is ready, or draws the vertex-colour gradient when shading is
 * off. The paths work in clip space with identity matrices, so both methods save the caller's
 * matrices and put them back. Raylib batches vertices and draws them with the state in force when
 * the batch is flushed, which is why flushes surround the changes of matrix and framebuffer.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Raylib_cs;
using Color = Ironvale.Engine.Core.Color;

namespace Ironvale.Engine.Rendering;

// The sky behind every view that clears to it: the three-colour gradient, the sun disc with its glow, drifting
// clouds and, when the sky is dark, a few stars. One screen-filling quad on the far plane drawn by its own shader
// after the solid surfaces, so only the pixels they leave open pay for it; when that shader does not compile the
// gradient alone is drawn first from vertex colours, as before it existed.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// 24 rows by 4 columns give 96 quads, each blended between its corner colours. The colour
    /// depends only on how high a ray points, so with a level camera it changes mainly from row to
    /// row.
    /// </summary>
    private const int SkyRows = 24;
    private const int SkyColumns = 4;

    // Clouds drift this fast across the sky's texture space (per second of game time), slowly enough to read as wind.
    private static readonly Vector2 CloudDrift = new(0.0045f, 0.0018f);

    // The shaded sky is worked out at a quarter of the view's size and stretched over it: it has no edges of its own
    // (the land's edges are the depth test's), and the software renderer pays its per-pixel cost once in sixteen.
    private const int SkyDownscale = 4;

    private Shader _sky;
    private bool _skyIsOurs;

    /// <summary>
    /// Both PrepareSky and DrawSky decide by this, so the gradient also takes over when the quality
    /// setting is off, not only when the shader failed.
    /// </summary>
    private bool ShadeSky => _skyIsOurs && QualitySettings.ShadedSky;
    private Shader _skyBlit;
    private bool _skyBlitIsOurs;
    private RenderTexture2D _skyTarget;
    private bool _hasSkyTarget;
    /// <summary>
    /// Set once a target could not be made and not cleared afterwards, so neither the attempt nor
    /// its warning is repeated each frame.
    /// </summary>
    private bool _skyTargetFailed;
    /// <summary>
    /// True only when PrepareSky has filled the target for the current view; it is cleared first
    /// thing there, so DrawSky does not stretch an earlier view's sky over this one.
    /// </summary>
    private bool _skyTargetReady;

    // The framebuffer the views draw into (the scaled target or the window), to go back to after the sky's own.
    private uint _viewFramebuffer;
    private int _locSkyForward, _locSkyRight, _locSkyUp, _locSkyTan, _locSkyTop, _locSkyHorizon, _locSkyGround;
    private int _locSkyToSun, _locSkySun, _locSkyDisc, _locSkyCover, _locSkyCloudColor, _locSkyDrift, _locSkyStars;

    /// <summary>
    /// Shared by the sky and the stretch shader. No matrix is applied, so the quad's corners must
    /// come in clip space, from -1 to 1; ndc hands that position on to the fragment stage.
    /// </summary>
    private const string SkyVertexSource = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            // On the far plane, so the depth test keeps it behind everything already drawn.
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The exponents 0.55 and 0.35 match RenderSettings.SkyColor, which the gradient path uses;
    /// change them together or the two skies differ. sunDisc holds the cosine of the disc's radius
    /// and the radius in degrees. The glow exponents shrink as the disc grows, so a larger disc
    /// glows wider: at 1.6 they are 3.75 and 37.5, and the floor of 0.2 prevents a division by
    /// zero. The step term removes the disc at size 0. With cloudCover 0.3, edge is 0.7, so clouds
    /// begin at density 0.62 and reach full strength at 0.88.
    /// </summary>
    private const string SkyFragmentSource = """
        #version 330
        in vec2 ndc;
        uniform sampler2D texture0;
        uniform vec3 viewForward;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 toSun;
        uniform vec3 sunLight;
        uniform vec2 sunDisc;
        uniform float cloudCover;
        uniform vec3 cloudColor;
        uniform vec2 cloudDrift;
        uniform float stars;
        out vec4 finalColor;

        void main()
        {
            vec3 dir = normalize(viewForward + viewRight * (ndc.x * tanHalf.x) + viewUp * (ndc.y * tanHalf.y));
            float y = dir.y;
            vec3 colour = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.55)) : mix(skyHorizon, skyGround, pow(-y, 0.35));

            // A wide faint halo, a tighter bright one, then the disc itself with a soft rim; none of it below the ground line.
            float facing = max(dot(dir, toSun), 0.0);
            float above = smoothstep(-0.04, 0.02, y);
            float wide = pow(facing, 6.0 / max(sunDisc.y, 0.2));
            float tight = pow(facing, 60.0 / max(sunDisc.y, 0.2));
            colour += sunLight * (wide * 0.22 + tight * 0.45) * above;
            float disc = smoothstep(sunDisc.x - 0.00035 * sunDisc.y, sunDisc.x, dot(dir, toSun)) * step(0.0001, sunDisc.y) * above;
            vec3 discColour = min(mix(sunLight, vec3(1.0), 0.55) * 1.25, vec3(1.0));
            colour = mix(colour, discColour, disc);

            if (stars > 0.0 && y > 0.0)
            {
                vec3 cell = floor(dir * 260.0);
                float h = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                colour += vec3(0.8, 0.85, 1.0) * step(0.9975, h) * stars * smoothstep(0.05, 0.3, y) * (1.0 - disc);
            }

            if (cloudCover > 0.0 && y > 0.0)
            {
                // Clouds lie on a flat layer overhead: looking lower sees more of it, squeezed towards the horizon.
                vec2 p = dir.xz / (y + 0.12) * 0.22 + cloudDrift;
                float billow = texture(texture0, p).r;
                float wisps = texture(texture0, p * 2.7 + vec2(0.31, 0.77) - cloudDrift * 1.6).g;
                float density = billow * 0.72 + wisps * 0.28;
                float edge = 1.0 - cloudCover;
                float amount = smoothstep(edge - 0.08, edge + 0.18, density) * smoothstep(0.0, 0.18, y);
                float thickness = smoothstep(edge, edge + 0.45, density);
                vec3 lit = cloudColor * (0.78 + 0.22 * sunLight) + sunLight * wide * 0.35;
                vec3 cloud = mix(lit, cloudColor * mix(skyHorizon, vec3(0.62), 0.5), thickness * 0.55);
                // Far clouds melt into the haze along the horizon.
                cloud = mix(skyHorizon, cloud, smoothstep(0.0, 0.35, y));
                colour = mix(colour, cloud, amount * 0.92);
            }
            finalColor = vec4(colour, 1.0);
        }
        """;

    /// <summary>
    /// Takes its texture position from ndc, not from the quad's coordinates: -1 to 1 becomes 0 to
    /// 1, so the lower left corner reads (0, 0). Render targets store their bottom row first, so
    /// the picture needs no flip.
    /// </summary>
    private const string SkyBlitFragmentSource = """
        #version 330
        in vec2 ndc;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, ndc * 0.5 + 0.5).rgb, 1.0);
        }
        """;

    private void InitialiseSky()
    {
        _sky = Raylib.LoadShaderFromMemory(SkyVertexSource, SkyFragmentSource);
        // An id equal to Raylib's default shader means compiling failed. That shader belongs to
        // the library, and the flag also keeps DisposeSky from unloading it.
        _skyIsOurs = _sky.Id != 0 && _sky.Id != Rlgl.GetShaderIdDefault();
        if (!_skyIsOurs)
        {
            Log.Warning("The sky shader did not compile; the sky is a plain gradient (no sun disc or clouds).");
            // The uniform locations stay unset on this path; ShadeSky is then false, so
            // DrawSkyShaded, which uses them, is not reached.
            return;
        }
        _locSkyForward = Raylib.GetShaderLocation(_sky, "viewForward");
        _locSkyRight = Raylib.GetShaderLocation(_sky, "viewRight");
        _locSkyUp = Raylib.GetShaderLocation(_sky, "viewUp");
        _locSkyTan = Raylib.GetShaderLocation(_sky, "tanHalf");
        _locSkyTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _locSkyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _locSkyGround = Raylib.GetShaderLocation(_sky, "skyGround");
        _locSkyToSun = Raylib.GetShaderLocation(_sky, "toSun");
        _locSkySun = Raylib.GetShaderLocation(_sky, "sunLight");
        _locSkyDisc = Raylib.GetShaderLocation(_sky, "sunDisc");
        _locSkyCover = Raylib.GetShaderLocation(_sky, "cloudCover");
        _locSkyCloudColor = Raylib.GetShaderLocation(_sky, "cloudColor");
        _locSkyDrift = Raylib.GetShaderLocation(_sky, "cloudDrift");
        _locSkyStars = Raylib.GetShaderLocation(_sky, "stars");
    }

    private void DisposeSky()
    {
        if (_skyIsOurs) Raylib.UnloadShader(_sky);
        if (_skyBlitIsOurs) Raylib.UnloadShader(_skyBlit);
        if (_hasSkyTarget) Raylib.UnloadRenderTexture(_skyTarget);
    }

    /// <summary>
    /// A failure here costs only the saving in size: EnsureSkyTarget then returns false and DrawSky
    /// shades the sky directly into the view.
    /// </summary>
    private void InitialiseSkyBlit()
    {
        _skyBlit = Raylib.LoadShaderFromMemory(SkyVertexSource, SkyBlitFragmentSource);
        _skyBlitIsOurs = _skyBlit.Id != 0 && _skyBlit.Id != Rlgl.GetShaderIdDefault();
        if (!_skyBlitIsOurs) Log.Warning("The sky's stretch shader did not compile; the sky is shaded at full size.");
    }

    /// <summary>
    /// Makes the target exactly w by h, keeping the present one when it already fits. False means
    /// the caller must do without a target.
    /// </summary>
    private bool EnsureSkyTarget(int w, int h)
    {
        if (_skyTargetFailed || !_skyBlitIsOurs) return false;
        if (_hasSkyTarget && _skyTarget.Texture.Width == w && _skyTarget.Texture.Height == h) return true;
        if (_hasSkyTarget) Raylib.UnloadRenderTexture(_skyTarget);
        _skyTarget = Raylib.LoadRenderTexture(w, h);
        _hasSkyTarget = _skyTarget.Id != 0;
        if (!_hasSkyTarget)
        {
            Log.Warning($"A {w}×{h} sky target could not be made; the sky is shaded at full size.");
            _skyTargetFailed = true;
            return false;
        }
        // Smooths the enlargement to the view's size. The filter belongs to the texture, so it is
        // set again for each new target.
        Raylib.SetTextureFilter(_skyTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    // Before the view starts drawing: the shaded sky into its small target, then back to the view's framebuffer
    // (the caller sets its viewport and scissor afresh).
    private void PrepareSky(View view, int pw, int ph)
    {
        _skyTargetReady = false;
        if (!ShadeSky) return;
        // A 1280×720 view gets a 320×180 target, 57,600 shaded pixels instead of 921,600. The
        // floor of 16 keeps tiny views from ending up with a zero-sized target: 40 pixels would
        // give 10 and become 16.
        int w = Math.Max(16, pw / SkyDownscale), h = Math.Max(16, ph / SkyDownscale);
        if (!EnsureSkyTarget(w, h)) return;
        // Sends vertices still waiting in the batch to the framebuffer they were meant for, before
        // another one is bound.
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_skyTarget.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // The aspect comes from the view, not from the target, whose rounded size can differ in
        // shape: 1366×768 becomes 341×192, a ratio of 1.776 instead of 1.779. ScreenQuad flushes
        // inside this call, so the sky is in the target before the framebuffer changes back.
        DrawSkyShaded(view, MathF.Tan(view.Fov * 0.5f * MathUtil.Deg2Rad), pw / (float)ph);
        // Framebuffer 0 is the window itself, which is reached by unbinding.
        if (_viewFramebuffer != 0) Rlgl.EnableFramebuffer(_viewFramebuffer);
        else Rlgl.DisableFramebuffer();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.EnableBackfaceCulling();
        _skyTargetReady = true;
    }

    // One quad over the whole viewport in clip space; the sky's vertex stage puts it on the far plane.
    private static void ScreenQuad()
    {
        // Corners run anticlockwise from the top left. The sky shaders read only the positions;
        // colour and texture coordinates are there for the batch's vertex format.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(-1f, 1f);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(1f, -1f);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.End();
        // Draws at once, while the caller's shader, texture, matrices and depth state still apply;
        // callers may change them as soon as this returns.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Needs a target filled by PrepareSky for this same view. Depth test and depth mask are left
    /// as DrawSky set them.
    /// </summary>
    private void DrawSkyStretched()
    {
        Raylib.BeginShaderMode(_skyBlit);
        Rlgl.SetTexture(_skyTarget.Texture.Id);
        ScreenQuad();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        _drawCalls++;
    }

    private void DrawSky(View view, float aspect)
    {
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // Vertices already queued must be drawn with the matrices they were queued under, so they
        // go out before the identity matrices are set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        float t = MathF.Tan(view.Fov * 0.5f * MathUtil.Deg2Rad);
        if (ShadeSky)
        {
            // Drawn after the solid surfaces: tested against their depth, leaving it as it is.
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            if (_skyTargetReady) DrawSkyStretched();
            else DrawSkyShaded(view, t, aspect);
            // Safe to switch back here only because ScreenQuad has already flushed; a quad still
            // in the batch would be drawn with depth writes on.
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableDepthTest();
            DrawSkyGradient(view, t, aspect);
        }
        // The gradient's quads are still in the batch at this point and hold clip-space positions,
        // so they have to be drawn before the saved matrices return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    private void DrawSkyShaded(View view, float tanHalf, float aspect)
    {
        Raylib.BeginShaderMode(_sky);
        // The camera looks along its own +Z with +X to the right. The shader adds these axes,
        // scaled by tanHalf, to get each pixel's ray, the same ray SkyVertex builds on the CPU.
        SetSky(_locSkyForward, Vector3.Transform(Vector3.UnitZ, view.Rotation));
        SetSky(_locSkyRight, Vector3.Transform(Vector3.UnitX, view.Rotation));
        SetSky(_locSkyUp, Vector3.Transform(MathUtil.WorldUp, view.Rotation));
        // Half the view's extent at distance 1, across and up: a 60° field of view at 16:9 gives
        // about 1.026 and 0.577.
        SetSky(_locSkyTan, new Vector2(tanHalf * aspect, tanHalf));
        SetSky(_locSkyTop, Rgb(RenderSettings.SkyTopColor));
        SetSky(_locSkyHorizon, Rgb(RenderSettings.SkyHorizonColor));
        SetSky(_locSkyGround, Rgb(RenderSettings.SkyGroundColor));
        var (dir, color, intensity) = RenderSettings.CurrentSun();
        // CurrentSun gives the direction the light travels, already normalised; negated, it points
        // at the sun, and its dot product with a ray is the cosine of the angle between them.
        SetSky(_locSkyToSun, -dir);
        // The cap keeps a strong sun from washing out the glow and the clouds: an intensity of 3
        // counts as 1.5, while the default 1.05 passes unchanged.
        SetSky(_locSkySun, Rgb(color) * MathF.Min(intensity, 1.5f));
        float disc = RenderSettings.SunDiscSize;
        // The cosine lets the shader compare the disc's rim with a dot product directly, about
        // 0.9996 for 1.6°; the size in degrees sets the spread of the glow.
        SetSky(_locSkyDisc, new Vector2(MathF.Cos(disc * MathUtil.Deg2Rad), disc));
        SetSkyFloat(_locSkyCover, RenderSettings.CloudCover);
        SetSky(_locSkyCloudColor, Rgb(RenderSettings.CloudColor));
        // Wrapped, since the cloud texture tiles: keeps the offset small however long a run lasts.
        float time = GameTime.Time;
        var drift = CloudDrift * time;
        SetSky(_locSkyDrift, new Vector2(drift.X - MathF.Floor(drift.X), drift.Y - MathF.Floor(drift.Y)));
        SetSkyFloat(_locSkyStars, StarBrightness(RenderSettings.SkyTopColor));
        Rlgl.SetTexture(RaylibTextureCache.Get(ProceduralTextures.Clouds).Id);
        ScreenQuad();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        _drawCalls++;
    }

    /// <summary>How bright stars show against a sky whose zenith is <paramref name="top"/>: none by day, full on a night sky.</summary>
    internal static float StarBrightness(Color top)
    {
        float luminance = 0.2126f * top.R + 0.7152f * top.G + 0.0722f * top.B;
        // A zenith luminance of 0.14 or more gives no stars, 0.05 or less gives full brightness,
        // and 0.095 lies halfway at 0.5.
        return Math.Clamp((0.14f - luminance) / 0.09f, 0f, 1f);
    }

    private void DrawSkyGradient(View view, float tanHalf, float aspect)
    {
        // The batch multiplies texture and vertex colour, so a white texture leaves the colours as
        // they are.
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int r = 0; r < SkyRows; r++)
        {
            // Rows run from the top edge down: row 0 spans 1 to about 0.917 and row 23 ends at -1.
            // Neighbouring rows compute their shared edge with the same formula, so no gap opens
            // between them.
            float y0 = 1f - 2f * r / SkyRows, y1 = 1f - 2f * (r + 1) / SkyRows;
            for (int c = 0; c < SkyColumns; c++)
            {
                float x0 = -1f + 2f * c / SkyColumns, x1 = -1f + 2f * (c + 1) / SkyColumns;
                SkyVertex(view, tanHalf, aspect, x0, y0);
                SkyVertex(view, tanHalf, aspect, x0, y1);
                SkyVertex(view, tanHalf, aspect, x1, y1);
                SkyVertex(view, tanHalf, aspect, x1, y0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SkyVertex(View view, float tanHalf, float aspect, float x, float y)
    {
        // The ray need not have unit length, since SkyColor normalises it before using its height.
        var dir = Vector3.Transform(new Vector3(x * tanHalf * aspect, y * tanHalf, 1f), view.Rotation);
        var c = RaylibWindow.ToRaylib(RenderSettings.SkyColor(dir));
        // The colour goes first, because a vertex takes the colour current at the moment it is
        // added.
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>
    /// Alpha is dropped; the sky's colour uniforms have three components.
    /// </summary>
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The argument's type picks the overload and with it the uniform type, which must match the
    /// declaration in SkyFragmentSource.
    /// </summary>
    private void SetSky(int loc, Vector3 v) => Uniform(_sky, loc, v, ShaderUniformDataType.Vec3);

    private void SetSky(int loc, Vector2 v) => Uniform(_sky, loc, v, ShaderUniformDataType.Vec2);

    private void SetSkyFloat(int loc, float v) => Uniform(_sky, loc, v, ShaderUniformDataType.Float);
}
