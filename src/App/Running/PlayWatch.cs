using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App;

/// <summary>Watches a game run from outside the game: marks each phase, counts it, stops at <c>--until</c>, and lets
/// the built-in player act.</summary>
/// <remarks>Runs once per frame before the frame's step, so what it saw is the previous frame, as drawn. A run with
/// <c>--until</c> that enters no new phase for 120 s of game time has stalled; a monkey run also checks the game's
/// invariants after every frame. Either ends the run with <see cref="Failure"/> set.</remarks>
public sealed class PlayWatch
{
    private readonly PhaseProbe _probe;
    private readonly Autoplayer? _player;
    private readonly Monkey? _monkey;
    private readonly MonkeyInvariants? _invariants;
    private readonly PhaseCount? _until;
    private readonly Scene _scene;
    private bool _advertOpen;
    private readonly List<(double At, string Name)> _laterPictures = new();
    private readonly List<(double At, string Name)> _feedbackPictures = new();
    private int _wrongPresses;
    private bool _hintShowing;
    private bool _dragging;
    private LevelController? _draggedIn;
    private int _lockedTaps;
    private bool _controlPressed;
    private bool _controlPopped;
    private ShelfInvite? _shelf;

    /// <summary>Seconds after a phase begins at which its picture is taken: the controls it shows have popped in.</summary>
    private const double SettleSeconds = 0.35;

    /// <summary>Phases worth more pictures a little after they begin, which the picture at their start misses:
    /// the pack tearing and its first pieces pouring out, a construction with its pieces gathered and a few placed,
    /// a finished level framed with its confetti in the air, the golden offer grown to full size.</summary>
    private static readonly (GamePhase Phase, double Delay, string Name)[] s_laterPictures =
    [
        (GamePhase.PackOpening, 1.0, "pack-tearing"),
        (GamePhase.PackOpening, 4.3, "pieces-pouring"),
        (GamePhase.Construction, 3.0, "building"),
        (GamePhase.LevelDone, 1.1, "celebrating"),
        (GamePhase.GoldenOffer, 1.2, "golden-offer-shown"),
    ];

    /// <param name="pointer">Where the built-in player's taps go; null for the scene's input queue.</param>
    public PlayWatch(Scene scene, AppOptions options, IPlayerPointer? pointer = null)
    {
        _scene = scene;
        _probe = new PhaseProbe(scene);
        // A run that takes pictures is a showing: its player also stops to look now and then, presses a wrong piece,
        // drags one aside and taps a locked box, so the pictures catch how the game answers those.
        var habits = options.ScreenshotDir is null ? null
            : new AutoplayHabits(HintWait: PlayFeedback.HintDelay + 1.5f, WrongPresses: true, SearchDrags: true, TapLockedBox: true);
        _player = options.Autoplay ? new Autoplayer(scene, options.AutoplayGold, pointer, habits) : null;
        _monkey = options.Monkey ? new Monkey(scene, options.Seed ?? scene.Random.Seed) : null;
        _invariants = options.Monkey ? new MonkeyInvariants(scene, _probe) : null;
        _until = options.Until;
        _probe.PhaseEntered += OnPhaseEntered;
    }

    /// <summary>True once the <c>--until</c> phase has been entered often enough.</summary>
    public bool Done { get; private set; }

    /// <summary>Why the run must end as failed (a stall, a broken invariant), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether the run should end now: done, or failed.</summary>
    public bool ShouldStop => Done || Failure is not null;

    public PhaseProbe Probe => _probe;

    public void EachFrame()
    {
        if (Failure is not null) return;
        if (_invariants?.Check() is { } broken)
        {
            Failure = $"the monkey broke the game after {_scene.Time.Elapsed:F1} s of game time: {broken}";
            return;
        }
        Observe();
        if (Done || Failure is not null) return;
        _player?.Act();
        if (_monkey is null) return;
        _monkey.Act();
        // For the run's report: how hard the monkey pressed.
        _scene.Counters.Set("monkey.presses", _monkey.Presses);
        _scene.Counters.Set("monkey.timedPresses", _monkey.TimedPresses);
        _scene.Counters.Set("monkey.moments", _monkey.Moments);
    }

    /// <summary>Watches the frame without letting a player act: the phases, their pictures, <c>--until</c> and its stall.</summary>
    public void Observe()
    {
        _probe.Observe();
        if (_until is { } u && !Done && _scene.Time.Elapsed - _probe.LastEntryAt > MonkeyInvariants.StallSeconds)
        {
            Failure = $"--until {u.Phase.Name()}:{u.Count}: no new phase for {MonkeyInvariants.StallSeconds:F0} s of game time; stalled in {_probe.Phase.Name()}";
            return;
        }
        // Adverts are no phase of the road, but worth a picture when one opens.
        bool advert = _scene.FindSystem<LocalAdService>()?.Overlay is not null;
        if (advert && !_advertOpen) _scene.Moments.Mark("advert");
        _advertOpen = advert;
        WatchFeedback();
        MarkDue(_laterPictures);
        MarkDue(_feedbackPictures);
    }

    /// <summary>Pictures of the play feedback a moment after it starts: a wrong press's shake, the hint's pulse, a drag's lift.</summary>
    private void WatchFeedback()
    {
        double now = _scene.Time.Elapsed;
        _shelf ??= _scene.FindComponent<ShelfInvite>();
        if (_shelf is not null && _shelf.LockedTaps > _lockedTaps) _feedbackPictures.Add((now + 0.3, "locked-box"));
        _lockedTaps = _shelf?.LockedTaps ?? 0;
        // The first control pressed, squashed under the finger; the first control shown, popping in.
        if (!_controlPressed && _scene.FindSystem<UiInputSystem>()?.PressedButton is not null)
        {
            _controlPressed = true;
            _scene.Moments.Mark("control-pressed");
        }
        var feedback = PlayFeedback.Current;
        if (feedback is null) return;
        if (feedback.WrongPresses > _wrongPresses) _feedbackPictures.Add((now + 0.1, "wrong-press"));
        _wrongPresses = feedback.WrongPresses;
        if (feedback.HintShowing && !_hintShowing) _feedbackPictures.Add((now + 0.45, "hint"));
        _hintShowing = feedback.HintShowing;
        bool dragging = feedback.dragShadow is { ActiveInHierarchy: true };
        var level = LevelController.instance;
        if (dragging && !_dragging && !ReferenceEquals(level, _draggedIn))
        {
            _draggedIn = level;
            _feedbackPictures.Add((now + 0.25, "dragging"));
        }
        _dragging = dragging;
    }

    private void MarkDue(List<(double At, string Name)> pictures)
    {
        double now = _scene.Time.Elapsed;
        for (int i = 0; i < pictures.Count; i++)
        {
            if (now < pictures[i].At) continue;
            _scene.Moments.Mark(pictures[i].Name);
            pictures.RemoveAt(i--);
        }
    }

    private void OnPhaseEntered(GamePhase phase, int count)
    {
        var name = phase.Name();
        _scene.Counters.Increment("phase." + name);
        _laterPictures.Clear();
        // The very first picture (the shelf under the opening fade) is taken at once; the window waits out the fade.
        if (phase == GamePhase.Shelf && count == 1) _scene.Moments.Mark(name);
        // Shelving's picture waits for the camera to have turned from the table to the shelf, the packs' for the
        // carton to have lifted off them.
        else _laterPictures.Add((_scene.Time.Elapsed + phase switch { GamePhase.Shelving => 1.0, GamePhase.PacksOut => 1.5, _ => SettleSeconds }, name));
        if (phase == GamePhase.BoxReady && !_controlPopped)
        {
            _controlPopped = true;
            _laterPictures.Add((_scene.Time.Elapsed + 0.1, "control-popping"));
        }
        foreach (var (later, delay, picture) in s_laterPictures)
            if (later == phase) _laterPictures.Add((_scene.Time.Elapsed + delay, picture));
        _scene.Log.Info($"Phase {name} ({count}).");
        if (_until is { } u && u.Phase == phase && count >= u.Count) Done = true;
    }
}
