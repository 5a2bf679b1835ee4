namespace BoxedBuilds.Game;

/// <summary>Names of the children the game looks up; each lookup searches the direct children of one object.</summary>
public static class ChildNames
{
    /// <summary>The visible body of a shelf box, a box definition or the work-area box; its renderer carries the printed material.</summary>
    public const string Box = "box";

    /// <summary>The knife of the work-area box, shown only while cutting.</summary>
    public const string Knife = "knife";

    /// <summary>A control of <c>boxCanvas</c> and of <c>constructionCanvas</c>.</summary>
    public const string Open = "Open";

    /// <summary>A control of <c>boxCanvas</c>.</summary>
    public const string Build = "Build";

    /// <summary>A control of <c>boxCanvas</c> and of <c>constructionCanvas</c>.</summary>
    public const string Continue = "Continue";

    /// <summary>The golden-pack control of <c>boxCanvas</c>.</summary>
    public const string Gold = "Gold";

    /// <summary>The preview image of <c>constructionCanvas</c>.</summary>
    public const string Preview = "Preview";

    /// <summary>The child of "Preview" shown while the player looks for a piece.</summary>
    public const string Find = "Find";

    /// <summary>Display-model children whose name contains this (case-sensitive) are human figures, scaled up.</summary>
    public const string HumanMarker = "human";
}
