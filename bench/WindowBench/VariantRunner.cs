using System.Numerics;
using BoxedBuilds.App.Showcase;
using BoxedBuilds.Bench;
using BoxedBuilds.Runtime;
using BoxedBuilds.Runtime.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace BoxedBuilds.WindowBench;

/// <summary>One measured configuration: the showcase through our window backend, or its meshes drawn by a bare raylib loop.</summary>
/// <remarks>
/// Every variant draws the showcase scene with the given number of loose bricks, uncapped (no frame pacing), in
/// the default 540 x 960 window, and times whole frames (the swap included, which is where software GL does its
/// drawing).
/// <list type="bullet">
/// <item>ours-full-auto / -on / -off: the app as played (labels, UI, post-processing), shadows auto, on or off.</item>
/// <item>ours-scene: our renderer with the 3D scene only (no UI, no post-processing, shadows off).</item>
/// <item>bare-lit-instanced: a loop written straight against raylib: the same meshes, the same lit shader, one
/// <c>DrawMeshInstanced</c> per mesh and colour with the matrices worked out once, no shadows.</item>
/// <item>bare-drawmesh: the plainest raylib loop: one <c>DrawMesh</c> per renderer with raylib's unlit default material.</item>
/// </list>
/// </remarks>
public static class VariantRunner
{
    public static readonly string[] Names = ["ours-full-auto", "ours-full-on", "ours-full-off", "ours-scene", "bare-lit-instanced", "bare-drawmesh"];

    public static int Run(BenchOptions o)
    {
        var log = new Log();
        log.AddSink(new StandardErrorLogSink(LogLevel.Warning));
        var scene = new Scene(log);
        scene.Random.Reseed(1);
        using var session = o.Game ? GameAtLargestLevel.Build(scene, log) : null;
        if (!o.Game) ShowcaseScene.Build(scene, o.Bricks);
        scene.Time.TargetFrameRate = 0;
        var stats = new FrameStats(o.Frames);
        var cpu = new ProcessCpu();
        string variant = o.Variant!;
        if (variant.StartsWith("ours", StringComparison.Ordinal)) RunOurs(variant, scene, o, stats, cpu);
        else RunBare(variant, scene, o, stats, cpu);
        stats.Print(variant);
        Console.WriteLine($"{variant}: cpu {cpu.MsPerFrame(o.Frames):F2} ms/frame (all threads: ours, the GL driver's)");
        return 0;
    }

    private static void RunOurs(string variant, Scene scene, BenchOptions o, FrameStats stats, ProcessCpu cpu)
    {
        var shadows = variant switch
        {
            "ours-full-on" => ShadowQuality.On,
            "ours-full-auto" => ShadowQuality.Auto,
            _ => ShadowQuality.Off,
        };
        if (variant == "ours-scene")
        {
            if (Camera.Main(scene)!.GetComponent<PostProcessVolume>() is { } volume) volume.Enabled = false;
            foreach (var canvas in scene.FindComponents<Canvas>()) canvas.Enabled = false;
            foreach (var label in scene.FindComponents<TextMesh3D>()) label.Enabled = false;
        }
        using var window = GameWindow.Open(scene, new WindowSettings { Renderer = new RendererSettings { Shadows = shadows }, RedrawUnchanged = true });
        double findMs = 0;
        long rays = 0;
        var trace = o.TraceAllocations ? new AllocationTrace(scene) : null;
        Action? beforeStep = trace is null ? null : trace.BeforeStep;
        Action frame = () =>
        {
            trace?.BeginFrame();
            window.Frame(beforeStep);
            trace?.EndFrame(scene);
            findMs += window.Renderer.LastFrame.ShadowFindMs;
            rays += window.Renderer.LastFrame.ShadowRays;
        };
        for (int i = 0; i < o.Warmup; i++) frame();
        findMs = 0;
        rays = 0;
        int warmupAllocations = trace?.Found.Count ?? 0;
        cpu.MeasureAll(stats, frame);
        if (trace is not null)
        {
            Console.WriteLine($"{variant}: {trace.Found.Count - warmupAllocations} of the measured frames allocated");
            foreach (var line in trace.Found.Skip(warmupAllocations)) Console.WriteLine($"{variant}: allocated in {line}");
        }
        var drawn = window.Renderer.LastFrame;
        if (drawn.ShadowForm == ShadowForm.Flat)
            Console.WriteLine($"{variant}: flat shadows found their surfaces in {findMs / o.Frames:F3} ms/frame with {(double)rays / o.Frames:F1} ray casts/frame");
        Console.WriteLine($"{variant}: {drawn.Renderers} renderers in {drawn.OpaqueDraws} opaque + {drawn.TransparentDraws} transparent draws, {drawn.ShadowDraws} shadow draws, {drawn.FlatShadows} flat shadows from {drawn.ShadowRays} ray casts, shadows {drawn.ShadowForm.ToString().ToLowerInvariant()}");
    }

    private static unsafe void RunBare(string variant, Scene scene, BenchOptions o, FrameStats stats, ProcessCpu cpu)
    {
        // What the scene holds, worked out once: a bare loop has no scene to walk.
        var camera = Camera.Main(scene)!;
        var draws = new List<(BoxedBuilds.Runtime.Mesh Mesh, BoxedBuilds.Runtime.Material Material, Matrix4x4 World)>();
        for (int i = 0; i < scene.Renderers.Count; i++)
        {
            var r = scene.Renderers[i];
            if (r.IsVisible) draws.Add((r.DrawnMesh!, r.Material!, r.Transform.LocalToWorldMatrix));
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "bare raylib");
        SetTargetFPS(0);
        var meshes = new Dictionary<BoxedBuilds.Runtime.Mesh, GpuMesh>(ReferenceEqualityComparer.Instance);
        foreach (var d in draws)
            if (!meshes.ContainsKey(d.Mesh)) meshes.Add(d.Mesh, GpuMesh.Upload(d.Mesh));
        var cam = new Camera3D(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, CameraProjection.Perspective);
        var background = new RlColor(0x2B, 0x3A, 0x55, 255);

        Action frame;
        LitShader? lit = null;
        RlMaterial material = LoadMaterialDefault();
        if (variant == "bare-lit-instanced")
        {
            lit = new LitShader(graded: false);
            material.Shader = lit.Surface;
            lit.Surface.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(lit.Surface, "instanceTransform");
            lit.SetLight(Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f)), Vector3.One, new Vector3(0.42f, 0.44f, 0.5f), cam.Position);
            var groups = draws.GroupBy(d => (d.Mesh, d.Material))
                .Select(g => (Mesh: meshes[g.Key.Mesh], g.Key.Material, Transforms: g.Select(d => Matrix4x4.Transpose(d.World)).ToArray()))
                .ToArray();
            var opaque = groups.Where(g => !g.Material.Transparent).ToArray();
            frame = () =>
            {
                BeginDrawing();
                ClearBackground(background);
                BeginMode3D(cam);
                foreach (var g in opaque)
                {
                    lit.SetSurface(g.Material.Color, g.Material.Emission, g.Material.Glossiness);
                    DrawMeshInstanced(g.Mesh.Mesh, material, g.Transforms, g.Transforms.Length);
                }
                EndMode3D();
                EndDrawing();
            };
        }
        else
        {
            var each = draws.Where(d => !d.Material.Transparent)
                .Select(d => (Mesh: meshes[d.Mesh], Color: new RlColor((byte)(d.Material.Color.R * 255), (byte)(d.Material.Color.G * 255), (byte)(d.Material.Color.B * 255), (byte)255), World: Matrix4x4.Transpose(d.World)))
                .ToArray();
            frame = () =>
            {
                BeginDrawing();
                ClearBackground(background);
                BeginMode3D(cam);
                foreach (var d in each)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                    DrawMesh(d.Mesh.Mesh, material, d.World);
                }
                EndMode3D();
                EndDrawing();
            };
        }
        for (int i = 0; i < o.Warmup; i++) frame();
        cpu.MeasureAll(stats, frame);
        Console.WriteLine($"{variant}: {draws.Count} renderers");
        CloseWindow();
    }
}

/// <summary>The process's CPU time (every thread's) over the measured frames: on a loaded machine wall time includes
/// the wait for a core, CPU time only the work, software GL's drawing threads included.</summary>
internal sealed class ProcessCpu
{
    private TimeSpan _used;

    public void MeasureAll(FrameStats stats, Action frame)
    {
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var before = process.TotalProcessorTime;
        stats.MeasureAll(frame);
        process.Refresh();
        _used = process.TotalProcessorTime - before;
    }

    public double MsPerFrame(int frames) => _used.TotalMilliseconds / Math.Max(frames, 1);
}
