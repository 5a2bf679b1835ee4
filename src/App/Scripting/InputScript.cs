using System.Globalization;
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App;

/// <summary>A list of input events read from a text file, one a line.</summary>
/// <remarks>
/// Lines: <c>wait SECONDS</c>, <c>pointer X Y</c> (move), <c>press</c>, <c>release</c>, <c>tap X Y</c> (move, press,
/// release on the next frame), <c>key NAME</c> (a <see cref="Key"/> name such as Space, Escape, A, Digit1, F12),
/// <c>screenshot NAME</c> (the frame with the lines before it done, none after). Coordinates are pixels of the 540 x 960 reference view, origin top left, and are scaled
/// to the actual viewport. Blank lines and text after <c>#</c> are ignored. Words are case-insensitive.
/// </remarks>
public sealed class InputScript
{
    /// <summary>The view size script coordinates refer to.</summary>
    public static readonly Vector2 ReferenceView = new(540, 960);

    private InputScript(string source, IReadOnlyList<ScriptEvent> events)
    {
        Source = source;
        Events = events;
    }

    /// <summary>Where the script came from, for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <exception cref="ScriptException">The file cannot be read or a line is wrong.</exception>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <exception cref="ScriptException">A line is wrong; the message names <paramref name="source"/> and the line.</exception>
    public static InputScript Parse(string text, string source)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int line = n + 1;
            var content = lines[n];
            int hash = content.IndexOf('#');
            if (hash >= 0) content = content[..hash];
            var words = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;

            ScriptException Error(string message) => new($"{source}:{line}: {message}");

            void Arity(int count, string form)
            {
                if (words.Length == count + 1) return;
                var word = words[0].ToLowerInvariant();
                throw Error(count == 0 ? $"{word} takes no value" : $"{word} needs {form} (as in: {word} {form})");
            }

            float Coordinate(string word, string axis, float max)
            {
                if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw Error($"{axis} must be a number, not '{word}'");
                if (v < 0 || v > max) throw Error($"{axis} {word} is outside the {ReferenceView.X} x {ReferenceView.Y} reference view");
                return v;
            }

            Vector2 Point() => new(Coordinate(words[1], "x", ReferenceView.X), Coordinate(words[2], "y", ReferenceView.Y));

            switch (words[0].ToLowerInvariant())
            {
                case "wait":
                    Arity(1, "SECONDS");
                    if (!double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                        throw Error($"wait needs a number of seconds of 0 or more, not '{words[1]}'");
                    events.Add(new ScriptEvent(ScriptEventKind.Wait, line, Seconds: s));
                    break;
                case "pointer":
                    Arity(2, "X Y");
                    events.Add(new ScriptEvent(ScriptEventKind.Pointer, line, Position: Point()));
                    break;
                case "tap":
                    Arity(2, "X Y");
                    events.Add(new ScriptEvent(ScriptEventKind.Tap, line, Position: Point()));
                    break;
                case "press":
                    Arity(0, "");
                    events.Add(new ScriptEvent(ScriptEventKind.Press, line));
                    break;
                case "release":
                    Arity(0, "");
                    events.Add(new ScriptEvent(ScriptEventKind.Release, line));
                    break;
                case "key":
                    Arity(1, "NAME");
                    if (KeyNamed(words[1]) is not { } key)
                        throw Error($"unknown key '{words[1]}': one key name of {string.Join(", ", Enum.GetNames<Key>().Skip(1))}");
                    events.Add(new ScriptEvent(ScriptEventKind.Key, line, Key: key));
                    break;
                case "screenshot":
                    Arity(1, "NAME");
                    events.Add(new ScriptEvent(ScriptEventKind.Screenshot, line, Name: words[1]));
                    break;
                default:
                    throw Error($"unknown event '{words[0]}' (events: wait, pointer, press, release, tap, key, screenshot)");
            }
        }
        return new InputScript(source, events);
    }

    /// <summary>The key with exactly this name, in any case; null for anything else.</summary>
    /// <remarks>Not <see cref="Enum.TryParse{TEnum}(string, bool, out TEnum)"/>: it also takes numbers and lists such as
    /// "A,B", which would press a key the line does not name.</remarks>
    private static Key? KeyNamed(string word)
    {
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && string.Equals(key.ToString(), word, StringComparison.OrdinalIgnoreCase)) return key;
        return null;
    }
}
