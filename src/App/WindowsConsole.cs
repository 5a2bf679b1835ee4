using System.Runtime.InteropServices;

namespace BoxedBuilds.App;

/// <summary>The Windows build is a windowed program (no console window of its own); started from a command prompt,
/// its messages (--help, --version, the log, a bad option) still go to that prompt.</summary>
internal static class WindowsConsole
{
    private const int StandardError = -12;
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Redirected output (to a file, a pipe) is left where it goes.
        if (GetStdHandle(StandardError) is not (0 or -1)) return;
        AttachConsole(ParentProcess);
    }

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int handle);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
