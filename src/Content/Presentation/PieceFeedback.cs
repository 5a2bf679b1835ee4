using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Carried by every target place of a level template, so every piece cloned from it tells the play
/// feedback about the presses and drags the player makes on it.</summary>
/// <remarks>It sits before the game's own drag component on the piece, so it sees a press before the piece is
/// accepted; it only reports, and changes nothing on the piece.</remarks>
public sealed class PieceFeedback : Behaviour
{
    /// <summary>A press began on this piece.</summary>
    protected override void OnPress() => Feedback?.PiecePressed(SceneObject);

    /// <summary>A press that began on this piece is held.</summary>
    protected override void OnDrag() => Feedback?.PieceDragged(SceneObject);

    private PlayFeedback? Feedback => PlayFeedback.Current is { } f && ReferenceEquals(f.Scene, Scene) ? f : null;
}
