using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

// The finished level: celebrated on the tray until the player presses "Continue".
public sealed partial class GameManager
{
    private static readonly Vector3 s_confettiAboveLevel = new(0f, 0.5f, 0f);
    private const float ConfettiSeconds = 1.5f;

    /// <summary>The level model last celebrated: each model is finished once.</summary>
    private SceneObject? _celebrated;

    /// <summary>The last piece is in: the win sound, "Continue", the model lifted aside with confetti, spinning.</summary>
    /// <remarks>Called by the construction controller 1 s after the press that accepted the last piece. Without a level
    /// model in play, or for the one already celebrated, it does nothing.</remarks>
    public void FinishLevel()
    {
        if (level is not { IsDestroyed: false } finished || ReferenceEquals(finished, _celebrated))
        {
            Scene.Counters.Increment("flow.ignored.finish");
            return;
        }
        _celebrated = finished;
        Registered.Sounds.Play(TypeSFX.SFX, SoundNames.Win);
        ConstructionControl(ChildNames.Continue).SetActive(true);
        Arm(FlowControl.Place);

        var model = finished.Transform;
        var before = model.Position;
        model.TweenPosition(TrayPosition() + GameWorld.FinishedLevelOnTray, 0.5f).SetEase(Ease.Linear);
        var confetti = Scene.Instantiate(Authored.Field(confettiExp, this, nameof(confettiExp)), before + s_confettiAboveLevel, Quaternion.Identity);
        Scene.Destroy(confetti, ConfettiSeconds);
        packRot = StartSpin(model);

        if (!noAds) CountPlayedStage();
    }

    /// <summary>The spin of a finished model: 90° about its own y axis every 2 s, five times over (450° in 10 s),
    /// linear, on top of any other rotation tween of the object.</summary>
    private static Tween StartSpin(Transform model) =>
        model.TweenSpin(Vector3.UnitY, 90f, 2f).SetLoops(5, LoopType.Incremental).SetEase(Ease.Linear);

    /// <summary>Counts the finished level as a played stage for the interstitial adverts, which may show one.</summary>
    /// <remarks>The advertising controller's <c>checkInterAdsCondition</c> (GameManager.Ads.cs).</remarks>
    partial void CountPlayedStage();
}
