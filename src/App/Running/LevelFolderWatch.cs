using System.Diagnostics;
using BoxedBuilds.Content;

namespace BoxedBuilds.App;

/// <summary>Notices when the level files or the box table of a folder are saved.</summary>
/// <remarks>
/// Polls the files' sizes and times a few times a second rather than listening for file events: an editor saves in
/// several steps (a temporary file, a rename, a second write), and a change counts only once the folder has looked
/// the same at two polls in a row, so a half-saved file is not read.
/// </remarks>
public sealed class LevelFolderWatch
{
    /// <summary>Real seconds between two looks at the folder.</summary>
    public const double PollSeconds = 0.1;

    private readonly string _folder;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _nextPoll;
    private string _loaded;
    private string _lastSeen;

    public LevelFolderWatch(string folder)
    {
        _folder = folder;
        _loaded = _lastSeen = Signature();
    }

    public string Folder => _folder;

    /// <summary>Whether the folder has changed since the last change taken (or the start) and has settled.</summary>
    /// <remarks>Cheap between polls; takes the change, so it answers true once per save.</remarks>
    public bool TakeChange()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (now < _nextPoll) return false;
        _nextPoll = now + PollSeconds;
        var seen = Signature();
        bool settled = seen == _lastSeen;
        _lastSeen = seen;
        if (!settled || seen == _loaded) return false;
        _loaded = seen;
        return true;
    }

    /// <summary>Every level file and the box table with their size and last write, in name order.</summary>
    private string Signature()
    {
        try
        {
            var files = Directory.GetFiles(_folder, "*" + LevelFile.Extension).Append(Path.Combine(_folder, BoxTable.FileName));
            return string.Join("\n", files.Order(StringComparer.Ordinal).Select(f =>
            {
                var info = new FileInfo(f);
                return info.Exists ? $"{info.Name} {info.Length} {info.LastWriteTimeUtc.Ticks}" : $"{info.Name} missing";
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable: " + e.Message;
        }
    }
}
