using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Turns a level definition into the template of its level model.</summary>
/// <remarks>
/// The template's children are the target places in build order, each with a mesh filter and a renderer using
/// the shared palette material, placed in mesh units around the template's origin (the bottom centre of the
/// model, see <see cref="LevelDefinition.Bounds"/>). The template itself stays at unit scale: the game applies
/// the level's scale when it clones the model. Game components, the "Target" tag and the collider are added by
/// the game's level authoring, which also owns the model's tag list.
/// </remarks>
public static class LevelModelBuilder
{
    /// <summary>A new template named after the level, one child per piece.</summary>
    public static SceneObject Build(Scene scene, LevelDefinition level)
    {
        var root = scene.CreateTemplate(level.Name);
        var digits = Math.Max(2, (level.Pieces.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture).Length);
        foreach (var piece in level.Pieces)
        {
            var place = scene.CreateTemplate(piece.Index.ToString("D" + digits, System.Globalization.CultureInfo.InvariantCulture) + " " + piece.Kind, root.Transform);
            place.Transform.LocalPosition = piece.LocalPosition;
            place.Transform.LocalRotation = piece.LocalRotation;
            place.AddComponent<MeshFilter>().Mesh = piece.Mesh;
            place.AddComponent<MeshRenderer>().Material = piece.Material;
        }
        return root;
    }
}
