using System.Globalization;
using System.Numerics;
using System.Reflection;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The authored scene of the whole game: the room, the shelf of boxes, the work table with its tray, the
/// work-area box, the packs, the level and display-model templates, the views, the canvases and the sounds.</summary>
/// <remarks>
/// <para>
/// Everything is built inside one <see cref="Scene.Load"/>, after <see cref="GameSession.Begin"/>, so the game's own
/// creation order applies. The room is laid out around the game's fixed coordinates: the tray (0.5 deep along x,
/// 0.62 wide along z) is centred at (0.9, 0.66, 0.95) with its floor at y 0.67, so the pack (tray + (0.1, 0, 0)), the
/// grid cells (centred on it at y 0.69), the finished level (tray + (0.3, 0.3, 0)) and the golden offer
/// (0.5456, 1, 1.965) land on, over or near it; the level model is built at <see cref="BuildPoint"/>, beyond it.
/// </para>
/// <para>
/// The shelf stands against the back wall facing +z and is seen by a camera looking −z; the table lies behind that
/// camera and is seen looking +z (the box) or +x (the tray), so no view of the work shows a shelf box a tap could reach.
/// </para>
/// </remarks>
public sealed class GameScene
{
    /// <summary>Blend time of the camera rig, seconds.</summary>
    public const float BlendTime = 0.8f;

    /// <summary>Number of shelf positions.</summary>
    public const int ShelfPositions = 7;

    /// <summary>Number of box definitions.</summary>
    public const int BoxCount = 5;

    /// <summary>The height at which the game stands gathered pieces: the centres of the grid cells.</summary>
    public const float CellHeight = 0.69f;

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

    /// <summary>Size of a carton (shelf box and work-area box), bottom to top.</summary>
    public static readonly Vector3 CartonSize = new(0.32f, 0.36f, 0.32f);

    /// <summary>Where the work-area box waits before it slides in (+0.95 along z).</summary>
    /// <remarks>Beyond the tray as the table is seen, so the golden offer's fixed point floats just in front of the box's place.</remarks>
    public static readonly Vector3 WorkAreaStart = new(0.55f, TableTop, 1.65f);

    /// <summary>The fixed point at which the game offers the golden pack.</summary>
    public static readonly Vector3 GoldenOffer = new(0.5456f, 1f, 1.965f);

    // Shelf: two columns, four rows, seen from +z.
    private const float FrontWallZ = 3.9f;
    private const float ShelfZ = -2.36f;
    private const float ShelfBackZ = -2.62f;
    private const float ShelfDepth = 0.56f;
    private const float ColumnX = 0.23f;
    private const float ShelfInnerWidth = 0.96f;
    private const float TopPlank = 1.70f;
    private const float RowPitch = 0.52f;
    private const float PlankThickness = 0.04f;
    private const int Rows = 4;

    private const float PackTemplateScale = 0.07f;
    private static readonly Vector3 s_packLift = new(0f, 1.8f, 0f);
    private const float DisplayWidth = 0.36f;

    // Each box's ordinary levels in play order and its golden level, by level id (the file name without ".level").
    private static readonly (string[] Ordinary, string Golden)[] s_boxLevels =
    [
        (["b1-l1-duck", "b1-l2-pig", "b1-l3-tractor"], "b1-gold-farmer"),
        (["b2-l1-street-lamp", "b2-l2-taxi", "b2-l3-corner-shop"], "b2-gold-clock-tower"),
        (["b3-l1-satellite", "b3-l2-moon-rover", "b3-l3-flying-saucer"], "b3-gold-rocket"),
        (["b4-l1-goldfish", "b4-l2-lighthouse", "b4-l3-submarine"], "b4-gold-sailing-ship"),
        (["b5-l1-park-bench", "b5-l2-apple-tree", "b5-l3-slide"], "b5-gold-fountain"),
    ];

    private static readonly (string Word, Color Colour, Color Band)[] s_boxLooks =
    [
        ("FARM", Color.FromBytes(200, 45, 35), Color.FromBytes(250, 200, 40)),
        ("TOWN", Color.FromBytes(30, 110, 220), Color.FromBytes(250, 140, 20)),
        ("SPACE", Color.FromBytes(35, 30, 110), Color.FromBytes(200, 205, 215)),
        ("OCEAN", Color.FromBytes(20, 150, 200), Color.FromBytes(240, 215, 150)),
        ("PARK", Color.FromBytes(40, 160, 60), Color.FromBytes(250, 220, 60)),
    ];

    /// <summary>Flakes of every box's print and band colour, each brought up to full brightness.</summary>
    /// <remarks>The prints include deep colours (the space box's navy) that would read as dark specks; scaling
    /// each colour up keeps its hue and saturation and makes it shine like confetti.</remarks>
    private static Color[] ConfettiColours()
    {
        var colours = new Color[s_boxLooks.Length * 2];
        for (int i = 0; i < s_boxLooks.Length; i++)
        {
            colours[2 * i] = Brighten(s_boxLooks[i].Colour);
            colours[2 * i + 1] = Brighten(s_boxLooks[i].Band);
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
    private readonly List<string> _unbound = new();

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

    /// <summary>Controls left without a binding because the game manager has no such operation yet, as "canvas/control → method".</summary>
    public IReadOnlyList<string> UnboundControls => _unbound;

    /// <summary>Builds the whole game into <paramref name="scene"/> in one load.</summary>
    /// <remarks>Call <see cref="GameSession.Begin"/> with the same scene first: it defines the tags and the creation
    /// order the content relies on.</remarks>
    /// <exception cref="InvalidOperationException">No game session has begun on <paramref name="scene"/>.</exception>
    public static GameScene Build(Scene scene, LevelLibrary levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        if (!ReferenceEquals(Scene.Active, scene))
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
        foreach (var level in levels.Levels) _levelTemplates.Add(LevelTemplate(level, looks.Ghost, blank));
        BuildWorkArea(looks);
        PackTemplate = BuildPack(looks);
        var confetti = s.CreateTemplate("Confetti");
        var burst = confetti.AddComponent<ParticleBurst>();
        // Bursting from just above the finished level, it puffs out at the top of the construction view and rains
        // down over the model within its 1.5 s.
        burst.Count = 140;
        burst.Speed = 1.9f;
        burst.Spread = 70f;
        burst.Size = 0.025f;
        burst.Lifetime = 1.5f;
        burst.Gravity = 3f;
        // One template serves every box, so the flakes take all five boxes' print colours.
        burst.Colors = ConfettiColours();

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

        ShelfController = s.CreateObject("Shelf Manager").AddComponent<SelectLevelManager>();
        ShelfController.Level = Shelf;
        ShelfController.locked = Locked;
        ShelfController.boxOrder = [.. definitions];

        Ads = s.CreateObject("Ad Manager").AddComponent<AdManager>();
        Ads.noAdAvailablePanel = BuildAdvertScreens();
        s.CreateObject("Analytics").AddComponent<AnalyticsManager>();
        s.CreateObject("Attribution").AddComponent<AttributionManager>();
    }

    /// <summary>The face of the local advertising service on its own canvas above everything, and the notice shown
    /// when no advert is ready (returned: it starts at zero scale, the ad manager scales it).</summary>
    private SceneObject BuildAdvertScreens()
    {
        var s = _scene;
        var canvas = SceneUi.Canvas(s, "Advert canvas", 10);
        var face = canvas.AddComponent<AdvertScreen>();

        // The banner first: a full-screen advert covers it.
        var banner = SceneUi.Panel(s, canvas, "Sample banner", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero,
            new Vector2(1080f, 96f), Color.FromBytes(235, 238, 244), 0f);
        banner.BlocksPointer = false;
        SceneUi.Caption(s, banner.SceneObject, "SAMPLE BANNER", 40f, Color.FromBytes(90, 96, 110));
        face.banner = banner.SceneObject;
        banner.SceneObject.SetActive(false);

        var screen = SceneUi.Panel(s, canvas, "Sample advert", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero,
            Color.FromBytes(24, 28, 44), 0f);
        var screenRect = screen.SceneObject.GetComponent<UiRect>()!;
        screenRect.AnchorMax = Vector2.One;
        SceneUi.Line(s, screen.SceneObject, "Sample", "SAMPLE ADVERT", 0.3f, 120f, 96f, Color.White);
        face.kind = SceneUi.Line(s, screen.SceneObject, "Kind", "ADVERT", 0.4f, 80f, 56f, SceneUi.Gold).GetComponent<Label>();
        SceneUi.Line(s, screen.SceneObject, "Note", "THIS IS WHERE A REAL ADVERT WOULD PLAY", 0.48f, 60f, 38f, Color.FromBytes(190, 196, 210));
        face.countdown = SceneUi.Line(s, screen.SceneObject, "Countdown", "", 0.6f, 80f, 64f, Color.White).GetComponent<Label>();
        var close = SceneUi.Button(s, screen.SceneObject, "Close", "CLOSE", SceneUi.Grey, new Vector2(0.5f, 0.82f), Vector2.Zero, new Vector2(420f, 150f), 60f, SceneIcons.Cross.Value);
        close.Bind(face, nameof(AdvertScreen.Close));
        face.screen = screen.SceneObject;
        screen.SceneObject.SetActive(false);

        var notice = SceneUi.Panel(s, canvas, "No advert notice", new Vector2(0.5f, 0.45f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(860f, 260f), Color.FromBytes(40, 40, 52, 235), 50f);
        notice.BlocksPointer = false;
        SceneUi.Line(s, notice.SceneObject, "Text", "NO VIDEO RIGHT NOW", 0.38f, 90f, 64f, Color.White);
        SceneUi.Line(s, notice.SceneObject, "Hint", "TRY AGAIN IN A MOMENT", 0.68f, 60f, 44f, Color.FromBytes(200, 204, 214));
        notice.Transform.LocalScale = Vector3.Zero;
        return notice.SceneObject;
    }

    // ---- room and camera ----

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
        var shelfCentre = new Vector3(0f, 1.1f, ShelfZ);
        var shelf = View("shelf1View", 50, new Vector3(0f, 1.2f, -0.28f), shelfCentre);

        var firstBox = ShelfPosition(0);
        var zoom = View("zoomView", 40, firstBox + new Vector3(0f, 0.12f, 0.85f), firstBox);
        zoom.GetComponent<VirtualCamera>()!.FollowOffset = new Vector3(0f, 0.12f, 0.85f);

        var boxAt = WorkAreaStart + new Vector3(0f, 0f, 0.95f);
        // The box a little above the middle, the display model's place beyond it, room for the controls below.
        var box = View("boxView", 30, boxAt + new Vector3(0f, 1.07f, -1.3f), boxAt + new Vector3(0f, 0.12f, -0.3f));
        var cut = View("cutView", 20, new Vector3(boxAt.X - 0.3f, 1.42f, boxAt.Z - 0.52f), boxAt + new Vector3(0f, CartonSize.Y, 0.02f));

        // Seen along +x from the table's near end: the tray fills the lower half of the portrait window, the model
        // being built floats beyond it in the upper half, and the finished level spins between the two.
        var aim = TrayCenter + new Vector3(0.15f, 0.1f, 0f);
        var offset = new Vector3(-0.85f, 1.4f, 0f);
        var construction = View("constructionView", 10, aim + offset, aim);
        var constructionCamera = construction.GetComponent<VirtualCamera>()!;
        constructionCamera.FollowOffset = offset;
        // The view follows the pack, but only nominally: the limits hold the followed point on the aim, so neither
        // the pack flying in from the table nor the spent one flying off moves the picture the player works in.
        constructionCamera.FollowLimits = new Bounds(aim, Vector3.Zero);
        constructionCamera.FieldOfView = 46f;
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

    // ---- canvases ----

    private void BuildCanvases()
    {
        var s = _scene;
        BoxCanvas = SceneUi.Canvas(s, "boxCanvas", 1);
        SceneUi.BottomButton(s, BoxCanvas, ChildNames.Open, "OPEN BOX", SceneUi.Orange, 150f, icon: SceneIcons.Cut.Value);
        SceneUi.BottomButton(s, BoxCanvas, ChildNames.Build, "BUILD", SceneUi.Green, 150f, icon: SceneIcons.Plus.Value).SceneObject.SetActive(false);
        SceneUi.BottomButton(s, BoxCanvas, ChildNames.Continue, "CONTINUE", SceneUi.Blue, 150f, icon: SceneIcons.Play.Value).SceneObject.SetActive(false);
        // "Gold" stays active: the offer shows and hides it by scale alone.
        SceneUi.BottomButton(s, BoxCanvas, ChildNames.Gold, "GOLDEN PACK", SceneUi.Gold, 380f, 700f, SceneIcons.Star.Value).Transform.LocalScale = Vector3.Zero;

        ConstructionCanvas = SceneUi.Canvas(s, "constructionCanvas", 1);
        SceneUi.BottomButton(s, ConstructionCanvas, ChildNames.Open, "OPEN PACK", SceneUi.Orange, 150f, icon: SceneIcons.Tear.Value);
        SceneUi.BottomButton(s, ConstructionCanvas, ChildNames.Continue, "CONTINUE", SceneUi.Blue, 150f, icon: SceneIcons.Play.Value).SceneObject.SetActive(false);
        var preview = SceneUi.Panel(s, ConstructionCanvas, ChildNames.Preview, Vector2.Zero, Vector2.Zero, new Vector2(40f, 220f),
            new Vector2(330f, 330f), new Color(1f, 1f, 1f, 0.28f), 48f);
        preview.BlocksPointer = false;
        var find = SceneUi.Line(s, preview.SceneObject, ChildNames.Find, "FIND THIS", 1f, 70f, 44f, Color.FromBytes(60, 50, 40));
        find.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, 44f);

        GoldPackCanvas = SceneUi.Canvas(s, "goldPackCanvas", 2);
        // At the top, clear of the golden pack floating in the middle of the box view and of "Gold" below it.
        var panel = SceneUi.Panel(s, GoldPackCanvas, "Golden pack panel", new Vector2(0.5f, 0.125f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(900f, 440f), new Color(0.12f, 0.1f, 0.16f, 0.82f), 60f).SceneObject;
        SceneUi.Line(s, panel, "Title", "GOLDEN PACK!", 0.16f, 110f, 92f, SceneUi.Gold);
        SceneUi.Line(s, panel, "Offer", "A BONUS BUILD FOR THIS BOX", 0.37f, 64f, 44f, Color.White);
        SceneUi.Button(s, panel, "Skip", "NO THANKS", SceneUi.Grey, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(440f, 116f), 50f, SceneIcons.Cross.Value);
        // After the skip control, which the flow finds by its place: the player should know what the golden control
        // does before pressing it.
        SceneUi.Line(s, panel, "How", "WATCH A SHORT VIDEO TO OPEN IT", 0.53f, 56f, 36f, Color.FromBytes(200, 196, 210));
    }

    private void BindControls()
    {
        Bind(BoxCanvas, ChildNames.Open, nameof(GameManager.StartOpeningBox));
        Bind(BoxCanvas, ChildNames.Build, nameof(GameManager.StartMovingPack));
        Bind(ConstructionCanvas, ChildNames.Open, nameof(GameManager.StartOpeningPack));
        Bind(ConstructionCanvas, ChildNames.Continue, "StartPlacing");
        Bind(BoxCanvas, ChildNames.Gold, "OpenGoldenPack");
        Bind(BoxCanvas, ChildNames.Continue, "PutToShelf");
        var skip = GoldPackCanvas.Transform.GetChild(ChildIndices.GoldPackPanel).GetChild(ChildIndices.SkipControl).SceneObject;
        BindButton(skip.GetComponent<Button>()!, $"{GoldPackCanvas.Name}/{skip.Name}", "Finished", Game);
    }

    private void Bind(SceneObject canvas, string control, string method) =>
        BindButton(canvas.Transform.Find(control)!.SceneObject.GetComponent<Button>()!, $"{canvas.Name}/{control}", method, Game);

    /// <summary>Binds <paramref name="button"/> to the game manager's operation if the game has it; otherwise notes it.</summary>
    /// <remarks>The flow's later operations arrive one by one; a control whose operation is not there yet stays
    /// unbound (and listed in <see cref="UnboundControls"/>) rather than failing the whole scene.</remarks>
    private void BindButton(Button button, string where, string method, GameManager game)
    {
        var found = typeof(GameManager).GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (found is null || found.ReturnType != typeof(void))
        {
            _unbound.Add($"{where} → {method}");
            return;
        }
        button.Bind(game, method);
    }

    // ---- sounds ----

    private static List<ObjectSound> SoundCatalogue() =>
    [
        new ObjectSound(TypeSFX.BGM) { track = [Sound(SoundNames.Music, SoundBank.Music(), 0.55f, loop: true)] },
        new ObjectSound(TypeSFX.SFX)
        {
            track =
            [
                Sound(SoundNames.Cutting, SoundBank.Cutting(), 0.9f),
                Sound(SoundNames.Shake, SoundBank.Shake(), 0.9f),
                Sound(SoundNames.Tearing, SoundBank.Tearing(), 0.9f),
                Sound(SoundNames.LegoDrop, SoundBank.LegoDrop(), 0.9f),
                Sound(SoundNames.Pick, SoundBank.Pick(), 0.9f),
                Sound(SoundNames.Fly, SoundBank.Fly(), 0.8f),
                Sound(SoundNames.Phap, SoundBank.Phap(), 0.9f),
                Sound(SoundNames.Win, SoundBank.Win(), 0.9f),
            ],
        },
    ];

    private static Sound Sound(string name, AudioClip clip, float volume, bool loop = false) =>
        new() { name = name, clip = clip, volume = volume, pitch = 1f, loop = loop };

    // ---- the table, the tray and the level templates ----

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
        const float rimHeight = 0.04f, rimWidth = 0.025f;
        Tray.AddComponent<MeshFilter>().Mesh = SceneMeshes.Tray("tray", TraySize, floorTop, rimHeight, rimWidth);
        Tray.AddComponent<MeshRenderer>().Material = looks.Tray;
        var floor = Tray.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, floorTop - TraySize.Y / 2f, 0f);
        floor.Size = TraySize;
        // The rim's colliders rise well above the rim as glass walls: a piece that bounces in the pour, or falls back
        // from a drag (dragged pieces ride 0.3 above the tray), stays on the tray instead of leaving the player a
        // level that cannot be finished. They ignore the touch ray, so pieces by the rim can still be pressed.
        var h = TraySize / 2f;
        const float guardHeight = 0.6f;
        float guardY = floorTop + guardHeight / 2f;
        RimCollider("rim +z", new Vector3(0f, guardY, h.Z - rimWidth / 2f), new Vector3(TraySize.X, guardHeight, rimWidth));
        RimCollider("rim -z", new Vector3(0f, guardY, -h.Z + rimWidth / 2f), new Vector3(TraySize.X, guardHeight, rimWidth));
        RimCollider("rim +x", new Vector3(h.X - rimWidth / 2f, guardY, 0f), new Vector3(rimWidth, guardHeight, TraySize.Z));
        RimCollider("rim -x", new Vector3(-h.X + rimWidth / 2f, guardY, 0f), new Vector3(rimWidth, guardHeight, TraySize.Z));
    }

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
        return cell;
    }

    /// <summary>A level template standing where it is built, its tables authored there.</summary>
    private SceneObject LevelTemplate(LevelDefinition level, Material ghost, SceneObject blank)
    {
        var root = LevelModelBuilder.Build(_scene, level);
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
    private static (float X, float Z) GridStart(LevelDefinition level)
    {
        if (level.GridDisable || level.StartX != 0f || level.StartZ != 0f) return (level.StartX, level.StartZ);
        const float pieceReach = 0.04f, labelHeight = 0.05f;
        float rowCentre = (pieceReach + CellLabelShift.X - labelHeight) / 2f;
        float x = TrayCenter.X + (level.GridWidth - 1) * level.OffsetL / 2f - rowCentre;
        float z = TrayCenter.Z + (level.GridLength - 1) * level.OffsetW / 2f;
        return (x, z);
    }

    // ---- the work-area box and the pack ----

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

    /// <summary>The pack: two films of plastic around the bricks, lifted 1.8 pack units over the pack's origin, and a
    /// golden shine last, off until the offer.</summary>
    private SceneObject BuildPack(Looks looks)
    {
        var s = _scene;
        var pack = s.CreateTemplate("Pack");
        pack.Transform.LocalScale = new Vector3(PackTemplateScale);
        pack.AddComponent<Pack>();
        var body = pack.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        pack.AddComponent<MeshCollider>().Mesh = SceneMeshes.PackHull("pack hull", s_packLift);

        var back = Film(pack, "film back", front: false, looks.Plastic);
        Solid(back, "seal", SceneMeshes.PackSeal("pack seal"), looks.PackHeader, Vector3.Zero, local: true);
        var front = Film(pack, "film front", front: true, looks.Plastic);
        var bricks = Solid(pack, "bricks", SceneMeshes.PackContents("pack bricks"), looks.PackBricks, s_packLift, local: true);
        var shine = Solid(pack, "shine", SceneMeshes.Shine("golden shine", 12, 1.2f, 3.2f), looks.Shine, s_packLift - new Vector3(0f, 0.2f, 0f), local: true);
        shine.SetActive(false);

        pack.AddComponent<Animator>().Graph = SceneAnimations.PackGraph(back.Name, front.Name, bricks.Name, shine.Name, s_packLift);
        return pack;
    }

    /// <summary>One film of the pack template: a skinned renderer, which the golden offer finds to recolour.</summary>
    private SceneObject Film(SceneObject pack, string name, bool front, Material plastic)
    {
        var film = _scene.CreateTemplate(name, pack.Transform);
        film.Transform.LocalPosition = s_packLift;
        var renderer = film.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = SceneMeshes.PackFilm("pack " + name, front);
        renderer.Material = plastic;
        return film;
    }

    // ---- the shelf and the boxes ----

    /// <summary>Centre of shelf box <paramref name="i"/>: two columns, top row first, left column first as seen from the room.</summary>
    public static Vector3 ShelfPosition(int i)
    {
        int row = i / 2, column = i % 2;
        float plankTop = TopPlank - RowPitch * row;
        return new Vector3(column == 0 ? -ColumnX : ColumnX, plankTop + 0.2f, ShelfZ);
    }

    private void BuildShelf(Looks looks, Mesh carton)
    {
        var s = _scene;
        var frame = s.CreateObject("Bookcase");
        float frontZ = ShelfBackZ + ShelfDepth;
        float centreZ = (ShelfBackZ + frontZ) / 2f;
        float bottom = TopPlank - RowPitch * (Rows - 1) - PlankThickness;
        float topY = TopPlank + RowPitch - 0.04f;
        float height = topY - bottom + PlankThickness;
        var plank = SceneMeshes.Cuboid("plank", new Vector3(ShelfInnerWidth, PlankThickness, ShelfDepth));
        for (int r = -1; r < Rows; r++)
        {
            float y = r < 0 ? topY : TopPlank - RowPitch * r - PlankThickness / 2f;
            // Solid planks: a shelved display model drops onto the plank under it.
            Solid(frame, "plank", plank, looks.ShelfWood, new Vector3(0f, y, centreZ)).AddComponent<BoxCollider>();
        }
        float sideX = ShelfInnerWidth / 2f + 0.025f;
        var side = SceneMeshes.Cuboid("shelf side", new Vector3(0.05f, height + bottom, ShelfDepth));
        Solid(frame, "side", side, looks.ShelfWood, new Vector3(sideX, (height + bottom) / 2f, centreZ));
        Solid(frame, "side", side, looks.ShelfWood, new Vector3(-sideX, (height + bottom) / 2f, centreZ));
        Solid(frame, "back", SceneMeshes.Cuboid("shelf back", new Vector3(ShelfInnerWidth, height + bottom, 0.02f)), looks.ShelfBack, new Vector3(0f, (height + bottom) / 2f, ShelfBackZ + 0.01f));
        // The free place of the last row holds a plant.
        var plantAt = ShelfPosition(ShelfPositions) - new Vector3(0f, 0.2f, 0f);
        Solid(frame, "pot", SceneMeshes.Pot("pot"), looks.Pot, plantAt);
        Solid(frame, "leaves", SceneMeshes.Leaves("leaves"), looks.Leaves, plantAt);

        Shelf = s.CreateObject("Shelf");
        for (int i = 0; i < ShelfPositions; i++)
        {
            var shelfBox = s.CreateObject($"Shelf box {i + 1}", Shelf.Transform);
            // Square to the shelf, so the tap collider is the box the player sees. (The game turns a box it has
            // worked back by (0, -130, 0); by then the shelf is out of view and the box is removed when shelved.)
            shelfBox.Transform.Position = ShelfPosition(i);
            shelfBox.AddComponent<BoxManager>();
            var collider = shelfBox.AddComponent<BoxCollider>();
            collider.Size = new Vector3(CartonSize.X, CartonSize.Y, CartonSize.Z);
            var body = s.CreateObject(ChildNames.Box, shelfBox.Transform);
            body.Transform.LocalPosition = new Vector3(0f, -CartonSize.Y / 2f, 0f);
            var renderer = body.AddComponent<SkinnedMeshRenderer>();
            renderer.Mesh = carton;
            renderer.Material = Locked;
            _shelfBoxes.Add(shelfBox);
        }
    }

    private List<SceneObject> BuildDefinitions(LevelLibrary levels, Looks looks, Mesh carton)
    {
        var s = _scene;
        var holder = s.CreateObject("Box definitions");
        for (int b = 0; b < BoxCount; b++)
        {
            var (word, colour, band) = s_boxLooks[b];
            string number = (b + 1).ToString(CultureInfo.InvariantCulture);
            var print = new Material($"box {number} print", Color.White, BoxArt.Carton($"box {number} art", colour, band, number, word)) { Glossiness = 0.2f };
            _prints.Add(print);

            var ordinary = new List<LevelDefinition>();
            foreach (var id in s_boxLevels[b].Ordinary) ordinary.Add(levels.Get(id));
            var golden = levels.Get(s_boxLevels[b].Golden);

            var definition = s.CreateObject($"Box {number}", holder.Transform);
            var data = definition.AddComponent<BoxManager>();
            data.levelList = [.. ordinary.Select(l => _levelTemplates[IndexOf(levels, l)])];
            data.goldPack = _levelTemplates[IndexOf(levels, golden)];
            data.target = DisplayModel($"Display model {number}", ordinary, golden, looks);
            _displayModels.Add(data.target);
            // Behind the box: revealed as the carton lifts away.
            data.boxSpawnPos = new Vector3(WorkAreaStart.X, TableTop + 0.4f, WorkAreaStart.Z + 0.95f + 0.45f);
            data.boxRot = new Vector3(0f, 180f + 12f * (b - 2), 0f);
            data.rotOnShelf = new Vector3(0f, 10f * (b % 3 - 1), 0f);
            data.posOnShelf = ShelfPosition(b);
            Solid(definition, ChildNames.Box, carton, print, Vector3.Zero, local: true);
            _definitions.Add(definition);
        }
        holder.SetActive(false);
        return _definitions;
    }

    private static int IndexOf(LevelLibrary levels, LevelDefinition level)
    {
        for (int i = 0; i < levels.Levels.Count; i++)
            if (ReferenceEquals(levels.Levels[i], level)) return i;
        throw new InvalidOperationException($"Level '{level.Id}' is not in the library.");
    }

    /// <summary>A wooden stand with one slot per ordinary level in a row and the golden slot last, on a gold plinth at the end.</summary>
    /// <remarks>Slots stand in stud units at scale 1 (the game sets it); the stand's own scale fits the row to a shelf place.
    /// A slot of a small-figure level is named "… human" and holds its model at 1/100, as the game scales such slots by 100.</remarks>
    private SceneObject DisplayModel(string name, List<LevelDefinition> ordinary, LevelDefinition golden, Looks looks)
    {
        var s = _scene;
        var all = new List<LevelDefinition>(ordinary) { golden };
        const float gap = 1.5f;
        float width = gap;
        foreach (var level in all) width += level.Bounds.Size.X + gap;
        float depth = gap * 2f;
        foreach (var level in all) depth = MathF.Max(depth, level.Bounds.Size.Z + gap * 2f);
        const float baseHeight = 0.8f;
        const float plinth = 0.6f;

        var root = s.CreateTemplate(name);
        float scale = MathF.Min(0.03f, DisplayWidth / width);
        root.Transform.LocalScale = new Vector3(scale);
        var stand = new MeshBuilder();
        SceneMeshes.AddCuboid(stand, new Vector3(width, baseHeight, depth), new Vector3(0f, baseHeight / 2f, 0f));
        float x = -width / 2f + gap;
        var slotX = new float[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            slotX[i] = x + all[i].Bounds.Size.X / 2f;
            x += all[i].Bounds.Size.X + gap;
        }
        var goldenFoot = golden.Bounds.Size;
        SceneMeshes.AddCuboid(stand, new Vector3(goldenFoot.X + 0.8f, plinth, goldenFoot.Z + 0.8f), new Vector3(slotX[^1], baseHeight + plinth / 2f, 0f));
        root.AddComponent<MeshFilter>().Mesh = stand.Build(name + " stand");
        root.AddComponent<MeshRenderer>().Material = looks.StandWood;
        float tallest = 0f;
        foreach (var level in all) tallest = MathF.Max(tallest, level.Bounds.Size.Y);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, (baseHeight + plinth + tallest) / 2f, 0f);
        collider.Size = new Vector3(width, baseHeight + plinth + tallest, depth);

        for (int i = 0; i < all.Count; i++)
        {
            var level = all[i];
            bool isGolden = i == all.Count - 1;
            var model = LevelModelBuilder.Build(s, level);
            SceneObject slot;
            if (level.IsHuman)
            {
                slot = s.CreateTemplate($"{level.Name} {ChildNames.HumanMarker}", root.Transform);
                model.Transform.SetParent(slot.Transform, keepWorldPose: false);
                model.Transform.LocalScale = new Vector3(0.01f);
            }
            else
            {
                slot = model;
                slot.Transform.SetParent(root.Transform, keepWorldPose: false);
            }
            slot.Transform.LocalPosition = new Vector3(slotX[i], baseHeight + (isGolden ? plinth : 0f), 0f);
        }
        return root;
    }

    // ---- helpers ----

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
        public Material Shine { get; } = new("golden shine", new Color(1f, 0.88f, 0.4f, 0.55f)) { Emission = Color.FromBytes(200, 160, 50) };
        public Material Pot { get; } = new("pot", Color.FromBytes(200, 96, 60)) { Glossiness = 0.3f };
        public Material Leaves { get; } = new("leaves", Color.FromBytes(60, 160, 70)) { Glossiness = 0.3f };
    }
}
