namespace BoxedBuilds.Harness;

/// <summary>The phases of one box's road, as a player would name what is on screen.</summary>
public enum GamePhase
{
    Shelf,
    Approach,
    BoxReady,
    Cutting,
    PacksOut,
    PackToTray,
    PackOpening,
    Construction,
    LevelDone,
    Placing,
    GoldenOffer,
    Shelving,
}

/// <summary>The names phases go by on the command line (<c>--until cutting:1</c>) and in reports.</summary>
public static class GamePhaseNames
{
    private static readonly string[] s_names =
    [
        "shelf", "approach", "box-ready", "cutting", "packs-out", "pack-to-tray", "pack-opening",
        "construction", "level-done", "placing", "golden-offer", "shelving",
    ];

    public static string Name(this GamePhase phase) => s_names[(int)phase];

    public static IReadOnlyList<string> All => s_names;

    public static bool TryParse(string text, out GamePhase phase)
    {
        int i = Array.IndexOf(s_names, text);
        phase = i < 0 ? default : (GamePhase)i;
        return i >= 0;
    }
}
