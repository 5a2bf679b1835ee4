namespace BoxedBuilds.Game;

/// <summary>The preference keys: everything the game keeps from one run to the next.</summary>
public static class PreferenceKeys
{
    /// <summary>Integer, read default 1: 1 until the first run has set up progress, 0 afterwards.</summary>
    public const string FirstTimeOpening = "FIRSTTIMEOPENING";

    /// <summary>Integer, read default 0: the current shelf position, the number of boxes shelved so far.</summary>
    public const string CurrentLevel = "currentLevel";

    /// <summary>Integer, read default 0: how many ordinary levels of the box in progress have had their win reported.</summary>
    public const string CurrentPack = "currentPack";

    /// <summary>Text: the local calendar date of the first start, for the advertising schedule.</summary>
    public const string Day0 = "Day0";

    /// <summary>Text, read default empty: the shelf positions of the boxes that went onto the shelf with their golden
    /// level built, in ascending order separated by commas ("0,2"); the shelf shows their golden models.</summary>
    public const string GoldenBuilt = "goldenBuilt";
}
