namespace BoxedBuilds.Content;

/// <summary>Finds the known name a mistyped one was most likely meant to be.</summary>
public static class NearMatch
{
    /// <summary>The closest of <paramref name="known"/> to <paramref name="given"/>, or null when none is close
    /// enough to be a slip of the keyboard (a few edits for a long name, one or two for a short one).</summary>
    public static string? Find(string given, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            int d = string.Equals(name, given, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(given, name);
            if (d < bestDistance) (best, bestDistance) = (name, d);
        }
        int allowed = Math.Max(2, given.Length / 3);
        return bestDistance <= allowed ? best : null;
    }

    /// <summary>"; did you mean 'x'?" for a near match, else an empty text.</summary>
    public static string Hint(string given, IEnumerable<string> known) =>
        Find(given, known) is { } near ? $"; did you mean '{near}'?" : string.Empty;

    /// <summary>Edits (insert, delete, change, or swap two neighbours) that turn <paramref name="a"/> into <paramref name="b"/>, ignoring case.</summary>
    public static int Distance(string a, string b)
    {
        a = a.ToLowerInvariant();
        b = b.ToLowerInvariant();
        var previous2 = new int[b.Length + 1];
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                int d = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d = Math.Min(d, previous2[j - 2] + 1);
                current[j] = d;
            }
            (previous2, previous, current) = (previous, current, previous2);
        }
        return previous[b.Length];
    }
}
