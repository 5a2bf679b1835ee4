using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;
using static BoxedBuilds.Content.Authoring;

namespace BoxedBuilds.Content;

/// <summary>What one box holds: its ordinary level templates in play order, its golden level and its display model.</summary>
internal sealed record BoxContents(IReadOnlyList<SceneObject> Levels, SceneObject GoldenLevel, SceneObject DisplayModel)
{
    /// <summary>Display models stand on the shelf at this scale: a stud is 1.2 cm.</summary>
    public const float DisplayScale = 0.012f;

    /// <summary>The level files of box <paramref name="number"/> (those named "N-..."), in file order: the last is the
    /// golden level, the others the ordinary ones; null when the box has fewer than two levels.</summary>
    public static BoxContents? FromLibrary(Scene scene, LevelLibrary library, int number, LevelKit kit)
    {
        var prefix = number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-";
        var levels = library.Levels.Where(l => l.Id.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        if (levels.Count < 2) return null;
        var ordinary = levels.Take(levels.Count - 1).Select(l => LevelTemplate(scene, l, kit)).ToList();
        var golden = LevelTemplate(scene, levels[^1], kit);
        return new BoxContents(ordinary, golden, BuildDisplayModel(scene, number, levels, kit.Looks));
    }

    /// <summary>A level template: the model's places, tagged "Target", with a collider around it and its construction
    /// controller authored from the file, its tables filled while it stands where the model rests during construction.</summary>
    private static SceneObject LevelTemplate(Scene scene, LevelDefinition level, LevelKit kit)
    {
        var root = LevelModelBuilder.Build(scene, level);
        root.Tag = GameTags.Target;
        root.Transform.Position = kit.RestPoint;
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = level.Bounds.Center;
        collider.Size = level.Bounds.Size;
        var controller = root.AddComponent<LevelController>();
        controller.scale = new Vector3(level.Scale);
        controller.isHuman = level.IsHuman;
        controller.gridDisable = level.GridDisable;
        controller.gridWidth = level.GridWidth;
        controller.gridLength = level.GridLength;
        controller.offsetW = level.OffsetW;
        controller.offsetL = level.OffsetL;
        controller.startX = level.StartX;
        controller.startZ = level.StartZ;
        controller.mat_preview = kit.Looks.Ghost;
        controller.blank = kit.Cell;
        controller.SetArraySize();
        return root;
    }

    /// <summary>A baseplate with every level of the box standing on it, the golden one last: what a finished box
    /// looks like on the shelf. Its children are the slots the finished levels are shown in.</summary>
    private static SceneObject BuildDisplayModel(Scene scene, int number, IReadOnlyList<LevelDefinition> levels, SceneLooks looks)
    {
        var plate = new Vector3(28f, 0.8f, 18f);
        var model = Template(scene, $"Display model {number}", null, Vector3.Zero);
        model.Transform.LocalScale = new Vector3(DisplayScale);
        Draw(model, SceneMeshes.ChamferedSlab("baseplate", plate, 1.5f, 0.1f), looks.Baseplate);
        var collider = model.AddComponent<BoxCollider>();
        collider.Size = plate;
        // Slots stand on the plate in two rows, the golden level in the front middle.
        int ordinary = levels.Count - 1;
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            Vector3 at;
            if (i == ordinary) at = new Vector3(0f, 0f, 4.5f);
            else
            {
                int back = (ordinary + 1) / 2;
                bool inBack = i < back;
                int column = inBack ? i : i - back;
                int columns = inBack ? back : ordinary - back;
                float x = (column - (columns - 1) * 0.5f) * (plate.X / Math.Max(columns, 1)) * 0.9f;
                at = inBack ? new Vector3(x, 0f, -4.5f) : new Vector3(x * 1.35f, 0f, 3.5f);
            }
            var slot = LevelModelBuilder.Build(scene, level);
            slot.Transform.SetParent(model.Transform, keepWorldPose: false);
            slot.Transform.LocalPosition = at + new Vector3(0f, plate.Y * 0.5f, 0f);
        }
        return model;
    }
}

/// <summary>What every level template shares: the ghost material, the grid cell, and where models rest during construction.</summary>
internal sealed record LevelKit(SceneLooks Looks, SceneObject Cell, Vector3 RestPoint)
{
    /// <summary>The template of a grid cell: a flat tile with its count, no children (pieces gathered into it become them).</summary>
    /// <remarks>The game turns cells by Euler (90, 90, 0), which lays the tile's xy plane on the tray.</remarks>
    public static SceneObject CellTemplate(Scene scene, SceneLooks looks)
    {
        var cell = scene.CreateTemplate("Grid cell");
        const float side = 0.13f;
        Draw(cell, SceneMeshes.Block("grid cell", new Vector3(-side * 0.5f, -side * 0.5f, -0.004f), new Vector3(side * 0.5f, side * 0.5f, 0f), 4f), looks.Cell, castShadows: false);
        cell.AddComponent<Count>();
        var label = cell.AddComponent<TextMesh3D>();
        label.CharacterSize = 0.04f;
        label.Color = Color.FromBytes(40, 40, 60);
        label.Anchor = TextAnchor.UpperCenter;
        label.FaceCamera = true;
        return cell;
    }
}
