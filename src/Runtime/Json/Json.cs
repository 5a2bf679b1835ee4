using System.Text.Json;

namespace BoxedBuilds.Runtime;

/// <summary>Reads JSON text into records and writes records as JSON, matching members by name.</summary>
/// <remarks>
/// Built on System.Text.Json with public fields included, so plain records with public fields work as they
/// are. Members are matched to JSON names exactly (case-sensitive); JSON members with no matching field or
/// property are ignored, and fields the text does not mention keep the values the record's constructor gave them.
/// Arrays of numbers, strings and records, nested records and lists all work. The text must be strict JSON (no
/// comments, no trailing commas); anything else, empty text included, throws
/// <see cref="System.Text.Json.JsonException"/> with the reader's own message, which callers pass on as is.
/// </remarks>
public static class Json
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    private static readonly JsonSerializerOptions IndentedOptions = new(Options) { WriteIndented = true };

    /// <summary>A new <typeparamref name="T"/> filled from the JSON <paramref name="json"/>.</summary>
    /// <exception cref="JsonException">The text is not JSON, does not fit <typeparamref name="T"/>, or is <c>null</c>.</exception>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        T? value = JsonSerializer.Deserialize<T>(json, Options);
        // A top-level null would hand the caller an absent record it never asked for.
        if (value is null) throw new JsonException($"The JSON text is null where a {typeof(T).Name} was expected.");
        return value;
    }

    /// <summary>The JSON text of <paramref name="value"/>'s public fields and properties, under their names.</summary>
    public static string ToJson<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);
}
