using System.Collections;
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

// Placing a finished level into its slot of the display model, the win report, and the golden offer.
public sealed partial class GameManager
{
    private static readonly Vector3 s_goldPackDeclined = new(0.898f, 1.787f, 2.416f);
    private static readonly Vector3 s_goldenLevelScale = new(0.04f);
    private const float SkipDelay = 5f;

    /// <summary>The tweens that bring the golden offer in; closing the offer stops them where they are.</summary>
    private readonly List<Tween> _offerTweens = new();

    /// <summary>"Continue" under a finished level: it stops spinning and goes into its slot of the display model.</summary>
    public void StartPlacing()
    {
        if (!TakeArmed(FlowControl.Place, "flow.ignored.place")) return;
        ConstructionControl(ChildNames.Continue).SetActive(false);
        packRot?.Kill(complete: false);
        int cl = WorkAreaBox().currentLevel;
        StartSequence(cl >= 0 && cl < packList.Length ? nameof(PlacingLevel) : nameof(PlacingGoldLevel));
    }

    /// <summary>An ordinary level flies into its slot; its win is reported once, "currentPack" grows, and after the
    /// box's last ordinary level the golden pack is offered.</summary>
    /// <remarks>The skip control grows 5 s after the offer starts, even if "Gold" was pressed meanwhile: its panel is
    /// then at zero scale, so nothing shows.</remarks>
    public IEnumerator PlacingLevel()
    {
        var data = WorkAreaBox();
        int cl = data.currentLevel;
        var model = Authored.Field(level, this, nameof(level));
        var slot = Authored.ChildAt(Authored.Field(target, this, nameof(target)), cl);

        finishedPour = false;
        Authored.Field(boxView, this, nameof(boxView)).SetActive(true);
        model.Transform.TweenRotation(slot.Transform.EulerAngles, 0.2f);
        yield return Wait.Seconds(BlendTime() * 0.5f);

        HidePreview();
        model.Transform.TweenScale(slot.Transform.LossyScale, 0f);
        model.Transform.TweenPosition(slot.Transform.Position, 1f);
        yield return Wait.Seconds(1f);

        slot.SetActive(true);
        Scene.Destroy(model);
        var build = BoxControl(ChildNames.Build);
        build.SetActive(true);
        int ordinary = packList.Length;
        if (SavedProgress.IsWinUnreported(cl, ordinary)) ReportWin(cl);
        data.currentLevel++;
        SavedProgress.RecordOrdinaryLevelPlaced(cl, ordinary);
        if (data.currentLevel >= 0 && data.currentLevel < ordinary)
        {
            level = null;
            Arm(FlowControl.Build);
            yield break;
        }

        build.SetActive(false);
        yield return Wait.Seconds(0.5f);

        var gold = Authored.Field(goldPack, this, nameof(goldPack));
        var goldControl = BoxControl(ChildNames.Gold);
        _offerTweens.Clear();
        _offerTweens.Add(gold.Transform.TweenRotation(GameWorld.GoldenOfferRotation, 1f).SetEase(Ease.Linear));
        _offerTweens.Add(gold.Transform.TweenPosition(GameWorld.GoldenOfferPosition, 1f).SetEase(Ease.Linear)
            .OnComplete(() => GoldPackShine(gold).SetActive(true)));
        Authored.Component<Rigidbody>(gold).IsKinematic = true;
        _offerTweens.Add(goldControl.Transform.TweenScale(Vector3.One, 1f).SetEase(Ease.Linear));
        _offerTweens.Add(GoldPackPanel().Transform.TweenScale(Vector3.One, 1f).SetEase(Ease.Linear));
        SetPressable(goldControl, true);
        Authored.Component<Animator>(gold).SetBool(AnimatorNames.Gold, true);
        Arm(FlowControl.Gold);
        yield return Wait.Seconds(SkipDelay);

        // Only while the offer is still open: after a reward the skip control would otherwise stand ready, at full
        // scale under the shrunk panel, for the next box's offer.
        if (IsArmed(FlowControl.Gold))
        {
            var skip = SkipControl();
            SetPressable(skip, true);
            skip.Transform.TweenScale(Vector3.One, 0.5f);
            Arm(FlowControl.Skip);
        }
        level = null;
    }

    /// <summary>"Gold": a rewarded advert for the golden pack, or the pack at once when the game plays without adverts.</summary>
    /// <remarks>With no advert ready the ad controller shows its notice and the offer stays open, "Gold" still armed.</remarks>
    public void OpenGoldenPack()
    {
        if (!ArmedOrCounted(FlowControl.Gold, "flow.ignored.gold")) return;
        if (Registered.Game.noAds)
        {
            RewardAdClosed();
            return;
        }
        Ads.showRewardedAd(AdManager.RewardType.GoldPack);
    }

    /// <summary>A rewarded advert was watched to its reward: for the golden pack, the offer closes and the pack goes to the tray.</summary>
    /// <remarks>A reward that arrives when no golden offer is open (declined meanwhile, or granted already) grants nothing.</remarks>
    public void RewardAdClosed()
    {
        if (!ArmedOrCounted(FlowControl.Gold, "flow.ignored.reward")) return;
        var gold = Authored.Field(goldPack, this, nameof(goldPack));
        GoldPackShine(gold).SetActive(false);
        if (AdManager.rewardType != AdManager.RewardType.GoldPack) return;

        CloseGoldenOffer();
        var animator = Authored.Component<Animator>(gold);
        animator.SetBool(AnimatorNames.Gold, false);
        animator.Play(AnimatorNames.DefaultState);
        StartSequence(MovePack(gold));
    }

    /// <summary>The golden level flies into the display model's last slot; its win may be reported with pack index n.</summary>
    /// <remarks>"currentPack" is left as it is: it counts ordinary levels only.</remarks>
    public IEnumerator PlacingGoldLevel()
    {
        var data = WorkAreaBox();
        int cl = data.currentLevel;
        var model = Authored.Field(level, this, nameof(level));
        var display = Authored.Field(target, this, nameof(target));
        var slot = Authored.ChildAt(display, display.Transform.ChildCount - 1);

        finishedPour = false;
        Authored.Field(boxView, this, nameof(boxView)).SetActive(true);
        model.Transform.TweenRotation(slot.Transform.EulerAngles, 0.2f);
        yield return Wait.Seconds(BlendTime() * 0.5f);

        HidePreview();
        model.Transform.TweenScale(s_goldenLevelScale, 0f);
        model.Transform.TweenPosition(slot.Transform.Position, 1f);
        if (SavedProgress.IsWinUnreported(cl, packList.Length)) ReportWin(cl);
        yield return Wait.Seconds(1f);

        slot.SetActive(true);
        Scene.Destroy(model);
        data.openedGoldPack = true;
        rot = StartSpin(display.Transform);
        BoxControl(ChildNames.Continue).SetActive(true);
        Arm(FlowControl.Shelve);
        level = null;
        SkipControl().Transform.TweenScale(Vector3.Zero, 0f);
    }

    /// <summary>The player reports a won level once: the analytics event and an error-level line with the box and level.</summary>
    private void ReportWin(int cl)
    {
        int box = Shelf.currentBoxInt;
        Analytics.LogShowWin(box, cl);
        Scene.Log.Error($"{box} {cl}");
    }

    private void HidePreview() => ShowPreview(Authored.Field(constructionCanvas, this, nameof(constructionCanvas)), false);

    /// <summary>"Gold" and the golden-pack panel shrink away; the skip control goes at once. Both are disarmed, and
    /// whatever of the offer was still coming in stops where it is.</summary>
    private void CloseGoldenOffer()
    {
        Disarm(FlowControl.Gold | FlowControl.Skip);
        foreach (var t in _offerTweens) t.Kill(complete: false);
        _offerTweens.Clear();
        var goldControl = BoxControl(ChildNames.Gold);
        var skip = SkipControl();
        SetPressable(goldControl, false);
        SetPressable(skip, false);
        goldControl.Transform.TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.Linear);
        skip.Transform.TweenScale(Vector3.Zero, 0f);
        GoldPackPanel().Transform.TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.Linear);
    }

    private BoxManager WorkAreaBox() => Authored.Component<BoxManager>(Authored.Field(box, this, nameof(box)));

    private SceneObject GoldPackPanel() => Authored.ChildAt(Authored.Field(goldPackCanvas, this, nameof(goldPackCanvas)), ChildIndices.GoldPackPanel);

    private SceneObject SkipControl() => Authored.ChildAt(GoldPackPanel(), ChildIndices.SkipControl);

    /// <summary>The golden pack's last child, shown while it is on offer.</summary>
    private static SceneObject GoldPackShine(SceneObject gold) => Authored.ChildAt(gold, gold.Transform.ChildCount - 1);
}
