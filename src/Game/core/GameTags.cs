using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The tags the game and its content share; compared as exact, case-sensitive text.</summary>
public static class GameTags
{
    /// <summary>The one shelf box that answers a tap.</summary>
    public const string Box = "Box";

    /// <summary>A display model standing on the shelf.</summary>
    public const string Finished = "Finished";

    /// <summary>The runtime's built-in tag: a locked shelf box, a display model's slots.</summary>
    public const string Untagged = SceneObject.Untagged;

    /// <summary>The tray the pieces pour onto.</summary>
    public const string Tray = "Tray";

    /// <summary>The root of a level model.</summary>
    public const string Target = "Target";

    /// <summary>The preview object that shows the wanted piece.</summary>
    public const string Check = "Check";

    /// <summary>A spawned piece.</summary>
    public const string Pieces = "Pieces";

    /// <summary>Defines the game's tags on <paramref name="scene"/> ("Untagged" is built in).</summary>
    public static void DefineOn(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Tags.Define(Box, Finished, Tray, Target, Check, Pieces);
    }
}
