namespace BoxedBuilds.Content;

/// <summary>How a level lays out its poured pieces on the tray.</summary>
public enum LevelMode
{
    /// <summary>Pieces are gathered kind by kind into labelled grid cells.</summary>
    Grid,

    /// <summary>Pieces stay where they fell; wrong ones can be dragged aside.</summary>
    Pile,
}
