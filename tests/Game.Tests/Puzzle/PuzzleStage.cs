using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

/// <summary>A small authored scene for the construction puzzle and the packs: a tray seen from straight above, the
/// preview object, a grid-cell template, the canvases and views the game flow reads, the sounds, a work-area box and a
/// game manager. Level templates are made per test with <see cref="LevelTemplate"/>.</summary>
/// <remarks>
/// The tray's top is at y 0.65 over x 0..1.6 and z 0.1..1.7, so the grid's default first cell (0.95, 0.69, 1.16) stands
/// on it. Pieces are 0.06 cubes of one mesh and one material per kind; kind k is "Brick{k} Colour{k}".
/// </remarks>
public sealed class PuzzleStage
{
    public static readonly Vector3 TrayCenter = new(0.8f, 0.6f, 0.9f);
    public static readonly Vector3 TraySize = new(1.6f, 0.1f, 1.6f);
    public const float TrayTop = 0.65f;
    public const float PieceSize = 0.06f;

    /// <summary>Where the game flow's pack stands on the tray: tray + (0.1, 0, 0).</summary>
    public static readonly Vector3 PackOnTray = TrayCenter + new Vector3(0.1f, 0f, 0f);

    /// <summary>Where a level model is cloned (tray + (0.45, 1, 0.15)) and where it rests after the surface drop.</summary>
    public static readonly Vector3 LevelClonePoint = TrayCenter + new Vector3(0.45f, 1.0f, 0.15f);
    public static readonly Vector3 LevelRestPoint = new(LevelClonePoint.X, TrayTop, LevelClonePoint.Z);

    private readonly List<Mesh> _meshes = new();
    private readonly List<Material> _materials = new();

    public PuzzleStage(Scene scene, Action<PuzzleStage>? author = null)
    {
        Scene = scene;
        scene.Load(() =>
        {
            Build();
            author?.Invoke(this);
        });
    }

    public Scene Scene { get; }
    public GameManager Game { get; private set; } = null!;
    public SoundManager Sounds { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public SceneObject Tray { get; private set; } = null!;
    public SceneObject Preview { get; private set; } = null!;
    public SceneObject Blank { get; private set; } = null!;
    public SceneObject ConstructionCanvas { get; private set; } = null!;
    public SceneObject BoxCanvas { get; private set; } = null!;
    public SceneObject WorkArea { get; private set; } = null!;
    public BoxManager Box { get; private set; } = null!;
    public Material PreviewGhost { get; } = new("ghost", new Color(1f, 1f, 1f, 0.4f));
    public Material Gold { get; } = new("gold", Color.White);

    public SceneObject Control(SceneObject canvas, string name) => canvas.Transform.Find(name)!.SceneObject;
    public AudioSource Source(string name) => Sounds.listObject.SelectMany(static g => g.track!).First(s => s.name == name).source!;

    public Mesh MeshOf(int kind) => Kind(kind).Mesh;
    public Material MaterialOf(int kind) => Kind(kind).Material;
    public static string KindName(int kind) => $"Brick{kind} Colour{kind}";

    /// <summary>A level template whose place i is of kind <paramref name="kinds"/>[i], authored with
    /// <see cref="LevelController.SetArraySize"/> while standing at its rest point.</summary>
    public SceneObject LevelTemplate(string name, int[] kinds, Action<LevelController>? configure = null) =>
        LevelTemplate(name, [.. kinds.Select(Kind)], configure);

    /// <summary>A level template whose place i shows <paramref name="looks"/>[i], authored like the other overload.</summary>
    public SceneObject LevelTemplate(string name, (Mesh Mesh, Material Material)[] looks, Action<LevelController>? configure = null)
    {
        var root = Scene.CreateTemplate(name);
        root.Tag = GameTags.Target;
        root.Transform.Position = LevelRestPoint;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.1f, 0.1f, 0.1f);
        collider.Center = new Vector3(0f, 0.05f, 0f);
        var controller = root.AddComponent<LevelController>();
        controller.mat_preview = PreviewGhost;
        controller.blank = Blank;
        controller.gridWidth = 2;
        controller.gridLength = 3;
        controller.offsetL = 0.15f;
        controller.offsetW = 0.15f;
        for (int i = 0; i < looks.Length; i++)
        {
            var place = Scene.CreateTemplate($"place {i}", root.Transform);
            place.Transform.LocalPosition = new Vector3(0f, PieceSize * (i + 0.5f), 0f);
            place.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(0f, 30f * i, 0f));
            var (mesh, material) = looks[i];
            place.AddComponent<MeshFilter>().Mesh = mesh;
            place.AddComponent<MeshRenderer>().Material = material;
        }
        configure?.Invoke(controller);
        controller.SetArraySize();
        return root;
    }

    /// <summary>What the game flow's <c>OpenPack</c> does with a level template: clones it above the tray, names the
    /// pack it pours from and applies its scale. The controller starts in the next frame.</summary>
    public LevelController StartLevel(SceneObject template, SceneObject? pack = null)
    {
        var model = Scene.Instantiate(template, LevelClonePoint, Quaternion.Identity);
        Game.level = model;
        var controller = model.GetComponent<LevelController>()!;
        controller.pack = pack ?? PackStandIn();
        model.Transform.LocalScale = controller.scale;
        return controller;
    }

    /// <summary>An object standing where the pack stands on the tray.</summary>
    public SceneObject PackStandIn()
    {
        var pack = Scene.CreateObject("pack on the tray");
        pack.Transform.Position = PackOnTray;
        return pack;
    }

    /// <summary>The screen point where the camera sees <paramref name="world"/>.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world, Scene.Input.ViewportSize);
        return new Vector2(s.X, s.Y);
    }

    public static Mesh Cube(string name, Vector3 size)
    {
        var h = size / 2f;
        Vector3[] v =
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        ];
        int[] indices = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 6, 2, 3, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
        var normals = v.Select(Vector3.Normalize).ToArray();
        return new Mesh(name, v, normals, indices);
    }

    /// <summary>The mesh and material of kind <paramref name="kind"/>, made on first use.</summary>
    public (Mesh Mesh, Material Material) Kind(int kind)
    {
        while (_meshes.Count <= kind)
        {
            int k = _meshes.Count;
            _meshes.Add(Cube($"Brick{k}", new Vector3(PieceSize)));
            _materials.Add(new Material($"Colour{k}", Color.White));
        }
        return (_meshes[kind], _materials[kind]);
    }

    private void Build()
    {
        var s = Scene;

        var camera = s.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(TrayCenter.X, 4f, TrayCenter.Z);
        // Straight down, the top of the picture towards +z.
        camera.Transform.Rotation = CameraPose.LookRotation(-Vector3.UnitY);
        Camera = camera.AddComponent<Camera>();

        Tray = s.CreateObject("Tray");
        Tray.Tag = GameTags.Tray;
        Tray.Transform.Position = TrayCenter;
        Tray.AddComponent<MeshFilter>().Mesh = Cube("tray", TraySize);
        Tray.AddComponent<MeshRenderer>().Material = new Material("tray", Color.White);
        Tray.AddComponent<BoxCollider>();

        Preview = s.CreateObject("Preview object");
        Preview.Tag = GameTags.Check;
        Preview.AddComponent<MeshFilter>();
        Preview.AddComponent<MeshRenderer>();

        Blank = s.CreateTemplate("cell");
        Blank.AddComponent<Count>();
        Blank.AddComponent<TextMesh3D>();

        var shelfView = View("shelf1View");
        shelfView.SetActive(false);
        var zoomView = View("zoomView");
        var boxView = View("boxView");
        var cutView = View("cutView");
        var constructionView = View("constructionView");

        BoxCanvas = s.CreateObject("boxCanvas");
        foreach (var name in new[] { ChildNames.Open, ChildNames.Build, ChildNames.Continue, ChildNames.Gold })
            s.CreateObject(name, BoxCanvas.Transform).SetActive(false);
        ConstructionCanvas = s.CreateObject("constructionCanvas");
        s.CreateObject(ChildNames.Open, ConstructionCanvas.Transform).SetActive(false);
        s.CreateObject(ChildNames.Continue, ConstructionCanvas.Transform).SetActive(false);
        var preview = s.CreateObject(ChildNames.Preview, ConstructionCanvas.Transform);
        preview.AddComponent<Image>();
        s.CreateObject(ChildNames.Find, preview.Transform);
        var goldPackCanvas = s.CreateObject("goldPackCanvas");
        var panel = s.CreateObject("panel", goldPackCanvas.Transform);
        for (int i = 0; i < 3; i++) s.CreateObject($"panel part {i}", panel.Transform);

        Sounds = s.CreateObject("Sounds").AddComponent<SoundManager>();
        Sounds.listObject =
        [
            new ObjectSound(TypeSFX.BGM) { track = [TestSounds.Silent(SoundNames.Music, 1f, loop: true)] },
            new ObjectSound(TypeSFX.SFX)
            {
                track = [.. new[] { SoundNames.Pick, SoundNames.Fly, SoundNames.Phap, SoundNames.Win, SoundNames.Tearing, SoundNames.LegoDrop, SoundNames.Shake }
                    .Select(static n => TestSounds.Silent(n, 0.05f))],
            },
        ];

        WorkArea = s.CreateObject("Work-area box");
        WorkArea.Transform.Position = new Vector3(-1f, 0.3f, 0.5f);
        Box = WorkArea.AddComponent<BoxManager>();

        (AdManager, NoAdPanel) = ServiceControllers.Add(s);
        Game = s.CreateObject("Game").AddComponent<GameManager>();
        Game.shelf1View = shelfView;
        Game.zoomView = zoomView;
        Game.boxView = boxView;
        Game.cutView = cutView;
        Game.constructionView = constructionView;
        Game.constructionCanvas = ConstructionCanvas;
        Game.boxCanvas = BoxCanvas;
        Game.goldPackCanvas = goldPackCanvas;
        Game.box = WorkArea;
        Game.tray = Tray;
        Game.matGoldlPack = Gold;
        var confetti = s.CreateTemplate("confetti");
        confetti.AddComponent<ParticleBurst>();
        Game.confettiExp = confetti;
    }

    private SceneObject View(string name)
    {
        var view = Scene.CreateObject(name);
        view.AddComponent<VirtualCamera>();
        return view;
    }

    public AdManager AdManager { get; private set; } = null!;
    public SceneObject NoAdPanel { get; private set; } = null!;
}
