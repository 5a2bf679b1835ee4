using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Feeds the window's mouse, first touch and keys into a scene's input, in viewport pixels.</summary>
/// <remarks>
/// The left mouse button and the first touch are one pointer (raylib's desktop backend reports a held mouse as a
/// touch too, so they never both count). A press that begins on the letterbox bars is ignored, and so is its release;
/// moves are passed on wherever they are, so a drag may leave the viewport and come back. raylib reports the button
/// as it stands at each frame's poll, so a press and release that both fall between two polls (a synthetic click)
/// never show; a person's click spans several frames.
/// </remarks>
public sealed class WindowInput
{
    private static readonly Key[] KeyMap = BuildKeyMap();

    private Vector2 _lastWindowPos = new(float.NaN);
    private bool _held;

    /// <summary>Queues this frame's pointer and key events into <paramref name="input"/>.</summary>
    public void Feed(InputState input, Letterbox viewport)
    {
        input.ViewportSize = viewport.Size;

        bool touching = GetTouchPointCount() > 0;
        var windowPos = touching ? GetTouchPosition(0) : GetMousePosition();
        var pos = viewport.ToViewport(windowPos);
        bool down = IsMouseButtonDown(MouseButton.Left) || touching;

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

        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if ((uint)code >= (uint)KeyMap.Length) continue;
            var key = KeyMap[code];
            if (key == Key.None) continue;
            input.QueueKey(key);
        }
    }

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
