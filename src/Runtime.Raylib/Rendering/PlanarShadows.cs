using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The cheap grounded shadows: each caster in view drawn once more, laid flat along the light onto the level
/// surfaces under it (<see cref="ShadowReceivers"/>), as a darkening of what is already there.</summary>
/// <remarks>
/// It costs only the pixels the shadows cover, with a shader that does next to nothing, so software GL keeps its
/// frame rate: the lit shader stays as it is without shadows. A caster's shadow is its mesh's box laid flat: the pieces
/// are boxes with studs, whose studs throw next to nothing, and one box for every caster spares software GL setting up
/// every triangle of every brick again. Things over <see cref="MaxCasterSize"/> (the room's walls, the floor, the
/// table) throw none: the daylight comes in through the window, and such a shadow would be a slab of dark cut off
/// at the first surface's edge.
/// <para>The shadows are drawn after the opaque surfaces with the depth test, so the caster hides the part under
/// itself and the tray's walls hide what is behind them, a millimetre above their surface, so they never fight it.
/// Each pixel is darkened once however many shadows overlap there: all shadows on one surface lie at exactly its
/// height, their depths are rounded to one step, and with depth writes on and a strictly-nearer test only the first
/// of them at a pixel gets through. The rectangle a shadow is cut to rides in the flattened matrix's fourth column,
/// which an affine matrix leaves 0, 0, 0, 1, so every shadow goes in one instanced draw.</para>
/// </remarks>
internal sealed class PlanarShadows : IDisposable
{
    /// <summary>Casters whose world bounds reach further than this along any side, in world units, throw no flat shadow.</summary>
    public const float MaxCasterSize = 1.2f;

    private const float Lift = 0.001f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 ground;
        flat out vec4 clip;

        void main()
        {
            mat4 m = instanceTransform;
            clip = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            m[0].w = 0.0;
            m[1].w = 0.0;
            m[2].w = 0.0;
            m[3].w = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            ground = world.xz;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 ground;
        flat in vec4 clip;
        uniform float darkness;
        out vec4 finalColor;

        void main()
        {
            if (ground.x < clip.x || ground.y < clip.y || ground.x > clip.z || ground.y > clip.w) discard;
            // Shadows on one surface lie in one plane, but each is drawn from corners of its own, so their depths at a
            // pixel may differ in the last bits; rounded down to a 65536th, they are equal, and the strict test keeps
            // all but the first out. Rounding down brings a shadow nearer by well under a millimetre.
            gl_FragDepth = floor(gl_FragCoord.z * 65536.0) / 65536.0;
            finalColor = vec4(0.0, 0.0, 0.0, darkness);
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _darkness;
    private readonly ShadowReceivers _receivers = new();
    // Room for every mesh a scene draws, so a mesh met mid-game does not grow the table.
    private readonly Dictionary<Mesh, LevelFaces?> _faces = new(256, ReferenceEqualityComparer.Instance);
    private readonly GpuMesh _box;
    private readonly InstanceBuffer _instances = new();
    private readonly ShadowPlane[] _planes = new ShadowPlane[2];
    private Caster[] _casters = new Caster[256];
    private Matrix4x4[] _matrices = new Matrix4x4[512];
    private int _count;

    public PlanarShadows()
    {
        _shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The shadow shader did not compile on this GL driver.");
        _mvp = GetShaderLocation(_shader, "mvp");
        _darkness = GetShaderLocation(_shader, "darkness");
        _box = GpuMesh.Upload(UnitBox);
    }

    /// <summary>Shadows drawn in the last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>How much a shadow darkens a surface that faces up, as the lit shader would shade it with the light's
    /// direct part held back by <paramref name="strength"/>: the share of its displayed colour that goes.</summary>
    /// <remarks>The lit shader lights in squared colours and shows their square root, so the share is taken the same way.</remarks>
    public static float Darkness(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, float strength)
    {
        float ndl = MathF.Max(-lightDirection.Y, 0f);
        float direct = Luma(lightColor * lightColor) * ndl;
        float fill = Luma(ambient * ambient);
        if (!(direct + fill > 1e-6f)) return 0f;
        float kept = (fill + direct * (1f - Math.Clamp(strength, 0f, 1f))) / (fill + direct);
        return 1f - MathF.Sqrt(kept);
    }

    private static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    /// <summary>Milliseconds the last frame spent finding where its shadows fall (ray casts and drawn faces).</summary>
    public double LastFindMs { get; private set; }

    /// <summary>Ray casts this frame's shadows made (each caster's hit is kept while nothing it depends on changes).</summary>
    public int LastRays => _receivers.RaysCast;

    /// <summary>Forgets the last frame's casters; this frame's shadows fall on the colliders of <paramref name="physics"/>.</summary>
    public void BeginFrame(PhysicsWorld? physics)
    {
        // Drop the references the last frame left in the slots.
        Array.Clear(_casters, 0, _count);
        _count = 0;
        _receivers.BeginFrame(physics);
    }

    /// <summary>A drawn thing in view, whose level faces (if its mesh has few triangles) take shadows.</summary>
    public void ConsiderSurface(Mesh mesh, in Matrix4x4 world, Transform owner)
    {
        if (mesh.TriangleCount > LevelFaces.MaxTriangles) return;
        // A mesh is looked at once, the first time it is drawn.
        if (!_faces.TryGetValue(mesh, out var faces)) _faces.Add(mesh, faces = LevelFaces.Of(mesh));
        if (faces is not null) _receivers.AddSurface(faces, world, owner);
    }

    /// <summary>A caster in view (<paramref name="key"/>, its renderer): its model matrix, its mesh's own bounds, its
    /// world bounds and the transform it hangs on.</summary>
    public void AddCaster(object key, in Matrix4x4 world, in Bounds meshBounds, in Bounds worldBounds, Transform owner)
    {
        var size = worldBounds.Size;
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > MaxCasterSize) return;
        if (_count == _casters.Length)
        {
            Array.Resize(ref _casters, _count * 2);
            Array.Resize(ref _matrices, _count * 4);
        }
        var centre = worldBounds.Center;
        var box = Matrix4x4.CreateScale(Vector3.Max(meshBounds.Size, new Vector3(1e-4f))) * Matrix4x4.CreateTranslation(meshBounds.Center);
        _casters[_count++] = new Caster(box * world, centre, owner, key);
    }

    /// <summary>Finds each caster's surfaces and draws the shadows, all in one draw, into the picture drawn through
    /// <paramref name="viewProjection"/>.</summary>
    /// <remarks>Call after the opaque surfaces, with blending on; leaves the shader disabled and the usual state.</remarks>
    public void Draw(PhysicsWorld? physics, Vector3 lightDirection, in Matrix4x4 viewProjection, float darkness)
    {
        LastCount = 0;
        LastFindMs = 0;
        if (!(darkness > 0f)) return;
        long start = Stopwatch.GetTimestamp();
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _casters[i];
            int found = _receivers.Find(physics, c.Owner, c.Centre, lightDirection, _planes, c.Key);
            for (int k = 0; k < found; k++)
            {
                var plane = _planes[k];
                var m = plane.Flattened(c.Box, lightDirection, Lift);
                m.M14 = plane.GroundClip.X;
                m.M24 = plane.GroundClip.Y;
                m.M34 = plane.GroundClip.Z;
                m.M44 = plane.GroundClip.W;
                _matrices[kept++] = m;
            }
        }
        LastFindMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (kept == 0) return;

        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(viewProjection));
        SetShaderValue(_shader, _darkness, darkness, ShaderUniformDataType.Float);
        // A box laid flat shows its top and its bottom on one spot; the strict depth test lets only the first darken.
        Rlgl.DisableBackfaceCulling();
        GlExtras.DepthStrictlyNearer(true);
        _instances.Upload(_matrices, kept);
        _instances.Draw(_box, 0, kept);
        LastCount = kept;
        GlExtras.DepthStrictlyNearer(false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
    }

    /// <summary>A cube of side 1 about the origin.</summary>
    private static Mesh UnitBox
    {
        get
        {
            var v = new Vector3[8];
            for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var n = new Vector3[8];
            for (int i = 0; i < 8; i++) n[i] = Vector3.Normalize(v[i]);
            int[] faces = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
            return new Mesh("shadow box", v, n, faces);
        }
    }

    private readonly record struct Caster(Matrix4x4 Box, Vector3 Centre, Transform Owner, object Key);

    public void Dispose()
    {
        _instances.Dispose();
        _box.Unload();
        UnloadShader(_shader);
    }
}
