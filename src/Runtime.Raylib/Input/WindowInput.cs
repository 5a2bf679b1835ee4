using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Feeds the window's mouse, first touch and keys into a scene's input, in viewport pixels.</summary>
/// <remarks>
/// <para>
/// The left mouse button and the first touch are one pointer (raylib's desktop backend reports a held mouse as a
/// touch too, so they never both count). A press that begins on the letterbox bars is ignored, and so is its release;
/// moves are passed on wherever they are, so a drag may leave the viewport and come back.
/// </para>
/// <para>
/// raylib reports the button as it stands at each frame's poll, so a press and release that both fall between two
/// polls (a touchpad tap, a touch screen, a remote desktop, an input tool) never show. Where the window system can tell
/// us of every press (<see cref="X11ButtonWatcher"/>, <see cref="Win32ButtonWatcher"/>), the presses raylib did not show become a tap: a press and a
/// release at the pointer, with no move between, so it clicks a control or picks a piece and never drags.
/// </para>
/// </remarks>
public sealed class WindowInput : IDisposable
{
    private static readonly Key[] KeyMap = BuildKeyMap();

    private readonly IButtonWatcher? _buttons;
    private readonly ShortClickMatcher _shortClicks = new();
    private Vector2 _lastWindowPos = new(float.NaN);
    private bool _held;
    private bool _wasDown;
    private bool _systemDown;

    /// <summary>Input for the window that was opened last; <paramref name="log"/> hears why short clicks cannot be caught, if so.</summary>
    public WindowInput(Log log) => _buttons = ButtonWatchers.ForOpenWindow(log);

    /// <summary>Whether clicks shorter than a frame are caught on this machine.</summary>
    public bool CatchesShortClicks => _buttons is not null;

    /// <summary>Clicks that raylib missed and were passed on as taps, since the window opened.</summary>
    public int ShortClicks { get; private set; }

    /// <summary>Queues this frame's pointer and key events into <paramref name="input"/>.</summary>
    public void Feed(InputState input, Letterbox viewport)
    {
        input.ViewportSize = viewport.Size;

        bool touching = GetTouchPointCount() > 0;
        var windowPos = touching ? GetTouchPosition(0) : GetMousePosition();
        var pos = viewport.ToViewport(windowPos);
        bool down = IsMouseButtonDown(MouseButton.Left) || touching;
        bool began = down && !_wasDown;
        _wasDown = down;

        if (windowPos != _lastWindowPos && !float.IsNaN(_lastWindowPos.X)) input.QueuePointerMove(pos);
        _lastWindowPos = windowPos;

        if (!_held && down && viewport.Contains(windowPos))
        {
            input.QueuePress(pos);
            _held = true;
        }
        if (_held && !down)
        {
            input.QueueRelease(pos);
            _held = false;
        }
        if (TakeMissedClick(began, down) && viewport.Contains(windowPos))
        {
            input.QueuePress(pos);
            input.QueueRelease(pos);
            ShortClicks++;
        }

        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if ((uint)code >= (uint)KeyMap.Length) continue;
            var key = KeyMap[code];
            if (key == Key.None) continue;
            input.QueueKey(key);
        }
    }

    /// <summary>True when the window system reported a press that raylib never showed (see <see cref="ShortClickMatcher"/>).</summary>
    private bool TakeMissedClick(bool began, bool down)
    {
        if (_buttons is null) return false;
        _buttons.Drain(out int presses, ref _systemDown);
        // Only presses made over the window are the game's; raylib knows whether the pointer is on it.
        if (!IsCursorOnScreen()) presses = 0;
        return _shortClicks.Frame(presses, _systemDown, began, down || _held);
    }

    public void Dispose() => _buttons?.Dispose();

    private static Key[] BuildKeyMap()
    {
        var map = new Key[512];
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal))
                name = (name[5] - '0') switch { 0 => "Zero", 1 => "One", 2 => "Two", 3 => "Three", 4 => "Four", 5 => "Five", 6 => "Six", 7 => "Seven", 8 => "Eight", _ => "Nine" };
            if (Enum.TryParse<KeyboardKey>(name, out var rl) && (int)rl < map.Length) map[(int)rl] = key;
        }
        return map;
    }
}
