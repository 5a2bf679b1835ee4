namespace BoxedBuilds.Game;

/// <summary>How the window draws shadows: none, always the full shadow map ("on"), or the full map as long as the
/// machine keeps up with it and cheap flat shadows otherwise ("auto").</summary>
public enum ShadowSetting
{
    Off,
    On,
    Auto,
}

/// <summary>What the player chose in the settings panel; kept in <see cref="SettingsFile"/> from one run to the next.</summary>
/// <param name="Music">The music plays audibly.</param>
/// <param name="Sounds">The sound effects play audibly.</param>
/// <param name="Shadows">The window's shadow mode.</param>
/// <param name="Fullscreen">The window fills the screen.</param>
public sealed record GameSettings(bool Music, bool Sounds, ShadowSetting Shadows, bool Fullscreen)
{
    /// <summary>A first start: everything audible, shadows decided by the machine, in a window.</summary>
    public static GameSettings Defaults { get; } = new(Music: true, Sounds: true, Shadows: ShadowSetting.Auto, Fullscreen: false);

    /// <summary>The shadow mode after <paramref name="current"/> as the panel steps through them.</summary>
    public static ShadowSetting NextShadows(ShadowSetting current) => current switch
    {
        ShadowSetting.Auto => ShadowSetting.On,
        ShadowSetting.On => ShadowSetting.Off,
        _ => ShadowSetting.Auto,
    };
}
