using System.Numerics;
using BoxedBuilds.Runtime;
using static BoxedBuilds.Content.Authoring;

namespace BoxedBuilds.Content;

/// <summary>The five views of the game manager, the main camera with its rig and volume, and the two looks.</summary>
internal static class ViewsBuilder
{
    /// <summary>Seconds the camera takes to move from one view to the next.</summary>
    public const float BlendTime = 0.8f;

    /// <summary>Priorities, highest first: the order in which the views outrank each other.</summary>
    public const int ShelfPriority = 50, ZoomPriority = 40, BoxPriority = 30, CutPriority = 20, ConstructionPriority = 10;

    public sealed record Views(SceneObject Shelf, SceneObject Zoom, SceneObject Box, SceneObject Cut, SceneObject Construction);

    public static Views BuildViews(Scene scene)
    {
        var rig = scene.CreateObject("Views");
        var shelf = View(scene, rig, "shelf1View", ShelfPriority, SceneLayout.ShelfView);
        // The zoom view waits in front of the first shelf box until the game gives it a box to follow.
        var first = SceneLayout.ShelfPosition(0) + new Vector3(0f, SceneLayout.StandingBox.Y * 0.5f - SceneLayout.ShelfBoxLift, 0f);
        var zoom = View(scene, rig, "zoomView", ZoomPriority, (first + SceneLayout.ZoomOffset, first, 40f));
        zoom.GetComponent<VirtualCamera>()!.FollowOffset = SceneLayout.ZoomOffset;
        var box = View(scene, rig, "boxView", BoxPriority, SceneLayout.BoxView);
        var cut = View(scene, rig, "cutView", CutPriority, SceneLayout.CutView);
        var construction = View(scene, rig, "constructionView", ConstructionPriority, SceneLayout.ConstructionView);
        construction.GetComponent<VirtualCamera>()!.FollowOffset = SceneLayout.ConstructionOffset;
        return new Views(shelf, zoom, box, cut, construction);
    }

    /// <summary>The main camera: it shows the live view, blending between views, through the volume's look.</summary>
    public static SceneObject MainCamera(Scene scene, PostProcessProfile look)
    {
        var (position, lookAt, fov) = SceneLayout.ShelfView;
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.SetPositionAndRotation(position, LookAt(position, lookAt));
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = fov;
        lens.NearClip = 0.03f;
        lens.FarClip = 40f;
        lens.Background = Color.FromBytes(60, 48, 44);
        camera.AddComponent<CameraBrain>().DefaultBlendTime = BlendTime;
        camera.AddComponent<PostProcessVolume>().Profile = look;
        return camera;
    }

    /// <summary>The warm room the shelf is seen in.</summary>
    public static PostProcessProfile Inhouse() => new("inhouse")
    {
        Exposure = -0.05f,
        Tint = new Color(1f, 0.95f, 0.87f),
        Saturation = 1.06f,
        Vignette = 0.3f,
    };

    /// <summary>The bright table by the window, where a box is worked.</summary>
    public static PostProcessProfile Window() => new("window")
    {
        Exposure = 0.18f,
        Tint = new Color(0.97f, 0.99f, 1f),
        Saturation = 1.12f,
        Vignette = 0.12f,
    };

    private static SceneObject View(Scene scene, SceneObject rig, string name, int priority, (Vector3 Position, Vector3 LookAt, float Fov) placement)
    {
        var view = scene.CreateObject(name, rig.Transform);
        view.Transform.SetPositionAndRotation(placement.Position, LookAt(placement.Position, placement.LookAt));
        var camera = view.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = placement.Fov;
        return view;
    }
}
