using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App;

/// <summary>What one line of an input script does.</summary>
public enum ScriptEventKind
{
    Wait,
    Pointer,
    Press,
    Release,
    Tap,
    Key,
    Screenshot,
}

/// <summary>One event of an input script, with the line it came from.</summary>
/// <param name="Position">For pointer and tap: in pixels of the 540 x 960 reference view.</param>
public sealed record ScriptEvent(ScriptEventKind Kind, int Line, double Seconds = 0, Vector2 Position = default, Key Key = Key.None, string Name = "");
