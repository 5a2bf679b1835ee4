using System.Globalization;
using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

// The bookcase, the shelf boxes, the box definitions and their display models.
public sealed partial class GameScene
{
    /// <summary>Where shelf box <paramref name="i"/> stands: two columns, top row first, left column first as seen from the
    /// room; <see cref="ShelfBoxRise"/> over the top of its plank, in the middle of the carton across and deep.</summary>
    public static Vector3 ShelfPosition(int i)
    {
        int row = i / 2, column = i % 2;
        float plankTop = TopPlank - RowPitch * row;
        return new Vector3(column == 0 ? -ColumnX : ColumnX, plankTop + ShelfBoxRise, ShelfZ);
    }

    /// <summary>How far a shelf box's origin stands over the plank its carton rests on.</summary>
    /// <remarks>The copy of a finished box's display model is set this much lower than the box it stands in for, so
    /// with the origin this high the copy's stand rests on the plank, where a shelved display model lands in play.</remarks>
    public const float ShelfBoxRise = 0.2f;

    private void BuildShelf(Looks looks, Mesh carton)
    {
        var s = _scene;
        var frame = s.CreateObject("Bookcase");
        float frontZ = ShelfBackZ + ShelfDepth;
        float centreZ = (ShelfBackZ + frontZ) / 2f;
        float bottom = TopPlank - RowPitch * (Rows - 1) - PlankThickness;
        float topY = TopPlank + RowPitch - 0.04f;
        float height = topY - bottom + PlankThickness;
        var plank = SceneMeshes.Cuboid("plank", new Vector3(ShelfInnerWidth, PlankThickness, ShelfDepth));
        for (int r = -1; r < Rows; r++)
        {
            float y = r < 0 ? topY : TopPlank - RowPitch * r - PlankThickness / 2f;
            // Solid planks: a shelved display model drops onto the plank under it.
            Solid(frame, "plank", plank, looks.ShelfWood, new Vector3(0f, y, centreZ)).AddComponent<BoxCollider>();
        }
        float sideX = ShelfInnerWidth / 2f + 0.025f;
        var side = SceneMeshes.Cuboid("shelf side", new Vector3(0.05f, height + bottom, ShelfDepth));
        Solid(frame, "side", side, looks.ShelfWood, new Vector3(sideX, (height + bottom) / 2f, centreZ));
        Solid(frame, "side", side, looks.ShelfWood, new Vector3(-sideX, (height + bottom) / 2f, centreZ));
        Solid(frame, "back", SceneMeshes.Cuboid("shelf back", new Vector3(ShelfInnerWidth, height + bottom, 0.02f)), looks.ShelfBack, new Vector3(0f, (height + bottom) / 2f, ShelfBackZ + 0.01f));
        // The free place of the last row holds a plant.
        var plantAt = ShelfPosition(ShelfPositions) - new Vector3(0f, ShelfBoxRise, 0f);
        Solid(frame, "pot", SceneMeshes.Pot("pot"), looks.Pot, plantAt);
        Solid(frame, "leaves", SceneMeshes.Leaves("leaves"), looks.Leaves, plantAt);

        Shelf = s.CreateObject("Shelf");
        for (int i = 0; i < ShelfPositions; i++)
        {
            var shelfBox = s.CreateObject($"Shelf box {i + 1}", Shelf.Transform);
            // Square to the shelf, so the tap collider is the box the player sees. (The game turns a box it has
            // worked back by (0, -130, 0); by then the shelf is out of view and the box is removed when shelved.)
            shelfBox.Transform.Position = ShelfPosition(i);
            shelfBox.AddComponent<BoxManager>();
            var collider = shelfBox.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0f, CartonSize.Y / 2f - ShelfBoxRise, 0f);
            collider.Size = new Vector3(CartonSize.X, CartonSize.Y, CartonSize.Z);
            var body = s.CreateObject(ChildNames.Box, shelfBox.Transform);
            body.Transform.LocalPosition = new Vector3(0f, -ShelfBoxRise, 0f);
            var renderer = body.AddComponent<SkinnedMeshRenderer>();
            renderer.Mesh = carton;
            renderer.Material = Locked;
            _shelfBoxes.Add(shelfBox);
        }
    }

    private List<SceneObject> BuildDefinitions(LevelLibrary levels, Looks looks, Mesh carton)
    {
        var s = _scene;
        var holder = s.CreateObject("Box definitions");
        foreach (var box in levels.Boxes)
        {
            int b = box.Position;
            string number = (b + 1).ToString(CultureInfo.InvariantCulture);
            var print = new Material($"box {number} print", Color.White, BoxArt.Carton($"box {number} art", box.Colour, box.Band, number, box.Name.ToUpperInvariant())) { Glossiness = 0.2f };
            _prints.Add(print);

            var ordinary = box.Levels.ToList();
            var golden = box.Golden;

            var definition = s.CreateObject($"Box {number}", holder.Transform);
            var data = definition.AddComponent<BoxManager>();
            data.levelList = [.. ordinary.Select(l => _levelTemplates[IndexOf(levels, l)])];
            data.goldPack = _levelTemplates[IndexOf(levels, golden)];
            data.target = DisplayModel($"Display model {number}", ordinary, golden, looks);
            _displayModels.Add(data.target);
            // Behind the box: revealed as the carton lifts away.
            data.boxSpawnPos = new Vector3(WorkAreaStart.X, TableTop + 0.4f, WorkAreaStart.Z + GameWorld.WorkAreaSlide.Z + 0.45f);
            data.boxRot = new Vector3(0f, 180f + 12f * (b - 2), 0f);
            data.rotOnShelf = new Vector3(0f, 10f * (b % 3 - 1), 0f);
            data.posOnShelf = ShelfPosition(b);
            Solid(definition, ChildNames.Box, carton, print, Vector3.Zero, local: true);
            _definitions.Add(definition);
        }
        holder.SetActive(false);
        return _definitions;
    }

    private static int IndexOf(LevelLibrary levels, LevelDefinition level)
    {
        for (int i = 0; i < levels.Levels.Count; i++)
            if (ReferenceEquals(levels.Levels[i], level)) return i;
        throw new InvalidOperationException($"Level '{level.Id}' is not in the library.");
    }

    /// <summary>A wooden stand in two tiers: the first ordinary levels in front, the rest and the golden one (on a gold
    /// plinth, last) on a raised step behind, so each model stands large enough on the shelf to tell apart.</summary>
    /// <remarks>Slots stand in stud units at scale 1 (the game sets it); the stand's own scale fits it to a shelf place.
    /// A slot of a small-figure level is named "… human" and holds its model at 1/100, as the game scales such slots by 100.
    /// The slots stay the stand's children in level order, the golden one last.</remarks>
    private SceneObject DisplayModel(string name, List<LevelDefinition> ordinary, LevelDefinition golden, Looks looks)
    {
        var s = _scene;
        var all = new List<LevelDefinition>(ordinary) { golden };
        int frontCount = (all.Count + 1) / 2;
        const float gap = 1.2f;
        const float baseHeight = 0.8f;
        const float plinth = 0.35f;

        float RowWidth(int from, int to)
        {
            float w = gap;
            for (int i = from; i < to; i++) w += all[i].Bounds.Size.X + gap;
            return w;
        }
        float RowDepth(int from, int to)
        {
            float d = 0f;
            for (int i = from; i < to; i++) d = MathF.Max(d, all[i].Bounds.Size.Z);
            return d;
        }
        float RowHeight(int from, int to)
        {
            float h = 0f;
            for (int i = from; i < to; i++) h = MathF.Max(h, all[i].Bounds.Size.Y);
            return h;
        }
        float width = MathF.Max(RowWidth(0, frontCount), RowWidth(frontCount, all.Count));
        float frontDepth = RowDepth(0, frontCount) + gap;
        float backDepth = RowDepth(frontCount, all.Count) + gap;
        float depth = frontDepth + backDepth + gap;
        // The back step rises so the models behind show over the front row's heads, seen from the shelf view.
        float step = MathF.Max(0.8f, RowHeight(0, frontCount) * 0.35f);
        float tallest = MathF.Max(RowHeight(0, frontCount), step + plinth + RowHeight(frontCount, all.Count));

        var root = s.CreateTemplate(name);
        float scale = MathF.Min(MathF.Min(DisplayScaleLimit, DisplayWidth / width), MathF.Min(DisplayDepth / depth, DisplayHeight / (baseHeight + tallest)));
        root.Transform.LocalScale = new Vector3(scale);
        var stand = new MeshBuilder();
        float frontZ = depth / 2f - gap / 2f - frontDepth / 2f;
        float backZ = -depth / 2f + gap / 2f + backDepth / 2f;
        SceneMeshes.AddCuboid(stand, new Vector3(width, baseHeight, depth), new Vector3(0f, baseHeight / 2f, 0f));
        SceneMeshes.AddCuboid(stand, new Vector3(width, step, backDepth + gap / 2f), new Vector3(0f, baseHeight + step / 2f, backZ - gap / 4f));

        var slotAt = new Vector3[all.Count];
        for (int row = 0; row < 2; row++)
        {
            int from = row == 0 ? 0 : frontCount, to = row == 0 ? frontCount : all.Count;
            float x = -RowWidth(from, to) / 2f + gap;
            for (int i = from; i < to; i++)
            {
                float y = baseHeight + (row == 0 ? 0f : step);
                slotAt[i] = new Vector3(x + all[i].Bounds.Size.X / 2f, y, row == 0 ? frontZ : backZ);
                x += all[i].Bounds.Size.X + gap;
            }
        }
        var goldenFoot = golden.Bounds.Size;
        slotAt[^1].Y += plinth;
        SceneMeshes.AddCuboid(stand, new Vector3(goldenFoot.X + 0.8f, plinth, goldenFoot.Z + 0.8f), slotAt[^1] - new Vector3(0f, plinth / 2f, 0f));
        root.AddComponent<MeshFilter>().Mesh = stand.Build(name + " stand");
        root.AddComponent<MeshRenderer>().Material = looks.StandWood;
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, (baseHeight + tallest) / 2f, 0f);
        collider.Size = new Vector3(width, baseHeight + tallest, depth);

        for (int i = 0; i < all.Count; i++)
        {
            var level = all[i];
            var model = LevelModelBuilder.Build(s, level);
            SceneObject slot;
            if (level.IsHuman)
            {
                slot = s.CreateTemplate($"{level.Name} {ChildNames.HumanMarker}", root.Transform);
                model.Transform.SetParent(slot.Transform, keepWorldPose: false);
                model.Transform.LocalScale = new Vector3(0.01f);
            }
            else
            {
                slot = model;
                slot.Transform.SetParent(root.Transform, keepWorldPose: false);
            }
            slot.Transform.LocalPosition = slotAt[i];
        }
        return root;
    }
}
