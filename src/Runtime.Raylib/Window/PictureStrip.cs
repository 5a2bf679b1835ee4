using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>A contact sheet: pictures of the window shrunk to panels, laid out in rows with a caption each, saved as one PNG.</summary>
public sealed class PictureStrip : IDisposable
{
    private const int CaptionSize = 20;
    private static readonly Raylib_cs.Color s_paper = new(245, 242, 236, 255);
    private static readonly Raylib_cs.Color s_ink = new(40, 36, 32, 255);
    private static readonly Raylib_cs.Color s_rule = new(180, 174, 166, 255);

    private readonly int _columns;
    private readonly int _panelWidth;
    private readonly int _panelHeight;
    private readonly int _panels;
    private Raylib_cs.Image _sheet;
    private bool _disposed;

    /// <param name="panels">How many pictures the strip holds.</param>
    /// <param name="columns">Pictures per row.</param>
    public PictureStrip(int panels, int columns, int panelWidth, int panelHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(panels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        _panels = panels;
        _columns = Math.Min(columns, panels);
        _panelWidth = panelWidth;
        _panelHeight = panelHeight;
        int rows = (panels + _columns - 1) / _columns;
        _sheet = GenImageColor(_columns * panelWidth, rows * panelHeight, s_paper);
    }

    /// <summary>Pictures added so far.</summary>
    public int Count { get; private set; }

    /// <summary>Adds what has been drawn so far this frame as the next panel; call before the frame is presented.</summary>
    public void AddScreen(string caption)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Count == _panels) throw new InvalidOperationException($"The strip holds {_panels} pictures.");
        Rlgl.DrawRenderBatchActive();
        var shot = LoadImageFromScreen();
        ImageResize(ref shot, _panelWidth, _panelHeight);
        int x = Count % _columns * _panelWidth, y = Count / _columns * _panelHeight;
        ImageDraw(ref _sheet, shot, new Rectangle(0, 0, _panelWidth, _panelHeight), new Rectangle(x, y, _panelWidth, _panelHeight), new Raylib_cs.Color(255, 255, 255, 255));
        UnloadImage(shot);
        ImageDrawRectangle(ref _sheet, x, y, _panelWidth, CaptionSize + 12, s_paper);
        ImageDrawText(ref _sheet, caption, x + 8, y + 6, CaptionSize, s_ink);
        ImageDrawRectangleLines(ref _sheet, new Rectangle(x, y, _panelWidth, _panelHeight), 1, s_rule);
        Count++;
    }

    /// <summary>Writes the strip as a PNG; false if the file could not be written.</summary>
    public bool Save(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return ExportImage(_sheet, path);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnloadImage(_sheet);
    }
}
