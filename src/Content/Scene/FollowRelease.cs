using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Lets a view go of the pack it follows once the empty pack leaves, so the camera stays over the tray.</summary>
/// <remarks>
/// The game sets the construction view to follow each pack it brings to the tray and never clears it; once the pour is
/// over it switches the pack's collider off and flies the empty pack far away. This system runs after the tweens and
/// before the camera rig each frame, so the view is let go in the very frame the flight begins and never moves with it.
/// </remarks>
public sealed class FollowRelease : SceneSystem
{
    private readonly List<VirtualCamera> _views = new();

    /// <inheritdoc/>
    public override FramePhase Phase => FramePhase.Animation;

    /// <summary>Lets <paramref name="view"/> go of any followed object whose mesh collider is switched off.</summary>
    public void Watch(VirtualCamera view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (!_views.Contains(view)) _views.Add(view);
    }

    /// <inheritdoc/>
    public override void Step()
    {
        for (int i = 0; i < _views.Count; i++)
        {
            var view = _views[i];
            if (view.IsDestroyed) continue;
            var target = view.Follow;
            if (target is null) continue;
            if (target.SceneObject.IsDestroyed || target.SceneObject.GetComponent<MeshCollider>() is { Enabled: false }) view.Follow = null;
        }
    }

    /// <inheritdoc/>
    protected override void OnComponentDestroyed(Component component)
    {
        if (component is VirtualCamera view) _views.Remove(view);
    }
}
