using System.Globalization;

namespace BoxedBuilds.Harness;

/// <summary>A point of the road to stop at: the <see cref="Entry"/>-th time <see cref="Phase"/> is entered.</summary>
/// <remarks>Written "PHASE[:N]" on the command line (<c>--until cutting:1</c>); N defaults to 1.</remarks>
public readonly record struct PhaseGoal(GamePhase Phase, int Entry)
{
    /// <summary>Reads "PHASE" or "PHASE:N".</summary>
    /// <exception cref="FormatException">The text names no phase, or N is not a whole number of 1 or more; the message says what was wrong.</exception>
    public static PhaseGoal Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int colon = text.IndexOf(':');
        var name = colon < 0 ? text : text[..colon];
        if (!GamePhases.TryParse(name, out var phase))
            throw new FormatException($"'{name.Trim()}' is not a phase; the phases are {GamePhases.KnownNames}.");
        int entry = 1;
        if (colon >= 0)
        {
            var count = text[(colon + 1)..].Trim();
            if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out entry) || entry < 1)
                throw new FormatException($"'{count}' after '{GamePhases.Name(phase)}:' must be a whole number of 1 or more (the how-many-th entry to stop at).");
        }
        return new PhaseGoal(phase, entry);
    }

    /// <summary>The command-line form, "cutting:1".</summary>
    public override string ToString() => $"{GamePhases.Name(Phase)}:{Entry.ToString(CultureInfo.InvariantCulture)}";
}
