using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

// The canvases and their bindings, the advert screens and the sound catalogue.
public sealed partial class GameScene
{
    private void BuildCanvases()
    {
        var s = _scene;
        BoxCanvas = SceneUi.Canvas(s, "boxCanvas", 1);
        SceneUi.BottomButton(s, BoxCanvas, ChildNames.Open, "OPEN BOX", SceneUi.Orange, 150f, icon: SceneIcons.Cut.Value);
        SceneUi.BottomButton(s, BoxCanvas, ChildNames.Build, "BUILD", SceneUi.Green, 150f, icon: SceneIcons.Plus.Value).SceneObject.SetActive(false);
        SceneUi.BottomButton(s, BoxCanvas, ChildNames.Continue, "CONTINUE", SceneUi.Blue, 150f, icon: SceneIcons.Play.Value).SceneObject.SetActive(false);
        // "Gold" stays active: the offer shows and hides it by scale alone.
        SceneUi.BottomButton(s, BoxCanvas, ChildNames.Gold, "GOLDEN PACK", SceneUi.Gold, 380f, 780f, SceneIcons.Star.Value).Transform.LocalScale = Vector3.Zero;

        ConstructionCanvas = BuildConstructionCanvas(s);

        GoldPackCanvas = SceneUi.Canvas(s, "goldPackCanvas", 2);
        // At the top, clear of the golden pack floating in the middle of the box view and of "Gold" below it, and narrow
        // enough to leave the settings cog in its corner.
        var panel = SceneUi.Panel(s, GoldPackCanvas, "Golden pack panel", new Vector2(0.5f, 0.125f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(760f, 440f), new Color(0.12f, 0.1f, 0.16f, 0.82f), 60f).SceneObject;
        SceneUi.Line(s, panel, "Title", "GOLDEN PACK!", 0.16f, 110f, 92f, SceneUi.Gold);
        SceneUi.Line(s, panel, "Offer", "A BONUS BUILD FOR THIS BOX", 0.37f, 64f, 44f, Color.White);
        SceneUi.Button(s, panel, "Skip", "NO THANKS", SceneUi.Grey, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(440f, 116f), 50f, SceneIcons.Cross.Value);
        // After the skip control, which the flow finds by its place: the player should know what the golden control
        // does before pressing it.
        SceneUi.Line(s, panel, "How", "WATCH A SHORT VIDEO TO OPEN IT", 0.53f, 56f, 36f, Color.FromBytes(200, 196, 210));
    }

    /// <summary>The construction controls and the preview panel; also measured by the level checks.</summary>
    internal static SceneObject BuildConstructionCanvas(Scene s)
    {
        var canvas = SceneUi.Canvas(s, "constructionCanvas", 1);
        // Wider than the others: at the common width its caption ran into its icon.
        SceneUi.BottomButton(s, canvas, ChildNames.Open, "OPEN PACK", SceneUi.Orange, 150f, 680f, SceneIcons.Tear.Value);
        SceneUi.BottomButton(s, canvas, ChildNames.Continue, "CONTINUE", SceneUi.Blue, 150f, icon: SceneIcons.Play.Value).SceneObject.SetActive(false);
        var preview = SceneUi.Panel(s, canvas, ChildNames.Preview, Vector2.Zero, Vector2.Zero, new Vector2(40f, 220f),
            new Vector2(330f, 330f), new Color(1f, 1f, 1f, 0f), 48f);
        preview.BlocksPointer = false;
        var find = SceneUi.Line(s, preview.SceneObject, ChildNames.Find, "FIND THIS", 1f, 70f, 44f, Color.FromBytes(60, 50, 40));
        find.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, 44f);
        return canvas;
    }

    private void BindControls()
    {
        Bind(BoxCanvas, ChildNames.Open, nameof(GameManager.StartOpeningBox));
        Bind(BoxCanvas, ChildNames.Build, nameof(GameManager.StartMovingPack));
        Bind(ConstructionCanvas, ChildNames.Open, nameof(GameManager.StartOpeningPack));
        Bind(ConstructionCanvas, ChildNames.Continue, nameof(GameManager.StartPlacing));
        Bind(BoxCanvas, ChildNames.Gold, nameof(GameManager.OpenGoldenPack));
        Bind(BoxCanvas, ChildNames.Continue, nameof(GameManager.PutToShelf));
        var skip = GoldPackCanvas.Transform.GetChild(ChildIndices.GoldPackPanel).GetChild(ChildIndices.SkipControl).SceneObject;
        skip.GetComponent<Button>()!.Bind(Game, nameof(GameManager.Finished));
    }

    /// <summary>Binds a control to an operation of the game manager.</summary>
    /// <exception cref="MissingMethodException">The game manager has no such operation: the scene is not built.</exception>
    private void Bind(SceneObject canvas, string control, string method) =>
        canvas.Transform.Find(control)!.SceneObject.GetComponent<Button>()!.Bind(Game, method);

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
                Sound(PlayFeedback.WrongSound, FeedbackSounds.Nope(), 0.6f),
                Sound(SlotReveal.PlacedSound, FeedbackSounds.Placed(), 0.5f),
            ],
        },
    ];

    private static Sound Sound(string name, AudioClip clip, float volume, bool loop = false) =>
        new() { name = name, clip = clip, volume = volume, pitch = 1f, loop = loop };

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
}
