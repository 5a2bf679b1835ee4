using BoxedBuilds.Harness;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>Run without a window, in fixed 1/120 s frames as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Where preferences, the log and analytics live; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Stop after this many seconds on the game's clock; null runs until closed.</summary>
    public double? Seconds { get; init; }

    /// <summary>Seed of the game's random numbers; null picks a new one.</summary>
    public ulong? Seed { get; init; }

    /// <summary>A file of input events to play.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Folder for the screenshots of marked moments (and the one at exit).</summary>
    public string? ScreenshotDir { get; init; }

    /// <summary>Where to write the JSON run report at exit.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Shadow quality in the window for this run, over the player's setting; null keeps the setting.</summary>
    public ShadowQuality? Shadows { get; init; }

    /// <summary>Let the built-in player play, through the normal input path.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Let the monkey loose: random taps, drags, long presses, keys and control presses, seeded by <see cref="Seed"/>.</summary>
    public bool Monkey { get; init; }

    /// <summary>What the built-in player does at the golden offer.</summary>
    public GoldChoice AutoplayGold { get; init; } = GoldChoice.Watch;

    /// <summary>The built-in player's taps go through the X server (xdotool) instead of the scene's input queue.</summary>
    public bool AutoplayThroughX { get; init; }

    /// <summary>Stop when this phase is entered for the given time; null runs on.</summary>
    public PhaseCount? Until { get; init; }

    /// <summary>How often the local advertising service fills a load, 0 to 1.</summary>
    public float AdFill { get; init; } = 1f;

    /// <summary>No adverts: the golden pack is granted at once and no interstitial is checked.</summary>
    public bool NoAds { get; init; }

    /// <summary>Clear the saved progress before the game starts.</summary>
    public bool ResetProgress { get; init; }

    /// <summary>Show the renderer's showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>List every shipped level and save a picture of each finished model in this folder, then exit; null plays.</summary>
    public string? RenderLevelsDir { get; init; }

    /// <summary>Start at this level (its id, the file name without .level), with progress kept in memory; null plays the saved road.</summary>
    public string? Level { get; init; }

    /// <summary>With <see cref="RenderLevelsDir"/>: render only this level, with a strip of its piece order.</summary>
    public string? RenderOnly { get; init; }

    /// <summary>Read the levels and the box table from this folder instead of the shipped one.</summary>
    public string? LevelsDir { get; init; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; init; }
}

/// <summary>A phase and how many times it must have been entered: <c>cutting:1</c>.</summary>
public readonly record struct PhaseCount(GamePhase Phase, int Count);
