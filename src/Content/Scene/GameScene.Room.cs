using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

// The room, its light, the main camera and the five views.
public sealed partial class GameScene
{
    private void BuildRoom(Looks looks)
    {
        var s = _scene;
        var room = s.CreateObject("Room");
        Solid(room, "floor", SceneMeshes.Cuboid("floor", new Vector3(8f, 0.02f, 8f)), looks.Floor, new Vector3(0f, -0.01f, 0f)).AddComponent<BoxCollider>();
        Solid(room, "back wall", SceneMeshes.Cuboid("back wall", new Vector3(8f, 3.2f, 0.05f)), looks.Wall, new Vector3(0f, 1.6f, ShelfBackZ - 0.03f));
        Solid(room, "front wall", SceneMeshes.Cuboid("front wall", new Vector3(8f, 3.2f, 0.05f)), looks.BackdropWall, new Vector3(0f, 1.6f, FrontWallZ));
        Solid(room, "window", SceneMeshes.Cuboid("window", new Vector3(1.6f, 1.0f, 0.02f)), looks.WindowGlass, new Vector3(0.5f, 1.75f, FrontWallZ - 0.03f));
        Solid(room, "window frame", SceneMeshes.Cuboid("window frame", new Vector3(1.72f, 1.12f, 0.01f)), looks.White, new Vector3(0.5f, 1.75f, FrontWallZ - 0.025f));
        // The walls behind the work (the box view looks at the front wall, the construction view at this one) face
        // away from the daylight: their paint glows a little, a warm calm backdrop instead of a grey one.
        var sideWall = SceneMeshes.Cuboid("side wall", new Vector3(0.05f, 3.2f, 8f));
        Solid(room, "left wall", sideWall, looks.BackdropWall, new Vector3(2.4f, 1.6f, 0f));
        Solid(room, "right wall", sideWall, looks.Wall, new Vector3(-2.4f, 1.6f, 0f));

        // Daylight through the window in the front wall: it falls back over the table towards the shelf, from above
        // and a little from the shelf's left, and a cool fill keeps the shadowed sides of the boxes readable.
        var sun = s.CreateObject("Sun", room.Transform);
        sun.Transform.SetPositionAndRotation(new Vector3(0.5f, 3f, FrontWallZ - 0.5f), CameraPose.LookRotation(SunDirection));
        Sun = sun.AddComponent<DirectionalLight>();
        Sun.Ambient = new Color(0.52f, 0.53f, 0.58f);
        Sun.ShadowStrength = 0.75f;
    }

    /// <summary>The point the construction view looks at, whatever it follows.</summary>
    internal static Vector3 ConstructionAim => TrayCenter + new Vector3(0.15f, 0.1f, 0f);

    /// <summary>Where the construction view stands from its aim.</summary>
    internal static readonly Vector3 ConstructionOffset = new(-0.85f, 1.4f, 0f);

    internal const float ConstructionFieldOfView = 46f;

    private void BuildCamera()
    {
        var camera = _scene.CreateObject("Main Camera");
        Camera = camera.AddComponent<Camera>();
        Camera.Background = Color.FromBytes(238, 226, 206);
        Camera.FieldOfView = 60f;
        Brain = camera.AddComponent<CameraBrain>();
        Brain.DefaultBlendTime = BlendTime;
        camera.AddComponent<PostProcessVolume>().Profile = Inhouse;
    }

    /// <summary>The five views, ranked highest first; each starts where it frames its subject.</summary>
    private SceneObject[] BuildViews()
    {
        // From about the height of the top plank, so that no plank's front edge hides the foot of what stands on it:
        // a display model shows standing on its board instead of sinking behind the board's edge.
        var shelfCentre = new Vector3(0f, 1.08f, ShelfZ);
        var shelf = View("shelf1View", 50, new Vector3(0f, 1.62f, 0.05f), shelfCentre);

        var firstBox = ShelfPosition(0);
        var zoom = View("zoomView", 40, firstBox + new Vector3(0f, 0.12f, 0.85f), firstBox);
        var zoomCamera = zoom.GetComponent<VirtualCamera>()!;
        zoomCamera.FollowOffset = new Vector3(0f, 0.12f, 0.85f);
        // From the box back to the shelf, and from the shelf to the box, is a half turn: the camera turns round looking
        // down on the work table's side of the room (+x), not past a bare side wall, and then glides on.
        zoomCamera.BlendIn = new TurnAroundBlend { Through = Vector3.UnitX };

        var boxAt = WorkAreaStart + GameWorld.WorkAreaSlide;
        // The box a little above the middle, the display model's place beyond it, room for the controls below.
        var box = View("boxView", 30, boxAt + new Vector3(0f, 1.07f, -1.3f), boxAt + new Vector3(0f, 0.12f, -0.3f));
        // From the work on the table (the finished model, the cut carton) the box view is reached over the table, the
        // camera drawing back as it goes (and staying under the walls' tops, 3.2), so the picture keeps what it leaves and
        // what it comes to.
        box.GetComponent<VirtualCamera>()!.BlendIn = new TurnAroundBlend { Through = Vector3.UnitX, Otherwise = new CraneBlend { GroundHeight = TableTop, Ceiling = 2.9f } };
        var cut = View("cutView", 20, new Vector3(boxAt.X - 0.3f, 1.42f, boxAt.Z - 0.52f), boxAt + new Vector3(0f, CartonSize.Y, 0.02f));

        // Seen along +x from the table's near end: the tray fills the lower half of the portrait window, the model
        // being built floats beyond it in the upper half, and the finished level spins between the two.
        var aim = ConstructionAim;
        var offset = ConstructionOffset;
        var construction = View("constructionView", 10, aim + offset, aim);
        var constructionCamera = construction.GetComponent<VirtualCamera>()!;
        constructionCamera.FollowOffset = offset;
        // The view follows the pack, but only nominally: the limits hold the followed point on the aim, so neither
        // the pack flying in from the table nor the spent one flying off moves the picture the player works in.
        constructionCamera.FollowLimits = new Bounds(aim, Vector3.Zero);
        constructionCamera.FieldOfView = ConstructionFieldOfView;
        BuildPreview(construction);
        return [shelf, zoom, box, cut, construction];
    }

    private SceneObject View(string name, int priority, Vector3 position, Vector3 lookAt)
    {
        var view = _scene.CreateObject(name);
        view.Transform.SetPositionAndRotation(position, CameraPose.LookRotation(lookAt - position));
        view.AddComponent<VirtualCamera>().Priority = priority;
        _views.Add(name, view);
        return view;
    }

    /// <summary>The preview object rides on the construction view, in the top-left corner where the "Preview" panel is.</summary>
    /// <remarks>The view's local +x is the screen's left; the point sits 0.6 ahead, in the middle of the panel.</remarks>
    private void BuildPreview(SceneObject constructionView)
    {
        var s = _scene;
        var holder = s.CreateObject("Preview turntable", constructionView.Transform);
        holder.Transform.LocalPosition = new Vector3(0.089f, 0.153f, 0.6f);
        var framing = holder.AddComponent<PreviewFraming>();
        // About half the panel's height, so that the turning piece's corners stay inside it.
        framing.Extent = 0.05f;
        Preview = s.CreateObject("Preview piece", holder.Transform);
        Preview.Tag = GameTags.Check;
        Preview.AddComponent<MeshFilter>();
        Preview.AddComponent<MeshRenderer>().CastShadows = false;
        framing.Piece = Preview;
    }
}
