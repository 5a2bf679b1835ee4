namespace BoxedBuilds.App;

/// <summary>Where the game keeps its files when <c>--data-dir</c> does not say.</summary>
public static class DataDirectory
{
    public const string FolderName = "boxed-builds";

    /// <summary>The given folder; else on Windows the roaming application data folder (<c>%APPDATA%\boxed-builds</c>);
    /// elsewhere <c>$XDG_DATA_HOME/boxed-builds</c>, else <c>~/.local/share/boxed-builds</c>.</summary>
    /// <remarks>A relative XDG_DATA_HOME is ignored, as the XDG rules ask. Progress is the player's, not the machine's:
    /// on Windows it roams with their profile.</remarks>
    public static string Resolve(string? option)
    {
        if (option is not null) return Path.GetFullPath(option);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), FolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
