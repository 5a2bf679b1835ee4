using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The lit, instanced surface shader: one directional light, hemisphere ambient, a glossy highlight, emission, the picture's grade and, in a program of its own, soft shadows from the shadow map.</summary>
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
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        #if SHADOWS
        uniform mat4 lightVP;
        uniform float normalOffset;
        out vec3 fragShadowPos;
        #endif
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
            #if SHADOWS
            // The light's projection is orthographic (w stays 1), so the map position is affine and can be
            // interpolated as it is.
            fragShadowPos = (lightVP * vec4(world.xyz + n * normalOffset, 1.0)).xyz * 0.5 + 0.5;
            #endif
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float gloss;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        GRADE_UNIFORMS

        out vec4 finalColor;

        #if SHADOWS
        in vec3 fragShadowPos;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowBias;

        // Each lookup compares four texels and blends them (the map's compare mode with linear filtering): three by
        // three lookups a texel apart give a soft edge. No branches: software GL runs both sides of one anyway.
        float shadowed(float ndl)
        {
            vec3 p = fragShadowPos;
            // Surfaces turned from the light need a larger bias: their depth changes faster across a texel.
            float bias = shadowBias * (1.0 + 2.0 * sqrt(1.0 - ndl * ndl) / max(ndl, 0.2));
            vec3 q = vec3(p.xy, p.z - bias);
            // Outside the map, and on faces turned from the light, nothing is shadowed.
            vec2 inside = step(vec2(0.0), p.xy) * step(p.xy, vec2(1.0));
            float weight = inside.x * inside.y * step(p.z, 1.0) * step(1e-4, ndl) * shadowStrength;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += texture(shadowMap, q + vec3(vec2(x, y) * shadowTexel, 0.0));
            lit /= 9.0;
            return weight * (1.0 - lit);
        }
        #else
        float shadowed(float ndl) { return 0.0; }
        #endif

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 albedo = baseColor.rgb * tex.rgb;
            albedo *= albedo;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
            float ndl = max(dot(n, l), 0.0);
            float direct = ndl * (1.0 - shadowed(ndl));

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

    private readonly bool _graded;
    private readonly int _depthMvp;
    private readonly SurfaceProgram _plain;
    private SurfaceProgram? _shadowed;
    private SurfaceProgram _current;

    /// <param name="graded">Whether the shader grades its colours with the picture's look (the benchmark's bare loop has none).</param>
    public LitShader(bool graded = true)
    {
        _graded = graded;
        Depth = LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        if (!IsShaderValid(Depth)) throw new InvalidOperationException(CompileFailed);
        _depthMvp = GetShaderLocation(Depth, "mvp");
        _current = _plain = new SurfaceProgram(shadowed: false, graded);
    }

    private const string CompileFailed = "The lit shader did not compile on this GL driver (see raylib's log above).";

    /// <summary>The surface program without shadows, current until a pass picks another.</summary>
    public Shader Surface => _plain.Shader;

    /// <summary>The surface program the current pass draws with.</summary>
    public Shader Current => _current.Shader;

    public Shader Depth { get; }

    /// <summary>The picture's look, applied as each surface of the current pass is shaded.</summary>
    public PictureGrade Grade => _current.Grade;

    /// <summary>Makes the surface program current for a pass seen through <paramref name="viewProjection"/>
    /// (System.Numerics form), with or without the shadow map; the setters below then go to it.</summary>
    /// <remarks>The two are programs of their own (the shadowed one compiled on first use): software GL runs a
    /// shader's every texture lookup on every pixel whatever a branch around it says, so one program that skipped its
    /// lookups when shadows are off would cost as much as one that always makes them.</remarks>
    public unsafe void BeginSurfacePass(in Matrix4x4 viewProjection, bool shadowMap)
    {
        _current = shadowMap ? _shadowed ??= new SurfaceProgram(shadowed: true, _graded) : _plain;
        Rlgl.EnableShader(_current.Shader.Id);
        Rlgl.SetUniformMatrix(_current.Mvp, Matrix4x4.Transpose(viewProjection));
        int unit = 0;
        Rlgl.SetUniform(_current.Texture0, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Makes the depth shader current for the shadow-map pass.</summary>
    public void BeginDepthPass(in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Depth.Id);
        Rlgl.SetUniformMatrix(_depthMvp, Matrix4x4.Transpose(viewProjection));
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 viewPosition)
    {
        var p = _current;
        SetShaderValue(p.Shader, p.LightDir, direction, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.LightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.ViewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>The pass's shadow map; nothing for a pass without one.</summary>
    /// <param name="lightViewProjection">The light's view-projection in System.Numerics form.</param>
    /// <param name="texel">One shadow texel in map coordinates (1 / size).</param>
    /// <param name="bias">Depth bias in the map's 0..1 depth, for a surface that faces the light.</param>
    /// <param name="normalOffset">World distance the lookup moves off the surface, along its normal.</param>
    public void SetShadows(in Matrix4x4 lightViewProjection, float strength, float texel, float bias, float normalOffset)
    {
        var p = _current;
        if (!p.Shadowed) return;
        SetShaderValue(p.Shader, p.ShadowStrength, strength, ShaderUniformDataType.Float);
        SetShaderValue(p.Shader, p.ShadowTexel, texel, ShaderUniformDataType.Float);
        SetShaderValue(p.Shader, p.ShadowBias, bias, ShaderUniformDataType.Float);
        SetShaderValue(p.Shader, p.NormalOffset, normalOffset, ShaderUniformDataType.Float);
        SetShaderValue(p.Shader, p.ShadowMap, ShadowMapSlot, ShaderUniformDataType.Int);
        SetShaderValueMatrix(p.Shader, p.LightVP, Matrix4x4.Transpose(lightViewProjection));
    }

    /// <summary>The material of the next surfaces, for the program in use.</summary>
    public void SetSurface(Color color, Color emission, float gloss)
    {
        var p = _current;
        SetShaderValue(p.Shader, p.BaseColor, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        SetShaderValue(p.Shader, p.Emission, new Vector3(emission.R, emission.G, emission.B), ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Gloss, Math.Clamp(gloss, 0f, 1f), ShaderUniformDataType.Float);
    }

    /// <summary>Binds the albedo texture for the next surface draws.</summary>
    public static void SetAlbedoTexture(uint textureId)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
    }

    public void Dispose()
    {
        _plain.Dispose();
        _shadowed?.Dispose();
        UnloadShader(Depth);
    }

    /// <summary>The surface shader compiled with or without the shadow map, with its uniforms.</summary>
    private sealed class SurfaceProgram : IDisposable
    {
        public readonly Shader Shader;
        public readonly bool Shadowed;
        public readonly int Mvp, Texture0, BaseColor, Emission, Gloss, LightDir, LightColor, Ambient, ViewPos;
        public readonly int ShadowStrength, ShadowTexel, ShadowBias, LightVP, NormalOffset, ShadowMap;
        public readonly PictureGrade Grade;

        public SurfaceProgram(bool shadowed, bool graded)
        {
            Shadowed = shadowed;
            var header = $"#version 330\n#define SHADOWS {(shadowed ? 1 : 0)}\n";
            Shader = LoadShaderFromMemory(header + VertexSource, header + PictureGrade.Into(FragmentSource, graded));
            if (!IsShaderValid(Shader)) throw new InvalidOperationException(CompileFailed);
            Mvp = GetShaderLocation(Shader, "mvp");
            Texture0 = GetShaderLocation(Shader, "texture0");
            BaseColor = GetShaderLocation(Shader, "baseColor");
            Emission = GetShaderLocation(Shader, "emission");
            Gloss = GetShaderLocation(Shader, "gloss");
            LightDir = GetShaderLocation(Shader, "lightDir");
            LightColor = GetShaderLocation(Shader, "lightColor");
            Ambient = GetShaderLocation(Shader, "ambient");
            ViewPos = GetShaderLocation(Shader, "viewPos");
            if (shadowed)
            {
                ShadowStrength = GetShaderLocation(Shader, "shadowStrength");
                ShadowTexel = GetShaderLocation(Shader, "shadowTexel");
                ShadowBias = GetShaderLocation(Shader, "shadowBias");
                LightVP = GetShaderLocation(Shader, "lightVP");
                NormalOffset = GetShaderLocation(Shader, "normalOffset");
                ShadowMap = GetShaderLocation(Shader, "shadowMap");
            }
            Grade = new PictureGrade(Shader);
        }

        public void Dispose() => UnloadShader(Shader);
    }
}
