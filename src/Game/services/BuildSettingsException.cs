namespace BoxedBuilds.Game;

/// <summary>The build settings file is missing, unreadable or holds a value of the wrong form.</summary>
public sealed class BuildSettingsException : Exception
{
    /// <summary>A failure that names <paramref name="setting"/>.</summary>
    public BuildSettingsException(string message, string setting) : base(message) => Setting = setting;

    /// <summary>A failure of the file as a whole.</summary>
    public BuildSettingsException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>The setting at fault, or null when the file as a whole is.</summary>
    public string? Setting { get; }
}
