namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The window system's own account of the left button: every press, however short, where raylib keeps only
/// the button's state at each poll.</summary>
internal interface IButtonWatcher : IDisposable
{
    /// <summary>Adds up the presses that arrived since the last call; <paramref name="downNow"/> is the button as the last
    /// event left it (unchanged when none came).</summary>
    void Drain(out int presses, ref bool downNow);
}

/// <summary>The watcher for the platform the window is on.</summary>
internal static class ButtonWatchers
{
    /// <summary>A watcher of the window raylib opened last, or null where the platform offers none (after saying why).</summary>
    public static IButtonWatcher? ForOpenWindow(Log log)
    {
        if (OperatingSystem.IsWindows()) return Win32ButtonWatcher.TryOpen(log);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return X11ButtonWatcher.TryOpen(log);
        return null;
    }
}
