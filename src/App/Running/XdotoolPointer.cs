using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App;

/// <summary>The built-in player's finger as real X input: each tap, press, move and release is sent to the X server by
/// xdotool, so the game takes it through the window system like a mouse click (<c>--autoplay-input xdotool</c>).</summary>
/// <remarks>
/// A tap is xdotool's press and release in one go, well inside one frame, as touchpads and remote desktops send them.
/// The commands run in order on a thread of their own, so the frame loop never waits for a process to start.
/// </remarks>
public sealed class XdotoolPointer : IPlayerPointer, IDisposable
{
    private readonly BlockingCollection<string[]> _commands = new();
    private readonly Thread _worker;
    private readonly Log _log;
    private GameWindow? _window;

    public XdotoolPointer(Log log)
    {
        _log = log;
        _worker = new Thread(Run) { IsBackground = true, Name = "xdotool pointer" };
        _worker.Start();
    }

    /// <summary>The window the points are in; taps before it opens are dropped.</summary>
    public void Attach(GameWindow window) => _window = window;

    public void Tap(Vector2 point) => Send(point, "mousedown", "1", "mouseup", "1");

    public void Press(Vector2 point) => Send(point, "mousedown", "1");

    public void MoveTo(Vector2 point) => Send(point);

    public void Release(Vector2 point) => Send(point, "mouseup", "1");

    private void Send(Vector2 point, params string[] then)
    {
        if (_window is null) return;
        // Viewport pixels to the screen: the window's place on the screen and the letterbox inside it.
        var screen = _window.ScreenPosition + new Vector2(_window.Viewport.X, _window.Viewport.Y) + point;
        string X(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
        _commands.Add(["mousemove", X(screen.X), X(screen.Y), .. then]);
    }

    private void Run()
    {
        foreach (var args in _commands.GetConsumingEnumerable())
        {
            try
            {
                var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in args) start.ArgumentList.Add(a);
                using var process = Process.Start(start);
                process?.WaitForExit();
                if (process is { ExitCode: not 0 }) _log.Warning($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd().Trim()}");
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                _log.Warning($"xdotool could not be run ({e.Message}); the built-in player's taps are lost. Install xdotool.");
                return;
            }
        }
    }

    public void Dispose()
    {
        _commands.CompleteAdding();
        _worker.Join(TimeSpan.FromSeconds(5));
        _commands.Dispose();
    }
}
