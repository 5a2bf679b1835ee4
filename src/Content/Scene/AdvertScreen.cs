using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Content;

/// <summary>Shows the local advertising service's adverts: the full-screen sample advert with its countdown and
/// close control, and the banner strip at the bottom.</summary>
/// <remarks>
/// The service only knows which advert is open and for how long; this behaviour is its face. It runs on real
/// time data (the game is frozen while an advert is open), and the close control ends the advert early, which
/// for a rewarded one earns nothing.
/// </remarks>
public sealed class AdvertScreen : Behaviour
{
    /// <summary>The full-screen advert, shown while one is open.</summary>
    public SceneObject? screen;

    /// <summary>The line that names the kind of advert.</summary>
    public Label? kind;

    /// <summary>The countdown line.</summary>
    public Label? countdown;

    /// <summary>The banner strip, shown while the service has a banner.</summary>
    public SceneObject? banner;

    private int _shownSeconds = -1;

    // A scene keeps its systems for good, so the service, once there, is looked up once.
    private LocalAdService? _ads;

    protected override void OnUpdate()
    {
        var ads = _ads ??= Scene.FindSystem<LocalAdService>();
        var overlay = ads?.Overlay;
        bool open = overlay is not null;
        if (screen is not null && screen.ActiveSelf != open) screen.SetActive(open);
        if (banner is not null && banner.ActiveSelf != (ads?.Banner is not null)) banner.SetActive(ads?.Banner is not null);
        if (overlay is not { } o) { _shownSeconds = -1; return; }

        int seconds = (int)MathF.Ceiling(MathF.Max(0f, o.SecondsLeft));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        bool rewarded = o.Format == AdFormat.Rewarded;
        if (kind is not null) kind.Text = rewarded ? "REWARDED VIDEO" : "ADVERT";
        if (countdown is not null)
            countdown.Text = rewarded ? $"REWARD IN {seconds} s" : $"ENDS IN {seconds} s";
    }

    /// <summary>The close control: ends the open advert now.</summary>
    public void Close() => Scene.FindSystem<LocalAdService>()?.CloseOverlay();
}
