using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Keeps the wanted piece shown in the preview corner at one size, centred, upright as the pieces lie on
/// the tray and turned three-quarters to the camera, swaying gently so its shape reads.</summary>
/// <remarks>
/// The construction controller gives the preview object the piece's mesh and a fixed scale (larger for levels of small
/// figures); the brick meshes differ in size, so this holder, the preview object's parent, scales itself each frame
/// so that the piece's largest side is <see cref="Extent"/> world units, whatever mesh and scale it was given.
/// The holder keeps the world's up, like the pieces on the tray under the same light, so the piece shows the colours
/// it has there; it never turns far enough to show a long brick end-on.
/// </remarks>
public sealed class PreviewFraming : Behaviour
{
    private float _time;

    /// <summary>The preview object (tagged "Check") under this holder.</summary>
    public SceneObject? Piece;

    /// <summary>World size of the shown piece's largest side.</summary>
    public float Extent = 0.07f;

    /// <summary>Turn of the piece away from the camera's heading, degrees: a three-quarter view.</summary>
    public float Turn = 35f;

    /// <summary>How far the piece sways either side of <see cref="Turn"/>, degrees.</summary>
    public float Sway = 14f;

    /// <summary>Seconds of one sway there and back.</summary>
    public float SwaySeconds = 5f;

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
        _time = (_time + Scene.Time.DeltaTime) % SwaySeconds;
        // Heading of the view the holder rides on, about the world's up.
        var forward = Transform.Parent?.Forward ?? Vector3.UnitZ;
        float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float angle = heading + Turn + Sway * MathF.Sin(_time / SwaySeconds * MathF.Tau);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
