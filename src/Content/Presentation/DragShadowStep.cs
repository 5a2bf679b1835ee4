using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Lays the drag shadow once more at the end of the frame, after the tweens have moved the dragged piece.</summary>
/// <remarks>A dragged pile piece is drawn where the drag's tweens put it; in the update it still stands where the
/// physics left it, so a shadow laid there alone stays behind at the point the drag began.</remarks>
public sealed class DragShadowStep : SceneSystem
{
    /// <summary>The play feedback whose drag shadow this lays.</summary>
    internal PlayFeedback? feedback;

    public override FramePhase Phase => FramePhase.Late;

    public override void Step()
    {
        if (feedback is { IsDestroyed: false } f) f.LayDragShadow();
    }
}
