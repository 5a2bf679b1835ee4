using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

// The settings: a small cog in the top right corner, out of the way of the header and the preview, and the panel it
// opens over everything, adverts included, with its backdrop taking every press while the game is paused.
public sealed partial class GameScene
{
    /// <summary>The settings panel.</summary>
    public SettingsPanel Settings { get; private set; } = null!;

    /// <summary>The cog that opens the settings.</summary>
    public Button SettingsControl { get; private set; } = null!;

    private void BuildSettings()
    {
        var s = _scene;
        // Under the advert canvas: a full-screen advert covers the cog (Escape still opens the panel over it).
        var controlCanvas = SceneUi.Canvas(s, "Settings control canvas", 5);
        SettingsControl = IconButton(controlCanvas, "Settings", SceneIcons.Gear.Value, SceneUi.Grey, new Vector2(1f, 0f), new Vector2(-84f, 96f), 120f);

        var canvas = SceneUi.Canvas(s, "Settings canvas", 20);
        Settings = canvas.AddComponent<SettingsPanel>();
        var backdrop = SceneUi.Panel(s, canvas, "Settings backdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.04f, 0.08f, 0.55f), 0f);
        backdrop.SceneObject.GetComponent<UiRect>()!.AnchorMax = Vector2.One;
        var card = SceneUi.Panel(s, backdrop.SceneObject, "Settings card", new Vector2(0.5f, 0.47f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(880f, 1240f), new Color(0.12f, 0.1f, 0.16f), 60f).SceneObject;
        SceneUi.Line(s, card, "Title", "SETTINGS", 0.08f, 110f, 92f, SceneUi.Gold);
        SceneUi.Line(s, card, "Paused", "THE GAME IS PAUSED", 0.15f, 56f, 40f, Color.FromBytes(200, 196, 210));
        var rowSize = new Vector2(720f, 150f);
        Settings.musicLabel = Row(card, "Music", 0.27f, rowSize, nameof(SettingsPanel.ToggleMusic));
        Settings.soundsLabel = Row(card, "Sounds", 0.41f, rowSize, nameof(SettingsPanel.ToggleSounds));
        Settings.shadowsLabel = Row(card, "Shadows", 0.55f, rowSize, nameof(SettingsPanel.NextShadows));
        Settings.fullscreenLabel = Row(card, "Fullscreen", 0.69f, rowSize, nameof(SettingsPanel.ToggleFullscreen));
        SceneUi.Button(s, card, "Resume", "RESUME", SceneUi.Blue, new Vector2(0.5f, 0.87f), Vector2.Zero, new Vector2(560f, 170f), 64f, SceneIcons.Play.Value)
            .Bind(Settings, nameof(SettingsPanel.Close));
        Settings.panel = backdrop.SceneObject;
        backdrop.SceneObject.SetActive(false);
        SettingsControl.Bind(Settings, nameof(SettingsPanel.Open));
    }

    /// <summary>One setting's control: pressing it changes the setting, and the panel writes the setting on it.</summary>
    private Label Row(SceneObject card, string name, float anchorY, Vector2 size, string method)
    {
        var button = SceneUi.Button(_scene, card, name, name.ToUpperInvariant(), SceneUi.Grey, new Vector2(0.5f, anchorY), Vector2.Zero, size, 56f);
        button.Bind(Settings, method);
        return button.SceneObject.GetComponentInChildren<Label>()!;
    }

    /// <summary>A square button showing only <paramref name="icon"/>, centred on its face.</summary>
    private Button IconButton(SceneObject canvas, string name, Texture icon, Color colour, Vector2 anchor, Vector2 position, float side)
    {
        var button = SceneUi.Button(_scene, canvas, name, "", colour, anchor, position, new Vector2(side, side));
        var face = SceneUi.Face(button);
        var mark = _scene.CreateObject("icon", face.Transform);
        var rect = mark.AddComponent<UiRect>();
        rect.Size = new Vector2(side * 0.62f, side * 0.62f);
        var image = mark.AddComponent<Image>();
        image.Texture = icon;
        image.Color = Color.White;
        image.BlocksPointer = false;
        return button;
    }
}
