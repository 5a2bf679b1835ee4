using System.Globalization;
using System.Numerics;
using System.Text;
using BoxedBuilds.App.Showcase;
using BoxedBuilds.Content;
using BoxedBuilds.Runtime;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App;

/// <summary>The <c>--render-levels</c> run: lists every shipped level and saves a picture of each finished model.</summary>
/// <remarks>
/// One window and one small scene: a grey floor, a light and a camera; each level's model is built from its
/// template, framed from a 3/4 view above and in front, drawn for a few frames so every mesh is uploaded, saved
/// as <c>ID.png</c>, and destroyed before the next one.
/// </remarks>
public static class LevelGallery
{
    /// <summary>Frames drawn before each picture is taken.</summary>
    private const int SettleFrames = 3;

    private const float FieldOfView = 35f;

    // From the model's front-right, a little above: the view that shows two sides and the top.
    private static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0.85f, 0.75f, -1f));

    /// <summary>One line per level: file id, name, mode, piece count and each kind with its count.</summary>
    public static string Describe(LevelDefinition level)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var piece in level.Pieces) counts[piece.Kind] = counts.GetValueOrDefault(piece.Kind) + 1;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{level.Id}\t\"{level.Name}\"\t{level.Mode.ToString().ToLowerInvariant()}\t{level.Pieces.Count} pieces\t");
        for (int i = 0; i < level.Kinds.Count; i++)
        {
            if (i > 0) line.Append(", ");
            line.Append(CultureInfo.InvariantCulture, $"{level.Kinds[i]} x{counts[level.Kinds[i]]}");
        }
        return line.ToString();
    }

    /// <summary>Prints every level of <paramref name="levels"/> and saves <c>DIR/ID.png</c> of each.</summary>
    /// <returns>The number of pictures that could not be saved (each logged).</returns>
    /// <exception cref="DisplayUnavailableException">No window could be opened.</exception>
    public static int Run(LevelLibrary levels, string directory, ShadowQuality shadows, Log log)
    {
        foreach (var level in levels.Levels) Console.WriteLine(Describe(level));

        var scene = new Scene(log);
        scene.Time.TargetFrameRate = 60;
        var cameraObj = scene.CreateObject("Main Camera");
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.Background = Color.FromBytes(0xC9, 0xD6, 0xE3);
        var sun = scene.CreateObject("Sun");
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        sun.Transform.Rotation = CameraPose.LookRotation(new Vector3(-0.45f, -1f, 0.35f));
        var floor = scene.CreateObject("Floor");
        floor.AddComponent<MeshFilter>().Mesh = ShowcaseMeshes.Cube();
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Material = new Material("Floor", Color.FromBytes(0x8C, 0x90, 0x96)) { Glossiness = 0.05f };
        floorRenderer.CastShadows = false;

        var settings = new WindowSettings { Renderer = new RendererSettings { Shadows = shadows, FadeInSeconds = 0f } };
        using var window = GameWindow.Open(scene, settings);
        window.Screenshots = new ScreenshotWriter(directory, log) { Numbered = false };
        float aspect = (float)settings.Width / settings.Height;
        int failed = 0;
        foreach (var level in levels.Levels)
        {
            var template = LevelModelBuilder.Build(scene, level);
            var model = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            Frame(level.Bounds, aspect, camera, light, floor);
            for (int i = 0; i < SettleFrames; i++) window.Frame();
            if (window.CaptureNow(level.Id) is null)
            {
                log.Error($"The picture of {level.Id} could not be saved in {window.Screenshots.Directory}.");
                failed++;
            }
            scene.Destroy(model);
            scene.Destroy(template);
        }
        log.Info($"Saved {levels.Levels.Count - failed} of {levels.Levels.Count} level pictures in {window.Screenshots.Directory}.");
        return failed;
    }

    /// <summary>Points the camera at the whole model, sizes the floor under it and reaches the shadows over it.</summary>
    private static void Frame(Bounds bounds, float aspect, Camera camera, DirectionalLight light, SceneObject floor)
    {
        float radius = MathF.Max(bounds.Extents.Length(), 0.01f);
        float halfVertical = FieldOfView * 0.5f * (MathF.PI / 180f);
        float halfHorizontal = MathF.Atan(MathF.Tan(halfVertical) * aspect);
        // The bounding sphere fits the narrower of the two angles, with a little margin.
        float distance = radius / MathF.Sin(MathF.Min(halfVertical, halfHorizontal)) * 1.08f;
        var eye = bounds.Center + ViewDirection * distance;
        camera.Transform.SetPositionAndRotation(eye, CameraPose.LookRotation(bounds.Center - eye));
        camera.NearClip = distance * 0.02f;
        camera.FarClip = distance * 4f + radius * 4f;
        light.ShadowDistance = distance + radius * 2f;

        float side = MathF.Max(bounds.Size.X, bounds.Size.Z) * 4f + radius;
        float thickness = radius * 0.05f;
        floor.Transform.Position = new Vector3(bounds.Center.X, bounds.Min.Y - thickness * 0.5f, bounds.Center.Z);
        floor.Transform.LocalScale = new Vector3(side, thickness, side);
    }
}
