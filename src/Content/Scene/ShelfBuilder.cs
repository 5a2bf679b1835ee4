/*
 * Builds the bookcase scenery, the row of boxes standing in it, and a hidden set of definitions
 * carrying each theme's data and print. Shelf and Definitions are the two entry points and share
 * no state; they agree only through the index, since shelf box i and definition i both take their
 * place from SceneLayout.ShelfPosition(i). Shelf also builds the wooden case and the ornament. All
 * measurements come from SceneLayout and all box and wood materials from SceneLooks.
 */
using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;
using static BoxedBuilds.Content.Authoring;

namespace BoxedBuilds.Content;

/// <summary>The bookcase, its seven shelf boxes (the children of the shelf object, in shelf order) and the box
/// definitions that give them their levels and looks.</summary>
internal static class ShelfBuilder
{
    /// <summary>The shelf object (<c>SelectLevelManager.Level</c>) with one shelf box per position.</summary>
    public static SceneObject Shelf(Scene scene, SceneLooks looks)
    {
        // The case and the ornament are created outside the shelf object, so its children are the
        // boxes alone and child i stays the box at position i.
        Bookcase(scene, looks);
        var shelf = scene.CreateObject("Shelf");
        var size = SceneLayout.StandingBox;
        for (int i = 0; i < SceneLayout.ShelfPositions; i++)
        {
            var shelfBox = Object(scene, $"Shelf box {i}", shelf, SceneLayout.ShelfPosition(i));
            shelfBox.AddComponent<BoxManager>();
            // The box stands on its plank, its origin lifted so a finished model placed 0.2 lower stands there too.
            var bodyCentre = new Vector3(0f, size.Y * 0.5f - SceneLayout.ShelfBoxLift, 0f);
            // The collider sits on the object with the BoxManager while the mesh hangs on a child.
            // Both use bodyCentre, so move them together or taps will miss the drawn box.
            var collider = shelfBox.AddComponent<BoxCollider>();
            collider.Center = bodyCentre;
            collider.Size = size;
            var body = Object(scene, ChildNames.Box, shelfBox, bodyCentre);
            var renderer = body.AddComponent<SkinnedMeshRenderer>();
            renderer.Mesh = SceneMeshes.ClosedBoxMesh;
            renderer.Material = looks.Locked;
        }
        Ornament(scene);
        return shelf;
    }

    /// <summary>The box definitions, switched off out of sight: one per theme, each with its printed body and its data.</summary>
    /// <param name="contents">The levels and display model of each box, where the box has them.</param>
    public static SceneObject[] Definitions(Scene scene, SceneLooks looks, IReadOnlyList<BoxContents?> contents)
    {
        var holder = scene.CreateObject("Box definitions");
        var themes = BoxArt.Themes;
        var definitions = new SceneObject[themes.Count];
        for (int i = 0; i < themes.Count; i++)
        {
            var definition = Object(scene, $"Box {themes[i].Number} {Title(themes[i])}", holder, Vector3.Zero);
            var data = definition.AddComponent<BoxManager>();
            // The contents may be shorter than the themes or hold null entries. Such a theme still
            // gets its definition, with levelList, goldPack and target left unset, so the indexes
            // keep matching.
            var box = contents.Count > i ? contents[i] : null;
            if (box is not null)
            {
                data.levelList = [.. box.Levels];
                data.goldPack = box.GoldenLevel;
                data.target = box.DisplayModel;
            }
            data.currentLevel = 0;
            data.boxSpawnPos = SceneLayout.DisplayModelSpawn;
            data.boxRot = new Vector3(0f, 28f, 0f);
            data.rotOnShelf = new Vector3(0f, 0f, 0f);
            // Taking the lift off again brings the model down to the plank top; the 0.15 moves it
            // towards the open front.
            data.posOnShelf = SceneLayout.ShelfPosition(i) + new Vector3(0f, -SceneLayout.ShelfBoxLift, 0.15f);
            var body = Object(scene, ChildNames.Box, definition, Vector3.Zero);
            var renderer = body.AddComponent<SkinnedMeshRenderer>();
            renderer.Mesh = SceneMeshes.ClosedBoxMesh;
            // Needs one print per theme, in theme order; a shorter list throws here.
            renderer.Material = looks.Prints[i];
            definitions[i] = definition;
        }
        holder.SetActive(false);
        return definitions;
    }

    /// <summary>
    /// ToTitleCase leaves words in full capitals alone, so the title is lowered first: "RED CAR"
    /// becomes "red car", then "Red Car".
    /// </summary>
    private static string Title(BoxTheme theme) =>
        System.Globalization.CultureInfo.InvariantCulture.TextInfo.ToTitleCase(theme.Title.ToLowerInvariant());

    /// <summary>
    /// Each block is given by its lowest and highest corner, with the floor at y = 0 and z growing
    /// from back to front. The sides stand outside the inner width, so the case is ShelfInnerWidth
    /// + 2t wide.
    /// </summary>
    private static void Bookcase(Scene scene, SceneLooks looks)
    {
        var bookcase = scene.CreateObject("Bookcase");
        float x = SceneLayout.ShelfX, back = SceneLayout.ShelfBack, front = SceneLayout.ShelfFront;
        float half = SceneLayout.ShelfInnerWidth * 0.5f, t = SceneLayout.BoardThickness;
        float top = SceneLayout.ShelfTop;
        Block(scene, "Side left", bookcase, new Vector3(x - half - t, 0f, back), new Vector3(x - half, top + t, front), looks.Wood);
        Block(scene, "Side right", bookcase, new Vector3(x + half, 0f, back), new Vector3(x + half + t, top + t, front), looks.Wood);
        Block(scene, "Back panel", bookcase, new Vector3(x - half, 0f, back - 0.012f), new Vector3(x + half, top, back), looks.DarkWood);
        // Reaches slightly past the side boards on every side and 0.01 above them, so their upper
        // ends are buried in it and no faces coincide.
        Block(scene, "Top board", bookcase, new Vector3(x - half - t - 0.02f, top, back - 0.01f), new Vector3(x + half + t + 0.02f, top + t + 0.01f, front + 0.02f), looks.Wood);
        foreach (var plankTop in SceneLayout.PlankTops)
            Block(scene, "Plank", bookcase, new Vector3(x - half, plankTop - t, back), new Vector3(x + half, plankTop, front), looks.Wood);
        // Fills the gap from the floor to the underside of the last plank, so PlankTops must end
        // with the lowest one.
        Block(scene, "Plinth", bookcase, new Vector3(x - half, 0f, front - 0.03f), new Vector3(x + half, SceneLayout.PlankTops[^1] - t, front), looks.DarkWood);
    }

    /// <summary>A little brick tower in the bookcase's eighth place, which no box takes.</summary>
    private static void Ornament(Scene scene)
    {
        // Boxes use indexes 0 to ShelfPositions - 1, so ShelfPosition must also answer for one
        // index beyond them.
        var spot = SceneLayout.ShelfPosition(SceneLayout.ShelfPositions);
        var ornament = Object(scene, "Brick tower", null, spot - new Vector3(0f, SceneLayout.ShelfBoxLift, 0f), new Vector3(0f, 18f, 0f));
        // The offsets below are in brick units; a layer step of 1.2 comes out as 0.0384 in the
        // scene.
        ornament.Transform.LocalScale = new Vector3(0.032f);
        (string Type, string Colour, Vector3 At, float Turn)[] bricks =
        [
            ("Brick2x4", "Red", new Vector3(0f, 0f, 0f), 0f),
            ("Brick2x4", "Yellow", new Vector3(0f, 1.2f, 0f), 90f),
            ("Brick2x2", "Blue", new Vector3(0.5f, 2.4f, 0.5f), 0f),
            ("Brick1x2", "Green", new Vector3(-1.5f, 1.2f, 1.5f), 0f),
            ("Brick2x2", "White", new Vector3(0.5f, 3.6f, 0.5f), 45f),
        ];
        foreach (var (type, colour, at, turn) in bricks)
        {
            var brick = BrickCatalog.Get(type);
            // The table gives the underside of each brick, while the part is placed by its centre:
            // a brick 1.2 high at y = 1.2 is centred at 1.8.
            var part = Object(scene, $"{type} {colour}", ornament, at + new Vector3(0f, brick.Height * 0.5f, 0f), new Vector3(0f, turn, 0f));
            Draw(part, brick.Mesh, BrickPalette.Get(colour));
        }
    }
}
