/*
 * Checks how pointer presses are shared between UI controls and the scene, and which control wins
 * where several overlap. The tests queue pointer events in viewport pixels and run frames, since
 * queued events take effect only when a frame is processed; then they read the input flags, the
 * button states and the recorded clicks. Positions are written in canvas units and converted by
 * the fixture, at half a pixel per unit. A small probe behaviour records the calls that reach it
 * through named bindings, and the last test compares the hit test with a plain search through the
 * draw list.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests.UI;

/// <summary>Stands in for a game controller that controls are bound to.</summary>
internal sealed class FlowProbe : Behaviour
{
    /// <summary>
    /// Method names in the order they were called, so tests can check both which bindings ran and
    /// their order.
    /// </summary>
    public List<string> Calls = new();

    public void StartOpeningBox() => Calls.Add(nameof(StartOpeningBox));

    /// <summary>
    /// Private on purpose of the test: binding by name must reach methods that are not public.
    /// </summary>
    private void Finished() => Calls.Add(nameof(Finished));

    /// <summary>
    /// Throws before recording anything, so a failed call leaves no entry in Calls.
    /// </summary>
    public void Explode() => throw new InvalidOperationException("content bug");
}

public class UiInputTests : UiFixture
{
    /// <summary>
    /// In canvas units, which is pixel (270, 750). A 300 x 120 button here covers 390 to 690 across
    /// and 1440 to 1560 down, well away from the empty spot at (540, 300).
    /// </summary>
    private static readonly Vector2 OpenCenter = new(540, 1500);

    /// <summary>
    /// Gives press and release a frame each, so the button passes through its pressed state before
    /// it clicks.
    /// </summary>
    private void Tap(Vector2 units)
    {
        Scene.Input.QueuePress(Px(units));
        Frame();
        Scene.Input.QueueRelease(Px(units));
        Frame();
    }

    [Fact]
    public void A_press_on_a_visible_button_is_taken_from_the_scene_and_clicks_on_release()
    {
        var open = ButtonAt("Open", OpenCenter);
        int clicks = 0;
        open.Clicked += () => clicks++;

        Scene.Input.QueuePress(Px(OpenCenter));
        Frame();
        // The raw flag still reports the press, while the one meant for the scene stays false
        // because the UI has taken it.
        Assert.True(Scene.Input.RawPressBegan);
        Assert.False(Scene.Input.PressBegan);
        Assert.True(Scene.Input.PressTakenByUi);
        Assert.Equal(ButtonVisualState.Pressed, open.VisualState);
        Assert.Equal(0, clicks);

        Scene.Input.QueueRelease(Px(OpenCenter));
        Frame();
        Assert.Equal(1, clicks);
        // The pointer is still over the button after release, so it falls back to hovered and not
        // to normal.
        Assert.Equal(ButtonVisualState.Hovered, open.VisualState);

        // No control lies here, so this press must reach the scene.
        Scene.Input.QueuePress(Px(new Vector2(540, 300)));
        Frame();
        Assert.True(Scene.Input.PressBegan);
        AssertNoErrors();
    }

    [Fact]
    public void Hover_follows_controls_that_come_and_go_under_a_still_pointer_within_a_few_frames()
    {
        var open = ButtonAt("Open", OpenCenter);
        Scene.Input.QueuePointerMove(Px(OpenCenter));
        Frame();
        Assert.Equal(ButtonVisualState.Hovered, open.VisualState);

        // The control leaves and another slides in under the pointer, which does not move.
        open.SceneObject.SetActive(false);
        var build = ButtonAt("Build", new Vector2(540, 300));
        // With a still pointer, hover is tested again only now and then; this many frames is the
        // longest a change may go unnoticed. Build is still elsewhere and must stay normal.
        for (int i = 0; i < UiInputSystem.StillPointerRetestFrames; i++) Frame();
        Assert.Equal(ButtonVisualState.Normal, build.VisualState);
        build.GetComponent<UiRect>()!.AnchoredPosition = OpenCenter;
        for (int i = 0; i < UiInputSystem.StillPointerRetestFrames; i++) Frame();
        Assert.Equal(ButtonVisualState.Hovered, build.VisualState);

        // A press there is taken at once, in its own frame, whatever the hover test's rhythm.
        int clicks = 0;
        build.Clicked += () => clicks++;
        // One extra frame moves the tap off the point where the loop above ended, so it cannot
        // lean on a hover test that just ran.
        Frame();
        Tap(OpenCenter);
        Assert.Equal(1, clicks);
        AssertNoErrors();
    }

    [Theory]
    [InlineData("scaled to zero")]
    [InlineData("object inactive")]
    [InlineData("parent scaled to zero")]
    [InlineData("component disabled")]
    public void A_press_on_a_hidden_button_goes_to_the_scene(string how)
    {
        // Fills the whole canvas, so the button inside it keeps the same coordinates as on the
        // canvas itself. It is a bare rectangle with no image, so it takes no presses of its own.
        var panel = Element("panel", Canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920));
        var skip = ButtonAt("skip", OpenCenter, panel.Transform);
        int clicks = 0;
        skip.Clicked += () => clicks++;
        switch (how)
        {
            case "scaled to zero": skip.Transform.LocalScale = Vector3.Zero; break;
            case "object inactive": skip.SceneObject.SetActive(false); break;
            case "parent scaled to zero": panel.Transform.LocalScale = Vector3.Zero; break;
            case "component disabled": skip.Enabled = false; break;
        }

        Scene.Input.QueuePress(Px(OpenCenter));
        Frame();
        // Nothing visible was hit, so the scene gets the press, and the release that follows must
        // not click the hidden button.
        Assert.True(Scene.Input.PressBegan);
        Scene.Input.QueueRelease(Px(OpenCenter));
        Frame();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Authored_bindings_call_the_named_methods_on_their_targets()
    {
        var flow = Obj("GameManager").AddComponent<FlowProbe>();
        var open = ButtonAt("Open", OpenCenter);
        // Two ways to bind by name, one through the authored list and one through Bind. Both are
        // called on a click, in the order they were added.
        open.OnClick.Add(new ButtonBinding(flow, "StartOpeningBox"));
        open.Bind(flow, "Finished");

        Tap(OpenCenter);

        Assert.Equal(new[] { "StartOpeningBox", "Finished" }, flow.Calls);
        // Bind looks the method up at once and throws for an unknown name, whereas a binding added
        // to the list reports it only when clicked.
        var e = Assert.Throws<MissingMethodException>(() => open.Bind(flow, "NoSuchOperation"));
        Assert.Contains("NoSuchOperation", e.Message);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_ends_only_itself()
    {
        var flow = Obj("GameManager").AddComponent<FlowProbe>();
        var open = ButtonAt("Open", OpenCenter);
        // The bad entries come before the good one, and the throwing handler before the plain one,
        // so a failure that stopped the rest would leave Calls empty or later false.
        open.OnClick.Add(new ButtonBinding(flow, "Explode"));
        open.OnClick.Add(new ButtonBinding(flow, "Misspelt"));
        open.OnClick.Add(new ButtonBinding(flow, "StartOpeningBox"));
        bool later = false;
        open.Clicked += () => throw new InvalidOperationException("handler bug");
        open.Clicked += () => later = true;

        Tap(OpenCenter);

        Assert.Equal(new[] { "StartOpeningBox" }, flow.Calls);
        Assert.True(later);
        var errors = LogLines.Errors.Select(e => e.Message).ToList();
        // One entry each for the method that throws, the name that does not exist and the handler
        // that throws.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, m => m.Contains("content bug") && m.Contains("Explode"));
        Assert.Contains(errors, m => m.Contains("'Misspelt'"));
        Assert.Contains(errors, m => m.Contains("handler bug"));
    }

    [Fact]
    public void The_top_most_control_gets_the_press()
    {
        var under = ButtonAt("under", OpenCenter);
        // Same place and same parent as the one before; the later sibling is drawn on top and so
        // gets the press.
        var over = ButtonAt("over", OpenCenter);
        // Still empty at the first tap, so its higher sort order alone takes nothing away from the
        // controls below.
        var popup = MakeCanvas("popup", sortOrder: 10);
        // Made after the others but on a canvas that sorts lower: drawn beneath, never hit here.
        var beneath = MakeCanvas("beneath", sortOrder: -10);
        var hidden = ButtonAt("hidden", OpenCenter, beneath.Transform);
        var clicked = new List<string>();
        foreach (var b in new[] { under, over, hidden })
            b.Clicked += () => clicked.Add(b.SceneObject.Name);

        Tap(OpenCenter);
        Assert.Equal(new[] { "over" }, clicked);

        var onPopup = ButtonAt("on popup", OpenCenter, popup.Transform);
        onPopup.Clicked += () => clicked.Add("on popup");
        Tap(OpenCenter);
        Assert.Equal(new[] { "over", "on popup" }, clicked);
    }

    /// <summary>The draw order is kept between hit tests: each change of the canvases after one has been made.</summary>
    [Theory]
    [InlineData("sort order raised")]
    [InlineData("canvas made")]
    [InlineData("canvas destroyed")]
    public void The_top_most_control_follows_every_change_of_the_canvases(string change)
    {
        var low = MakeCanvas("low", sortOrder: 1);
        var high = MakeCanvas("high", sortOrder: 2);
        var clicked = new List<string>();
        foreach (var canvas in new[] { low, high })
        {
            var b = ButtonAt("on " + canvas.SceneObject.Name, OpenCenter, canvas.Transform);
            b.Clicked += () => clicked.Add(b.SceneObject.Name);
        }
        // This tap makes the system work out a draw order before the change, so the second tap
        // fails if a stale order is used.
        Tap(OpenCenter);
        Assert.Equal(new[] { "on high" }, clicked);

        string expected = "on low";
        switch (change)
        {
            // Goes from 1 to 3, past the 2 of the other canvas, so the button on it is now on top.
            case "sort order raised": low.SortOrder = 3; break;
            case "canvas made":
                var top = ButtonAt("on top", OpenCenter, MakeCanvas("top", sortOrder: 5).Transform);
                top.Clicked += () => clicked.Add("on top");
                expected = "on top";
                break;
            // With the higher canvas gone, the press falls to the button on the lower one.
            case "canvas destroyed": Scene.Destroy(high.SceneObject); Frame(); break;
        }
        Tap(OpenCenter);
        Assert.Equal(new[] { "on high", expected }, clicked);
    }

    [Fact]
    public void A_panel_over_a_button_swallows_the_press_while_text_lets_it_through()
    {
        var open = ButtonAt("Open", OpenCenter);
        int clicks = 0;
        open.Clicked += () => clicks++;
        // Made after the button and larger than it, so it lies on top, yet a label lets presses
        // through unless told to block.
        var caption = Element("caption", Canvas.Transform, OpenCenter, new Vector2(400, 200)).SceneObject.AddComponent<Label>();
        caption.Text = "Open";

        Tap(OpenCenter);
        Assert.Equal(1, clicks);

        // An image blocks by default: the UI takes the press, but the button underneath gets no
        // click.
        var panel = Element("panel", Canvas.Transform, OpenCenter, new Vector2(400, 200)).SceneObject.AddComponent<Image>();
        Scene.Input.QueuePress(Px(OpenCenter));
        Frame();
        Assert.True(Scene.Input.PressTakenByUi);
        Scene.Input.QueueRelease(Px(OpenCenter));
        Frame();
        Assert.Equal(1, clicks);

        // Now the image lets the press through as the label does, and the count rises to 2.
        panel.BlocksPointer = false;
        Tap(OpenCenter);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_on_an_icon_inside_a_button_clicks_the_button()
    {
        var gold = ButtonAt("Gold", OpenCenter);
        // Spans 10 to 90 units from the button's top left corner, so the tap at 20 lands on the
        // image. The press must then pass to the button that holds it.
        Element("icon", gold.Transform, new Vector2(50, 50), new Vector2(80, 80)).SceneObject.AddComponent<Image>();
        int clicks = 0;
        gold.Clicked += () => clicks++;

        // The icon's top-left corner sits at the button's top-left plus (10, 10) units.
        Tap(OpenCenter - new Vector2(150, 60) + new Vector2(20, 20));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Sliding_off_before_release_takes_the_click_back()
    {
        var open = ButtonAt("Open", OpenCenter);
        int clicks = 0;
        open.Clicked += () => clicks++;

        Scene.Input.QueuePress(Px(OpenCenter));
        Frame();
        Scene.Input.QueuePointerMove(Px(new Vector2(540, 300)));
        Frame();
        Assert.Equal(ButtonVisualState.Normal, open.VisualState);
        // The press stays with the UI after the pointer leaves the button, so the scene does not
        // pick it up half-way.
        Assert.True(Scene.Input.PressTakenByUi);
        Scene.Input.QueueRelease(Px(new Vector2(540, 300)));
        Frame();

        Assert.Equal(0, clicks);
        // The release clears the held button even though no click came of it.
        Assert.Null(Scene.GetSystem<UiInputSystem>().PressedButton);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_the_press_but_does_not_click()
    {
        var open = ButtonAt("Open", OpenCenter);
        open.Interactable = false;
        int clicks = 0;
        open.Clicked += () => clicks++;

        Scene.Input.QueuePress(Px(OpenCenter));
        Frame();
        // A disabled button still covers what is behind it, so the scene does not see the press.
        Assert.False(Scene.Input.PressBegan);
        Assert.Equal(ButtonVisualState.Disabled, open.VisualState);
        Scene.Input.QueueRelease(Px(OpenCenter));
        Frame();

        Assert.Equal(0, clicks);
        // Clicking from code obeys the same rule and reports false.
        Assert.False(open.Click());
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        var open = ButtonAt("Open", OpenCenter);
        int clicks = 0;
        open.Clicked += () => clicks++;

        Scene.Input.QueuePress(Px(OpenCenter));
        // Both events are queued before a single frame, so the system must handle press and
        // release in order within it and not just look at the final state.
        Scene.Input.QueueRelease(Px(OpenCenter));
        Frame();

        Assert.Equal(1, clicks);
        Assert.False(Scene.Input.PressBegan);
    }

    [Fact]
    public void A_hit_test_finds_what_is_drawn_top_most_at_every_point()
    {
        // Overlapping layers of every kind; the answer at each point must be the last element drawn there that takes
        // presses, as the draw order has it.
        var back = ButtonAt("back", new Vector2(400, 800));
        var panel = Element("panel", Canvas.Transform, new Vector2(600, 900), new Vector2(500, 500));
        panel.SceneObject.AddComponent<Image>();
        var icon = Element("icon", panel.Transform, new Vector2(100, 100), new Vector2(150, 150));
        // Drawn but lets presses through, so points on it must answer with the panel beneath.
        icon.SceneObject.AddComponent<Image>().BlocksPointer = false;
        var inner = Element("inner", panel.Transform, new Vector2(300, 300), new Vector2(300, 100)).SceneObject.AddComponent<Button>();
        var scaled = Element("scaled", Canvas.Transform, new Vector2(500, 950), new Vector2(200, 200));
        // Becomes 400 x 100 units about its centre, so a test that ignored scale would give wrong
        // answers around its edges.
        scaled.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        scaled.SceneObject.AddComponent<Button>();
        var off = ButtonAt("off", new Vector2(450, 850));
        off.Enabled = false;
        var hiddenParent = Element("hidden parent", Canvas.Transform, new Vector2(500, 900), new Vector2(600, 600));
        ButtonAt("hidden", new Vector2(300, 300), hiddenParent.Transform);
        hiddenParent.SceneObject.SetActive(false);
        var squashed = Element("squashed", Canvas.Transform, new Vector2(500, 900), new Vector2(600, 600));
        // Flat in height, which hides the button inside it as well.
        squashed.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        ButtonAt("squashed button", new Vector2(300, 300), squashed.Transform);
        var label = Element("label", Canvas.Transform, new Vector2(700, 700), new Vector2(300, 300)).SceneObject.AddComponent<Label>();
        label.BlocksPointer = true;
        var popup = MakeCanvas("popup", sortOrder: 5);
        ButtonAt("popup button", new Vector2(650, 1000), popup.Transform);
        var nested = Obj("nested", panel.Transform).AddComponent<Canvas>();
        // Sorts below the main canvas although its object sits inside the panel: the sort order
        // counts, not the place in the tree.
        nested.SortOrder = -5;
        ButtonAt("under everything", new Vector2(950, 1300), nested.Transform);
        Frame();

        var system = Scene.GetSystem<UiInputSystem>();
        var elements = new List<UiElement>();
        // Filled in draw order with only the visible elements, so the search below needs no check
        // for disabled or hidden ones.
        system.CollectElements(Viewport, elements);
        var seen = new HashSet<string>();
        for (float x = 0; x < Viewport.X; x += 7f)
            for (float y = 200; y < 700; y += 7f)
            {
                var point = new Vector2(x, y);
                Component? expected = null;
                // Walks from the last drawn to the first and stops at the first that takes presses
                // and contains the point: slow but simple, and so a fair measure for HitTest.
                for (int i = elements.Count - 1; i >= 0 && expected is null; i--)
                {
                    var c = elements[i].Component;
                    bool takes = c is Button || c is Image { BlocksPointer: true } || c is Label { BlocksPointer: true };
                    if (takes && elements[i].Rect.Contains(point)) expected = c;
                }
                var actual = system.HitTest(point, Viewport);
                // Where nothing takes the press both are null, which also has to match.
                Assert.Same(expected, actual);
                if (actual is not null) seen.Add(actual.SceneObject.Name);
            }
        // Every layer that can be hit was hit somewhere, so the walk above covered each case.
        Assert.Equal(new[] { "back", "inner", "label", "panel", "popup button", "scaled", "under everything" }, seen.Order());
        // Two fixed points worked out by hand: x = 750 lies on inner, which ends at 800, but past
        // scaled, which ends at 700. Then x = 260 lies on back, left of the panel's edge at 350.
        Assert.Same(inner, system.HitTest(Px(new Vector2(750, 920)), Viewport));
        Assert.Same(back, system.HitTest(Px(new Vector2(260, 800)), Viewport));
    }
}
