using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App;

/// <summary>Plays an <see cref="InputScript"/> into a scene's input, on the scene's clock.</summary>
/// <remarks>
/// Call <see cref="Advance"/> once a frame, before the scene steps. Events run in order until a wait; a wait of S
/// seconds holds the rest until the clock (<see cref="Time.UnscaledElapsed"/>, real time in a window and simulated
/// time headless) has moved on by S. A tap presses in one frame and releases in the next, as a quick finger does.
/// A screenshot shows the frame as it was when its line ran: it is taken at the end of that frame, so input after it
/// waits for the next frame (and is not in the picture), while the input before it is.
/// </remarks>
public sealed class ScriptPlayer
{
    private readonly InputScript _script;
    private int _next;
    private double _waitUntil = double.NegativeInfinity;
    private bool _releasePending;
    private bool _inputHeld;
    private Vector2 _pointer;

    public ScriptPlayer(InputScript script) => _script = script;

    /// <summary>Every event has been played.</summary>
    public bool Finished => _next >= _script.Events.Count && !_releasePending;

    /// <summary>Queues the events that are due; <paramref name="screenshot"/> is asked for each screenshot line.</summary>
    public void Advance(Scene scene, Action<string> screenshot)
    {
        var input = scene.Input;
        var scale = input.ViewportSize / InputScript.ReferenceView;
        if (_releasePending)
        {
            input.QueueRelease(_pointer);
            _releasePending = false;
            return;
        }
        _inputHeld = false;
        double now = scene.Time.UnscaledElapsed;
        while (_next < _script.Events.Count)
        {
            if (now < _waitUntil) return;
            var e = _script.Events[_next];
            if (_inputHeld && IsInput(e.Kind)) return;
            _next++;
            switch (e.Kind)
            {
                case ScriptEventKind.Wait:
                    _waitUntil = now + e.Seconds;
                    break;
                case ScriptEventKind.Pointer:
                    _pointer = e.Position * scale;
                    input.QueuePointerMove(_pointer);
                    break;
                case ScriptEventKind.Press:
                    input.QueuePress(_pointer);
                    break;
                case ScriptEventKind.Release:
                    input.QueueRelease(_pointer);
                    break;
                case ScriptEventKind.Tap:
                    _pointer = e.Position * scale;
                    input.QueuePointerMove(_pointer);
                    input.QueuePress(_pointer);
                    _releasePending = true;
                    // The release goes out next frame; the events after it wait for that.
                    return;
                case ScriptEventKind.Key:
                    input.QueueKey(e.Key);
                    break;
                case ScriptEventKind.Screenshot:
                    screenshot(e.Name);
                    _inputHeld = true;
                    break;
            }
        }
    }

    private static bool IsInput(ScriptEventKind kind) => kind is not (ScriptEventKind.Wait or ScriptEventKind.Screenshot);
}
