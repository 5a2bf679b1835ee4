/*
 * Checks that PreferenceStore keeps integers and texts in prefs.json across restarts, and what it
 * does when that file is damaged, blocked, linked or only partly written. A test usually changes
 * one store, then calls Open again on the same folder to play the next start, which sees only what
 * reached the disk. The stores made by Open share one log, so warnings add up over these restarts,
 * and the tests count them to show that a problem is reported once. Saving goes through a
 * temporary file that is renamed into place, with BeforeRename as the hook between the two steps.
 */
using System.Text;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public PreferenceStoreTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    /// <summary>
    /// Builds a new store that reads the folder afresh. Earlier stores need no closing, because
    /// outside a change scope a setter saves before it returns.
    /// </summary>
    private PreferenceStore Open() => new(_folder.Path, _log);

    /// <summary>
    /// Evaluated anew on each use, so a count covers the warnings logged up to that moment, from
    /// earlier stores as well.
    /// </summary>
    private IEnumerable<string> Warnings => _lines.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    [Fact]
    public void Values_survive_into_a_new_store_on_the_same_folder()
    {
        var first = Open();
        first.SetInt("FIRSTTIMEOPENING", 0);
        first.SetInt("currentLevel", 7);
        first.SetInt("currentPack", -3);
        first.SetString("Day0", "01/01/2026 00:00:00");
        first.SetString("note", "Grüße \"quoted\"\nsecond line");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        var second = Open();
        Assert.Equal(0, second.GetInt("FIRSTTIMEOPENING", 1));
        Assert.Equal(7, second.GetInt("currentLevel"));
        Assert.Equal(-3, second.GetInt("currentPack"));
        Assert.Equal("01/01/2026 00:00:00", second.GetString("Day0", "today"));
        Assert.Equal("Grüße \"quoted\"\nsecond line", second.GetString("note"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(5, second.GetInt("gone", 5));
        Assert.True(second.HasKey("Day0"));
        // Keys are case-sensitive: "day0" and "currentlevel" are not the keys stored above.
        Assert.False(second.HasKey("day0"));
        Assert.Equal(9, second.GetInt("currentlevel", 9));
        Assert.Empty(Warnings);
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void DeleteAll_empties_the_file_too()
    {
        var first = Open();
        first.SetInt("currentLevel", 2);
        first.SetString("Day0", "x");
        first.DeleteAll();

        var second = Open();
        Assert.False(second.HasKey("currentLevel"));
        Assert.False(second.HasKey("Day0"));
    }

    [Fact]
    public void A_hand_written_file_is_read_with_its_kinds()
    {
        // WriteAllText adds no byte order mark by itself, so the text carries one to show that the
        // reader accepts it. The number is the lowest a 32-bit integer can hold.
        File.WriteAllText(PrefsPath, "\uFEFF{ \"currentLevel\": 4, \"Day0\": \"3/2/2026 12:00:00 AM\", \"big\": -2147483648 }");

        var store = Open();
        Assert.Equal(4, store.GetInt("currentLevel"));
        Assert.Equal("3/2/2026 12:00:00 AM", store.GetString("Day0"));
        Assert.Equal(int.MinValue, store.GetInt("big"));
    }

    [Fact]
    public void Reading_the_other_kind_gives_the_default_and_warns_once_per_stored_value()
    {
        var store = Open();
        store.SetString("currentLevel", "three");

        // Asked twice on purpose: both reads give the default, but only the first one warns.
        Assert.Equal(-1, store.GetInt("currentLevel", -1));
        Assert.Equal(-1, store.GetInt("currentLevel", -1));
        Assert.Single(Warnings, w => w.Contains("\"currentLevel\"") && w.Contains("holds a text"));

        // A new value makes a warning possible again. Reading this integer as a text adds the
        // second one, which brings the total to 2.
        store.SetInt("currentLevel", 3);
        Assert.Equal(3, store.GetInt("currentLevel", -1));
        Assert.Equal("none", store.GetString("currentLevel", "none"));
        Assert.Equal(2, Warnings.Count());

        // Reads of the wrong kind did not alter what is stored.
        Assert.Equal(3, Open().GetInt("currentLevel", -1));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_no_temporary_file_stays()
    {
        var store = Open();
        store.SetInt("currentPack", 1);
        Assert.Contains("\"currentPack\": 1", File.ReadAllText(PrefsPath));
        store.SetInt("currentPack", 2);
        Assert.Contains("\"currentPack\": 2", File.ReadAllText(PrefsPath));
        // Listing the whole folder shows that the temporary file is gone after the rename.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void A_partial_temporary_file_from_a_crash_is_discarded_and_the_last_complete_file_wins()
    {
        Open().SetInt("currentLevel", 5);
        // Stands for a save that died while writing. Its value 6 is legible but must not be used,
        // since the file is incomplete; the finished file still says 5.
        File.WriteAllText(PrefsPath + ".tmp", "{ \"currentLevel\": 6, \"curr");

        var store = Open();
        Assert.Equal(5, store.GetInt("currentLevel"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Single(Warnings, w => w.Contains(PrefsPath + ".tmp"));
        // The leftover is deleted rather than set aside, unlike an unreadable prefs.json.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }

    [Fact]
    public void A_write_cut_off_before_the_rename_leaves_the_previous_file_readable()
    {
        var store = Open();
        store.SetInt("currentLevel", 5);
        store.SetInt("currentPack", 2);
        // The hook runs once the temporary file is written but before it replaces prefs.json.
        // Throwing there leaves both files behind, as a process that stops at that point would.
        store.BeforeRename = static () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetInt("currentLevel", 6));
        Assert.True(File.Exists(PrefsPath + ".tmp"));

        var afterRestart = Open();
        Assert.Equal(5, afterRestart.GetInt("currentLevel"));
        Assert.Equal(2, afterRestart.GetInt("currentPack"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));

        // The interrupted save must not hinder later ones.
        afterRestart.SetInt("currentLevel", 6);
        Assert.Equal(6, Open().GetInt("currentLevel"));
    }

    /// <summary>
    /// The first value names the case and serves as the failure message. Contents are bytes rather
    /// than strings because some rows are not valid text.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x9C, 0x42, 0x13, 0x80 } },
        { "bad UTF-8 inside a string", [.. "{ \"Day0\": \""u8, 0xC3, 0x28, .. "\" }"u8] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{ \"currentLevel\": 3, \"Day0\": \"1/1/20") },
        { "an array, not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "trailing text", Encoding.UTF8.GetBytes("{ \"currentLevel\": 1 } x") },
        { "an empty file", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_reported_and_play_starts_from_defaults(string what, byte[] contents)
    {
        File.WriteAllBytes(PrefsPath, contents);

        var store = Open();

        string kept = PrefsPath + ".corrupt-1";
        Assert.True(File.Exists(kept), what);
        Assert.Equal(contents, File.ReadAllBytes(kept));
        // The space after the path matters: the kept file's path begins with the same text, so
        // without the space it alone would satisfy the first check.
        Assert.Single(Warnings, w => w.Contains(PrefsPath + " ") && w.Contains(kept));
        // The truncated and trailing-text rows hold a legible "currentLevel", but nothing is
        // salvaged from a file that does not parse as a whole.
        Assert.False(store.HasKey("currentLevel"));
        Assert.Equal(1, store.GetInt("FIRSTTIMEOPENING", 1));
        // The file now holds what the game uses: nothing, so the next start does not set the same file aside again.
        Assert.Equal("{}", File.ReadAllText(PrefsPath));

        // Saving and reopening must work as usual and leave the kept copy untouched, with no
        // second one made.
        store.SetInt("FIRSTTIMEOPENING", 0);
        Assert.Equal(0, Open().GetInt("FIRSTTIMEOPENING", 1));
        Assert.Equal(contents, File.ReadAllBytes(kept));
        Assert.Single(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }

    /// <summary>
    /// Cut to 32 bits, 4294967296 would become 0 and -2147483649 would become 2147483647, so
    /// out-of-range numbers must be refused, not wrapped. 1e3 equals 1000 but is refused for its
    /// notation. The second value is the reason the warning must give.
    /// </summary>
    [Theory]
    [InlineData("1.5", "not a 32-bit integer")]
    [InlineData("4294967296", "not a 32-bit integer")]
    [InlineData("-2147483649", "not a 32-bit integer")]
    [InlineData("1e3", "not a 32-bit integer")]
    [InlineData("true", "a boolean")]
    [InlineData("null", "null")]
    [InlineData("{ \"value\": 1 }", "an object")]
    [InlineData("[1]", "an array")]
    public void One_bad_entry_is_dropped_with_a_warning_naming_it_and_every_other_entry_is_kept(string bad, string why)
    {
        // The bad entry stands between good ones, so the entries after it are shown to be read
        // too.
        string original = $"{{ \"FIRSTTIMEOPENING\": 0, \"currentLevel\": {bad}, \"currentPack\": 2, \"Day0\": \"1/2/2026\" }}";
        File.WriteAllText(PrefsPath, original);

        var store = Open();

        Assert.Equal(0, store.GetInt("FIRSTTIMEOPENING", 1));
        Assert.Equal(2, store.GetInt("currentPack"));
        Assert.Equal("1/2/2026", store.GetString("Day0"));
        Assert.False(store.HasKey("currentLevel"));
        string kept = PrefsPath + ".corrupt-1";
        var warning = Assert.Single(Warnings);
        Assert.Contains("\"currentLevel\"", warning);
        Assert.Contains(why, warning);
        Assert.Contains(kept, warning);
        // The copy holds the full original text, bad entry included, so the dropped value can
        // still be recovered by hand.
        Assert.Equal(original, File.ReadAllText(kept));
        Assert.Equal(0, _log.ErrorCount);

        // What is kept is on disk at once: the next start reads it without a word.
        var next = Open();
        Assert.Equal(2, next.GetInt("currentPack"));
        Assert.Equal(0, next.GetInt("FIRSTTIMEOPENING", 1));
        Assert.Single(Warnings);
        Assert.Single(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }

    [Fact]
    public void A_key_given_twice_keeps_its_last_value_and_an_empty_key_is_dropped()
    {
        // Two problems in one file give two warnings. The later "currentLevel" wins, so 2 replaces
        // 1, and the entry between the two is unaffected.
        File.WriteAllText(PrefsPath, "{ \"currentLevel\": 1, \"\": 5, \"currentPack\": 1, \"currentLevel\": 2 }");

        var store = Open();

        Assert.Equal(2, store.GetInt("currentLevel"));
        Assert.Equal(1, store.GetInt("currentPack"));
        Assert.Equal(2, Warnings.Count());
        Assert.Contains(Warnings, w => w.Contains("\"currentLevel\"") && w.Contains("twice"));
        Assert.Contains(Warnings, w => w.Contains("empty key"));
    }

    [Fact]
    public void A_second_unreadable_file_never_overwrites_the_first_one_kept()
    {
        // Opening the store is enough to set the file aside, so its result is not used. The second
        // round finds .corrupt-1 taken and moves on to .corrupt-2.
        File.WriteAllText(PrefsPath, "first {");
        Open();
        File.WriteAllText(PrefsPath, "second [");
        Open();

        Assert.Equal("first {", File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Equal("second [", File.ReadAllText(PrefsPath + ".corrupt-2"));
        Assert.Equal(2, Warnings.Count(w => w.Contains("could not be used")));
    }

    [Fact]
    public void An_unwritable_folder_keeps_preferences_in_memory_and_saves_once_it_can()
    {
        // A plain file where the data folder's parent should be: no process, root included, can create it.
        string blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        string dataFolder = Path.Combine(blocker, "data");

        var store = new PreferenceStore(dataFolder, _log);
        // Three changes in a row fail to save, yet they must give a single warning.
        store.SetInt("currentLevel", 3);
        store.SetString("Day0", "today");
        store.SetInt("currentPack", 1);

        Assert.Equal(3, store.GetInt("currentLevel"));
        Assert.Equal("today", store.GetString("Day0"));
        var warning = Assert.Single(Warnings);
        Assert.Contains(Path.Combine(dataFolder, "prefs.json"), warning);

        // With the obstacle gone, the next change creates the folder and writes the full set held
        // in memory, so the level and the text come back although only currentPack was changed.
        File.Delete(blocker);
        store.SetInt("currentPack", 2);

        var reopened = new PreferenceStore(dataFolder, _log);
        Assert.Equal(3, reopened.GetInt("currentLevel"));
        Assert.Equal("today", reopened.GetString("Day0"));
        Assert.Equal(2, reopened.GetInt("currentPack"));
        Assert.Single(Warnings);
        Assert.Equal(0, _log.ErrorCount);
    }

    /// <summary>
    /// The two names block different steps: a folder called prefs.json stops the rename, and one
    /// called prefs.json.tmp stops the writing of the temporary file.
    /// </summary>
    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.tmp")]
    public void A_file_that_cannot_be_written_warns_once_plays_on_in_memory_and_is_saved_at_the_next_change_that_can(string obstacle)
    {
        var store = Open();
        store.SetInt("currentLevel", 1);
        // A folder in the way: the write fails for every user, root included.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(_folder.File(obstacle));

        store.SetInt("currentLevel", 2);
        store.SetInt("currentPack", 1);
        store.SetString("Day0", "today");
        Assert.Equal(2, store.GetInt("currentLevel"));
        // The temporary file's path begins with PrefsPath, so this check holds whichever of the
        // two the warning names.
        Assert.Single(Warnings, w => w.Contains(PrefsPath));
        Assert.Equal(0, _log.ErrorCount);

        Directory.Delete(_folder.File(obstacle));
        store.SetInt("currentPack", 2);

        var reopened = Open();
        Assert.Equal(2, reopened.GetInt("currentLevel"));
        Assert.Equal(2, reopened.GetInt("currentPack"));
        Assert.Equal("today", reopened.GetString("Day0"));
        // The recovery is reported once, as information, so the count of warnings stays at one.
        Assert.Single(_lines.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saved to " + PrefsPath + " again"));
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_file_that_is_a_symbolic_link_is_written_through_the_link()
    {
        string elsewhere = _folder.File("synced");
        Directory.CreateDirectory(elsewhere);
        string real = Path.Combine(elsewhere, "real-prefs.json");
        // The 1.5 makes this entry unusable, so opening the store already sets a copy aside,
        // before the test changes anything.
        File.WriteAllText(real, "{ \"currentLevel\": 4, \"currentPack\": 1.5 }");
        // The target is relative and is resolved from the link's own folder, not from the working
        // directory.
        File.CreateSymbolicLink(PrefsPath, Path.Combine("synced", "real-prefs.json"));

        var store = Open();
        Assert.Equal(4, store.GetInt("currentLevel"));
        store.SetInt("currentPack", 2);

        // A rename onto the link itself would have replaced it with a plain file and left the real
        // one stale.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("\"currentPack\": 2", File.ReadAllText(real));
        // The kept copy sits beside the link, not beside the real file.
        Assert.Equal("{ \"currentLevel\": 4, \"currentPack\": 1.5 }", File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        Assert.Equal(2, Open().GetInt("currentPack"));
    }

    [Fact]
    public void A_link_to_a_file_not_made_yet_is_kept_and_the_file_is_made_behind_it()
    {
        // The target does not exist yet, so the store starts empty and its first save has to
        // create the file behind the link.
        File.CreateSymbolicLink(PrefsPath, _folder.File("later.json"));

        Open().SetInt("currentLevel", 3);

        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("\"currentLevel\": 3", File.ReadAllText(_folder.File("later.json")));
    }

    [Fact]
    public void Changes_made_together_reach_the_disk_in_one_write_when_the_outermost_scope_ends()
    {
        var store = Open();
        store.SetInt("currentLevel", 1);
        store.SetInt("currentPack", 3);
        int writes = 0;
        // Set after the two starting saves, so the counter sees only later writes.
        store.BeforeRename = () => writes++;

        using (store.BeginChanges())
        {
            store.SetInt("currentLevel", 2);
            // The inner scope ends here without a write; only the end of the outer one saves.
            // Reads from the same store see the new value at once.
            using (store.BeginChanges()) store.SetInt("currentPack", 0);
            Assert.Equal(0, store.GetInt("currentPack", -1));
            // Nothing of the group is on disk until the group is complete.
            var onDisk = new PreferenceStore(_folder.Path, new Log());
            // Still the old pair, (1, 3). This second store has its own Log, which keeps its
            // messages apart from those of the test.
            Assert.Equal((1, 3), (onDisk.GetInt("currentLevel"), onDisk.GetInt("currentPack")));
        }

        Assert.Equal(1, writes);
        var after = Open();
        Assert.Equal((2, 0), (after.GetInt("currentLevel"), after.GetInt("currentPack")));

        // The level is already 2, so nothing changes and the scope ends without a write.
        using (store.BeginChanges()) store.SetInt("currentLevel", 2);
        Assert.Equal(1, writes);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_a_clear_message()
    {
        var store = PreferenceStore.InMemory(_log);
        Assert.Throws<ArgumentException>(() => store.SetInt("", 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("Day0", null!));
        // Half of a surrogate pair has no valid UTF-8 form, so it is refused when set, before it
        // can reach the store or the file. The message names the key so that the caller can be
        // found.
        var lone = Assert.Throws<ArgumentException>(() => store.SetString("Day0", "a\uD800b"));
        Assert.Contains("\"Day0\"", lone.Message);
        Assert.False(store.HasKey("Day0"));
    }

    /// <summary>
    /// A type of its own, since failed writes are met with a warning and play goes on, while this
    /// one has to pass out through SetInt.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}
