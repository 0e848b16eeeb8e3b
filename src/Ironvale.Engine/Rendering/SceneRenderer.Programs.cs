using Ironvale.Engine.Core;
using Raylib_cs;

namespace Ironvale.Engine.Rendering;

// The lit programs besides the main one (skinned bodies, water). Each shares the main program's uniform names, so
// frame and material uniforms are set through the same code: the program and its uniform locations are swapped in
// for the length of the call and swapped back after.
public sealed partial class SceneRenderer
{
    // The uniforms the lit program's code sets, in the order the swap exchanges them.
    private static readonly string[] LitLocationNames =
    {
        "baseColor", "emission", "unlit", "flatShade", "receiveFog", "receiveShadows", "uvTiling",
        "toSun", "sunColor", "skyAmbient", "groundAmbient", "fogColor", "fogDensity", "cameraPos",
        "shadowMap", "lightViewProj", "shadowMode", "shadowTexel", "shadowNormalOffset", "shadowBias",
        "time", "skyTop", "skyHorizon",
    };

    private const int ShadowMapLocation = 14;

    private LitProgram? _skinProgram;
    private LitProgram? _waterProgram;
    private bool _otherProgramIn;

    /// <summary>A lit program other than the main one, with its own uniform locations.</summary>
    private sealed class LitProgram
    {
        public Shader Shader;
        public bool Ours;
        public readonly int[] Locs = new int[LitLocationNames.Length];

        /// <summary>True while this program is the one swapped in.</summary>
        public bool In;
    }

    // Only usable when the main program is ours too: the fallback default shader has none of these uniforms.
    private LitProgram LoadLitProgram(string vertex, string fragment, string what)
    {
        var p = new LitProgram { Shader = Raylib.LoadShaderFromMemory(vertex, fragment) };
        bool compiled = p.Shader.Id != 0 && p.Shader.Id != Rlgl.GetShaderIdDefault();
        p.Ours = _litIsOurs && compiled;
        if (compiled && !p.Ours) Raylib.UnloadShader(p.Shader);
        if (!p.Ours)
        {
            Log.Warning($"The {what} shader is not available; {what} surfaces fall back.");
            return p;
        }
        for (int i = 0; i < LitLocationNames.Length; i++) p.Locs[i] = Raylib.GetShaderLocation(p.Shader, LitLocationNames[i]);
        Raylib.SetShaderValue(p.Shader, p.Locs[ShadowMapLocation], ShadowSlot, ShaderUniformDataType.Int);
        return p;
    }

    private static void UnloadLitProgram(LitProgram? p)
    {
        if (p is { Ours: true }) Raylib.UnloadShader(p.Shader);
    }

    // Puts the program (and its locations) where the lit program's code looks, or back again.
    private void SwapProgram(LitProgram p)
    {
        (_lit, p.Shader) = (p.Shader, _lit);
        (_litIsOurs, p.Ours) = (p.Ours, _litIsOurs);
        var l = p.Locs;
        (_locBaseColor, l[0]) = (l[0], _locBaseColor);
        (_locEmission, l[1]) = (l[1], _locEmission);
        (_locUnlit, l[2]) = (l[2], _locUnlit);
        (_locFlat, l[3]) = (l[3], _locFlat);
        (_locFog, l[4]) = (l[4], _locFog);
        (_locReceiveShadows, l[5]) = (l[5], _locReceiveShadows);
        (_locTiling, l[6]) = (l[6], _locTiling);
        (_locToSun, l[7]) = (l[7], _locToSun);
        (_locSunColor, l[8]) = (l[8], _locSunColor);
        (_locSkyAmbient, l[9]) = (l[9], _locSkyAmbient);
        (_locGroundAmbient, l[10]) = (l[10], _locGroundAmbient);
        (_locFogColor, l[11]) = (l[11], _locFogColor);
        (_locFogDensity, l[12]) = (l[12], _locFogDensity);
        (_locCameraPos, l[13]) = (l[13], _locCameraPos);
        (_locShadowMap, l[14]) = (l[14], _locShadowMap);
        (_locLightViewProj, l[15]) = (l[15], _locLightViewProj);
        (_locShadowMode, l[16]) = (l[16], _locShadowMode);
        (_locShadowTexel, l[17]) = (l[17], _locShadowTexel);
        (_locShadowOffset, l[18]) = (l[18], _locShadowOffset);
        (_locShadowBias, l[19]) = (l[19], _locShadowBias);
        (_locTime, l[20]) = (l[20], _locTime);
        (_locSkyTopLit, l[21]) = (l[21], _locSkyTopLit);
        (_locSkyHorizonLit, l[22]) = (l[22], _locSkyHorizonLit);
        p.In = !p.In;
        _otherProgramIn = p.In;
    }

    // Called at the end of the main program's frame uniforms: the same values go to every other lit program.
    private void SetOtherProgramsFrameUniforms(View view)
    {
        // Only from the main program: another one swapped in must not swap a third over itself.
        if (_otherProgramIn) return;
        SetFrameUniformsOn(_skinProgram, view);
        SetFrameUniformsOn(_waterProgram, view);
        SetFrameUniformsOn(_instancedProgram, view);
    }

    private void SetFrameUniformsOn(LitProgram? p, View view)
    {
        if (p == null || !p.Ours) return;
        SwapProgram(p);
        try { SetFrameUniforms(view); }
        finally { SwapProgram(p); }
    }
}
