using System.Text;
using System.Text.Json;

namespace BoxedBuilds.Runtime;

/// <summary>
/// The persistent key-value store of integers and texts: everything the game keeps from one run to the next.
/// </summary>
/// <remarks>
/// <para>
/// The store lives in one file, <see cref="FileName"/>, in the data folder: a JSON object whose members are the
/// keys, each holding either a whole number (an integer entry) or a string (a text entry), so the kind of every
/// entry survives a restart. The file is read once, when the store is made; after that the store answers from
/// memory and rewrites the whole file on every change with <see cref="AtomicFile"/>: a crash at any point leaves
/// either the old file or the new one, never a mix. A file that is a symbolic link is written through the link.
/// Changes that belong together are made inside <see cref="BeginChanges"/> and reach the disk in one write.
/// </para>
/// <para>
/// Failures never stop the game. An entry that cannot be used (a fraction, a number beyond 32 bits, a boolean, an
/// object, an empty key) is dropped with a warning naming it, and every other entry is kept; a key given twice keeps
/// its last value. A file that cannot be read as a whole (not JSON, truncated, wrong shape, bytes that are not UTF-8,
/// or empty) gives no entries. Either way the original file is first kept beside it under the first free name
/// <c>prefs.json.corrupt-1</c>, <c>-2</c>, ... (see <see cref="BrokenFile"/>), and the store then writes what it kept.
/// A temporary file left by an interrupted write is deleted unread. When the file cannot be written, one warning
/// naming the path is logged and the store goes on in memory, trying the disk again on each later change. If an
/// unusable file can be neither read nor kept aside, the store never writes, so it cannot overwrite it.
/// </para>
/// <para>
/// Keys are case-sensitive. Each key holds one kind at a time: writing an integer under a key that holds a text
/// replaces the text (and the other way round). Reading a key as the other kind returns the given default and
/// logs one warning for that key; the warning comes again only after the key has been written or deleted.
/// Writing the value a key already holds changes nothing and writes nothing. The store is safe to use from
/// several threads.
/// </para>
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _kindWarned = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _folder;
    private readonly string? _path;
    private readonly FailureNotice _saveFailures;
    private bool _writeBlocked;
    private int _changeDepth;
    private bool _changedInBatch;

    /// <summary>Opens the store kept in <paramref name="dataFolder"/>, reading its file once.</summary>
    /// <param name="dataFolder">The game's data folder; created if it does not exist.</param>
    /// <param name="log">Where problems with the file are reported.</param>
    public PreferenceStore(string dataFolder, Log log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _saveFailures = new FailureNotice(log);
        _folder = Path.GetFullPath(dataFolder);
        _path = Path.Combine(_folder, FileName);
        Load();
    }

    private PreferenceStore(Log log)
    {
        _log = log;
        _saveFailures = new FailureNotice(log);
    }

    /// <summary>A store that keeps its entries in memory only, for tests and tools.</summary>
    public static PreferenceStore InMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new PreferenceStore(log);
    }

    /// <summary>Groups the changes made until the returned scope is disposed into one write of the file.</summary>
    /// <remarks>
    /// Use it for changes that must never be found apart after a crash: either all of them are on disk or none.
    /// Reads inside the scope see the changes at once. Scopes nest; the write happens when the outermost one ends,
    /// and only if something changed. Changes made by other threads meanwhile join the same write.
    /// </remarks>
    public IDisposable BeginChanges()
    {
        lock (_gate) _changeDepth++;
        return new ChangeScope(this);
    }

    /// <summary>Runs after the temporary file is complete and before it replaces the store's file.</summary>
    /// <remarks>Lets tests stop a write at its most delicate moment, as a crash would.</remarks>
    internal Action? BeforeRename { get; set; }

    /// <summary>The full path of the store's file, or null for a store kept in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Whether an entry of either kind exists under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        CheckKey(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    /// <remarks>A key holding a text also reads as <paramref name="defaultValue"/> (see the class remarks).</remarks>
    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var entry)) return defaultValue;
            if (entry.Text is null) return entry.Number;
            WarnKindOnce(key, "an integer", "a text");
            return defaultValue;
        }
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    /// <remarks>A key holding an integer also reads as <paramref name="defaultValue"/> (see the class remarks).</remarks>
    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var entry)) return defaultValue;
            if (entry.Text is not null) return entry.Text;
            WarnKindOnce(key, "a text", "an integer");
            return defaultValue;
        }
    }

    /// <summary>Stores the integer <paramref name="value"/> under <paramref name="key"/> and saves the store.</summary>
    public void SetInt(string key, int value)
    {
        CheckKey(key);
        Put(key, new Entry(value, null));
    }

    /// <summary>Stores the text <paramref name="value"/> under <paramref name="key"/> and saves the store.</summary>
    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        try { StrictUtf8.GetByteCount(value); }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException($"The text for preference \"{key}\" is not valid Unicode (it has a lone surrogate at index {e.Index}).", nameof(value), e);
        }
        Put(key, new Entry(0, value));
    }

    /// <summary>Removes the entry under <paramref name="key"/>, if any, and saves the store.</summary>
    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (_gate)
        {
            if (!_entries.Remove(key)) return;
            _kindWarned.Remove(key);
            Save();
        }
    }

    /// <summary>Removes every entry and saves the (now empty) store.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _kindWarned.Clear();
            Save();
        }
    }

    private void Put(string key, Entry entry)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old) && old == entry) return;
            _entries[key] = entry;
            _kindWarned.Remove(key);
            Save();
        }
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("A preference key must not be empty.", nameof(key));
    }

    private void WarnKindOnce(string key, string wanted, string held)
    {
        if (_kindWarned.Add(key))
            _log.Warning($"Preference \"{key}\" was read as {wanted} but holds {held}; the default was used.");
    }

    private void Load()
    {
        string path = _path!;
        try { Directory.CreateDirectory(_folder!); }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            _saveFailures.Failed($"Could not create the data folder {_folder} for {path} ({e.Message}); preferences are kept in memory and saving is tried again on each change.");
            return;
        }
        string target = AtomicFile.FinalTarget(path);
        DiscardUnfinishedWrite(target + AtomicFile.TemporarySuffix);
        byte[] bytes;
        try
        {
            if (!File.Exists(target)) return;
            bytes = File.ReadAllBytes(target);
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            MoveAside(path, $"it could not be read ({e.Message})");
            return;
        }

        var dropped = new List<string>();
        var problem = Parse(bytes, _entries, dropped);
        if (problem is not null) _entries.Clear();
        else if (dropped.Count == 0) return;
        KeepAside(path, bytes, problem, dropped);
    }

    private void DiscardUnfinishedWrite(string temporary)
    {
        try
        {
            if (!File.Exists(temporary)) return;
            File.Delete(temporary);
            _log.Warning($"Deleted {temporary}, left by a preference write that did not finish; the last complete file is used.");
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            // Harmless where it is: it is never read, and the next write replaces it.
            _log.Warning($"Could not delete {temporary}, left by a preference write that did not finish: {e.Message}");
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes, leaving out each entry it cannot use (said in
    /// <paramref name="dropped"/>); returns what makes the whole file unreadable, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into, List<string> dropped)
    {
        if (bytes.Length == 0) return "it is empty";
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return "it is not UTF-8 text"; }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];

        JsonDocument document;
        try { document = JsonDocument.Parse(text, ReadOptions); }
        catch (JsonException e) { return $"it is not complete JSON ({e.Message})"; }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"its top level is {Describe(root.ValueKind)}, not an object of entries";
            foreach (var member in root.EnumerateObject())
            {
                if (member.Name.Length == 0)
                {
                    dropped.Add("an entry with an empty key");
                    continue;
                }
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        Put(into, dropped, member.Name, new Entry(0, member.Value.GetString()!));
                        break;
                    case JsonValueKind.Number when member.Value.TryGetInt32(out int number):
                        Put(into, dropped, member.Name, new Entry(number, null));
                        break;
                    case JsonValueKind.Number:
                        dropped.Add($"entry \"{member.Name}\" ({member.Value.GetRawText()} is not a 32-bit integer)");
                        break;
                    default:
                        dropped.Add($"entry \"{member.Name}\" ({Describe(member.Value.ValueKind)}, not an integer or a text)");
                        break;
                }
            }
        }
        return null;
    }

    /// <summary>A key given twice keeps its last value, as JSON readers commonly do, and the earlier one is reported.</summary>
    private static void Put(Dictionary<string, Entry> into, List<string> dropped, string key, Entry entry)
    {
        if (into.ContainsKey(key)) dropped.Add($"an earlier value of \"{key}\" (the key is given twice; its last value is kept)");
        into[key] = entry;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>Keeps a copy of the file as it was read, reports what could not be used, and writes the store's
    /// entries at once, so the file holds what the game uses from now on.</summary>
    private void KeepAside(string path, byte[] bytes, string? problem, List<string> dropped)
    {
        string kept;
        try { kept = BrokenFile.KeepCopy(path, bytes); }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            _writeBlocked = true;
            _log.Error($"Preferences file {path} could not be used in full, and no copy of it could be kept ({e.Message}); " +
                       "preferences are kept in memory only, so the file is left untouched.");
            return;
        }
        if (problem is not null)
            _log.Warning($"Preferences file {path} could not be used because {problem}; it was kept as {kept} and play starts from defaults.");
        else
            foreach (string what in dropped)
                _log.Warning($"Preferences file {path}: dropped {what}; the other entries are kept, and the file as it was is kept as {kept}.");
        Save();
    }

    /// <summary>Renames a file that could not even be read to a kept name, so a new one can be written.</summary>
    private void MoveAside(string path, string problem)
    {
        try
        {
            string kept = BrokenFile.MoveAside(path);
            _log.Warning($"Preferences file {path} could not be used because {problem}; it was kept as {kept} and play starts from defaults.");
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            _writeBlocked = true;
            _log.Error($"Preferences file {path} could not be used because {problem}, and it could not be moved aside ({e.Message}); " +
                       "play starts from defaults and preferences are kept in memory only, so the file is left untouched.");
        }
    }

    private void Save()
    {
        if (_path is null || _writeBlocked) return;
        if (_changeDepth > 0)
        {
            _changedInBatch = true;
            return;
        }
        try
        {
            Directory.CreateDirectory(_folder!);
            AtomicFile.Write(_path, WriteContents, BeforeRename);
            _saveFailures.Succeeded($"Preferences are saved to {_path} again.");
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            _saveFailures.Failed($"Could not save preferences to {_path} ({e.Message}); they are kept in memory and saving is tried again on the next change.");
        }
    }

    private void EndChanges()
    {
        lock (_gate)
        {
            if (--_changeDepth > 0 || !_changedInBatch) return;
            _changedInBatch = false;
            Save();
        }
    }

    private void WriteContents(Stream stream)
    {
        var keys = new List<string>(_entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var writer = new Utf8JsonWriter(stream, WriteOptions);
        writer.WriteStartObject();
        foreach (string key in keys)
        {
            var entry = _entries[key];
            if (entry.Text is null) writer.WriteNumber(key, entry.Number);
            else writer.WriteString(key, entry.Text);
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>One stored value: a text when <see cref="Text"/> is set, an integer otherwise.</summary>
    private readonly record struct Entry(int Number, string? Text);

    private sealed class ChangeScope(PreferenceStore store) : IDisposable
    {
        private PreferenceStore? _store = store;

        public void Dispose()
        {
            _store?.EndChanges();
            _store = null;
        }
    }
}
