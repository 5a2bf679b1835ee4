using System.Reflection;

namespace BoxedBuilds.App;

/// <summary>The game's version as the build stamped it (the Version property of the build).</summary>
public static class GameVersion
{
    /// <summary>"1.0.0": the informational version without the source revision the build may append after '+'.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
