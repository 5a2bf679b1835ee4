using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The shelf answers the player: the box that opens now hops now and then under a "tap" bubble, and a tap on
/// a locked box shakes it and says which box it opens after.</summary>
/// <remarks>Looks only: the hop and the shake move the boxes' drawn bodies (<see cref="Renderer.DrawOffset"/>), so the
/// box a tap reaches is the same with or without them. A tap is read the way the game reads it (one touch ray, only in
/// a frame in which a press began that no control took), and only while the shelf is on screen and tappable.</remarks>
public sealed class ShelfInvite : Behaviour
{
    private const float HopSeconds = 1.6f;
    private const float HopHeight = 0.03f;
    private const float ShakeSeconds = 0.45f;
    private const float ShakeAmplitude = 0.014f;
    private const float ToastSeconds = 1.8f;

    /// <summary>The shelf object, whose children are the shelf positions.</summary>
    public SceneObject? shelf;

    /// <summary>The bubble over the box that opens now.</summary>
    public SceneObject? bubble;

    /// <summary>The note a locked box shows; its first child is the text line.</summary>
    public SceneObject? toast;

    /// <summary>The canvas the bubble and the note are drawn on.</summary>
    public Canvas? canvas;

    /// <summary>Display name of each box, in shelf order.</summary>
    public string[] boxNames = [];

    /// <summary>Number of shelf positions that have a box to open.</summary>
    public int boxes;

    /// <summary>Height of the bubble's point over a shelf box's origin.</summary>
    public float bubbleHeight = 0.26f;

    private float _time;
    private Renderer? _hopping;
    private Renderer? _shaking;
    private float _shakeAge = float.PositiveInfinity;
    private float _toastAge = float.PositiveInfinity;
    private Vector3 _toastAt;
    private string[] _notes = [];

    /// <summary>Locked boxes tapped so far.</summary>
    public int LockedTaps { get; private set; }

    /// <summary>The note a tap on the locked box at shelf position <paramref name="position"/> shows.</summary>
    public static string Note(int position, int boxes, IReadOnlyList<string> names)
    {
        if (position <= 0 || position >= boxes) return "COMING SOON";
        string before = position - 1 < names.Count ? names[position - 1] : "the box before";
        return "OPENS AFTER " + before.ToUpperInvariant();
    }

    protected override void OnStart()
    {
        _notes = new string[shelf?.Transform.ChildCount ?? 0];
        for (int i = 0; i < _notes.Length; i++) _notes[i] = Note(i, boxes, boxNames);
    }

    protected override void OnUpdate()
    {
        float dt = Scene.Time.DeltaTime;
        _time += dt;
        var game = GameManager.instance;
        var brain = CameraBrain.Main(Scene);
        bool onShelf = game is { canClick: true } && brain is { IsBlending: false } && game.shelf1View is { ActiveInHierarchy: true }
            && ReferenceEquals(brain.LiveView?.SceneObject, game.shelf1View);

        Hop(onShelf ? OpenBox() : null);
        if (onShelf && Scene.Input.PressBegan) Tapped();
        Shake(dt);
        Toast(dt, onShelf);
    }

    private void Hop(SceneObject? current)
    {
        var body = current is null ? null : Body(current);
        if (!ReferenceEquals(body, _hopping))
        {
            if (_hopping is { IsDestroyed: false }) _hopping.DrawOffset = Vector3.Zero;
            _hopping = body;
        }
        if (body is null)
        {
            if (bubble is { ActiveSelf: true }) bubble.SetActive(false);
            return;
        }
        // A quick double hop, then a rest: an invitation, not a fidget.
        float phase = _time % HopSeconds / HopSeconds;
        float hop = phase < 0.25f ? MathF.Sin(phase / 0.25f * MathF.PI) : phase < 0.4f ? 0.4f * MathF.Sin((phase - 0.25f) / 0.15f * MathF.PI) : 0f;
        body.DrawOffset = new Vector3(0f, HopHeight * hop, 0f);
        if (bubble is null) return;
        if (!TryPlace(bubble, current!.Transform.Position + new Vector3(0f, bubbleHeight + 0.5f * HopHeight * hop, 0f)))
        {
            if (bubble.ActiveSelf) bubble.SetActive(false);
            return;
        }
        if (!bubble.ActiveSelf) bubble.SetActive(true);
    }

    private void Tapped()
    {
        var camera = Camera.Main(Scene);
        if (camera is null || shelf is null) return;
        var input = Scene.Input;
        if (!camera.CastTouchRay(input.PointerPosition, input.ViewportSize, out var hit)) return;
        var tapped = hit.SceneObject;
        if (!ReferenceEquals(tapped.Transform.Parent?.SceneObject, shelf) || !tapped.CompareTag(GameTags.Untagged)) return;
        var body = Body(tapped);
        if (body is null) return;
        LockedTaps++;
        if (_shaking is { IsDestroyed: false } && !ReferenceEquals(_shaking, body)) _shaking.DrawOffset = Vector3.Zero;
        _shaking = body;
        _shakeAge = 0f;
        int position = tapped.Transform.SiblingIndex;
        if (toast is not null && position < _notes.Length)
        {
            var line = toast.Transform.GetChild(0).SceneObject.GetComponent<Label>();
            if (line is not null) line.Text = _notes[position];
            _toastAt = tapped.Transform.Position + new Vector3(0f, bubbleHeight, 0f);
            _toastAge = 0f;
        }
        SoundManager.instance?.Play(TypeSFX.SFX, PlayFeedback.WrongSound);
    }

    private void Shake(float dt)
    {
        if (_shaking is null) return;
        _shakeAge += dt;
        if (_shaking.IsDestroyed || _shakeAge >= ShakeSeconds)
        {
            if (!_shaking.IsDestroyed) _shaking.DrawOffset = Vector3.Zero;
            _shaking = null;
            return;
        }
        float t = _shakeAge / ShakeSeconds;
        _shaking.DrawOffset = new Vector3(ShakeAmplitude * (1f - t) * MathF.Sin(t * 5f * MathF.Tau), 0f, 0f);
    }

    private void Toast(float dt, bool onShelf)
    {
        if (toast is null) return;
        _toastAge += dt;
        bool shown = onShelf && _toastAge < ToastSeconds && TryPlace(toast, _toastAt);
        if (toast.ActiveSelf != shown) toast.SetActive(shown);
        if (!shown) return;
        float pop = Juice.PopIn(_toastAge / 0.3f) * (_toastAge > ToastSeconds - 0.25f ? (ToastSeconds - _toastAge) / 0.25f : 1f);
        toast.Transform.LocalScale = new Vector3(pop, pop, 1f);
    }

    /// <summary>Puts <paramref name="element"/> where <paramref name="world"/> shows on screen; false when it is not on screen.</summary>
    private bool TryPlace(SceneObject element, Vector3 world)
    {
        var camera = Camera.Main(Scene);
        var rect = element.GetComponent<UiRect>();
        if (camera is null || canvas is null || rect is null) return false;
        var viewport = Scene.Input.ViewportSize;
        var p = camera.WorldToScreenPoint(world, viewport);
        if (p.Z <= 0f) return false;
        rect.AnchoredPosition = new Vector2(p.X, p.Y) / canvas.ScaleFactor(viewport);
        return true;
    }

    /// <summary>The shelf box tagged "Box": the one a tap opens now.</summary>
    private SceneObject? OpenBox()
    {
        if (shelf is null) return null;
        var positions = shelf.Transform;
        for (int i = 0; i < positions.ChildCount; i++)
        {
            var candidate = positions.GetChild(i).SceneObject;
            if (candidate.ActiveSelf && candidate.CompareTag(GameTags.Box)) return candidate;
        }
        return null;
    }

    private static Renderer? Body(SceneObject shelfBox) => shelfBox.Transform.Find(ChildNames.Box)?.SceneObject.GetComponent<Renderer>();
}
