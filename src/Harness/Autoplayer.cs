using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>What the autoplayer does at the golden offer.</summary>
public enum GoldChoice
{
    /// <summary>Press "Gold" and watch the advert to its reward.</summary>
    Watch,
    /// <summary>Wait for the skip control and press it.</summary>
    Skip,
}

/// <summary>What a person does now and then besides playing straight through, to see how the game answers.</summary>
/// <param name="HintWait">Seconds the player stops to look for a piece, in every fourth level from the second on
/// (0: never).</param>
/// <param name="WrongPresses">Presses a wrong piece once in each grid level.</param>
/// <param name="SearchDrags">Drags a wrong piece aside once in each pile level.</param>
/// <param name="TapLockedBox">Taps a locked box once each time the shelf is back in view with a box to open.</param>
public sealed record AutoplayHabits(float HintWait = 0f, bool WrongPresses = false, bool SearchDrags = false, bool TapLockedBox = false);

/// <summary>A built-in player that plays through the normal input path only, as a person would.</summary>
/// <remarks>
/// Every frame it looks at the screen (<see cref="GameView"/>) and, after a short human pause, taps what a player
/// would tap: the shelf box tagged "Box", the control the game shows, or a piece of the wanted kind where it lies on
/// screen. Taps go through <see cref="InputState"/> exactly like mouse clicks, so the UI, the touch ray and the game's
/// handlers all run as in play. Deterministic: the pauses are fixed, the choices follow scene order.
/// </remarks>
public sealed class Autoplayer
{
    private const float ControlPause = 0.6f;
    private const float PiecePause = 0.35f;

    /// <summary>Real seconds from the start before the first tap.</summary>
    private const float FirstLook = 1f;

    /// <summary>The pack takes 1.5 s to reach the tray after "Open" shows; a player opens it once it lies there.</summary>
    private const float PackArrivalPause = 1.6f;

    /// <summary>How long a finger rests on a control it presses.</summary>
    private const float ControlHold = 0.12f;

    /// <summary>A locked box says when it opens; a player reads it before tapping the open one.</summary>
    private const float LockedBoxPause = 1.6f;

    /// <summary>A finished model is worth a look before it is put away.</summary>
    private const float CelebrationPause = 1.5f;

    /// <summary>The golden offer grows in over 1 s, and its panel has a few words to read.</summary>
    private const float OfferPause = 1.5f;

    /// <summary>Presses of "Gold" that bring no advert before a player gives up on the golden pack and declines it.</summary>
    public const int GoldTries = 3;

    private readonly Scene _scene;
    private readonly GameView _view;
    private readonly List<SceneObject> _pieces = new();
    // A scene keeps its systems for good: the advert service, once there, is looked up once.
    private LocalAdService? _ads;
    // A player takes in the opening picture before the first tap.
    private double _nextActionAt = FirstLook;
    private bool _releasePending;
    private double _releaseAt;
    private bool _lockedTapped;
    private Vector2 _pressedAt;
    private Button? _waitingFor;
    private double _visibleSince;
    private Vector2 _dragTo;
    private double _dragUntil = -1;
    private readonly IPlayerPointer? _pointer;
    private int _goldPresses;

    private LevelController? _habitLevel;
    private int _levelsSeen;
    private double _levelSeenAt;
    private double _idleUntil = -1;
    private bool _waited, _pressedWrong, _dragged;

    /// <param name="pointer">Where its taps go; null queues them into the scene's input (press, and release on the next frame).</param>
    public Autoplayer(Scene scene, GoldChoice gold = GoldChoice.Watch, IPlayerPointer? pointer = null, AutoplayHabits? habits = null)
    {
        _scene = scene;
        _view = new GameView(scene);
        Gold = gold;
        _pointer = pointer;
        Habits = habits ?? new AutoplayHabits();
    }

    public GoldChoice Gold { get; }

    public AutoplayHabits Habits { get; }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Looks at the screen and maybe taps; call once per frame, between frames.</summary>
    public void Act()
    {
        var input = _scene.Input;
        double now = _scene.Time.UnscaledElapsed;
        if (_dragUntil >= 0)
        {
            // Slide the covering piece aside over a few frames, then let go.
            if (now < _dragUntil)
            {
                _pressedAt = Vector2.Lerp(_pressedAt, _dragTo, 0.15f);
                if (_pointer is not null) _pointer.MoveTo(_pressedAt);
                else input.QueuePointerMove(_pressedAt);
                return;
            }
            _dragUntil = -1;
            if (_pointer is not null) _pointer.Release(_pressedAt);
            else input.QueueRelease(_pressedAt);
            _nextActionAt = now + PiecePause;
            return;
        }
        if (_releasePending)
        {
            // A finger rests on a control for a moment; a piece is flicked.
            if (now < _releaseAt) return;
            input.QueueRelease(_pressedAt);
            _releasePending = false;
            return;
        }
        if (now < _nextActionAt) return;
        var g = _view.Game;
        if (g is null) return;
        // An advert is open: a player watches it to its end (that is what earns a reward).
        if ((_ads ??= _scene.FindSystem<LocalAdService>())?.Overlay is not null) { _nextActionAt = now + ControlPause; return; }
        // The settings are open (a careless player before it left them so): close them and play on.
        if (SettingsPanel.instance is { IsOpen: true })
        {
            input.QueueKey(Key.Escape);
            _nextActionAt = now + ControlPause;
            return;
        }

        var (button, pause) = ControlToPress(g);
        if (button is not null)
        {
            // A person reads a control before pressing it.
            if (_waitingFor != button) { _waitingFor = button; _visibleSince = now; return; }
            if (now - _visibleSince < pause) return;
            Tap(_view.Centre(button), now, ControlPause, ControlHold);
            if (button == GoldButton(g)) _goldPresses++;
            _waitingFor = null;
            return;
        }
        _waitingFor = null;

        if (ActOnHabit(now)) return;
        if (TryPieceToPress(out var piecePoint, out var covering))
        {
            if (covering) DragAside(piecePoint, now);
            else Tap(piecePoint, now, PiecePause);
            return;
        }
        if (TryLockedBox(g, out var lockedPoint)) { Tap(lockedPoint, now, LockedBoxPause); return; }
        if (TryShelfBox(g, out var boxPoint)) Tap(boxPoint, now, ControlPause);
    }

    /// <summary>Once each time the shelf comes back into view, a locked box, to see what it says.</summary>
    private bool TryLockedBox(GameManager g, out Vector2 point)
    {
        point = default;
        bool onShelf = g.canClick && !_view.IsBlending && _view.LiveView == g.shelf1View;
        if (!onShelf) { _lockedTapped = false; return false; }
        if (!Habits.TapLockedBox || _lockedTapped) return false;
        _lockedTapped = true;
        var shelf = SelectLevelManager.instance?.Level;
        if (shelf is null || _scene.FindWithTag(GameTags.Box) is null) return false;
        for (int i = 0; i < shelf.Transform.ChildCount; i++)
        {
            var box = shelf.Transform.GetChild(i).SceneObject;
            if (!box.CompareTag(GameTags.Untagged) || box.GetComponent<BoxManager>() is null) continue;
            var collider = box.GetComponent<Collider>();
            if (collider is not null && Hits(collider.Bounds.Center, box, out point)) return true;
        }
        return false;
    }

    /// <summary>The control a player would press now, first in this order, and how long they look at it first.</summary>
    private (Button? Control, float Pause) ControlToPress(GameManager g)
    {
        if (_view.ShownButton(g.boxCanvas, ChildNames.Open) is { } openBox) return (openBox, ControlPause);
        if (_view.ShownButton(g.boxCanvas, ChildNames.Build) is { } build) return (build, ControlPause);
        if (_view.ShownButton(g.constructionCanvas, ChildNames.Open) is { } openPack) return (openPack, PackArrivalPause);
        if (_view.ShownButton(g.constructionCanvas, ChildNames.Continue) is { } next) return (next, CelebrationPause);
        var gold = _view.ShownButton(g.boxCanvas, ChildNames.Gold);
        // A new offer, or the golden pack granted: the count of fruitless presses starts again.
        if (gold is null) _goldPresses = 0;
        // With no advert coming after a few presses, a player takes "No thanks" once it shows.
        if (Gold == GoldChoice.Watch && gold is not null && _goldPresses < GoldTries) return (gold, OfferPause);
        if (gold is not null && _view.ShownSkipControl() is { } skip) return (skip, ControlPause);
        if (gold is not null && Gold == GoldChoice.Watch) return (null, ControlPause);
        return (_view.ShownButton(g.boxCanvas, ChildNames.Continue), ControlPause);
    }

    private static Button? GoldButton(GameManager g) => g.boxCanvas?.Transform.Find(ChildNames.Gold)?.SceneObject.GetComponent<Button>();

    private bool TryShelfBox(GameManager g, out Vector2 point)
    {
        point = default;
        if (!g.canClick || _view.IsBlending || _view.LiveView != g.shelf1View) return false;
        var box = _scene.FindWithTag(GameTags.Box);
        var collider = box?.GetComponent<Collider>();
        return collider is not null && Hits(collider.Bounds.Center, box!, out point);
    }

    /// <summary>A piece of the wanted kind that the touch ray reaches; in pile mode, failing that, a wrong piece
    /// that lies on top of a wanted one (<paramref name="covering"/>), which a player would drag aside.</summary>
    private bool TryPieceToPress(out Vector2 point, out bool covering)
    {
        point = default;
        covering = false;
        var level = LevelController.instance;
        var g = _view.Game;
        if (level is null || level.IsDestroyed || g is null || !g.finishedPour) return false;
        int k = level.currentIter;
        if (k < 0 || k >= level.block.Length) return false;
        var wanted = level.block[k];

        _pieces.Clear();
        _scene.FindAllWithTag(GameTags.Pieces, _pieces);
        Vector2? coveredAt = null;
        foreach (var piece in _pieces)
        {
            var renderer = piece.GetComponent<MeshRenderer>();
            var filter = piece.GetComponent<MeshFilter>();
            var collider = piece.GetComponent<BoxCollider>();
            if (renderer is null || filter is null || collider is null || !collider.Enabled) continue;
            if (renderer.Material != wanted.mat || filter.Mesh != wanted.mesh) continue;
            if (HitsAnywhere(collider, piece, out point)) return true;
            if (coveredAt is null && level.gridDisable && TopPieceAt(collider.Bounds.Center, out var p)) coveredAt = p;
        }
        if (coveredAt is { } c)
        {
            point = c;
            covering = true;
            return true;
        }
        return false;
    }

    /// <summary>Once per level, after its first piece: stop and look (the hint comes), press a wrong piece in a grid,
    /// or drag one aside in a pile. True while the player is busy with it.</summary>
    private bool ActOnHabit(double now)
    {
        var level = LevelController.instance;
        var g = _view.Game;
        if (level is null || level.IsDestroyed || g is null || !g.finishedPour) return false;
        if (!ReferenceEquals(level, _habitLevel))
        {
            _habitLevel = level;
            _levelsSeen++;
            _levelSeenAt = now;
            _idleUntil = -1;
            _waited = _pressedWrong = _dragged = false;
        }
        if (level.currentIter != 1) return false;
        if (Habits.HintWait > 0f && !_waited && _levelsSeen % 4 == 2)
        {
            if (_idleUntil < 0) _idleUntil = now + Habits.HintWait;
            if (now < _idleUntil) return true;
            _waited = true;
        }
        // The gathered grid has settled a moment after the first piece could be taken.
        if (Habits.WrongPresses && !_pressedWrong && !level.gridDisable)
        {
            if (now - _levelSeenAt < 1.5) return true;
            _pressedWrong = true;
            if (TryWrongPiece(level, out var point)) { Tap(point, now, PiecePause * 2f); return true; }
        }
        if (Habits.SearchDrags && !_dragged && level.gridDisable)
        {
            _dragged = true;
            if (TryWrongPiece(level, out var point)) { DragAside(point, now); return true; }
        }
        return false;
    }

    /// <summary>A piece not of the wanted kind that the touch ray reaches.</summary>
    private bool TryWrongPiece(LevelController level, out Vector2 point)
    {
        point = default;
        var wanted = level.block[level.currentIter];
        _pieces.Clear();
        _scene.FindAllWithTag(GameTags.Pieces, _pieces);
        foreach (var piece in _pieces)
        {
            var renderer = piece.GetComponent<MeshRenderer>();
            var filter = piece.GetComponent<MeshFilter>();
            var collider = piece.GetComponent<BoxCollider>();
            if (renderer is null || filter is null || collider is null || !collider.Enabled) continue;
            if (renderer.Material == wanted.mat && filter.Mesh == wanted.mesh) continue;
            if (Hits(collider.Bounds.Center, piece, out point)) return true;
        }
        return false;
    }

    /// <summary>Presses at <paramref name="point"/> (a wrong piece on top) and drags it a little way towards the tray's centre line.</summary>
    private void DragAside(Vector2 point, double now)
    {
        if (_pointer is not null) _pointer.Press(point);
        else _scene.Input.QueuePress(point);
        _pressedAt = point;
        var viewport = _view.Viewport;
        var away = new Vector2(point.X < viewport.X * 0.5f ? 1f : -1f, 0.3f);
        _dragTo = point + away * viewport.X * 0.25f;
        _dragUntil = now + 0.5;
        Taps++;
    }

    /// <summary>Whether a tap somewhere on <paramref name="piece"/> reaches it first: its middle, else a point towards
    /// one of its corners or faces, as a player presses the part of a half-covered piece that shows.</summary>
    private bool HitsAnywhere(BoxCollider collider, SceneObject piece, out Vector2 point)
    {
        if (Hits(collider.Bounds.Center, piece, out point)) return true;
        var toWorld = piece.Transform.LocalToWorldMatrix;
        var half = collider.Size * 0.5f;
        foreach (var d in s_pressSpots)
            if (Hits(Vector3.Transform(collider.Center + d * half, toWorld), piece, out point)) return true;
        return false;
    }

    /// <summary>Where on a piece, in halves of its box, a player tries besides its middle: the corners and the faces'
    /// middles, pulled in so the point lies on the piece and not on its edge.</summary>
    private static readonly Vector3[] s_pressSpots = BuildPressSpots();

    private static Vector3[] BuildPressSpots()
    {
        var spots = new List<Vector3>();
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    if (x != 0 || y != 0 || z != 0) spots.Add(new Vector3(x, y, z) * 0.7f);
        return spots.ToArray();
    }

    /// <summary>Whether a tap at the screen point of <paramref name="world"/> would reach a piece first (one lying on top).</summary>
    private bool TopPieceAt(Vector3 world, out Vector2 point) =>
        FirstHit(world, out point) is { } hit && hit.CompareTag(GameTags.Pieces);

    /// <summary>Whether a tap at the screen point of <paramref name="world"/> would reach <paramref name="target"/> first.</summary>
    private bool Hits(Vector3 world, SceneObject target, out Vector2 point) => FirstHit(world, out point) == target;

    /// <summary>What the touch ray through the screen point of <paramref name="world"/> reaches first, or null
    /// (off screen, no camera, nothing hit).</summary>
    private SceneObject? FirstHit(Vector3 world, out Vector2 point)
    {
        if (!_view.TryScreenPoint(world, out point)) return null;
        return Camera.Main(_scene) is { } camera && camera.CastTouchRay(point, _view.Viewport, out var hit) ? hit.SceneObject : null;
    }

    private void Tap(Vector2 point, double now, float pause, float hold = 0f)
    {
        if (_pointer is not null) _pointer.Tap(point);
        else
        {
            _scene.Input.QueuePress(point);
            _releasePending = true;
        }
        _pressedAt = point;
        _releaseAt = now + hold;
        _nextActionAt = now + pause;
        Taps++;
    }
}
