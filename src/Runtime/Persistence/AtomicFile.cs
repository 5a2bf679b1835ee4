namespace BoxedBuilds.Runtime;

/// <summary>Replaces a file's contents so that a crash at any instant leaves either the old file or the new one.</summary>
/// <remarks>
/// The new contents go to a temporary file beside the file, are flushed to the disk, and the temporary file is renamed
/// over the file. A file that is a symbolic link is written through the link: the temporary file goes beside the
/// link's final target and replaces that target, so the link stays a link. Any game file that must never be found
/// half written (preferences, settings, records) is saved this way.
/// </remarks>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file beside the file being replaced.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes <paramref name="path"/> with what <paramref name="writeContents"/> puts into the stream.</summary>
    /// <param name="path">The file to replace or create; its folder must exist.</param>
    /// <param name="writeContents">Writes the whole new contents.</param>
    /// <param name="beforeReplace">Runs once the temporary file is complete, just before it replaces the file (tests
    /// stop a write there, as a crash would).</param>
    /// <exception cref="IOException">The disk refused the write; the old file is untouched and no temporary file stays
    /// when it could be removed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public static void Write(string path, Action<Stream> writeContents, Action? beforeReplace = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(writeContents);
        string target = FinalTarget(path);
        string temporary = target + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                writeContents(stream);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke();
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Writes <paramref name="path"/> with <paramref name="bytes"/>, as <see cref="Write(string, Action{Stream}, Action?)"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlyMemory<byte> bytes) => Write(path, stream => stream.Write(bytes.Span));

    /// <summary>The file a write to <paramref name="path"/> really replaces: the final target when it is a symbolic
    /// link (even one whose target does not exist yet), else the path itself, as a full path.</summary>
    public static string FinalTarget(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is null) return full;
            // Follow the chain by hand: ResolveLinkTarget(true) gives nothing for a link to a file not made yet.
            for (int hops = 0; hops < 40 && info.LinkTarget is { } next; hops++)
                info = new FileInfo(Path.GetFullPath(next, Path.GetDirectoryName(info.FullName)!));
            return info.FullName;
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            return full;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (FailureNotice.IsFileFailure(e)) { /* never read; the next write replaces it */ }
    }
}
