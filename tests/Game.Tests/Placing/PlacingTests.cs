/*
 * Covers the end of a box: placing finished levels into the display model, the golden pack offer
 * with its advert, and the move to the shelf. Setup builds by hand the state that tapping, opening
 * and spawning would have left, so the tests start at the placing step. Place and ToTheOffer then
 * carry a test forward, and their waits add up with those in the test. A control's method only
 * acts while that control is armed, so a helper or test that skips a step must call Arm itself.
 * Progress is checked in the stored preferences and in the analytics names.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

/// <summary>A box of two ordinary levels worked at shelf position 1: the display model with three hidden slots, the
/// golden pack, and a shelf board under the shelf boxes (top at y 0.8).</summary>
public sealed class PlacingTests : GameFixture
{
    /// <summary>
    /// Also the box number in the win names, as in "Box_1Pack_0".
    /// </summary>
    private const int Position = 1;
    /// <summary>
    /// World position at which the golden pack stops while it is being offered.
    /// </summary>
    private static readonly Vector3 s_offer = new(0.5456f, 1f, 1.965f);

    /// <summary>
    /// Null until Setup has run, so Setup must come before anything that uses the properties below.
    /// </summary>
    private TestGame _g = null!;
    private GameManager Game => _g.Game;
    private BoxManager WorkBox => _g.WorkArea.GetComponent<BoxManager>()!;
    private SceneObject _display = null!;
    private SceneObject _goldPack = null!;

    private SceneObject Slot(int i) => _display.Transform.GetChild(i).SceneObject;
    /// <summary>
    /// Relies on child order: Setup creates "front", "inner" and "shine" in that order, so the
    /// shine is at index 2.
    /// </summary>
    private SceneObject Shine => _goldPack.Transform.GetChild(2).SceneObject;
    private SceneObject Panel => _g.GoldPackCanvas.Transform.GetChild(0).SceneObject;
    private SceneObject Skip => Panel.Transform.GetChild(2).SceneObject;
    /// <summary>
    /// Filtered anew on each read, so it covers the wins reported up to that moment. The "Box_"
    /// prefix leaves out advert events such as "Ads_Reward".
    /// </summary>
    private IEnumerable<string> Wins => Analytics.Names.Where(static n => n.StartsWith("Box_", StringComparison.Ordinal));

    private void Setup(int storedPack = 0, bool noAds = false)
    {
        // Written before Play so that the stored progress is already there when the game starts,
        // as after a restart.
        Prefs.SetInt(PreferenceKeys.CurrentPack, storedPack);
        _g = Play(currentLevel: Position, author: t =>
        {
            var gold = t.BoxControl(ChildNames.Gold);
            gold.SetActive(true);
            // The control is active but scaled to nothing; the offer shows it by growing it to
            // one.
            gold.Transform.LocalScale = Vector3.Zero;
            t.Game.noAds = noAds;
            var confetti = Scene.CreateTemplate("confetti");
            confetti.AddComponent<ParticleBurst>();
            t.Game.confettiExp = confetti;
            var board = Scene.CreateObject("shelf board");
            // Centre 0.75 plus half the 0.1 thickness gives the top at 0.8. The shelved model
            // lands on it.
            board.Transform.Position = new Vector3(0f, 0.75f, 0f);
            board.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.1f, 2f);
        });
        Seconds(1f);

        // From here on the state is set by hand: the box counts as tapped, the work area is on and
        // no level has been built.
        Game.gobj = _g.ShelfBoxes[Position];
        _g.WorkArea.SetActive(true);
        WorkBox.currentLevel = 0;
        WorkBox.rotOnShelf = TestGame.RotOnShelf(Position);
        // The length gives two ordinary levels, so level index 2 stands for the golden one. The
        // entries stay null because no ordinary pack is needed here.
        Game.packList = new SceneObject?[2];

        _display = Scene.CreateObject("display model");
        _display.Transform.Position = new Vector3(0f, 1.2f, 2f);
        _display.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        for (int i = 0; i < 3; i++)
        {
            var slot = Scene.CreateObject($"slot {i}", _display.Transform);
            slot.Transform.LocalPosition = new Vector3(0.1f * i - 0.1f, 0f, 0f);
            // The parent keeps a scale of one, so a slot's world scale is this same 0.5, which a
            // placed level is checked against.
            slot.Transform.LocalScale = new Vector3(0.5f);
            slot.SetActive(false);
        }
        Game.target = _display;

        _goldPack = Scene.CreateObject("golden pack");
        _goldPack.Transform.Position = new Vector3(0.3f, 1f, 2f);
        _goldPack.AddComponent<Pack>();
        var graph = new AnimatorGraph("pack").AddBool(AnimatorNames.Pour).AddBool(AnimatorNames.Gold);
        // One state and no transitions: Gold and Pour can be set and read back without the
        // animator going anywhere.
        graph.AddState(AnimatorNames.DefaultState, null);
        _goldPack.AddComponent<Animator>().Graph = graph;
        // Kinematic, so gravity does not pull the pack away from where the sequences put it.
        _goldPack.AddComponent<Rigidbody>().IsKinematic = true;
        foreach (var name in new[] { "front", "inner", "shine" }) Scene.CreateObject(name, _goldPack.Transform);
        Shine.SetActive(false);
        Game.goldPack = _goldPack;
    }

    /// <summary>A finished level model is placed with "Continue"; returns when the placing sequence has run its placing part.</summary>
    private void Place()
    {
        Game.level = Scene.CreateObject("level model");
        // As the level's finish would have left it: "Continue" armed.
        Game.Arm(FlowControl.Place);
        Game.StartPlacing();
        // Half a camera blend and 1 s of placing, with 0.05 s to spare.
        Seconds(TestGame.BlendTime / 2f + 1f + 0.05f);
    }

    /// <summary>Both ordinary levels placed; the golden pack has reached its offer spot.</summary>
    private void ToTheOffer()
    {
        Place();
        Place();
        // The pack sets off 0.5 s after the second level is placed and flies for 1 s.
        Seconds(0.5f + 1f);
    }

    [Fact]
    public void A_whole_box_reports_each_win_once_keeps_currentPack_at_n_and_shelves_the_display_model_in_the_box_place()
    {
        Setup();
        Place();
        Assert.True(Slot(0).ActiveSelf);
        Assert.Equal(Vector3.One * 0.5f, Slot(0).Transform.LossyScale);
        Assert.Equal(["Box_1Pack_0"], Wins);
        // This line is expected in the error list, so a run that places a level cannot ask for an
        // empty one. Other tests here look for "Exception" in it instead.
        Assert.Contains(LogLines.Errors, static e => e.Message == "1 0");
        // currentPack counts the ordinary levels placed, so it equals the index of the next one to
        // build.
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.CurrentPack));
        Assert.Equal(1, WorkBox.currentLevel);
        Assert.True(_g.BoxControl(ChildNames.Build).ActiveSelf);
        Assert.Null(Game.level);

        Place();
        Assert.Equal(2, Prefs.GetInt(PreferenceKeys.CurrentPack));
        // After the last ordinary level there is nothing left to build, so the golden offer
        // follows and "Build" stays away.
        Assert.False(_g.BoxControl(ChildNames.Build).ActiveSelf);
        Seconds(0.5f + 1f);
        Assert.True(Vector3.Distance(s_offer, _goldPack.Transform.Position) < 1e-3f);
        Assert.True(Shine.ActiveSelf);
        Assert.Equal(Vector3.One, _g.BoxControl(ChildNames.Gold).Transform.LocalScale);
        Assert.Equal(Vector3.One, Panel.Transform.LocalScale);
        Assert.True(_goldPack.GetComponent<Animator>()!.GetBool(AnimatorNames.Gold));

        Game.OpenGoldenPack();
        Frame();
        Assert.Equal(AdFormat.Rewarded, Ads.Overlay!.Value.Format);
        // The rewarded advert closes within these 5.1 s, and its reward starts the golden pack on
        // its way to the tray.
        Seconds(5.1f);
        Assert.Null(Ads.Overlay);
        Assert.False(Shine.ActiveSelf);
        Assert.False(_goldPack.GetComponent<Animator>()!.GetBool(AnimatorNames.Gold));
        Assert.False(Game.boxView!.ActiveSelf);
        Seconds(1.6f);
        Assert.Equal(Vector3.Zero, _g.BoxControl(ChildNames.Gold).Transform.LocalScale);
        Assert.Equal(Vector3.Zero, Skip.Transform.LocalScale);

        // Opening the golden pack does not count as a level: the index remains 2, which is why the
        // next Place fills slot 2.
        Assert.Equal(2, WorkBox.currentLevel);
        Place();
        Assert.True(Slot(2).ActiveSelf);
        Assert.True(WorkBox.openedGoldPack);
        Assert.True(_g.BoxControl(ChildNames.Continue).ActiveSelf);
        // The golden level reports its win but leaves currentPack at 2, the number of ordinary
        // levels.
        Assert.Equal(2, Prefs.GetInt(PreferenceKeys.CurrentPack));
        // Compares the complete list, so an additional event, a missing one or a different order
        // fails.
        Assert.Equal(["Box_1Pack_0", "Box_1Pack_1", "Ads_Reward", "Ads_Rewarded", "Box_1Pack_2"], Analytics.Names);

        var shelf = _g.Shelf.Level!.Transform;
        Game.PutToShelf();
        Seconds(TestGame.BlendTime / 2f + 0.05f);
        Assert.Same(shelf, _display.Transform.Parent);
        // The model takes over the box's index among the shelf's children, so places counted by
        // index stay in step.
        Assert.Equal(Position, _display.Transform.SiblingIndex);
        Assert.Equal(GameTags.Finished, _display.Tag);
        // Tagging the next box is what unlocks it for tapping.
        Assert.Equal(GameTags.Box, _g.ShelfBoxes[Position + 1].Tag);
        Assert.Equal(Position + 1, Prefs.GetInt(PreferenceKeys.CurrentLevel));
        // The pack count goes back to 0 together with the step to the next box; otherwise that box
        // would start with this one's progress.
        Assert.Equal(0, Prefs.GetInt(PreferenceKeys.CurrentPack));
        Assert.Equal("1", Prefs.GetString(PreferenceKeys.GoldenBuilt));
        Seconds(1f);
        Assert.True(Game.shelf1View!.ActiveSelf);
        Assert.Same(_g.Inhouse, _g.Volume.Profile);
        Seconds(1f);
        Assert.Null(Game.target);
        var landed = _display.Transform.Position;
        var spot = TestGame.ShelfPosition(Position) + new Vector3(0f, 0f, 0.22f);
        Assert.Equal(spot.X, landed.X, 3);
        // The board's top at 0.8 plus half the model's height of 0.3 gives 0.95.
        Assert.Equal(0.95f, landed.Y, 2);
        Assert.Contains(LogLines.Entries, static e => e.Message.Contains("shelf board", StringComparison.Ordinal));
        Assert.Equal(3, Wins.Count());
    }

    [Fact]
    public void A_box_resumed_after_a_restart_reports_no_win_for_levels_below_the_stored_currentPack()
    {
        // With 1 stored, placing level 0 is below the stored count and reports nothing, nor does
        // it lower the count. Level 1 is not below it, so it reports and raises the count to 2.
        Setup(storedPack: 1);
        Place();
        Assert.Empty(Wins);
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.CurrentPack));
        Place();
        Assert.Equal(["Box_1Pack_1"], Wins);
        Assert.Equal(2, Prefs.GetInt(PreferenceKeys.CurrentPack));
    }

    [Fact]
    public void The_skip_control_grows_5_s_after_the_golden_pack_sets_off_and_declining_leaves_the_golden_slot_hidden()
    {
        Setup();
        Place();
        Place();
        // The skip control starts growing 5 s after the pack sets off, which is 5.5 s from here.
        // This stops just before that, and the next 0.7 s cover the growth.
        Seconds(0.5f + 4.9f);
        Assert.Equal(Vector3.Zero, Skip.Transform.LocalScale);
        Seconds(0.7f);
        Assert.Equal(Vector3.One, Skip.Transform.LocalScale);

        Game.Finished();
        Seconds(0.6f);
        Assert.True(_goldPack.IsDestroyed);
        Assert.Null(Game.goldPack);
        Assert.Equal(Vector3.Zero, Panel.Transform.LocalScale);
        Assert.True(_g.BoxControl(ChildNames.Continue).ActiveSelf);
        Assert.True(Game.rot!.IsActive);

        // Shelved once with its golden level before (a replay after a restart), this time without it.
        Prefs.SetString(PreferenceKeys.GoldenBuilt, "0,1");
        Game.PutToShelf();
        Seconds(3f);
        Assert.False(Slot(2).ActiveSelf);
        Assert.False(WorkBox.openedGoldPack);
        // Shelving without the golden level takes this box's 1 out of the list "0,1" and leaves
        // the entry for box 0.
        Assert.Equal("0", Prefs.GetString(PreferenceKeys.GoldenBuilt));
        Assert.Equal(2, Wins.Count());
    }

    [Fact]
    public void Gold_with_no_advert_ready_plays_the_notice_and_keeps_the_offer_open()
    {
        // Set before Setup, so no advert is available from the moment the game starts.
        Ads.FillRate = 0f;
        Setup();
        ToTheOffer();
        Game.OpenGoldenPack();
        Seconds(0.5f);
        // The notice appears by scaling up to one, while the shine, the panel and the level index
        // show that the offer was not used up.
        Assert.Equal(Vector3.One, _g.AdManager.noAdAvailablePanel!.Transform.LocalScale);
        Assert.True(Shine.ActiveSelf);
        Assert.Equal(Vector3.One, Panel.Transform.LocalScale);
        Assert.Equal(2, WorkBox.currentLevel);
        Assert.True(Game.boxView!.ActiveSelf);
    }

    [Fact]
    public void Without_adverts_Gold_sends_the_golden_pack_to_the_tray_at_once_and_no_stage_is_counted()
    {
        Setup(noAds: true);
        Game.level = Scene.CreateObject("finished model");
        Game.FinishLevel();
        Assert.Equal(0, _g.AdManager.stagePlayed);
        Seconds(0.1f);
        Game.StartPlacing();
        // The first level is placed without the helper, since FinishLevel has already armed
        // "Continue" for it.
        Seconds(TestGame.BlendTime / 2f + 1.05f);
        Place();
        Seconds(1.5f);

        Game.OpenGoldenPack();
        // Checked before a frame has run: without an advert to wait for, the offer closes within
        // the call itself.
        Assert.False(Shine.ActiveSelf);
        Assert.False(Game.boxView!.ActiveSelf);
        Frame();
        Assert.Null(Ads.Overlay);
        // A time scale of 1 shows that the game was not paused for an advert.
        Assert.Equal(1f, Scene.Time.TimeScale);
        Assert.DoesNotContain("Ads_Reward", Analytics.Names);
        Seconds(2.6f);
        Assert.True(Vector3.Distance(_g.Game.tray!.Transform.Position + new Vector3(0.1f, 0f, 0f), _goldPack.Transform.Position) < 1e-3f);

        WorkBox.currentLevel = 2;
        Place();
        Game.PutToShelf();
        Seconds(3f);
        Assert.Equal(0, _g.AdManager.stagePlayed);
    }

    [Fact]
    public void With_adverts_a_finished_level_and_a_shelved_box_each_count_one_stage()
    {
        Setup();
        Game.level = Scene.CreateObject("finished model");
        Game.FinishLevel();
        Assert.Equal(1, _g.AdManager.stagePlayed);
        // Armed by hand to decline straight away, without placing the levels or waiting for the
        // skip control to grow.
        Game.Arm(FlowControl.Skip);
        Game.Finished();
        Seconds(0.6f);
        Game.PutToShelf();
        Seconds(3f);
        // One stage from the finished level and one from the shelved box.
        Assert.Equal(2, _g.AdManager.stagePlayed);
    }

    [Fact]
    public void Gold_and_a_late_reward_after_declining_grant_nothing_and_the_box_still_goes_to_the_shelf()
    {
        Setup();
        ToTheOffer();
        // Together with the 1.5 s in ToTheOffer this passes the 5.5 s mark at which the skip
        // control appears, so declining is accepted.
        Seconds(4f);
        Game.Finished();
        Frame();
        // "Gold" is still shrinking when it is pressed again, and a reward arrives while the golden pack flies away.
        Game.OpenGoldenPack();
        Frame();
        Assert.Null(Ads.Overlay);
        // Makes a reward arrive with no advert shown: the type is set and the closing handler is
        // called directly. Declining must win over it.
        AdManager.rewardType = AdManager.RewardType.GoldPack;
        Game.RewardAdClosed();
        Seconds(0.6f);
        Assert.True(_goldPack.IsDestroyed);
        Assert.Null(Game.goldPack);
        // Accepting the golden pack would switch this view off, so its staying on shows that
        // nothing was granted.
        Assert.True(Game.boxView!.ActiveSelf);
        Assert.Equal(Vector3.Zero, _g.BoxControl(ChildNames.Gold).Transform.LocalScale);
        Assert.DoesNotContain("Ads_Reward", Analytics.Names);

        Game.PutToShelf();
        Seconds(3f);
        Assert.True(Game.shelf1View!.ActiveSelf);
        Assert.Equal(Position + 1, Prefs.GetInt(PreferenceKeys.CurrentLevel));
        Assert.DoesNotContain(LogLines.Errors, static e => e.Message.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Gold_pressed_while_the_offer_still_grows_leaves_neither_the_shine_nor_the_controls_behind()
    {
        Setup();
        Place();
        Place();
        // The pack is 0.3 s into its 1 s flight, so the shine has not been reached and the
        // controls are still growing.
        Seconds(0.5f + 0.3f);
        Game.OpenGoldenPack();
        Frame();
        Assert.NotNull(Ads.Overlay);
        Seconds(5.1f);
        Assert.Null(Ads.Overlay);
        // Long enough for any growth begun by the offer to end. A scale still at zero afterwards
        // means that it was cancelled and did not finish late.
        Seconds(3f);
        Assert.False(Shine.ActiveSelf);
        Assert.Equal(Vector3.Zero, _g.BoxControl(ChildNames.Gold).Transform.LocalScale);
        Assert.Equal(Vector3.Zero, Panel.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, Skip.Transform.LocalScale);
        Assert.True(Vector3.Distance(_g.Game.tray!.Transform.Position + new Vector3(0.1f, 0f, 0f), _goldPack.Transform.Position) < 1e-3f);

        // The next box's offer starts with the skip control hidden again, for its full 5 s.
        Seconds(5f);
        Assert.Equal(Vector3.Zero, Skip.Transform.LocalScale);
    }

    [Fact]
    public void Each_operation_runs_once_however_often_its_control_is_pressed()
    {
        Setup();
        Game.level = Scene.CreateObject("level model");
        Game.FinishLevel();
        Game.FinishLevel();
        // The second FinishLevel call must do nothing, or there would be two bursts in the scene.
        Assert.Single(Scene.FindComponents<ParticleBurst>());
        Game.StartPlacing();
        Game.StartPlacing();
        Seconds(TestGame.BlendTime / 2f + 1f + 0.05f);
        // A repeated "Continue" that got through would have counted the level twice and given 2.
        Assert.Equal(1, WorkBox.currentLevel);
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.CurrentPack));

        Place();
        // The 0.5 s before the pack sets off, the 5 s until the skip control appears and 0.6 s for
        // it to grow.
        Seconds(0.5f + 5f + 0.6f);
        Game.Finished();
        Game.Finished();
        Game.PutToShelf();
        Game.PutToShelf();
        Seconds(3f);
        Assert.Equal(Position + 1, Prefs.GetInt(PreferenceKeys.CurrentLevel));
        // The shelf moves on by one box only; a second shelving would have gone past it or thrown
        // on the cleared target.
        Assert.Equal(Position + 1, _g.Shelf.currentBoxInt);
        Assert.DoesNotContain(LogLines.Errors, static e => e.Message.Contains("Exception", StringComparison.Ordinal));
    }
}
