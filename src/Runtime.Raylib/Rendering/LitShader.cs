using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The lit, instanced surface shader: one directional light, hemisphere ambient, a glossy highlight, emission, a soft shadow lookup and the picture's grade.</summary>
/// <remarks>
/// Colours are authored as display colours; the shader squares them into an approximately linear space to light them
/// and takes the square root on the way out (a cheap gamma of 2, which matters on software GL), then grades the result
/// with the camera's post-processing look, so the picture needs no full-screen pass of its own. Instances carry only
/// their model matrix: every instance of a draw shares its material, so colour is a uniform.
/// </remarks>
internal sealed class LitShader : IDisposable
{
    public const int ShadowMapSlot = 10;

    // A mesh's vertex array keeps the instance attributes enabled, with their divisor, between draws. Both
    // shaders put the instance matrix at one fixed location (InstanceBuffer.Location), clear of raylib's own
    // attribute locations, so one shader's leftovers never land on another's normals or uvs.

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform float normalOffset;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragShadowPos;
        invariant gl_Position;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Normals go through the cofactor matrix, which stays right under non-uniform scale.
            mat3 m = mat3(instanceTransform);
            vec3 n = normalize(cross(m[1], m[2]) * vertexNormal.x + cross(m[2], m[0]) * vertexNormal.y + cross(m[0], m[1]) * vertexNormal.z);
            fragPosition = world.xyz;
            fragNormal = n;
            fragTexCoord = vertexTexCoord;
            fragShadowPos = lightVP * vec4(world.xyz + n * normalOffset, 1.0);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragShadowPos;

        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float gloss;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int shadowTaps;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowBias;
        GRADE_UNIFORMS

        out vec4 finalColor;

        // Each lookup compares four texels and blends them (the map's compare mode with linear filtering): two by
        // two lookups half a texel apart give a smooth edge two texels wide, three by three a soft one.
        float litFraction(float ndl)
        {
            if (shadowTaps == 0 || ndl <= 0.0) return 1.0;
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.z >= 1.0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 1.0;
            // Surfaces turned from the light need a larger bias: their depth changes faster across a texel.
            float bias = shadowBias * (1.0 + 2.0 * sqrt(1.0 - ndl * ndl) / max(ndl, 0.2));
            vec3 q = vec3(p.xy, p.z - bias);
            if (shadowTaps == 4)
            {
                float h = 0.5 * shadowTexel;
                return 0.25 * (texture(shadowMap, q + vec3(-h, -h, 0.0)) + texture(shadowMap, q + vec3(h, -h, 0.0))
                    + texture(shadowMap, q + vec3(-h, h, 0.0)) + texture(shadowMap, q + vec3(h, h, 0.0)));
            }
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += texture(shadowMap, q + vec3(vec2(x, y) * shadowTexel, 0.0));
            return lit / 9.0;
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 albedo = baseColor.rgb * tex.rgb;
            albedo *= albedo;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
            float ndl = max(dot(n, l), 0.0);
            float direct = ndl * (1.0 - shadowStrength * (1.0 - litFraction(ndl)));

            vec3 lightLin = lightColor * lightColor;
            vec3 ambientLin = ambient * ambient * (0.8 + 0.2 * n.y);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), mix(12.0, 96.0, gloss)) * gloss * 0.6 * direct;

            vec3 color = albedo * (ambientLin + lightLin * direct) + lightLin * highlight + emission * emission;
            finalColor = vec4(grade(sqrt(clamp(color, 0.0, 1.0))), baseColor.a * tex.a);
        }
        """;

    private const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        invariant gl_Position;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        }
        """;

    private const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    private readonly int _surfaceMvp, _depthMvp, _texture0;
    private readonly int _baseColor, _emission, _gloss, _lightDir, _lightColor, _ambient, _viewPos;
    private readonly int _shadowTaps, _shadowStrength, _shadowTexel, _shadowBias, _lightVP, _normalOffset, _shadowMap;

    /// <param name="graded">Whether the shader grades its colours with the picture's look (the benchmark's bare loop has none).</param>
    public unsafe LitShader(bool graded = true)
    {
        Surface = LoadShaderFromMemory(VertexSource, PictureGrade.Into(FragmentSource, graded));
        Depth = LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        if (!IsShaderValid(Surface) || !IsShaderValid(Depth))
            throw new InvalidOperationException("The lit shader did not compile on this GL driver (see raylib's log above).");
        _surfaceMvp = GetShaderLocation(Surface, "mvp");
        _depthMvp = GetShaderLocation(Depth, "mvp");
        _texture0 = GetShaderLocation(Surface, "texture0");

        _baseColor = GetShaderLocation(Surface, "baseColor");
        _emission = GetShaderLocation(Surface, "emission");
        _gloss = GetShaderLocation(Surface, "gloss");
        _lightDir = GetShaderLocation(Surface, "lightDir");
        _lightColor = GetShaderLocation(Surface, "lightColor");
        _ambient = GetShaderLocation(Surface, "ambient");
        _viewPos = GetShaderLocation(Surface, "viewPos");
        _shadowTaps = GetShaderLocation(Surface, "shadowTaps");
        _shadowStrength = GetShaderLocation(Surface, "shadowStrength");
        _shadowTexel = GetShaderLocation(Surface, "shadowTexel");
        _shadowBias = GetShaderLocation(Surface, "shadowBias");
        _lightVP = GetShaderLocation(Surface, "lightVP");
        _normalOffset = GetShaderLocation(Surface, "normalOffset");
        _shadowMap = GetShaderLocation(Surface, "shadowMap");
        Grade = new PictureGrade(Surface);
    }

    /// <summary>The picture's look, applied as each surface is shaded.</summary>
    public PictureGrade Grade { get; }

    public Shader Surface { get; }
    public Shader Depth { get; }

    /// <summary>Makes the surface shader current for a pass seen through <paramref name="viewProjection"/> (System.Numerics form).</summary>
    public unsafe void BeginSurfacePass(in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Surface.Id);
        Rlgl.SetUniformMatrix(_surfaceMvp, Matrix4x4.Transpose(viewProjection));
        int unit = 0;
        Rlgl.SetUniform(_texture0, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Makes the depth shader current for the shadow-map pass.</summary>
    public void BeginDepthPass(in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Depth.Id);
        Rlgl.SetUniformMatrix(_depthMvp, Matrix4x4.Transpose(viewProjection));
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 viewPosition)
    {
        SetShaderValue(Surface, _lightDir, direction, ShaderUniformDataType.Vec3);
        SetShaderValue(Surface, _lightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(Surface, _ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Surface, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <param name="taps">Shadow lookups per pixel: 0 for no shadows, 4 (two by two) or 9 (three by three).</param>
    /// <param name="lightViewProjection">The light's view-projection in System.Numerics form.</param>
    /// <param name="texel">One shadow texel in map coordinates (1 / size).</param>
    /// <param name="bias">Depth bias in the map's 0..1 depth, for a surface that faces the light.</param>
    /// <param name="normalOffset">World distance the lookup moves off the surface, along its normal.</param>
    public void SetShadows(int taps, in Matrix4x4 lightViewProjection, float strength, float texel, float bias, float normalOffset)
    {
        SetShaderValue(Surface, _shadowTaps, taps, ShaderUniformDataType.Int);
        SetShaderValue(Surface, _shadowStrength, taps == 0 ? 0f : strength, ShaderUniformDataType.Float);
        SetShaderValue(Surface, _shadowTexel, texel, ShaderUniformDataType.Float);
        SetShaderValue(Surface, _shadowBias, bias, ShaderUniformDataType.Float);
        SetShaderValue(Surface, _normalOffset, normalOffset, ShaderUniformDataType.Float);
        SetShaderValue(Surface, _shadowMap, ShadowMapSlot, ShaderUniformDataType.Int);
        SetShaderValueMatrix(Surface, _lightVP, Matrix4x4.Transpose(lightViewProjection));
    }

    public void SetSurface(Color color, Color emission, float gloss)
    {
        SetShaderValue(Surface, _baseColor, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        SetShaderValue(Surface, _emission, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
        SetShaderValue(Surface, _gloss, Math.Clamp(gloss, 0f, 1f), ShaderUniformDataType.Float);
    }

    /// <summary>Binds the albedo texture for the next surface draws.</summary>
    public static void SetAlbedoTexture(uint textureId)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
    }

    public void Dispose()
    {
        UnloadShader(Surface);
        UnloadShader(Depth);
    }
}
