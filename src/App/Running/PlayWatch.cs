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
    private double _laterPictureAt = double.NaN;
    private string _laterPicture = string.Empty;

    /// <summary>Phases worth a second picture a little after they begin, which the picture at their start misses:
    /// a construction with its pieces gathered and a few placed, a finished level with its confetti in the air, the golden offer grown to full size.</summary>
    private static readonly (GamePhase Phase, double Delay, string Name)[] s_laterPictures =
    [
        (GamePhase.Construction, 3.0, "building"),
        (GamePhase.LevelDone, 0.5, "celebrating"),
        (GamePhase.GoldenOffer, 1.2, "golden-offer-shown"),
    ];

    /// <param name="pointer">Where the built-in player's taps go; null for the scene's input queue.</param>
    public PlayWatch(Scene scene, AppOptions options, IPlayerPointer? pointer = null)
    {
        _scene = scene;
        _probe = new PhaseProbe(scene);
        _player = options.Autoplay ? new Autoplayer(scene, options.AutoplayGold, pointer) : null;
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
        if (_scene.Time.Elapsed >= _laterPictureAt)
        {
            _scene.Moments.Mark(_laterPicture);
            _laterPictureAt = double.NaN;
        }
    }

    private void OnPhaseEntered(GamePhase phase, int count)
    {
        var name = phase.Name();
        _scene.Counters.Increment("phase." + name);
        _scene.Moments.Mark(name);
        _laterPictureAt = double.NaN;
        foreach (var (later, delay, picture) in s_laterPictures)
        {
            if (later != phase) continue;
            _laterPictureAt = _scene.Time.Elapsed + delay;
            _laterPicture = picture;
        }
        _scene.Log.Info($"Phase {name} ({count}).");
        if (_until is { } u && u.Phase == phase && count >= u.Count) Done = true;
    }
}
