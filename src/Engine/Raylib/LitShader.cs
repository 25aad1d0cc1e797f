/*
 * Holds the GLSL programs of the 3-D renderer and the helpers that set their uniforms. The
 * constructor compiles four programs (lit, sky, depth only and full-screen copy) and looks up
 * their uniform locations once, so drawing code passes plain integers. The static Set methods
 * write to whichever program is enabled at that moment, so a caller enables the program first and
 * uses only locations that came from it. Unload frees the four programs together.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// The one shader everything 3-D is drawn with (GLSL 330): the strongest directional light with optional shadow
/// map, up to eight point or spot lights, emission, vertex colour, one texture and fog; unlit materials use the
/// same program with lighting off. Lighting is worked out in the engine's own world space; only the clip-space
/// matrix carries the z mirror.
/// </summary>
internal sealed unsafe class LitShader
{
    /// <summary>
    /// The fragment shader's light arrays are written with a literal 8, so this value cannot go
    /// beyond 8 unless those arrays grow with it.
    /// </summary>
    public const int MaxLights = RenderSettings.MaxLightsPerObject;

    /// <summary>
    /// Inputs 0 to 3 are the mesh's own streams and 4 to 10 the per-instance rows, at the locations
    /// GpuMesh sets up; change both sides together. With uInstanced at 0 the matrices come from
    /// uniforms and inputs 4 to 10 are ignored. uTexST scales the UVs by xy and then shifts them by
    /// zw.
    /// </summary>
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 2) in vec2 inUV;
        layout(location = 3) in vec4 inColor;
        layout(location = 4) in vec4 inModel0;
        layout(location = 5) in vec4 inModel1;
        layout(location = 6) in vec4 inModel2;
        layout(location = 7) in vec4 inModel3;
        layout(location = 8) in vec3 inNormal0;
        layout(location = 9) in vec3 inNormal1;
        layout(location = 10) in vec3 inNormal2;
        uniform int uInstanced;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProj;
        uniform mat4 uShadowViewProj;
        uniform vec4 uTexST;
        uniform float uShadowNormalOffset;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUV;
        out vec4 vColor;
        out vec4 vShadow;
        void main() {
            // Instanced draws carry each object's matrix (its rows, i.e. the card's columns) per instance.
            mat4 model = uInstanced != 0 ? mat4(inModel0, inModel1, inModel2, inModel3) : uModel;
            mat3 normalMatrix = uInstanced != 0 ? mat3(inNormal0, inNormal1, inNormal2) : mat3(uNormalMatrix);
            vec4 world = model * vec4(inPosition, 1.0);
            vWorld = world.xyz;
            vNormal = normalMatrix * inNormal;
            vUV = inUV * uTexST.xy + uTexST.zw;
            vColor = inColor;
            // Sampling the shadow map a little off the surface keeps surfaces from shadowing themselves.
            vShadow = uShadowViewProj * vec4(world.xyz + normalize(vNormal) * uShadowNormalOffset, 1.0);
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// Light range sits in uLightPos.w: at half the range k is 0.75 and the light falls to 0.5625,
    /// reaching 0 at the full range. Shadow is the mean of nine depth tests, so 3 lit of 9 gives
    /// about 0.57, and points outside the map count as lit. Emission is added after lighting but
    /// before fog, so fog covers it, on unlit materials too. Linear fog from 10 to 110 leaves 75%
    /// of the colour at distance 35. Alpha is touched by neither light nor fog.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUV;
        in vec4 vColor;
        in vec4 vShadow;
        uniform sampler2D uTexture;
        uniform float uBlur;
        uniform sampler2D uShadowMap;
        uniform vec4 uBaseColor;
        uniform vec3 uEmission;
        uniform int uLit;
        uniform vec3 uAmbient;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform int uShadows;
        uniform float uShadowTexel;
        uniform float uShadowDepthPerMetre;
        uniform int uLightCount;
        uniform vec4 uLightPos[8];
        uniform vec4 uLightColor[8];
        uniform vec4 uLightDir[8];
        uniform vec3 uCameraPos;
        uniform int uFogMode;
        uniform vec4 uFogColor;
        uniform vec3 uFogParams;
        out vec4 outColor;

        float sunShadow(vec3 n) {
            if (uShadows == 0) return 1.0;
            vec3 p = vShadow.xyz / vShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = (0.04 + 0.12 * (1.0 - max(dot(n, -uSunDir), 0.0))) * uShadowDepthPerMetre;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++) {
                    float d = texture(uShadowMap, p.xy + vec2(x, y) * uShadowTexel).r;
                    lit += p.z - bias > d ? 0.0 : 1.0;
                }
            return mix(0.35, 1.0, lit / 9.0);
        }

        void main() {
            vec4 tex = texture(uTexture, vUV);
            // A material's "_BlurIntensity" smears its texture along v (the direction of travel on the road), as
            // a fast camera sees the ground rush by.
            if (uBlur > 0.0) {
                for (int i = 1; i <= 4; i++) {
                    float o = uBlur * float(i) / 4.0;
                    tex += texture(uTexture, vUV + vec2(0.0, o)) + texture(uTexture, vUV - vec2(0.0, o));
                }
                tex /= 9.0;
            }
            vec4 albedo = uBaseColor * tex * vColor;
            vec3 color = albedo.rgb;
            if (uLit != 0) {
                vec3 n = normalize(vNormal);
                vec3 light = uAmbient;
                light += uSunColor * max(dot(n, -uSunDir), 0.0) * sunShadow(n);
                for (int i = 0; i < uLightCount; i++) {
                    vec3 toLight = uLightPos[i].xyz - vWorld;
                    float d = length(toLight);
                    vec3 l = toLight / max(d, 1e-4);
                    float k = clamp(1.0 - (d * d) / (uLightPos[i].w * uLightPos[i].w), 0.0, 1.0);
                    float atten = k * k;
                    // Spot lights: w of the colour is the cosine of the inner cone (0 for point lights).
                    if (uLightColor[i].w > 0.0) {
                        float c = dot(-l, uLightDir[i].xyz);
                        atten *= smoothstep(uLightDir[i].w, max(uLightColor[i].w, uLightDir[i].w + 1e-3), c);
                    }
                    light += uLightColor[i].rgb * max(dot(n, l), 0.0) * atten;
                }
                color = albedo.rgb * light;
            }
            color += uEmission;
            if (uFogMode != 0) {
                float dist = length(vWorld - uCameraPos);
                float f = 1.0;
                if (uFogMode == 1) f = clamp((uFogParams.y - dist) / max(uFogParams.y - uFogParams.x, 1e-4), 0.0, 1.0);
                else if (uFogMode == 2) f = exp(-uFogParams.z * dist);
                else f = exp(-(uFogParams.z * dist) * (uFogParams.z * dist));
                color = mix(uFogColor.rgb, color, f);
            }
            outColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Takes positions already in clip space, so no matrix is needed. The fixed depth of 0.999 puts
    /// the sky just in front of the far plane, where an ordinary less-than depth test lets nearly
    /// all geometry cover it.
    /// </summary>
    private const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        out vec2 vNdc;
        void main() {
            vNdc = inPosition.xy;
            gl_Position = vec4(inPosition.xy, 0.999, 1.0);
        }
        """;

    /// <summary>
    /// Rebuilds the view ray per pixel from the camera axes. vNdc runs from −1 to 1, so the lengths
    /// of uRight and uUp relative to uForward set the field of view; unit vectors would mean 90
    /// degrees. Below the horizon the ground colour is reached in full at dir.y = −0.25, while
    /// above it the blend is 0.66 at dir.y = 0.5.
    /// </summary>
    private const string SkyFragment = """
        #version 330
        in vec2 vNdc;
        uniform vec3 uRight;
        uniform vec3 uUp;
        uniform vec3 uForward;
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        uniform vec3 uGround;
        out vec4 outColor;
        void main() {
            vec3 dir = normalize(uForward + uRight * vNdc.x + uUp * vNdc.y);
            vec3 c = dir.y >= 0.0 ? mix(uHorizon, uTop, pow(dir.y, 0.6)) : mix(uHorizon, uGround, min(1.0, -dir.y * 4.0));
            outColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Positions only. A single draw uses the ready product uMvp, an instanced one multiplies
    /// uViewProj by the per-instance matrix from inputs 4 to 7. Those are the same locations as in
    /// the lit shader, so the same vertex arrays serve both programs.
    /// </summary>
    private const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 4) in vec4 inModel0;
        layout(location = 5) in vec4 inModel1;
        layout(location = 6) in vec4 inModel2;
        layout(location = 7) in vec4 inModel3;
        uniform int uInstanced;
        uniform mat4 uMvp;
        uniform mat4 uViewProj;
        void main() {
            if (uInstanced != 0) gl_Position = uViewProj * mat4(inModel0, inModel1, inModel2, inModel3) * vec4(inPosition, 1.0);
            else gl_Position = uMvp * vec4(inPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour is a constant because the useful result of this pass is the depth the card writes
    /// by itself.
    /// </summary>
    private const string DepthFragment = """
        #version 330
        out vec4 outColor;
        void main() { outColor = vec4(1.0); }
        """;

    /// <summary>
    /// Maps clip-space corners straight to texture coordinates: −1 becomes 0 and 1 becomes 1, so
    /// geometry covering the whole view shows the whole source once.
    /// </summary>
    private const string BlitVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        out vec2 vUV;
        void main() {
            vUV = inPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(inPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The tint multiplies alpha as well as colour; a tint of all ones copies the source unchanged.
    /// </summary>
    private const string BlitFragment = """
        #version 330
        in vec2 vUV;
        uniform sampler2D uSource;
        uniform vec4 uTint;
        out vec4 outColor;
        void main() { outColor = texture(uSource, vUV) * uTint; }
        """;

    public readonly Raylib_cs.Shader blit;
    public readonly int blitSource, blitTint;

    public readonly Raylib_cs.Shader program;
    public readonly Raylib_cs.Shader sky;
    public readonly Raylib_cs.Shader depth;

    /// <summary>
    /// Locations in the lit program, as are the next two lines and instanced. A location means
    /// nothing in another program, which is why the depth pass has its own depthViewProj and
    /// depthInstanced.
    /// </summary>
    public readonly int model, normalMatrix, viewProj, shadowViewProj, texST, texture, shadowMap, baseColor, emission, lit, blur;
    public readonly int ambient, sunDir, sunColor, shadows, shadowTexel, shadowDepth, shadowOffset, lightCount, lightPos, lightColor, lightDir, cameraPos;
    public readonly int fogMode, fogColor, fogParams;
    public readonly int skyRight, skyUp, skyForward, skyTop, skyHorizon, skyGround;
    public readonly int depthMvp, depthViewProj, depthInstanced, instanced;

    public LitShader()
    {
        program = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        sky = RL.LoadShaderFromMemory(SkyVertex, SkyFragment);
        depth = RL.LoadShaderFromMemory(DepthVertex, DepthFragment);
        blit = RL.LoadShaderFromMemory(BlitVertex, BlitFragment);
        blitSource = RL.GetShaderLocation(blit, "uSource");
        blitTint = RL.GetShaderLocation(blit, "uTint");
        // Looks a uniform up by its GLSL name. A misspelt name, or a uniform the driver dropped as
        // unused, gives −1, and setting location −1 is silently ignored, so a renamed uniform
        // shows up as a missing effect and not as an error.
        int L(string n) => RL.GetShaderLocation(program, n);
        model = L("uModel"); normalMatrix = L("uNormalMatrix"); viewProj = L("uViewProj"); shadowViewProj = L("uShadowViewProj");
        texST = L("uTexST"); texture = L("uTexture"); shadowMap = L("uShadowMap"); baseColor = L("uBaseColor");
        emission = L("uEmission"); lit = L("uLit"); blur = L("uBlur"); ambient = L("uAmbient"); sunDir = L("uSunDir"); sunColor = L("uSunColor");
        shadows = L("uShadows"); shadowTexel = L("uShadowTexel"); shadowDepth = L("uShadowDepthPerMetre"); shadowOffset = L("uShadowNormalOffset"); lightCount = L("uLightCount");
        // The name of an array gives the location of its first element, which is where SetArray
        // starts writing.
        lightPos = L("uLightPos"); lightColor = L("uLightColor"); lightDir = L("uLightDir");
        cameraPos = L("uCameraPos"); fogMode = L("uFogMode"); fogColor = L("uFogColor"); fogParams = L("uFogParams");
        int S(string n) => RL.GetShaderLocation(sky, n);
        skyRight = S("uRight"); skyUp = S("uUp"); skyForward = S("uForward"); skyTop = S("uTop"); skyHorizon = S("uHorizon"); skyGround = S("uGround");
        depthMvp = RL.GetShaderLocation(depth, "uMvp");
        depthViewProj = RL.GetShaderLocation(depth, "uViewProj");
        depthInstanced = RL.GetShaderLocation(depth, "uInstanced");
        instanced = L("uInstanced");
        // raylib hands back its default shader when a program fails to build, so equal ids reveal
        // the failure.
        if (program.Id == Rlgl.GetShaderIdDefault())
            Debug.LogError("The lit shader did not compile; objects are drawn with the default shader.");
    }

    /// <summary>
    /// Taking the address of v is fine without pinning, since a by-value parameter lives on the
    /// stack and the value is copied during the call.
    /// </summary>
    public static void Set(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    public static void Set(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    public static void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    public static void Set(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    /// <summary>
    /// Sends red, green and blue only. For a vec4 uniform such as uBaseColor or uFogColor, use the
    /// Vector4 overload.
    /// </summary>
    public static void Set(int loc, Color c) => Set(loc, new Vector3(c.r, c.g, c.b));

    /// <summary>
    /// Writes the first count elements; count must not exceed the length of values, because the
    /// pointer carries no bounds check. Elements beyond count keep their earlier values in the
    /// shader, so uLightCount has to be set to match.
    /// </summary>
    public static void SetArray(int loc, Vector4[] values, int count)
    {
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, count);
    }

    /// <summary>The engine's matrices are row-vector ones; the shader multiplies column vectors.</summary>
    public static void SetMatrix(int loc, Matrix4x4 m) => Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));

    /// <summary>
    /// Needs a live graphics context, and the programs and their locations must not be used
    /// afterwards.
    /// </summary>
    public void Unload()
    {
        RL.UnloadShader(program);
        RL.UnloadShader(sky);
        RL.UnloadShader(depth);
        RL.UnloadShader(blit);
    }
}
