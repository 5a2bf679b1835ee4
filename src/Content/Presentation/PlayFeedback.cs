using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>How the tray answers the player while a model is built: a wrong press in a grid shakes the pressed
/// kind's cell with a short "no" sound, a dragged pile piece lifts over a soft shadow, and after
/// <see cref="HintDelay"/> seconds without a placed piece the wanted kind pulses where it lies.</summary>
/// <remarks>
/// Looks only: shakes and pulses move the drawn picture of a piece (<see cref="Renderer.DrawOffset"/>,
/// <see cref="Renderer.DrawScale"/>), never its transform or its body, so what the game decides about a piece is the
/// same with or without this component. Everything runs on game time, so an open advert freezes it with the game.
/// </remarks>
public sealed class PlayFeedback : Behaviour
{
    /// <summary>Seconds of construction without an accepted piece before the wanted kind pulses.</summary>
    public const float HintDelay = 6f;

    /// <summary>Seconds of the shake after a wrong press in a grid.</summary>
    public const float ShakeSeconds = 0.4f;

    /// <summary>Name of the sound a wrong press makes, in the sound catalogue.</summary>
    public const string WrongSound = "Nope";

    private const float ShakeAmplitude = 0.012f;
    private const float ShakeCycles = 4f;
    private const float PulseSeconds = 0.9f;
    private const float PulseGrowth = 0.16f;
    private const float DragGrowth = 0.15f;

    private readonly List<SceneObject> _pieces = new(64);
    private readonly List<Renderer> _pulsing = new(64);
    private readonly List<Renderer> _shaking = new(16);
    private LevelController? _level;
    private int _progress = -1;
    private float _idle;
    private float _hintAge;
    private float _shakeAge = float.PositiveInfinity;
    private Vector3 _shakeAxis = Vector3.UnitZ;
    private SceneObject? _dragged;
    private Renderer? _liftedRenderer;

    /// <summary>The feedback of the scene in play, reached by the pieces.</summary>
    public static PlayFeedback? Current { get; private set; }

    /// <summary>The soft shadow shown on the tray floor under a dragged piece.</summary>
    public SceneObject? dragShadow;

    /// <summary>The glowing ring shown under the wanted kind while it pulses.</summary>
    public SceneObject? hintRing;

    /// <summary>The grid counts, which flash with a wrong press.</summary>
    public CountBadges? badges;

    /// <summary>Height of the tray floor, on which the shadow and the ring lie.</summary>
    public float floorHeight;

    /// <summary>Whether the wanted kind is pulsing now.</summary>
    public bool HintShowing { get; private set; }

    /// <summary>Seconds since the last progress while a model is built.</summary>
    public float IdleSeconds => _idle;

    /// <summary>Wrong presses answered so far in this run.</summary>
    public int WrongPresses { get; private set; }

    protected override void OnCreate()
    {
        Current = this;
        Scene.GetSystem<DragShadowStep>().feedback = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>A press began on <paramref name="piece"/>, before the game decided about it.</summary>
    public void PiecePressed(SceneObject piece)
    {
        var level = LiveLevel();
        if (level is null || level.gridDisable) return;
        int k = level.currentIter;
        if (k < 0 || k >= level.block.Length) return;
        var wanted = level.block[k];
        if (ReferenceEquals(piece.GetComponent<Renderer>()?.Material, wanted.mat)
            && ReferenceEquals(piece.GetComponent<MeshFilter>()?.Mesh, wanted.mesh)) return;

        WrongPresses++;
        StopShake();
        // The pressed piece and every piece standing with it in its cell shake together, across the screen.
        var cell = piece.Transform.Parent;
        if (cell is null) AddShaking(piece);
        else
            for (int i = 0; i < cell.ChildCount; i++) AddShaking(cell.GetChild(i).SceneObject);
        var camera = Camera.Main(Scene);
        _shakeAxis = camera is null ? Vector3.UnitZ : camera.Transform.Right;
        _shakeAge = 0f;
        if (cell is not null) badges?.Flash(cell.SceneObject);
        SoundManager.instance?.Play(TypeSFX.SFX, WrongSound);
    }

    /// <summary>A press that began on <paramref name="piece"/> is held this frame.</summary>
    public void PieceDragged(SceneObject piece)
    {
        var level = LiveLevel();
        if (level is null || !level.gridDisable) return;
        if (piece.GetComponent<DragController>() is not { isDrag: true }) return;
        _dragged = piece;
    }

    protected override void OnUpdate()
    {
        float dt = Scene.Time.DeltaTime;
        UpdateShake(dt);
        UpdateLift();
        UpdateHint(dt);
    }

    private void UpdateShake(float dt)
    {
        if (_shakeAge > ShakeSeconds) return;
        _shakeAge += dt;
        if (_shakeAge > ShakeSeconds)
        {
            StopShake();
            return;
        }
        float t = _shakeAge / ShakeSeconds;
        var offset = _shakeAxis * (ShakeAmplitude * (1f - t) * MathF.Sin(t * ShakeCycles * MathF.Tau));
        for (int i = 0; i < _shaking.Count; i++)
            if (!_shaking[i].IsDestroyed) _shaking[i].DrawOffset = offset;
    }

    private void StopShake()
    {
        for (int i = 0; i < _shaking.Count; i++)
            if (!_shaking[i].IsDestroyed) _shaking[i].DrawOffset = Vector3.Zero;
        _shaking.Clear();
        _shakeAge = float.PositiveInfinity;
    }

    private void AddShaking(SceneObject piece)
    {
        var renderer = piece.GetComponent<Renderer>();
        if (renderer is not null) _shaking.Add(renderer);
    }

    /// <summary>The piece dragged this frame grows a little over its shadow on the tray floor.</summary>
    private void UpdateLift()
    {
        var dragged = _dragged;
        _dragged = null;
        var renderer = dragged is { IsDestroyed: false } ? dragged.GetComponent<Renderer>() : null;
        if (!ReferenceEquals(renderer, _liftedRenderer))
        {
            if (_liftedRenderer is { IsDestroyed: false } old && !_pulsing.Contains(old)) old.DrawScale = 1f;
            _liftedRenderer = renderer;
        }
        var shadow = dragShadow;
        if (renderer is null)
        {
            if (shadow is { ActiveSelf: true }) shadow.SetActive(false);
            return;
        }
        renderer.DrawScale = 1f + DragGrowth;
        if (shadow is null) return;
        if (!shadow.ActiveSelf) shadow.SetActive(true);
        LayDragShadow();
    }

    /// <summary>Lays the drag shadow under the dragged piece where it is drawn; again at the end of the frame
    /// (<see cref="DragShadowStep"/>), once the drag's tweens have moved the piece, which in the update it is not yet.</summary>
    internal void LayDragShadow()
    {
        var shadow = dragShadow;
        var renderer = _liftedRenderer;
        if (shadow is not { ActiveSelf: true } || renderer is null || renderer.IsDestroyed) return;
        LieUnder(shadow, renderer, 1.5f);
        // On whatever lies under the piece, so the other pieces of the pile do not hide it.
        var bounds = renderer.Bounds;
        var from = new Vector3(bounds.Center.X, bounds.Min.Y - 0.005f, bounds.Center.Z);
        if (Scene.Physics.Raycast(new Ray(from, -Vector3.UnitY), out var hit) && hit.Point.Y > floorHeight)
            shadow.Transform.Position = new Vector3(from.X, hit.Point.Y + 0.003f, from.Z);
    }

    private void UpdateHint(float dt)
    {
        var game = GameManager.instance;
        var level = LiveLevel();
        bool building = level is not null && game is { finishedPour: true } && level.currentIter < level.block.Length;
        if (!building || !ReferenceEquals(level, _level) || level!.currentIter != _progress)
        {
            _level = level;
            _progress = level?.currentIter ?? -1;
            _idle = 0f;
            StopHint();
            if (!building) return;
        }
        _idle += dt;
        if (_idle < HintDelay) return;

        if (!HintShowing)
        {
            HintShowing = true;
            _hintAge = 0f;
            CollectWanted(level!);
        }
        _hintAge += dt;
        float wave = 0.5f - 0.5f * MathF.Cos(_hintAge / PulseSeconds * MathF.Tau);
        float scale = 1f + PulseGrowth * wave;
        Renderer? first = null;
        for (int i = 0; i < _pulsing.Count; i++)
        {
            var r = _pulsing[i];
            // A wanted piece that the player just pressed flies off: it no longer pulses.
            if (r.IsDestroyed || r.SceneObject.GetComponent<BoxCollider>() is null) continue;
            r.DrawScale = scale;
            first ??= r;
        }
        var ring = hintRing;
        if (ring is null) return;
        if (first is null)
        {
            if (ring.ActiveSelf) ring.SetActive(false);
            return;
        }
        if (!ring.ActiveSelf) ring.SetActive(true);
        LieUnder(ring, first, 1.3f + 0.3f * wave);
    }

    private void CollectWanted(LevelController level)
    {
        _pulsing.Clear();
        var wanted = level.block[level.currentIter];
        _pieces.Clear();
        Scene.FindAllWithTag(GameTags.Pieces, _pieces);
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            var renderer = piece.GetComponent<Renderer>();
            if (renderer is null || piece.GetComponent<BoxCollider>() is null) continue;
            if (!ReferenceEquals(renderer.Material, wanted.mat) || !ReferenceEquals(piece.GetComponent<MeshFilter>()?.Mesh, wanted.mesh)) continue;
            _pulsing.Add(renderer);
        }
        _pieces.Clear();
    }

    private void StopHint()
    {
        if (!HintShowing) return;
        HintShowing = false;
        for (int i = 0; i < _pulsing.Count; i++)
            if (!_pulsing[i].IsDestroyed) _pulsing[i].DrawScale = 1f;
        _pulsing.Clear();
        if (hintRing is { ActiveSelf: true }) hintRing.SetActive(false);
    }

    /// <summary>Lays a flat marker (a unit disc) on the tray floor under <paramref name="renderer"/>, as wide as the piece times <paramref name="spread"/>.</summary>
    private void LieUnder(SceneObject marker, Renderer renderer, float spread)
    {
        var bounds = renderer.Bounds;
        float radius = MathF.Max(bounds.Extents.X, bounds.Extents.Z) * spread;
        marker.Transform.Position = new Vector3(bounds.Center.X, floorHeight, bounds.Center.Z);
        marker.Transform.LocalScale = new Vector3(radius, 1f, radius);
    }

    private static LevelController? LiveLevel() =>
        LevelController.instance is { IsDestroyed: false } level && level.SceneObject.ActiveInHierarchy ? level : null;
}
