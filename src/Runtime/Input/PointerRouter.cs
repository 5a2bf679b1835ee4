namespace BoxedBuilds.Runtime;

/// <summary>Delivers the primary pointer to the scene: <c>OnPress</c> when a press begins over a collider,
/// <c>OnDrag</c> while it is held.</summary>
/// <remarks>
/// <para>When a press that no UI control took begins, the touch ray from the main camera through the pointer is cast
/// against the default ray-cast layers (unlimited length); <c>OnPress</c> runs on every active, enabled behaviour of
/// the object of the first collider hit. From the next frame on, while the pointer stays held, <c>OnDrag</c> runs on
/// that object's active, enabled behaviours once per frame, so a drag never sees the frame of its own press. The drag
/// ends when the pointer is released or the object is destroyed; while the object is inactive its behaviours are
/// skipped.</para>
/// <para>The physics world creates this router together with itself, so any scene with a collider has one.
/// An exception thrown by a handler is logged and ends only that call.</para>
/// </remarks>
public sealed class PointerRouter : SceneSystem
{
    private readonly List<Behaviour> _targets = new();
    private SceneObject? _pressed;

    public override FramePhase Phase => FramePhase.Pointer;

    /// <summary>The object the held press began on, or null.</summary>
    public SceneObject? PressedObject => _pressed;

    public override void Step()
    {
        var input = Scene.Input;
        // A paused game is not touched: no press reaches it and a held drag stands still (and ends if released).
        if (Scene.Time.Paused)
        {
            if (input.Released || !input.PointerHeld) _pressed = null;
            return;
        }
        if (input.PressBegan)
        {
            _pressed = null;
            var hitObject = PickObject();
            if (hitObject is null) return;
            _pressed = hitObject;
            Deliver(hitObject, press: true);
            if (!input.PointerHeld) _pressed = null;
            return;
        }

        if (_pressed is null) return;
        if (!input.PointerHeld || _pressed.IsDestroyed)
        {
            _pressed = null;
            return;
        }
        Deliver(_pressed, press: false);
    }

    private SceneObject? PickObject() =>
        Camera.Main(Scene) is { } camera && camera.CastTouchRay(Scene.Input.PointerPosition, Scene.Input.ViewportSize, out var hit)
            ? hit.SceneObject
            : null;

    private void Deliver(SceneObject target, bool press)
    {
        // Handlers may add or remove components; work on a snapshot.
        // Only behaviours that handle this event: the base handlers do nothing.
        _targets.Clear();
        var wanted = press ? HookCache.Hooks.Press : HookCache.Hooks.Drag;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && (HookCache.For(b.GetType()) & wanted) != 0) _targets.Add(b);

        for (int i = 0; i < _targets.Count; i++)
        {
            var b = _targets[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (press) b.OnPress();
                else b.OnDrag();
            }
            catch (Exception e)
            {
                Scene.Log.Exception(e, $"{b.GetType().Name}.{(press ? nameof(Behaviour.OnPress) : nameof(Behaviour.OnDrag))} on '{target.Name}'");
            }
        }
        _targets.Clear();
    }
}
