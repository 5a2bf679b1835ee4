using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Draws a scene into the window's letterboxed viewport from its main camera.</summary>
/// <remarks>
/// Order of one frame: the shadow map (opaque casters, seen from the light) when shadows are full; the opaque
/// renderers batched by mesh and material into instanced draws, nearest batches first; confetti; the flat shadows
/// when shadows are flat (<see cref="PlanarShadows"/>); transparent renderers one by one from back
/// to front without writing depth; world-space labels; the UI; for the first <see cref="RendererSettings.FadeInSeconds"/>
/// of real time from the first frame drawn, a black cover that fades out. The main camera's post-processing look is
/// graded into the 3D picture as it is drawn (<see cref="PictureGrade"/>), not applied by a pass of its own.
/// Meshes and textures are uploaded on first sight and kept while drawn; instance matrices live in buffers kept
/// per batch. Front faces wind counter-clockwise, as everywhere in OpenGL; back faces are culled. Matrices handed
/// to raylib as matrices are transposed: it reads System.Numerics' row-vector matrices as column-vector ones.
/// Nothing here allocates once the batches have grown to the scene's size.
/// </remarks>
public sealed partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));

    private readonly Log _log;
    private readonly LitShader _shader;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly Dictionary<BatchKey, DrawBatch> _batchByKey = new();
    private readonly List<DrawBatch> _batches = new();
    private readonly List<DrawBatch> _staleBatches = new(64);
    private readonly List<DrawBatch> _drawOrder = new();
    private readonly ShadowAutoTuner _tuner = new();
    private readonly GameFont _font;
    private readonly UiRenderer _ui;
    private readonly ConfettiRenderer _confetti;
    private readonly LabelRenderer _labels;
    private TransparentItem[] _transparent = new TransparentItem[16];
    private Matrix4x4[] _transparentMatrices = new Matrix4x4[16];
    private readonly InstanceBuffer _transparentGpu = new();
    private int _transparentCount;
    private ShadowMap? _shadowMap;
    private bool _shadowMapFailed;
    private PlanarShadows? _flatShadows;
    private ShadowQuality _shadows;
    private readonly SceneComponentCache<DirectionalLight> _light = new();
    private long _frame;
    private RenderStats _stats;
    // The fade counts from the first frame drawn, not from construction: the first frame's uploads can take
    // most of the fade's time on slow GL, and nobody would see it.
    private long _firstFrameAt;
    // The auto setting's first second counts from the first frame it measures, so choosing auto again later in the
    // game gets a second of its own instead of deciding at once on no frames at all.
    private long _autoMeasuredSince;

    /// <summary>Compiles the shaders and loads the font; needs an open raylib window.</summary>
    public SceneRenderer(Log log, RendererSettings? settings = null)
    {
        _log = log;
        Settings = settings ?? new RendererSettings();
        NativeBindings.BindLateCalls();
        _shader = new LitShader();
        _font = new GameFont();
        _ui = new UiRenderer(_textures, _font);
        _confetti = new ConfettiRenderer();
        _labels = new LabelRenderer(_font);
        _shadows = Settings.Shadows;
    }

    /// <summary>The settings it was made with.</summary>
    public RendererSettings Settings { get; }

    /// <summary>The shadow setting in force; it may change between any two frames.</summary>
    /// <remarks>Choosing <see cref="ShadowQuality.Auto"/> again measures anew.</remarks>
    public ShadowQuality Shadows
    {
        get => _shadows;
        set
        {
            if (value == ShadowQuality.Auto && _shadows != ShadowQuality.Auto)
            {
                _tuner.Restart();
                _autoMeasuredSince = 0;
            }
            _shadows = value;
        }
    }

    /// <summary>The shadows the setting asks for now (the auto setting's current choice included).</summary>
    public ShadowForm ShadowForm => Shadows switch
    {
        ShadowQuality.Off => ShadowForm.None,
        ShadowQuality.On => ShadowForm.Full,
        _ => _tuner.FullShadows ? ShadowForm.Full : ShadowForm.Flat,
    };

    /// <summary>Whether shadows are drawn at present.</summary>
    public bool ShadowsActive => ShadowForm != ShadowForm.None;

    /// <summary>What the last <see cref="Render"/> drew.</summary>
    public RenderStats LastFrame => _stats;

    /// <summary>Meshes uploaded to the GPU so far (each once while it stays in use).</summary>
    public int MeshUploads => _meshes.Uploads;

    /// <summary>
    /// Tells the auto shadow setting how long the last frame's work took (everything but the wait for the next
    /// frame), against the frame budget the game's target rate allows.
    /// </summary>
    public void ReportFrameWork(double workMs, double budgetMs)
    {
        if (Shadows != ShadowQuality.Auto || _tuner.Decided || _stats.ShadowForm != ShadowForm.Full || _firstFrameAt == 0) return;
        if (_autoMeasuredSince == 0) _autoMeasuredSince = Stopwatch.GetTimestamp();
        if (!_tuner.AddFrame(workMs, budgetMs, Stopwatch.GetElapsedTime(_autoMeasuredSince).TotalSeconds)) return;
        _log.Info(_tuner.FullShadows
            ? $"Shadows: full; frames took {_tuner.LastMedianMs:F1} ms with them, within the {budgetMs * _tuner.Headroom:F1} ms the frame rate allows."
            : $"Shadows: flat; frames took {_tuner.LastMedianMs:F1} ms with full ones, over the {budgetMs * _tuner.Headroom:F1} ms the frame rate allows.");
    }

    /// <summary>Clears the window and draws the scene into <paramref name="viewport"/>: the 3D world, its post-processing, then the UI.</summary>
    /// <remarks>Call between raylib's BeginDrawing and EndDrawing.</remarks>
    public void Render(Scene scene, Letterbox viewport)
    {
        _frame++;
        _stats = default;
        var camera = Camera.Main(scene);
        var profile = camera is null ? null : PostProcessVolume.ActiveProfile(scene);
        var background = PictureGrade.Apply(profile, camera?.Background ?? Color.Black);
        if (camera is not null) DrawWorld(scene, camera, viewport, profile, background);
        else ClearWindow(viewport, background);
        _ui.Draw(scene, viewport, _frame);
        DrawFade(viewport);
        RememberDrawnFingerprint();

        _meshes.Trim(_frame);
        _textures.Trim(_frame);
        TrimBatches();
    }

    /// <summary>Whether the last picture drawn was still partly covered by the opening fade.</summary>
    public bool FadingIn { get; private set; } = true;

    /// <summary>Black over everything, thinning out over the first moments after the window opened.</summary>
    private void DrawFade(Letterbox viewport)
    {
        if (_firstFrameAt == 0) _firstFrameAt = Stopwatch.GetTimestamp();
        float cover = FadeIn.Cover(Stopwatch.GetElapsedTime(_firstFrameAt).TotalSeconds, Settings.FadeInSeconds);
        FadingIn = cover > 0f;
        if (cover <= 0f) return;
        DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, new Raylib_cs.Color(0, 0, 0, (int)MathF.Round(cover * 255f)));
    }

    /// <summary>Black around the viewport, the camera's background inside it.</summary>
    private static void ClearWindow(Letterbox viewport, Color background)
    {
        ClearBackground(Raylib_cs.Color.Black);
        BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        ClearBackground(background.ToRaylib());
        EndScissorMode();
    }

    private void DrawWorld(Scene scene, Camera camera, Letterbox viewport, PostProcessProfile? profile, Color background)
    {
        var aspect = (float)viewport.Width / viewport.Height;
        var projection = GlMatrices.Perspective(camera.FieldOfView * MathF.PI / 180f, aspect, camera.NearClip, camera.FarClip);
        var view = camera.ViewMatrix;
        var viewProjection = view * projection;
        var light = _light.Get(scene, _frame);
        var form = light?.CastShadows ?? true ? ShadowForm : ShadowForm.None;
        // A machine that cannot make a shadow map still gets the flat shadows.
        if (form == ShadowForm.Full && _shadowMapFailed) form = ShadowForm.Flat;
        var physics = form == ShadowForm.Flat ? scene.FindSystem<PhysicsWorld>() : null;
        var flat = form == ShadowForm.Flat ? FlatShadows() : null;
        flat?.BeginFrame(physics);
        Gather(scene, camera, new ViewFrustum(viewProjection), flat, out var sceneBounds, out bool anyOpaque);
        if (!anyOpaque)
        {
            form = ShadowForm.None;
            flat = null;
        }
        var lightDir = light is null ? DefaultLightDirection : SafeNormalize(light.Transform.Forward, DefaultLightDirection);

        // Everything below talks to rlgl directly: flush what raylib has batched first.
        Rlgl.DrawRenderBatchActive();
        var map = form == ShadowForm.Full ? ShadowMap() : null;
        bool mapped = map is not null && map.Fit(lightDir, camera, aspect, light?.ShadowDistance ?? 30f, sceneBounds);
        if (mapped) DrawShadowMap(map!);
        _stats.ShadowForm = mapped ? ShadowForm.Full : flat is not null ? ShadowForm.Flat : ShadowForm.None;
        _stats.Shadows = _stats.ShadowForm != ShadowForm.None;
        // The window is cleared only now: software GL finishes a framebuffer's pending work (a multisampled clear
        // among it) whenever drawing moves to another one, so the shadow pass goes before anything touches the window.
        ClearWindow(viewport, background);

        Rlgl.Viewport(viewport.X, GetRenderHeight() - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
        Rlgl.EnableDepthTest();
        _shader.BeginSurfacePass(viewProjection, shadowMap: mapped);
        _shader.Grade.Set(profile, viewport);

        var lightColor = light is null ? Vector3.One : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = light is null ? new Vector3(0.42f, 0.44f, 0.5f) : new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        _shader.SetLight(lightDir, lightColor, ambient, camera.Transform.Position);
        if (mapped)
        {
            _shader.SetShadows(map!.ViewProjection, light?.ShadowStrength ?? 0.75f, 1f / map.Size, DepthBias(map), map.TexelWorldSize * 1.5f);
            Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
            Rlgl.EnableTexture(map.DepthTextureId);
        }

        // Opaque surfaces need no blending, and software GL saves reading every pixel back.
        Rlgl.DisableColorBlend();
        DrawOpaque();
        _confetti.Draw(scene, viewProjection, lightDir, profile, viewport);
        _stats.Confetti = _confetti.LastCount;
        Rlgl.EnableColorBlend();
        if (flat is not null)
        {
            flat.Draw(physics, lightDir, viewProjection,
                PlanarShadows.Darkness(lightDir, lightColor, ambient, light?.ShadowStrength ?? 0.75f));
            _stats.FlatShadows = flat.LastCount;
            _stats.ShadowRays = flat.LastRays;
            _stats.ShadowFindMs = flat.LastFindMs;
        }
        Rlgl.EnableShader(_shader.Current.Id);
        DrawTransparent();

        if (mapped)
        {
            // Never leave the map bound: the next shadow pass renders into it.
            Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _labels.Draw(scene, camera, view, projection, profile);
        _stats.Labels = _labels.LastCount;
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>Sorts this frame's renderers into batches: those in <paramref name="frustum"/> to draw, every shadow
    /// caster to choose from once the shadow map is fitted.</summary>
    private void Gather(Scene scene, Camera camera, in ViewFrustum frustum, PlanarShadows? flat, out Bounds sceneBounds, out bool anyOpaque)
    {
        foreach (var batch in _batches)
        {
            batch.Count = 0;
            batch.CasterCount = 0;
            batch.SortDepth = float.MaxValue;
        }
        _transparentCount = 0;
        sceneBounds = default;
        anyOpaque = false;
        var cameraPos = camera.Transform.Position;
        var cameraForward = camera.Transform.Forward;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible) continue;
            var mesh = r.DrawnMesh!;
            var material = r.Material!;
            var world = r.DrawMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            float depth = Vector3.Dot(bounds.Center - cameraPos, cameraForward);
            bool inView = frustum.Touches(bounds);
            if (inView) _stats.Renderers++;
            if (material.Transparent)
            {
                if (!inView) continue;
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparentCount * 2);
                _transparent[_transparentCount++] = new TransparentItem(depth, mesh, material, world);
                continue;
            }
            var key = new BatchKey(mesh, material);
            if (!_batchByKey.TryGetValue(key, out var batch))
            {
                batch = new DrawBatch(mesh, material);
                _batchByKey.Add(key, batch);
                _batches.Add(batch);
            }
            batch.LastUsedFrame = _frame;
            if (r.CastShadows) batch.AddCaster(world, bounds);
            if (inView)
            {
                batch.AddDrawn(world);
                float farEnd = depth + bounds.Extents.Length();
                if (farEnd < batch.SortDepth) batch.SortDepth = farEnd;
                if (flat is not null)
                {
                    if (r.CastShadows) flat.AddCaster(r, world, mesh.Bounds, bounds, r.Transform);
                    flat.ConsiderSurface(mesh, world, r.Transform);
                }
            }
            if (anyOpaque) sceneBounds.Encapsulate(bounds);
            else sceneBounds = bounds;
            anyOpaque = true;
        }
    }

    private void DrawShadowMap(ShadowMap map)
    {
        // Drawing the map is most of what shadows cost on software GL, and what it holds changes only when a caster
        // moves, the light turns or the map is fitted anew (the camera moved): a map that would come out the same
        // is kept from the frame before.
        var f = new FrameSignature();
        f.Add(map.ViewProjection);
        foreach (var batch in _batches)
        {
            if (batch.CasterCount == 0 || batch.KeepCastersIn(map) == 0) continue;
            f.AddIdentity(batch.Mesh);
            f.Add(batch.CasterCount);
            for (int i = 0; i < batch.CasterCount; i++) f.Add(batch.Casters[i]);
        }
        if (map.HoldsCasters(f.Value)) return;

        BeginTextureMode(map.Target);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        _shader.BeginDepthPass(map.ViewProjection);
        // Back faces into the map: the lit side of a surface never compares against itself.
        Rlgl.SetCullFace(CullFront);
        foreach (var batch in _batches)
        {
            if (batch.CasterCount == 0) continue;
            var gpu = _meshes.Get(batch.Mesh, _frame);
            batch.GpuCasters.Upload(batch.Casters, batch.CasterCount);
            batch.GpuCasters.Draw(gpu, 0, batch.CasterCount);
            _stats.ShadowDraws++;
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        EndTextureMode();
    }

    private void DrawOpaque()
    {
        // Near things first, so the depth test spares software GL from shading what they hide; big backdrops
        // (a table, a floor) reach far and go last.
        _drawOrder.Clear();
        foreach (var batch in _batches)
            if (batch.Count > 0) _drawOrder.Add(batch);
        // A cached Comparison: sorting through an IComparer makes a delegate on every call.
        CollectionsMarshal.AsSpan(_drawOrder).Sort(DrawBatch.NearestFirst);
        foreach (var batch in _drawOrder)
        {
            var gpu = _meshes.Get(batch.Mesh, _frame);
            BindMaterial(batch.Material);
            batch.Gpu.Upload(batch.Transforms, batch.Count);
            batch.Gpu.Draw(gpu, 0, batch.Count);
            _stats.OpaqueDraws++;
        }
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        _transparent.AsSpan(0, _transparentCount).Sort(TransparentItem.FarthestFirst);
        if (_transparentMatrices.Length < _transparentCount) Array.Resize(ref _transparentMatrices, _transparent.Length);
        for (int i = 0; i < _transparentCount; i++) _transparentMatrices[i] = _transparent[i].Transform;
        // One upload for all of them; each draw starts at its own matrix, so nothing waits on a buffer in use.
        _transparentGpu.Upload(_transparentMatrices, _transparentCount);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var item = ref _transparent[i];
            var gpu = _meshes.Get(item.Mesh, _frame);
            BindMaterial(item.Material);
            _transparentGpu.Draw(gpu, i, 1);
            _stats.TransparentDraws++;
        }
        Rlgl.EnableDepthMask();
        // Drop the references until the next frame fills the slots again.
        Array.Clear(_transparent, 0, _transparentCount);
    }

    private void BindMaterial(Material material)
    {
        uint texture = material.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(material.Texture, _frame).Id;
        LitShader.SetAlbedoTexture(texture);
        _shader.SetSurface(material.Color, material.Emission, material.Glossiness);
    }

    /// <summary>The full shadow map, made on first use; null when this machine cannot make one.</summary>
    private ShadowMap? ShadowMap()
    {
        if (_shadowMap is not null || _shadowMapFailed) return _shadowMap;
        try
        {
            _shadowMap = new ShadowMap(Settings.ShadowMapSize);
        }
        catch (InvalidOperationException e)
        {
            _shadowMapFailed = true;
            _log.Warning(e.Message + " Flat shadows are drawn instead.");
        }
        return _shadowMap;
    }

    /// <summary>The flat shadows' pass, made on first use.</summary>
    private PlanarShadows FlatShadows() => _flatShadows ??= new PlanarShadows();

    private static float DepthBias(ShadowMap map)
    {
        // One texel of world depth, in the map's 0..1 depth range.
        var p = map.Projection;
        float depthRange = 2f / MathF.Abs(p.M33);
        return map.TexelWorldSize / depthRange;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : fallback;
    }

    private void TrimBatches()
    {
        if (_frame % 300 != 75) return;
        foreach (var batch in _batches)
            if (_frame - batch.LastUsedFrame > MeshCache.IdleFramesBeforeUnload) _staleBatches.Add(batch);
        foreach (var batch in _staleBatches)
        {
            batch.Dispose();
            _batches.Remove(batch);
            _batchByKey.Remove(new BatchKey(batch.Mesh, batch.Material));
        }
        _staleBatches.Clear();
    }

    public void Dispose()
    {
        foreach (var batch in _batches) batch.Dispose();
        _transparentGpu.Dispose();
        _shadowMap?.Dispose();
        _flatShadows?.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _confetti.Dispose();
        _font.Dispose();
        _shader.Dispose();
    }

    private readonly record struct TransparentItem(float Depth, Mesh Mesh, Material Material, Matrix4x4 Transform)
    {
        public static readonly Comparison<TransparentItem> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    }
}
