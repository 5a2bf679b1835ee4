using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The settings panel: music, sounds, shadows and fullscreen, opened from a small control or with Escape,
/// and the game paused while it is open.</summary>
/// <remarks>
/// <para>
/// Opening pauses the game (<see cref="Time.Paused"/>): game time, tweens, animations, physics and every sequence but
/// the real-time ones stand still, and the panel's backdrop takes every press, so closing it resumes the game exactly
/// where it was. The pause is kept apart from the time scale that a full-screen advert sets to 0, so an advert and the
/// panel open together never undo each other: closing either leaves the other's hold on the game as it was.
/// </para>
/// <para>
/// Music and sounds take effect here, through the sound manager's mute operations; the window applies the shadows and
/// fullscreen from <see cref="Changed"/>. Every change is saved at once to the <see cref="SettingsFile"/> given by
/// <see cref="Use"/>.
/// </para>
/// <para>
/// A run may be started with shadows of its own (<see cref="SetShadowsForRun"/>, from the command line): the panel shows
/// those, since they are what the player sees, and the saved choice stays as it was until the player steps the shadows
/// control, which goes on from what is shown and saves the new choice.
/// </para>
/// </remarks>
public sealed class SettingsPanel : Behaviour
{
    private static readonly Color s_onColour = Color.FromBytes(52, 186, 84);
    private static readonly Color s_offColour = Color.FromBytes(150, 154, 160);
    private static readonly Color s_autoColour = Color.FromBytes(40, 132, 230);

    /// <summary>The registered panel.</summary>
    public static SettingsPanel? instance;

    static SettingsPanel() => GameSession.RegisterReset(static () => instance = null);

    /// <summary>The modal part: backdrop, card and its controls; shown only while the panel is open.</summary>
    public SceneObject? panel;

    /// <summary>Captions of the four setting controls, rewritten to show each setting.</summary>
    public Label? musicLabel;
    public Label? soundsLabel;
    public Label? shadowsLabel;
    public Label? fullscreenLabel;

    private SettingsFile? _file;
    private ShadowSetting? _shadowsForRun;

    /// <summary>The player's settings, as saved.</summary>
    public GameSettings Settings { get; private set; } = GameSettings.Defaults;

    /// <summary>The shadows in force: this run's own until the player picks some in the panel, else the saved choice.</summary>
    public ShadowSetting ShadowsInForce => _shadowsForRun ?? Settings.Shadows;

    /// <summary>Whether the panel is open (and the game paused by it).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Raised after every change of the settings, with the new ones.</summary>
    public event Action<GameSettings>? Changed;

    protected override void OnCreate()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
    }

    protected override void OnStart()
    {
        panel?.SetActive(IsOpen);
        ApplySounds();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (IsOpen) Scene.Time.Paused = false;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Escape opens the panel, and closes it again.</summary>
    protected override void OnUpdate()
    {
        if (!Scene.Input.KeyWentDown(Key.Escape)) return;
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Takes the settings saved in <paramref name="file"/> and saves every later change there.</summary>
    public void Use(SettingsFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        _file = file;
        Settings = file.Load();
        ApplySounds();
        Refresh();
        Changed?.Invoke(Settings);
    }

    /// <summary>Opens the panel and pauses the game; nothing happens when it is open already.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Scene.Time.Paused = true;
        Scene.Log.Info("Settings opened; the game is paused.");
        Refresh();
        panel?.SetActive(true);
    }

    /// <summary>Closes the panel and lets the game go on from where it stood.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        panel?.SetActive(false);
        Scene.Time.Paused = false;
        Scene.Log.Info("Settings closed; the game goes on.");
    }

    public void ToggleMusic() => Change(Settings with { Music = !Settings.Music });

    public void ToggleSounds() => Change(Settings with { Sounds = !Settings.Sounds });

    /// <summary>Steps the shadows on from those in force, and saves the step as the player's choice.</summary>
    public void NextShadows()
    {
        var next = GameSettings.NextShadows(ShadowsInForce);
        bool hadRunShadows = _shadowsForRun is not null;
        _shadowsForRun = null;
        Change(Settings with { Shadows = next }, announce: hadRunShadows);
    }

    /// <summary>Shadows for this run only, over the saved choice, which they leave as it is.</summary>
    public void SetShadowsForRun(ShadowSetting shadows)
    {
        _shadowsForRun = shadows;
        Refresh();
        Changed?.Invoke(Settings);
    }

    public void ToggleFullscreen() => Change(Settings with { Fullscreen = !Settings.Fullscreen });

    /// <summary>The window went fullscreen or back by itself (its own shortcut): the setting follows it.</summary>
    public void FullscreenChangedByWindow(bool fullscreen)
    {
        if (Settings.Fullscreen != fullscreen) Change(Settings with { Fullscreen = fullscreen });
    }

    /// <param name="announce">Refresh and raise <see cref="Changed"/> even when the saved settings stay the same (the
    /// shadows in force changed all the same).</param>
    private void Change(GameSettings settings, bool announce = false)
    {
        if (settings == Settings)
        {
            if (!announce) return;
            Refresh();
            Changed?.Invoke(Settings);
            return;
        }
        Settings = settings;
        Scene.Log.Info($"Settings: {settings}.");
        _file?.Save(settings);
        ApplySounds();
        Refresh();
        Changed?.Invoke(settings);
    }

    private void ApplySounds()
    {
        if (SoundManager.instance is not { IsDestroyed: false } sounds) return;
        if (Settings.Music) sounds.UnMute(TypeSFX.BGM);
        else sounds.Mute(TypeSFX.BGM);
        if (Settings.Sounds) sounds.UnMute(TypeSFX.SFX);
        else sounds.Mute(TypeSFX.SFX);
    }

    private void Refresh()
    {
        Show(musicLabel, "MUSIC", Settings.Music);
        Show(soundsLabel, "SOUNDS", Settings.Sounds);
        Show(fullscreenLabel, "FULLSCREEN", Settings.Fullscreen);
        var shadows = ShadowsInForce switch
        {
            ShadowSetting.Off => ("OFF", s_offColour),
            // "on" in the file: the full shadow map always, where auto may settle on flat shadows.
            ShadowSetting.On => ("FULL", s_onColour),
            _ => ("AUTO", s_autoColour),
        };
        Show(shadowsLabel, "SHADOWS", shadows.Item1, shadows.Item2);
    }

    private static void Show(Label? label, string name, bool on) => Show(label, name, on ? "ON" : "OFF", on ? s_onColour : s_offColour);

    /// <summary>Writes "NAME: VALUE" on the control and colours its face (the caption's parent) and lip (the face's parent).</summary>
    private static void Show(Label? label, string name, string value, Color colour)
    {
        if (label is null) return;
        label.Text = $"{name}: {value}";
        var face = label.Transform.Parent;
        if (face?.SceneObject.GetComponent<Image>() is { } faceImage) faceImage.Color = colour;
        if (face?.Parent?.SceneObject.GetComponent<Image>() is { } lip) lip.Color = new Color(colour.R * 0.7f, colour.G * 0.7f, colour.B * 0.7f, colour.A);
    }
}
