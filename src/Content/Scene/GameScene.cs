using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;
using static BoxedBuilds.Content.Authoring;

namespace BoxedBuilds.Content;

/// <summary>The game's scene as a level designer authored it: the room and bookcase of boxes, the work table with its
/// tray, the work-area box and its knife, the views, the controls, the sounds and the controllers that play them.</summary>
/// <remarks>
/// <para>
/// <see cref="Build"/> begins the game session on the scene and creates everything in one <see cref="Scene.Load"/>,
/// with <see cref="GameManager"/> set to be created before <see cref="SelectLevelManager"/>, since the shelf's first-run
/// start uses the game manager at once. The shelf object holds seven shelf boxes; five box definitions (switched-off
/// objects) give the first five their levels and printed looks, and positions 5 and 6 stay locked, reading "coming
/// soon". Textures and sounds are made from code the first time a process builds the scene.
/// </para>
/// <para>
/// The controls are bound to the game manager's operations: the box's "Open" to <c>StartOpeningBox</c>, "Build" to
/// <c>StartMovingPack</c>, and the tray's "Open" to <c>StartOpeningPack</c>. "Continue" on both canvases, "Gold" and
/// the skip control are in place for the placing and golden-offer flow, which binds them to its operations.
/// </para>
/// </remarks>
public sealed class GameScene
{
    private GameScene() { }

    /// <summary>The game-flow controller.</summary>
    public GameManager Game { get; private set; } = null!;

    /// <summary>The shelf controller.</summary>
    public SelectLevelManager ShelfController { get; private set; } = null!;

    /// <summary>The sound manager.</summary>
    public SoundManager Sounds { get; private set; } = null!;

    /// <summary>The shelf object: its children are the shelf boxes, in shelf order.</summary>
    public SceneObject Shelf { get; private set; } = null!;

    /// <summary>The box definitions, in shelf order (switched off).</summary>
    public IReadOnlyList<SceneObject> BoxDefinitions { get; private set; } = [];

    /// <summary>The work-area box.</summary>
    public SceneObject WorkBox { get; private set; } = null!;

    /// <summary>The main camera (camera, rig and volume).</summary>
    public SceneObject MainCamera { get; private set; } = null!;

    /// <summary>The tray, tagged "Tray".</summary>
    public SceneObject Tray { get; private set; } = null!;

    /// <summary>The object that stands for the sun: it points along <see cref="SceneLighting.Direction"/>.</summary>
    public SceneObject Sun { get; private set; } = null!;

    /// <summary>Builds the game's scene into <paramref name="scene"/>, playing with the progress in <paramref name="preferences"/>.</summary>
    /// <param name="scene">An empty scene; it becomes the game session's scene.</param>
    /// <param name="preferences">The saved progress.</param>
    /// <param name="levels">The level files the boxes' levels are made from; null reads the shipped ones.</param>
    /// <exception cref="LevelFileException">A shipped level file is broken.</exception>
    public static GameScene Build(Scene scene, PreferenceStore preferences, LevelLibrary? levels = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(preferences);
        if (scene.Roots.Count > 0) throw new InvalidOperationException($"The game's scene is built into an empty scene; this one has {scene.Roots.Count} root objects.");
        var library = levels ?? LevelLibrary.Load(LevelLibrary.DefaultFolder);
        GameSession.Begin(scene, preferences);
        scene.SetExecutionOrder(typeof(GameManager), -2);
        scene.SetExecutionOrder(typeof(SelectLevelManager), -1);

        var built = new GameScene();
        scene.Load(() => built.Author(scene, library));
        return built;
    }

    private void Author(Scene scene, LevelLibrary library)
    {
        var looks = new SceneLooks();
        Sun = SceneLighting.Sun(scene);
        Tray = RoomBuilder.Build(scene, looks);
        var inhouse = ViewsBuilder.Inhouse();
        var window = ViewsBuilder.Window();
        MainCamera = ViewsBuilder.MainCamera(scene, inhouse);
        var views = ViewsBuilder.BuildViews(scene);
        var canvases = ControlsBuilder.Build(scene);
        PreviewStand(scene, MainCamera);

        var sounds = scene.CreateObject("Sound manager");
        Sounds = sounds.AddComponent<SoundManager>();
        Sounds.listObject = SoundCatalogue.Build();

        var kit = new LevelKit(looks, LevelKit.CellTemplate(scene, looks), SceneLayout.Tray with { Y = SceneLayout.TableTop } + new Vector3(0.45f, 0f, 0.15f));
        var contents = new List<BoxContents?>();
        foreach (var theme in BoxArt.Themes) contents.Add(BoxContents.FromLibrary(scene, library, theme.Number, kit));

        WorkBox = WorkBoxBuilder.Build(scene, looks);
        Shelf = ShelfBuilder.Shelf(scene, looks);
        var definitions = ShelfBuilder.Definitions(scene, looks, contents);
        BoxDefinitions = definitions;

        var game = scene.CreateObject("Game manager").AddComponent<GameManager>();
        game.shelf1View = views.Shelf;
        game.zoomView = views.Zoom;
        game.boxView = views.Box;
        game.cutView = views.Cut;
        game.constructionView = views.Construction;
        game.constructionCanvas = canvases.ConstructionCanvas;
        game.boxCanvas = canvases.BoxCanvas;
        game.goldPackCanvas = canvases.GoldPackCanvas;
        game.box = WorkBox;
        game.pack = PackBuilder.Build(scene, looks);
        game.tray = Tray;
        game.inhouse = inhouse;
        game.window = window;
        game.matGoldlPack = looks.GoldFoil;
        Game = game;
        Bind(canvases.BoxCanvas, ChildNames.Open, game, nameof(GameManager.StartOpeningBox));
        Bind(canvases.BoxCanvas, ChildNames.Build, game, nameof(GameManager.StartMovingPack));
        Bind(canvases.ConstructionCanvas, ChildNames.Open, game, nameof(GameManager.StartOpeningPack));

        var shelf = scene.CreateObject("Shelf controller").AddComponent<SelectLevelManager>();
        shelf.Level = Shelf;
        shelf.locked = looks.Locked;
        shelf.boxOrder = definitions;
        ShelfController = shelf;
    }

    /// <summary>The preview object (tag "Check"): it hangs in front of the camera, where the "Preview" card shows on screen.</summary>
    /// <remarks>The stand's tiny scale takes the game's preview scale of 100 back to a piece the size of the card.</remarks>
    private static void PreviewStand(Scene scene, SceneObject camera)
    {
        var stand = Object(scene, "Preview stand", camera, new Vector3(0f, 0.385f, 1f), new Vector3(28f, 32f, 0f));
        stand.Transform.LocalScale = new Vector3(0.00032f);
        var preview = Object(scene, "Preview piece", stand, Vector3.Zero);
        preview.Tag = GameTags.Check;
        preview.AddComponent<MeshFilter>();
        preview.AddComponent<MeshRenderer>().CastShadows = false;
    }

    private static void Bind(SceneObject canvas, string control, GameManager game, string operation) =>
        (canvas.Transform.Find(control)?.SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"'{canvas.Name}' has no button \"{control}\" to bind {operation} to."))
        .Bind(game, operation);
}
