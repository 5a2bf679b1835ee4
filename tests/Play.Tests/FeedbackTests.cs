/*
 * Plays the shipped game without a window and checks what the player sees and hears around the
 * rules: header, camera, shadows, hint, wrong presses and the reveal of a finished model. Apart
 * from the plain header text cases, each test starts its own PlayedGame, lets PlayUntil bring it
 * to a phase, waits for the animation to settle and then reads the live scene. The singletons such
 * as GameManager.instance are read only after a game has been created and has reached the phase
 * that needs them. Several tests take a snapshot of poses first and compare it later, to prove
 * that an effect changes only the drawing.
 */
using System.Numerics;
using BoxedBuilds.Content;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Play.Tests;

/// <summary>How the shipped game answers the player around the rules: the header, the hint, a wrong press.</summary>
public class FeedbackTests
{
    /// <summary>
    /// Levels count from zero, so the number shown is one higher, and the golden level is the one
    /// whose index equals the ordinary count: with four ordinary levels, index 3 reads "4/4" and
    /// index 4 reads "Golden".
    /// </summary>
    [Theory]
    [InlineData("Farm", 0, 3, "Farm 1/3")]
    [InlineData("Farm", 1, 3, "Farm 2/3")]
    [InlineData("Farm", 2, 3, "Farm 3/3")]
    [InlineData("Farm", 3, 3, "Farm Golden")]
    [InlineData("Space", 3, 4, "Space 4/4")]
    [InlineData("Space", 4, 4, "Space Golden")]
    public void The_header_names_the_box_and_the_level_and_marks_the_golden_one(string box, int currentLevel, int ordinary, string expected)
    {
        Assert.Equal(expected, BoxHeader.Text(box, currentLevel, ordinary));
        // The expected flag is taken from the expected text, so the wording and IsGolden cannot
        // drift apart at the boundary.
        Assert.Equal(expected.EndsWith("Golden", StringComparison.Ordinal), BoxHeader.IsGolden(currentLevel, ordinary));
    }

    [Fact]
    public void The_header_shows_while_a_box_is_worked_and_follows_its_levels()
    {
        var game = new PlayedGame();
        var header = Built(game).Header;
        Assert.True(game.PlayUntil(GamePhase.Approach), game.Errors);
        game.Wait(0.2f);
        Assert.True(header.panel!.ActiveInHierarchy);
        Assert.Equal("Farm 1/3", header.title!.Text);
        Assert.True(game.PlayUntil(GamePhase.BoxReady), game.Errors);
        Assert.Equal("Farm 1/3", header.title.Text);
        Assert.False(header.goldMark!.ActiveSelf);
        // The times argument counts entries since the game began, not since the last call. The
        // second pack on its way to the tray belongs to level index 1, hence "2/3".
        Assert.True(game.PlayUntil(GamePhase.PackToTray, times: 2, maxSeconds: 180f), game.Errors);
        Assert.Equal("Farm 2/3", header.title.Text);
        Assert.True(game.PlayUntil(GamePhase.GoldenOffer, maxSeconds: 300f), game.Errors);
        Assert.Equal("Farm Golden", header.title.Text);
        Assert.True(header.goldMark.ActiveSelf);
        // The offer's panel takes the header's place while it shows, and gives it back for the golden build.
        game.Wait(1.5f);
        Assert.Equal(0f, header.panel.Transform.LocalScale.X, 3);
        // Three ordinary levels have been constructed by now, so the fourth entry is the golden
        // build.
        Assert.True(game.PlayUntil(GamePhase.Construction, times: 4, maxSeconds: 120f), game.Errors);
        Assert.Equal(1f, header.panel.Transform.LocalScale.X, 3);
        // The first Shelf entry is the one the game starts with; the second comes after the box
        // has been shelved.
        Assert.True(game.PlayUntil(GamePhase.Shelf, times: 2, maxSeconds: 300f), game.Errors);
        Assert.False(header.panel.ActiveInHierarchy);
        // The next box is named from its tap on, not after the last one.
        Assert.True(game.PlayUntil(GamePhase.Approach, times: 2, maxSeconds: 60f), game.Errors);
        for (int frame = 0; frame < 60; frame++)
        {
            // The title is checked only in frames that show the panel, so the header may come in
            // at any of them but not with the old box's name. The check after the loop rules out a
            // header that stayed hidden throughout.
            game.Driver.Frame();
            if (header.panel.ActiveInHierarchy) Assert.Equal("Town 1/3", header.title.Text);
        }
        Assert.True(header.panel.ActiveInHierarchy);
    }

    [Fact]
    public void The_header_title_stands_in_the_middle_of_its_pill_until_the_bar_of_placed_pieces_shows_under_it()
    {
        var game = new PlayedGame();
        var header = Built(game).Header;
        var title = header.title!.GetComponent<UiRect>()!;
        var star = header.goldMark!.GetComponent<UiRect>()!;
        Assert.True(game.PlayUntil(GamePhase.BoxReady), game.Errors);
        game.Wait(0.5f);
        Assert.False(header.bar!.ActiveSelf);
        // Equal minimum and maximum anchors pin the title to one height instead of stretching it.
        // The heights are read from the header itself, so its layout can be tuned without touching
        // this test.
        Assert.Equal(header.titleAlone, title.AnchorMin.Y, 3);
        Assert.Equal(header.titleAlone, title.AnchorMax.Y, 3);
        Assert.Equal(header.titleAlone, star.AnchorMin.Y, 3);
        Assert.True(game.PlayUntil(GamePhase.Construction, maxSeconds: 120f), game.Errors);
        game.Wait(1f);
        Assert.True(header.bar.ActiveInHierarchy);
        Assert.Equal(header.titleOverBar, title.AnchorMin.Y, 3);
        Assert.Equal(header.titleOverBar, star.AnchorMax.Y, 3);
        // Back in the middle once the model is placed and the bar has gone.
        Assert.True(game.PlayUntil(GamePhase.Placing, maxSeconds: 120f), game.Errors);
        game.Wait(2.5f);
        Assert.False(header.bar.ActiveSelf);
        Assert.Equal(header.titleAlone, title.AnchorMin.Y, 3);
    }

    /// <summary>
    /// Both choices pass through the golden offer and its "Farm Golden" title; only Watch goes on
    /// to build that level. The star and the colour must therefore follow what was built, not what
    /// was offered.
    /// </summary>
    [Theory]
    [InlineData(GoldChoice.Watch, true)]
    [InlineData(GoldChoice.Skip, false)]
    public void Once_the_box_is_done_the_header_says_so_with_the_star_only_when_the_golden_level_was_built(GoldChoice gold, bool built)
    {
        var game = new PlayedGame(gold: gold);
        var header = Built(game).Header;
        Assert.True(game.PlayUntil(GamePhase.GoldenOffer, maxSeconds: 400f), game.Errors);
        Assert.Equal("Farm Golden", header.title!.Text);
        PlayUntilTheBoxIsDone(game);
        // The helper stops in the very frame that brings up the button, so the header gets one
        // more frame to follow.
        game.Driver.Frame();
        Assert.Equal("Farm complete", header.title.Text);
        Assert.Equal(built, header.goldMark!.ActiveSelf);
        Assert.Equal(built ? header.goldenColour : header.ordinaryColour, header.title.Color);
    }

    [Fact]
    public void The_box_view_comes_close_to_the_display_model_as_levels_go_in_and_once_the_box_is_done_and_goes_home_in_between()
    {
        var game = new PlayedGame(gold: GoldChoice.Skip);
        var stage = game.Scene.FindComponent<DisplayStage>()!;
        var boxView = game.Content.Views["boxView"];
        // Kept before any play. The later comparisons of this pair have no tolerance, so the view
        // has to come back to exactly this pose and not merely near it.
        var home = (boxView.Transform.Position, boxView.Transform.Rotation);
        Assert.True(game.PlayUntil(GamePhase.PacksOut), game.Errors);
        game.Wait(1f);
        var display = GameManager.instance!.target!;
        // The width at home is the yardstick for both close-ups, which keeps the limits
        // independent of the model's real size.
        float before = ScreenWidth(game, display);
        Assert.Equal(DisplayStage.Shot.Home, stage.Current);

        // The first level goes in: the view comes close, and stays so until the next pack is sent for.
        Assert.True(game.PlayUntil(GamePhase.Placing, maxSeconds: 120f), game.Errors);
        game.Wait(2.5f);
        Assert.Equal(DisplayStage.Shot.Placing, stage.Current);
        float placing = ScreenWidth(game, display);
        Assert.True(placing > 1.3f * before, $"the display model is {placing:0} pixels wide as a level goes in, {before:0} at home");
        // The close view may last only until the second pack is opened; by then the camera must be
        // home again.
        Assert.True(game.PlayUntil(GamePhase.PackOpening, times: 2, maxSeconds: 60f), game.Errors);
        Assert.Equal(home, (boxView.Transform.Position, boxView.Transform.Rotation));

        // The golden offer stands under the usual picture once the golden pack is in its place.
        Assert.True(game.PlayUntil(GamePhase.GoldenOffer, maxSeconds: 400f), game.Errors);
        game.Wait(1.5f);
        Assert.Equal(home, (boxView.Transform.Position, boxView.Transform.Rotation));
        PlayUntilTheBoxIsDone(game);
        game.Wait(1.5f);
        Assert.True(stage.Framing);
        float framed = ScreenWidth(game, display);
        // Two limits: clearly larger than at home, and large in absolute terms. At 150 pixels
        // before and a viewport 1000 wide, the model must be wider than 300 for either limit.
        Assert.True(framed > 2f * before && framed > 0.3f * game.Scene.Input.ViewportSize.X,
            $"the display model is {framed:0} pixels wide when framed, {before:0} before");
        Assert.True(game.PlayUntil(GamePhase.Shelf, times: 2, maxSeconds: 60f), game.Errors);
        Assert.False(stage.Framing);
        Assert.Equal(home, (boxView.Transform.Position, boxView.Transform.Rotation));
        // The second BoxReady belongs to the next box, so this shows that the framing of the
        // finished box does not carry over.
        Assert.True(game.PlayUntil(GamePhase.BoxReady, times: 2, maxSeconds: 60f), game.Errors);
        Assert.Equal(home, (boxView.Transform.Position, boxView.Transform.Rotation));
    }

    [Fact]
    public void The_golden_pack_throws_no_shadow_while_it_floats_in_the_offer_and_casts_one_again_once_granted()
    {
        var game = new PlayedGame();
        Assert.True(game.PlayUntil(GamePhase.GoldenOffer, maxSeconds: 400f), game.Errors);
        var golden = GameManager.instance!.goldPack!;
        var films = golden.GetComponentsInChildren<SkinnedMeshRenderer>();
        // Assert.All passes on an empty list, so without this check the shadow assertions on the
        // films could pass without testing anything.
        Assert.NotEmpty(films);
        Assert.All(films, f => Assert.True(f.CastShadows));
        // The shine comes on as the pack reaches its place in the offer, a second in.
        game.Wait(1.5f);
        // Looks at renderers of all types below the pack, not only the skinned films, since a
        // single one left casting would still draw a shadow.
        Assert.All(golden.GetComponentsInChildren<Renderer>(), r => Assert.False(r.CastShadows, $"{r.SceneObject.Name} casts a shadow in the offer"));
        Assert.True(golden.GetComponent<OfferShadow>()!.Hidden);
        // The golden pack is the fourth to go to the tray, after those of the three ordinary
        // levels.
        Assert.True(game.PlayUntil(GamePhase.PackToTray, times: 4, maxSeconds: 120f), game.Errors);
        game.Wait(0.1f);
        Assert.All(films, f => Assert.True(f.CastShadows, $"{f.SceneObject.Name} casts no shadow on its way to the tray"));
    }

    [Fact]
    public void After_the_hint_delay_without_progress_the_wanted_kind_pulses_where_it_lies_and_a_placed_piece_starts_the_wait_again()
    {
        var game = new PlayedGame();
        var feedback = Built(game).Feedback;
        Assert.True(game.PlayUntil(GamePhase.Construction, maxSeconds: 120f), game.Errors);
        // The pieces glide into their cells for a second.
        game.Wait(1.5f);
        var level = LevelController.instance!;
        int iter = level.currentIter;
        var poses = Poses(game.Scene);

        // Waits out what is left of the delay, less a small margin. With a delay of 8 s and 1.5 s
        // already idle that is 6.45 s; the 0.3 s further down then lands a quarter of a second
        // past the delay.
        game.Wait(PlayFeedback.HintDelay - feedback.IdleSeconds - 0.05f);
        Assert.False(feedback.HintShowing);
        Assert.All(Renderers(game.Scene), r => Assert.Equal(1f, r.DrawScale));
        game.Wait(0.3f);
        Assert.True(feedback.HintShowing);
        // No piece may have been placed during the waits, or the hint would be for another kind
        // than the one read next.
        Assert.Equal(iter, level.currentIter);
        var wanted = level.block[iter];
        foreach (var r in Renderers(game.Scene))
        {
            // A kind is a material together with a mesh, both compared by reference. All pieces of
            // the wanted kind have to pulse, and a piece that shares only one of the two must not.
            bool isWanted = ReferenceEquals(r.Material, wanted.mat) && ReferenceEquals(r.SceneObject.GetComponent<MeshFilter>()!.Mesh, wanted.mesh);
            // The > binds tighter than the ==, so this reads as "wanted exactly when drawn larger
            // than 1" and fails both for a missing pulse and for a wrong one.
            Assert.True(isWanted == r.DrawScale > 1f, $"{r.SceneObject.Name} is drawn at {r.DrawScale}");
        }
        // Looks only: nothing moved while the hint waited and pulsed.
        Assert.Equal(poses, Poses(game.Scene));

        // The player finds it: the hint stops and its wait begins again.
        for (int frame = 0; frame < 600 && level.currentIter == iter; frame++)
        {
            game.Player.Act();
            game.Driver.Frame();
        }
        Assert.Equal(iter + 1, level.currentIter);
        Assert.False(feedback.HintShowing);
        Assert.True(feedback.IdleSeconds < 0.1f, $"idle for {feedback.IdleSeconds} s after a placed piece");
        Assert.All(Renderers(game.Scene), r => Assert.Equal(1f, r.DrawScale));
    }

    [Fact]
    public void A_wrong_press_in_a_grid_shakes_the_cell_with_a_sound_but_never_moves_or_takes_a_piece()
    {
        var game = new PlayedGame();
        var built = Built(game);
        Assert.True(game.PlayUntil(GamePhase.Construction, maxSeconds: 120f), game.Errors);
        // The pieces glide into their cells for a second.
        game.Wait(1.5f);
        var level = LevelController.instance!;
        // Makes sure that this level lays its pieces out in a grid; the pile is covered by the
        // drag test, which expects the opposite value.
        Assert.False(level.gridDisable);
        int iter = level.currentIter;
        var (piece, at) = WrongPieceOnScreen(game, level);
        // Taken before the press, so that any movement the press causes shows up as a difference.
        var poses = Poses(game.Scene);
        var nope = Sound(PlayFeedback.WrongSound);
        int badgesBefore = built.Badges.Shown;

        // The player's last tap may still be held.
        game.Scene.Input.QueueRelease(at);
        game.Driver.Frame();
        game.Scene.Input.QueuePress(at);
        game.Driver.Frame();
        Assert.True(nope.IsPlaying, $"wrong presses {built.Feedback.WrongPresses}, current {PlayFeedback.Current == built.Feedback}, piece {piece.Name}, clip {nope.Clip?.Name}");
        game.Scene.Input.QueueRelease(at);
        bool shook = false;
        // Runs a tenth of a second past the shake, at 120 frames a second: a shake of 0.4 s would
        // give 60 frames. The offset must be back at zero after that.
        for (int frame = 0; frame < (int)((PlayFeedback.ShakeSeconds + 0.1f) * 120f); frame++)
        {
            game.Driver.Frame();
            // The shake is a drawing offset. One displaced frame is enough to set the flag, while
            // the poses are compared in each frame to show that the piece itself stays put.
            shook |= piece.GetComponent<Renderer>()!.DrawOffset != Vector3.Zero;
            Assert.Equal(poses, Poses(game.Scene));
        }
        Assert.True(shook, "the pressed piece never shook");
        Assert.Equal(1, built.Feedback.WrongPresses);
        Assert.Equal(iter, level.currentIter);
        // A piece without its collider could no longer be pressed, so the collider must outlive a
        // wrong press.
        Assert.NotNull(piece.GetComponent<BoxCollider>());
        Assert.All(Renderers(game.Scene), r => Assert.Equal(Vector3.Zero, r.DrawOffset));
        Assert.Equal(badgesBefore, built.Badges.Shown);
    }

    [Fact]
    public void A_dragged_pile_piece_keeps_its_shadow_under_it_across_the_tray()
    {
        var game = new PlayedGame();
        // The third level is the first one this class uses for a pile; gridDisable below confirms
        // that it is one.
        Assert.True(game.PlayUntil(GamePhase.Construction, times: 3, maxSeconds: 300f), game.Errors);
        game.Wait(2f);
        var level = LevelController.instance!;
        Assert.True(level.gridDisable);
        var (piece, at) = WrongPieceOnScreen(game, level);
        var shadow = Built(game).Feedback.dragShadow!;

        // The player's last tap may still be held.
        game.Scene.Input.QueueRelease(at);
        game.Driver.Frame();
        game.Scene.Input.QueuePress(at);
        game.Driver.Frame();
        for (int frame = 0; frame < 60; frame++)
        {
            // Moves the pointer a little each frame, 120 by 90 pixels over the 60 frames, so that
            // a shadow lagging behind the piece would show.
            at += new Vector2(-2f, 1.5f);
            game.Scene.Input.QueuePointerMove(at);
            game.Driver.Frame();
            Assert.True(shadow.ActiveSelf, $"no shadow {frame} frames into the drag");
            var drawn = piece.GetComponent<Renderer>()!.Bounds.Center;
            // Only X and Z are compared, because the shadow lies below the piece and their heights
            // differ.
            float off = Vector2.Distance(new Vector2(drawn.X, drawn.Z), new Vector2(shadow.Transform.Position.X, shadow.Transform.Position.Z));
            Assert.True(off < 0.005f, $"{frame} frames into the drag the shadow lies {off:0.000} from under {piece.Name}");
        }
        game.Scene.Input.QueueRelease(at);
        // The release is handled in the first frame; the second leaves the shadow time to go.
        game.Driver.Frame();
        game.Driver.Frame();
        Assert.False(shadow.ActiveSelf);
    }

    [Fact]
    public void A_finished_model_taking_its_place_in_the_display_model_swells_and_settles_with_a_sparkle_and_a_sound_and_moves_nothing()
    {
        var game = new PlayedGame();
        var reveal = game.Scene.FindComponent<SlotReveal>()!;
        Assert.True(game.PlayUntil(GamePhase.Placing, maxSeconds: 120f), game.Errors);
        // A display model that comes out of the box is no reveal.
        Assert.Equal(0, reveal.Reveals);
        var display = GameManager.instance!.target!;
        // The first child of the display model is the slot of the first level, the one just built.
        var slot = display.Transform.GetChild(0).SceneObject;
        var placed = Sound(SlotReveal.PlacedSound);
        // Gives the slot up to 240 frames and stops as soon as it is shown, so the poses are read
        // before the frame in which the reveal is counted.
        for (int frame = 0; frame < 240 && !slot.ActiveSelf; frame++) game.Driver.Frame();
        Assert.True(slot.ActiveSelf);
        var bricks = slot.GetComponentsInChildren<Renderer>();
        var poses = bricks.Select(r => (r.Transform.Position, r.Transform.Rotation, r.Transform.LocalScale)).ToList();
        game.Driver.Frame();
        Assert.Equal(1, reveal.Reveals);
        Assert.True(placed.IsPlaying);
        Assert.True(reveal.sparkle!.IsAlive);
        float widest = 1f;
        for (int frame = 0; frame < (int)((reveal.popSeconds + 0.1f) * 120f); frame++)
        {
            // Keeps the largest scale over all bricks and frames. It starts at 1, so a model that
            // never swells fails the limit below.
            widest = MathF.Max(widest, bricks.Max(r => r.DrawScale));
            game.Driver.Frame();
        }
        Assert.True(widest > 1.15f, $"the model swelled to {widest:0.00} only");
        Assert.False(reveal.Popping);
        // Compared without tolerance: the effect must leave the drawing exactly as it found it,
        // not almost.
        Assert.All(bricks, r => Assert.Equal((1f, Vector3.Zero), (r.DrawScale, r.DrawOffset)));
        Assert.Equal(poses, bricks.Select(r => (r.Transform.Position, r.Transform.Rotation, r.Transform.LocalScale)).ToList());
        Assert.Equal(1, reveal.Reveals);
    }

    /// <summary>Plays on until every level of the box is done and the box's own "Continue" waits.</summary>
    private static void PlayUntilTheBoxIsDone(PlayedGame game)
    {
        var boxContinue = GameManager.instance!.boxCanvas!.Transform.Find(ChildNames.Continue)!.SceneObject;
        // The limit is 24000 frames, or 200 seconds of play at 120 frames a second; running out of
        // it fails the assertion after the loop.
        for (int frame = 0; frame < 120 * 200 && !boxContinue.ActiveSelf; frame++)
        {
            // The probe has to see each frame before the player acts, because later PlayUntil
            // calls go by its count of phase entries.
            game.Probe.Observe();
            game.Player.Act();
            game.Driver.Frame();
        }
        Assert.True(boxContinue.ActiveSelf, game.Errors);
    }

    /// <summary>How wide <paramref name="model"/>'s box collider is on screen, in pixels of the viewport.</summary>
    private static float ScreenWidth(PlayedGame game, SceneObject model)
    {
        var box = model.GetComponent<BoxCollider>()!.Bounds;
        var view = new GameView(game.Scene);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the low or high side on X, Y and Z, which gives all
            // eight corners: i = 5 is high X, low Y, high Z.
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            Assert.True(view.TryScreenPoint(corner, out var p));
            // A corner outside the viewport fails the test, so a close-up that cuts the model off
            // cannot pass for a wide one.
            Assert.InRange(p.X, 0f, view.Viewport.X);
            Assert.InRange(p.Y, 0f, view.Viewport.Y);
            (min, max) = (MathF.Min(min, p.X), MathF.Max(max, p.X));
        }
        return max - min;
    }

    private static GameScene Built(PlayedGame game) => game.Content;

    /// <summary>
    /// Finds a piece that is not of the wanted kind and that a press at the returned point really
    /// reaches. Throws when there is none, so a test cannot go on with a press into nothing.
    /// </summary>
    private static (SceneObject Piece, Vector2 At) WrongPieceOnScreen(PlayedGame game, LevelController level)
    {
        var view = new GameView(game.Scene);
        var camera = Camera.Main(game.Scene)!;
        var wanted = level.block[level.currentIter];
        foreach (var piece in game.Scene.FindAllWithTag(GameTags.Pieces))
        {
            // Skipped only when both material and mesh match; a piece with the right colour but
            // another shape still counts as wrong.
            if (ReferenceEquals(piece.GetComponent<Renderer>()!.Material, wanted.mat) && ReferenceEquals(piece.GetComponent<MeshFilter>()!.Mesh, wanted.mesh)) continue;
            var collider = piece.GetComponent<BoxCollider>();
            if (collider is null || !view.TryScreenPoint(collider.Bounds.Center, out var at)) continue;
            // Another piece may lie in front of this one's centre and would take the press, so the
            // ray has to hit this piece itself.
            if (camera.CastTouchRay(at, view.Viewport, out var hit) && hit.SceneObject == piece) return (piece, at);
        }
        throw new InvalidOperationException("no wrong piece can be pressed");
    }

    private static List<Renderer> Renderers(Scene scene) =>
        [.. scene.FindAllWithTag(GameTags.Pieces).Select(p => p.GetComponent<Renderer>()!)];

    /// <summary>
    /// Scale is left out. The lists are compared in order, so a piece that vanished or was added
    /// counts as a difference too.
    /// </summary>
    private static List<(string, Vector3, Quaternion)> Poses(Scene scene) =>
        [.. scene.FindAllWithTag(GameTags.Pieces).Select(p => (p.Name, p.Transform.Position, p.Transform.Rotation))];

    /// <summary>
    /// Searches the sound groups by name, treating a group without tracks as empty, and throws on
    /// an unknown name.
    /// </summary>
    private static AudioSource Sound(string name)
    {
        foreach (var group in SoundManager.instance!.listObject)
            foreach (var sound in group.track ?? [])
                if (sound.name == name) return sound.source!;
        throw new InvalidOperationException($"no sound {name}");
    }
}
