/*
 * Draws the simulated ad network's banner, full-screen ad and debugger by polling the network each
 * frame, and passes the player's taps back to it. Attach creates the object and hands over the
 * network; Awake builds all three views once, hidden, and Update then only switches, fills and
 * recolours them. The network owns which ad is current and whether the debugger is open, while
 * _shown and _shownAt hold what this screen last took up and since when. UpdateFullScreen and
 * CloseShown share those two fields, and the banner also reads _shown to stay hidden under a
 * full-screen ad.
 */
using System.Globalization;
using System.Numerics;
using QX.Engine;

namespace QX.Platform.Ads;

/// <summary>
/// What the player sees of the simulated network, drawn over every game canvas: the banner strip at the bottom, the
/// full-screen interstitial (its close button after a few seconds), the full-screen rewarded video with its
/// countdown (watched to the end it earns the reward; closed early it earns nothing) and the mediation debugger.
/// Each full-screen view takes every tap, so the game under it gets none; the banner takes the taps on itself.
/// Times run on unscaled time: an ad plays on while the game is paused.
/// </summary>
public sealed class AdScreens : Component
{
    /// <summary>
    /// Canvases are drawn in rising order, so a game canvas must stay below this number for the ads
    /// to cover it and take its taps.
    /// </summary>
    public const int SortOrder = 8500;
    /// <summary>The banner's size in reference units (1080 × 1920): narrow enough to leave the bottom corners' buttons free.</summary>
    public static readonly Vector2 BannerSize = new(760f, 118f);

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 1f);
    private static readonly Color InterstitialTint = new(0.2f, 0.45f, 0.85f, 1f);
    private static readonly Color RewardedTint = new(0.55f, 0.25f, 0.75f, 1f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f, 1f);

    private SimulatedMediationNetwork? _network;
    private SceneObject? _canvas;
    private SceneObject? _banner, _fullScreen, _debugger;
    private Image? _bannerImage, _creative, _progress;
    private Text? _bannerLabel, _title, _countdown, _debuggerList;
    private SceneObject? _closeButton;
    /// <summary>
    /// The ad now on screen, as last seen by UpdateFullScreen. CloseShown clears it between
    /// updates, so it can briefly differ from the network's CurrentDisplay.
    /// </summary>
    private FullScreenDisplay? _shown;
    /// <summary>
    /// Unscaled scene time of the frame in which this screen first saw the ad; progress, countdown
    /// and the interstitial's close delay are all measured from here.
    /// </summary>
    private double _shownAt;
    /// <summary>
    /// The whole second last written to the countdown, kept so the text is rebuilt once a second
    /// and not each frame. Real values are 0 or more, so -1 forces the first write for a new ad.
    /// </summary>
    private int _shownSecond = -1;
    /// <summary>
    /// Number of the creative the strip was last laid out for; UpdateBanner does nothing more while
    /// it stays the same.
    /// </summary>
    private int _bannerCreative = -1;
    /// <summary>
    /// Counts only the frames in which the debugger is open.
    /// </summary>
    private int _debuggerFrame;

    /// <summary>The banner strip, the full-screen view and the debugger, for tests and screenshots.</summary>
    public SceneObject? BannerObject => _banner;
    public SceneObject? FullScreenObject => _fullScreen;
    public SceneObject? DebuggerObject => _debugger;
    public SceneObject? CloseButton => _closeButton;
    public string CountdownText => _countdown?.Content ?? "";

    /// <summary>Builds the screens on their own object, and hands the full-screen ads' endings to the player.</summary>
    public static AdScreens Attach(Scene scene, SimulatedMediationNetwork network)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(network);
        // From here on an ad ends through this screen: UpdateFullScreen reports a video's end and
        // CloseShown reports the closing.
        network.PlaysWithoutScreen = false;
        // The object outlives scene loads, so an ad on screen and its pending ending are not lost
        // when the game changes scene.
        var screens = new SceneObject(scene, nameof(AdScreens)) { DontDestroyOnLoad = true }.AddComponent<AdScreens>();
        // The network is set only after the component exists, so Awake must not rely on it; Update
        // does nothing until it is there, and the click handlers read it when they run.
        screens._network = network;
        return screens;
    }

    protected override void Awake()
    {
        _canvas = new SceneObject(Scene, "AdCanvas", Transform, rectTransform: true);
        _canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        var scaler = _canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // Weighs width and height equally when scaling, so the sizes below, all in 1080 × 1920
        // units, adapt to both narrow and wide screens.
        scaler.MatchWidthOrHeight = 0.5f;
        // The canvas must exist before these three calls, as each one parents its view to it.
        BuildBanner();
        BuildFullScreen();
        BuildDebugger();
    }

    protected override void Update()
    {
        if (_network is null) return;
        UpdateBanner();
        UpdateFullScreen();
        UpdateDebugger();
    }

    // ---- banner -------------------------------------------------------------------------------

    private void BuildBanner()
    {
        _banner = Node("Banner", _canvas!.Transform);
        var rect = _banner.RectTransform!;
        rect.SetAnchor(new Vector2(0.5f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = BannerSize;
        _bannerImage = _banner.AddComponent<Image>();
        _bannerImage.Sprite = ProceduralSprites.Get("panel_small");
        _bannerImage.Type = ImageType.Sliced;
        var badge = Box("AdBadge", _banner.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(76f, 52f), Accent, "panel_small");
        Label("AdBadgeText", badge.Transform, "AD", 30f, new Color(0.1f, 0.1f, 0.1f, 1f)).RectTransform.Stretch();
        _bannerLabel = Label("BannerText", _banner.Transform, "", 38f, new Color(0.15f, 0.15f, 0.2f, 1f));
        _bannerLabel.RectTransform.Stretch();
        // On a stretched label the size is relative to the parent: 760 - 120 leaves 640 units, and
        // the 40 unit shift makes the text run from 100 to 740. The badge, centred at 60 and 76
        // wide, ends at 98, so the two do not overlap.
        _bannerLabel.RectTransform.SizeDelta = new Vector2(-120f, 0f);
        _bannerLabel.RectTransform.AnchoredPosition = new Vector2(40f, 0f);
        _banner.SetActive(false);
    }

    private void UpdateBanner()
    {
        var view = _network!.Banners.OnScreen();
        // Reads _shown as the previous frame or a close left it, because the banner is updated
        // before the full-screen view.
        bool on = view is not null && _shown is null;
        if (_banner!.ActiveSelf != on) _banner.SetActive(on);
        if (!on || view!.Value.Creative == _bannerCreative) return;
        var v = view.Value;
        _bannerCreative = v.Creative;
        _bannerImage!.Color = v.Colour;
        // Anchor and pivot move together: with both at the top (1) or both at the bottom (0), a
        // zero position puts the strip flush against that edge and wholly on screen.
        _banner.RectTransform!.SetAnchor(new Vector2(0.5f, v.Position == BannerPosition.TopCenter ? 1f : 0f));
        _banner.RectTransform.Pivot = new Vector2(0.5f, v.Position == BannerPosition.TopCenter ? 1f : 0f);
        _bannerLabel!.Content = string.Create(CultureInfo.InvariantCulture, $"Test banner #{v.Creative}");
    }

    // ---- interstitial and rewarded video ------------------------------------------------------

    private void BuildFullScreen()
    {
        _fullScreen = Node("FullScreenAd", _canvas!.Transform);
        _fullScreen.RectTransform!.Stretch();
        _fullScreen.AddComponent<Image>().Color = Backdrop; // takes every tap
        _title = Label("Title", _fullScreen.Transform, "", 54f, Color.White);
        Place(_title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(960f, 90f));

        var creative = Box("Creative", _fullScreen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(860f, 860f), InterstitialTint, "panel");
        _creative = creative.GetComponent<Image>();
        var tap = creative.AddComponent<Button>();
        // The handler looks up _shown at the time of the tap, so this one listener serves each ad
        // in turn and does nothing when none is shown.
        tap.OnClick.AddListener(() => _shown?.Click());
        var play = Box("Play", creative.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(260f), new Color(1f, 1f, 1f, 0.9f), "play");
        // The icon lets taps through to the creative's button beneath it.
        play.GetComponent<Image>()!.RaycastTarget = false;
        var caption = Label("Caption", creative.Transform, "Test ad · tap to visit", 40f, new Color(1f, 1f, 1f, 0.85f));
        Place(caption.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(800f, 70f));

        // The creative's lower edge is at 60 - 430 = -370 from the centre, so this bar, from -417
        // to -443, sits under it and above the countdown, which starts at -480.
        var track = Box("Progress", _fullScreen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -430f), new Vector2(860f, 26f), new Color(1f, 1f, 1f, 0.2f), "panel_small");
        var bar = Box("Bar", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Accent, "panel_small");
        bar.RectTransform!.Stretch();
        _progress = bar.GetComponent<Image>();
        // A filled image reveals its sprite by FillAmount, so progress needs no resizing: the bar
        // stays stretched over its track.
        _progress!.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillOrigin = FillOrigin.Left;

        _countdown = Label("Countdown", _fullScreen.Transform, "", 46f, Color.White);
        Place(_countdown.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -520f), new Vector2(960f, 80f));

        _closeButton = Box("Close", _fullScreen.Transform, new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(120f), new Color(1f, 1f, 1f, 0.92f), "circle");
        var cross = Box("Cross", _closeButton.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f), new Color(0.1f, 0.1f, 0.12f, 1f), "cross");
        cross.GetComponent<Image>()!.RaycastTarget = false;
        _closeButton.AddComponent<Button>().OnClick.AddListener(CloseShown);
        _fullScreen.SetActive(false);
    }

    private void UpdateFullScreen()
    {
        var display = _network!.CurrentDisplay;
        // Entered once per change of ad, including the change to none. Resetting the start time
        // and the second here keeps one ad's countdown from leaking into the next.
        if (display != _shown)
        {
            _shown = display;
            _shownSecond = -1;
            _shownAt = Scene.Time.UnscaledTimeSinceStart;
            _fullScreen!.SetActive(display is not null);
            if (display is null) return;
            bool rewarded = display.Format == AdFormat.Rewarded;
            _title!.Content = rewarded ? "Rewarded video" : "Interstitial ad";
            _creative!.Color = rewarded ? RewardedTint : InterstitialTint;
            // The bar's parent is the track, so switching the parent hides both for an
            // interstitial, which shows only the countdown.
            _progress!.SceneObject.Transform.Parent!.SceneObject.SetActive(rewarded);
        }
        if (display is null) return;
        double elapsed = Scene.Time.UnscaledTimeSinceStart - _shownAt;
        // Held at 0 once the time is up, so the countdown cannot go negative however long the ad
        // stays open.
        double left = Math.Max(0, display.Length - elapsed);
        if (display.Format == AdFormat.Rewarded)
        {
            // A 30 s video watched for 12 s fills 0.4 of the bar; past the end the clamp keeps it
            // at 1.
            _progress!.FillAmount = (float)Math.Clamp(elapsed / display.Length, 0, 1);
            // Runs again on each frame while a finished video stays open, so ReachEnd has to bear
            // repeated calls.
            if (left <= 0) display.ReachEnd();
            // the close button is there from the start: closing early is the player's choice, and earns nothing
            if (!_closeButton!.ActiveSelf) _closeButton.SetActive(true);
        }
        else if (_closeButton!.ActiveSelf != (left <= 0)) _closeButton.SetActive(left <= 0);
        // Rounds up so that 0 appears only when the time is really over: a 5 s interstitial at 3.2
        // s has 1.8 s left and reads "Close in 2 s"; at 5 s the text empties as the close button
        // appears.
        int second = (int)Math.Ceiling(left);
        if (second == _shownSecond) return;
        _shownSecond = second;
        _countdown!.Content = display.Format == AdFormat.Rewarded
            ? second > 0 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {second} s") : "Reward earned"
            : second > 0 ? string.Create(CultureInfo.InvariantCulture, $"Close in {second} s") : "";
    }

    private void CloseShown()
    {
        var display = _shown;
        if (display is null) return;
        // Applies the same limit as the button's visibility, so an interstitial cannot be closed
        // before its length has passed. A rewarded video goes through at any time.
        if (display.Format == AdFormat.Interstitial && Scene.Time.UnscaledTimeSinceStart - _shownAt < display.Length) return;
        display.Close();
        // Cleared at once instead of at the next update: a second tap then finds nothing to close,
        // and the banner may return.
        _shown = null;
        _fullScreen!.SetActive(false);
    }

    // ---- mediation debugger -------------------------------------------------------------------

    private void BuildDebugger()
    {
        _debugger = Node("MediationDebugger", _canvas!.Transform);
        _debugger.RectTransform!.Stretch();
        _debugger.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.97f, 1f);
        var title = Label("Title", _debugger.Transform, "Mediation debugger", 56f, new Color(0.1f, 0.1f, 0.15f, 1f));
        Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(960f, 90f));
        _debuggerList = Label("Units", _debugger.Transform, "", 30f, new Color(0.15f, 0.15f, 0.2f, 1f));
        _debuggerList.Alignment = TextAnchor.UpperLeft;
        _debuggerList.WordWrap = true;
        // Positions give the centre, so the list runs from 210 to 1710 units below the top edge,
        // clear of the title, which ends at 155.
        Place(_debuggerList.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -960f), new Vector2(980f, 1500f));
        var close = Box("Close", _debugger.Transform, new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(110f), new Color(0.2f, 0.2f, 0.25f, 1f), "circle");
        Box("Cross", close.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f), Color.White, "cross").GetComponent<Image>()!.RaycastTarget = false;
        // Only tells the network; UpdateDebugger hides the view once the network reports the
        // debugger closed.
        close.AddComponent<Button>().OnClick.AddListener(() => _network?.CloseMediationDebugger());
        _debugger.SetActive(false);
    }

    private void UpdateDebugger()
    {
        bool open = _network!.IsDebuggerOpen;
        if (_debugger!.ActiveSelf != open) _debugger.SetActive(open);
        // the list is refreshed twice a second: states change on the network's thread
        if (!open || _debuggerFrame++ % 30 != 0) return;
        var lines = new System.Text.StringBuilder();
        // Shows only whether a key is set, never the key itself, so it does not end up in
        // screenshots.
        lines.Append(CultureInfo.InvariantCulture, $"SDK key set: {(_network.SdkKey is null ? "no" : "yes")}   initialised: {(_network.IsInitialised ? "yes" : "no")}   consent: {_network.UserConsent?.ToString() ?? "not told"}\n");
        lines.Append(CultureInfo.InvariantCulture, $"seed {_network.Seed}   fill {_network.Settings.Fill}   load {_network.Settings.LoadLatency} s\n\n");
        var units = _network.DescribeUnits();
        if (units.Count == 0) lines.Append("No ad units used yet.");
        foreach (var u in units) lines.Append(u.ToString()).Append('\n');
        _debuggerList!.Content = lines.ToString();
    }

    // ---- building blocks ----------------------------------------------------------------------

    private SceneObject Node(string name, Transform parent) => new(Scene, name, parent, rectTransform: true);

    /// <summary>
    /// The node carries an Image, which takes taps unless the caller turns its RaycastTarget off.
    /// </summary>
    private SceneObject Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color colour, string sprite)
    {
        var node = Node(name, parent);
        Place(node.RectTransform!, anchor, position, size);
        var image = node.AddComponent<Image>();
        image.Sprite = ProceduralSprites.Get(sprite);
        image.Color = colour;
        return node;
    }

    private Text Label(string name, Transform parent, string content, float size, Color colour)
    {
        var text = Node(name, parent).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleCenter;
        // Text never takes taps, so a label laid over a button does not block it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Pins the rect to a single anchor point, which makes the size absolute; a stretched rect
    /// would read the same value as a difference from its parent.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.SetAnchor(anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }
}
