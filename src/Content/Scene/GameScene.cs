using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The authored scene of the whole game: the room, the shelf of boxes, the work table with its tray, the
/// work-area box, the packs, the level and display-model templates, the views, the canvases and the sounds.</summary>
/// <remarks>
/// <para>
/// Everything is built inside one <see cref="Scene.Load"/>, after <see cref="GameSession.Begin"/>, so the game's own
/// creation order applies. The room is laid out around the game's fixed coordinates (<see cref="GameWorld"/>): the tray
/// (0.5 deep along x, 0.62 wide along z) is centred at (0.9, 0.66, 0.95) with its floor at y 0.67, so the pack, the
/// grid cells, the finished level and the golden offer land on, over or near it; the level model is built at
/// <see cref="BuildPoint"/>, beyond it.
/// </para>
/// <para>
/// The shelf stands against the back wall facing +z and is seen by a camera looking −z; the table lies behind that
/// camera and is seen looking +z (the box) or +x (the tray), so no view of the work shows a shelf box a tap could reach.
/// </para>
/// </remarks>
public sealed partial class GameScene
{
    /// <summary>Blend time of the camera rig, seconds.</summary>
    public const float BlendTime = 0.8f;

    /// <summary>Number of shelf positions.</summary>
    public const int ShelfPositions = 7;

    /// <summary>The tray object's position, which the game offsets the pack, the level model and the finished level from.</summary>
    public static readonly Vector3 TrayCenter = new(0.9f, 0.66f, 0.95f);

    /// <summary>Size of the tray's floor slab: depth along the construction view (x), thickness, width across it (z).</summary>
    /// <remarks>Small enough that, framed whole in the portrait window, a stud of the pieces still reads at about 25 pixels.</remarks>
    public static readonly Vector3 TraySize = new(0.5f, 0.04f, 0.62f);

    /// <summary>The top of the tray's floor, where poured pieces rest: a little under the cells' centres, so that
    /// gathered pieces stand on the floor instead of sinking into it.</summary>
    public const float TrayFloor = 0.67f;

    /// <summary>The top of the work table.</summary>
    public const float TableTop = 0.63f;

    /// <summary>Where a level model stands while it is built (its pose for every piece): floating beyond the tray
    /// as the construction view sees it, to the right of the preview panel.</summary>
    public static readonly Vector3 BuildPoint = TrayCenter + new Vector3(0.45f, 0.12f, 0.12f);

    /// <summary>Where the top of a grid cell's count sits, from the point its pieces stand on: just nearer the
    /// construction view than the pieces, so it reads below them (and a little left, for the label's leading spaces).</summary>
    public static readonly Vector3 CellLabelShift = new(-0.05f, 0.005f, -0.012f);

    /// <summary>How a level model is turned while it is built: its front (+z as authored) towards the construction
    /// view, a little turned so its side shows too.</summary>
    public static readonly Vector3 BuildRotation = new(0f, -65f, 0f);

    /// <summary>The direction from a model being built towards the player's eye, in the model's own axes: mostly its
    /// front (+z) and its +x side, from above.</summary>
    public static Vector3 PlayerViewDirection =>
        Vector3.Normalize(Vector3.Transform(ConstructionAim + ConstructionOffset - BuildPoint, Quaternion.Inverse(Euler.ToQuaternion(BuildRotation))));

    /// <summary>Size of a carton (shelf box and work-area box), bottom to top.</summary>
    public static readonly Vector3 CartonSize = new(0.32f, 0.36f, 0.32f);

    /// <summary>Where the work-area box waits before it slides in (by <see cref="GameWorld.WorkAreaSlide"/>).</summary>
    /// <remarks>Beyond the tray as the table is seen, so the golden offer's fixed point floats just in front of the box's place.</remarks>
    public static readonly Vector3 WorkAreaStart = new(0.55f, TableTop, 1.65f);

    // Shelf: two columns, four rows, seen from +z. The boxes stand back on their planks, so a display model put in a
    // box's place (a little in front of the box, further in play than after a restart) stands on the plank whole,
    // turned as it is on the shelf, and never hangs over its front edge.
    private const float FrontWallZ = 3.9f;
    private const float ShelfZ = -2.41f;
    private const float ShelfBackZ = -2.62f;
    private const float ShelfDepth = 0.62f;
    private const float ColumnX = 0.23f;
    private const float ShelfInnerWidth = 0.96f;
    private const float TopPlank = 1.70f;
    private const float RowPitch = 0.52f;
    private const float PlankThickness = 0.04f;
    private const int Rows = 4;

    private const float PackTemplateScale = 0.085f;
    // A shelf place a display model may fill: across, deep and tall, and the largest scale it may stand at.
    private const float DisplayWidth = 0.42f;
    private const float DisplayDepth = 0.3f;
    private const float DisplayHeight = 0.44f;
    private const float DisplayScaleLimit = 0.05f;

    /// <summary>Flakes of every box's print and band colour, each brought up to full brightness.</summary>
    /// <remarks>The prints include deep colours (the space box's navy) that would read as dark specks; scaling
    /// each colour up keeps its hue and saturation and makes it shine like confetti.</remarks>
    private static Color[] ConfettiColours(IReadOnlyList<BoxEntry> boxes)
    {
        var colours = new Color[boxes.Count * 2];
        for (int i = 0; i < boxes.Count; i++)
        {
            colours[2 * i] = Brighten(boxes[i].Colour);
            colours[2 * i + 1] = Brighten(boxes[i].Band);
        }
        return colours;

        static Color Brighten(Color c)
        {
            const float least = 0.92f;
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
            if (max >= least || max <= 0f) return c;
            float k = least / max;
            return new Color(c.R * k, c.G * k, c.B * k);
        }
    }

    private readonly Scene _scene;

    private GameScene(Scene scene) => _scene = scene;

    /// <summary>The scene built into.</summary>
    public Scene Scene => _scene;

    /// <summary>The game-flow controller.</summary>
    public GameManager Game { get; private set; } = null!;

    /// <summary>The shelf controller.</summary>
    public SelectLevelManager ShelfController { get; private set; } = null!;

    /// <summary>The sound catalogue.</summary>
    public SoundManager Sounds { get; private set; } = null!;

    /// <summary>The ad manager of the scene.</summary>
    public AdManager Ads { get; private set; } = null!;

    /// <summary>The direction the daylight travels in: down, away from the window (towards −z) and towards +x, so that
    /// it also lights the faces the construction view (looking +x) sees.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f));

    /// <summary>The main camera.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The room's light, which the window backend lights and shadows the scene with.</summary>
    public DirectionalLight Sun { get; private set; } = null!;

    /// <summary>The main camera's rig brain.</summary>
    public CameraBrain Brain { get; private set; } = null!;

    /// <summary>The look while on the shelf.</summary>
    public PostProcessProfile Inhouse { get; } = new("inhouse") { Tint = new Color(1f, 0.96f, 0.9f), Saturation = 1.1f, Vignette = 0.25f };

    /// <summary>The look while a box is worked.</summary>
    public PostProcessProfile Window { get; } = new("window") { Exposure = 0.15f, Tint = new Color(0.97f, 0.99f, 1f), Saturation = 1.15f, Vignette = 0.15f };

    /// <summary>The five views by name: shelf1View, zoomView, boxView, cutView, constructionView.</summary>
    public IReadOnlyDictionary<string, SceneObject> Views => _views;
    private readonly Dictionary<string, SceneObject> _views = new(StringComparer.Ordinal);

    /// <summary>The shelf object: its children are the shelf positions.</summary>
    public SceneObject Shelf { get; private set; } = null!;

    /// <summary>The shelf boxes, in shelf order.</summary>
    public IReadOnlyList<SceneObject> ShelfBoxes => _shelfBoxes;
    private readonly List<SceneObject> _shelfBoxes = new();

    /// <summary>The box definitions, in shelf order (kept under an inactive parent).</summary>
    public IReadOnlyList<SceneObject> BoxDefinitions => _definitions;
    private readonly List<SceneObject> _definitions = new();

    /// <summary>The level templates, one per level of the library, in library order.</summary>
    public IReadOnlyList<SceneObject> LevelTemplates => _levelTemplates;
    private readonly List<SceneObject> _levelTemplates = new();

    /// <summary>Every template the scene was built with: level and display models, the pack, the grid cell, the confetti.</summary>
    /// <remarks>Templates live outside the scene's roots; whoever tears the scene down destroys these too.</remarks>
    public IEnumerable<SceneObject> Templates => _templates.Concat(_levelTemplates).Concat(_displayModels).Append(PackTemplate);
    private readonly List<SceneObject> _templates = new();

    /// <summary>The display-model templates, one per box.</summary>
    public IReadOnlyList<SceneObject> DisplayModels => _displayModels;
    private readonly List<SceneObject> _displayModels = new();

    /// <summary>The work-area box.</summary>
    public SceneObject WorkArea { get; private set; } = null!;

    /// <summary>The pack template.</summary>
    public SceneObject PackTemplate { get; private set; } = null!;

    /// <summary>The tray.</summary>
    public SceneObject Tray { get; private set; } = null!;

    /// <summary>The preview object (tagged "Check") that shows the wanted piece.</summary>
    public SceneObject Preview { get; private set; } = null!;

    /// <summary>The box controls.</summary>
    public SceneObject BoxCanvas { get; private set; } = null!;

    /// <summary>The construction controls.</summary>
    public SceneObject ConstructionCanvas { get; private set; } = null!;

    /// <summary>The golden-pack canvas.</summary>
    public SceneObject GoldPackCanvas { get; private set; } = null!;

    /// <summary>Material of a locked shelf box.</summary>
    public Material Locked { get; private set; } = null!;

    /// <summary>The printed material of each box, in shelf order.</summary>
    public IReadOnlyList<Material> Prints => _prints;
    private readonly List<Material> _prints = new();

    /// <summary>Builds the whole game into <paramref name="scene"/> in one load.</summary>
    /// <remarks>Call <see cref="GameSession.Begin"/> with the same scene first: it defines the tags and the creation
    /// order the content relies on.</remarks>
    /// <exception cref="InvalidOperationException">No game session has begun on <paramref name="scene"/>.</exception>
    public static GameScene Build(Scene scene, LevelLibrary levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        if (!GameSession.Plays(scene))
            throw new InvalidOperationException("GameScene.Build: call GameSession.Begin(scene, preferences) with this scene before building it.");
        if (levels.Levels.Count == 0) throw new ArgumentException("GameScene.Build needs at least one level.", nameof(levels));
        var built = new GameScene(scene);
        scene.Load(() => built.BuildAll(levels));
        return built;
    }

    private void BuildAll(LevelLibrary levels)
    {
        var s = _scene;
        var looks = new Looks();

        BuildRoom(looks);
        BuildCamera();
        var views = BuildViews();
        BuildCanvases();
        Sounds = s.CreateObject("Sounds").AddComponent<SoundManager>();
        Sounds.listObject = SoundCatalogue();

        BuildTable(looks);
        var blank = CellTemplate();
        _templates.Add(blank);
        foreach (var level in levels.Levels) _levelTemplates.Add(LevelTemplate(level, looks.Ghost, blank));
        BuildWorkArea(looks);
        PackTemplate = BuildPack(looks);
        var confetti = s.CreateTemplate("Confetti");
        _templates.Add(confetti);
        var burst = confetti.AddComponent<ParticleBurst>();
        // Bursting from just above the finished level, it puffs out at the top of the construction view and rains
        // down over the model within its 1.5 s.
        burst.Count = 140;
        burst.Speed = 1.9f;
        burst.Spread = 70f;
        burst.Size = 0.025f;
        burst.Lifetime = 1.5f;
        burst.Gravity = 3f;
        // One template serves every box, so the flakes take all the boxes' print colours.
        burst.Colors = ConfettiColours(levels.Boxes);
        DressConfetti(confetti, burst);

        Locked = new Material("locked", Color.White, BoxArt.Locked("locked card")) { Glossiness = 0.1f };
        // One mesh for the shelf boxes and the definitions: they share the texture layout, only the print differs.
        var carton = SceneMeshes.Carton("carton", CartonSize);
        BuildShelf(looks, carton);
        var definitions = BuildDefinitions(levels, looks, carton);

        Game = s.CreateObject("Game Manager").AddComponent<GameManager>();
        Game.shelf1View = views[0];
        Game.zoomView = views[1];
        Game.boxView = views[2];
        Game.cutView = views[3];
        Game.constructionView = views[4];
        Game.boxCanvas = BoxCanvas;
        Game.constructionCanvas = ConstructionCanvas;
        Game.goldPackCanvas = GoldPackCanvas;
        Game.box = WorkArea;
        Game.pack = PackTemplate;
        Game.tray = Tray;
        Game.inhouse = Inhouse;
        Game.window = Window;
        Game.confettiExp = confetti;
        Game.matGoldlPack = new Material("gold foil", Color.FromBytes(240, 190, 50)) { Glossiness = 0.95f, Emission = Color.FromBytes(90, 62, 8) };
        BindControls();
        BuildPresentation(levels);

        ShelfController = s.CreateObject("Shelf Manager").AddComponent<SelectLevelManager>();
        ShelfController.Level = Shelf;
        ShelfController.locked = Locked;
        ShelfController.boxOrder = [.. definitions];

        Ads = s.CreateObject("Ad Manager").AddComponent<AdManager>();
        Ads.noAdAvailablePanel = BuildAdvertScreens();
        s.CreateObject("Analytics").AddComponent<AnalyticsManager>();
        s.CreateObject("Attribution").AddComponent<AttributionManager>();
        BuildSettings();
        BuildFinale(confetti, levels.Boxes.Count);
    }

    /// <summary>A drawn child of <paramref name="parent"/>; a template under a template.</summary>
    private SceneObject Solid(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, bool local = false)
    {
        var obj = parent.IsTemplate ? _scene.CreateTemplate(name, parent.Transform) : _scene.CreateObject(name, parent.Transform);
        if (local) obj.Transform.LocalPosition = position;
        else obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>The scene's materials.</summary>
    private sealed class Looks
    {
        public Material Floor { get; } = new("floor boards", Color.White, BoxArt.Wood("floor grain", Color.FromBytes(196, 150, 104), Color.FromBytes(150, 104, 66))) { Glossiness = 0.25f };
        public Material Wall { get; } = new("wall paint", Color.FromBytes(246, 236, 220)) { Glossiness = 0.05f };
        public Material BackdropWall { get; } = new("sunny wall paint", Color.FromBytes(246, 232, 208)) { Glossiness = 0.05f, Emission = Color.FromBytes(120, 104, 84) };
        public Material WindowGlass { get; } = new("window light", Color.FromBytes(200, 230, 255)) { Emission = Color.FromBytes(170, 205, 240), Glossiness = 0.9f };
        public Material White { get; } = new("white paint", Color.FromBytes(250, 250, 248)) { Glossiness = 0.3f };
        public Material TableWood { get; } = new("table wood", Color.White, BoxArt.Wood("table grain", Color.FromBytes(226, 186, 134), Color.FromBytes(184, 136, 88))) { Glossiness = 0.35f };
        public Material ShelfWood { get; } = new("shelf wood", Color.White, BoxArt.Wood("shelf grain", Color.FromBytes(170, 112, 66), Color.FromBytes(120, 74, 40))) { Glossiness = 0.3f };
        public Material ShelfBack { get; } = new("shelf back", Color.FromBytes(122, 80, 48)) { Glossiness = 0.1f };
        public Material StandWood { get; } = new("stand wood", Color.FromBytes(150, 98, 58)) { Glossiness = 0.4f };
        public Material Mat { get; } = new("cutting mat", Color.White, BoxArt.Mat("mat grid", Color.FromBytes(40, 120, 90), Color.FromBytes(120, 190, 160), 16)) { Glossiness = 0.15f };
        public Material Tray { get; } = new("tray plastic", Color.FromBytes(196, 214, 232)) { Glossiness = 0.5f };
        public Material Ghost { get; } = new("ghost", new Color(0.55f, 0.8f, 1f, 0.38f)) { Glossiness = 0.6f, Emission = new Color(0.08f, 0.12f, 0.18f) };
        public Material Card { get; } = new("card", Color.FromBytes(200, 162, 112)) { Glossiness = 0.1f };
        public Material Tape { get; } = new("tape", Color.FromBytes(226, 196, 140)) { Glossiness = 0.7f };
        public Material KnifeHandle { get; } = new("knife handle", Color.FromBytes(250, 200, 30)) { Glossiness = 0.5f };
        public Material Steel { get; } = new("steel", Color.FromBytes(200, 205, 212)) { Glossiness = 0.95f };
        public Material Plastic { get; } = new("pack plastic", new Color(0.92f, 0.96f, 1f, 0.45f)) { Glossiness = 0.95f };
        public Material PackHeader { get; } = new("pack header", Color.FromBytes(232, 52, 40)) { Glossiness = 0.3f };
        public Material PackBricks { get; } = new("pack bricks", Color.FromBytes(250, 200, 40)) { Glossiness = 0.45f };
        public Material PackBack { get; } = new("pack back", new Color(0.3f, 0.62f, 0.95f, 0.93f)) { Glossiness = 0.8f };
        public Material PackShadow { get; } = new("pack shadow", new Color(0.08f, 0.06f, 0.04f, 0.3f)) { Glossiness = 0f };
        public Material Shine { get; } = new("golden shine", new Color(1f, 0.88f, 0.4f, 0.55f)) { Emission = Color.FromBytes(200, 160, 50) };
        public Material Pot { get; } = new("pot", Color.FromBytes(200, 96, 60)) { Glossiness = 0.3f };
        public Material Leaves { get; } = new("leaves", Color.FromBytes(60, 160, 70)) { Glossiness = 0.3f };
    }
}
