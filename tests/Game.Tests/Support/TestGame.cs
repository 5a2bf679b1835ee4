/*
 * Builds a small playable scene for a test in one pass and hands out references to its parts. The
 * constructor runs Build inside the scene's load, then the caller's author callback, so a test can
 * alter finished content before the load ends. Build makes the plain objects first and the
 * controllers last, because the controllers' fields point at the earlier objects. The
 * null-forgiven properties are filled during Build and can be read from the author callback
 * onwards. Constants and static helpers such as Print and ShelfPosition give the same values Build
 * used, so tests can compute what to expect.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

/// <summary>A minimal scene of the game, built like authored content: camera rig, five views, three canvases, the
/// work-area box, a shelf of <c>shelfCount</c> boxes with <c>definitionCount</c> box definitions, and the sounds.</summary>
public sealed class TestGame
{
    public const float BlendTime = 0.4f;
    public const float ShelfSpacing = 0.5f;
    public static readonly Vector3 ShelfOrigin = new(-1.5f, 1f, 0f);
    /// <summary>
    /// Lies apart from every definition's boxSpawnPos, which has y 0.3 and z 2, so a box moved to
    /// its spawn position can be told from one left here.
    /// </summary>
    public static readonly Vector3 WorkAreaStart = new(0f, 0.5f, 3f);

    /// <param name="author">Last changes to the content before it comes alive, inside the load.</param>
    public TestGame(Scene scene, int shelfCount, int definitionCount, Action<TestGame>? author = null)
    {
        // Must be set before the load, since Build and its helpers read the Scene property.
        Scene = scene;
        scene.Load(() =>
        {
            Build(shelfCount, definitionCount);
            // Runs after Build, so the callback finds every property filled and the controllers
            // already wired.
            author?.Invoke(this);
        });
    }

    public Scene Scene { get; }
    public GameManager Game { get; private set; } = null!;
    public SelectLevelManager Shelf { get; private set; } = null!;
    public SoundManager Sounds { get; private set; } = null!;
    public CameraBrain Brain { get; private set; } = null!;
    public PostProcessVolume Volume { get; private set; } = null!;
    public PostProcessProfile Inhouse { get; } = new("inhouse");
    public PostProcessProfile Window { get; } = new("window");
    public Material Locked { get; } = new("locked", Color.White);
    public List<SceneObject> ShelfBoxes { get; } = new();
    public List<SceneObject> Definitions { get; } = new();
    public List<SceneObject> ModelTemplates { get; } = new();
    public SceneObject WorkArea { get; private set; } = null!;
    public Animator BoxAnimator { get; private set; } = null!;
    public SceneObject Knife { get; private set; } = null!;
    public SceneObject BoxCanvas { get; private set; } = null!;
    public SceneObject ConstructionCanvas { get; private set; } = null!;
    public SceneObject GoldPackCanvas { get; private set; } = null!;

    public Dictionary<string, SceneObject> Views { get; } = new();
    /// <summary>
    /// A name that the box canvas lacks ends in a null reference exception here, not in a failed
    /// assertion.
    /// </summary>
    public SceneObject BoxControl(string name) => BoxCanvas.Transform.Find(name)!.SceneObject;
    /// <summary>
    /// Takes the first group of that type, then the first sound of that name; either First throws
    /// when nothing matches. Build leaves source unset, so call this only once the sound has been
    /// given one.
    /// </summary>
    public AudioSource Source(TypeSFX type, string name) =>
        Sounds.listObject.First(g => g.type == type).track!.First(s => s.name == name).source!;

    /// <summary>
    /// Returns the very material instance that definition i carries, so tests can compare by
    /// reference. Only 0 to 15 exist, so a definitionCount above 16 makes Build throw.
    /// </summary>
    public static Material Print(int i) => s_prints[i];
    /// <summary>
    /// Gives each definition its own angle: -90 degrees for 0, -60 for 3.
    /// </summary>
    public static Vector3 RotOnShelf(int i) => new(0f, 10f * i - 90f, 0f);
    /// <summary>
    /// Steps along x only: box 0 is at -1.5, box 3 at 0 and, on a shelf of seven, box 6 at 1.5.
    /// </summary>
    public static Vector3 ShelfPosition(int i) => ShelfOrigin + new Vector3(ShelfSpacing * i, 0f, 0f);

    /// <summary>
    /// Shared by all TestGame instances in the process, so a change made to one of these materials
    /// stays visible to later tests.
    /// </summary>
    private static readonly Material[] s_prints = Enumerable.Range(0, 16).Select(static i => new Material($"print {i}", Color.White)).ToArray();

    /// <summary>
    /// The order matters: definitions need their models, and the Game and Shelf controllers need
    /// the views, canvases, boxes and tray.
    /// </summary>
    private void Build(int shelfCount, int definitionCount)
    {
        var s = Scene;

        var camera = s.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        Brain = camera.AddComponent<CameraBrain>();
        Brain.DefaultBlendTime = BlendTime;
        Volume = camera.AddComponent<PostProcessVolume>();
        Volume.Profile = Inhouse;

        // The five priorities all differ, so no two views tie, and the shelf view starts with the
        // highest.
        var shelfView = View("shelf1View", 50, new Vector3(0f, 1f, -6f));
        var zoomView = View("zoomView", 40, new Vector3(0f, 1f, -2f));
        var boxView = View("boxView", 30, new Vector3(0f, 1.5f, 1f));
        var cutView = View("cutView", 20, new Vector3(0f, 1.2f, 2f));
        var constructionView = View("constructionView", 10, new Vector3(2f, 1.5f, 1f));

        BoxCanvas = CanvasObject("boxCanvas");
        // Open, Build and Continue share one anchor and size and would cover each other, so only
        // Open starts active. Its button is kept in a local because the Game it is bound to does
        // not exist yet.
        var open = Control(BoxCanvas, "Open", new Vector2(0.5f, 0.85f));
        Control(BoxCanvas, "Build", new Vector2(0.5f, 0.85f)).SceneObject.SetActive(false);
        Control(BoxCanvas, "Continue", new Vector2(0.5f, 0.85f)).SceneObject.SetActive(false);
        Control(BoxCanvas, "Gold", new Vector2(0.5f, 0.7f)).SceneObject.SetActive(false);
        ConstructionCanvas = CanvasObject("constructionCanvas");
        Control(ConstructionCanvas, "Open", new Vector2(0.5f, 0.85f));
        Control(ConstructionCanvas, "Continue", new Vector2(0.5f, 0.85f));
        var preview = s.CreateObject("Preview", ConstructionCanvas.Transform);
        preview.AddComponent<UiRect>();
        preview.AddComponent<Image>();
        s.CreateObject("Find", preview.Transform).AddComponent<UiRect>();
        GoldPackCanvas = CanvasObject("goldPackCanvas");
        GoldPackCanvas.SetActive(false);
        var panel = s.CreateObject("Gold panel", GoldPackCanvas.Transform);
        panel.AddComponent<UiRect>().Size = new Vector2(800f, 800f);
        panel.AddComponent<Image>();
        // Gives "Panel part 0", "Panel part 1" and "Skip" at anchor heights 0, 0.3 and 0.6, which
        // makes Skip the panel's last child.
        for (int i = 0; i < 3; i++) Control(panel, i == 2 ? "Skip" : $"Panel part {i}", new Vector2(0.5f, 0.3f * i));

        var sounds = s.CreateObject("Sounds");
        Sounds = sounds.AddComponent<SoundManager>();
        // One looping music track and two short effects. Source finds them by type and name, so
        // each name must be unique within its group.
        Sounds.listObject =
        [
            new ObjectSound(TypeSFX.BGM) { track = [TestSounds.Silent(SoundNames.Music, 4f, loop: true)] },
            new ObjectSound(TypeSFX.SFX) { track = [TestSounds.Silent(SoundNames.Cutting, 0.3f), TestSounds.Silent(SoundNames.Shake, 0.3f)] },
        ];

        WorkArea = s.CreateObject("Work-area box");
        WorkArea.Transform.Position = WorkAreaStart;
        WorkArea.AddComponent<BoxManager>();
        WorkArea.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        BoxAnimator = WorkArea.AddComponent<Animator>();
        // The graph's clip events name BoxManager methods, so the animator sits on the same object
        // as the BoxManager added above.
        BoxAnimator.Graph = BoxGraph();
        var body = s.CreateObject(ChildNames.Box, WorkArea.Transform);
        body.AddComponent<SkinnedMeshRenderer>().Material = new Material("plain box", Color.White);
        Knife = s.CreateObject(ChildNames.Knife, WorkArea.Transform);
        Knife.SetActive(false);
        // Deactivated only after its parts are in place; the knife is also off in its own right,
        // so activating the box alone does not show it.
        WorkArea.SetActive(false);

        var definitions = s.CreateObject("Box definitions");
        // Every definition gets values derived from its index, so a test can tell which one a
        // value came from. Definition 2 has spawn position (2, 0.3, 2), rotation 10, shelf
        // rotation -70 and shelf position (0, 0, 2).
        for (int i = 0; i < definitionCount; i++)
        {
            var model = s.CreateTemplate($"Display model {i}");
            model.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            s.CreateTemplate("slot 0", model.Transform);
            s.CreateTemplate("slot gold", model.Transform);
            ModelTemplates.Add(model);

            var definition = s.CreateObject($"Box definition {i}", definitions.Transform);
            var data = definition.AddComponent<BoxManager>();
            data.levelList = [s.CreateTemplate($"Level {i}.0"), s.CreateTemplate($"Level {i}.1")];
            data.goldPack = s.CreateTemplate($"Golden level {i}");
            data.target = model;
            data.currentLevel = i;
            // Exactly one of the two flags is true in each definition: isFinished for odd indexes,
            // openedGoldPack for even ones.
            data.isFinished = i % 2 == 1;
            data.openedGoldPack = i % 2 == 0;
            data.boxSpawnPos = new Vector3(i, 0.3f, 2f);
            data.boxRot = new Vector3(0f, 5f * i, 0f);
            data.rotOnShelf = RotOnShelf(i);
            data.posOnShelf = new Vector3(0f, 0f, i);
            // The print sits on the child named ChildNames.Box, the same child name that the shelf
            // boxes and the work-area box use for their own renderers.
            s.CreateObject(ChildNames.Box, definition.Transform).AddComponent<MeshRenderer>().Material = Print(i);
            Definitions.Add(definition);
        }
        // Turned off through their shared parent; the controller reaches the definitions by
        // reference through boxOrder.
        definitions.SetActive(false);

        var shelf = s.CreateObject("Shelf");
        // The shelf may be longer than the list of definitions: with 7 boxes and 5 definitions,
        // boxes 5 and 6 have none.
        for (int i = 0; i < shelfCount; i++)
        {
            var shelfBox = s.CreateObject($"Shelf box {i}", shelf.Transform);
            shelfBox.Transform.Position = ShelfPosition(i);
            shelfBox.AddComponent<BoxManager>();
            shelfBox.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            // Each box has its own material instance, distinct from every print, so a swapped
            // material shows up in a reference comparison.
            s.CreateObject(ChildNames.Box, shelfBox.Transform).AddComponent<SkinnedMeshRenderer>().Material = new Material($"unprinted {i}", Color.White);
            ShelfBoxes.Add(shelfBox);
        }

        var tray = s.CreateObject("Tray");
        tray.Tag = GameTags.Tray;
        tray.Transform.Position = new Vector3(2f, 0f, 1f);

        (AdManager, NoAdPanel) = ServiceControllers.Add(s);
        // Added once everything it refers to exists; its fields are set before the author
        // callback, which may still replace them.
        Game = s.CreateObject("Game").AddComponent<GameManager>();
        Game.shelf1View = shelfView;
        Game.zoomView = zoomView;
        Game.boxView = boxView;
        Game.cutView = cutView;
        Game.constructionView = constructionView;
        Game.constructionCanvas = ConstructionCanvas;
        Game.boxCanvas = BoxCanvas;
        Game.goldPackCanvas = GoldPackCanvas;
        Game.box = WorkArea;
        Game.tray = tray;
        Game.pack = PackTemplate(s);
        Game.matGoldlPack = new Material("gold foil", new Color(1f, 0.8f, 0.2f));
        Game.inhouse = Inhouse;
        Game.window = Window;
        // Bound by method name, and only possible now that Game exists.
        open.Bind(Game, nameof(GameManager.StartOpeningBox));

        Shelf = s.CreateObject("Shelf controller").AddComponent<SelectLevelManager>();
        // The parent of the shelf boxes, so child i of Level is ShelfBoxes[i].
        Shelf.Level = shelf;
        Shelf.locked = Locked;
        // Copies the list, so an author callback that adds to or removes from Definitions must
        // update boxOrder too.
        Shelf.boxOrder = [.. Definitions];
    }

    /// <summary>
    /// Also records the view in Views under its name; a repeated name makes the dictionary throw.
    /// </summary>
    private SceneObject View(string name, int priority, Vector3 position)
    {
        var view = Scene.CreateObject(name);
        Views.Add(name, view);
        view.Transform.Position = position;
        view.AddComponent<VirtualCamera>().Priority = priority;
        return view;
    }

    private SceneObject CanvasObject(string name)
    {
        var canvas = Scene.CreateObject(name);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Pins both anchors to one point and returns the button, through which the caller can bind a
    /// handler or reach the object to switch it off.
    /// </summary>
    private Button Control(SceneObject parent, string name, Vector2 anchor)
    {
        var control = Scene.CreateObject(name, parent.Transform);
        var rect = control.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Size = new Vector2(400f, 150f);
        control.AddComponent<Image>();
        return control.AddComponent<Button>();
    }

    /// <summary>Closed box; "Cutting" runs a 1 s cut calling <c>Cut</c> half way and ends in "End"; "Finished" opens the
    /// box over 1 s, calling <c>Pour</c> at 0.4 s and <c>Test</c> at its end.</summary>
    public const float CutLength = 1f;
    public const float PourAt = 0.4f;
    public const float OpenLength = 1f;

    /// <summary>A pack the opened box can let out: the pack sequence needs its parts, not its looks.</summary>
    private static SceneObject PackTemplate(Scene s)
    {
        var pack = s.CreateTemplate("Pack");
        pack.AddComponent<Pack>();
        // Declares the two flags but no transitions, so setting them leaves the pack in its
        // default state.
        var graph = new AnimatorGraph("test pack").AddBool(AnimatorNames.Pour).AddBool(AnimatorNames.Gold);
        graph.AddState(AnimatorNames.DefaultState, null);
        pack.AddComponent<Animator>().Graph = graph;
        pack.AddComponent<Rigidbody>();
        pack.AddComponent<MeshCollider>().Mesh = PuzzleStage.Cube("pack", new Vector3(0.1f, 0.02f, 0.15f));
        foreach (var name in new[] { "front", "back", "shine" })
            s.CreateTemplate(name, pack.Transform).AddComponent<SkinnedMeshRenderer>().Material = new Material(name, Color.White);
        return pack;
    }

    /// <summary>
    /// The states form a single line, closed, Cut, End, Open, with no way back, so one animator
    /// plays the opening once.
    /// </summary>
    private static AnimatorGraph BoxGraph()
    {
        var graph = new AnimatorGraph("test box")
            .AddBool(AnimatorNames.Cutting)
            .AddBool(AnimatorNames.Finished)
            .AddFloat(AnimatorNames.Speed);
        var closed = graph.AddState(AnimatorNames.DefaultState, null);
        // The clip's pace follows the Speed parameter, so the Cut event comes 0.5 s in only at
        // speed 1.
        var cutting = graph.AddState("Cut", new AnimationClip("cut", CutLength).Event(CutLength / 2f, nameof(BoxManager.Cut)), speedParameter: AnimatorNames.Speed);
        var end = graph.AddState(AnimatorNames.EndState, null);
        var opening = graph.AddState("Open", new AnimationClip("open", OpenLength)
            .Event(PourAt, nameof(BoxManager.Pour))
            .Event(OpenLength, nameof(BoxManager.Test)));
        graph.AddTransition(closed, cutting).When(AnimatorNames.Cutting, true);
        // Leaves the cut only when its clip has run out, so Finished set during the cut takes
        // effect no earlier than End.
        graph.AddTransition(cutting, end).AfterExitTime();
        graph.AddTransition(end, opening).When(AnimatorNames.Finished, true);
        return graph;
    }

    public AdManager AdManager { get; private set; } = null!;
    public SceneObject NoAdPanel { get; private set; } = null!;
}
