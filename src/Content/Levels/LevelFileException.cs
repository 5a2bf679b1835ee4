namespace BoxedBuilds.Content;

/// <summary>Level files that cannot be played, with every fault found in them.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(IReadOnlyList<LevelFileError> errors)
        : base(Describe(errors)) => Errors = errors;

    /// <summary>The faults, in file and line order.</summary>
    public IReadOnlyList<LevelFileError> Errors { get; }

    private static string Describe(IReadOnlyList<LevelFileError> errors)
    {
        if (errors.Count == 0) throw new ArgumentException("A level file exception needs at least one error.", nameof(errors));
        var head = errors.Count == 1 ? "1 error in level files:" : $"{errors.Count} errors in level files:";
        return head + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e));
    }
}
