using System.Globalization;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Saves the window as numbered PNG files, <c>NNN-name.png</c>, in one folder.</summary>
/// <remarks>A screenshot that cannot be saved never stops the game: the first failure is a warning, later ones are quiet.</remarks>
public sealed class ScreenshotWriter
{
    private readonly Log _log;
    private int _number;
    private bool _warned;

    /// <param name="directory">Created on the first screenshot.</param>
    /// <param name="log">Where saved files and failures are reported.</param>
    public ScreenshotWriter(string directory, Log log)
    {
        Directory = Path.GetFullPath(directory);
        _log = log;
    }

    /// <summary>The folder, as a full path.</summary>
    public string Directory { get; }

    /// <summary>Whether file names get a running number in front (<c>NNN-name.png</c>); off, a file is just <c>name.png</c>.</summary>
    public bool Numbered { get; init; } = true;

    /// <summary>Files written so far.</summary>
    public int Saved { get; private set; }

    /// <summary>The path the next screenshot called <paramref name="name"/> gets.</summary>
    public string NextPath(string name) => Numbered
        ? Path.Combine(Directory, $"{(_number + 1).ToString("000", CultureInfo.InvariantCulture)}-{Moments.Clean(name)}.png")
        : Path.Combine(Directory, $"{Moments.Clean(name)}.png");

    /// <summary>Saves what has been drawn so far this frame; call before the frame is presented.</summary>
    /// <returns>The file written, or null when it could not be (logged once).</returns>
    public string? Capture(string name)
    {
        var path = NextPath(name);
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
        }
        catch (Exception e) when (FailureNotice.IsFileFailure(e))
        {
            WarnOnce($"Screenshots cannot be saved in {Directory}: {e.Message}");
            return null;
        }
        // Batched 2D draws are still in raylib's buffer until flushed.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, path);
        UnloadImage(image);
        if (!ok)
        {
            WarnOnce($"Screenshot {path} could not be written.");
            return null;
        }
        _number++;
        Saved++;
        _log.Info($"Screenshot {path}");
        return path;
    }

    private void WarnOnce(string message)
    {
        if (_warned) return;
        _warned = true;
        _log.Warning(message);
    }
}
