using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Keeps the wanted piece shown in the preview corner at one size, centred, turning slowly.</summary>
/// <remarks>
/// The construction controller gives the preview object the piece's mesh and a fixed scale (larger for levels of small
/// figures); the brick meshes differ in size, so this holder, the preview object's parent, scales itself each frame
/// so that the piece's largest side is <see cref="Extent"/> world units, whatever mesh and scale it was given.
/// </remarks>
public sealed class PreviewFraming : Behaviour
{
    private float _angle;

    /// <summary>The preview object (tagged "Check") under this holder.</summary>
    public SceneObject? Piece;

    /// <summary>World size of the shown piece's largest side.</summary>
    public float Extent = 0.07f;

    /// <summary>Degrees per second of the turn.</summary>
    public float TurnSpeed = 45f;

    /// <summary>Lean of the piece's top towards the camera (the holder's −z), degrees.</summary>
    public float Tilt = -25f;

    /// <summary>Scales and turns the holder for the piece shown now.</summary>
    protected override void OnUpdate()
    {
        var piece = Piece;
        if (piece is null || piece.IsDestroyed) return;
        var mesh = piece.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null) return;
        var size = mesh.Bounds.Size;
        float pieceScale = piece.Transform.LocalScale.X;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * pieceScale;
        if (!(largest > 0f)) return;
        Transform.LocalScale = new Vector3(Extent / largest);
        piece.Transform.LocalPosition = -mesh.Bounds.Center * pieceScale;
        _angle = (_angle + TurnSpeed * Scene.Time.DeltaTime) % 360f;
        // Turn about the piece's own up first, then lean that up towards the camera, so the top (and its studs)
        // faces the player all the way round instead of the lean swinging round with the turn.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Tilt * MathF.PI / 180f);
        Transform.LocalRotation = lean * turn;
    }
}
