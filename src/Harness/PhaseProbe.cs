using System.Globalization;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>One entry into a phase, as the probe saw it.</summary>
/// <param name="From">The phase left.</param>
/// <param name="To">The phase entered.</param>
/// <param name="Entry">How many times <paramref name="To"/> has been entered now, this one included (1 the first time).</param>
/// <param name="Frame">The frame after which it was seen.</param>
/// <param name="GameSeconds">Game time at that frame.</param>
public readonly record struct PhaseChange(GamePhase From, GamePhase To, int Entry, long Frame, double GameSeconds);

/// <summary>Works out, frame by frame, which phase of a box's road the game is in, from what the screen shows.</summary>
/// <remarks>
/// <para>
/// Call <see cref="Observe"/> once after every frame. The phase follows from the live view of the main camera's rig,
/// the controls shown, <c>canClick</c>, <c>finishedPour</c>, the work-area box and what the game manager holds
/// (packs, golden pack, level model); the game itself keeps no phase. Where the screen alone is ambiguous (the zoom
/// view both on the way to a box and on the way back to the shelf; the box view in five phases) the phase the probe
/// saw last decides, exactly as a person who watched the road so far would tell them apart.
/// </para>
/// <para>
/// The rules, by live view: the shelf view is Shelf. The zoom view is Shelving after Placing or the golden offer,
/// Approach otherwise. The cut view is Cutting. The construction view is Level done while its "Continue" shows,
/// Construction while the preview shows, Pack to tray until its "Open" has been shown and pressed, then Pack opening.
/// The box view is Box ready while "Open" shows, Golden offer while "Gold" or the golden-pack panel shows (and after a
/// declined offer until the shelving starts), Packs out once the cut box has let its contents out, Placing after a
/// level is done, Approach on the way in. Nothing in Observe allocates.
/// </para>
/// </remarks>
public sealed class PhaseProbe
{
    private readonly Scene _scene;
    private readonly int[] _entries = new int[GamePhases.Count];
    private GamePhase _phase;
    private bool _trayOpenSeen;

    /// <param name="scene">The scene the game plays.</param>
    public PhaseProbe(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
    }

    /// <summary>The phase as of the last <see cref="Observe"/>.</summary>
    public GamePhase Phase => _phase;

    /// <summary>What was seen at the last <see cref="Observe"/>.</summary>
    public PhaseSignals Signals { get; private set; }

    /// <summary>The last change seen, or null before the first.</summary>
    public PhaseChange? LastChange { get; private set; }

    /// <summary>Raised by <see cref="Observe"/> each time a new phase is entered.</summary>
    public event Action<PhaseChange>? PhaseChanged;

    /// <summary>How many times <paramref name="phase"/> has been entered so far.</summary>
    public int EntryCount(GamePhase phase) => _entries[(int)phase];

    /// <summary>Whether the goal's phase has been entered at least its number of times.</summary>
    public bool HasReached(PhaseGoal goal) => _entries[(int)goal.Phase] >= goal.Entry;

    /// <summary>Looks at the frame just stepped and updates <see cref="Phase"/>; call once after every frame.</summary>
    /// <returns>The phase now.</returns>
    public GamePhase Observe()
    {
        var signals = PhaseSignals.Read(_scene, GameManager.instance);
        Signals = signals;
        var next = Next(_phase, signals);
        if (next == GamePhase.PackToTray && signals.ConstructionOpen) _trayOpenSeen = true;
        if (next != _phase)
        {
            if (next == GamePhase.PackToTray) _trayOpenSeen = signals.ConstructionOpen;
            var change = new PhaseChange(_phase, next, ++_entries[(int)next], _scene.Time.FrameCount, _scene.Time.Elapsed);
            _phase = next;
            LastChange = change;
            PhaseChanged?.Invoke(change);
        }
        return _phase;
    }

    /// <summary>The entry count of every phase entered at least once, by command-line name, for a run report.</summary>
    public SortedDictionary<string, int> EntryCounts()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var phase in GamePhases.Road)
            if (_entries[(int)phase] > 0) counts.Add(GamePhases.Name(phase), _entries[(int)phase]);
        return counts;
    }

    /// <summary>A one-line summary, "shelf 1, approach 1, box-ready 1", for logs.</summary>
    public string Summary()
    {
        var parts = new List<string>();
        foreach (var phase in GamePhases.Road)
            if (_entries[(int)phase] > 0) parts.Add(GamePhases.Name(phase) + " " + _entries[(int)phase].ToString(CultureInfo.InvariantCulture));
        return parts.Count == 0 ? "no phase seen" : string.Join(", ", parts);
    }

    private GamePhase Next(GamePhase previous, in PhaseSignals s)
    {
        switch (s.View)
        {
            case LiveView.Shelf:
                return GamePhase.Shelf;

            case LiveView.Zoom:
                return previous is GamePhase.Placing or GamePhase.GoldenOffer or GamePhase.Shelving ? GamePhase.Shelving : GamePhase.Approach;

            case LiveView.Cut:
                return GamePhase.Cutting;

            case LiveView.Construction:
                if (s.ConstructionContinue) return GamePhase.LevelDone;
                if (s.Preview || s.Find) return GamePhase.Construction;
                if (s.ConstructionOpen) return GamePhase.PackToTray;
                if (previous == GamePhase.PackOpening) return GamePhase.PackOpening;
                // "Open" shows a second after the pack sets off; once it has shown and gone, the pack is being opened.
                if (previous == GamePhase.PackToTray) return _trayOpenSeen ? GamePhase.PackOpening : GamePhase.PackToTray;
                return previous is GamePhase.Construction or GamePhase.LevelDone ? previous : GamePhase.PackToTray;

            case LiveView.Box:
                if (s.BoxOpen) return GamePhase.BoxReady;
                if (s.BoxGold || s.GoldPanel || s.Skip) return GamePhase.GoldenOffer;
                switch (previous)
                {
                    case GamePhase.GoldenOffer:
                        return GamePhase.GoldenOffer;
                    case GamePhase.BoxReady:
                    case GamePhase.Cutting:
                        return s.WorkBoxPoured || s.Packs > 0 || s.GoldPack || s.BoxBuild ? GamePhase.PacksOut : GamePhase.Cutting;
                    case GamePhase.PacksOut:
                        return GamePhase.PacksOut;
                    case GamePhase.LevelDone:
                    case GamePhase.Placing:
                        return GamePhase.Placing;
                    case GamePhase.None:
                    case GamePhase.Shelf:
                    case GamePhase.Approach:
                        return GamePhase.Approach;
                    default:
                        return previous;
                }

            case LiveView.Other:
            case LiveView.None:
            default:
                return previous;
        }
    }
}
