using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Makes a button feel pressed and alive: its body pops in when the control appears and squashes while a
/// press is held on it, springing back when let go.</summary>
/// <remarks>It scales the control's drawn body (a child), never the control itself, whose scale the game may tween
/// (the golden offer grows its controls from zero); the two scales multiply. Runs on real time, so controls stay
/// lively while an advert holds the game's time still.</remarks>
public sealed class ControlJuice : Behaviour
{
    private const float PopSeconds = 0.32f;
    private static readonly Vector2 s_squash = new(1.06f, 0.86f);
    private const float Stiffness = 420f;
    private const float Damping = 22f;
    private const float SettledSquared = 1e-8f;

    /// <summary>The drawn body of the button: lip, face, caption and icon.</summary>
    public SceneObject? body;

    private bool _visible;
    private float _age = float.PositiveInfinity;
    private Vector2 _squash = Vector2.One;
    private Vector2 _velocity;

    protected override void OnEnable()
    {
        // Shown again: pop in anew, from nothing in the very frame it appears.
        _visible = Transform.LocalScale.X != 0f && Transform.LocalScale.Y != 0f;
        _age = 0f;
        _squash = Vector2.One;
        _velocity = Vector2.Zero;
        if (body is not null) body.Transform.LocalScale = new Vector3(0f, 0f, 1f);
    }

    protected override void OnUpdate()
    {
        if (body is null) return;
        var button = GetComponent<Button>();
        float dt = MathF.Min(Scene.Time.UnscaledDeltaTime, 0.05f);
        var scale = Transform.LocalScale;
        bool visible = scale.X != 0f && scale.Y != 0f;
        if (visible && !_visible) _age = 0f;
        _visible = visible;
        _age += dt;

        var goal = button is { VisualState: ButtonVisualState.Pressed } ? s_squash : Vector2.One;
        // Popped in, the spring at its goal and the body as this left it: a control at rest, nothing to work out.
        if (_age >= PopSeconds && _squash == goal && _velocity == Vector2.Zero
            && body.Transform.LocalScale == new Vector3(goal.X, goal.Y, 1f)) return;
        // A stiff damped spring: the squash follows the press at once and wobbles a little on release.
        _velocity += ((goal - _squash) * Stiffness - _velocity * Damping) * dt;
        _squash += _velocity * dt;
        // A wobble a ten-thousandth from its end has ended (the spring alone would take seconds to get there).
        if (Vector2.DistanceSquared(goal, _squash) < SettledSquared && _velocity.LengthSquared() < SettledSquared)
        {
            _squash = goal;
            _velocity = Vector2.Zero;
        }
        float pop = Juice.PopIn(_age / PopSeconds);
        body.Transform.LocalScale = new Vector3(_squash.X * pop, _squash.Y * pop, 1f);
    }
}
