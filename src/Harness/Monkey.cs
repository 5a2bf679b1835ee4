using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>A careless player that hunts for races: random taps, drags, long presses, key presses and presses of
/// controls, shown or not, and bursts of presses timed into the moments where steps overlap.</summary>
/// <remarks>
/// <para>
/// Everything goes through <see cref="InputState"/> like real mouse and keyboard input, so the game sees nothing a
/// person could not do. Hidden and zero-scaled controls are pressed at the rectangle they would have, which is where a
/// hasty player's finger lands when a control has just gone. Deterministic for a seed: its own random stream, and only
/// the game's clock.
/// </para>
/// <para>
/// A moment is any frame in which what the player sees changes: a control shows or goes, the camera starts or ends a
/// blend, an advert opens or closes. Each moment schedules a burst of presses within the next second, on real time
/// so that bursts land inside adverts too: the control that changed (again and again: pressed twice), the golden
/// offer's two controls, the shelf box, the wanted piece or anywhere.
/// </para>
/// </remarks>
public sealed class Monkey
{
    private const double RescanInterval = 5.0;
    private const double BurstWindow = 0.9;
    private const int MaxScheduled = 24;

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
    private readonly List<TimedPress> _scheduled = new();
    private readonly Button?[] _watched = new Button?[ScreenSignature.Watched];
    private ScreenSignature _seen;
    private bool _seenOnce;

    /// <summary>What a timed press aims at, chosen when the moment comes and looked up when it fires.</summary>
    private enum Aim { Control, GoldenOffer, ShelfBox, Piece, Anywhere }

    private readonly record struct TimedPress(double At, Aim Aim, Button? Control);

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

    /// <summary>Moments seen so far: frames in which a control, the camera or an advert changed.</summary>
    public int Moments { get; private set; }

    /// <summary>Presses made in bursts timed into those moments.</summary>
    public int TimedPresses { get; private set; }

    /// <summary>Whether the pointer is held down; hand over to another player only when it is not.</summary>
    public bool Holding => _down;

    /// <summary>Maybe does something; call once per frame, between frames.</summary>
    public void Act()
    {
        var input = _scene.Input;
        double now = _scene.Time.UnscaledElapsed;
        WatchForMoments(now);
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
        if (FireTimedPress(now)) return;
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

    /// <summary>Notes a moment when the screen's signature changed, and schedules a burst of presses into it.</summary>
    private void WatchForMoments(double now)
    {
        var signature = ScreenSignature.Read(_view, _scene, _watched);
        if (!_seenOnce)
        {
            _seenOnce = true;
            _seen = signature;
            return;
        }
        if (signature.Equals(_seen)) return;
        int changed = signature.Shown ^ _seen.Shown;
        _seen = signature;
        Moments++;

        int presses = _random.Range(1, 5);
        for (int i = 0; i < presses && _scheduled.Count < MaxScheduled; i++)
        {
            double at = now + _random.Range(0f, (float)BurstWindow);
            float roll = _random.Value;
            if (roll < 0.4f && changed != 0)
            {
                var control = _watched[PickBit(changed)];
                _scheduled.Add(new TimedPress(at, Aim.Control, control));
                // Pressed twice: the same control again a few frames later.
                if (_random.Value < 0.5f) _scheduled.Add(new TimedPress(at + _random.Range(0.02f, 0.2f), Aim.Control, control));
            }
            else if (roll < 0.6f) _scheduled.Add(new TimedPress(at, Aim.GoldenOffer, null));
            else if (roll < 0.75f) _scheduled.Add(new TimedPress(at, Aim.ShelfBox, null));
            else if (roll < 0.9f) _scheduled.Add(new TimedPress(at, Aim.Piece, null));
            else _scheduled.Add(new TimedPress(at, Aim.Anywhere, null));
        }
    }

    /// <summary>Makes the earliest scheduled press that is due, if any; true when it pressed.</summary>
    private bool FireTimedPress(double now)
    {
        int due = -1;
        for (int i = 0; i < _scheduled.Count; i++)
            if (_scheduled[i].At <= now && (due < 0 || _scheduled[i].At < _scheduled[due].At)) due = i;
        if (due < 0) return false;
        var press = _scheduled[due];
        _scheduled.RemoveAt(due);
        var point = press.Aim switch
        {
            Aim.Control => ControlPoint(press.Control),
            Aim.GoldenOffer => ControlPoint(_watched[_random.Value < 0.5f ? ScreenSignature.GoldIndex : ScreenSignature.SkipIndex]),
            Aim.ShelfBox => TryShelfBoxPoint(out var box) ? box : (Vector2?)null,
            Aim.Piece => TryPiecePoint(out var piece) ? piece : (Vector2?)null,
            _ => null,
        } ?? RandomPoint();
        Press(point, now, _random.Value < 0.85f ? 0.0 : _random.Range(0.1f, 0.8f));
        TimedPresses++;
        return true;
    }

    private Vector2? ControlPoint(Button? control)
    {
        if (control is null || control.IsDestroyed) return null;
        var rect = control.SceneObject.GetComponent<UiRect>();
        return rect is not null && rect.TryGetScreenRect(_view.Viewport, out var r) ? r.Center : null;
    }

    /// <summary>A random set bit of <paramref name="bits"/> (not 0).</summary>
    private int PickBit(int bits)
    {
        int count = System.Numerics.BitOperations.PopCount((uint)bits);
        int pick = _random.Range(0, count);
        for (int i = 0; i < ScreenSignature.Watched; i++)
        {
            if ((bits & (1 << i)) == 0) continue;
            if (pick-- == 0) return i;
        }
        return 0;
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
