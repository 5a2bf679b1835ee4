/*
 * Checks how transforms combine poses down the hierarchy and how parents, sibling order, activity,
 * tags and layers behave. World values depend on the ancestors and may be kept between reads, so
 * several tests read a value first, change something above it and read again; a stale answer then
 * fails. Version is the sign of change: it must rise when a transform or its parent moves and stay
 * put when a setter receives the value already held. Poses are compared through Near, while
 * versions, names and references are compared exactly.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class TransformTests : SceneFixture
{
    /// <summary>
    /// Passes when the two points lie less than 0.0001 apart, which absorbs rounding in the
    /// rotations. A NaN coordinate fails, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Scale applies first, then rotation, then position: local (0, 0, 1) becomes (0, 0, 2), turns
    /// to (2, 0, 0) and lands at (3, 2, 3) after adding (1, 2, 3). Scales multiply per axis, so
    /// (0.5, 1, 3) under 2 gives (1, 2, 6).
    /// </summary>
    [Fact]
    public void World_pose_composes_parent_scale_rotation_and_position()
    {
        var parent = Obj("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Obj("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalScale = new Vector3(0.5f, 1, 3);

        // Local +Z of the parent is world +X; scaled by 2.
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(new Vector3(1, 2, 6), child.Transform.LossyScale);
        Near(new Vector3(0, 90, 0), child.Transform.EulerAngles);

        // The setter takes a world position and works back to a local one; the parent's own
        // position therefore gives local zero.
        child.Transform.Position = new Vector3(1, 2, 3);
        Near(Vector3.Zero, child.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        var parent = Obj("parent");
        var child = Obj("child", parent.Transform);
        child.Transform.LocalPosition = Vector3.UnitX;
        // This read comes before the parent moves, so a cached world position that was not renewed
        // would show up below.
        Near(Vector3.UnitX, child.Transform.Position);
        long version = child.Transform.Version;
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), child.Transform.Position);
        Assert.True(child.Transform.Version > version);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_drops_the_world_pose(bool keep)
    {
        var a = Obj("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = Obj("b");
        b.Transform.Position = new Vector3(0, 1, 0);
        b.Transform.LocalScale = new Vector3(2, 2, 2);

        // With the pose kept, the local values are recomputed: a local scale of 0.5 under b's
        // scale of 2 still gives one. With it dropped, the local position (5, 0, 0) stays and is
        // read in b's space, giving 5 * 2 = 10 on X and b's height of 1 on Y.
        a.Transform.SetParent(b.Transform, keep);

        if (keep)
        {
            Near(new Vector3(5, 0, 0), a.Transform.Position);
            Near(new Vector3(0, 45, 0), a.Transform.EulerAngles);
            Near(Vector3.One, a.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(5, 0, 0), a.Transform.LocalPosition);
            Near(new Vector3(10, 1, 0), a.Transform.Position);
        }
        Assert.Same(b.Transform, a.Transform.Parent);
        Assert.DoesNotContain(a, Scene.Roots);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        var shelf = Obj("shelf");
        // Select is lazy, so ToArray is what creates the four boxes here, in order, before the
        // children are read.
        var boxes = Enumerable.Range(0, 4).Select(i => Obj($"box{i}", shelf.Transform)).ToArray();
        Assert.Equal(new[] { "box0", "box1", "box2", "box3" }, shelf.Transform.Children.Select(c => c.SceneObject.Name));

        var model = Obj("model");
        model.Transform.SetParent(shelf.Transform);
        // Moving to index 2 pushes box2 and box3 back by one instead of swapping places. With five
        // children the last valid index is 4, so GetChild(5) throws.
        model.Transform.SetSiblingIndex(2);
        Assert.Equal(new[] { "box0", "box1", "model", "box2", "box3" }, shelf.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(2, model.Transform.SiblingIndex);
        Assert.Same(model.Transform, shelf.Transform.GetChild(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => shelf.Transform.GetChild(5));
    }

    /// <summary>
    /// The near misses are deliberate: a child differing only in case, a name with a trailing space
    /// and a grandchild. The knife is found only when the search starts at its own parent.
    /// </summary>
    [Fact]
    public void Find_searches_direct_children_by_exact_name_only()
    {
        var root = Obj("shelf box");
        var body = Obj("box", root.Transform);
        Obj("Box", root.Transform);
        var deep = Obj("knife", body.Transform);

        Assert.Same(body.Transform, root.Transform.Find("box"));
        Assert.Null(root.Transform.Find("knife"));
        Assert.Null(root.Transform.Find("BOX "));
        Assert.Same(deep.Transform, body.Transform.Find("knife"));
    }

    /// <summary>
    /// Making a the child of b would close a loop, and a walk up the parents would then never reach
    /// a root.
    /// </summary>
    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = Obj("a");
        var b = Obj("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        var root = Obj("root");
        var mid = Obj("mid", root.Transform);
        var leaf = Obj("leaf", mid.Transform);
        // Switching off an ancestor leaves the leaf's own flag alone; only the combined answer
        // changes. The second half repeats this from two levels up.
        mid.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
    }

    /// <summary>
    /// Tags compare with case, and an undefined tag throws both when set and when searched for,
    /// rather than giving null. Layer 31 is the highest accepted; 32 and -1 throw.
    /// </summary>
    [Fact]
    public void Tags_must_be_defined_and_layers_stay_in_range()
    {
        var o = Obj("o");
        Assert.Equal("Untagged", o.Tag);
        Assert.Throws<InvalidOperationException>(() => o.Tag = "Box");
        Scene.Tags.Define("Box");
        o.Tag = "Box";
        Assert.True(o.CompareTag("Box"));
        Assert.False(o.CompareTag("box"));
        Assert.Throws<InvalidOperationException>(() => Scene.FindWithTag("Nope"));

        o.Layer = 31;
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = -1);
    }

    [Fact]
    public void Kept_answers_follow_every_change_of_pose_activity_and_hierarchy()
    {
        // Each answer below is asked for first, so a kept one that missed the change would show.
        var root = Obj("root");
        var middle = Obj("middle", root.Transform);
        var leaf = Obj("leaf", middle.Transform);
        var other = Obj("other");
        Assert.True(leaf.ActiveInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.False(middle.ActiveInHierarchy);
        // Moving under an active parent must switch the leaf on without any SetActive call, and
        // moving back under the inactive root must switch it off again.
        leaf.Transform.SetParent(other.Transform);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(middle.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        middle.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
        // The middle is detached while still off, so the leaf comes back only through the
        // SetActive on its new root.
        middle.Transform.SetParent(null);
        middle.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // Moves through a moved, turned and scaled parent.
        var parent = Obj("parent");
        var child = Obj("child", parent.Transform);
        parent.Transform.Position = new Vector3(1, 0, 0);
        Near(new Vector3(1, 2, 3), child.Transform.InverseTransformPoint(new Vector3(2, 2, 3)));
        child.Transform.Position = new Vector3(4, 0, 0);
        Near(new Vector3(3, 0, 0), child.Transform.LocalPosition);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Relative to the parent at (1, 0, 0) the target is (0, 0, -4). Undoing the 90 degree turn
        // gives (4, 0, 0), and dividing by the scale of 2 gives local (2, 0, 0).
        child.Transform.Position = new Vector3(1, 0, -4);
        Near(new Vector3(1, 0, -4), child.Transform.Position);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Setting_the_value_a_transform_holds_is_no_change_but_any_other_value_is()
    {
        var parent = Obj("parent");
        var child = Obj("child", parent.Transform);
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        long version = parent.Transform.Version, childVersion = child.Transform.Version;

        // The position repeats the one just set, and the scale and rotation are those of a new
        // transform, so neither the parent's version nor the child's may rise.
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalRotation = Quaternion.Identity;
        Assert.Equal(version, parent.Transform.Version);
        Assert.Equal(childVersion, child.Transform.Version);

        parent.Transform.LocalPosition = new Vector3(1, 2, 3.0001f);
        Assert.True(parent.Transform.Version > version);
        Assert.True(child.Transform.Version > childVersion);
        Near(new Vector3(1, 2, 3.0001f), child.Transform.Position);

        // 0 and -0 are told apart: they are different values to whatever divides by them.
        parent.Transform.LocalScale = new Vector3(0f, 1, 1);
        version = parent.Transform.Version;
        // The == operator on floats calls these two zeros equal, so a setter comparing that way
        // would miss this change.
        parent.Transform.LocalScale = new Vector3(-0f, 1, 1);
        Assert.True(parent.Transform.Version > version);
    }

    /// <summary>Each change that moves the parent's world pose, made after the parent's inverse was last used.</summary>
    public static TheoryData<string> ParentChanges => new() { "parent moved", "parent turned", "parent scaled", "grandparent moved", "reparented", "unparented" };

    /// <summary>
    /// The first world move uses the parent's inverse at (1, 1, 0), giving local (3, 3, 4). The
    /// parent then changes, and a second move must use the new inverse. For "parent moved" the
    /// parent ends at (0, 3, 0); the old inverse would put the child at (1, 1, 6) instead of (2,
    /// -1, 6).
    /// </summary>
    [Theory]
    [MemberData(nameof(ParentChanges))]
    public void A_world_space_move_uses_the_parent_as_it_stands_now(string change)
    {
        var grand = Obj("grand");
        grand.Transform.Position = new Vector3(0, 1, 0);
        var parent = Obj("parent", grand.Transform);
        var other = Obj("other");
        other.Transform.Position = new Vector3(0, -3, 7);
        var child = Obj("child", parent.Transform);
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.Position = new Vector3(4, 4, 4);
        Near(new Vector3(3, 3, 4), child.Transform.LocalPosition);

        // The names must match those in ParentChanges, since a name without a case would leave the
        // parent unchanged before the second move.
        switch (change)
        {
            case "parent moved": parent.Transform.LocalPosition = new Vector3(0, 2, 0); break;
            case "parent turned": parent.Transform.EulerAngles = new Vector3(0, 90, 0); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(2, 4, 8); break;
            case "grandparent moved": grand.Transform.Position = new Vector3(-5, 0, 1); break;
            // The pose is dropped on purpose: keeping it would leave the parent's world pose, and
            // so its inverse, as before. Here the parent goes from (1, 1, 0) to (1, -3, 7).
            case "reparented": parent.Transform.SetParent(other.Transform, keepWorldPose: false); break;
            case "unparented": parent.Transform.SetParent(null, keepWorldPose: false); break;
        }
        var target = new Vector3(2, -1, 6);
        child.Transform.Position = target;
        Near(target, child.Transform.Position);
    }
}
