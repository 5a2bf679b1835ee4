using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>How the saved progress changes: the first-run rule, the shelf position and the win reports of a box.</summary>
/// <remarks>
/// Reads and writes go to the session's preference store. The game itself only ever stores "currentLevel" from 0 to
/// the number of playable shelf positions and "currentPack" from 0 to the number of ordinary levels of the box. A
/// value outside those ranges (an edited or foreign file) is clamped into range when read, with a warning in the
/// log, and left as it is in the store: the next ordinary write replaces it.
/// <para>
/// Changes that belong together reach the disk in one write (<see cref="ChangesTogether"/>): the first-run rule's
/// two keys, and a shelved box's new "currentLevel" with its "currentPack" back at 0. A kill between the two must not
/// leave the next box with the old box's count, which would keep every win of the next box from being reported.
/// </para>
/// </remarks>
public static class SavedProgress
{
    /// <summary>On a first run (a stored or default "FIRSTTIMEOPENING" of 1) sets up progress from scratch.</summary>
    /// <returns>True on a first run: "FIRSTTIMEOPENING" is now 0 and "currentLevel" 0. Any other value writes nothing.</returns>
    public static bool ApplyFirstRunRule()
    {
        var prefs = GameSession.Preferences;
        if (prefs.GetInt(PreferenceKeys.FirstTimeOpening, 1) != 1) return false;
        using (prefs.BeginChanges())
        {
            prefs.SetInt(PreferenceKeys.FirstTimeOpening, 0);
            prefs.SetInt(PreferenceKeys.CurrentLevel, 0);
        }
        return true;
    }

    /// <summary>Makes the saved-progress changes until the scope ends reach the disk together, in one write.</summary>
    public static IDisposable ChangesTogether() => GameSession.Preferences.BeginChanges();

    /// <summary>The saved shelf position, within 0 to <paramref name="playablePositions"/> (all boxes shelved).</summary>
    public static int ReadCurrentLevel(int playablePositions) =>
        ReadClamped(PreferenceKeys.CurrentLevel, Math.Max(0, playablePositions), "playable shelf positions");

    /// <summary>Saves the shelf position.</summary>
    public static void SaveCurrentLevel(int position) => GameSession.Preferences.SetInt(PreferenceKeys.CurrentLevel, position);

    /// <summary>How many ordinary levels of the box in progress have had their win reported, within 0 to <paramref name="ordinaryLevels"/>.</summary>
    public static int ReadCurrentPack(int ordinaryLevels) =>
        ReadClamped(PreferenceKeys.CurrentPack, Math.Max(0, ordinaryLevels), "ordinary levels in this box");

    /// <summary>Whether the win of level <paramref name="placedLevel"/> of the box in progress is still to be reported.</summary>
    /// <remarks>True exactly when the saved count equals the level's index, so a replayed level reports nothing, and
    /// the golden level (index <paramref name="ordinaryLevels"/>) reports each time it is built before shelving.</remarks>
    public static bool IsWinUnreported(int placedLevel, int ordinaryLevels) => ReadCurrentPack(ordinaryLevels) == placedLevel;

    /// <summary>After ordinary level <paramref name="placedLevel"/> is placed: the count grows to cover it, never shrinks.</summary>
    public static void RecordOrdinaryLevelPlaced(int placedLevel, int ordinaryLevels)
    {
        int next = placedLevel + 1;
        if (next > ReadCurrentPack(ordinaryLevels)) GameSession.Preferences.SetInt(PreferenceKeys.CurrentPack, next);
    }

    /// <summary>A box was shelved: the next box starts with no win reported.</summary>
    public static void ResetCurrentPack() => GameSession.Preferences.SetInt(PreferenceKeys.CurrentPack, 0);

    /// <summary>The shelf positions of the boxes shelved with their golden level built.</summary>
    /// <remarks>An entry that is not a shelf position (an edited file) is left out with a warning naming it.</remarks>
    public static SortedSet<int> ReadGoldenBuilt()
    {
        var boxes = new SortedSet<int>();
        var text = GameSession.Preferences.GetString(PreferenceKeys.GoldenBuilt, string.Empty);
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(entry, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int box)) boxes.Add(box);
            else GameSession.Scene.Log.Warning($"Saved \"{PreferenceKeys.GoldenBuilt}\" holds '{entry}', which is no shelf position; it is left out.");
        }
        return boxes;
    }

    /// <summary>Box <paramref name="box"/> goes onto the shelf with its golden level built, or without it (a box played
    /// again after a restart may be shelved without the golden level this time).</summary>
    public static void RecordGoldenLevel(int box, bool built)
    {
        var boxes = ReadGoldenBuilt();
        bool changed = built ? boxes.Add(box) : boxes.Remove(box);
        if (changed) GameSession.Preferences.SetString(PreferenceKeys.GoldenBuilt, string.Join(",", boxes));
    }

    private static int ReadClamped(string key, int max, string what)
    {
        int stored = GameSession.Preferences.GetInt(key, 0);
        int value = Math.Clamp(stored, 0, max);
        if (value != stored)
            GameSession.Scene.Log.Warning($"Saved \"{key}\" is {stored}, outside 0..{max} ({max} {what}); {value} is used.");
        return value;
    }
}
