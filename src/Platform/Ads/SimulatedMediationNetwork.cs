using QX.Engine;

namespace QX.Platform.Ads;

/// <summary>
/// A stand-in for an outside ad-mediation SDK, behaving as a real one does: it starts with a key and reports, later
/// and on its own thread, that it is ready and what it knows about consent; it loads banners, interstitials and
/// rewarded ads by ad-unit id with a latency and a fill rate, fails loads and displays with error codes, and raises
/// every callback on its worker thread. Calls are accepted from any thread. What the player sees is drawn by
/// <see cref="AdScreens"/>; without a screen attached, a full-screen ad plays to its end and closes by itself.
/// </summary>
/// <remarks>
/// What a mediation adapter calls, by role: start-up — <see cref="SetSdkKey"/>, <see cref="Initialise"/>,
/// <see cref="Initialised"/> (with the consent-dialog state), <see cref="SetUserConsent"/>; banner —
/// <see cref="BannerAds.Create"/>, <see cref="BannerAds.SetColour"/>, <see cref="BannerAds.SetPlacement"/>,
/// <see cref="BannerAds.Show"/>, <see cref="BannerAds.Hide"/>, <see cref="BannerAds.Destroy"/>,
/// <see cref="BannerAds.LoadFailed"/> (ad unit, code); interstitial and rewarded video — <see cref="FullScreenAds.Load"/>,
/// <see cref="FullScreenAds.IsReady"/>, <see cref="FullScreenAds.Show"/> (with a placement name) and the callbacks
/// loaded, load failed (code), failed to display (code), displayed, clicked, hidden and reward received; test panel —
/// <see cref="ShowMediationDebugger"/>.
/// </remarks>
public sealed class SimulatedMediationNetwork : IDisposable
{
    internal readonly object Lock = new();
    private readonly Services.TimedWorker _worker;
    private readonly Random _random;
    private volatile FullScreenDisplay? _display;
    private volatile bool _debuggerOpen;
    private bool _initialising;

    public SimulatedMediationNetwork(AdsSettings? settings = null, AdClock? clock = null)
    {
        Settings = settings ?? new AdsSettings();
        Clock = clock ?? AdClock.Real();
        Seed = Settings.Seed ?? (ulong)Random.Shared.NextInt64();
        _random = new Random(unchecked((int)(Seed ^ (Seed >> 32))));
        _worker = new Services.TimedWorker("ad-network", "ad network", Clock);
        Banners = new BannerAds(this);
        Interstitials = new FullScreenAds(this, AdFormat.Interstitial);
        Rewarded = new FullScreenAds(this, AdFormat.Rewarded);
    }

    public AdsSettings Settings { get; }
    public AdClock Clock { get; }
    /// <summary>The seed in use (drawn at start when the settings name none).</summary>
    public ulong Seed { get; }

    public BannerAds Banners { get; }
    public FullScreenAds Interstitials { get; }
    public FullScreenAds Rewarded { get; }

    /// <summary>The managed id of the thread that raises every callback.</summary>
    public int CallbackThreadId => _worker.ThreadId;

    public string? SdkKey { get; private set; }
    public bool IsInitialised { get; private set; }
    /// <summary>What the app last told the network about the player's consent; null until told.</summary>
    public bool? UserConsent { get; private set; }

    /// <summary>Raised once initialisation completes, with the consent-dialog state.</summary>
    public event Action<ConsentDialogState>? Initialised;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenDisplay? CurrentDisplay => _display;

    /// <summary>True until a screen takes over the full-screen ads; then the player ends them.</summary>
    public bool PlaysWithoutScreen
    {
        get => _playsWithoutScreen;
        set => _playsWithoutScreen = value;
    }

    private volatile bool _playsWithoutScreen = true;

    public bool IsDebuggerOpen => _debuggerOpen;

    public void SetSdkKey(string sdkKey)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sdkKey);
        lock (Lock) SdkKey = sdkKey;
    }

    /// <summary>Starts initialisation; it completes after the init latency. Without a key it never completes, as with a real SDK.</summary>
    public void Initialise()
    {
        double delay;
        lock (Lock)
        {
            if (IsInitialised || _initialising) return;
            if (SdkKey is null)
            {
                Log.Warning("ad network: initialise called without an SDK key; set the key first");
                return;
            }
            _initialising = true;
            delay = Settings.InitLatency.Draw(_random);
        }
        _worker.Post(delay, () =>
        {
            lock (Lock)
            {
                IsInitialised = true;
                _initialising = false;
            }
            Raise(AdCallback.Initialised, Initialised, h => h(Settings.Consent));
        });
    }

    public void SetUserConsent(bool consented)
    {
        lock (Lock) UserConsent = consented;
    }

    /// <summary>Opens the debugger screen, which lists every ad unit and its state.</summary>
    public void ShowMediationDebugger() => _debuggerOpen = true;

    public void CloseMediationDebugger() => _debuggerOpen = false;

    /// <summary>Every ad unit the app has used, banners first, then interstitials and rewarded ads, each in first-use order.</summary>
    public IReadOnlyList<AdUnitReport> DescribeUnits()
    {
        lock (Lock)
            return [.. Banners.Reports(), .. Interstitials.Reports(), .. Rewarded.Reports()];
    }

    /// <summary>Waits until the worker has run everything due by now (for tests on a manual clock).</summary>
    public bool WaitIdle(TimeSpan? timeout = null) => _worker.WaitIdle(timeout ?? TimeSpan.FromSeconds(5));

    public void Dispose() => _worker.Dispose();

    // ---- for the formats ----------------------------------------------------------------------

    internal void Post(double delay, Action work) => _worker.Post(delay, work);

    internal double Draw(SecondsRange range) => range.Draw(_random);

    /// <summary>True with the chance <paramref name="share"/>; always draws, so the random stream does not depend on the outcome.</summary>
    internal bool Roll(double share) => _random.NextDouble() < share;

    /// <summary>Starts showing <paramref name="display"/>; false when another full-screen ad is on screen.</summary>
    internal bool TryBegin(FullScreenDisplay display)
    {
        if (_display is not null) return false;
        _display = display;
        return true;
    }

    internal void End(FullScreenDisplay display)
    {
        if (_display == display) _display = null;
    }

    /// <summary>Calls each handler on its own, so one that throws does not keep the callback from the rest; twice when the quirk says so.</summary>
    internal void Raise<T>(AdCallback kind, T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        int times = (Settings.Twice & kind) != 0 ? 2 : 1;
        for (int n = 0; n < times; n++)
            foreach (var d in handlers.GetInvocationList())
            {
                try
                {
                    call((T)d);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Log.Warning($"ad network: a {kind} handler failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
    }
}
