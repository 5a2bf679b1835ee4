using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The player's hand on one piece: a press on the wanted kind flies the piece into its place; in pile mode any
/// other piece can be dragged around the tray while the press is held.</summary>
/// <remarks>
/// Whether a piece is right is decided when the press begins, by identity of the material and mesh it shows with the
/// wanted block's. A wrong piece is never sent back: when the press ends it stays (in pile mode it falls back onto the
/// tray). The level is reached through <see cref="LevelController.instance"/>.
/// </remarks>
public sealed class DragController : Behaviour
{
    private const float LiftHeight = 0.85f;
    private const float LiftSeconds = 0.25f;
    private const float FlightDelay = 0.2f;
    private const float FlightStepSeconds = 0.3f;
    private const float HoverAboveModel = 0.25f;
    /// <summary>The height over the tray at which a dragged piece rides.</summary>
    internal const float DragHeight = 1.0f;
    private const float DragInset = 0.1f;
    private const float DragSeconds = 0.2f;

    /// <summary>The piece's world position minus the pointer's world point, taken when a press begins.</summary>
    public Vector3 offset;

    /// <summary>The piece's depth in front of the main camera when a press begins; the pointer is brought back to the
    /// world at this depth.</summary>
    public float zPoint;

    /// <summary>True from the beginning of a press on a piece that was not accepted; the drag moves the piece only then.</summary>
    public bool isDrag;

    /// <summary>The piece's render material when the component was created; read by nothing.</summary>
    public Material? mat;

    /// <summary>Set by <see cref="SetOldPos"/>; read by nothing.</summary>
    public Vector3 oldPos;

    /// <summary>Read by nothing.</summary>
    public Vector3 offsetMin;

    /// <summary>Read by nothing.</summary>
    public Vector3 offsetMax;

    /// <summary>The piece was accepted and is on its way to its place; it belongs to no grid cell any more.</summary>
    internal bool accepted;

    /// <summary>The level that spawned this piece; a piece answers to its own level, never to a later one.</summary>
    internal LevelController? level;

    /// <summary>How long the piece has been off or sunk into the tray, in game seconds; its level puts it back after a while.</summary>
    internal float strayFor;

    /// <summary>Pieces never collide with the display model's layer; every piece says so again, which changes nothing after the first.</summary>
    protected override void OnCreate()
    {
        Scene.Physics.IgnoreLayerCollision(GameLayers.Default, GameLayers.DisplayModel);
        mat = GetComponent<Renderer>()?.Material;
    }

    /// <summary>Remembers <paramref name="v"/>.</summary>
    public void SetOldPos(Vector3 v) => oldPos = v;

    /// <summary>A press began on the piece: accept it if it is of the wanted kind and send it flying to its place.</summary>
    protected override void OnPress()
    {
        var level = Level;
        int k = level.currentIter;

        zPoint = MainCamera.WorldToScreenPoint(Transform.Position, Scene.Input.ViewportSize).Z;
        offset = Transform.Position - GetMouseWorldPos();
        isDrag = true;

        if (k < 0 || k >= level.block.Length) return;
        var wanted = level.block[k];
        if (!ReferenceEquals(GetComponent<Renderer>()?.Material, wanted.mat) || !ReferenceEquals(GetComponent<MeshFilter>()?.Mesh, wanted.mesh))
            return;

        accepted = true;
        level.canSelect = false;
        PlaySound(SoundNames.Pick);
        isDrag = false;
        Authored.Component<Rigidbody>(SceneObject).IsKinematic = true;

        var position = Transform.Position;
        Transform.TweenPosition(new Vector3(position.X, LiftHeight, position.Z), LiftSeconds);
        Transform.TweenLocalRotation(Vector3.Zero, 0f).SetEase(Ease.Linear);

        var model = Authored.Field(level.target, level, nameof(LevelController.target));
        var place = Authored.ChildAt(model, k).Transform;
        var collider = GetComponent<BoxCollider>();
        if (collider is not null) Scene.Destroy(collider);

        // The piece leaves its cell before the next piece is asked for: after the last piece that removes every cell,
        // and a piece still standing in one would be removed with it.
        level.RemoveCount(Transform);
        level.NextPiece();
        int landed = level.currentIter;

        // End values are taken now, from where the place and the model stand at the press.
        var placePosition = place.Position;
        var hover = new Vector3(placePosition.X, model.Transform.Position.Y + HoverAboveModel, placePosition.Z);
        Scene.Tweens.CreateTimeline()
            .PrependInterval(FlightDelay)
            .Append(Transform.TweenRotation(place.Rotation, FlightStepSeconds))
            .Append(Transform.TweenPosition(hover, FlightStepSeconds).SetEase(Ease.Linear))
            .Append(Transform.TweenPosition(placePosition, FlightStepSeconds))
            .SetEase(Ease.Linear)
            .OnStart(() => PlaySound(SoundNames.Fly))
            .OnComplete(() =>
            {
                PlaySound(SoundNames.Phap);
                level.UpdateNextPiece(landed);
                Scene.Destroy(SceneObject);
            });
    }

    /// <summary>Every frame of a held press: in pile mode, a piece that was not accepted trails the pointer over the
    /// tray at height 1.0, kept 0.1 inside the tray's edges.</summary>
    /// <remarks>A fresh set of 0.2 s tweens starts every frame, each aiming at that frame's point, so the piece trails
    /// the pointer by about 0.2 s; these are the only allocations of a drag.</remarks>
    protected override void OnDrag()
    {
        var level = Level;
        if (!level.gridDisable) return;

        var p = GetMouseWorldPos();
        var tray = Authored.Field(level.tray, level, nameof(LevelController.tray));
        var min = level.GetOffSetMin(tray);
        var max = level.GetOffSetMax(tray);
        var c = new Vector3(
            Clamp(p.X + offset.X, min.X + DragInset, max.X - DragInset),
            DragHeight,
            Clamp(p.Z + offset.Z, min.Z + DragInset, max.Z - DragInset));

        var body = Authored.Component<Rigidbody>(SceneObject);
        body.Velocity = Vector3.Zero;
        if (isDrag)
        {
            body.TweenBodyPosition(c, DragSeconds);
            Transform.TweenPosition(c, DragSeconds);
            Transform.TweenLocalRotation(Vector3.Zero, DragSeconds);
        }
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null, keepWorldPose: true);
            body.IsKinematic = false;
        }
    }

    /// <summary>The pointer's world point at the depth <see cref="zPoint"/>.</summary>
    private Vector3 GetMouseWorldPos()
    {
        var input = Scene.Input;
        return MainCamera.ScreenToWorldPoint(input.PointerPosition, zPoint, input.ViewportSize);
    }

    private Camera MainCamera =>
        Camera.Main(Scene) ?? throw new InvalidOperationException($"DragController on '{SceneObject.Name}': the scene has no main camera.");

    private LevelController Level =>
        level ?? LevelController.instance ?? throw new InvalidOperationException($"DragController on '{SceneObject.Name}': no level is registered.");

    private static void PlaySound(string name) => Registered.Sounds.Play(TypeSFX.SFX, name);

    /// <summary>Lower bound first: when the tray is narrower than both insets together, the lower bound wins.</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
