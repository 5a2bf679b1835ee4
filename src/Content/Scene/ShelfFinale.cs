using System.Collections;
using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>The finished shelf: the "all built" moment once the last box is shelved, and a shelf that stays a place to
/// look at the collection.</summary>
/// <remarks>
/// When the shelf position reaches the number of boxes and the camera is back on the shelf, a banner springs up over the
/// bookcase with the win sound and confetti bursts along the shelves; it then gives way to a lasting line across the
/// shelf. A later run that starts with every box built shows that line from the start. On the shelf, a tap on a
/// finished display model turns it round once, so each model can be seen from every side.
/// </remarks>
public sealed class ShelfFinale : Behaviour
{
    /// <summary>The banner of the moment; starts hidden at zero scale.</summary>
    public SceneObject? banner;

    /// <summary>The lasting line once every box is built; starts hidden.</summary>
    public SceneObject? caption;

    /// <summary>The confetti burst template.</summary>
    public SceneObject? confetti;

    /// <summary>The view of the shelf: the moment waits until it is the live one again.</summary>
    public SceneObject? shelfView;

    /// <summary>Where the confetti bursts, one after another.</summary>
    public Vector3[] burstPoints = [];

    /// <summary>How many boxes the shelf holds.</summary>
    public int boxes;

    /// <summary>Seconds from the shelf view's return to the moment: the camera blends back first.</summary>
    public float delay = 1.2f;

    /// <summary>Seconds the banner stays.</summary>
    public float bannerSeconds = 4.5f;

    private const float BurstGap = 0.3f;
    private const float BurstSeconds = 1.5f;
    private const float TurnSeconds = 1.6f;

    private readonly Dictionary<SceneObject, Tween> _turning = new();
    private bool _celebrated;

    /// <summary>Whether the "all built" moment has begun (or the run started with every box built).</summary>
    public bool Celebrated => _celebrated;

    protected override void OnStart()
    {
        if (!AllBuilt()) return;
        // Built in an earlier run: the collection simply stands there.
        _celebrated = true;
        caption?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        bool onShelf = shelfView is { IsDestroyed: false } view && view.ActiveInHierarchy;
        if (!onShelf) return;
        if (!_celebrated && AllBuilt())
        {
            _celebrated = true;
            StartSequence(Celebrate());
        }
        if (Scene.Input.PressBegan) TurnTapped();
    }

    private bool AllBuilt() => boxes > 0 && SelectLevelManager.instance is { IsDestroyed: false } shelf && shelf.currentBoxInt >= boxes;

    private IEnumerator Celebrate()
    {
        yield return Wait.Seconds(delay);
        Scene.Counters.Increment("shelf.all-built");
        if (SoundManager.instance is { IsDestroyed: false } sounds) sounds.Play(TypeSFX.SFX, SoundNames.Win);
        if (banner is not null)
        {
            banner.SetActive(true);
            banner.Transform.LocalScale = Vector3.Zero;
            banner.Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        }
        if (confetti is not null)
        {
            for (int i = 0; i < burstPoints.Length; i++)
            {
                Scene.Destroy(Scene.Instantiate(confetti, burstPoints[i], Quaternion.Identity), BurstSeconds);
                yield return Wait.Seconds(BurstGap);
                // The picture of the moment: the banner grown, the first bursts in the air.
                if (i == 2) Scene.Moments.Mark("all-built");
            }
        }
        yield return Wait.Seconds(bannerSeconds);
        if (banner is not null) banner.Transform.TweenScale(Vector3.Zero, 0.35f).SetEase(Ease.InQuad).OnComplete(() => banner.SetActive(false));
        caption?.SetActive(true);
    }

    /// <summary>A tap on a display model standing on the shelf turns it once round its upright axis.</summary>
    private void TurnTapped()
    {
        var camera = Camera.Main(Scene);
        if (camera is null) return;
        var input = Scene.Input;
        if (!camera.CastTouchRay(input.PointerPosition, input.ViewportSize, out var hit)) return;
        for (var t = hit.SceneObject.Transform; t is not null; t = t.Parent)
        {
            var model = t.SceneObject;
            if (!model.CompareTag(GameTags.Finished)) continue;
            if (_turning.TryGetValue(model, out var turn) && turn.IsActive) return;
            _turning[model] = model.Transform.TweenSpin(Vector3.UnitY, 360f, TurnSeconds).SetEase(Ease.InOutQuad);
            return;
        }
    }
}
