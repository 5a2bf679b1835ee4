using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>What a player can see of the game right now: the live view and the controls on screen.</summary>
/// <remarks>Read-only: it looks at the scene the way the probe and the autoplayer need, and changes nothing.</remarks>
public sealed class GameView
{
    private readonly Scene _scene;

    public GameView(Scene scene) => _scene = scene;

    public Scene Scene => _scene;

    public GameManager? Game => GameManager.instance is { IsDestroyed: false } g ? g : null;

    public Vector2 Viewport => _scene.Input.ViewportSize;

    /// <summary>The object of the live view, or null before the rig has picked one.</summary>
    public SceneObject? LiveView => CameraBrain.Main(_scene)?.LiveView?.SceneObject;

    public bool IsBlending => CameraBrain.Main(_scene)?.IsBlending ?? false;

    /// <summary>The named control of a canvas, when it is on screen (active, not scaled away).</summary>
    public Button? ShownButton(SceneObject? canvas, string name)
    {
        var control = canvas?.Transform.Find(name)?.SceneObject;
        if (control is null || !control.ActiveInHierarchy) return null;
        var button = control.GetComponent<Button>();
        if (button is null || !button.IsActiveAndEnabled) return null;
        return UiLayout.IsVisible(button, Viewport) ? button : null;
    }

    /// <summary>The skip control of the golden offer (<see cref="ChildIndices.SkipControl"/> of the panel,
    /// <see cref="ChildIndices.GoldPackPanel"/> of the canvas), shown or not; null when the content has none.</summary>
    public Button? SkipControl()
    {
        var canvas = Game?.goldPackCanvas;
        if (canvas is null || canvas.Transform.ChildCount <= ChildIndices.GoldPackPanel) return null;
        var panel = canvas.Transform.GetChild(ChildIndices.GoldPackPanel);
        return panel.ChildCount <= ChildIndices.SkipControl ? null : panel.GetChild(ChildIndices.SkipControl).SceneObject.GetComponent<Button>();
    }

    /// <summary>The skip control of the golden offer, when on screen.</summary>
    public Button? ShownSkipControl()
    {
        var button = SkipControl();
        if (button is null || !button.IsActiveAndEnabled || !button.SceneObject.ActiveInHierarchy) return null;
        return UiLayout.IsVisible(button, Viewport) ? button : null;
    }

    /// <summary>The preview panel shows the piece to find.</summary>
    public bool PreviewShown()
    {
        var preview = Game?.constructionCanvas?.Transform.Find(ChildNames.Preview)?.SceneObject;
        if (preview is null || !preview.ActiveInHierarchy) return false;
        var image = preview.GetComponent<Image>();
        var find = preview.Transform.Find(ChildNames.Find)?.SceneObject;
        return image is { Enabled: true } && find is { ActiveInHierarchy: true };
    }

    /// <summary>Packs of the current box have come out.</summary>
    public bool PacksExist()
    {
        var g = Game;
        if (g is null) return false;
        foreach (var p in g.packList)
            if (p is { IsDestroyed: false }) return true;
        return g.goldPack is { IsDestroyed: false };
    }

    /// <summary>The screen point (viewport pixels) of a world point and whether it is in front of the camera and on screen.</summary>
    public bool TryScreenPoint(Vector3 world, out Vector2 screen)
    {
        screen = default;
        var camera = Camera.Main(_scene);
        if (camera is null) return false;
        var p = camera.WorldToScreenPoint(world, Viewport);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f && p.X >= 0 && p.Y >= 0 && p.X < Viewport.X && p.Y < Viewport.Y;
    }

    /// <summary>The centre of a control on screen.</summary>
    public Vector2 Centre(Button button)
    {
        var rect = button.SceneObject.GetComponent<UiRect>();
        return rect is not null && rect.TryGetScreenRect(Viewport, out var r) ? r.Center : Vector2.Zero;
    }
}
