using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Draws every live <see cref="ParticleBurst"/>'s flakes as small two-sided quads, all in one instanced draw.</summary>
/// <remarks>
/// Each flake's colour rides in its matrix's unused fourth column (an affine matrix keeps 0, 0, 0 there), so flakes
/// of every colour share one draw; the shader takes it out again. Flakes shrink away over the last fifth of their
/// burst's life instead of vanishing at once. They are graded with the picture's look like every surface.
/// </remarks>
internal sealed class ConfettiRenderer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        out vec3 flakeColor;

        void main()
        {
            mat4 m = instanceTransform;
            vec3 color = vec3(m[0].w, m[1].w, m[2].w);
            m[0].w = 0.0;
            m[1].w = 0.0;
            m[2].w = 0.0;
            vec3 n = normalize(mat3(m) * vec3(0.0, 0.0, 1.0));
            // Either side of a flake catches the light; turning flakes flicker as they tumble.
            flakeColor = color * (0.6 + 0.55 * abs(dot(n, lightDir)));
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 flakeColor;
        out vec4 finalColor;
        GRADE_UNIFORMS
        void main()
        {
            finalColor = vec4(grade(min(flakeColor, vec3(1.0))), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _lightDir;
    private readonly PictureGrade _grade;
    private readonly GpuMesh _quad;
    private readonly InstanceBuffer _instances = new();
    private Matrix4x4[] _matrices = new Matrix4x4[256];

    public ConfettiRenderer()
    {
        _shader = LoadShaderFromMemory(VertexSource, PictureGrade.Into(FragmentSource));
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The confetti shader did not compile on this GL driver.");
        _mvp = GetShaderLocation(_shader, "mvp");
        _lightDir = GetShaderLocation(_shader, "lightDir");
        _grade = new PictureGrade(_shader);
        _quad = GpuMesh.Upload(new Mesh("Flake",
            [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [0, 1, 2, 0, 2, 3]));
    }

    /// <summary>Flakes drawn by the last <see cref="Draw"/>.</summary>
    public int LastCount { get; private set; }

    /// <summary>Draws the scene's flakes; the 3D pass (viewport, depth test) is set up by the caller.</summary>
    public void Draw(Scene scene, in Matrix4x4 viewProjection, Vector3 lightDirection, PostProcessProfile? look, Letterbox viewport)
    {
        LastCount = 0;
        var system = scene.FindSystem<ParticleBurstSystem>();
        if (system is null) return;
        int count = 0;
        var bursts = system.Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (!burst.IsActiveAndEnabled) continue;
            var flakes = burst.Particles;
            if (flakes.IsEmpty) continue;
            float fadeStart = burst.Lifetime * 0.8f;
            float life = burst.Age <= fadeStart ? 1f : MathF.Max(0f, (burst.Lifetime - burst.Age) / (burst.Lifetime - fadeStart));
            float size = burst.Size * life;
            if (size <= 0f) continue;
            if (_matrices.Length < count + flakes.Length) Array.Resize(ref _matrices, Math.Max(_matrices.Length * 2, count + flakes.Length));
            for (int i = 0; i < flakes.Length; i++)
            {
                ref readonly var p = ref flakes[i];
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(p.Rotation);
                m.M14 = p.Color.R;
                m.M24 = p.Color.G;
                m.M34 = p.Color.B;
                m.M41 = p.Position.X;
                m.M42 = p.Position.Y;
                m.M43 = p.Position.Z;
                _matrices[count++] = m;
            }
        }
        if (count == 0) return;
        _instances.Upload(_matrices, count);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(viewProjection));
        SetShaderValue(_shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        _grade.Set(look, viewport);
        Rlgl.DisableBackfaceCulling();
        _instances.Draw(_quad, 0, count);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        LastCount = count;
    }

    public void Dispose()
    {
        _instances.Dispose();
        _quad.Unload();
        UnloadShader(_shader);
    }
}
