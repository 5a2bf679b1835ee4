using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Stands a pack that has reached the tray up on the tray's floor, its front to the construction view and a
/// little larger, so the player sees it tear and the first pieces leave it.</summary>
/// <remarks>
/// The game lays the pack on the tray at its own fixed turn, which would show it edge-on; this moves only the
/// pack's drawn body (the films and the bricks inside), never the pack's object or its body in the physics.
/// Once stood up, a pack stays so until it is gone.
/// </remarks>
public sealed class PackFacing : Behaviour
{
    private const float StandSeconds = 0.35f;

    /// <summary>The drawn body the stand turns: the films and the bricks, under the pack's lifted child.</summary>
    public SceneObject? turn;

    /// <summary>Where the game lays a pack on the tray.</summary>
    public Vector3 trayPoint;

    /// <summary>Where the middle of the standing pack is.</summary>
    public Vector3 standPoint;

    /// <summary>The standing pack's size against the lying one.</summary>
    public float standScale = 1.2f;

    /// <summary>How far the standing pack leans back, degrees.</summary>
    public float lean = 12f;

    /// <summary>The view the standing pack faces.</summary>
    public SceneObject? view;

    private float _stood;
    private bool _standing;

    /// <summary>Whether the pack stands on the tray.</summary>
    public bool Standing => _standing;

    protected override void OnUpdate()
    {
        if (turn is null) return;
        if (!_standing)
        {
            var body = GetComponent<Rigidbody>();
            _standing = body is { IsKinematic: true } && Vector3.Distance(Transform.Position, trayPoint) < 0.01f;
            if (!_standing) return;
        }
        _stood = MathF.Min(1f, _stood + Scene.Time.DeltaTime / StandSeconds);
        // A pack that has stood up keeps its pose while nothing it is posed from moves: most of its frames on the tray.
        var posedFrom = new PoseInputs(this);
        if (_stood >= 1f && posedFrom == _posedFrom) return;
        float t = Juice.PopIn(_stood);

        // The films' face (their +y) towards the view, the pack's length (z) up the screen.
        var forward = view?.Transform.Forward ?? Vector3.UnitX;
        var flat = Vector3.Normalize(new Vector3(-forward.X, 0f, -forward.Z));
        var leanRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)), -lean * MathF.PI / 180f);
        var face = Vector3.Transform(flat, leanRotation);
        var length = Vector3.Transform(Vector3.UnitY, leanRotation);
        var side = Vector3.Cross(face, length);
        var standing = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            side.X, side.Y, side.Z, 0f,
            face.X, face.Y, face.Z, 0f,
            length.X, length.Y, length.Z, 0f,
            0f, 0f, 0f, 1f));

        var parent = turn.Transform.Parent;
        var restPosition = parent?.Position ?? Transform.Position;
        var restRotation = parent?.Rotation ?? Transform.Rotation;
        turn.Transform.Position = Vector3.Lerp(restPosition, standPoint, MathF.Min(t, 1f));
        turn.Transform.Rotation = Quaternion.Slerp(restRotation, standing, MathF.Min(t, 1f));
        // The pop's overshoot shows in the size only: the pack lands with a little bounce.
        float scale = 1f + (standScale - 1f) * t;
        turn.Transform.LocalScale = new Vector3(scale);
        // Only the final pose is kept: one made part-way up is made again as the pack rises.
        _posedFrom = _stood >= 1f ? new PoseInputs(this) : default;
    }

    /// <summary>What the standing pose is made from: the transforms' versions (a new one for any move) and the fields.</summary>
    private readonly record struct PoseInputs(
        Transform? Turn, long TurnVersion, long ViewVersion, long RestVersion, Vector3 StandPoint, float StandScale, float Lean)
    {
        public PoseInputs(PackFacing facing) : this(
            facing.turn?.Transform,
            facing.turn?.Transform.Version ?? -1,
            facing.view?.Transform.Version ?? -1,
            (facing.turn?.Transform.Parent ?? facing.Transform).Version,
            facing.standPoint, facing.standScale, facing.lean)
        {
        }
    }

    private PoseInputs _posedFrom;
}
