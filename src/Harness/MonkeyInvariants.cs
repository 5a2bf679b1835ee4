using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>What must hold on every frame of a game, whatever the player presses and when.</summary>
/// <remarks>
/// Checked after each frame: no error line other than the win lines ("box level") and so no exception; at most one
/// live object tagged "Target"; no piece without the level it belongs to in play; the current level's piece index and
/// the saved "currentPack" within the box; the shelf's children in box order; and the flow still moving: some phase
/// entered, or some piece accepted, within the last <see cref="StallSeconds"/> of game time, unless every box is on
/// the shelf (a careless player takes minutes over a golden level of forty pieces, all of it one phase), and the game
/// not paused for as long on the real clock (a pause nobody can leave is a stall that game time does not see).
/// </remarks>
public sealed class MonkeyInvariants
{
    /// <summary>Game seconds without a new phase (or, for the monkey, a piece placed) after which the flow counts as stuck.</summary>
    public const double StallSeconds = 120.0;

    private readonly Scene _scene;
    private readonly PhaseProbe _probe;
    private readonly ErrorLines _errors = new();
    private readonly List<SceneObject> _found = new();
    private int _shelfCount = -1;
    private LevelController? _progressLevel;
    private int _progressIter;
    private double _progressAt;
    private double _pausedSince = -1;

    public MonkeyInvariants(Scene scene, PhaseProbe probe)
    {
        _scene = scene;
        _probe = probe;
        scene.Log.AddSink(_errors);
    }

    /// <summary>Whether an error line is one the game writes on purpose: the box and level numbers of a reported win.</summary>
    public static bool IsWinLine(string message)
    {
        int blank = message.IndexOf(' ', StringComparison.Ordinal);
        return blank > 0 && blank < message.Length - 1 && AllDigits(message.AsSpan(0, blank)) && AllDigits(message.AsSpan(blank + 1));
    }

    /// <summary>The first broken rule found in the frame just run, or null when everything holds.</summary>
    public string? Check()
    {
        if (_errors.TakeUnexpected() is { } error) return $"error logged: {error}";

        var g = GameManager.instance;
        if (g is null || g.IsDestroyed) return null;
        var level = g.level is { IsDestroyed: false } model ? model.GetComponent<LevelController>() : null;
        if (level is not null && (level.currentIter < 0 || level.currentIter > level.block.Length))
            return $"currentIter {level.currentIter} outside 0..{level.block.Length}";

        Live(GameTags.Target);
        if (_found.Count > 1) return $"{_found.Count} live objects tagged \"Target\": {Names()}";

        Live(GameTags.Pieces);
        foreach (var piece in _found)
        {
            var drag = piece.GetComponent<DragController>();
            var owner = drag?.level;
            if (owner is null || owner.IsDestroyed || !ReferenceEquals(owner, level))
                return $"piece '{piece.Name}' has no level in play (its level: {owner?.SceneObject.Name ?? "none"}, in play: {g.level?.Name ?? "none"})";
        }

        if (g.box?.GetComponent<BoxManager>() is { } current)
        {
            int pack = GameSession.Preferences.GetInt(PreferenceKeys.CurrentPack, 0);
            if (pack < 0 || pack > current.levelList.Length) return $"currentPack {pack} outside 0..{current.levelList.Length}";
        }

        if (CheckShelf() is { } shelf) return shelf;

        if (level is not null && (!ReferenceEquals(level, _progressLevel) || level.currentIter != _progressIter))
        {
            _progressLevel = level;
            _progressIter = level.currentIter;
            _progressAt = _scene.Time.Elapsed;
        }
        var time = _scene.Time;
        if (!time.Paused) _pausedSince = -1;
        else if (_pausedSince < 0) _pausedSince = time.UnscaledElapsed;
        else if (time.UnscaledElapsed - _pausedSince > StallSeconds) return $"the game has been paused for {StallSeconds:F0} s of real time";

        double since = _scene.Time.Elapsed - Math.Max(_probe.LastEntryAt, _progressAt);
        if (since > StallSeconds && !ShelfComplete())
            return $"no new phase for {StallSeconds:F0} s of game time; stuck in {_probe.Phase.Name()}{LevelState(level)}";
        return null;
    }

    /// <summary>Where the level in play stands, for a stall report: the wanted piece and where its kind lies.</summary>
    private string LevelState(LevelController? level)
    {
        if (level is null) return string.Empty;
        var text = new System.Text.StringBuilder();
        text.Append($" ('{level.SceneObject.Name}', piece {level.currentIter} of {level.block.Length}, {(level.gridDisable ? "pile" : "grid")}");
        if (level.currentIter < level.block.Length)
        {
            var wanted = level.block[level.currentIter];
            text.Append($", wanted {wanted.mesh?.Name} {wanted.mat?.Name} at");
            Live(GameTags.Pieces);
            foreach (var piece in _found)
            {
                if (piece.GetComponent<Renderer>()?.Material != wanted.mat || piece.GetComponent<MeshFilter>()?.Mesh != wanted.mesh) continue;
                var body = piece.GetComponent<Rigidbody>();
                text.Append($" {piece.Transform.Position} (collider {(piece.GetComponent<BoxCollider>() is { Enabled: true } ? "on" : "off")}, {(body is { IsKinematic: true } ? "kinematic" : "dynamic")}, parent {piece.Transform.Parent?.SceneObject.Name ?? "none"}, {WhatATapReaches(piece)})");
            }
        }
        return text.Append(')').ToString();
    }

    /// <summary>Every playable box is on the shelf: nothing is left to play, so nothing moves.</summary>
    public static bool ShelfComplete()
    {
        var shelf = SelectLevelManager.instance;
        if (shelf is null || shelf.IsDestroyed || shelf.Level is null) return false;
        int playable = Math.Min(shelf.Level.Transform.ChildCount, shelf.boxOrder.Length);
        return shelf.currentBoxInt >= playable;
    }

    private string? CheckShelf()
    {
        var shelf = SelectLevelManager.instance;
        if (shelf is null || shelf.IsDestroyed || shelf.Level is null) return null;
        var children = shelf.Level.Transform;
        if (_shelfCount < 0) _shelfCount = children.ChildCount;
        // While a shelved box leaves and its model has not yet joined, the shelf is one short: nothing to compare.
        if (children.ChildCount != _shelfCount) return null;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).SceneObject;
            var definition = i < shelf.boxOrder.Length ? shelf.boxOrder[i]?.GetComponent<BoxManager>() : null;
            if (child.GetComponent<BoxManager>() is { } box)
            {
                if (definition is not null && !ReferenceEquals(box.levelList, definition.levelList))
                    return $"shelf child {i} holds the levels of another box";
                continue;
            }
            if (!child.CompareTag(GameTags.Finished)) return $"shelf child {i} '{child.Name}' is neither a box nor a display model";
            if (i >= shelf.currentBoxInt) return $"a display model at shelf child {i}, but only {shelf.currentBoxInt} boxes are shelved";
            if (definition?.target is { } model && !child.Name.StartsWith(model.Name, StringComparison.Ordinal))
                return $"display model '{child.Name}' at shelf child {i}, box {i} builds '{model.Name}'";
        }
        return null;
    }

    /// <summary>What a tap on the piece's screen point would reach: a control, another object, or the piece.</summary>
    private string WhatATapReaches(SceneObject piece)
    {
        var view = new GameView(_scene);
        if (!view.TryScreenPoint(piece.Transform.Position, out var at)) return "off screen";
        if (_scene.FindSystem<UiInputSystem>()?.HitTest(at, view.Viewport) is { } control) return $"a tap reaches the control '{control.SceneObject.Name}'";
        var camera = Camera.Main(_scene);
        if (camera is null) return "no camera";
        if (!camera.CastTouchRay(at, view.Viewport, out var hit)) return "a tap reaches nothing";
        return ReferenceEquals(hit.SceneObject, piece) ? "a tap reaches it" : $"a tap reaches '{hit.SceneObject.Name}'";
    }

    private void Live(string tag)
    {
        _found.Clear();
        _scene.FindAllWithTag(tag, _found);
        for (int i = _found.Count - 1; i >= 0; i--)
            if (!_found[i].ActiveInHierarchy) _found.RemoveAt(i);
    }

    private string Names() => string.Join(", ", _found.Select(static o => o.Name));

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty) return false;
        foreach (char c in s)
            if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>Keeps the first error line that is not a win line; lines may come from any thread.</summary>
    private sealed class ErrorLines : ILogSink
    {
        private readonly object _gate = new();
        private string? _unexpected;

        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Error || IsWinLine(entry.Message)) return;
            lock (_gate) _unexpected ??= entry.Message;
        }

        public string? TakeUnexpected()
        {
            lock (_gate)
            {
                var e = _unexpected;
                _unexpected = null;
                return e;
            }
        }
    }
}
