namespace BoxedBuilds.Game;

/// <summary>Names of the sounds in the catalogue; "BGM" is of kind <see cref="TypeSFX.BGM"/>, the others <see cref="TypeSFX.SFX"/>.</summary>
public static class SoundNames
{
    public const string Music = "BGM";
    public const string Cutting = "Cutting";
    public const string Shake = "Shake";
    public const string Tearing = "Tearing";
    public const string LegoDrop = "LegoDrop";
    public const string Pick = "Pick";
    public const string Fly = "Fly";
    public const string Phap = "Phap";
    public const string Win = "Win";
}
