namespace BoxedBuilds.Runtime;

/// <summary>Claims a data folder for one running copy of the game, so two copies never write the same files.</summary>
/// <remarks>
/// The claim is an exclusive lock that the operating system holds on an open file, <see cref="FileName"/>, in the
/// folder (an advisory lock on Unix, a sharing lock on Windows). The system drops it when the process ends, however
/// it ends, so a killed game never blocks the next start; the file itself stays and means nothing on its own.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "boxed-builds.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>Claims <paramref name="dataFolder"/>, which must exist.</summary>
    /// <param name="dataFolder">The game's data folder.</param>
    /// <returns>The claim, to be held for the whole run; null when another process holds the folder.</returns>
    /// <exception cref="IOException">The lock file could not be opened for another reason (named in the message).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        try
        {
            // FileShare.None is the exclusive lock: on Unix .NET takes it with flock, which dies with the process.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1), path);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A read-only lock file (in a read-only folder, say) still takes the lock when opened for reading.
            return OpenForReading(path);
        }
        catch (IOException) when (File.Exists(path) && IsHeldByAnother(path))
        {
            return null;
        }
    }

    private static DataFolderLock? OpenForReading(string path)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 1), path);
        }
        catch (IOException) when (IsHeldByAnother(path))
        {
            return null;
        }
    }

    /// <summary>Gives the folder up.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    // Told apart from other failures (a full disk, a folder in the way) by asking for the lock once more without
    // wanting to write: only a lock held elsewhere refuses a shared open of an existing file.
    private static bool IsHeldByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
