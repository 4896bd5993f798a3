namespace QX.Platform.Ads;

/// <summary>
/// One full-screen format (interstitials or rewarded ads) keyed by ad-unit id. A load ends in loaded or load failed
/// (with a code); a show of a ready ad ends in failed to display (with a code), or in displayed and, once the player
/// closes it, hidden. A rewarded ad also reports clicks and, when watched to the end, the reward. Every callback
/// arrives on the network's worker thread.
/// </summary>
public sealed class FullScreenAds
{
    private readonly SimulatedMediationNetwork _network;
    private readonly Dictionary<string, AdUnit> _units = new(StringComparer.Ordinal);
    private readonly List<AdUnit> _order = [];

    internal FullScreenAds(SimulatedMediationNetwork network, AdFormat format)
    {
        _network = network;
        Format = format;
    }

    public AdFormat Format { get; }

    public static readonly AdReward DefaultReward = new("reward", 1);

    public event Action<string>? Loaded;
    public event Action<string, AdErrorCode>? LoadFailed;
    public event Action<string, AdErrorCode>? DisplayFailed;
    public event Action<string>? Displayed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;
    /// <summary>Rewarded ads only.</summary>
    public event Action<string, AdReward>? RewardReceived;

    public void Load(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        var settings = _network.Settings;
        double delay;
        AdErrorCode? failure = null;
        lock (_network.Lock)
        {
            var unit = UnitOf(adUnitId);
            if (!_network.IsInitialised)
            {
                _network.Post(0, () => RaiseLoadFailed(adUnitId, AdErrorCode.NotInitialised));
                return;
            }
            // a load already under way, a ready ad or one on screen: nothing new to fetch
            if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing) return;
            unit.State = AdUnitState.Loading;
            delay = _network.Draw(settings.LoadLatency);
            bool lost = _network.Roll(settings.LoadFailRate);
            bool filled = _network.Roll(settings.FillOf(Format));
            if (lost) failure = AdErrorCode.NetworkError;
            else if (!filled) failure = AdErrorCode.NoFill;
        }
        _network.Post(delay, () =>
        {
            lock (_network.Lock)
            {
                var unit = UnitOf(adUnitId);
                unit.State = failure is null ? AdUnitState.Ready : AdUnitState.Failed;
                if (failure is null) unit.Loads++;
                else unit.Failures++;
            }
            if (failure is { } code) RaiseLoadFailed(adUnitId, code);
            else _network.Raise(AdCallback.Loaded, Loaded, h => h(adUnitId));
        });
    }

    public bool IsReady(string adUnitId)
    {
        lock (_network.Lock) return _network.IsInitialised && _units.TryGetValue(adUnitId, out var u) && u.State == AdUnitState.Ready;
    }

    public AdUnitState StateOf(string adUnitId)
    {
        lock (_network.Lock) return _units.TryGetValue(adUnitId, out var u) ? u.State : AdUnitState.Idle;
    }

    /// <summary>Shows the ready ad of <paramref name="adUnitId"/> under the placement name (kept for reporting).</summary>
    public void Show(string adUnitId, string? placement = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        var settings = _network.Settings;
        lock (_network.Lock)
        {
            var unit = UnitOf(adUnitId);
            AdErrorCode? refusal = !_network.IsInitialised ? AdErrorCode.NotInitialised
                : _network.CurrentDisplay is not null ? AdErrorCode.AlreadyShowing
                : unit.State != AdUnitState.Ready ? AdErrorCode.NotReady
                : null;
            if (refusal is { } why)
            {
                _network.Post(0, () => RaiseDisplayFailed(adUnitId, why));
                return;
            }
            double delay = _network.Draw(settings.DisplayLatency);
            if (_network.Roll(settings.DisplayFailRate))
            {
                // the ad is spent either way
                unit.State = AdUnitState.Idle;
                _network.Post(delay, () => RaiseDisplayFailed(adUnitId, AdErrorCode.DisplayFailed));
                return;
            }
            double length = Format == AdFormat.Rewarded ? settings.VideoSeconds : settings.InterstitialCloseAfter;
            var display = new FullScreenDisplay(this, adUnitId, placement ?? "", length);
            _network.TryBegin(display);
            unit.State = AdUnitState.Showing;
            unit.Shows++;
            _network.Post(delay, () => _network.Raise(AdCallback.Displayed, Displayed, h => h(adUnitId)));
            if (_network.PlaysWithoutScreen)
                _network.Post(delay + length, () =>
                {
                    display.ReachEnd();
                    display.Close();
                });
        }
    }

    // ---- the display's end, told by the screen ------------------------------------------------

    internal void OnReachedEnd(FullScreenDisplay display)
    {
        if (Format == AdFormat.Rewarded && _network.Settings.RewardTiming == RewardTiming.Complete)
            _network.Post(0, () => RaiseReward(display.AdUnitId));
    }

    internal void OnClicked(FullScreenDisplay display) =>
        _network.Post(0, () => _network.Raise(AdCallback.Clicked, Clicked, h => h(display.AdUnitId)));

    internal void OnClosed(FullScreenDisplay display)
    {
        var settings = _network.Settings;
        lock (_network.Lock)
        {
            _network.End(display);
            UnitOf(display.AdUnitId).State = AdUnitState.Idle;
        }
        string unit = display.AdUnitId;
        bool reward = Format == AdFormat.Rewarded && display.WatchedToEnd;
        double hiddenAt = 0, rewardAt = 0;
        if (reward && settings.RewardTiming == RewardTiming.BeforeHidden) hiddenAt = settings.RewardGap;
        else if (reward && settings.RewardTiming == RewardTiming.AfterHidden) rewardAt = settings.RewardGap;
        else reward = false; // granted as the video ended, or not earned

        // posted in callback order, so equal times keep it
        if (reward && rewardAt <= hiddenAt) _network.Post(rewardAt, () => RaiseReward(unit));
        if (!settings.NeverEnds) _network.Post(hiddenAt, () => _network.Raise(AdCallback.Hidden, Hidden, h => h(unit)));
        if (reward && rewardAt > hiddenAt) _network.Post(rewardAt, () => RaiseReward(unit));
    }

    // ---- internals ----------------------------------------------------------------------------

    internal IEnumerable<AdUnitReport> Reports() => _order.Select(u => u.Report()).ToList();

    private AdUnit UnitOf(string id)
    {
        if (!_units.TryGetValue(id, out var unit))
        {
            unit = new AdUnit(Format, id);
            _units.Add(id, unit);
            _order.Add(unit);
        }
        return unit;
    }

    private void RaiseReward(string unit) => _network.Raise(AdCallback.Reward, RewardReceived, h => h(unit, DefaultReward));

    private void RaiseLoadFailed(string unit, AdErrorCode code) => _network.Raise(AdCallback.LoadFailed, LoadFailed, h => h(unit, code));

    private void RaiseDisplayFailed(string unit, AdErrorCode code) => _network.Raise(AdCallback.DisplayFailed, DisplayFailed, h => h(unit, code));
}

/// <summary>
/// A full-screen ad on screen. The screen (or, without one, the network itself) tells it when the ad played to its
/// end, when the player tapped it and when the player closed it; each is taken once.
/// </summary>
public sealed class FullScreenDisplay
{
    private readonly FullScreenAds _owner;
    private int _ended, _closed;

    internal FullScreenDisplay(FullScreenAds owner, string adUnitId, string placement, double length)
    {
        _owner = owner;
        AdUnitId = adUnitId;
        Placement = placement;
        Length = length;
    }

    public AdFormat Format => _owner.Format;
    public string AdUnitId { get; }
    public string Placement { get; }
    /// <summary>Seconds of video (rewarded), or seconds before the close button shows (interstitial).</summary>
    public double Length { get; }

    public bool WatchedToEnd => Volatile.Read(ref _ended) != 0;
    public bool Closed => Volatile.Read(ref _closed) != 0;

    /// <summary>The ad played to its end: a rewarded video has now earned its reward.</summary>
    public void ReachEnd()
    {
        if (Closed || Interlocked.Exchange(ref _ended, 1) != 0) return;
        _owner.OnReachedEnd(this);
    }

    public void Click()
    {
        if (!Closed) _owner.OnClicked(this);
    }

    /// <summary>The player closed the ad; closed before its end, a rewarded video grants nothing.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _owner.OnClosed(this);
    }
}
