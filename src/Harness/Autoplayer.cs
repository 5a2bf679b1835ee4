using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>One thing the autoplayer did: what it pressed and where.</summary>
/// <param name="What">"tap shelf box 'Shelf box 0'", "press boxCanvas/Open".</param>
/// <param name="Point">Screen point of the press, in viewport pixels.</param>
/// <param name="Frame">The frame in which the press began.</param>
public readonly record struct AutoplayAction(string What, Vector2 Point, long Frame);

/// <summary>A built-in player that plays through the normal input path only, as a person would.</summary>
/// <remarks>
/// <para>
/// Call <see cref="BeforeFrame"/> once before every frame: it queues pointer events on the scene's input, nothing
/// else. It looks at what the screen shows: a control of the game's canvases that is visible, settled (its rectangle
/// has not moved since the last frame) and the top-most thing under its middle; or, while the shelf view is live and
/// the camera at rest, the shelf box tagged "Box" where the camera sees its collider's centre, if a touch ray there
/// really meets that box and no control covers it. It then waits a human-ish moment, moves the pointer there, presses,
/// holds for a few frames and lets go, and pauses before looking again.
/// </para>
/// <para>
/// Pauses and the small offsets from each target's middle come from its own seeded generator, on the scene's real
/// clock, so a run with the same seed and frame step presses the same points in the same frames, and the game's own
/// random numbers are left alone. Targets are tried in a fixed order: the controls of the box, of the construction
/// and of the golden offer, then the shelf box. Nothing in <see cref="BeforeFrame"/> allocates while it waits.
/// </para>
/// </remarks>
public sealed class Autoplayer
{
    private enum Stage { Looking, Reacting, Holding, Resting }

    private enum Canvas { Box, Construction, GoldPanel }

    private readonly record struct ControlTarget(Canvas Canvas, string Name, string Label);

    /// <summary>The controls pressed, in the order they are looked for.</summary>
    private static readonly ControlTarget[] s_controls =
    [
        new(Canvas.Box, ChildNames.Open, "press boxCanvas/Open"),
        new(Canvas.Box, ChildNames.Build, "press boxCanvas/Build"),
        new(Canvas.Box, ChildNames.Gold, "press boxCanvas/Gold"),
        new(Canvas.Box, ChildNames.Continue, "press boxCanvas/Continue"),
        new(Canvas.Construction, ChildNames.Open, "press constructionCanvas/Open"),
        new(Canvas.Construction, ChildNames.Continue, "press constructionCanvas/Continue"),
        new(Canvas.GoldPanel, "", "press the skip control"),
    ];

    private readonly Scene _scene;
    private readonly List<AutoplayAction> _actions = new();
    private ulong _random;
    private Stage _stage = Stage.Looking;
    private double _until;
    private int _target = -1;
    private SceneObject? _targetObject;
    private Vector2 _point;
    private readonly ScreenRect[] _lastRects = new ScreenRect[s_controls.Length];
    private readonly bool[] _seenLastFrame = new bool[s_controls.Length];

    /// <param name="scene">The scene the game plays; its input is the only thing the player touches.</param>
    /// <param name="seed">Seed of the player's pauses and aim.</param>
    public Autoplayer(Scene scene, ulong seed = 1)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
        _random = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    /// <summary>Shortest and longest wait, in real seconds, between seeing a target and pressing it.</summary>
    public (float Min, float Max) Reaction { get; set; } = (0.45f, 0.9f);

    /// <summary>Shortest and longest hold of a press, in real seconds.</summary>
    public (float Min, float Max) Hold { get; set; } = (0.06f, 0.14f);

    /// <summary>Pause after letting go, in real seconds, before looking for the next target.</summary>
    public float Rest { get; set; } = 0.35f;

    /// <summary>Everything pressed so far, in order.</summary>
    public IReadOnlyList<AutoplayAction> Actions => _actions;

    /// <summary>Raised when a press begins.</summary>
    public event Action<AutoplayAction>? Acted;

    /// <summary>Queues this frame's pointer events; call once before every frame.</summary>
    public void BeforeFrame()
    {
        double now = _scene.Time.UnscaledElapsed;
        switch (_stage)
        {
            case Stage.Looking:
                if (!TryFindTarget(out _target, out _targetObject, out _point)) return;
                _stage = Stage.Reacting;
                _until = now + Between(Reaction.Min, Reaction.Max);
                _scene.Input.QueuePointerMove(_point);
                return;

            case Stage.Reacting:
                // The target must still be there, where it was, when the moment to press comes.
                if (!TryFindTarget(out int target, out var obj, out var point) || target != _target || !ReferenceEquals(obj, _targetObject)
                    || Vector2.DistanceSquared(point, _point) > 4f)
                {
                    _stage = Stage.Looking;
                    return;
                }
                if (now < _until) return;
                _scene.Input.QueuePress(_point);
                var action = new AutoplayAction(Describe(_target, _targetObject), _point, _scene.Time.FrameCount + 1);
                _actions.Add(action);
                _scene.Log.Info($"Autoplay: {action.What} at ({_point.X:0}, {_point.Y:0}).");
                Acted?.Invoke(action);
                _stage = Stage.Holding;
                _until = now + Between(Hold.Min, Hold.Max);
                return;

            case Stage.Holding:
                if (now < _until) return;
                _scene.Input.QueueRelease(_point);
                _stage = Stage.Resting;
                _until = now + Rest;
                return;

            case Stage.Resting:
                if (now >= _until) _stage = Stage.Looking;
                return;
        }
    }

    /// <summary>The first target the screen offers: index into the controls, or the controls' count for the shelf box.</summary>
    private bool TryFindTarget(out int target, out SceneObject? obj, out Vector2 point)
    {
        target = -1;
        obj = null;
        point = default;
        var game = GameManager.instance;
        if (game is null || game.IsDestroyed) return false;
        var viewport = _scene.Input.ViewportSize;

        int found = -1;
        for (int i = 0; i < s_controls.Length; i++)
        {
            // Every control is looked at each frame, so each knows whether it has come to rest.
            var control = ControlObject(game, s_controls[i]);
            if (!TryAimAtControl(control, i, viewport, found < 0, out var at)) continue;
            found = i;
            obj = control;
            point = at;
        }
        if (found >= 0)
        {
            target = found;
            return true;
        }

        if (TryAimAtShelfBox(game, viewport, out obj, out point))
        {
            target = s_controls.Length;
            return true;
        }
        return false;
    }

    private static SceneObject? ControlObject(GameManager game, in ControlTarget target)
    {
        switch (target.Canvas)
        {
            case Canvas.Box:
                return game.boxCanvas?.Transform.Find(target.Name)?.SceneObject;
            case Canvas.Construction:
                return game.constructionCanvas?.Transform.Find(target.Name)?.SceneObject;
            default:
                var canvas = game.goldPackCanvas;
                if (canvas is null || canvas.Transform.ChildCount <= ChildIndices.GoldPackPanel) return null;
                var panel = canvas.Transform.GetChild(ChildIndices.GoldPackPanel);
                return panel.ChildCount > ChildIndices.SkipControl ? panel.GetChild(ChildIndices.SkipControl).SceneObject : null;
        }
    }

    /// <summary>A point on a visible, settled, interactable control that a press there would reach.</summary>
    private bool TryAimAtControl(SceneObject? control, int index, Vector2 viewport, bool aim, out Vector2 point)
    {
        point = default;
        bool seen = _seenLastFrame[index];
        _seenLastFrame[index] = false;
        if (control is null || control.IsDestroyed || !control.ActiveInHierarchy) return false;
        var button = control.GetComponent<Button>();
        if (button is null || !button.Interactable || !UiLayout.IsVisible(button, viewport)) return false;
        if (!UiLayout.TryGetScreenRect(control.Transform, viewport, out var rect) || rect.Width < 4f || rect.Height < 4f) return false;

        // A control still growing or sliding in is not pressed yet: a person waits for it to come to rest.
        bool settled = seen && rect == _lastRects[index];
        _lastRects[index] = rect;
        _seenLastFrame[index] = true;
        if (!settled || !aim) return false;

        point = _stage == Stage.Looking ? Aim(rect) : _point;
        return ReachesButton(point, viewport, button);
    }

    /// <summary>Where a person would tap the open shelf box: the screen point of its collider's centre.</summary>
    private bool TryAimAtShelfBox(GameManager game, Vector2 viewport, out SceneObject? shelfBox, out Vector2 point)
    {
        shelfBox = null;
        point = default;
        var brain = CameraBrain.Main(_scene);
        if (brain is null || brain.IsBlending || brain.LiveView is null || !ReferenceEquals(brain.LiveView.SceneObject, game.shelf1View)) return false;
        var shelf = SelectLevelManager.instance?.Level;
        var camera = Camera.Main(_scene);
        if (shelf is null || shelf.IsDestroyed || camera is null) return false;

        var boxes = shelf.Transform;
        for (int i = 0; i < boxes.ChildCount; i++)
        {
            var candidate = boxes.GetChild(i).SceneObject;
            if (candidate.IsDestroyed || !candidate.ActiveInHierarchy || !candidate.CompareTag(GameTags.Box)) continue;
            var collider = candidate.GetComponent<Collider>();
            if (collider is null || !collider.IsActiveAndEnabled) continue;
            var screen = camera.WorldToScreenPoint(collider.Bounds.Center, viewport);
            if (!(screen.Z > 0f)) continue;
            var at = _stage == Stage.Looking ? new Vector2(screen.X + Between(-6f, 6f), screen.Y + Between(-6f, 6f)) : _point;
            if (at.X < 0f || at.Y < 0f || at.X >= viewport.X || at.Y >= viewport.Y) continue;
            if (_scene.GetSystem<UiInputSystem>().HitTest(at, viewport) is not null) continue;
            if (!_scene.Physics.Raycast(camera.ScreenPointToRay(at, viewport), out var hit) || !ReferenceEquals(hit.SceneObject, candidate)) continue;
            shelfBox = candidate;
            point = at;
            return true;
        }
        return false;
    }

    /// <summary>Whether a press at <paramref name="point"/> lands on <paramref name="button"/> and not on something over it.</summary>
    private bool ReachesButton(Vector2 point, Vector2 viewport, Button button)
    {
        var hit = _scene.GetSystem<UiInputSystem>().HitTest(point, viewport);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, button.Transform)) return true;
        return false;
    }

    /// <summary>A point near the middle of <paramref name="rect"/>, off it by up to a fifth of its size.</summary>
    private Vector2 Aim(in ScreenRect rect) =>
        rect.Center + new Vector2(Between(-0.2f, 0.2f) * rect.Width, Between(-0.2f, 0.2f) * rect.Height);

    private string Describe(int target, SceneObject? obj) =>
        target < s_controls.Length ? s_controls[target].Label : $"tap shelf box '{obj?.Name}'";

    /// <summary>A number from the player's own generator (xorshift64*), between the two bounds.</summary>
    private float Between(float min, float max)
    {
        _random ^= _random >> 12;
        _random ^= _random << 25;
        _random ^= _random >> 27;
        ulong bits = (_random * 0x2545F4914F6CDD1DUL) >> 40;
        return min + (max - min) * (bits / (float)(1UL << 24));
    }
}
