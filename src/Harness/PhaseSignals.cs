using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>Which of the game manager's five views the camera shows.</summary>
public enum LiveView
{
    /// <summary>No view is live (or there is no camera rig or game manager).</summary>
    None,
    Shelf,
    Zoom,
    Box,
    Cut,
    Construction,
    /// <summary>A view the game manager does not know.</summary>
    Other,
}

/// <summary>What a player (and a test) can see of the game in one frame: the live view, the shown controls and the
/// few flags that carry a level's phase.</summary>
/// <remarks>A control counts as shown when it would be drawn: active, enabled, on a canvas that is on, not scaled away.</remarks>
public readonly record struct PhaseSignals
{
    public LiveView View { get; init; }

    /// <summary>The camera is still blending towards <see cref="View"/>.</summary>
    public bool Blending { get; init; }

    public bool BoxOpen { get; init; }
    public bool BoxBuild { get; init; }
    public bool BoxContinue { get; init; }
    public bool BoxGold { get; init; }
    public bool ConstructionOpen { get; init; }
    public bool ConstructionContinue { get; init; }

    /// <summary>The "Preview" image of the construction controls is shown.</summary>
    public bool Preview { get; init; }

    /// <summary>"Find" under "Preview" is shown.</summary>
    public bool Find { get; init; }

    public bool GoldPanel { get; init; }
    public bool Skip { get; init; }

    public bool CanClick { get; init; }
    public bool FinishedPour { get; init; }

    /// <summary>The work-area box is switched on.</summary>
    public bool WorkBoxActive { get; init; }

    /// <summary>The work-area box's collider is a trigger: the opening has let the contents out.</summary>
    public bool WorkBoxPoured { get; init; }

    /// <summary>The work-area box's <c>currentLevel</c>.</summary>
    public int WorkBoxLevel { get; init; }

    /// <summary>Packs made for the current box (the game manager's <c>count</c>).</summary>
    public int Packs { get; init; }

    /// <summary>The golden pack of the current box exists.</summary>
    public bool GoldPack { get; init; }

    /// <summary>A level model is being built or celebrated.</summary>
    public bool LevelModel { get; init; }

    /// <summary>Reads the signals of <paramref name="scene"/> as the game manager <paramref name="game"/> shows them.</summary>
    public static PhaseSignals Read(Scene scene, GameManager? game)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (game is null || game.IsDestroyed) return default;
        var viewport = scene.Input.ViewportSize;
        var brain = CameraBrain.Main(scene);
        var live = brain?.LiveView;
        var workBox = game.box;
        var workData = workBox?.GetComponent<BoxManager>();
        var workCollider = workBox?.GetComponent<BoxCollider>();
        var panel = ChildAt(game.goldPackCanvas, ChildIndices.GoldPackPanel);
        var preview = Child(game.constructionCanvas, ChildNames.Preview);
        return new PhaseSignals
        {
            View = ViewOf(game, live),
            Blending = brain is { IsBlending: true },
            BoxOpen = Shown(Child(game.boxCanvas, ChildNames.Open), viewport),
            BoxBuild = Shown(Child(game.boxCanvas, ChildNames.Build), viewport),
            BoxContinue = Shown(Child(game.boxCanvas, ChildNames.Continue), viewport),
            BoxGold = Shown(Child(game.boxCanvas, ChildNames.Gold), viewport),
            ConstructionOpen = Shown(Child(game.constructionCanvas, ChildNames.Open), viewport),
            ConstructionContinue = Shown(Child(game.constructionCanvas, ChildNames.Continue), viewport),
            Preview = Shown(preview, viewport),
            Find = Shown(Child(preview, ChildNames.Find), viewport),
            GoldPanel = Shown(panel, viewport),
            Skip = Shown(ChildAt(panel, ChildIndices.SkipControl), viewport),
            CanClick = game.canClick,
            FinishedPour = game.finishedPour,
            WorkBoxActive = workBox is { IsDestroyed: false, ActiveInHierarchy: true },
            WorkBoxPoured = workCollider is { IsDestroyed: false, IsTrigger: true },
            WorkBoxLevel = workData?.currentLevel ?? 0,
            Packs = game.count,
            GoldPack = game.goldPack is { IsDestroyed: false },
            LevelModel = game.level is { IsDestroyed: false },
        };
    }

    /// <summary>Whether a UI object would be drawn: its button, image or label is visible.</summary>
    public static bool Shown(SceneObject? obj, Vector2 viewport)
    {
        if (obj is null || obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Button or Image or Label && UiLayout.IsVisible(c, viewport)) return true;
        }
        return false;
    }

    private static LiveView ViewOf(GameManager game, VirtualCamera? live)
    {
        if (live is null) return LiveView.None;
        var obj = live.SceneObject;
        if (ReferenceEquals(obj, game.shelf1View)) return LiveView.Shelf;
        if (ReferenceEquals(obj, game.zoomView)) return LiveView.Zoom;
        if (ReferenceEquals(obj, game.boxView)) return LiveView.Box;
        if (ReferenceEquals(obj, game.cutView)) return LiveView.Cut;
        if (ReferenceEquals(obj, game.constructionView)) return LiveView.Construction;
        return LiveView.Other;
    }

    private static SceneObject? Child(SceneObject? parent, string name) =>
        parent is null || parent.IsDestroyed ? null : parent.Transform.Find(name)?.SceneObject;

    private static SceneObject? ChildAt(SceneObject? parent, int index) =>
        parent is null || parent.IsDestroyed || index >= parent.Transform.ChildCount ? null : parent.Transform.GetChild(index).SceneObject;
}
