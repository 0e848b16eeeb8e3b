namespace Ironvale.Engine.Rendering;

/// <summary>The project's own GLSL 330 programs: the lit scene shader and the shadow-map depth shader.</summary>
/// <remarks>
/// Kept in code so no asset files need shipping or finding at run time. Attribute and uniform names follow the
/// graphics library's defaults, so it binds mvp, matModel, matNormal, texture0 and colDiffuse itself.
/// </remarks>
public static class Shaders
{
    public const string LitVertex = """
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

        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUv = vertexTexCoord * uvTiling;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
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

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
