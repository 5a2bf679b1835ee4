using System.Numerics;

namespace BoxedBuilds.Runtime;

/// <summary>The primary pointer and the keyboard as the game sees them in the current frame.</summary>
/// <remarks>
/// A backend, a script or a test queues events at any time; the frame's <see cref="FramePhase.Input"/> step
/// applies them in order. Pointer positions are in pixels of the game's viewport, origin top left, y down.
/// A press that a UI control takes is marked <see cref="PressTakenByUi"/>: the scene then does not see it begin.
/// </remarks>
public sealed class InputState
{
    private enum EventKind { Move, Press, Release, Key }

    private readonly record struct QueuedEvent(EventKind Kind, Vector2 Position, Key Key);

    private readonly object _gate = new();
    private readonly List<QueuedEvent> _queue = new();
    private readonly List<QueuedEvent> _applying = new();
    private readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly List<Key> _keysThisFrame = new();

    /// <summary>Pointer position in viewport pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer is held down now.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>A press began this frame, seen by UI and scene alike.</summary>
    public bool RawPressBegan { get; private set; }

    /// <summary>A press began this frame and no UI control took it.</summary>
    public bool PressBegan => RawPressBegan && !PressTakenByUi;

    /// <summary>The pointer was released this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>The press that is held (or began this frame) went to a UI control.</summary>
    public bool PressTakenByUi { get; set; }

    /// <summary>Size of the viewport the positions refer to.</summary>
    public Vector2 ViewportSize { get; set; } = new(540, 960);

    public bool KeyWentDown(Key key) => _keysDown[(int)key];

    public IReadOnlyList<Key> KeysThisFrame => _keysThisFrame;

    public void QueuePointerMove(Vector2 position) => Enqueue(new QueuedEvent(EventKind.Move, position, Key.None));
    public void QueuePress(Vector2 position) => Enqueue(new QueuedEvent(EventKind.Press, position, Key.None));
    public void QueueRelease(Vector2 position) => Enqueue(new QueuedEvent(EventKind.Release, position, Key.None));
    public void QueueKey(Key key) => Enqueue(new QueuedEvent(EventKind.Key, default, key));

    private void Enqueue(QueuedEvent e)
    {
        lock (_gate) _queue.Add(e);
    }

    /// <summary>Applies the queued events: this frame's input.</summary>
    internal void Sample()
    {
        foreach (var k in _keysThisFrame) _keysDown[(int)k] = false;
        _keysThisFrame.Clear();
        RawPressBegan = false;
        Released = false;
        if (!PointerHeld) PressTakenByUi = false;

        lock (_gate)
        {
            _applying.AddRange(_queue);
            _queue.Clear();
        }
        foreach (var e in _applying)
        {
            switch (e.Kind)
            {
                case EventKind.Move:
                    PointerPosition = e.Position;
                    break;
                case EventKind.Press:
                    PointerPosition = e.Position;
                    if (!PointerHeld) { RawPressBegan = true; PressTakenByUi = false; }
                    PointerHeld = true;
                    break;
                case EventKind.Release:
                    PointerPosition = e.Position;
                    if (PointerHeld) Released = true;
                    PointerHeld = false;
                    break;
                case EventKind.Key:
                    if (!_keysDown[(int)e.Key]) { _keysDown[(int)e.Key] = true; _keysThisFrame.Add(e.Key); }
                    break;
            }
        }
        _applying.Clear();
    }
}
