using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Applies a <see cref="PostProcessProfile"/> (exposure, tint, saturation, vignette) to the drawn 3D picture.</summary>
/// <remarks>
/// The viewport's part of the back buffer is copied into a texture (which also resolves multisampling) and drawn
/// back over it through the grading shader. A profile that changes nothing costs nothing: the pass is skipped.
/// </remarks>
internal sealed class PostProcessPass : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float exposure;
        uniform vec3 tint;
        uniform float saturation;
        uniform float vignette;
        uniform float aspect;
        out vec4 finalColor;

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * exposure * tint;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, saturation);
            vec2 d = (fragTexCoord - 0.5) * vec2(aspect, 1.0) / length(vec2(aspect, 1.0) * 0.5);
            c *= 1.0 - vignette * smoothstep(0.35, 1.0, length(d));
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _exposure, _tint, _saturation, _vignette, _aspect;
    private RenderTexture2D _target;

    public unsafe PostProcessPass()
    {
        // raylib's own vertex shader: the fragment shader is all this pass needs.
        var fragment = System.Text.Encoding.UTF8.GetBytes(FragmentSource + "\0");
        fixed (byte* fs = fragment) _shader = LoadShaderFromMemory(null, (sbyte*)fs);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The post-processing shader did not compile on this GL driver.");
        _exposure = GetShaderLocation(_shader, "exposure");
        _tint = GetShaderLocation(_shader, "tint");
        _saturation = GetShaderLocation(_shader, "saturation");
        _vignette = GetShaderLocation(_shader, "vignette");
        _aspect = GetShaderLocation(_shader, "aspect");
    }

    /// <summary>Whether <paramref name="profile"/> changes the picture at all.</summary>
    public static bool Changes(PostProcessProfile? profile) =>
        profile is not null && (profile.Exposure != 0f || profile.Tint != Color.White || profile.Saturation != 1f || profile.Vignette != 0f);

    /// <summary>Grades what has been drawn inside <paramref name="viewport"/> so far.</summary>
    public void Apply(PostProcessProfile profile, Letterbox viewport)
    {
        EnsureTarget(viewport.Width, viewport.Height);
        Rlgl.DrawRenderBatchActive();
        int glY = GetRenderHeight() - viewport.Y - viewport.Height;
        Rlgl.BindFramebuffer(RlglNative.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(RlglNative.DrawFramebuffer, _target.Id);
        RlglNative.BlitFramebuffer(viewport.X, glY, viewport.X + viewport.Width, glY + viewport.Height,
            0, 0, viewport.Width, viewport.Height, RlglNative.ColorBufferBit);
        Rlgl.DisableFramebuffer();

        SetShaderValue(_shader, _exposure, MathF.Pow(2f, profile.Exposure), ShaderUniformDataType.Float);
        SetShaderValue(_shader, _tint, new Vector3(profile.Tint.R, profile.Tint.G, profile.Tint.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _saturation, profile.Saturation, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _vignette, profile.Vignette, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _aspect, (float)viewport.Width / viewport.Height, ShaderUniformDataType.Float);
        BeginShaderMode(_shader);
        // The copy is bottom-up like everything GL keeps; a negative source height turns it the right way up.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, viewport.Width, -viewport.Height), new Vector2(viewport.X, viewport.Y), Raylib_cs.Color.White);
        EndShaderMode();
    }

    private void EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(width, height);
    }

    public void Dispose()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
        UnloadShader(_shader);
    }
}
