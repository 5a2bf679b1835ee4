/*
 * Builds the whole game scene and checks what the game code later looks up in it by tag, child
 * name, child index, field or method name. Most tests call Build from the fixture, take the object
 * it returns and compare its parts with the live scene or with the level library. Level templates
 * and library levels are matched by index, so both lists must keep the same order. Several checks
 * guard names held as strings, such as animation events and button bindings, which the compiler
 * cannot verify.
 */
using System.Numerics;
using System.Reflection;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content.Tests;

/// <summary>The built scene keeps the game's contract with its content: tags, children, components, views, bindings, tables.</summary>
public class GameSceneContractTests : GameSceneFixture
{
    [Fact]
    public void Building_without_a_session_on_the_scene_says_what_to_do()
    {
        // A session is begun, but on another scene, so it must not count for the scene being
        // built.
        GameSession.Begin(new Scene(), Prefs);
        var e = Assert.Throws<InvalidOperationException>(() => GameScene.Build(Scene, Levels));
        Assert.Contains("GameSession.Begin", e.Message);
    }

    [Fact]
    public void Views_are_ranked_shelf_zoom_box_cut_construction_and_all_start_active()
    {
        var g = Build();
        string[] order = ["shelf1View", "zoomView", "boxView", "cutView", "constructionView"];
        SceneObject[] fields = [g.Game.shelf1View!, g.Game.zoomView!, g.Game.boxView!, g.Game.cutView!, g.Game.constructionView!];
        for (int i = 0; i < order.Length; i++)
        {
            Assert.Same(g.Views[order[i]], fields[i]);
            Assert.True(fields[i].ActiveInHierarchy, order[i]);
            // Each view must rank strictly above the next. All of them start active, so priority
            // has to decide between them, and a tie would leave the choice open.
            if (i > 0) Assert.True(fields[i - 1].GetComponent<VirtualCamera>()!.Priority > fields[i].GetComponent<VirtualCamera>()!.Priority, order[i]);
        }
        Assert.Equal(0.8f, CameraBrain.Main(Scene)!.DefaultBlendTime, 3);
        Assert.Equal("inhouse", Camera.Main(Scene)!.GetComponent<PostProcessVolume>()!.Profile!.Name);
        Assert.Same(g.Inhouse, g.Game.inhouse);
        Assert.Equal("window", g.Game.window!.Name);
    }

    [Fact]
    public void The_room_is_lit_by_one_sun_falling_from_the_window_side_down_towards_the_shelf()
    {
        var g = Build();
        var lights = Scene.FindComponents<DirectionalLight>();
        Assert.Same(g.Sun, Assert.Single(lights));
        Assert.True(g.Sun.IsActiveAndEnabled);
        // Forward is the direction the light travels, so a sun overhead has a negative y.
        var travel = g.Sun.Transform.Forward;
        // For a direction of length one this means a fall of more than about 44 degrees below the
        // horizontal.
        Assert.True(travel.Y < -0.7f, $"the sun should shine down, not along {travel}");
        // The window is in the front wall (+z) and the shelf against the back wall (-z).
        Assert.True(travel.Z < 0f, $"the sun should come in through the front window, not along {travel}");
        Assert.True(g.Sun.Ambient.R > 0.2f && g.Sun.Ambient.G > 0.2f && g.Sun.Ambient.B > 0.2f, "shadowed sides need some fill light");
    }

    [Fact]
    public void One_tray_one_preview_object_and_no_live_level_model_at_the_start()
    {
        var g = Build();
        Assert.Same(g.Tray, Scene.FindWithTag(GameTags.Tray));
        Assert.NotNull(g.Tray.GetComponent<MeshRenderer>()?.Material);
        Assert.NotNull(g.Tray.GetComponent<BoxCollider>());
        Assert.Same(g.Preview, Scene.FindWithTag(GameTags.Check));
        Assert.NotNull(g.Preview.GetComponent<MeshFilter>());
        Assert.NotNull(g.Preview.GetComponent<MeshRenderer>());
        // The level templates carry this tag too, so the lookup must not return them, or the game
        // would take a template for the model being built.
        Assert.Null(Scene.FindWithTag(GameTags.Target));
    }

    [Fact]
    public void Shelf_has_seven_positions_each_a_tappable_box_with_a_skinned_body()
    {
        // Starting at level 0 makes the first box the current one, which the checks on index 0
        // below rely on.
        var g = Build(firstRun: false, currentLevel: 0);
        Assert.Equal(GameScene.ShelfPositions, g.Shelf.Transform.ChildCount);
        for (int i = 0; i < GameScene.ShelfPositions; i++)
        {
            var box = g.Shelf.Transform.GetChild(i).SceneObject;
            Assert.NotNull(box.GetComponent<BoxManager>());
            Assert.NotNull(box.GetComponent<BoxCollider>());
            Assert.NotNull(Child(box, ChildNames.Box).GetComponent<SkinnedMeshRenderer>()?.Mesh);
        }
        // Only the current box answers a tap; the others wear the locked card.
        Assert.True(g.ShelfBoxes[0].CompareTag(GameTags.Box));
        Assert.Same(g.Prints[0], Child(g.ShelfBoxes[0], ChildNames.Box).GetComponent<Renderer>()!.Material);
        for (int i = 1; i < GameScene.ShelfPositions; i++)
        {
            Assert.True(g.ShelfBoxes[i].CompareTag(GameTags.Untagged), $"box {i}");
            Assert.Same(g.Locked, Child(g.ShelfBoxes[i], ChildNames.Box).GetComponent<Renderer>()!.Material);
        }
    }

    [Fact]
    public void Box_definitions_are_hidden_and_each_carries_levels_a_golden_level_a_display_model_and_its_print()
    {
        var g = Build();
        // Zip stops at the shorter list, so without this check a missing box would go unnoticed.
        Assert.Equal(Levels.Boxes.Count, g.ShelfController.boxOrder.Length);
        int humanBoxes = 0;
        var prints = new HashSet<Material>();
        foreach (var (definition, box) in g.ShelfController.boxOrder.Zip(Levels.Boxes))
        {
            Assert.False(definition.ActiveInHierarchy);
            var data = definition.GetComponent<BoxManager>()!;
            // The templates must be the same ones, in the box's own level order.
            Assert.Equal(box.Levels.Select(TemplateOf), data.levelList);
            Assert.Same(TemplateOf(box.Golden), data.goldPack);
            Assert.All(data.levelList, l => Assert.Contains(l, g.LevelTemplates));
            Assert.Contains(data.goldPack!, g.LevelTemplates);
            var print = Child(definition, ChildNames.Box).GetComponent<Renderer>()!.Material!;
            Assert.NotNull(print.Texture);
            // Add returns false for a material already in the set, which catches two boxes sharing
            // one.
            Assert.True(prints.Add(print), "each box has its own print");

            var model = data.target!;
            Assert.True(model.IsTemplate);
            Assert.NotNull(model.GetComponent<BoxCollider>());
            // There is one slot for each normal level and one more for the golden level, so four
            // levels need five slots.
            Assert.Equal(data.levelList.Length + 1, model.Transform.ChildCount);
            bool human = false;
            foreach (var slot in model.Transform.Children)
            {
                // The game's marker is part of the slot's name, so one marked slot is enough to
                // make the whole model count as human.
                human |= slot.SceneObject.Name.Contains(ChildNames.HumanMarker, StringComparison.Ordinal);
                // A display model is placed on the shelf as it is: a slot must never pose as a live level model.
                Assert.False(slot.SceneObject.CompareTag(GameTags.Target));
                Assert.Null(slot.SceneObject.GetComponentInChildren<LevelController>(includeInactive: true));
            }
            // The marker must agree with the level files in both directions: present when any
            // level of the box is human, golden one included, and absent otherwise.
            Assert.Equal(box.AllLevels.Any(l => l.IsHuman), human);
            if (human) humanBoxes++;
        }
        // Without this the comparison above would also pass if no box had a human level at all.
        Assert.True(humanBoxes > 0, "no box has a small figure");

        // Finds the template at the level's own index in the library. A level that is not in the
        // library gives index -1, and the lookup then throws.
        SceneObject TemplateOf(LevelDefinition level) => g.LevelTemplates[Levels.Levels.ToList().IndexOf(level)];
    }

    [Fact]
    public void Every_shipped_level_belongs_to_exactly_one_box_and_every_box_mixes_grid_and_pile_levels()
    {
        var g = Build();
        var used = new List<SceneObject>();
        foreach (var definition in g.ShelfController.boxOrder)
        {
            var data = definition.GetComponent<BoxManager>()!;
            // The golden level is kept apart from the level list, so it is added here to count as
            // used.
            SceneObject[] box = [.. data.levelList, data.goldPack!];
            used.AddRange(box);
            // A template does not hold its mode, so its index leads back to the library level that
            // does.
            var modes = box.Select(t => Levels.Levels[IndexOf(g.LevelTemplates, t)].Mode).ToHashSet();
            Assert.True(modes.SetEquals([LevelMode.Grid, LevelMode.Pile]), $"{definition.Name} has only {string.Join(", ", modes)} levels");
        }
        Assert.Equal(g.LevelTemplates.Count, used.Count);
        // Both counts are needed. If one of ten levels were used twice and another left out, ten
        // would still be used but only nine distinct.
        Assert.Equal(g.LevelTemplates.Count, used.Distinct().Count());
    }

    private static int IndexOf(IReadOnlyList<SceneObject> templates, SceneObject template)
    {
        // Templates are compared by reference, so two with the same name are not confused.
        for (int i = 0; i < templates.Count; i++)
            if (ReferenceEquals(templates[i], template)) return i;
        throw new InvalidOperationException($"'{template.Name}' is not a level template.");
    }

    [Fact]
    public void Every_level_template_is_authored_where_it_is_built_with_tables_matching_its_places()
    {
        var g = Build();
        Assert.Equal(Levels.Levels.Count, g.LevelTemplates.Count);
        for (int t = 0; t < g.LevelTemplates.Count; t++)
        {
            var template = g.LevelTemplates[t];
            var level = Levels.Levels[t];
            Assert.True(template.CompareTag(GameTags.Target));
            Assert.NotNull(template.GetComponent<BoxCollider>());
            var c = template.GetComponent<LevelController>()!;
            // The child count is the measure for the tables that follow: block, pose and number
            // tables need one entry per place, or an index valid for one would fall outside
            // another.
            int n = template.Transform.ChildCount;
            Assert.Equal(level.Pieces.Count, n);
            Assert.Equal(n, c.block.Length);
            Assert.Equal(n, c.targetTranforms.Length);
            // The numbers must run 0, 1, 2 and so on up to n - 1, in the order of the places.
            Assert.Equal(Enumerable.Range(0, n), c.numbers);
            // The level's single scale is used on all three axes and is kept in the controller.
            Assert.Equal(new Vector3(level.Scale), c.scale);
            Assert.Equal(level.GridDisable, c.gridDisable);
            Assert.Equal(level.GridWidth, c.gridWidth);
            Assert.Equal(level.GridLength, c.gridLength);
            Assert.Equal(level.IsHuman, c.isHuman);
            Assert.True(c.mat_preview!.Transparent);
            // The blank must bring its counter and its text on the object itself, since it has no
            // children to hold them.
            Assert.NotNull(c.blank!.GetComponent<Count>());
            Assert.NotNull(c.blank.GetComponent<TextMesh3D>());
            Assert.Equal(0, c.blank.Transform.ChildCount);
            // Every pose is the build pose: the model stays put while it is built (the framing tests show it there).
            foreach (var pose in c.targetTranforms)
            {
                Assert.True(Vector3.Distance(GameScene.BuildPoint, pose.position) < 1e-4f, $"{level.Id}: a pose at {pose.position}");
                // Angles that differ by a full turn are the same, so a y of -30 may also come back
                // as 330. Only y is given this allowance.
                Assert.True(Vector3.Distance(GameScene.BuildRotation, pose.rotation) < 1e-2f
                    || Vector3.Distance(GameScene.BuildRotation + new Vector3(0f, 360f, 0f), pose.rotation) < 1e-2f, $"{level.Id}: a pose turned {pose.rotation}");
            }
        }
    }

    [Fact]
    public void Work_area_box_has_its_parts_and_an_animation_graph_with_the_games_names()
    {
        var g = Build(firstRun: false);
        var box = g.Game.box!;
        // The work area box must start hidden; the checks that follow read its parts while it is
        // inactive.
        Assert.False(box.ActiveSelf);
        Assert.NotNull(box.GetComponent<BoxManager>());
        Assert.NotNull(box.GetComponent<BoxCollider>());
        Assert.NotNull(Child(box, ChildNames.Box).GetComponent<Renderer>());
        Assert.False(Child(box, ChildNames.Knife).ActiveSelf);
        // Parameters and states are found by name, so a graph that lacks one fails here and not in
        // the middle of an animation.
        var graph = box.GetComponent<Animator>()!.Graph!;
        Assert.Equal(AnimatorParameterType.Bool, graph.FindParameter(AnimatorNames.Cutting)!.Type);
        Assert.Equal(AnimatorParameterType.Bool, graph.FindParameter(AnimatorNames.Finished)!.Type);
        Assert.Equal(AnimatorParameterType.Float, graph.FindParameter(AnimatorNames.Speed)!.Type);
        Assert.NotNull(graph.FindState(AnimatorNames.DefaultState));
        Assert.NotNull(graph.FindState(AnimatorNames.EndState));
        // Gathers the method names of the events in all clips. States without a clip are skipped,
        // as they have no events.
        var events = graph.States.Where(st => st.Clip is not null).SelectMany(st => st.Clip!.Events).Select(e => e.MethodName).ToList();
        // The events call these methods by name. Using nameof makes a renamed method show up here
        // if the graph still has the old name.
        Assert.Contains(nameof(BoxManager.Cut), events);
        Assert.Contains(nameof(BoxManager.Pour), events);
        Assert.Contains(nameof(BoxManager.Test), events);
    }

    [Fact]
    public void Pack_template_has_its_parts_and_a_tearing_graph()
    {
        var g = Build();
        var pack = g.Game.pack!;
        Assert.True(pack.IsTemplate);
        Assert.NotNull(pack.GetComponent<Pack>());
        Assert.NotNull(pack.GetComponent<Rigidbody>());
        Assert.NotNull(pack.GetComponent<MeshCollider>()?.Mesh);
        var plastic = pack.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.True(plastic.Count >= 2);
        // Only the first two skinned meshes have to be transparent; further ones may be solid.
        Assert.All(plastic.Take(2), p => Assert.True(p.Material!.Transparent));
        // The inner part is reached by child index, so this also catches children that were put in
        // a different order.
        Assert.Equal(new Vector3(0f, 1.8f, 0f), pack.Transform.GetChild(ChildIndices.PackInner).LocalPosition);
        // The last child must start switched off, so any child added after it would be tested in
        // its place.
        Assert.False(pack.Transform.GetChild(pack.Transform.ChildCount - 1).SceneObject.ActiveSelf);
        var graph = pack.GetComponent<Animator>()!.Graph!;
        Assert.Equal(AnimatorParameterType.Bool, graph.FindParameter(AnimatorNames.Pour)!.Type);
        Assert.Equal(AnimatorParameterType.Bool, graph.FindParameter(AnimatorNames.Gold)!.Type);
        Assert.NotNull(graph.FindState(AnimatorNames.DefaultState));
        var events = graph.States.Where(st => st.Clip is not null).SelectMany(st => st.Clip!.Events).Select(e => e.MethodName).ToList();
        // The list is compared whole and in order: tearing comes before the pieces drop, and no
        // other event may be present.
        Assert.Equal([nameof(Pack.Tear), nameof(Pack.DropLego)], events);
        Assert.NotNull(g.Game.confettiExp!.GetComponent<ParticleBurst>());
        Assert_confetti_is_bright_and_many_coloured(g.Game.confettiExp.GetComponent<ParticleBurst>()!.Colors);
        // Any red in the emission shows that the golden material glows.
        Assert.True(g.Game.matGoldlPack!.Emission.R > 0f);
    }

    private static void Assert_confetti_is_bright_and_many_coloured(Color[] colours)
    {
        // Colours left at the component's defaults would mean that the scene never set its own.
        Assert.NotEqual(new ParticleBurst().Colors, colours);
        // The strongest channel decides, so a pure red of (1, 0, 0) counts as bright although two
        // channels are 0.
        Assert.All(colours, c => Assert.True(MathF.Max(c.R, MathF.Max(c.G, c.B)) >= 0.9f, $"{c} is too dark for confetti"));
        // Reds, yellows, oranges, blues and greens: the five boxes' prints and bands.
        Assert.Contains(colours, c => c.R > 0.8f && c.G < 0.35f && c.B < 0.35f);
        Assert.Contains(colours, c => c.R > 0.8f && c.G > 0.7f && c.B < 0.35f);
        // The green channel separates the warm colours: below 0.35 is red, 0.4 to 0.65 orange and
        // above 0.7 yellow. The five ranges do not overlap, so at least five different colours are
        // needed.
        Assert.Contains(colours, c => c.R > 0.8f && c.G is > 0.4f and < 0.65f && c.B < 0.2f);
        Assert.Contains(colours, c => c.B > 0.8f && c.R < 0.4f);
        Assert.Contains(colours, c => c.G > 0.8f && c.R < 0.4f && c.B < 0.5f);
    }

    /// <summary>
    /// Each row gives a canvas, a control on it and the operation it starts. Open and Continue
    /// occur on both canvases with different operations, so the canvas is part of the key.
    /// </summary>
    [Theory]
    [InlineData("boxCanvas", "Open", "StartOpeningBox")]
    [InlineData("boxCanvas", "Build", "StartMovingPack")]
    [InlineData("constructionCanvas", "Open", "StartOpeningPack")]
    [InlineData("constructionCanvas", "Continue", "StartPlacing")]
    [InlineData("boxCanvas", "Gold", "OpenGoldenPack")]
    [InlineData("boxCanvas", "Continue", "PutToShelf")]
    public void The_core_controls_are_bound_to_their_operations(string canvas, string control, string method)
    {
        var g = Build();
        // Single fails if two roots share the canvas name, which would make the lookup by name
        // ambiguous.
        var button = Child(Scene.Roots.Single(r => r.Name == canvas), control).GetComponent<Button>()!;
        // Exactly one binding is allowed, as a second would run another operation on the same tap.
        var binding = Assert.Single(button.OnClick);
        Assert.Same(g.Game, binding.Target);
        Assert.Equal(method, binding.Method);
    }

    [Fact]
    public void Every_binding_calls_a_public_parameterless_operation()
    {
        var g = Build();
        var buttons = new List<Button>();
        // Inactive controls are included, because many are shown only later and a broken binding
        // on them would otherwise stay hidden.
        foreach (var canvas in new[] { g.BoxCanvas, g.ConstructionCanvas, g.GoldPackCanvas })
            canvas.GetComponentsInChildren(buttons, includeInactive: true);
        // With no buttons found, the loops below would pass without checking anything.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
            foreach (var binding in b.OnClick)
            {
                // The empty type list asks for the overload without parameters, and the flags
                // leave out private and static methods, so any of those gives null.
                var m = binding.Target!.GetType().GetMethod(binding.Method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                Assert.True(m is not null && m.ReturnType == typeof(void), $"{b.SceneObject.Name} → {binding.Method}");
            }
        // The skip control is reached by two child indices and not by name, so reordering the
        // panel's children breaks this path.
        var skip = g.GoldPackCanvas.Transform.GetChild(ChildIndices.GoldPackPanel).GetChild(ChildIndices.SkipControl).SceneObject;
        Assert.NotNull(skip.GetComponent<Button>());
    }

    [Fact]
    public void Canvases_hold_the_named_controls_and_the_preview_lets_presses_through()
    {
        var g = Build();
        foreach (var name in new[] { ChildNames.Open, ChildNames.Build, ChildNames.Continue, ChildNames.Gold })
            Assert.NotNull(Child(g.BoxCanvas, name).GetComponent<Button>());
        Assert.NotNull(Child(g.ConstructionCanvas, ChildNames.Open).GetComponent<Button>());
        Assert.NotNull(Child(g.ConstructionCanvas, ChildNames.Continue).GetComponent<Button>());
        var preview = Child(g.ConstructionCanvas, ChildNames.Preview);
        // The preview image must not take presses, or it would keep them from whatever lies behind
        // it.
        Assert.False(preview.GetComponent<Image>()!.BlocksPointer);
        Child(preview, ChildNames.Find);
    }
}
