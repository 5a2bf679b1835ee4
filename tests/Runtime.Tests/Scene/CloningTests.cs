/*
 * Checks Scene.Instantiate: which fields a clone gets, where its references point, when its hooks
 * run, where it is placed, and what happens when cloning is refused. The nested components supply
 * the cases: Holder has a field for each kind of copying and writes its hooks to a Journal,
 * Spawner clones during an update, and the grid types cannot be cloned. Most tests build a
 * template, fill its fields, clone it and compare both sides. Journal is shared by original and
 * clone, so lines from both would end up in one list, in the order in which they were written.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public sealed class CloningTests : SceneFixture
{
    /// <summary>Lines written by components; a sealed plain class, so clones share it with the test.</summary>
    public sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>
    /// Unlike Journal, this class is marked [Serializable], and a clone gets its own copies of such
    /// records, with the references in them remapped.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public string Label = "";
        public Transform? Place;
        public Material? Look;
        public SceneObject? Elsewhere;
        /// <summary>
        /// Lets records share or point back to one another, which a copy without a memory of
        /// visited records would duplicate or follow without end.
        /// </summary>
        public Slot? Next;
    }

    /// <summary>
    /// A struct held directly in a component field. Its value is copied with the component, but the
    /// reference inside still has to be remapped.
    /// </summary>
    public struct Anchor
    {
        public Transform? Point;
        public float Weight;
    }

    /// <summary>
    /// Carries one field for each case the copying has to tell apart, and records in OnCreate what
    /// was already in place. A new field here is copied or left out by the same rules: public or
    /// [Stored] fields are candidates, [NotStored] ones are not.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public Journal? Journal;
        public Transform? Child;
        public SceneObject? Self;
        public Holder? Sibling;
        public SceneObject? Outside;
        public Material? Look;
        public List<Slot> Slots = new();
        public Slot[] Pair = [];
        public Anchor Anchor;
        /// <summary>
        /// Declared as object, so the copying has to look at the value itself to see that it is a
        /// reference into the hierarchy.
        /// </summary>
        public object? Loose;
        public int Count = 3;
        /// <summary>
        /// Public, yet not carried over: a clone has null here even when the original has a
        /// delegate.
        /// </summary>
        public Action? Callback;
        /// <summary>
        /// The readonly field is copied too: the clone ends up with the same numbers in a list of
        /// its own.
        /// </summary>
        public readonly List<int> Numbers = new();
        [NotStored] public int RunState = 5;
        /// <summary>
        /// Private without an attribute, so a clone keeps the 7 from the constructor, while the
        /// field below is copied because of [Stored].
        /// </summary>
        private int _scratch = 7;
        [Stored] private int _authored = 1;

        /// <summary>
        /// Not stored, so a value found on a clone was written by that clone's own OnCreate and not
        /// copied from the original.
        /// </summary>
        [NotStored] public Transform? ChildAtCreate;
        /// <summary>
        /// The start value -1 stands for no sibling seen; OnCreate writes the same value when
        /// Sibling is null.
        /// </summary>
        [NotStored] public int SiblingCountAtCreate = -1;

        public int Scratch => _scratch;
        public int Authored => _authored;

        public void SetPrivate(int scratch, int authored)
        {
            _scratch = scratch;
            _authored = authored;
        }

        protected internal override void OnCreate()
        {
            // Takes down what can be seen at this moment. Sibling.Count shows whether the fields
            // of another component in the hierarchy were already copied when this hook ran.
            ChildAtCreate = Child;
            SiblingCountAtCreate = Sibling?.Count ?? -1;
            Note($"create {SceneObject.Name} count={Count}");
        }

        protected internal override void OnStart() => Note($"start {SceneObject.Name} count={Count} frame={Scene.Time.FrameCount}");
        protected internal override void OnUpdate() => Note($"update {SceneObject.Name} frame={Scene.Time.FrameCount}");

        /// <summary>
        /// Without a journal nothing is written, so tests that do not look at hooks can leave the
        /// field null.
        /// </summary>
        private void Note(string line) => Journal?.Lines.Add(line);
    }

    /// <summary>Clones its template in its first update and sets a field on the clone straight away.</summary>
    public sealed class Spawner : Behaviour
    {
        public SceneObject? Template;
        [NotStored] public Holder? Spawned;

        protected internal override void OnUpdate()
        {
            // One clone is enough; without this guard each further update would make another.
            if (Spawned is not null) return;
            Spawned = Scene.Instantiate(Template!).GetComponent<Holder>()!;
            // OnCreate has already run inside Instantiate and noted the old count. OnStart has
            // not, so it will see 42.
            Spawned.Count = 42;
        }
    }

    /// <summary>
    /// Has the unsupported array directly as a field of the component, while GridRecordHolder hides
    /// one inside a record, where it turns up later in the cloning.
    /// </summary>
    public sealed class GridHolder : Component
    {
        public int[,] Grid = new int[2, 2];
    }

    [Serializable]
    public sealed class GridRecord
    {
        public int[,] Cells = new int[2, 2];
    }

    public sealed class GridRecordHolder : Component
    {
        public GridRecord Record = new();
    }

    private static Material Mat(string name) => new(name, Color.White);

    private static Mesh Triangle(string name) =>
        new(name, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);

    /// <summary>A template "Crate" with a child "Lid" and a grandchild "Hinge", each of the first two with a holder.</summary>
    private (SceneObject Crate, Holder Root, SceneObject Lid, Holder LidHolder, SceneObject Hinge) Crate()
    {
        // All three objects are templates, linked through the parent passed to CreateTemplate.
        // They stay outside the running scene, so their holders get no hooks.
        var crate = Scene.CreateTemplate("Crate");
        var root = crate.AddComponent<Holder>();
        var lid = Scene.CreateTemplate("Lid", crate.Transform);
        var lidHolder = lid.AddComponent<Holder>();
        var hinge = Scene.CreateTemplate("Hinge", lid.Transform);
        return (crate, root, lid, lidHolder, hinge);
    }

    [Fact]
    public void ReferencesIntoTheClonedHierarchyPointAtTheCloneAndOthersAreKept()
    {
        var (crate, root, lid, lidHolder, hinge) = Crate();
        var shelf = Obj("Shelf");
        var wood = Mat("wood");
        // These references point into the hierarchy being cloned, except the shelf and the
        // material, which lie outside it and must be kept as they are.
        root.Child = lid.Transform;
        root.Self = crate;
        root.Sibling = lidHolder;
        root.Outside = shelf;
        root.Look = wood;
        root.Anchor = new Anchor { Point = hinge.Transform, Weight = 2f };
        root.Loose = hinge.Transform;

        var clone = Scene.Instantiate(crate);

        var h = clone.GetComponent<Holder>()!;
        // Children keep their order, so the clone's lid and hinge can be reached by the same
        // indexes as in the template.
        var cloneLid = clone.Transform.GetChild(0);
        var cloneHinge = cloneLid.GetChild(0);
        Assert.NotSame(root, h);
        Assert.Same(cloneLid, h.Child);
        Assert.Same(clone, h.Self);
        Assert.Same(cloneLid.SceneObject.GetComponent<Holder>(), h.Sibling);
        Assert.Same(shelf, h.Outside);
        Assert.Same(wood, h.Look);
        Assert.Same(cloneHinge, h.Anchor.Point);
        Assert.Equal(2f, h.Anchor.Weight);
        Assert.Same(cloneHinge, h.Loose);
        // The template itself is untouched.
        Assert.Same(lid.Transform, root.Child);
        // Remapping must write to the clone's copy of the struct and leave the template's alone,
        // or the next clone would point into this one.
        Assert.Same(hinge.Transform, root.Anchor.Point);
        AssertNoErrors();
    }

    [Fact]
    public void ListsAndArraysOfRecordsAreCopiedAnewWithTheirReferencesRemapped()
    {
        var (crate, root, lid, _, _) = Crate();
        var shelf = Obj("Shelf");
        var red = Mat("red");
        var a = new Slot { Label = "a", Place = lid.Transform, Look = red, Elsewhere = shelf };
        // Makes a cycle of length one; b then refers to a as well, so a is reached along several
        // ways.
        a.Next = a;
        var b = new Slot { Label = "b", Next = a };
        root.Slots = [a, b];
        // The same two records as in the list, in reverse order, so the test can tell whether
        // records shared between two fields stay shared.
        root.Pair = [b, a];

        var h = Scene.Instantiate(crate).GetComponent<Holder>()!;

        Assert.NotSame(root.Slots, h.Slots);
        Assert.Equal(["a", "b"], h.Slots.Select(s => s.Label));
        var ca = h.Slots[0];
        var cb = h.Slots[1];
        Assert.NotSame(a, ca);
        Assert.NotSame(b, cb);
        Assert.Same(h.Transform.GetChild(0), ca.Place);
        Assert.Same(red, ca.Look);
        Assert.Same(shelf, ca.Elsewhere);
        // b was given no Place, and an empty reference has to stay empty.
        Assert.Null(cb.Place);
        // A record reached twice is one record in the clone too, and a record that refers to itself ends.
        Assert.Same(ca, cb.Next);
        Assert.Same(ca, ca.Next);
        Assert.NotSame(root.Pair, h.Pair);
        // Identity holds across fields: the array of the clone contains the very records that its
        // list contains.
        Assert.Same(cb, h.Pair[0]);
        Assert.Same(ca, h.Pair[1]);
        Assert.Same(lid.Transform, a.Place);
    }

    [Fact]
    public void StoredFieldsAreCopiedAndOthersKeepTheirConstructorValues()
    {
        var (crate, root, _, _, _) = Crate();
        // Each value set here differs from the one the constructor gives, so the asserts can tell
        // a copied field (30, 10) from one that kept its start value (7, 5).
        root.Count = 30;
        root.RunState = 50;
        root.SetPrivate(scratch: 70, authored: 10);
        root.Callback = () => { };
        root.Numbers.AddRange([1, 2]);

        var h = Scene.Instantiate(crate).GetComponent<Holder>()!;

        Assert.Equal(30, h.Count);
        Assert.Equal(10, h.Authored);
        Assert.Equal(7, h.Scratch);
        Assert.Equal(5, h.RunState);
        Assert.Null(h.Callback);
        Assert.Equal([1, 2], h.Numbers);
        Assert.NotSame(root.Numbers, h.Numbers);
    }

    [Fact]
    public void OnCreateRunsInsideInstantiateInHierarchyOrderOnTheFullyBuiltClone()
    {
        var (crate, root, lid, lidHolder, _) = Crate();
        var journal = new Journal();
        root.Journal = journal;
        root.Count = 30;
        root.Child = lid.Transform;
        root.Sibling = lidHolder;
        lidHolder.Journal = journal;
        lidHolder.Count = 99;

        var clone = Scene.Instantiate(crate);
        // Marks the point where Instantiate came back. The create lines stand before it, so the
        // hooks ran inside the call, the parent ahead of its child.
        journal.Lines.Add("returned");

        Assert.Equal(["create Crate count=30", "create Lid count=99", "returned"], journal.Lines);
        var h = clone.GetComponent<Holder>()!;
        Assert.Same(clone.Transform.GetChild(0), h.ChildAtCreate);
        // The child's fields were already copied when the root's OnCreate ran.
        Assert.Equal(99, h.SiblingCountAtCreate);
    }

    [Fact]
    public void OnStartRunsOnTheNextFrameBeforeTheFirstUpdateAndSeesFieldsSetByTheCaller()
    {
        var journal = new Journal();
        var template = Scene.CreateTemplate("Piece");
        template.AddComponent<Holder>().Journal = journal;
        // Uses up frame 1 with the template alone. No line appears for it, and the clone made
        // afterwards starts in frame 2.
        Frame();

        var h = Scene.Instantiate(template).GetComponent<Holder>()!;
        // Set between OnCreate and OnStart: the create line still says 3 and the start line says
        // 42.
        h.Count = 42;
        Frame();

        Assert.Equal(["create Piece count=3", "start Piece count=42 frame=2", "update Piece frame=2"], journal.Lines);
    }

    [Fact]
    public void CloneMadeDuringAnUpdateStartsOnTheFollowingFrame()
    {
        var journal = new Journal();
        var template = Scene.CreateTemplate("Piece");
        template.AddComponent<Holder>().Journal = journal;
        Obj("Spawner").AddComponent<Spawner>().Template = template;

        // In frame 1 the spawner's update makes the clone, which is created at once. Its start and
        // first update wait for frame 2, even though frame 1 was still running.
        Frames(2);

        Assert.Equal(["create Piece count=3", "start Piece count=42 frame=2", "update Piece frame=2"], journal.Lines);
    }

    [Fact]
    public void DisabledBehaviourStaysDisabledInTheClone()
    {
        var template = Scene.CreateTemplate("Piece");
        template.AddComponent<Probe>().Enabled = false;

        var probe = Scene.Instantiate(template).GetComponent<Probe>()!;
        Frames(2);

        Assert.False(probe.Enabled);
        // OnCreate runs for a disabled behaviour too; the enable, start and update hooks wait
        // until it is enabled.
        Assert.Equal(["probe:create"], probe.Journal);
        probe.Enabled = true;
        Frame();
        Assert.Equal(["probe:create", "probe:enable", "probe:start", "probe:update"], probe.Journal);
    }

    [Fact]
    public void InactiveChildStaysInactiveAndIsCreatedOnlyWhenActivated()
    {
        var template = Scene.CreateTemplate("Level");
        template.AddComponent<Probe>().Label = "root";
        var hidden = Scene.CreateTemplate("Hidden", template.Transform);
        hidden.AddComponent<Probe>().Label = "hidden";
        hidden.SetActive(false);

        var clone = Scene.Instantiate(template);
        var cloneHidden = clone.Transform.GetChild(0).SceneObject;
        var hiddenProbe = cloneHidden.GetComponent<Probe>()!;
        Frame();

        Assert.False(cloneHidden.ActiveSelf);
        // A null journal means that no hook has run on the probe, not even OnCreate, because its
        // object is inactive.
        Assert.Null(hiddenProbe.Journal);
        Assert.Equal(["root:create", "root:enable", "root:start", "root:update"], clone.GetComponent<Probe>()!.Journal);

        // Activation runs create and enable at once, inside this call. Start and update come with
        // the next frame.
        cloneHidden.SetActive(true);
        Assert.Equal(["hidden:create", "hidden:enable"], hiddenProbe.Journal);
        Frame();
        Assert.Equal(["hidden:create", "hidden:enable", "hidden:start", "hidden:update"], hiddenProbe.Journal);
        // Templates never receive hooks.
        Assert.Null(template.GetComponent<Probe>()!.Journal);
        Assert.Null(hidden.GetComponent<Probe>()!.Journal);
    }

    [Fact]
    public void CloneOfALiveObjectCopiesItsCurrentState()
    {
        var wood = Mat("wood");
        var preview = Mat("preview");
        var piece = Obj("Piece");
        piece.AddComponent<MeshFilter>().Mesh = Triangle("brick");
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Material = wood;
        var ghost = Obj("Ghost", piece.Transform);
        ghost.AddComponent<MeshFilter>().Mesh = Triangle("ghost");
        ghost.AddComponent<MeshRenderer>().Material = wood;
        Frame();
        // Makes sure the original has looked up its mesh before it is cloned, so a copied lookup
        // would show in the asserts below.
        Assert.NotNull(renderer.DrawnMesh);
        ghost.SetActive(false);
        renderer.Material = preview;
        // Counted after the ghost was switched off, so the clone's one visible renderer is the
        // entire difference.
        int renderersBefore = Scene.Renderers.Count;

        var clone = Scene.Instantiate(piece);

        var cloneRenderer = clone.GetComponent<MeshRenderer>()!;
        Assert.Same(preview, cloneRenderer.Material);
        Assert.False(clone.Transform.GetChild(0).SceneObject.ActiveSelf);
        // Only the visible renderer was created and registered.
        Assert.Equal(renderersBefore + 1, Scene.Renderers.Count);
        // The renderer draws its own object's mesh, not the one the original had looked up.
        var brick2 = Triangle("brick2");
        clone.GetComponent<MeshFilter>()!.Mesh = brick2;
        Assert.Same(brick2, cloneRenderer.DrawnMesh);
        Assert.Equal("brick", renderer.DrawnMesh!.Name);
    }

    [Fact]
    public void NamesTagsLayersChildOrderAndLocalPosesAreCopied()
    {
        Scene.Tags.Define("Target");
        var template = Scene.CreateTemplate("Model");
        template.Tag = "Target";
        template.Layer = 8;
        // The names are neither in alphabetical order nor in order of position, so sorted children
        // would not pass.
        foreach (var (name, x) in new[] { ("C", 3f), ("A", 1f), ("B", 2f) })
        {
            var child = Scene.CreateTemplate(name, template.Transform);
            child.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            child.Transform.LocalScale = new Vector3(x, x, x);
        }

        var clone = Scene.Instantiate(template);

        Assert.Equal("Model", clone.Name);
        Assert.Equal("Target", clone.Tag);
        Assert.Equal(8, clone.Layer);
        // A clone of a template is an ordinary object: it is a root of the scene and can be found
        // by tag.
        Assert.False(clone.IsTemplate);
        Assert.Null(clone.Transform.Parent);
        Assert.Contains(clone, Scene.Roots);
        Assert.Equal(["C", "A", "B"], clone.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(new Vector3(1f, 0f, 0f), clone.Transform.GetChild(1).LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), clone.Transform.GetChild(2).LocalScale);
        // The template carries the same tag, but the search must return the clone, so templates
        // are not part of it.
        Assert.Same(clone, Scene.FindWithTag("Target"));
    }

    /// <summary>
    /// Each row names an overload, the world position it should give, and whether the clone ends up
    /// under the parent. The names are matched as text in the test's two switches, so a name
    /// changed here must be changed there too.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Poses => new()
    {
        // A parent at (10, 0, 0), turned 90° about Y (x → -z) and scaled by 2; the template sits at (1, 2, 3), scale 3.
        { "world pose, no parent", new Vector3(5f, 6f, 7f), false },
        { "world pose, under the parent", new Vector3(5f, 6f, 7f), true },
        { "local pose under the parent", new Vector3(16f, 4f, -2f), true },
        { "world pose kept under the parent", new Vector3(1f, 2f, 3f), true },
        { "local pose, no parent", new Vector3(1f, 2f, 3f), false },
        { "original's own pose", new Vector3(1f, 2f, 3f), false },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void PoseOverloadsPlaceTheClone(string overload, Vector3 expectedWorld, bool parented)
    {
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var parent = Obj("Parent");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalRotation = quarter;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var template = Scene.CreateTemplate("Piece");
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        template.Transform.LocalScale = new Vector3(3f, 3f, 3f);

        // A name that matches no arm falls through to the plain overload, so a misspelt row would
        // test that one instead. The cast on null picks the overload that takes a parent.
        var clone = overload switch
        {
            "world pose, no parent" => Scene.Instantiate(template, new Vector3(5f, 6f, 7f), quarter),
            "world pose, under the parent" => Scene.Instantiate(template, new Vector3(5f, 6f, 7f), quarter, parent.Transform),
            "local pose under the parent" => Scene.Instantiate(template, parent.Transform),
            "world pose kept under the parent" => Scene.Instantiate(template, parent.Transform, keepWorldPose: true),
            "local pose, no parent" => Scene.Instantiate(template, (Transform?)null),
            _ => Scene.Instantiate(template),
        };

        var t = clone.Transform;
        Assert.Same(parented ? parent.Transform : null, t.Parent);
        AssertNear(expectedWorld, t.Position);
        switch (overload)
        {
            case "world pose, no parent" or "world pose, under the parent":
                // A quaternion and its negative describe the same rotation, so the absolute value
                // of the dot product is compared with 1.
                Assert.True(MathF.Abs(Quaternion.Dot(quarter, t.Rotation)) > 0.9999f, $"rotation {t.Rotation}");
                // These overloads set position and rotation in world space but leave the local
                // scale at the template's 3, under a parent too.
                AssertNear(new Vector3(3f, 3f, 3f), t.LocalScale);
                break;
            case "local pose under the parent":
                // The local pose stays (1, 2, 3). The parent doubles it to (2, 4, 6), turns it to
                // (6, 4, -2) and moves it to (16, 4, -2), the world position in the table. The
                // scales multiply to 2 × 3 = 6.
                AssertNear(new Vector3(1f, 2f, 3f), t.LocalPosition);
                AssertNear(new Vector3(6f, 6f, 6f), t.LossyScale);
                break;
            case "world pose kept under the parent":
                // To keep a world scale of 3 under a parent of scale 2, the local scale has to
                // become 1.5.
                AssertNear(new Vector3(3f, 3f, 3f), t.LossyScale);
                Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, t.Rotation)) > 0.9999f, $"rotation {t.Rotation}");
                break;
        }
    }

    [Fact]
    public void CloningAChildOfATemplateStartsAtItsWorldPoseUnparented()
    {
        var template = Scene.CreateTemplate("Level");
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var place = Scene.CreateTemplate("Place", template.Transform);
        place.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        var clone = Scene.Instantiate(place);

        Assert.Null(clone.Transform.Parent);
        // The clone has no parent, so the template parent's position is worked into its own: (1,
        // 2, 3) + (0, 1, 0) = (1, 3, 3).
        AssertNear(new Vector3(1f, 3f, 3f), clone.Transform.Position);
        Assert.Equal(0, clone.Transform.ChildCount);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheMatchingComponentOfTheClone()
    {
        var (crate, _, lid, lidHolder, _) = Crate();
        // Two components of the same type on one object: the result must be matched by its place
        // among the components, since a search by type would find the first holder, whose count is
        // 3.
        var second = crate.AddComponent<Holder>();
        second.Count = 2;
        lidHolder.Count = 9;
        var parent = Obj("Tray");

        var cloneSecond = Scene.Instantiate(second);
        // The holder sits on the child, so just the lid and what is below it are cloned, not the
        // crate.
        var cloneLidHolder = Scene.Instantiate(lidHolder, parent.Transform);

        Assert.Equal(2, cloneSecond.Count);
        Assert.False(cloneSecond.SceneObject.IsTemplate);
        Assert.Same(cloneSecond.SceneObject.Components[1], cloneSecond);
        Assert.Equal("Lid", cloneLidHolder.SceneObject.Name);
        Assert.Equal(9, cloneLidHolder.Count);
        Assert.Same(parent.Transform, cloneLidHolder.Transform.Parent);
        Assert.NotSame(lid, cloneLidHolder.SceneObject);
    }

    [Fact]
    public void InsideALoadTheCloneIsCreatedWithTheLoad()
    {
        var journal = new Journal();
        var template = Scene.CreateTemplate("Piece");
        template.AddComponent<Holder>().Journal = journal;

        // Inside a load the hooks are held back until the build function has finished, so the line
        // "built" comes before the create line. Outside a load OnCreate would run within
        // Instantiate.
        Scene.Load(() =>
        {
            Scene.Instantiate(template);
            journal.Lines.Add("built");
        });

        Assert.Equal(["built", "create Piece count=3"], journal.Lines);
    }

    [Fact]
    public void InstantiatingADestroyedObjectOrComponentIsAnError()
    {
        var piece = Obj("Piece");
        var holder = piece.AddComponent<Holder>();
        var other = Obj("Other");
        var otherHolder = other.AddComponent<Holder>();
        Scene.Destroy(piece);
        // Here the component alone is destroyed and its object lives on, while the first holder
        // went with its object. No frame runs before the calls, so a destroyed thing is refused at
        // once.
        Scene.Destroy(otherHolder);

        var e1 = Assert.Throws<InvalidOperationException>(() => Scene.Instantiate(piece));
        var e2 = Assert.Throws<InvalidOperationException>(() => Scene.Instantiate(holder));
        var e3 = Assert.Throws<InvalidOperationException>(() => Scene.Instantiate(otherHolder));
        Assert.Contains("'Piece'", e1.Message);
        Assert.Contains("destroyed", e1.Message);
        Assert.Contains("destroyed", e2.Message);
        Assert.Contains("destroyed", e3.Message);
    }

    [Fact]
    public void ATemplateCannotBeTheParentOfAClone()
    {
        var template = Scene.CreateTemplate("Piece");
        var otherTemplate = Scene.CreateTemplate("Box");
        int roots = Scene.Roots.Count;

        var e = Assert.Throws<InvalidOperationException>(() => Scene.Instantiate(template, otherTemplate.Transform));

        Assert.Contains("'Box'", e.Message);
        Assert.Contains("template", e.Message);
        // The refusal must leave no half-made clone among the roots.
        Assert.Equal(roots, Scene.Roots.Count);
    }

    [Fact]
    public void AComponentThatCannotBeClonedLeavesNothingBehind()
    {
        var direct = Scene.CreateTemplate("Grid");
        // The probe comes before the component that cannot be cloned, so a partly built clone left
        // in the scene would show up in the search at the end.
        direct.AddComponent<Probe>();
        direct.AddComponent<GridHolder>();
        var nested = Scene.CreateTemplate("Nested");
        nested.AddComponent<Probe>();
        nested.AddComponent<GridRecordHolder>();
        int roots = Scene.Roots.Count;

        var e1 = Assert.Throws<NotSupportedException>(() => Scene.Instantiate(direct));
        // This one fails only while fields are being copied, after the objects were built.
        var e2 = Assert.Throws<NotSupportedException>(() => Scene.Instantiate(nested));
        // Gives anything left behind the chance to run its hooks or log an error before the scene
        // is checked.
        Frame();

        Assert.Contains("GridHolder.Grid", e1.Message);
        Assert.Contains("multi-dimensional", e2.Message);
        Assert.Equal(roots, Scene.Roots.Count);
        // Both templates have a probe of their own, which the search does not count, so null means
        // that no clone survived.
        Assert.Null(Scene.FindComponent<Probe>());
        AssertNoErrors();
    }

    /// <summary>
    /// Compares by distance, since turning and scaling a position leaves small rounding differences
    /// that an exact comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
