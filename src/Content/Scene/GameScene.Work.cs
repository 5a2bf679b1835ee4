using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

// The work table with its tray, the level templates, the work-area box and the pack.
public sealed partial class GameScene
{
    private void BuildTable(Looks looks)
    {
        var s = _scene;
        var table = s.CreateObject("Work table");
        var top = Solid(table, "table top", SceneMeshes.Cuboid("table top", new Vector3(2.97f, 0.05f, 3.65f)), looks.TableWood, new Vector3(0.885f, TableTop - 0.025f, 1.625f));
        top.AddComponent<BoxCollider>();
        var leg = SceneMeshes.Cuboid("table leg", new Vector3(0.07f, TableTop - 0.05f, 0.07f));
        foreach (var (x, z) in new[] { (-0.55f, -0.15f), (2.32f, -0.15f), (-0.55f, 3.4f), (2.32f, 3.4f) })
            Solid(table, "leg", leg, looks.TableWood, new Vector3(x, (TableTop - 0.05f) / 2f, z));
        Solid(table, "cutting mat", SceneMeshes.Cuboid("cutting mat", new Vector3(1.3f, 0.004f, 1.5f)), looks.Mat, new Vector3(WorkAreaStart.X, TableTop + 0.002f, WorkAreaStart.Z + 1.15f));

        Tray = s.CreateObject("Tray");
        Tray.Tag = GameTags.Tray;
        Tray.Transform.Position = TrayCenter;
        float floorTop = TrayFloor - TrayCenter.Y;
        Tray.AddComponent<MeshFilter>().Mesh = TrayMesh();
        Tray.AddComponent<MeshRenderer>().Material = looks.Tray;
        // The floor's collider reaches well below the drawn floor, into the table: a piece pushed down through the
        // top by the pile over it, in a step it is not fast, still comes out on top instead of through the bottom.
        var floor = Tray.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, floorTop - TrayFloorDepth / 2f, 0f);
        floor.Size = new Vector3(TraySize.X, TrayFloorDepth, TraySize.Z);
        // The rim's colliders rise well above the rim as glass walls: a piece that bounces in the pour, or falls back
        // from a drag (dragged pieces ride 0.3 above the tray), stays on the tray instead of leaving the player a
        // level that cannot be finished. They ignore the touch ray, so pieces by the rim can still be pressed.
        var h = TraySize / 2f;
        // A little thicker than the rim, inwards: a piece that comes to rest against a wall lies clear of the rim
        // instead of leaning on it.
        const float rimWidth = TrayRimWidth + 0.02f;
        const float guardHeight = 0.6f;
        float guardY = floorTop + guardHeight / 2f;
        RimCollider("rim +z", new Vector3(0f, guardY, h.Z - rimWidth / 2f), new Vector3(TraySize.X, guardHeight, rimWidth));
        RimCollider("rim -z", new Vector3(0f, guardY, -h.Z + rimWidth / 2f), new Vector3(TraySize.X, guardHeight, rimWidth));
        RimCollider("rim +x", new Vector3(h.X - rimWidth / 2f, guardY, 0f), new Vector3(rimWidth, guardHeight, TraySize.Z));
        RimCollider("rim -x", new Vector3(-h.X + rimWidth / 2f, guardY, 0f), new Vector3(rimWidth, guardHeight, TraySize.Z));
    }

    private const float TrayRimHeight = 0.04f, TrayRimWidth = 0.025f;

    /// <summary>Depth of the tray floor's collider below its top, many times the thickest piece.</summary>
    internal const float TrayFloorDepth = 0.3f;

    /// <summary>The tray's mesh, around the tray object's origin; also measured by the level checks.</summary>
    internal static Mesh TrayMesh() => SceneMeshes.Tray("tray", TraySize, TrayFloor - TrayCenter.Y, TrayRimHeight, TrayRimWidth);

    private void RimCollider(string name, Vector3 localCentre, Vector3 size)
    {
        var rim = _scene.CreateObject(name, Tray.Transform);
        rim.Layer = GameLayers.IgnoreRaycast;
        rim.Transform.LocalPosition = localCentre;
        rim.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The grid cell: a count and a label beside the pieces that stand on it.</summary>
    private SceneObject CellTemplate()
    {
        var cell = _scene.CreateTemplate("Grid cell");
        cell.AddComponent<Count>();
        var text = cell.AddComponent<TextMesh3D>();
        // Dark and large enough to read at 540 x 960, below the cell's pieces.
        text.CharacterSize = 0.05f;
        text.Color = Color.FromBytes(30, 26, 24);
        text.Anchor = TextAnchor.UpperCenter;
        text.Alignment = TextMeshAlignment.Center;
        text.WorldOffset = CellLabelShift;
        // Drawn clear: the count shows on a badge over the picture (CountBadges), which no piece can hide.
        text.Color = text.Color.WithAlpha(0f);
        return cell;
    }

    /// <summary>A level template standing where it is built, its tables authored there.</summary>
    private SceneObject LevelTemplate(LevelDefinition level, Material ghost, SceneObject blank)
    {
        var root = LevelModelBuilder.Build(_scene, level);
        // Every piece is a clone of its place, so each one reports the player's presses to the play feedback.
        for (int i = 0; i < root.Transform.ChildCount; i++) root.Transform.GetChild(i).SceneObject.AddComponent<PieceFeedback>();
        root.Tag = GameTags.Target;
        root.Transform.SetPositionAndRotation(BuildPoint, Euler.ToQuaternion(BuildRotation));
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = level.Bounds.Center;
        collider.Size = level.Bounds.Size;
        var controller = root.AddComponent<LevelController>();
        controller.scale = new Vector3(level.Scale);
        controller.isHuman = level.IsHuman;
        controller.gridDisable = level.GridDisable;
        controller.gridWidth = level.GridWidth;
        controller.gridLength = level.GridLength;
        controller.offsetW = level.OffsetW;
        controller.offsetL = level.OffsetL;
        (controller.startX, controller.startZ) = GridStart(level);
        controller.mat_preview = ghost;
        controller.blank = blank;
        controller.SetArraySize();
        return root;
    }

    /// <summary>The level's own grid start, or, when its file gives none, the start that centres its grid on the tray.</summary>
    /// <remarks>Rows run towards the construction view (−x) and a row's cells to the screen's left (−z); each cell's
    /// count stands below its pieces (nearer the view), so a row's block reaches further that way than its pieces.</remarks>
    internal static (float X, float Z) GridStart(LevelDefinition level) => GridStart(level, level.OffsetW, level.OffsetL);

    /// <summary>The grid start of <paramref name="level"/> were its cells <paramref name="offsetW"/> apart in a row and its rows <paramref name="offsetL"/>.</summary>
    internal static (float X, float Z) GridStart(LevelDefinition level, float offsetW, float offsetL)
    {
        if (level.GridDisable || level.StartX != 0f || level.StartZ != 0f) return (level.StartX, level.StartZ);
        const float pieceReach = 0.04f, labelHeight = 0.05f;
        float rowCentre = (pieceReach + CellLabelShift.X - labelHeight) / 2f;
        float x = TrayCenter.X + (level.GridWidth - 1) * offsetL / 2f - rowCentre;
        float z = TrayCenter.Z + (level.GridLength - 1) * offsetW / 2f;
        return (x, z);
    }

    private void BuildWorkArea(Looks looks)
    {
        var s = _scene;
        WorkArea = s.CreateObject("Work-area box");
        WorkArea.Transform.Position = WorkAreaStart;
        WorkArea.AddComponent<BoxManager>();
        var collider = WorkArea.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, CartonSize.Y / 2f, 0f);
        collider.Size = CartonSize;

        var body = s.CreateObject(ChildNames.Box, WorkArea.Transform);
        var bodyRenderer = body.AddComponent<SkinnedMeshRenderer>();
        bodyRenderer.Mesh = SceneMeshes.OpenCarton("open carton", CartonSize, 0.008f);
        bodyRenderer.Material = looks.Card;
        var h = CartonSize / 2f;
        const float t = 0.006f;
        // Inner flaps first, then the outer ones over them, meeting along the seam the knife runs down.
        Solid(body, SceneAnimations.FrontFlap, SceneMeshes.Flap("inner flap", CartonSize.X - 0.01f, h.Z, t, towardsMinusZ: true), looks.Card, new Vector3(0f, CartonSize.Y, h.Z), local: true);
        Solid(body, SceneAnimations.BackFlap, SceneMeshes.Flap("inner flap back", CartonSize.X - 0.01f, h.Z, t, towardsMinusZ: false), looks.Card, new Vector3(0f, CartonSize.Y, -h.Z), local: true);
        var outerMesh = SceneMeshes.Cuboid("outer flap", new Vector3(h.X, t, CartonSize.Z), new Vector3(h.X / 2f, t * 1.5f, 0f));
        var outerMeshRight = SceneMeshes.Cuboid("outer flap right", new Vector3(h.X, t, CartonSize.Z), new Vector3(-h.X / 2f, t * 1.5f, 0f));
        var left = Solid(body, SceneAnimations.LeftFlap, outerMesh, looks.Card, new Vector3(-h.X, CartonSize.Y, 0f), local: true);
        var right = Solid(body, SceneAnimations.RightFlap, outerMeshRight, looks.Card, new Vector3(h.X, CartonSize.Y, 0f), local: true);
        // The tape over the seam, half on each outer flap, so it parts as they open.
        var tape = SceneMeshes.Cuboid("tape half", new Vector3(0.03f, 0.002f, CartonSize.Z + 0.004f), Vector3.Zero);
        Solid(left, "tape", tape, looks.Tape, new Vector3(h.X - 0.015f, t * 2f + 0.001f, 0f), local: true);
        Solid(right, "tape", tape, looks.Tape, new Vector3(-h.X + 0.015f, t * 2f + 0.001f, 0f), local: true);

        var knife = Solid(WorkArea, ChildNames.Knife, SceneMeshes.KnifeHandle("knife handle"), looks.KnifeHandle, SceneAnimations.KnifeRest(CartonSize), local: true);
        knife.Transform.LocalRotation = Euler.ToQuaternion(SceneAnimations.KnifeRestRotation);
        Solid(knife, "blade", SceneMeshes.KnifeBlade("knife blade"), looks.Steel, Vector3.Zero, local: true);
        knife.SetActive(false);

        WorkArea.AddComponent<Animator>().Graph = SceneAnimations.BoxGraph(CartonSize);
        WorkArea.SetActive(false);
    }

    /// <summary>The pack: a soft shadow first; then its body, lifted 1.8 pack units over the pack's origin, which holds
    /// two films of plastic around the bricks; and a golden shine last, off until the offer.</summary>
    /// <remarks>The films and bricks sit under a turnable part of the body, which <see cref="PackFacing"/> stands up
    /// facing the player once the pack lies on the tray.</remarks>
    private SceneObject BuildPack(Looks looks)
    {
        var s = _scene;
        var pack = s.CreateTemplate("Pack");
        pack.Transform.LocalScale = new Vector3(PackTemplateScale);
        pack.AddComponent<Pack>();
        var body = pack.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        // Packs fall out of the box onto one another at about 2.3 m/s, 2 cm a step, and a pack is 2.9 cm thick:
        // found only once they overlapped, one went 2 to 6 cm into another pack or the table in every seeded fall,
        // to be squeezed out sideways, thrown, or left wedged. Contacts ahead stop each on what it lands on.
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        pack.AddComponent<MeshCollider>().Mesh = SceneMeshes.PackHull("pack hull", GameWorld.PackInnerOnTray);

        var shadow = Solid(pack, "shadow", SceneMeshes.RoundedSlab("pack shadow", 1.9f, 2.7f, 0.5f), looks.PackShadow, new Vector3(0f, 0.02f, 0f), local: true);
        shadow.GetComponent<MeshRenderer>()!.CastShadows = false;
        pack.AddComponent<PackOnTable>().shadow = shadow;
        var lifted = s.CreateTemplate(SceneAnimations.PackBody, pack.Transform);
        lifted.Transform.LocalPosition = GameWorld.PackInnerOnTray;
        var turn = s.CreateTemplate(SceneAnimations.PackTurn, lifted.Transform);
        var back = Film(turn, "film back", front: false, looks.PackBack);
        Solid(back, "seal", SceneMeshes.PackSeal("pack seal"), looks.PackHeader, Vector3.Zero, local: true);
        Film(turn, "film front", front: true, looks.Plastic);
        Solid(turn, "bricks", SceneMeshes.PackContents("pack bricks"), looks.PackBricks, Vector3.Zero, local: true);
        var shine = Solid(pack, "shine", SceneMeshes.Shine("golden shine", 12, 1.2f, 3.2f), looks.Shine, GameWorld.PackInnerOnTray - new Vector3(0f, 0.2f, 0f), local: true);
        shine.SetActive(false);
        pack.AddComponent<OfferShadow>().shine = shine;

        var facing = pack.AddComponent<PackFacing>();
        facing.turn = turn;
        facing.trayPoint = TrayCenter + GameWorld.PackOnTray;
        // Standing on the tray's floor right where the game pours the pieces from (0.25 above the pack's origin), so
        // they leave through its torn top; seen by the construction view.
        facing.standPoint = new Vector3(facing.trayPoint.X + 0.02f, TrayFloor + 0.14f, facing.trayPoint.Z);
        facing.view = Views["constructionView"];

        pack.AddComponent<Animator>().Graph = SceneAnimations.PackGraph(shine.Name, GameWorld.PackInnerOnTray);
        return pack;
    }

    /// <summary>One film of the pack template: a skinned renderer, which the golden offer finds to recolour.</summary>
    private SceneObject Film(SceneObject parent, string name, bool front, Material plastic)
    {
        var film = _scene.CreateTemplate(name, parent.Transform);
        var renderer = film.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = SceneMeshes.PackFilm("pack " + name, front);
        renderer.Material = plastic;
        return film;
    }
}
