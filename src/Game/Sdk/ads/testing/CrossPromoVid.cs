/*
 * Runs a promotion window whose visibility follows the static level events of GameManagerBase.
 * Awake subscribes to them, and they still reach the window while its object is inactive, which is
 * how a level load can bring it back. m_StartCounters holds the phase: false means show at a load,
 * except during the first launch, and true means wait for a countdown. show sets it to false and
 * closeWindow to true, and both clear the two counters. Switching the object on runs OnEnable,
 * which draws an ad and a text.
 */
using System.Globalization;
using System.Numerics;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// A window between levels advertising another game: shown at a level load until the player closes it, then again
/// only after a number of failed or completed levels. Tapping the video or the play button opens the game's store page.
/// </summary>
public sealed class CrossPromoVid : Component
{
    public const string k_StoreUrlFormat = "market://details?id={0}";
    public const string k_StoreEventCategory = "OpenCrossPromoUrlStore";
    public const float k_SlideDuration = 0.25f;

    public Button? m_PlayBtn;
    public Button? m_CloseBtn;
    public RectTransform? m_Parent;
    public Text? m_Promotext;
    public PosterVideoPlayer? m_VideoPlayer;
    public string[] m_PromoTexts = [];
    public AdConfiguration[] m_AdConfigs = [];
    public int m_GameOverCounter;
    public int m_GameWonCounter;
    public AdConfiguration? m_CurrentAd;
    public GameManagerBase? m_GameManager;
    public bool m_StartCounters;
    public int ShowGameOverCountdown = 3;
    public int ShowGameWonCountdown = 3;
    public bool ShowOnFirstLaunch;

    private Tween? m_Slide;
    private readonly Action m_SlideKilled;
    private Button? m_VideoButton;
    private bool m_IsListening;

    // the slide is reused once killed: its handle is dropped by its kill
    public CrossPromoVid() => m_SlideKilled = slideKilled;

    public bool IsVisible => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        m_CloseBtn?.OnClick.AddListener(closeWindow);
        // The close button works even without a GameManager; the level events do not, and
        // m_IsListening then stays false so OnDestroy skips them.
        if (GameManager.IsInstanceNull) return;
        m_GameManager = GameManager.Instance;
        m_IsListening = true;
        GameManagerBase.OnLevelStarted += onLevelStarted;
        GameManagerBase.OnLevelLoaded += onLevelLoaded;
        GameManagerBase.OnLevelFailedNoContinue += onLevelFailedNoContinue;
        GameManagerBase.OnLevelCompleted += onLevelCompleted;
    }

    protected override void OnDestroy()
    {
        m_CloseBtn?.OnClick.RemoveListener(closeWindow);
        if (!m_IsListening) return;
        m_IsListening = false;
        // Static events hold a reference to their handlers, so without this a destroyed window
        // would stay in memory and keep reacting to levels.
        GameManagerBase.OnLevelStarted -= onLevelStarted;
        GameManagerBase.OnLevelLoaded -= onLevelLoaded;
        GameManagerBase.OnLevelFailedNoContinue -= onLevelFailedNoContinue;
        GameManagerBase.OnLevelCompleted -= onLevelCompleted;
    }

    protected override void Start()
    {
        if (ShowOnFirstLaunch)
        {
            SceneObject.SetActive(true);
            return;
        }
        // Without storage the count is 0 and neither branch below runs, so the object keeps the
        // state it already had.
        int launches = StorageManager.IsInstanceNull ? 0 : StorageManager.Instance.GameLaunchCount;
        if (launches == 1) SceneObject.SetActive(false);
        else if (launches >= 2) SceneObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        // Ad and text are drawn separately, so a text is not tied to one ad; an empty list leaves
        // the earlier choice in place.
        if (m_AdConfigs.Length > 0) m_CurrentAd = m_AdConfigs[RandomSource.Shared.Range(0, m_AdConfigs.Length)];
        if (m_Promotext is not null && m_PromoTexts.Length > 0) m_Promotext.Content = m_PromoTexts[RandomSource.Shared.Range(0, m_PromoTexts.Length)];
        if (m_VideoPlayer is not null)
        {
            if (m_CurrentAd is not null) m_VideoPlayer.Clip = m_CurrentAd.VideoClip;
            m_VideoButton = m_VideoPlayer.GetComponent<Button>();
        }
        // the same listener is never added twice
        m_PlayBtn?.OnClick.RemoveListener(onPlay);
        m_PlayBtn?.OnClick.AddListener(onPlay);
        m_VideoButton?.OnClick.RemoveListener(onPlay);
        m_VideoButton?.OnClick.AddListener(onPlay);
    }

    private static bool IsFirstLaunch => StorageManager.IsInstanceNull || StorageManager.Instance.IsFirstLaunch;

    private void onLevelStarted() => SceneObject.SetActive(false);

    private void onLevelLoaded()
    {
        // The counters are compared one by one, not added: with both countdowns at 3, two failures
        // and two wins after a close keep the window away, while a third failure brings it back at
        // the next load.
        if ((!m_StartCounters && !IsFirstLaunch) || m_GameOverCounter >= ShowGameOverCountdown || m_GameWonCounter >= ShowGameWonCountdown) show();
    }

    private void onLevelFailedNoContinue() => m_GameOverCounter++;

    private void onLevelCompleted() => m_GameWonCounter++;

    private void show()
    {
        m_GameOverCounter = 0;
        m_GameWonCounter = 0;
        m_StartCounters = false;
        SceneObject.SetActive(true);
        // A slide still running has moved the parent off its place, and reading the position then
        // would make a halfway point the new resting place.
        if (m_Parent is null || m_Slide is { IsActive: true }) return;
        var place = m_Parent.AnchoredPosition;
        // Starts at the mirrored x: a place of (300, 40) slides in from (-300, 40).
        m_Parent.AnchoredPosition = new Vector2(-place.X, place.Y);
        m_Slide = m_Parent.TweenAnchorPos(place, k_SlideDuration).SetRealTime().SetRecyclable().OnKill(m_SlideKilled);
    }

    private void slideKilled()
    {
        if (m_Slide is { IsActive: false }) m_Slide = null;
    }

    /// <summary>Opens the advertised game's store page.</summary>
    public void onPlay()
    {
        string id = m_CurrentAd?.AndroidAppID ?? "";
        if (id.Length == 0) return;
        UrlOpener.Open(string.Format(CultureInfo.InvariantCulture, k_StoreUrlFormat, id));
        AdsTestingAnalytics.SendDesignEvent(k_StoreEventCategory, id, RewardVideoEvents.k_NoPlacement);
    }

    public void closeWindow()
    {
        m_GameOverCounter = 0;
        m_GameWonCounter = 0;
        m_StartCounters = true;
        SceneObject.SetActive(false);
    }
}
