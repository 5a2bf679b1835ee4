using System.Numerics;

namespace BoxedBuilds.Harness;

/// <summary>A finger for the built-in player that reaches the game some other way than the scene's input queue:
/// through the window system, say, to play the real window with real input events.</summary>
/// <remarks>Points are in pixels of the game's viewport, origin top left, as the player sees them.</remarks>
public interface IPlayerPointer
{
    /// <summary>Presses and releases at once, as a quick tap does.</summary>
    void Tap(Vector2 point);

    void Press(Vector2 point);

    void MoveTo(Vector2 point);

    void Release(Vector2 point);
}
