/*
 * Drives a box from the shelf through a press of "Open" to the hidden rest state, and checks what
 * is visible at set moments of that run. BoxReady taps box 1 and waits until the work area has
 * settled; the tests then step scene time with Seconds, Frame or Driver.Until, so a wait counts
 * from where the last one ended. AssertHiddenAtRest holds the state that opening must leave
 * behind, because the same work-area object is used again for the next box.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class BoxOpeningTests : GameFixture
{
    /// <summary>
    /// The angle is twice the arc cosine of the dot product: a dot of 0.7071 gives 2 × 45 = 90
    /// degrees. Abs is needed because q and -q are the same rotation, and Clamp because rounding
    /// can push the dot just above 1, where Acos returns NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>A later run with box 1 brought to the work area and "Open" shown.</summary>
    private TestGame BoxReady()
    {
        var game = Play(currentLevel: 1);
        Frame();
        Tap(TestGame.ShelfPosition(1));
        // Both conditions matter: the canvas can be active while a sequence still runs, and a
        // press made then would start from a half-finished approach.
        Assert.True(Driver.Until(() => game.BoxCanvas.ActiveSelf && Scene.Sequences.RunningCount == 0, 5f));
        Seconds(0.5f);
        return game;
    }

    [Fact]
    public void Open_cuts_the_box_in_the_cutting_view_then_turns_and_opens_it()
    {
        var game = BoxReady();
        var open = game.BoxControl(ChildNames.Open);
        var animator = game.BoxAnimator;
        var collider = game.WorkArea.GetComponent<BoxCollider>()!;

        PressControl(open);
        Assert.False(open.ActiveSelf);
        Assert.False(game.Views["boxView"].ActiveSelf);
        Assert.False(game.Knife.ActiveSelf);
        double clicked = Scene.Time.Elapsed;

        Assert.True(Driver.Until(() => game.Knife.ActiveSelf, 2f));
        // The knife comes out one camera blend after the press, within 0.02 s, so the cut is not
        // played while the view is still moving.
        Assert.InRange(Scene.Time.Elapsed - clicked, TestGame.BlendTime - 0.02, TestGame.BlendTime + 0.02);
        Assert.Same(game.Views["cutView"].GetComponent<VirtualCamera>(), game.Brain.LiveView);
        Assert.False(game.Brain.IsBlending);
        Assert.True(animator.GetBool(AnimatorNames.Cutting));
        Assert.Equal(1f, animator.GetFloat(AnimatorNames.Speed));

        // Samples the middle of the cut; the extra 0.05 s keeps the check clear of the exact
        // half-way frame.
        Seconds(TestGame.CutLength / 2f + 0.05f);
        Assert.True(game.Source(TypeSFX.SFX, SoundNames.Cutting).IsPlaying);
        Assert.True(game.Knife.ActiveSelf);

        Assert.True(Driver.Until(() => !game.Knife.ActiveSelf, 2f));
        Assert.Equal(AnimatorNames.EndState, animator.CurrentStateName);
        Assert.True(game.Views["boxView"].ActiveSelf);
        Assert.False(game.Game.canCut);
        // The view changes back before Finished is set. This gap is what shows that turning and
        // opening wait for the cut to end.
        Assert.False(animator.GetBool(AnimatorNames.Finished));

        Assert.True(Driver.Until(() => animator.GetBool(AnimatorNames.Finished), 2f));
        Assert.False(animator.GetBool(AnimatorNames.Cutting));
        Seconds(0.25f);
        Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(0f, -180f, 0f)), game.WorkArea.Transform.Rotation) < 0.01f);
        Assert.False(collider.IsTrigger);

        Seconds(TestGame.PourAt);
        Assert.True(collider.IsTrigger);
        Assert.True(game.Source(TypeSFX.SFX, SoundNames.Shake).IsPlaying);
        Assert.True(game.WorkArea.ActiveSelf);

        // PourAt has already been waited for, so only the rest of the opening is added here.
        Seconds(TestGame.OpenLength - TestGame.PourAt);
        AssertHiddenAtRest(game);

        // Looks again after three idle seconds, so that a sequence or animation left running would
        // show up as a moved or reactivated box.
        Seconds(3f);
        Assert.Equal(0, Scene.Sequences.RunningCount);
        AssertHiddenAtRest(game);
        AssertNoErrors();
    }

    private static void AssertHiddenAtRest(TestGame game)
    {
        var animator = game.BoxAnimator;
        Assert.False(game.WorkArea.ActiveSelf);
        Assert.Equal(TestGame.WorkAreaStart, game.WorkArea.Transform.Position);
        Assert.False(game.WorkArea.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(animator.GetBool(AnimatorNames.Finished));
        Assert.Equal(AnimatorNames.DefaultState, animator.CurrentStateName);
        Assert.True(AngleBetween(Euler.ToQuaternion(new Vector3(0f, -180f, 0f)), game.WorkArea.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void The_next_approach_starts_from_the_closed_box_at_its_rest_position()
    {
        var game = BoxReady();
        PressControl(game.BoxControl(ChildNames.Open));
        // Six seconds cover the blend, the cut, the turn and the opening together.
        Seconds(6f);
        AssertHiddenAtRest(game);

        // Back on the shelf as shelving would leave it, the next box is tapped.
        game.Views["shelf1View"].SetActive(true);
        game.Views["zoomView"].SetActive(true);
        game.Game.canClick = true;
        game.Shelf.NextBox();
        Seconds(TestGame.BlendTime + 0.1f);
        Tap(TestGame.ShelfPosition(2));
        Assert.True(Driver.Until(() => game.BoxControl(ChildNames.Open).ActiveSelf, 5f));
        Seconds(0.5f);

        Assert.True(Vector3.Distance(TestGame.WorkAreaStart + new Vector3(0f, 0f, 0.95f), game.WorkArea.Transform.Position) < 1e-4f);
        Assert.Equal(AnimatorNames.DefaultState, game.BoxAnimator.CurrentStateName);
        Assert.Same(TestGame.Print(2), game.WorkArea.Transform.Find(ChildNames.Box)!.SceneObject.GetComponent<Renderer>()!.Material);
        AssertNoErrors();
    }

    [Fact]
    public void FinishCutting_and_TestPour_drive_the_box_animator()
    {
        var game = BoxReady();
        var box = game.WorkArea.GetComponent<BoxManager>()!;
        // Set by hand so that the false read below can only come from FinishCutting.
        game.BoxAnimator.SetBool(AnimatorNames.Cutting, true);
        box.FinishCutting();
        Assert.False(game.BoxAnimator.GetBool(AnimatorNames.Cutting));
        Assert.True(game.BoxAnimator.GetBool(AnimatorNames.Finished));
        box.TestPour();
        Assert.Equal(0f, game.BoxAnimator.Speed);
    }
}
