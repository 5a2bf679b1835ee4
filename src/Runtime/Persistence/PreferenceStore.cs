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
/// memory and rewrites the whole file on every change, atomically: the new contents go to a temporary file
/// beside it, are flushed to the disk, and the temporary file is renamed over the old one. A crash at any point
/// leaves either the old file or the new one, never a mix.
/// </para>
/// <para>
/// Failures never stop the game. A file that cannot be read (not JSON, truncated, wrong shape, bytes that are not
/// UTF-8, or empty) is renamed aside to the first free name <c>prefs.json.corrupt-1</c>, <c>-2</c>, ... and a
/// warning naming both paths is logged; play then starts from defaults. A temporary file left by an interrupted
/// write is deleted unread. When the folder cannot be created or written, an error naming the path is logged once
/// and the store goes on in memory, trying the disk again on each later change. If an unreadable file can be
/// neither read nor put aside, the store never writes, so it cannot overwrite it.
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

    private const string TemporarySuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt-";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _kindWarned = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _folder;
    private readonly string? _path;
    private bool _writeBlocked;
    private bool _lastWriteFailed;

    /// <summary>Opens the store kept in <paramref name="dataFolder"/>, reading its file once.</summary>
    /// <param name="dataFolder">The game's data folder; created if it does not exist.</param>
    /// <param name="log">Where problems with the file are reported.</param>
    public PreferenceStore(string dataFolder, Log log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _folder = Path.GetFullPath(dataFolder);
        _path = Path.Combine(_folder, FileName);
        Load();
    }

    private PreferenceStore(Log log) => _log = log;

    /// <summary>A store that keeps its entries in memory only, for tests and tools.</summary>
    public static PreferenceStore InMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new PreferenceStore(log);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastWriteFailed = true;
            _log.Error($"Could not create the data folder {_folder} for {path} ({e.Message}); preferences are kept in memory and saving is tried again on each change.");
            return;
        }
        DiscardUnfinishedWrite(path + TemporarySuffix);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PutAside(path, $"it could not be read ({e.Message})");
            return;
        }

        var problem = Parse(bytes, _entries);
        if (problem is null) return;
        _entries.Clear();
        PutAside(path, problem);
    }

    private void DiscardUnfinishedWrite(string temporary)
    {
        try
        {
            if (!File.Exists(temporary)) return;
            File.Delete(temporary);
            _log.Warning($"Deleted {temporary}, left by a preference write that did not finish; the last complete file is used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless where it is: it is never read, and the next write replaces it.
            _log.Warning($"Could not delete {temporary}, left by a preference write that did not finish: {e.Message}");
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong with them, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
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
                if (member.Name.Length == 0) return "it has an entry with an empty key";
                Entry entry;
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        entry = new Entry(0, member.Value.GetString()!);
                        break;
                    case JsonValueKind.Number when member.Value.TryGetInt32(out int number):
                        entry = new Entry(number, null);
                        break;
                    case JsonValueKind.Number:
                        return $"entry \"{member.Name}\" holds {member.Value.GetRawText()}, which is not a 32-bit integer";
                    default:
                        return $"entry \"{member.Name}\" holds {Describe(member.Value.ValueKind)}, not an integer or a text";
                }
                if (!into.TryAdd(member.Name, entry)) return $"entry \"{member.Name}\" appears twice";
            }
        }
        return null;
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

    /// <summary>Renames the unreadable file to the first free corrupt-N name, so nothing is lost or overwritten.</summary>
    private void PutAside(string path, string problem)
    {
        for (int n = 1; ; n++)
        {
            string kept = path + CorruptSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(kept) || Directory.Exists(kept)) continue;
            try
            {
                File.Move(path, kept, overwrite: false);
                _log.Warning($"Preferences file {path} could not be used because {problem}; it was kept as {kept} and play starts from defaults.");
                return;
            }
            catch (IOException) when (File.Exists(kept))
            {
                // Another process took this name between the check and the move; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writeBlocked = true;
                _log.Error($"Preferences file {path} could not be used because {problem}, and it could not be moved aside to {kept} ({e.Message}); " +
                           "play starts from defaults and preferences are kept in memory only, so the file is left untouched.");
                return;
            }
        }
    }

    private void Save()
    {
        if (_path is null || _writeBlocked) return;
        string temporary = _path + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(_folder!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteContents(stream);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(temporary, _path, overwrite: true);
            if (_lastWriteFailed) _log.Info($"Preferences are saved to {_path} again.");
            _lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!_lastWriteFailed)
                _log.Error($"Could not save preferences to {_path} ({e.Message}); they are kept in memory and saving is tried again on the next change.");
            _lastWriteFailed = true;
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

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next load discards it */ }
    }

    /// <summary>One stored value: a text when <see cref="Text"/> is set, an integer otherwise.</summary>
    private readonly record struct Entry(int Number, string? Text);
}
