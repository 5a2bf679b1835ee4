using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>Bodies at rest are frozen one by one: what lands on a settled pile leaves it alone, and whatever would wake
/// a sleeping body still moves a frozen one at once.</summary>
public class PhysicsRestingTests : PhysicsFixture
{
    private static readonly Vector3 Piece = new(0.054f, 0.038f, 0.108f);

    /// <summary>Three bricks stacked on the tray, each one a little off the one under it, settled and frozen.</summary>
    private List<(SceneObject Obj, Rigidbody Body)> Stack(int count = 3)
    {
        var stack = new List<(SceneObject, Rigidbody)>();
        for (int i = 0; i < count; i++)
        {
            var (obj, body) = Box(new Vector3(0.004f * i, Piece.Y * (i + 0.5f) + 0.001f * i, 0f), Piece, name: $"stacked {i}");
            stack.Add((obj, body!));
        }
        Assert.True(Driver.Until(() => stack.All(s => s.Item2.IsSleeping), 3f), "the stack did not come to rest");
        return stack;
    }

    [Fact]
    public void A_piece_landing_on_a_frozen_pile_leaves_every_piece_of_it_where_it_lay()
    {
        Tray();
        var stack = Stack();
        var poses = stack.Select(s => s.Obj.Transform.Position).ToList();
        long thaws = Physics.ThawCount;

        var (falling, fallingBody) = Box(new Vector3(0.01f, 0.4f, 0.01f), Piece, rotation: Euler(20f, 30f, 10f), name: "falling");
        for (int frame = 0; frame < 240; frame++)
        {
            Frame();
            Assert.All(stack, s => Assert.True(s.Body.IsSleeping, $"{s.Obj.Name} woke at frame {frame}"));
        }

        Assert.Equal(thaws, Physics.ThawCount);
        Assert.Equal(poses, stack.Select(s => s.Obj.Transform.Position).ToList());
        // The newcomer came down on top of the stack and froze there too.
        Assert.True(fallingBody!.IsSleeping);
        Assert.True(falling.Transform.Position.Y > 3 * Piece.Y, $"landed at {falling.Transform.Position}");
        Assert.Equal(0, Physics.AwakeBodies);
        Assert.Equal(Vector3.Zero, fallingBody.Velocity);
        Assert.False(fallingBody.IsKinematic);
        AssertNoErrors();
    }

    public enum TakenAway { Destroyed, RigidbodyDisabled, MovedAway }

    [Theory]
    [InlineData(TakenAway.Destroyed)]
    [InlineData(TakenAway.RigidbodyDisabled)]
    [InlineData(TakenAway.MovedAway)]
    public void Taking_the_bottom_piece_away_lets_the_whole_frozen_stack_fall_in_the_next_step(TakenAway removal)
    {
        Tray();
        var stack = Stack();
        var (bottom, bottomBody) = stack[0];
        switch (removal)
        {
            case TakenAway.Destroyed: Scene.Destroy(bottom); break;
            case TakenAway.RigidbodyDisabled: Scene.Destroy(bottomBody); Scene.Destroy(bottom.GetComponent<BoxCollider>()!); break;
            case TakenAway.MovedAway: bottom.Transform.Position = new Vector3(0.6f, Piece.Y / 2, 0f); break;
        }
        var heights = stack.Skip(1).Select(s => s.Obj.Transform.Position.Y).ToList();

        Frames(2);
        for (int i = 1; i < stack.Count; i++)
        {
            Assert.False(stack[i].Body.IsSleeping, $"{stack[i].Obj.Name} still asleep");
            Assert.True(stack[i].Obj.Transform.Position.Y < heights[i - 1], $"{stack[i].Obj.Name} did not start falling");
        }

        Seconds(2f);
        // Down by one piece each, on the tray and on one another, not through them.
        for (int i = 1; i < stack.Count; i++)
            Near(Piece.Y * (i - 0.5f), stack[i].Obj.Transform.Position.Y, 0.004f, $"{stack[i].Obj.Name}'s height");
        AssertNoErrors();
    }

    [Fact]
    public void A_kinematic_body_driven_through_a_frozen_piece_pushes_it_instead_of_passing_through()
    {
        Tray();
        var stack = Stack(2);
        var (pusherObj, pusher) = Box(new Vector3(-0.3f, 0.05f, 0f), new Vector3(0.05f, 0.1f, 0.3f), name: "pusher");
        pusher!.IsKinematic = true;
        Seconds(0.5f);
        Assert.All(stack, s => Assert.True(s.Body.IsSleeping));

        pusherObj.Transform.TweenPosition(new Vector3(0.3f, 0.05f, 0f), 1f).SetEase(Ease.Linear);
        Seconds(1.5f);

        // Both pieces were carried along in front of the pusher, none left inside or behind it.
        foreach (var (obj, _) in stack)
            Assert.True(obj.GetComponent<BoxCollider>()!.Bounds.Min.X >= 0.3f + 0.025f - 0.003f, $"{obj.Name} at {obj.Transform.Position}, pusher at 0.3");
        AssertNoErrors();
    }

    [Fact]
    public void A_piece_pushed_into_a_frozen_one_pushes_it_along_instead_of_passing_into_it()
    {
        Tray();
        // Side by side, 1.6 cm apart; only the first is near the pusher's path, the second is thawed by the push.
        var (pushed, pushedBody) = Box(new Vector3(0f, Piece.Y / 2, 0f), Piece, name: "pushed");
        var (ahead, aheadBody) = Box(new Vector3(0.07f, Piece.Y / 2, 0f), Piece, name: "ahead");
        Assert.True(Driver.Until(() => pushedBody!.IsSleeping && aheadBody!.IsSleeping, 3f), "the pieces did not come to rest");
        var (pusherObj, pusher) = Box(new Vector3(-0.1f, 0.02f, 0f), new Vector3(0.05f, 0.04f, 0.3f), name: "pusher");
        pusher!.IsKinematic = true;
        Seconds(0.3f);

        pusherObj.Transform.TweenPosition(new Vector3(0.2f, 0.02f, 0f), 1.5f).SetEase(Ease.Linear);
        for (int frame = 0; frame < 240; frame++)
        {
            Frame();
            // Contacts allow a millimetre or two; when a piece thawed after a step was frozen again at once, the pushed
            // one went 38 mm into it before the pusher came near enough to thaw it for good.
            float overlap = pushed.GetComponent<BoxCollider>()!.Bounds.Max.X - ahead.GetComponent<BoxCollider>()!.Bounds.Min.X;
            Assert.True(overlap < 0.004f, $"frame {frame}: the pushed piece is {overlap * 1000:F1} mm into the one ahead of it");
        }

        Near(0.2f + 0.025f + Piece.X * 1.5f, ahead.Transform.Position.X, 0.005f, "the piece ahead, pushed along");
        AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_frozen_on_the_tray_moves_when_the_tray_does(bool kinematicTray)
    {
        var tray = Tray();
        if (kinematicTray) tray.AddComponent<Rigidbody>().IsKinematic = true;
        var (piece, body) = Box(new Vector3(0f, Piece.Y / 2 + 0.002f, 0f), Piece, name: "piece");
        Assert.True(Driver.Until(() => body!.IsSleeping, 2f));

        // Down by a centimetre, and for the driven tray slowly aside by two: the piece must follow the floor, neither
        // hang in the air nor stay behind.
        var lowered = tray.Transform.Position + new Vector3(kinematicTray ? 0.02f : 0f, -0.01f, 0f);
        if (kinematicTray) tray.Transform.TweenPosition(lowered, 1f).SetEase(Ease.Linear);
        else tray.Transform.Position = lowered;
        Seconds(1.5f);

        Near(Piece.Y / 2 - 0.01f, piece.Transform.Position.Y, 0.003f, "piece's height over the lowered tray");
        if (kinematicTray) Near(0.02f, piece.Transform.Position.X, 0.005f, "piece carried aside");
        AssertNoErrors();
    }

    public enum Poke { WakeUp, Velocity, MadeKinematic, LayerChanged, Rescaled }

    [Theory]
    [InlineData(Poke.WakeUp)]
    [InlineData(Poke.Velocity)]
    [InlineData(Poke.MadeKinematic)]
    [InlineData(Poke.LayerChanged)]
    [InlineData(Poke.Rescaled)]
    public void Poking_the_middle_piece_of_a_frozen_stack_wakes_it_and_what_rests_on_it_but_not_what_is_under_it(Poke poke)
    {
        Tray();
        var stack = Stack();
        var (middle, body) = stack[1];
        switch (poke)
        {
            case Poke.WakeUp: body.WakeUp(); break;
            case Poke.Velocity: body.Velocity = new Vector3(0f, 0.2f, 0f); break;
            case Poke.MadeKinematic: body.IsKinematic = true; break;
            case Poke.LayerChanged: middle.Layer = 5; break;
            case Poke.Rescaled: middle.Transform.LocalScale = new Vector3(0.9f, 1f, 0.9f); break;
        }
        Frame();

        // A rebuilt body is put down anew, and what it touches makes way as for any body put down by code.
        if (poke != Poke.Rescaled) Assert.True(stack[0].Body.IsSleeping, "the piece under it woke");
        Assert.False(stack[2].Body.IsSleeping, "the piece on top stayed frozen");
        if (poke != Poke.MadeKinematic) Assert.False(body.IsSleeping, "the poked piece stayed frozen");
        Seconds(1.5f);
        Assert.True(stack.All(s => s.Body.IsSleeping), "the stack did not come to rest again");
        AssertNoErrors();
    }

    // ---- when a body rests ----

    /// <summary>Sizes the game pours (at its usual scale): a long plate, a round plate with its stud, bricks and plates.</summary>
    private static readonly Vector3[] Poured =
    [
        new(0.048f, 0.0096f, 0.144f), new(0.024f, 0.0144f, 0.024f), new(0.024f, 0.0336f, 0.048f),
        new(0.048f, 0.0336f, 0.096f), new(0.024f, 0.0096f, 0.096f), new(0.048f, 0.0336f, 0.048f),
    ];

    [Fact]
    public void Pieces_under_a_pour_come_to_rest_while_others_still_land_on_them()
    {
        // Four pours far apart on one tray, each of 30 pieces dropped in threes every 0.3 s as a level pours them:
        // the pieces landing on a pile shake the ones under them now and then, and those must still rest.
        Tray();
        var centres = new[] { new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f) };
        var random = centres.Select((_, i) => new Random(7 + i)).ToArray();
        var pieces = new List<(SceneObject Obj, Rigidbody Body, int Dropped)>();
        const int batches = 10, interval = 36;
        int settled = 0, settledOf = 0;
        for (int frame = 0; frame < batches * interval + 360; frame++)
        {
            if (frame % interval == 0 && frame < batches * interval)
            {
                if (frame == (batches - 1) * interval)
                {
                    // The last batch drops now: how many of those dropped 1.5 s ago or earlier rest already?
                    var older = pieces.Where(p => p.Dropped <= frame - 180).ToList();
                    settledOf = older.Count;
                    settled = older.Count(p => p.Body.IsSleeping);
                }
                for (int pour = 0; pour < centres.Length; pour++)
                {
                    var r = random[pour];
                    for (int k = 0; k < 3; k++)
                    {
                        var at = centres[pour] + new Vector3(0.01f * (float)r.NextDouble(), 0.35f, 0.025f * (k - 1));
                        var (obj, body) = Box(at, Poured[r.Next(Poured.Length)], rotation: Euler(r.Next(360), r.Next(360), r.Next(360)), name: $"pour {pour} piece {pieces.Count}");
                        pieces.Add((obj, body!, frame));
                    }
                }
            }
            Frame();
        }

        // More than half of them rest (33 of 60); when a shake now and then ended a rest as surely as a slide, 18 did.
        Assert.True(settled * 5 >= settledOf * 2, $"when the last pieces dropped, only {settled} of the {settledOf} dropped 1.5 s before rested");
        Assert.All(pieces, p => Assert.True(p.Body.IsSleeping, $"{p.Obj.Name} still moves at {p.Obj.Transform.Position}"));
        Assert.All(pieces, p => Assert.True(p.Obj.GetComponent<BoxCollider>()!.Bounds.Min.Y > -0.002f, $"{p.Obj.Name} sank into the tray"));
        AssertNoErrors();
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.002f)]
    [InlineData(0.0005f)]
    [InlineData(0.0001f)]
    public void A_brick_tipped_just_past_its_edge_falls_all_the_way_over_before_it_rests(float pastBalance)
    {
        Tray();
        // A 1x2 brick standing on its end, leaning on one edge just past the angle where it would balance: it starts to
        // tip over slower than anything at rest turns, and must not be frozen on the way.
        var size = new Vector3(0.024f, 0.048f, 0.0336f);
        float tilt = MathF.Atan2(size.X / 2, size.Y / 2) + pastBalance;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -tilt);
        var centre = new Vector3(size.X / 2, 0.0002f, 0f) + Vector3.Transform(new Vector3(-size.X / 2, size.Y / 2, 0f), rotation);
        var (brick, body) = Box(centre, size, rotation: rotation, name: "tipping");

        for (int frame = 0; frame < 360; frame++)
        {
            Frame();
            float upright = Vector3.Transform(Vector3.UnitY, brick.Transform.Rotation).Y;
            Assert.False(body!.IsSleeping && upright > 0.2f, $"frozen part way over at frame {frame}, its long side {upright:F2} up");
        }

        Assert.True(body!.IsSleeping, "the brick never came to rest");
        Near(size.X / 2, brick.Transform.Position.Y, 0.002f, "lying on its side, its centre's height");
        AssertNoErrors();
    }

    [Theory]
    [InlineData(27f)]
    [InlineData(28f)]
    [InlineData(30f)]
    public void A_brick_sliding_slowly_down_a_slope_is_not_stopped_on_the_way(float degrees)
    {
        // Friction 0.5 holds a brick on a slope up to about 26.6 degrees; just steeper, it creeps off slowly.
        Tray();
        var slope = Euler(0f, 0f, degrees);
        var ramp = Obj("ramp");
        ramp.Transform.SetPositionAndRotation(new Vector3(0f, 0.05f, 0f), slope);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.02f, 0.2f);
        var size = new Vector3(0.048f, 0.0336f, 0.024f);
        var start = new Vector3(0f, 0.05f, 0f) + Vector3.Transform(Vector3.UnitY, slope) * (0.01f + size.Y / 2 + 0.0005f);
        var (brick, body) = Box(start, size, rotation: slope, name: "sliding");

        Assert.True(Driver.Until(() => body!.IsSleeping, 4f), "the brick never came to rest");

        // It rests where the slope meets the tray, about 10 cm down, not part way.
        Assert.True(Vector3.Distance(start, brick.Transform.Position) > 0.09f, $"stopped at {brick.Transform.Position}, from {start}");
        AssertNoErrors();
    }
}
