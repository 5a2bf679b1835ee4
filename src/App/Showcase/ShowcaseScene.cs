/*
 * Assembles the whole showcase in one call to Build: camera and light, table and tray, the tower,
 * loose bricks, the golden brick, labels, confetti, and finally the controller and UI. Solid
 * places scaled cubes by their centre, while Brick places unscaled brick meshes by their bottom.
 * The materials and transforms that a click changes are handed to ShowcaseController, which calls
 * Brick again to make the tower grow. Texture and sound are computed here too.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App.Showcase;

/// <summary>The scene shown until the game exists: bricks with studs on a tray, and a button that changes it.</summary>
/// <remarks>
/// It exercises every feature of the window renderer: lit, shadowed bricks batched by mesh and colour, a textured
/// mat, a transparent cover, an emissive brick turning on a stand, world-space labels, confetti, a click sound,
/// post-processing on the camera, and a UI panel with a button. Each click of the button is counted in
/// <see cref="ShowcaseController.ClicksCounter"/>.
/// </remarks>
public static class ShowcaseScene
{
    /// <summary>The button's centre in the 540 x 960 reference view, for scripts.</summary>
    public static readonly Vector2 ButtonCentre = new(270, 880);

    /// <summary>Height of the tray's floor, where bricks stand.</summary>
    public const float TrayTop = 0.2f;

    /// <summary>Builds the showcase into <paramref name="scene"/> with <paramref name="brickCount"/> loose bricks on the tray.</summary>
    public static ShowcaseController Build(Scene scene, int brickCount = 18)
    {
        // Checked before anything is created, so a bad count leaves the scene untouched. Zero is
        // allowed and gives a tray without loose bricks.
        ArgumentOutOfRangeException.ThrowIfNegative(brickCount);
        scene.Time.TargetFrameRate = 120;

        var cameraObj = scene.CreateObject("Main Camera");
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.Background = Color.FromBytes(0x2B, 0x3A, 0x55);
        var target = new Vector3(0, 0f, 0.4f);
        var eye = new Vector3(0, 18.5f, -12f);
        // LookRotation is given a direction, not a point, hence target minus eye.
        cameraObj.Transform.SetPositionAndRotation(eye, CameraPose.LookRotation(target - eye));
        var profile = new PostProcessProfile("Showcase") { Exposure = 0.1f, Saturation = 1.1f, Vignette = 0.45f, Tint = new Color(1f, 0.98f, 0.95f) };
        cameraObj.AddComponent<PostProcessVolume>().Profile = profile;

        var sun = scene.CreateObject("Sun");
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.ShadowDistance = 40f;
        sun.Transform.Rotation = CameraPose.LookRotation(new Vector3(-0.55f, -1f, -0.3f));

        // One unit cube serves the table, tray, rims, stand and cover; Solid's scale gives each
        // its size.
        var cube = ShowcaseMeshes.Cube();
        // Centred at -0.25 and 0.5 tall, the table has its top at y = 0, exactly where the tray's
        // underside begins.
        var table = Solid(scene, "Table", cube, new Material("Mat", Color.White, CheckerTexture()) { Glossiness = 0.05f },
            new Vector3(0, -0.25f, 0), new Vector3(16, 0.5f, 22));
        table.GetComponent<MeshRenderer>()!.CastShadows = false;

        var trayMaterial = new Material("Tray", Color.FromBytes(0x9A, 0xA8, 0xB8)) { Glossiness = 0.2f };
        // Centre 0.1 plus half of 0.2 puts the floor at TrayTop. Change this height and that
        // constant together, or bricks will float or sink.
        Solid(scene, "Tray", cube, trayMaterial, new Vector3(0, 0.1f, 0), new Vector3(8, 0.2f, 12));
        // The side rims span x from 4.0 to 4.2 on either side, meeting the 8-wide floor at its
        // edge. Their length of 12.4 is the floor's 12 plus two rims of 0.2, which closes the
        // corners.
        Solid(scene, "Tray Rim Left", cube, trayMaterial, new Vector3(-4.1f, 0.4f, 0), new Vector3(0.2f, 0.6f, 12.4f));
        Solid(scene, "Tray Rim Right", cube, trayMaterial, new Vector3(4.1f, 0.4f, 0), new Vector3(0.2f, 0.6f, 12.4f));
        Solid(scene, "Tray Rim Near", cube, trayMaterial, new Vector3(0, 0.4f, -6.1f), new Vector3(8, 0.6f, 0.2f));
        Solid(scene, "Tray Rim Far", cube, trayMaterial, new Vector3(0, 0.4f, 6.1f), new Vector3(8, 0.6f, 0.2f));

        var tall = ShowcaseMeshes.Brick("Brick2x4", 2, 4, ShowcaseMeshes.BrickHeight);
        // Later code picks from this array by index: 0 for the tower's odd levels and the golden
        // brick, 1 for bricks added by clicks, 3 for a crowd. Reordering it changes those choices.
        var pieces = new[]
        {
            ShowcaseMeshes.Brick("Brick2x2", 2, 2, ShowcaseMeshes.BrickHeight),
            ShowcaseMeshes.Brick("Brick1x2", 1, 2, ShowcaseMeshes.BrickHeight),
            ShowcaseMeshes.Brick("Plate2x2", 2, 2, ShowcaseMeshes.PlateHeight),
            ShowcaseMeshes.Brick("Brick1x1", 1, 1, ShowcaseMeshes.BrickHeight),
        };
        // Parallel to pieces: entry i is the body height of mesh i, used to stack on top of it.
        var heights = new[] { ShowcaseMeshes.BrickHeight, ShowcaseMeshes.BrickHeight, ShowcaseMeshes.PlateHeight, ShowcaseMeshes.BrickHeight };
        var colors = new[]
        {
            new Material("Red", Color.FromBytes(0xD0, 0x2C, 0x2C)) { Glossiness = 0.5f },
            new Material("Blue", Color.FromBytes(0x1F, 0x5F, 0xC8)) { Glossiness = 0.5f },
            new Material("Yellow", Color.FromBytes(0xF2, 0xC3, 0x1B)) { Glossiness = 0.5f },
            new Material("Green", Color.FromBytes(0x2E, 0x9E, 0x4F)) { Glossiness = 0.5f },
            new Material("White", Color.FromBytes(0xEE, 0xEE, 0xEA)) { Glossiness = 0.5f },
            new Material("Orange", Color.FromBytes(0xF0, 0x7C, 0x1E)) { Glossiness = 0.5f },
        };

        // A stepped tower at the back, then small bricks in the 2 x 2 cells of the tray, stacking up when there are
        // more bricks than free cells.
        var tower = scene.CreateObject("Tower");
        // Even levels use the 2 x 4 brick at 0 and 180 degrees, so both lie along z; odd levels
        // use the 2 x 2. The number of levels must agree with the label's starting text, "Tower:
        // 4".
        for (int level = 0; level < 4; level++)
        {
            var brick = Brick(scene, $"Tower {level}", level % 2 == 0 ? tall : pieces[0], colors[level % colors.Length],
                new Vector3(-1f, TrayTop + level * ShowcaseMeshes.BrickHeight, 2f), level * 90f);
            // Keeping the world pose leaves the brick where it was placed. Parenting is also what
            // lets the controller find the next level from ChildCount.
            brick.Transform.SetParent(tower.Transform, keepWorldPose: true);
        }
        // Up to a brick per 2 x 2 cell the showcase mixes sizes; a crowd (a benchmark's 300) fills every stud's cell
        // with 1 x 1 bricks and plates in layers, the way a poured pile covers a tray.
        bool crowd = brickCount > 21;
        float pitch = crowd ? ShowcaseMeshes.Pitch : 2f;
        // Both arrays must be chosen by the same condition and keep the same order, because one
        // random index reads the mesh from kinds and its height from kindHeights.
        var kinds = crowd ? new[] { pieces[3], ShowcaseMeshes.Brick("Plate1x1", 1, 1, ShowcaseMeshes.PlateHeight) } : pieces;
        var kindHeights = crowd ? new[] { ShowcaseMeshes.BrickHeight, ShowcaseMeshes.PlateHeight } : heights;
        var cells = new List<Vector2>();
        // Starting half a pitch inside the edge yields cell centres. A crowd gets 10 x 15 cells of
        // 0.8 units, of which 120 remain after the exclusions, so 300 bricks make two full layers
        // and half a third.
        for (float z = -6 + pitch / 2; z < 6; z += pitch)
            for (float x = -4 + pitch / 2; x < 4; x += pitch)
            {
                // Reaches well in front of the tower, whose front edge is near z = 0.4, so that
                // loose bricks don't cover the label lying at z = -1.1.
                bool underTower = x > -2.2f && x < 0.2f && z > -2.2f && z < 3.8f;
                bool underStand = x > 1.8f && z > 3.8f;
                if (!underTower && !underStand) cells.Add(new Vector2(x, z));
            }
        // Height already piled on each cell, measured from the tray floor and indexed like cells.
        var stackHeight = new float[cells.Count];
        var random = scene.Random;
        float jitter = crowd ? 0.02f : 0.1f;
        // The order of random draws is kind, x jitter, z jitter, colour, quarter turn and, outside
        // a crowd, a small extra turn. Adding or moving a draw changes the layout that follows
        // from the same random state.
        for (int i = 0; i < brickCount; i++)
        {
            // Goes round the cells in order, so a layer is completed before the next begins. With
            // 20 cells, brick 20 returns to cell 0 and stands at 0.2 + 0.96 = 1.16 if a full brick
            // is there.
            int cell = i % cells.Count;
            int kind = random.Range(0, kinds.Length);
            var pos = new Vector3(cells[cell].X + random.Range(-jitter, jitter), TrayTop + stackHeight[cell], cells[cell].Y + random.Range(-jitter, jitter));
            Brick(scene, $"Brick {i}", kinds[kind], colors[random.Range(0, colors.Length)], pos, random.Range(0, 4) * 90f + (crowd ? 0f : random.Range(-8f, 8f)));
            // Adds the body height without the studs, so the studs below reach into the brick
            // above, as in a real stack.
            stackHeight[cell] += kindHeights[kind];
        }

        // The golden brick on its stand, under a clear cover.
        var gold = new Material("Gold", Color.FromBytes(0xF5, 0xC2, 0x42)) { Glossiness = 0.9f, Emission = new Color(0.45f, 0.3f, 0.05f) };
        // Runs from TrayTop to TrayTop + 0.8, which is the height the golden brick is placed at.
        Solid(scene, "Stand", cube, new Material("Stand", Color.FromBytes(0x44, 0x48, 0x55)) { Glossiness = 0.6f },
            new Vector3(3f, TrayTop + 0.4f, 5f), new Vector3(1.7f, 0.8f, 1.7f));
        var golden = Brick(scene, "Golden Brick", pieces[0], gold, new Vector3(3f, TrayTop + 0.8f, 5f), 0f);
        // The alpha of 0.28 lets the brick show through. The cover spans y = 0.2 to 2.5, from the
        // tray floor up past the brick, and the label sits above it at 2.8.
        var cover = Solid(scene, "Cover", cube, new Material("Plastic", new Color(0.85f, 0.93f, 1f, 0.28f)) { Glossiness = 0.95f },
            new Vector3(3f, TrayTop + 1.15f, 5f), new Vector3(1.95f, 2.3f, 1.95f));
        cover.GetComponent<MeshRenderer>()!.CastShadows = false;

        var goldLabel = scene.CreateObject("Golden Label");
        goldLabel.Transform.Position = new Vector3(2.6f, TrayTop + 2.6f, 5f);
        var goldText = goldLabel.AddComponent<TextMesh3D>();
        goldText.Text = "Golden brick";
        goldText.CharacterSize = 0.5f;
        goldText.Color = Color.FromBytes(0x4A, 0x32, 0x00);

        // Printed flat on the tray in front of the tower, read from above.
        var towerLabel = scene.CreateObject("Tower Label");
        // Lifted 0.01 off the floor so that text and tray don't share a plane and flicker. Looking
        // along -Y turns the text to face upwards.
        towerLabel.Transform.SetPositionAndRotation(new Vector3(-1f, TrayTop + 0.01f, -1.1f), CameraPose.LookRotation(-Vector3.UnitY));
        var towerText = towerLabel.AddComponent<TextMesh3D>();
        towerText.Text = "Tower: 4";
        towerText.CharacterSize = 0.5f;
        towerText.FaceCamera = false;
        towerText.Color = Color.FromBytes(0x2B, 0x3A, 0x55);

        var confettiObj = scene.CreateObject("Confetti");
        var confetti = confettiObj.AddComponent<ParticleBurst>();
        // Made to play on creation by default; this one waits for the button.
        confetti.Stop();
        confetti.Count = 160;
        confetti.Size = 0.16f;
        confetti.Speed = 9f;
        confetti.Gravity = 9f;
        confetti.Spread = 40f;
        confetti.Lifetime = 2.2f;

        var controllerObj = scene.CreateObject("Showcase");
        var controller = controllerObj.AddComponent<ShowcaseController>();
        controller.TowerLabel = towerText;
        controller.Confetti = confetti;
        var sound = controllerObj.AddComponent<AudioSource>();
        sound.Clip = PopSound();
        sound.Volume = 0.8f;
        controller.ClickSound = sound;
        controller.Golden = golden.Transform;
        // Has to be the same instance the golden brick is drawn with, or changing its emission
        // would have no visible effect.
        controller.GoldMaterial = gold;
        controller.Tower = tower.Transform;
        controller.TowerMesh = pieces[1];
        controller.TowerColors = colors;
        // Comes after the controller is created, since the UI binds its button to it and gives it
        // the clicks label.
        BuildUi(scene, controller);
        return controller;
    }

    /// <summary>
    /// Lays out the title panel and the button. Anchors and offsets count downwards here: y = 0 is
    /// the parent's top edge and y = 1 its bottom, so a positive offset moves an element down.
    /// </summary>
    private static void BuildUi(Scene scene, ShowcaseController controller)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var panel = scene.CreateObject("Panel", canvasObj.Transform);
        var panelRect = panel.AddComponent<UiRect>();
        panelRect.AnchorMin = new Vector2(0, 0);
        panelRect.AnchorMax = new Vector2(1, 0);
        panelRect.Pivot = new Vector2(0.5f, 0);
        // With anchors stretched from 0 to 1, the width is relative to the parent: -80 leaves a
        // margin of 40 on each side. The height of 230 holds both labels, the lower of which ends
        // at 138 + 64 = 202.
        panelRect.Size = new Vector2(-80, 230);
        panelRect.AnchoredPosition = new Vector2(0, 40);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(1f, 1f, 1f, 0.88f);
        panelImage.CornerRadius = 44;

        var title = Text(scene, panel.Transform, "Title", "Boxed Builds", 84, Color.FromBytes(0x22, 0x2A, 0x3A), new Vector2(0, 28), 110);
        _ = title;
        // The prompt stays until the first click, when the controller replaces it with the count.
        controller.ClicksLabel = Text(scene, panel.Transform, "Clicks", "Tap the button below", 46, Color.FromBytes(0x55, 0x5E, 0x70), new Vector2(0, 138), 64);

        var button = scene.CreateObject("Celebrate Button", canvasObj.Transform);
        var buttonRect = button.AddComponent<UiRect>();
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0.5f, 1);
        buttonRect.Pivot = new Vector2(0.5f, 1);
        buttonRect.Size = new Vector2(600, 160);
        // The button's bottom edge is 80 above the canvas edge and its centre 160. ButtonCentre
        // lies 960 - 880 = 80 above the edge in its own view, which agrees at two canvas units to
        // one; move both together.
        buttonRect.AnchoredPosition = new Vector2(0, -80);
        var face = button.AddComponent<Image>();
        face.Color = Color.FromBytes(0xF0, 0x7C, 0x1E);
        face.CornerRadius = 80;
        var clicker = button.AddComponent<Button>();
        // The method is bound by name; nameof makes a rename of Celebrate carry over or fail to
        // compile.
        clicker.Bind(controller, nameof(ShowcaseController.Celebrate));
        var caption = Text(scene, button.Transform, "Caption", "Celebrate!", 64, Color.White, Vector2.Zero, 160);
        caption.GetComponent<UiRect>()!.AnchorMin = new Vector2(0, 0);
        caption.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0);
    }

    /// <summary>
    /// Creates a label as wide as its parent, since a width of 0 between stretched anchors adds
    /// nothing. top is the offset from the parent's upper edge, and height is the box's own.
    /// </summary>
    private static Label Text(Scene scene, Transform parent, string name, string text, float size, Color color, Vector2 top, float height)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.Size = new Vector2(0, height);
        rect.AnchoredPosition = top;
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>
    /// Treats position as the centre and size as full edge lengths, which holds only for a mesh one
    /// unit across and centred on its origin, such as Cube.
    /// </summary>
    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Vector3 size)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>A brick standing on <paramref name="position"/>, turned <paramref name="yaw"/> degrees about Y.</summary>
    public static SceneObject Brick(Scene scene, string name, Mesh mesh, Material material, Vector3 position, float yaw)
    {
        var obj = scene.CreateObject(name);
        // The mesh's origin is at its bottom, so position is the point it stands on and no half
        // height is added. Yaw is converted to radians: 90 becomes about 1.571.
        obj.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>A short falling "pop", made here so the showcase needs no sound files.</summary>
    private static AudioClip PopSound()
    {
        const int rate = 44100;
        // 0.15 seconds of sound: 44100 * 3 / 20 = 6615 samples. Multiplying first keeps the
        // integer division exact.
        var samples = new short[rate * 3 / 20];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / rate;
            // Falls in a straight line from 900 Hz to about 510 Hz at 0.15 seconds.
            double frequency = 900 - 2600 * t;
            // The phase is summed step by step because the frequency changes; computing it as
            // frequency times t would make the pitch fall twice as fast.
            phase += 2 * Math.PI * frequency / rate;
            // Rises from zero over the first 2.5 ms (t * 400 reaches 1), which avoids a hard edge
            // at the start, then decays to about 1.5 % by the end so the cut-off is barely heard.
            double envelope = Math.Exp(-t * 28) * Math.Min(1, t * 400);
            // Sine and envelope stay within -1 to 1, so the peak is below 20000 and the cast to
            // short cannot overflow.
            samples[i] = (short)(Math.Sin(phase) * envelope * 20000);
        }
        return new AudioClip("Pop", samples, rate);
    }

    /// <summary>
    /// Draws an 8 x 8 checkerboard of 16-pixel squares, four bytes to a pixel, row after row.
    /// </summary>
    private static Texture CheckerTexture()
    {
        const int size = 128, cell = 16;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Integer division gives the square's column and row; an even sum is dark. Pixel
                // (20, 5) is in square (1, 0), sum 1, so it is light.
                bool dark = ((x / cell) + (y / cell)) % 2 == 0;
                int i = (y * size + x) * 4;
                byte v = dark ? (byte)0xB8 : (byte)0xD8;
                pixels[i] = v;
                // The second and third channels are lowered for a slight tint. The darker value,
                // 184, gives 174 and 154, so neither subtraction wraps below zero.
                pixels[i + 1] = (byte)(v - 10);
                pixels[i + 2] = (byte)(v - 30);
                pixels[i + 3] = 255;
            }
        return new Texture("Checker", size, size, pixels);
    }
}
