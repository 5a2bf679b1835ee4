using System.Globalization;

namespace BoxedBuilds.Runtime;

/// <summary>Keeps a file the game cannot use beside it, under the first free name <c>NAME.corrupt-1</c>, <c>-2</c>, ...,
/// so that nothing a player or a tool wrote is lost or overwritten.</summary>
public static class BrokenFile
{
    /// <summary>The part of a kept copy's name between the file's name and its number.</summary>
    public const string Suffix = ".corrupt-";

    /// <summary>Writes <paramref name="contents"/>, the bytes read from <paramref name="path"/>, to a new file beside it.</summary>
    /// <remarks>The file itself stays where it is, to be rewritten by its owner (through a symbolic link, if it is one).</remarks>
    /// <returns>The path of the copy.</returns>
    /// <exception cref="IOException">No copy could be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string KeepCopy(string path, ReadOnlySpan<byte> contents) => TakeFreeName(path, contents, WriteNew);

    /// <summary>Renames <paramref name="path"/>, which could not even be read, to the first free kept name.</summary>
    /// <returns>The new path of the file.</returns>
    /// <exception cref="IOException">The file could not be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string MoveAside(string path) => TakeFreeName(path, default, (kept, _) => File.Move(path, kept, overwrite: false));

    private delegate void Take(string kept, ReadOnlySpan<byte> contents);

    /// <summary>Tries the kept names in turn until <paramref name="take"/> claims a free one.</summary>
    private static string TakeFreeName(string path, ReadOnlySpan<byte> contents, Take take)
    {
        for (int n = 1; ; n++)
        {
            string kept = KeptName(path, n);
            if (File.Exists(kept) || Directory.Exists(kept)) continue;
            try
            {
                take(kept, contents);
                return kept;
            }
            catch (IOException) when (File.Exists(kept))
            {
                // Another process took this name between the check and the claim; try the next one.
            }
        }
    }

    private static void WriteNew(string kept, ReadOnlySpan<byte> contents)
    {
        using var stream = new FileStream(kept, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(contents);
        stream.Flush(flushToDisk: true);
    }

    private static string KeptName(string path, int n) => path + Suffix + n.ToString(CultureInfo.InvariantCulture);
}
