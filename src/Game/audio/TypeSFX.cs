namespace BoxedBuilds.Game;

/// <summary>The kinds of sound; each kind is a name space of its own.</summary>
public enum TypeSFX
{
    /// <summary>Background music.</summary>
    BGM = 0,

    /// <summary>Sound effects.</summary>
    SFX = 1,
}
