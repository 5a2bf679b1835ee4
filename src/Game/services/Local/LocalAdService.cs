using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game;

/// <summary>The advertising service of this build: sample adverts served inside the game, with no network.</summary>
/// <remarks>
/// <para>A load answers after <see cref="LoadSeconds"/> of real time: it fills with probability <see cref="FillRate"/>
/// (drawn from the service's own seeded generator, so the game's random numbers are untouched) and fails otherwise. A
/// shown interstitial or rewarded advert is the <see cref="Overlay"/> for <see cref="ShowSeconds"/> of real time and
/// then closes by itself, a rewarded one earning its reward just before; <see cref="CloseOverlay"/> closes it earlier
/// and earns nothing. One full-screen advert is on screen at a time.</para>
/// <para>All delays count the scene's real clock (<see cref="Time.UnscaledElapsed"/>, simulated in headless runs), so
/// they run while an open advert holds the game's time scale at 0. Every event is raised from <see cref="Step"/> on the
/// main thread, never from inside the call that caused it; a show asked for in one frame opens in the next.</para>
/// </remarks>
public sealed class LocalAdService : SceneSystem, IAdService
{
    /// <summary>What every sample rewarded advert grants.</summary>
    public static readonly Reward SampleReward = new("coins", 1.0);

    private readonly List<LocalAd> _pending = new();
    private readonly List<LocalAd> _failedShows = new();
    private Random _random = new(0);
    private float _fillRate = 1f;
    private float _loadSeconds = 0.5f;
    private float _showSeconds = 5f;
    private Action? _initialized;
    private LocalAd? _showing;
    private LocalBannerView? _banner;

    /// <inheritdoc/>
    public override FramePhase Phase => FramePhase.Update;

    /// <summary>Share of loads that fill, from 0 (none) to 1 (all, the default).</summary>
    public float FillRate
    {
        get => _fillRate;
        set => _fillRate = float.IsFinite(value) && value is >= 0f and <= 1f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"Advert fill rate {value} must be between 0 and 1.");
    }

    /// <summary>Real seconds from a load request to its answer (default 0.5).</summary>
    public float LoadSeconds
    {
        get => _loadSeconds;
        set => _loadSeconds = float.IsFinite(value) && value >= 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"Advert load time {value} must be 0 s or more.");
    }

    /// <summary>Real seconds a full-screen advert stays open unless closed (default 5).</summary>
    public float ShowSeconds
    {
        get => _showSeconds;
        set => _showSeconds = float.IsFinite(value) && value > 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"Advert show time {value} must be more than 0 s.");
    }

    /// <summary>Restarts the generator that decides which loads fill.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Whether <see cref="Initialize"/> was called.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The request configuration handed over last, if any.</summary>
    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>The full-screen advert on screen, or null.</summary>
    public AdOverlay? Overlay =>
        OnScreen is { } ad
            ? new AdOverlay(ad.Format, ad.AdUnitId, (float)Math.Max(0.0, ad.DueAt - Scene.Time.UnscaledElapsed), _showSeconds)
            : null;

    /// <summary>The banner on screen, or null until one has loaded.</summary>
    public LocalBannerView? Banner => _banner;

    /// <summary>Loads asked for so far, and how many of them filled; for reports.</summary>
    public int LoadsRequested { get; private set; }

    /// <inheritdoc cref="LoadsRequested"/>
    public int LoadsFilled { get; private set; }

    /// <summary>Full-screen adverts opened so far, by format.</summary>
    public int InterstitialsShown { get; private set; }

    /// <inheritdoc cref="InterstitialsShown"/>
    public int RewardedShown { get; private set; }

    /// <inheritdoc/>
    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        IsInitialized = true;
        _initialized = onComplete;
    }

    /// <inheritdoc/>
    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        Configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <inheritdoc/>
    public IRewardedAd CreateRewardedAd(string adUnitId) => new LocalRewardedAd(this, adUnitId);

    /// <inheritdoc/>
    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new LocalInterstitialAd(this, adUnitId);

    /// <inheritdoc/>
    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new LocalBannerView(this, adUnitId, size, position);

    /// <summary>The player pressed the overlay's close control: the advert closes in the next step, earning nothing.</summary>
    /// <returns>False when no full-screen advert is open.</returns>
    public bool CloseOverlay()
    {
        if (OnScreen is not { } ad) return false;
        ad.CloseRequested = true;
        return true;
    }

    /// <summary>Makes the open advert fail in the middle of its show, as a real service can (a broken video, a lost
    /// connection): a rewarded advert reports failed-to-show and closes without its closed event.</summary>
    /// <returns>False when no full-screen advert is open.</returns>
    public bool FailOverlay()
    {
        if (OnScreen is not { } ad) return false;
        ad.FailRequested = true;
        return true;
    }

    /// <summary>The player followed the sample advert's link: an interstitial reports leaving the application.</summary>
    /// <returns>False when no full-screen advert is open.</returns>
    public bool FollowOverlayLink()
    {
        if (OnScreen is not { } ad) return false;
        ad.LinkFollowed = true;
        return true;
    }

    internal void BeginLoad(LocalAd ad)
    {
        ad.State = LocalAd.AdState.Loading;
        ad.DueAt = Now + _loadSeconds;
        ad.WillFill = _fillRate >= 1f || _random.NextDouble() < _fillRate;
        LoadsRequested++;
        _pending.Add(ad);
    }

    internal void RequestShow(LocalAd ad, bool failWhenUnavailable)
    {
        if (ad.State == LocalAd.AdState.Loaded && _showing is null)
        {
            ad.State = LocalAd.AdState.ShowRequested;
            _showing = ad;
            return;
        }
        if (!failWhenUnavailable)
        {
            Scene.Log.Warning($"The {ad.Format} advert for {ad.AdUnitId} was asked to show while {(ad.State == LocalAd.AdState.Loaded ? "another advert is on screen" : "not loaded")}; nothing shows.");
            return;
        }
        // The failure is reported like every other event, from the next step.
        ad.State = LocalAd.AdState.Spent;
        ad.WillFill = false;
        ad.DueAt = Now;
        _failedShows.Add(ad);
    }

    internal void Release(LocalAd ad)
    {
        ad.State = LocalAd.AdState.Spent;
        _pending.Remove(ad);
        _failedShows.Remove(ad);
        if (ReferenceEquals(_showing, ad)) _showing = null;
    }

    private double Now => Scene.Time.UnscaledElapsed;

    /// <summary>The full-screen advert that has opened, not one still waiting for the next step to open.</summary>
    private LocalAd? OnScreen => _showing is { State: LocalAd.AdState.Showing } ad ? ad : null;

    /// <summary>Answers due loads, opens, counts down and closes the full-screen advert, and raises their events.</summary>
    public override void Step()
    {
        if (_initialized is { } done)
        {
            _initialized = null;
            done();
        }

        double now = Now;
        for (int i = 0; i < _pending.Count; i++)
        {
            var ad = _pending[i];
            if (ad.DueAt > now) continue;
            _pending.RemoveAt(i--);
            if (ad.State != LocalAd.AdState.Loading) continue;
            if (ad.WillFill)
            {
                ad.State = LocalAd.AdState.Loaded;
                LoadsFilled++;
                if (ad is LocalBannerView banner) _banner = banner;
                ad.RaiseLoaded();
            }
            else
            {
                ad.State = LocalAd.AdState.Spent;
                ad.RaiseFailedToLoad(new AdError(3, $"No fill for {ad.Format} advert unit {ad.AdUnitId}."));
            }
        }

        for (int i = 0; i < _failedShows.Count; i++)
        {
            var ad = _failedShows[i];
            _failedShows.RemoveAt(i--);
            ad.RaiseFailedToShow(new AdError(1, $"The {ad.Format} advert for {ad.AdUnitId} is not ready to show."));
        }

        if (_showing is not { } showing) return;
        if (showing.State == LocalAd.AdState.ShowRequested)
        {
            showing.State = LocalAd.AdState.Showing;
            showing.DueAt = now + _showSeconds;
            if (showing.Format == AdFormat.Rewarded) RewardedShown++;
            else InterstitialsShown++;
            showing.RaiseOpening();
            return;
        }
        if (showing.LinkFollowed)
        {
            showing.LinkFollowed = false;
            showing.RaiseLeavingApplication();
        }
        if (showing.FailRequested && showing.Format == AdFormat.Rewarded)
        {
            showing.State = LocalAd.AdState.Spent;
            _showing = null;
            showing.RaiseFailedToShow(new AdError(2, $"The {showing.Format} advert for {showing.AdUnitId} failed while it was showing."));
            return;
        }
        bool watched = now >= showing.DueAt;
        if (!watched && !showing.CloseRequested && !showing.FailRequested) return;
        showing.State = LocalAd.AdState.Spent;
        _showing = null;
        if (watched && !showing.CloseRequested) showing.RaiseEarnedReward();
        showing.RaiseClosed();
    }
}
