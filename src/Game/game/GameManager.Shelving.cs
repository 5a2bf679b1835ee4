using System.Collections;
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

// The end of a box: the golden pack declined, and the display model put on the shelf in place of the box.
public sealed partial class GameManager
{
    private static readonly Vector3 s_shelfSpotOffset = new(0f, 0f, 0.22f);

    /// <summary>The skip control: the golden pack is declined and flies away; the display model spins and "Continue" shows.</summary>
    public void Finished()
    {
        if (!TakeArmed(FlowControl.Skip, "flow.ignored.skip")) return;
        CloseGoldenOffer();
        var gold = Authored.Field(goldPack, this, nameof(goldPack));
        gold.Transform.TweenPosition(s_goldPackDeclined, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Scene.Destroy(gold);
            goldPack = null;
        });
        rot = StartSpin(Authored.Field(target, this, nameof(target)).Transform);
        BoxControl(ChildNames.Continue).SetActive(true);
        Arm(FlowControl.Shelve);
    }

    /// <summary>The box's "Continue": the display model goes to the shelf.</summary>
    public void PutToShelf()
    {
        if (!TakeArmed(FlowControl.Shelve, "flow.ignored.shelve")) return;
        StartSequence(nameof(StartPuttingToShelf));
    }

    /// <summary>The display model takes the shelf box's place (and its sibling index), the next box opens, "currentPack"
    /// goes back to 0 and the camera returns to the shelf, where taps are armed again.</summary>
    public IEnumerator StartPuttingToShelf()
    {
        var data = WorkAreaBox();
        var display = Authored.Field(target, this, nameof(target));
        var shelfBox = Authored.Field(gobj, this, nameof(gobj));

        rot?.Kill(complete: false);
        Authored.Field(zoomView, this, nameof(zoomView)).SetActive(true);
        BoxControl(ChildNames.Continue).SetActive(false);
        var spot = shelfBox.Transform.Position + s_shelfSpotOffset;
        Scene.Destroy(shelfBox);
        gobj = null;
        display.Transform.TweenRotation(data.rotOnShelf, 0.2f);
        Scene.Log.Info($"Rotation on the shelf: {data.rotOnShelf}");
        // The wait lasts at least one frame, so the shelf box has left the shelf's children before the model joins them.
        yield return Wait.Seconds(BlendTime() * 0.5f);

        display.Transform.TweenPosition(spot, 0.75f).OnComplete(GetCorrectY);
        var shelf = Shelf;
        display.Transform.SetParent(Authored.Field(shelf.Level, shelf, nameof(SelectLevelManager.Level)).Transform, keepWorldPose: true);
        display.Transform.SetSiblingIndex(shelf.currentBoxInt);
        display.Tag = GameTags.Finished;
        // The new shelf position and the next box's empty count are saved in one write, so no kill can part them.
        using (SavedProgress.ChangesTogether())
        {
            // Whether the box goes onto the shelf with its golden level: its display model's golden slot shows.
            SavedProgress.RecordGoldenLevel(shelf.currentBoxInt, DisplaySlots.Golden(display) is { ActiveSelf: true });
            shelf.NextBox();
            SavedProgress.ResetCurrentPack();
        }
        yield return Wait.Seconds(1f);

        Authored.Field(shelf1View, this, nameof(shelf1View)).SetActive(true);
        Authored.Field(cutView, this, nameof(cutView)).SetActive(true);
        count = 0;
        CameraVolume().Profile = inhouse;
        canClick = true;
        if (!Registered.Game.noAds) CountPlayedStage();
    }

    /// <summary>The display model settles onto the shelf surface under it; with none under it, it stays where it is.</summary>
    public void GetCorrectY()
    {
        var display = Authored.Field(target, this, nameof(target));
        if (!SurfaceDrop.TryFindLanding(display, out var landing, out var hit)) return;
        Scene.Log.Info($"Display model lands on: {hit.SceneObject.Name}");
        display.Transform.TweenPosition(landing, 0.75f).SetEase(Ease.Linear);
        target = null;
    }
}
