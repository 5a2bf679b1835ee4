using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>Works out which phase of the road the game is in from what is on screen, once per frame.</summary>
/// <remarks>
/// The game keeps no phase variable, so neither does it get one from us: the probe reads the live view, the shown
/// controls, the preview panel and whether packs exist, and remembers only what it saw itself (the last phase and
/// whether the control that leaves it has been on screen). Call <see cref="Observe"/> after every frame.
/// </remarks>
public sealed class PhaseProbe
{
    private readonly GameView _view;
    private readonly int[] _entries = new int[Enum.GetValues<GamePhase>().Length];
    private bool _started;
    private bool _leaveControlSeen;

    public PhaseProbe(Scene scene) => _view = new GameView(scene);

    public GamePhase Phase { get; private set; }

    /// <summary>The game time (scaled seconds) at which the current phase was entered.</summary>
    public double LastEntryAt { get; private set; }

    /// <summary>Raised when a phase is entered, with how many times it has been entered so far (1 the first time).</summary>
    public event Action<GamePhase, int>? PhaseEntered;

    public int Entries(GamePhase phase) => _entries[(int)phase];

    /// <summary>How often each phase was entered, by its command-line name.</summary>
    public IReadOnlyDictionary<string, int> Counts()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in Enum.GetValues<GamePhase>()) d[p.Name()] = _entries[(int)p];
        return d;
    }

    public void Observe()
    {
        var g = _view.Game;
        if (g is null) return;
        if (!_started)
        {
            _started = true;
            Enter(GamePhase.Shelf);
        }
        var next = Next(g);
        if (next != Phase) Enter(next);
    }

    private GamePhase Next(GameManager g)
    {
        // Controls that name their phase outright.
        if (_view.ShownButton(g.boxCanvas, ChildNames.Open) is not null) return GamePhase.BoxReady;
        if (_view.ShownButton(g.constructionCanvas, ChildNames.Open) is not null) return Seen(GamePhase.PackToTray);
        if (_view.ShownButton(g.constructionCanvas, ChildNames.Continue) is not null) return Seen(GamePhase.LevelDone);
        if (_view.ShownButton(g.boxCanvas, ChildNames.Gold) is not null) return Seen(GamePhase.GoldenOffer);
        if (_view.PreviewShown() && Phase is GamePhase.PackOpening or GamePhase.Construction) return GamePhase.Construction;

        bool build = _view.ShownButton(g.boxCanvas, ChildNames.Build) is not null;
        bool boxContinue = _view.ShownButton(g.boxCanvas, ChildNames.Continue) is not null;
        var live = _view.LiveView;

        switch (Phase)
        {
            case GamePhase.Shelf:
                return live is not null && live != g.shelf1View ? GamePhase.Approach : GamePhase.Shelf;
            case GamePhase.Approach:
                return GamePhase.Approach;
            case GamePhase.BoxReady:
                return GamePhase.Cutting;
            case GamePhase.Cutting:
                return _view.PacksExist() ? GamePhase.PacksOut : GamePhase.Cutting;
            case GamePhase.PacksOut:
                if (build) return Seen(GamePhase.PacksOut);
                return _leaveControlSeen ? GamePhase.PackToTray : GamePhase.PacksOut;
            case GamePhase.PackToTray:
                return _leaveControlSeen ? GamePhase.PackOpening : GamePhase.PackToTray;
            case GamePhase.PackOpening:
            case GamePhase.Construction:
                return Phase;
            case GamePhase.LevelDone:
                return GamePhase.Placing;
            case GamePhase.Placing:
            case GamePhase.GoldenOffer:
                if (build || boxContinue) return Seen(Phase);
                if (!_leaveControlSeen) return Phase;
                // The control that was on screen went away: "Build" sends the next pack, "Continue" shelves the box.
                return g.gobj is null || live == g.zoomView ? GamePhase.Shelving : GamePhase.PackToTray;
            case GamePhase.Shelving:
                return live == g.shelf1View && !_view.IsBlending ? GamePhase.Shelf : GamePhase.Shelving;
            default:
                return Phase;
        }
    }

    /// <summary>Notes that the control which leaves <paramref name="phase"/> is on screen; the phase stays.</summary>
    private GamePhase Seen(GamePhase phase)
    {
        if (phase != Phase) Enter(phase);
        _leaveControlSeen = true;
        return phase;
    }

    private void Enter(GamePhase phase)
    {
        Phase = phase;
        LastEntryAt = _view.Scene.Time.Elapsed;
        _leaveControlSeen = false;
        int n = ++_entries[(int)phase];
        PhaseEntered?.Invoke(phase, n);
    }
}
