using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>A careless player: random taps, drags, long presses, key presses and presses of controls, shown or not.</summary>
/// <remarks>
/// Everything goes through <see cref="InputState"/> like real mouse and keyboard input, so the game sees nothing a
/// person could not do. Hidden and zero-scaled controls are pressed at the rectangle they would have, which is where a
/// hasty player's finger lands when a control has just gone. Deterministic for a seed: its own random stream, and only
/// the game's clock.
/// </remarks>
public sealed class Monkey
{
    private const double RescanInterval = 5.0;

    private static readonly Key[] s_keys = BuildKeys();

    private readonly Scene _scene;
    private readonly GameView _view;
    private readonly GameRandom _random;
    private readonly List<Button> _controls = new();
    private readonly List<SceneObject> _pieces = new();
    private double _nextActionAt;
    private double _rescanAt = -1;
    private Vector2 _pointer;
    private bool _down;
    private double _releaseAt;
    private Vector2 _dragTo;
    private bool _dragging;

    public Monkey(Scene scene, ulong seed)
    {
        _scene = scene;
        _view = new GameView(scene);
        // A stream of its own, so the monkey's choices do not shift the game's random numbers and vice versa.
        _random = new GameRandom(seed, stream: 0x6D6F6E6BUL);
    }

    /// <summary>Presses made so far (taps, drags, long presses and control presses).</summary>
    public int Presses { get; private set; }

    /// <summary>Key presses made so far.</summary>
    public int Keys { get; private set; }

    /// <summary>Whether the pointer is held down; hand over to another player only when it is not.</summary>
    public bool Holding => _down;

    /// <summary>Maybe does something; call once per frame, between frames.</summary>
    public void Act()
    {
        var input = _scene.Input;
        double now = _scene.Time.UnscaledElapsed;
        if (_down)
        {
            if (_dragging && now < _releaseAt)
            {
                _pointer = Vector2.Lerp(_pointer, _dragTo, 0.2f);
                input.QueuePointerMove(_pointer);
                return;
            }
            if (now < _releaseAt) return;
            input.QueueRelease(_pointer);
            _down = false;
            _dragging = false;
            return;
        }
        if (now < _nextActionAt) return;
        _nextActionAt = now + _random.Range(0.02f, 0.3f);

        float roll = _random.Value;
        if (roll < 0.25f) Press(RandomPoint(), now, 0.0);
        else if (roll < 0.50f) PressControl(now);
        else if (roll < 0.72f) PressPiece(now);
        else if (roll < 0.80f) Press(RandomPoint(), now, _random.Range(0.5f, 2.0f));
        else if (roll < 0.90f) Drag(now);
        else
        {
            input.QueueKey(s_keys[_random.Range(0, s_keys.Length)]);
            Keys++;
        }
    }

    /// <summary>Lets go of a held pointer at once, so another player can take over cleanly.</summary>
    public void LetGo()
    {
        if (!_down) return;
        _scene.Input.QueueRelease(_pointer);
        _down = false;
        _dragging = false;
    }

    private void Press(Vector2 point, double now, double hold)
    {
        _scene.Input.QueuePress(point);
        _pointer = point;
        _down = true;
        _dragging = false;
        // A hold of 0 releases on the next frame: a plain tap.
        _releaseAt = now + hold;
        Presses++;
    }

    private void Drag(double now)
    {
        var from = _random.Value < 0.5f && TryPiecePoint(out var p) ? p : RandomPoint();
        Press(from, now, _random.Range(0.2f, 1.2f));
        _dragTo = RandomPoint();
        _dragging = true;
    }

    /// <summary>Presses any control in the scene at its rectangle's centre, whether it is shown or not.</summary>
    private void PressControl(double now)
    {
        if (now >= _rescanAt) Rescan(now);
        for (int tries = 0; tries < 4 && _controls.Count > 0; tries++)
        {
            var button = _controls[_random.Range(0, _controls.Count)];
            if (button.IsDestroyed) continue;
            var rect = button.SceneObject.GetComponent<UiRect>();
            if (rect is null || !rect.TryGetScreenRect(_view.Viewport, out var r)) continue;
            Press(r.Center, now, 0.0);
            return;
        }
        Press(RandomPoint(), now, 0.0);
    }

    private void PressPiece(double now)
    {
        if (TryPiecePoint(out var point)) Press(point, now, _random.Value < 0.8f ? 0.0 : _random.Range(0.3f, 1.0f));
        else if (TryShelfBoxPoint(out point)) Press(point, now, 0.0);
        else Press(RandomPoint(), now, 0.0);
    }

    /// <summary>A random piece, or half the time one of the kind the level wants next (the monkey is hasty, not
    /// blind), so it gets through levels and meets the later phases too.</summary>
    private bool TryPiecePoint(out Vector2 point)
    {
        point = default;
        _pieces.Clear();
        _scene.FindAllWithTag(GameTags.Pieces, _pieces);
        if (_pieces.Count == 0) return false;
        if (_random.Value < 0.5f && WantedPiece() is { } wanted) return _view.TryScreenPoint(wanted.Transform.Position, out point);
        var piece = _pieces[_random.Range(0, _pieces.Count)];
        return _view.TryScreenPoint(piece.Transform.Position, out point);
    }

    private SceneObject? WantedPiece()
    {
        var level = LevelController.instance;
        if (level is null || level.IsDestroyed || level.currentIter < 0 || level.currentIter >= level.block.Length) return null;
        var wanted = level.block[level.currentIter];
        int start = _random.Range(0, _pieces.Count);
        for (int n = 0; n < _pieces.Count; n++)
        {
            var piece = _pieces[(start + n) % _pieces.Count];
            if (piece.GetComponent<MeshRenderer>()?.Material == wanted.mat && piece.GetComponent<MeshFilter>()?.Mesh == wanted.mesh) return piece;
        }
        return null;
    }

    private bool TryShelfBoxPoint(out Vector2 point)
    {
        point = default;
        var box = _scene.FindWithTag(GameTags.Box);
        return box is not null && _view.TryScreenPoint(box.Transform.Position, out point);
    }

    private Vector2 RandomPoint()
    {
        var size = _view.Viewport;
        return new Vector2(_random.Range(0f, size.X), _random.Range(0f, size.Y));
    }

    /// <summary>Collects every control under the scene's roots, active or not.</summary>
    private void Rescan(double now)
    {
        _rescanAt = now + RescanInterval;
        _controls.Clear();
        var roots = _scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed) roots[i].GetComponentsInChildren(_controls, includeInactive: true);
    }

    private static Key[] BuildKeys()
    {
        // Every key but the window's own (F11 fullscreen, F12 screenshot).
        var keys = new List<Key>();
        foreach (var k in Enum.GetValues<Key>())
            if (k is not (Key.None or Key.F11 or Key.F12)) keys.Add(k);
        return keys.ToArray();
    }
}
