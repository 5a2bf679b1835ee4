using System.Text;
using System.Text.Json;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The player's settings in <see cref="FileName"/> in the data folder, apart from the saved progress.</summary>
/// <remarks>
/// <para>
/// The file is a JSON object: <c>{"music": true, "sounds": true, "shadows": "auto", "fullscreen": false}</c>, the shadow
/// mode one of <c>"off"</c>, <c>"on"</c>, <c>"auto"</c>. It is written whole and atomically on every change
/// (<see cref="AtomicFile"/>), so a crash leaves the old settings or the new ones.
/// </para>
/// <para>
/// A missing file or member is a default, quietly. A file the game cannot fully use (not JSON, not an object, too long,
/// an unreadable disk, or a member of the wrong kind or an unknown shadow mode) gives the defaults for what it cannot
/// use and exactly one warning, and the file is first kept beside it as <c>settings.json.corrupt-N</c>
/// (<see cref="BrokenFile"/>), so nothing the player or a tool wrote is lost. Members the game does not know are
/// ignored. Settings never touch the preference store: clearing the progress leaves them, and a broken settings file
/// loses no progress. A failing save warns once and the game plays on with the settings in memory.
/// </para>
/// </remarks>
public sealed class SettingsFile
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Longer than any settings file the game writes by far; a longer one is not read.</summary>
    internal const int MaxBytes = 64 * 1024;

    private const string MusicKey = "music";
    private const string SoundsKey = "sounds";
    private const string ShadowsKey = "shadows";
    private const string FullscreenKey = "fullscreen";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly Log _log;
    private readonly FailureNotice _saveFailures;

    /// <param name="dataFolder">The game's data folder.</param>
    /// <param name="log">Where a broken file and a failing save are reported.</param>
    public SettingsFile(string dataFolder, Log log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _saveFailures = new FailureNotice(log);
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
    }

    /// <summary>The settings file's full path.</summary>
    public string FilePath { get; }

    /// <summary>Reads the settings; never throws for anything the file or the disk does.</summary>
    public GameSettings Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return GameSettings.Defaults;
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                Reject($"it is {stream.Length} bytes long, more than a settings file ever is", moveAside: true);
                return GameSettings.Defaults;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            // Unreadable where it is: leave it alone, the first save replaces it.
            _log.Warning($"Settings file {FilePath} could not be read ({e.Message}); the default settings are used.");
            return GameSettings.Defaults;
        }

        var problems = new List<string>();
        var settings = Parse(bytes, problems);
        // Once the player's file is kept aside, a clean one takes its place, so the next start reads it quietly.
        if (problems.Count > 0 && Reject(string.Join("; ", problems), moveAside: false, bytes)) Save(settings);
        return settings;
    }

    /// <summary>Writes <paramref name="settings"/> atomically; returns whether they reached the disk.</summary>
    public bool Save(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Write(FilePath, stream => WriteContents(stream, settings));
            _saveFailures.Succeeded($"Settings are saved to {FilePath} again.");
            return true;
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            _saveFailures.Failed($"Could not save the settings to {FilePath} ({e.Message}); they stay as chosen for this run and saving is tried again on the next change.");
            return false;
        }
    }

    /// <summary>The settings in <paramref name="bytes"/>, with what could not be used listed in <paramref name="problems"/>.</summary>
    internal static GameSettings Parse(byte[] bytes, List<string> problems)
    {
        var defaults = GameSettings.Defaults;
        if (bytes.Length == 0)
        {
            problems.Add("it is empty");
            return defaults;
        }
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException)
        {
            problems.Add("it is not UTF-8 text");
            return defaults;
        }
        if (text[0] == '\uFEFF') text = text[1..];

        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            problems.Add($"it is not complete JSON ({e.Message})");
            return defaults;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"its top level is {root.ValueKind.ToString().ToLowerInvariant()}, not an object");
                return defaults;
            }
            return new GameSettings(
                ReadBool(root, MusicKey, defaults.Music, problems),
                ReadBool(root, SoundsKey, defaults.Sounds, problems),
                ReadShadows(root, defaults.Shadows, problems),
                ReadBool(root, FullscreenKey, defaults.Fullscreen, problems));
        }
    }

    private static bool ReadBool(JsonElement root, string key, bool fallback, List<string> problems)
    {
        if (!root.TryGetProperty(key, out var value)) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        problems.Add($"\"{key}\" is {value.GetRawText()}, not true or false");
        return fallback;
    }

    private static ShadowSetting ReadShadows(JsonElement root, ShadowSetting fallback, List<string> problems)
    {
        if (!root.TryGetProperty(ShadowsKey, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString()!.Trim().ToLowerInvariant())
            {
                case "off": return ShadowSetting.Off;
                case "on": return ShadowSetting.On;
                case "auto": return ShadowSetting.Auto;
            }
        }
        problems.Add($"\"{ShadowsKey}\" is {value.GetRawText()}, not \"off\", \"on\" or \"auto\"");
        return fallback;
    }

    /// <summary>One warning for the whole file, which is kept beside it first; returns whether it was.</summary>
    private bool Reject(string problem, bool moveAside, byte[]? contents = null)
    {
        string where;
        bool kept;
        try
        {
            where = moveAside || contents is null ? BrokenFile.MoveAside(FilePath) : BrokenFile.KeepCopy(FilePath, contents);
            kept = true;
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            where = $"nowhere, as no copy could be written ({e.Message})";
            kept = false;
        }
        _log.Warning($"Settings file {FilePath} could not be used in full because {problem}; it was kept as {where}, and the default settings are used for what it could not give.");
        return kept;
    }

    private static void WriteContents(Stream stream, GameSettings settings)
    {
        using var writer = new Utf8JsonWriter(stream, WriteOptions);
        writer.WriteStartObject();
        writer.WriteBoolean(MusicKey, settings.Music);
        writer.WriteBoolean(SoundsKey, settings.Sounds);
        writer.WriteString(ShadowsKey, settings.Shadows.ToString().ToLowerInvariant());
        writer.WriteBoolean(FullscreenKey, settings.Fullscreen);
        writer.WriteEndObject();
        writer.Flush();
    }
}
