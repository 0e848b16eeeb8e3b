namespace Ironvale.Engine.Rendering;

/// <summary>The project's own GLSL 330 programs: the lit scene shader and the shadow-map depth shader.</summary>
/// <remarks>
/// Kept in code so no asset files need shipping or finding at run time. Attribute and uniform names follow the
/// graphics library's defaults, so it binds mvp, matModel, matNormal, texture0 and colDiffuse itself.
/// </remarks>
public static class Shaders
{
    // What every lit vertex stage starts with: the mesh's attributes, the placement and what the fragment stage reads.
    private const string LitVertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvTiling;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        """ + "\n";

    public const string LitVertex = LitVertexCommon + """
        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUv = vertexTexCoord * uvTiling;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What every lit fragment stage starts with: its inputs, the scene's light and the sun's shadow lookup.
    private const string LitFragmentCommon = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int unlit;
        uniform int flatShade;
        uniform int receiveFog;
        uniform int receiveShadows;

        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 cameraPos;

        uniform sampler2D shadowMap;
        uniform mat4 lightViewProj;
        uniform int shadowMode;
        uniform float shadowTexel;
        uniform float shadowNormalOffset;
        uniform float shadowBias;

        out vec4 finalColor;

        float shadowLookup(vec2 uv, float depth)
        {
            return texture(shadowMap, uv).r < depth - shadowBias ? 0.0 : 1.0;
        }

        float sunVisibility(vec3 n, float ndl)
        {
            // Pushing the lookup point off the surface along its normal keeps lit faces from shadowing themselves.
            vec3 p = fragWorldPos + n * shadowNormalOffset * (1.5 - ndl);
            vec4 clip = lightViewProj * vec4(p, 1.0);
            vec3 s = clip.xyz / clip.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            if (shadowMode == 1) return shadowLookup(s.xy, s.z);
            float o = 0.5 * shadowTexel;
            return 0.25 * (shadowLookup(s.xy + vec2(-o, -o), s.z) + shadowLookup(s.xy + vec2(o, -o), s.z)
                         + shadowLookup(s.xy + vec2(-o, o), s.z) + shadowLookup(s.xy + vec2(o, o), s.z));
        }
        """ + "\n";

    public const string LitFragment = LitFragmentCommon + """
        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * baseColor * fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (flatShade == 1)
            {
                vec3 face = cross(dFdx(fragWorldPos), dFdy(fragWorldPos));
                if (dot(face, face) > 1e-12)
                {
                    face = normalize(face);
                    n = dot(face, n) < 0.0 ? -face : face;
                }
            }
            vec3 colour = albedo.rgb;
            if (unlit == 0)
            {
                float ndl = max(dot(n, toSun), 0.0);
                float lit = (shadowMode > 0 && receiveShadows == 1 && ndl > 0.0) ? sunVisibility(n, ndl) : 1.0;
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                colour = albedo.rgb * (ambient + sunColor * ndl * lit);
            }
            colour += emission;
            if (receiveFog == 1 && fogDensity > 0.0)
            {
                float d = length(fragWorldPos - cameraPos) * fogDensity;
                colour = mix(fogColor, colour, clamp(exp(-d * d), 0.0, 1.0));
            }
            finalColor = vec4(colour, albedo.a);
        }
        """;

    /// <summary>The water surface's vertex stage: the lit one plus a slow swell that stills towards the shore (vertex alpha).</summary>
    public const string WaterVertex = LitVertexCommon + """
        uniform float time;

        void main()
        {
            // A slow swell, stilled towards the shore so the water never climbs its banks or quay walls. It only
            // rises from the sheet's height: a trough would open the thin sheet onto the ground under it.
            vec3 local = vertexPosition;
            vec3 w = (matModel * vec4(local, 1.0)).xyz;
            float swell = (sin(w.x * 0.21 + w.z * 0.13 + time * 0.9) + 1.0) * 0.018 + (sin(w.x * -0.11 + w.z * 0.27 + time * 1.3) + 1.0) * 0.012;
            local.y += swell * vertexColor.a;
            fragWorldPos = (matModel * vec4(local, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUv = vertexTexCoord * uvTiling;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    /// <summary>
    /// The water surface's fragment stage: travelling ripples, the sky mirrored at flat angles, sun glint, shadows and
    /// a foam band where vertex alpha marks the shore. A program of its own, so the lit stage every other surface
    /// runs stays as short as it was.
    /// </summary>
    public const string WaterFragment = LitFragmentCommon + """
        uniform float time;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;

        // The slope of the water at p: a sum of travelling waves of different lengths and headings, so no pattern repeats.
        vec2 waveSlope(vec2 p)
        {
            vec2 s = vec2(0.0);
            vec2 d1 = vec2(0.8, 0.6), d2 = vec2(-0.45, 0.89), d3 = vec2(0.97, -0.24), d4 = vec2(-0.7, -0.71);
            s += d1 * cos(dot(d1, p) * 0.9 + time * 1.6) * 0.06;
            s += d2 * cos(dot(d2, p) * 1.7 + time * 2.3) * 0.04;
            s += d3 * cos(dot(d3, p) * 3.1 + time * 3.1) * 0.03;
            s += d4 * cos(dot(d4, p) * 5.3 + time * 4.2) * 0.02;
            return s;
        }

        vec3 waterColour(vec4 albedo, float shore)
        {
            vec3 toEye = cameraPos - fragWorldPos;
            float distance = length(toEye);
            toEye /= max(distance, 1e-4);
            // Far off the ripples are finer than a pixel: flattening them there keeps the water from sparkling.
            vec2 slope = waveSlope(fragWorldPos.xz) / (1.0 + distance * 0.04);
            vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));
            float facing = max(dot(n, toEye), 0.0);
            // Water mirrors more of the sky the flatter it is seen.
            float fresnel = 0.04 + 0.6 * pow(1.0 - facing, 4.0);
            vec3 r = reflect(-toEye, n);
            vec3 sky = mix(skyHorizon, skyTop, pow(clamp(r.y, 0.0, 1.0), 0.55));
            float ndl = max(dot(n, toSun), 0.0);
            // Looked up with the still surface's normal: the ripples would shift the lookup and speckle shadow edges.
            float flatNdl = max(toSun.y, 0.0);
            float lit = (shadowMode > 0 && receiveShadows == 1 && flatNdl > 0.0) ? sunVisibility(vec3(0.0, 1.0, 0.0), flatNdl) : 1.0;
            vec3 ambient = mix(groundAmbient, skyAmbient, 0.8);
            vec3 body = albedo.rgb * (ambient + sunColor * (0.35 + 0.65 * ndl) * lit);
            vec3 colour = mix(body, sky * (0.55 + 0.45 * lit), clamp(fresnel, 0.0, 0.85));
            float glint = pow(max(dot(r, toSun), 0.0), 220.0) * 3.0 + pow(max(dot(r, toSun), 0.0), 24.0) * 0.12;
            colour += sunColor * glint * lit;
            // Foam: a wet, lighter band that breaks up and laps in and out with the waves.
            float lap = sin(dot(fragWorldPos.xz, vec2(1.3, 0.9)) + time * 1.4) * 0.5 + sin(dot(fragWorldPos.xz, vec2(-2.1, 2.7)) - time * 1.9) * 0.25;
            float foam = smoothstep(0.35, 0.85, shore + lap * 0.18) * (0.75 + 0.25 * sin(time * 0.8 + fragWorldPos.x * 0.4));
            vec3 froth = vec3(0.86, 0.9, 0.9) * (ambient + sunColor * (0.4 + 0.6 * max(toSun.y, 0.0)) * lit);
            return mix(colour, froth, clamp(foam, 0.0, 1.0) * 0.85);
        }

        void main()
        {
            vec4 tint = texture(texture0, fragUv) * baseColor * vec4(fragColor.rgb, 1.0) * colDiffuse;
            vec3 w = waterColour(tint, 1.0 - fragColor.a) + emission;
            if (receiveFog == 1 && fogDensity > 0.0)
            {
                float d = length(fragWorldPos - cameraPos) * fogDensity;
                w = mix(fogColor, w, clamp(exp(-d * d), 0.0, 1.0));
            }
            finalColor = vec4(w, baseColor.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit vertex stage for many copies of one mesh in one draw: each copy's placement comes per instance, and <c>mvp</c> holds the view-projection alone.</summary>
    /// <remarks>
    /// The placement's four slots are fixed above every slot a mesh's own vertex layout uses: left to the linker they
    /// landed on the texture, normal and colour slots, and switching them off after the draw took those from the mesh.
    /// </remarks>
    public const string LitVertexInstanced = LitVertexCommon + """
        layout(location = 10) in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragUv = vertexTexCoord * uvTiling;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The shadow map's vertex stage for many copies of one mesh in one draw.</summary>
    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>The lit scene program's vertex stage for skinned meshes: up to four bones per vertex, output in world space for <see cref="LitFragment"/>.</summary>
    public const string SkinnedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;

        uniform mat4 mvp;
        uniform mat4 boneMatrices[24];
        uniform vec2 uvTiling;

        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
                      + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                      + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
                      + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
            vec4 world = skin * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            // Bones carry no shear, so the blended matrix turns normals well enough; the fragment stage normalises.
            fragNormal = mat3(skin) * vertexNormal;
            fragUv = vertexTexCoord * uvTiling;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The shadow-map program's vertex stage for skinned meshes (used with <see cref="DepthFragment"/>).</summary>
    public const string SkinnedDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 boneMatrices[24];
        void main()
        {
            mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
                      + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                      + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
                      + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
            gl_Position = mvp * (skin * vec4(vertexPosition, 1.0));
        }
        """;
}
