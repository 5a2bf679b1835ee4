namespace BoxedBuilds.Harness;

/// <summary>The command-line names of the phases: "shelf", "approach", "box-ready" and so on.</summary>
public static class GamePhases
{
    private static readonly string[] s_names =
    [
        "none", "shelf", "approach", "box-ready", "cutting", "packs-out", "pack-to-tray", "pack-opening",
        "construction", "level-done", "placing", "golden-offer", "shelving",
    ];

    /// <summary>Number of values of <see cref="GamePhase"/>, <see cref="GamePhase.None"/> included.</summary>
    public static int Count => s_names.Length;

    /// <summary>Every phase a box goes through, in road order (<see cref="GamePhase.None"/> left out).</summary>
    public static IReadOnlyList<GamePhase> Road { get; } =
    [
        GamePhase.Shelf, GamePhase.Approach, GamePhase.BoxReady, GamePhase.Cutting, GamePhase.PacksOut,
        GamePhase.PackToTray, GamePhase.PackOpening, GamePhase.Construction, GamePhase.LevelDone, GamePhase.Placing,
        GamePhase.GoldenOffer, GamePhase.Shelving,
    ];

    /// <summary>The command-line name of <paramref name="phase"/>.</summary>
    public static string Name(GamePhase phase) =>
        (uint)phase < (uint)s_names.Length ? s_names[(int)phase] : throw new ArgumentOutOfRangeException(nameof(phase), phase, "Not a phase.");

    /// <summary>The phase called <paramref name="name"/> (case-insensitive); false for anything else, "none" included.</summary>
    public static bool TryParse(string? name, out GamePhase phase)
    {
        phase = GamePhase.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var trimmed = name.Trim();
        for (int i = 1; i < s_names.Length; i++)
        {
            if (!string.Equals(s_names[i], trimmed, StringComparison.OrdinalIgnoreCase)) continue;
            phase = (GamePhase)i;
            return true;
        }
        return false;
    }

    /// <summary>The names a player of the command line may use, for messages.</summary>
    public static string KnownNames => string.Join(", ", s_names.Skip(1));
}
