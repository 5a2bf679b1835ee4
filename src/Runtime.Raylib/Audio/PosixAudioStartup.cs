using System.Runtime.InteropServices;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>The two process-level things opening the sound device needs on Linux: the sound server's latency and a quiet stderr.</summary>
/// <remarks>
/// The sound libraries are loaded and asked by native code, which reads the process's own environment (not .NET's
/// copy of it) and writes its complaints straight to file descriptor 2.
/// </remarks>
internal static partial class PosixAudioStartup
{
    /// <summary>Sets <paramref name="name"/> in the native environment unless the user set it already.</summary>
    public static void SetDefaultEnvironment(string name, string value)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        _ = SetEnv(name, value, 0);
    }

    /// <summary>Sends native writes to stderr to /dev/null until disposed; a no-op where that cannot be done.</summary>
    /// <remarks>For the few milliseconds the sound libraries look for a device: without one they print a screenful.</remarks>
    public static IDisposable QuietStderr()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Restore.None;
        Console.Error.Flush();
        int saved = Dup(2);
        if (saved < 0) return Restore.None;
        int devNull = Open("/dev/null", 1 /* O_WRONLY */);
        if (devNull < 0 || Dup2(devNull, 2) < 0)
        {
            if (devNull >= 0) Close(devNull);
            Close(saved);
            return Restore.None;
        }
        Close(devNull);
        return new Restore(saved);
    }

    /// <summary>Asks for the calling thread to be scheduled ahead of ordinary work: real-time round-robin at a low
    /// priority where the system allows it, else a higher nice level, else nothing.</summary>
    /// <remarks>What sound servers do for their own threads; an ordinary user is usually refused and keeps the normal share.</remarks>
    public static ThreadPriorityOutcome RaiseCurrentThread()
    {
        if (!OperatingSystem.IsLinux()) return ThreadPriorityOutcome.Normal;
        int priority = RealTimePriority;
        // On Linux a process id of 0 means the calling thread.
        if (SchedSetScheduler(0, 2 /* SCHED_RR */, ref priority) == 0) return ThreadPriorityOutcome.RealTime;
        if (SetPriority(0 /* PRIO_PROCESS */, 0, HighNice) == 0) return ThreadPriorityOutcome.Nice;
        return ThreadPriorityOutcome.Normal;
    }

    /// <summary>What <see cref="RaiseCurrentThread"/> would get, found out on a short-lived thread of its own.</summary>
    public static ThreadPriorityOutcome ProbeRaise()
    {
        var outcome = ThreadPriorityOutcome.Normal;
        var probe = new Thread(() => outcome = RaiseCurrentThread()) { IsBackground = true, Name = "sound priority probe" };
        probe.Start();
        probe.Join();
        return outcome;
    }

    // Below the sound server's own threads (which run at 5), above everything ordinary.
    private const int RealTimePriority = 4;

    // The level sound servers use when they cannot have real-time scheduling.
    private const int HighNice = -11;

    private sealed class Restore(int saved) : IDisposable
    {
        public static readonly IDisposable None = new Restore(-1);

        private int _saved = saved;

        public void Dispose()
        {
            if (_saved < 0) return;
            Dup2(_saved, 2);
            Close(_saved);
            _saved = -1;
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "sched_setscheduler")]
    private static partial int SchedSetScheduler(int pid, int policy, ref int priority);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

/// <summary>How the sound thread is scheduled.</summary>
internal enum ThreadPriorityOutcome
{
    /// <summary>Not asked yet, or refused: the normal share.</summary>
    Normal,
    /// <summary>A higher nice level.</summary>
    Nice,
    /// <summary>Real-time round-robin.</summary>
    RealTime,
}
