using BoxedBuilds.Game;
using BoxedBuilds.Runtime.Raylib;

namespace BoxedBuilds.App;

/// <summary>Keeps the window's shadows and fullscreen as the settings say, and the fullscreen setting as F11 leaves
/// the window.</summary>
/// <remarks><c>--shadows</c>, when given, sets the shadows for the run: the panel shows them and leaves the saved choice
/// alone until the player steps the shadows there.</remarks>
internal sealed class DisplaySettingsLink
{
    private readonly SettingsPanel _settings;
    private readonly GameWindow _window;
    private GameSettings _applied;
    private ShadowSetting _appliedShadows;
    private bool _windowFullscreen;

    public DisplaySettingsLink(SettingsPanel settings, GameWindow window, ShadowQuality? commandLineShadows)
    {
        _settings = settings;
        _window = window;
        if (commandLineShadows is { } forRun) settings.SetShadowsForRun(ToSetting(forRun));
        _applied = settings.Settings;
        _appliedShadows = settings.ShadowsInForce;
        window.Renderer.Shadows = ToQuality(_appliedShadows);
        window.Fullscreen = _applied.Fullscreen;
        _windowFullscreen = window.Fullscreen;
    }

    /// <summary>Once a frame, before the scene steps.</summary>
    public void Sync()
    {
        bool fullscreen = _window.Fullscreen;
        if (fullscreen != _windowFullscreen)
        {
            // The window's own shortcut toggled it: the setting follows.
            _windowFullscreen = fullscreen;
            _settings.FullscreenChangedByWindow(fullscreen);
        }
        var shadows = _settings.ShadowsInForce;
        if (shadows != _appliedShadows)
        {
            _window.Renderer.Shadows = ToQuality(shadows);
            _appliedShadows = shadows;
        }
        var wanted = _settings.Settings;
        if (ReferenceEquals(wanted, _applied)) return;
        if (wanted.Fullscreen != fullscreen)
        {
            _window.Fullscreen = wanted.Fullscreen;
            _windowFullscreen = _window.Fullscreen;
        }
        _applied = wanted;
    }

    private static ShadowSetting ToSetting(ShadowQuality quality) => quality switch
    {
        ShadowQuality.Off => ShadowSetting.Off,
        ShadowQuality.On => ShadowSetting.On,
        _ => ShadowSetting.Auto,
    };

    private static ShadowQuality ToQuality(ShadowSetting setting) => setting switch
    {
        ShadowSetting.Off => ShadowQuality.Off,
        ShadowSetting.On => ShadowQuality.On,
        _ => ShadowQuality.Auto,
    };
}
