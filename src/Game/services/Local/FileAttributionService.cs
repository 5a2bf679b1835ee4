using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The install-attribution service of this build: the first start of an install is recorded in
/// <c>attribution.json</c> in the data folder.</summary>
/// <remarks>
/// The record holds the time, the environment and a salted SHA-256 of the app token (with its random salt), never the
/// token itself: enough to tell which build installed, nothing to leak. Later starts find the record and leave it
/// alone; a second start in one run is refused with a warning, as the service starts once. A record that cannot be
/// written (a full disk, a read-only folder) is reported as a warning and tried again at the next run's start.
/// </remarks>
public sealed class FileAttributionService : IAttributionService
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "attribution.json";

    private readonly Func<DateTimeOffset> _clock;
    private readonly Log _log;

    /// <param name="dataFolder">The folder the record goes in; made if missing.</param>
    /// <param name="log">Where a refused second start is reported.</param>
    /// <param name="clock">Time of the record; tests pass a fixed clock.</param>
    public FileAttributionService(string dataFolder, Log log, Func<DateTimeOffset>? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.Combine(dataFolder, FileName);
        _log = log;
        _clock = clock ?? (static () => DateTimeOffset.Now);
    }

    /// <summary>Where the record goes.</summary>
    public string FilePath { get; }

    /// <summary>Whether the service was started in this run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Whether this start wrote the install record (false when an earlier run had).</summary>
    public bool RecordedInstall { get; private set; }

    /// <inheritdoc/>
    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsStarted)
        {
            _log.Warning("The attribution service was started a second time in this run; the second start is ignored.");
            return;
        }
        IsStarted = true;
        if (File.Exists(FilePath)) return;

        var salt = RandomNumberGenerator.GetBytes(16);
        var token = Encoding.UTF8.GetBytes(config.AppToken);
        var salted = new byte[salt.Length + token.Length];
        salt.CopyTo(salted, 0);
        token.CopyTo(salted, salt.Length);
        // Written field by field: the serializer's reflection made this the costliest call of a first start's first frame.
        var json = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("installed", _clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            writer.WriteString("environment", config.Environment == AttributionEnvironment.Production ? "production" : "sandbox");
            writer.WriteString("tokenSalt", Convert.ToHexString(salt));
            writer.WriteString("tokenSha256", Convert.ToHexString(SHA256.HashData(salted)));
            writer.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllBytes(FilePath, json.WrittenMemory);
            RecordedInstall = true;
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            _log.Warning($"The install record {FilePath} could not be written ({e.Message}); the next start tries again.");
        }
    }
}
