using QX.Engine;

namespace QX.Platform.Ads;

/// <summary>What the screen draws for a banner.</summary>
public readonly record struct BannerView(string AdUnitId, BannerPosition Position, Color Colour, string Placement, int Creative);

/// <summary>
/// Banners keyed by ad-unit id. A created banner loads at once and reloads itself every refresh interval; a load
/// that fails is reported (ad unit, code) and tried again at the next refresh. A banner is seen only while it is
/// shown and has an ad.
/// </summary>
public sealed class BannerAds
{
    private sealed class Banner(AdUnit unit, BannerPosition position, int generation)
    {
        public AdUnit Unit { get; } = unit;
        public BannerPosition Position { get; } = position;
        public int Generation { get; } = generation;
        public Color Colour { get; set; } = Color.White;
        public string Placement { get; set; } = "";
        public bool Visible { get; set; }
        public int Creative { get; set; }
    }

    private readonly SimulatedMediationNetwork _network;
    private readonly Dictionary<string, Banner> _banners = new(StringComparer.Ordinal);
    private readonly List<AdUnit> _order = [];
    private int _generation;

    internal BannerAds(SimulatedMediationNetwork network) => _network = network;

    public event Action<string>? Loaded;
    public event Action<string, AdErrorCode>? LoadFailed;

    /// <summary>Creates the banner of <paramref name="adUnitId"/> (replacing one that exists) and starts loading it.</summary>
    public void Create(string adUnitId, BannerPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        lock (_network.Lock)
        {
            var unit = _order.Find(u => u.Id == adUnitId);
            if (unit is null)
            {
                unit = new AdUnit(AdFormat.Banner, adUnitId);
                _order.Add(unit);
            }
            var banner = new Banner(unit, position, ++_generation);
            _banners[adUnitId] = banner;
            if (!_network.IsInitialised)
            {
                unit.State = AdUnitState.Failed;
                _network.Post(0, () => _network.Raise(AdCallback.BannerLoadFailed, LoadFailed, h => h(adUnitId, AdErrorCode.NotInitialised)));
                return;
            }
            StartLoad(banner, 0);
        }
    }

    public void SetColour(string adUnitId, Color colour) => With(adUnitId, b => b.Colour = colour);

    public void SetPlacement(string adUnitId, string placement) => With(adUnitId, b => b.Placement = placement ?? "");

    public void Show(string adUnitId) => With(adUnitId, b => b.Visible = true);

    public void Hide(string adUnitId) => With(adUnitId, b => b.Visible = false);

    public void Destroy(string adUnitId)
    {
        lock (_network.Lock)
            if (_banners.Remove(adUnitId, out var b)) b.Unit.State = AdUnitState.Idle;
    }

    public bool Exists(string adUnitId)
    {
        lock (_network.Lock) return _banners.ContainsKey(adUnitId);
    }

    /// <summary>The banner on screen now: shown and holding an ad (the first created, when several are).</summary>
    public BannerView? OnScreen()
    {
        lock (_network.Lock)
        {
            foreach (var unit in _order)
                if (_banners.TryGetValue(unit.Id, out var b) && b.Visible && b.Creative > 0)
                    return new BannerView(unit.Id, b.Position, b.Colour, b.Placement, b.Creative);
            return null;
        }
    }

    internal IEnumerable<AdUnitReport> Reports() => _order.Select(u => u.Report()).ToList();

    private void With(string adUnitId, Action<Banner> change)
    {
        lock (_network.Lock)
        {
            if (_banners.TryGetValue(adUnitId, out var b)) change(b);
            else Log.Warning($"ad network: no banner was created for ad unit '{adUnitId}'");
        }
    }

    // under the lock
    private void StartLoad(Banner banner, double after)
    {
        var settings = _network.Settings;
        double delay = after + _network.Draw(settings.LoadLatency);
        bool lost = _network.Roll(settings.LoadFailRate);
        bool filled = _network.Roll(settings.FillOf(AdFormat.Banner));
        if (banner.Creative == 0) banner.Unit.State = AdUnitState.Loading;
        string id = banner.Unit.Id;
        _network.Post(delay, () =>
        {
            AdErrorCode? failure = lost ? AdErrorCode.NetworkError : filled ? null : AdErrorCode.NoFill;
            lock (_network.Lock)
            {
                // destroyed or created again meanwhile: this load is stale
                if (!_banners.TryGetValue(id, out var now) || now != banner) return;
                if (failure is null)
                {
                    banner.Creative++;
                    banner.Unit.Loads++;
                    banner.Unit.State = AdUnitState.Ready;
                }
                else
                {
                    banner.Unit.Failures++;
                    if (banner.Creative == 0) banner.Unit.State = AdUnitState.Failed;
                }
                StartLoad(banner, settings.BannerRefresh);
            }
            if (failure is { } code) _network.Raise(AdCallback.BannerLoadFailed, LoadFailed, h => h(id, code));
            else _network.Raise(AdCallback.BannerLoaded, Loaded, h => h(id));
        });
    }
}
