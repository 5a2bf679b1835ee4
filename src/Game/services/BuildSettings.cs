using System.Text.Json;

namespace BoxedBuilds.Game;

/// <summary>The build's advertising and attribution identifiers, read from the settings file shipped with the game.</summary>
/// <remarks>
/// Every value is checked against the form its service expects: an advert unit is "ca-app-pub-", a 16-digit publisher
/// number, "/" and a 10-digit unit number (38 characters), the three units share one publisher; the six test devices are
/// "SIMULATOR", a 32-character and two 15-digit identifiers, a 16-character and a 32-character one (hexadecimal in
/// upper case); the attribution token is 12 lower-case letters and digits. A value of the wrong form would only fail
/// far away, inside a service, so loading refuses it at once with a message naming the setting.
/// </remarks>
public sealed record BuildSettings
{
    /// <summary>The name of the settings file beside the game's assemblies.</summary>
    public const string FileName = "build-settings.json";

    /// <summary>The fixed prefix of an advert unit identifier.</summary>
    public const string AdUnitPrefix = "ca-app-pub-";

    /// <summary>Advert unit of the rewarded adverts.</summary>
    public required string RewardedAdUnitId { get; init; }

    /// <summary>Advert unit of the interstitial adverts.</summary>
    public required string InterstitialAdUnitId { get; init; }

    /// <summary>Advert unit of the banner.</summary>
    public required string BannerAdUnitId { get; init; }

    /// <summary>The six test devices, in their fixed order.</summary>
    public required IReadOnlyList<string> TestDeviceIds { get; init; }

    /// <summary>The app's token with the attribution service.</summary>
    public required string AttributionAppToken { get; init; }

    /// <summary>Reads and checks the settings file at <paramref name="path"/>.</summary>
    /// <exception cref="BuildSettingsException">The file is missing, is not JSON of the right shape, or a value has the wrong form.</exception>
    public static BuildSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BuildSettingsException($"Build settings '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>Reads and checks settings from JSON text; <paramref name="source"/> names it in messages.</summary>
    /// <exception cref="BuildSettingsException">The text is not JSON of the right shape, or a value has the wrong form.</exception>
    public static BuildSettings Parse(string json, string source = FileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try { document = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new BuildSettingsException($"Build settings '{source}' are not valid JSON: {e.Message}", e); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new BuildSettingsException($"Build settings '{source}' must be one JSON object.");
            var settings = new BuildSettings
            {
                RewardedAdUnitId = Text(root, nameof(RewardedAdUnitId), source),
                InterstitialAdUnitId = Text(root, nameof(InterstitialAdUnitId), source),
                BannerAdUnitId = Text(root, nameof(BannerAdUnitId), source),
                TestDeviceIds = Texts(root, nameof(TestDeviceIds), source),
                AttributionAppToken = Text(root, nameof(AttributionAppToken), source),
            };
            settings.Validate(source);
            return settings;
        }
    }

    /// <summary>Checks every value's form.</summary>
    /// <exception cref="BuildSettingsException">The first value of the wrong form, named.</exception>
    public void Validate(string source = FileName)
    {
        string publisher = AdUnit(RewardedAdUnitId, nameof(RewardedAdUnitId), source);
        SamePublisher(AdUnit(InterstitialAdUnitId, nameof(InterstitialAdUnitId), source), publisher, nameof(InterstitialAdUnitId), source);
        SamePublisher(AdUnit(BannerAdUnitId, nameof(BannerAdUnitId), source), publisher, nameof(BannerAdUnitId), source);

        if (TestDeviceIds is null || TestDeviceIds.Count != 6)
            throw Bad(source, nameof(TestDeviceIds), $"must list 6 devices, not {TestDeviceIds?.Count ?? 0}");
        if (TestDeviceIds[0] != "SIMULATOR")
            throw Bad(source, $"{nameof(TestDeviceIds)}[0]", $"must be \"SIMULATOR\", not \"{TestDeviceIds[0]}\"");
        Device(1, 32, hex: true, source);
        Device(2, 15, hex: false, source);
        Device(3, 15, hex: false, source);
        Device(4, 16, hex: true, source);
        Device(5, 32, hex: true, source);

        var token = AttributionAppToken ?? string.Empty;
        if (token.Length != 12 || !All(token, static c => c is >= 'a' and <= 'z' or >= '0' and <= '9'))
            throw Bad(source, nameof(AttributionAppToken), "must be 12 lower-case letters and digits");
    }

    private void Device(int index, int length, bool hex, string source)
    {
        var id = TestDeviceIds[index] ?? string.Empty;
        bool ok = id.Length == length && (hex ? All(id, static c => c is >= '0' and <= '9' or >= 'A' and <= 'F') : All(id, char.IsAsciiDigit));
        if (!ok)
            throw Bad(source, $"{nameof(TestDeviceIds)}[{index}]",
                hex ? $"must be {length} upper-case hexadecimal digits" : $"must be {length} decimal digits");
    }

    /// <summary>Checks one advert unit's form and returns its publisher number.</summary>
    private static string AdUnit(string? id, string setting, string source)
    {
        id ??= string.Empty;
        const int PublisherDigits = 16, UnitDigits = 10;
        int slash = AdUnitPrefix.Length + PublisherDigits;
        bool ok = id.Length == AdUnitPrefix.Length + PublisherDigits + 1 + UnitDigits
            && id.StartsWith(AdUnitPrefix, StringComparison.Ordinal)
            && id[slash] == '/'
            && All(id.AsSpan(AdUnitPrefix.Length, PublisherDigits))
            && All(id.AsSpan(slash + 1));
        if (!ok)
            throw Bad(source, setting, $"must be \"{AdUnitPrefix}\", a 16-digit publisher number, \"/\" and a 10-digit unit number (38 characters), not \"{id}\"");
        return id.Substring(AdUnitPrefix.Length, PublisherDigits);
    }

    private static void SamePublisher(string publisher, string expected, string setting, string source)
    {
        if (publisher != expected)
            throw Bad(source, setting, $"has publisher {publisher}, but {nameof(RewardedAdUnitId)} has {expected}; all advert units belong to one publisher");
    }

    private static bool All(ReadOnlySpan<char> text)
    {
        foreach (var c in text) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static bool All(string text, Func<char, bool> test)
    {
        foreach (var c in text) if (!test(c)) return false;
        return true;
    }

    private static string Text(JsonElement root, string name, string source) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw Bad(source, name, "is missing or not a text");

    private static IReadOnlyList<string> Texts(JsonElement root, string name, string source)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Array) throw Bad(source, name, "is missing or not a list of texts");
        var list = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw Bad(source, $"{name}[{list.Count}]", "is not a text");
            list.Add(item.GetString()!);
        }
        return list;
    }

    private static BuildSettingsException Bad(string source, string setting, string why) =>
        new($"Build setting {setting} in '{source}' {why}.", setting);
}
