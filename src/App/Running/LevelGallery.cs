using System.Globalization;
using System.Numerics;
using System.Text;
using BoxedBuilds.App.Showcase;
using BoxedBuilds.Content;
using BoxedBuilds.Runtime;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App;

/// <summary>The <c>--render-levels</c> run: lists the levels and saves a picture of each finished model; with
/// <c>--only ID</c> just that level, and a strip of pictures of its build order.</summary>
/// <remarks>
/// One window and one small scene: a grey floor, a light and a camera; each level's model is built from its
/// template, framed from the side the player sees it from while building (its front, +z, and its +x side, from
/// above), drawn for a few frames so every mesh is uploaded, saved as <c>ID.png</c>, and destroyed before the next one.
/// The strip, <c>ID-order.png</c>, shows the model every few pieces, the pieces placed so far in colour, each panel
/// captioned with the pieces it adds.
/// </remarks>
public static class LevelGallery
{
    /// <summary>Frames drawn before each picture is taken.</summary>
    private const int SettleFrames = 3;

    private const float FieldOfView = 35f;

    /// <summary>The most panels a build-order strip has; a longer level gets a panel every few pieces.</summary>
    private const int StripPanels = 8;

    private const int StripColumns = 4;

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

    /// <summary>Prints every level of <paramref name="levels"/>, or only <paramref name="only"/>, and saves <c>DIR/ID.png</c>
    /// of each; for <paramref name="only"/> also <c>DIR/ID-order.png</c>.</summary>
    /// <returns>The number of pictures that could not be saved (each logged).</returns>
    /// <exception cref="DisplayUnavailableException">No window could be opened.</exception>
    public static int Run(LevelLibrary levels, string directory, ShadowQuality shadows, Log log, string? only = null)
    {
        var chosen = only is null ? levels.Levels : [levels.Get(only)];
        foreach (var level in chosen) Console.WriteLine(Describe(level));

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
        // From behind the viewer's left shoulder, so the faces the player sees are lit.
        sun.Transform.Rotation = CameraPose.LookRotation(Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f)));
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
        foreach (var level in chosen)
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
            if (only is not null && !SaveOrder(level, model, window, Path.Combine(window.Screenshots.Directory, level.Id + "-order.png"), log)) failed++;
            scene.Destroy(model);
            scene.Destroy(template);
        }
        int pictures = chosen.Count * (only is null ? 1 : 2);
        log.Info($"Saved {pictures - failed} of {pictures} level pictures in {window.Screenshots.Directory}.");
        return failed;
    }

    /// <summary>Saves the build-order strip of <paramref name="level"/>: its model every few pieces, from the player's side.</summary>
    private static bool SaveOrder(LevelDefinition level, SceneObject model, GameWindow window, string path, Log log)
    {
        int n = level.Pieces.Count;
        int step = (n + StripPanels - 1) / StripPanels;
        int panels = (n + step - 1) / step;
        using var strip = new PictureStrip(panels, StripColumns, window.Settings.Width / 3, window.Settings.Height / 3);
        for (int shown = step, first = 1; first <= n; first = shown + 1, shown = Math.Min(n, shown + step))
        {
            for (int i = 0; i < n; i++) model.Transform.GetChild(i).SceneObject.SetActive(i < shown);
            for (int i = 0; i < SettleFrames; i++) window.Frame();
            window.CaptureInto(strip, first == shown ? $"piece {first}" : $"pieces {first}-{shown}");
        }
        if (strip.Save(path))
        {
            log.Info($"Build order of {level.Id}: {path} ({panels} pictures, {step} piece{(step == 1 ? "" : "s")} apart).");
            return true;
        }
        log.Error($"The build order of {level.Id} could not be saved as {path}.");
        return false;
    }

    /// <summary>Points the camera at the whole model, sizes the floor under it and reaches the shadows over it.</summary>
    private static void Frame(Bounds bounds, float aspect, Camera camera, DirectionalLight light, SceneObject floor)
    {
        float radius = MathF.Max(bounds.Extents.Length(), 0.01f);
        float halfVertical = FieldOfView * 0.5f * (MathF.PI / 180f);
        float halfHorizontal = MathF.Atan(MathF.Tan(halfVertical) * aspect);
        // The bounding sphere fits the narrower of the two angles, with a little margin.
        float distance = radius / MathF.Sin(MathF.Min(halfVertical, halfHorizontal)) * 1.08f;
        var eye = bounds.Center + GameScene.PlayerViewDirection * distance;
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
