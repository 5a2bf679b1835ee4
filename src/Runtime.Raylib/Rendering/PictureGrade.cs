using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The camera's post-processing look (exposure, tint, saturation, vignette), worked into the shaders that draw
/// the 3D picture instead of a full-screen pass over it.</summary>
/// <remarks>
/// A separate pass would copy the whole viewport (resolving multisampling) and shade every pixel once more, which on
/// software GL costs about as much as the scene. Each shader that draws into the picture ends with
/// <c>grade(colour)</c>; exposure, tint and saturation are linear in the colour, so blending graded colours gives the
/// same picture as grading the blend. The vignette follows the pixel's place in the viewport.
/// </remarks>
internal sealed class PictureGrade
{
    private const string Placeholder = "GRADE_UNIFORMS";

    private const string Source = """
        uniform vec3 gradeScale;
        uniform float gradeSaturation;
        uniform float gradeVignette;
        uniform vec4 gradeViewport;

        vec3 grade(vec3 c)
        {
            c *= gradeScale;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(luma), c, gradeSaturation);
            if (gradeVignette > 0.0)
            {
                vec2 uv = (gl_FragCoord.xy - gradeViewport.xy) / gradeViewport.zw;
                float aspect = gradeViewport.z / gradeViewport.w;
                vec2 d = (uv - 0.5) * vec2(aspect, 1.0) / length(vec2(aspect, 1.0) * 0.5);
                c *= 1.0 - gradeVignette * smoothstep(0.35, 1.0, length(d));
            }
            return clamp(c, 0.0, 1.0);
        }
        """;

    private const string Ungraded = "vec3 grade(vec3 c) { return c; }";

    private readonly Shader _shader;
    private readonly int _scale, _saturation, _vignette, _viewport;

    public PictureGrade(Shader shader)
    {
        _shader = shader;
        _scale = GetShaderLocation(shader, "gradeScale");
        _saturation = GetShaderLocation(shader, "gradeSaturation");
        _vignette = GetShaderLocation(shader, "gradeVignette");
        _viewport = GetShaderLocation(shader, "gradeViewport");
        Set(null, default);
    }

    /// <summary>Puts the grading uniforms and <c>grade</c> where <paramref name="fragmentSource"/> says GRADE_UNIFORMS.</summary>
    public static string Into(string fragmentSource, bool graded = true) =>
        fragmentSource.Replace(Placeholder, graded ? Source : Ungraded, StringComparison.Ordinal);

    /// <summary>Grades with <paramref name="profile"/> (none leaves colours as they are) in the viewport's pixels of the back buffer.</summary>
    public void Set(PostProcessProfile? profile, Letterbox viewport)
    {
        var scale = Vector3.One;
        float saturation = 1f, vignette = 0f;
        if (profile is not null)
        {
            scale = new Vector3(profile.Tint.R, profile.Tint.G, profile.Tint.B) * MathF.Pow(2f, profile.Exposure);
            saturation = profile.Saturation;
            vignette = profile.Vignette;
        }
        // gl_FragCoord counts from the bottom of the back buffer.
        int glY = GetRenderHeight() - viewport.Y - viewport.Height;
        SetShaderValue(_shader, _scale, scale, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _saturation, saturation, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _vignette, vignette, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _viewport, new Vector4(viewport.X, glY, Math.Max(viewport.Width, 1), Math.Max(viewport.Height, 1)), ShaderUniformDataType.Vec4);
    }

    /// <summary>A colour as <c>grade</c> would leave it at the centre of the picture (for what is drawn without the shaders: the background, labels).</summary>
    public static Color Apply(PostProcessProfile? profile, Color c)
    {
        if (profile is null) return c;
        float k = MathF.Pow(2f, profile.Exposure);
        var v = new Vector3(c.R * profile.Tint.R, c.G * profile.Tint.G, c.B * profile.Tint.B) * k;
        float luma = Vector3.Dot(v, new Vector3(0.2126f, 0.7152f, 0.0722f));
        v = Vector3.Lerp(new Vector3(luma), v, profile.Saturation);
        v = Vector3.Clamp(v, Vector3.Zero, Vector3.One);
        return new Color(v.X, v.Y, v.Z, c.A);
    }
}
