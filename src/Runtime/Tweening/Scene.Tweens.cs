namespace BoxedBuilds.Runtime;

public sealed partial class Scene
{
    private TweenEngine? _tweens;

    /// <summary>The scene's tween engine (created on first use).</summary>
    public TweenEngine Tweens => _tweens ??= GetSystem<TweenEngine>();
}
