namespace BoxedBuilds.Runtime;

/// <summary>The steps of one frame, in the order <see cref="Scene.Step"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Input is sampled; a press over a visible UI control goes to that control only.</summary>
    Input,
    /// <summary><c>OnStart</c> of behaviours created since the last frame.</summary>
    Start,
    /// <summary>Physics advances in fixed steps over the scaled time.</summary>
    Physics,
    /// <summary><c>OnPress</c> / <c>OnDrag</c> on the object under the touch ray.</summary>
    Pointer,
    /// <summary><c>OnUpdate</c> of every active, enabled behaviour, in execution order.</summary>
    Update,
    /// <summary>Sequences resume; delayed calls run.</summary>
    Sequences,
    /// <summary>Tweens advance and fire their callbacks.</summary>
    Tweens,
    /// <summary>Animators advance and fire their events.</summary>
    Animation,
    /// <summary>The camera rig picks the live view and the main camera takes its pose.</summary>
    Camera,
    /// <summary>Late bookkeeping such as audio playback positions, before destruction.</summary>
    Late,
    /// <summary>Deferred destruction.</summary>
    Destroy,
}
