namespace BoxedBuilds.Content;

/// <summary>One fault of a level file: the file, the line (0 for the file as a whole) and what is wrong.</summary>
public readonly record struct LevelFileError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}
