namespace BoxedBuilds.Runtime;

/// <summary>Named moments of a run that the game marks, such as each phase of a box; the app saves a screenshot at each.</summary>
/// <remarks>
/// The game only marks; whoever drives the frames (the window app) takes the marks after the frame is drawn, so the
/// picture shows the frame in which the moment was marked. Headless runs simply let the marks go.
/// Names become file names, so anything but letters, digits, '-' and '_' turns into '-'.
/// </remarks>
public sealed class Moments
{
    private readonly object _gate = new();
    private readonly Queue<string> _pending = new();

    /// <summary>Moments marked so far in this run.</summary>
    public int MarkedCount { get; private set; }

    /// <summary>Marks a moment called <paramref name="name"/> in the current frame.</summary>
    public void Mark(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clean = Clean(name);
        lock (_gate)
        {
            _pending.Enqueue(clean);
            MarkedCount++;
        }
    }

    /// <summary>The oldest moment not yet taken, if any.</summary>
    public bool TryTake(out string name)
    {
        lock (_gate)
        {
            if (_pending.Count > 0)
            {
                name = _pending.Dequeue();
                return true;
            }
        }
        name = "";
        return false;
    }

    /// <summary>The file-name form of a moment name: letters, digits, '-' and '_' only, never empty.</summary>
    public static string Clean(string name)
    {
        var chars = name.Trim().ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '-' && chars[i] != '_') chars[i] = '-';
        return chars.Length == 0 ? "moment" : new string(chars);
    }
}
