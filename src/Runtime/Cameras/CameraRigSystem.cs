namespace BoxedBuilds.Runtime;

/// <summary>Picks the live view each frame and lets every <see cref="CameraBrain"/> move its camera towards it.</summary>
/// <remarks>
/// Runs in <see cref="FramePhase.Camera"/>, after updates, sequences, tweens and animators, so views and follow
/// targets have reached their final places for the frame before the camera takes its pose.
/// </remarks>
public sealed class CameraRigSystem : SceneSystem
{
    private readonly List<VirtualCamera> _views = new();
    private readonly List<CameraBrain> _brains = new();
    private long _activations;

    public override FramePhase Phase => FramePhase.Camera;

    /// <summary>The highest-ranked view that is on right now (ties: the one switched on last), or null.</summary>
    /// <remarks>Worked out on every call, so it already reflects views switched earlier in this frame.</remarks>
    public VirtualCamera? PickLiveView()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (!v.IsActiveAndEnabled) continue;
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp))
                best = v;
        }
        return best;
    }

    public override void Step()
    {
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (!v.IsActiveAndEnabled) continue;
            try { v.UpdateFollow(); }
            catch (Exception e) { Scene.Log.Exception(e, $"follow of view '{v.SceneObject.Name}'"); }
        }
        var live = PickLiveView();
        float dt = Scene.Time.DeltaTime;
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.Advance(live, dt); }
            catch (Exception e) { Scene.Log.Exception(e, $"camera brain on '{b.SceneObject.Name}'"); }
        }
    }

    internal long NextActivationStamp() => ++_activations;

    internal void Add(VirtualCamera view) => _views.Add(view);
    internal void Remove(VirtualCamera view) => _views.Remove(view);
    internal void Add(CameraBrain brain) => _brains.Add(brain);
    internal void Remove(CameraBrain brain) => _brains.Remove(brain);
}
