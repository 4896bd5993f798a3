/*
 * Counts taps against the unscaled clock and, once enough have come in quick succession, shows the
 * object this component sits on. Awake must take the label's text as a format before relabel
 * writes over it, and then hides the object outside development runs. The buttons reach the ads by
 * two paths: show, hide, load and destroy go through AdsManager, while the failure buttons go
 * through Network to the adapter's simulation hooks. Both paths do nothing while no AdsManager
 * exists.
 */
using System.Globalization;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The hidden test panel: a quick run of taps on a hidden area opens it (only when the remote switch allows it, or
/// in development runs); each button drives one ad operation or one of the adapter's simulation hooks.
/// </summary>
public sealed class AdsDebugButtons : Component
{
    public const string k_Category = "TestSuite";
    public const string k_Action = "ShowingAdsDebugButtons";
    public const string k_TestPlacement = "TestPlacement";

    /// <summary>
    /// Taps needed in a row. With 5, the first tap sets ClickCounter to 4, the next three bring it
    /// to 1, and the fifth finds 1 and opens the panel.
    /// </summary>
    public int ClickCounterDefault = 5;
    public float AllowedLastClickDeltaTime = 0.5f;
    public int ClickCounter = -1;
    public string m_ForceDummyAdsFormat = "";
    public Text? ForceDummyAds;
    /// <summary>
    /// Holds the unscaled time of the last tap, not a span; a negative value means no tap yet, so
    /// the first tap cannot count as quick.
    /// </summary>
    public float m_TimeFromLastClick = -1f;

    /// <summary>Replaces the remote switch in tests; null reads the remote value.</summary>
    public static Func<bool>? IsTestSuiteEnabledOverride { get; set; }

    static AdsDebugButtons() => StaticState.Register(static () => IsTestSuiteEnabledOverride = null);

    /// <summary>True when taps may open the panel: the remote switch allows it, or this is a development run.</summary>
    public static bool CanOpen => IsTestSuiteEnabled || SplashScreenManager.IsEditor;

    /// <summary>
    /// The override wins when set; without one, a missing RemoteSettingsManager counts as switched
    /// off.
    /// </summary>
    private static bool IsTestSuiteEnabled =>
        IsTestSuiteEnabledOverride?.Invoke() ?? (!RemoteSettingsManager.IsInstanceNull && RemoteSettingsManager.Instance.FirebaseRemoteConfig.IsTestSuiteEnabled.Value);

    private static IMediationNetwork? Network => AdsManager.IsInstanceNull ? null : AdsManager.Instance.IMediationNetwork;

    public bool IsOpen => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        // The text still holds its placeholder here; relabel later replaces it with the filled-in
        // text, which could not serve as a format again.
        if (ForceDummyAds is not null && m_ForceDummyAdsFormat.Length == 0) m_ForceDummyAdsFormat = ForceDummyAds.Content;
        if (!SplashScreenManager.IsEditor) SceneObject.SetActive(false);
    }

    protected override void OnEnable() => relabel();

    /// <summary>Bound to the hidden tap area.</summary>
    public void TryOpenTestSuiteClicked()
    {
        if (!CanOpen) return;
        float now = Scene.Time.UnscaledTimeF;
        // A gap of exactly AllowedLastClickDeltaTime still counts as quick; a longer one starts
        // the run over with this tap as the first.
        bool isQuick = m_TimeFromLastClick >= 0f && now - m_TimeFromLastClick <= AllowedLastClickDeltaTime;
        m_TimeFromLastClick = now;
        if (!isQuick)
        {
            ClickCounter = ClickCounterDefault - 1;
            // With ClickCounterDefault at 1 or less a single tap is enough.
            if (ClickCounter <= 0) open();
            return;
        }
        int before = ClickCounter;
        ClickCounter--;
        if (before <= 1) open();
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        ClickCounter = ClickCounterDefault;
    }

    public void ShowMediationDebugPanel()
    {
        if (!AdsManager.IsInstanceNull) AdsManager.Instance.ShowMediationDebugPanel();
    }

    public void ToggleForceDummyAds(Text? i_Text)
    {
        AdsMediation.Current.ToggleForceUseDummyAdsOnDevice();
        if (i_Text is not null) ForceDummyAds = i_Text;
        relabel();
    }

    public void TestShowBanner()
    {
        if (!AdsManager.IsInstanceNull) AdsManager.Instance.ShowBanner(null, RewardVideoEvents.k_NoPlacement, null, null, null);
    }

    public void TestFailBanner() => Network?.Banner.SimulateFailedBannerLoad();

    public void TestHideBanner()
    {
        if (!AdsManager.IsInstanceNull) AdsManager.Instance.HideBanner();
    }

    public void TestDestroyBanner()
    {
        if (!AdsManager.IsInstanceNull) AdsManager.Instance.DestroyBanner();
    }

    public void TestLoadInterstitial()
    {
        if (!AdsManager.IsInstanceNull) AdsManager.Instance.LoadInterstitial();
    }

    public void TestShowInterstitial()
    {
        if (!AdsManager.IsInstanceNull) AdsManager.Instance.ShowInterstitial(null, RewardVideoEvents.k_NoPlacement, null, null, null);
    }

    public void TestFailInterstitial() => Network?.Interstitial.SimulateFailedInterstitialLoad();

    public void TestShowRewardVideo()
    {
        // The empty callback drops the result, so a test video grants nothing here.
        if (!AdsManager.IsInstanceNull) AdsManager.Instance.ShowRewardVideo(static _ => { }, k_TestPlacement, null, null, null);
    }

    public void TestFailShowRewardVideo() => Network?.RewardVideo.SimulateFailedRewardVideoLoad();

    private void open()
    {
        SceneObject.SetActive(true);
        ClickCounter = ClickCounterDefault;
        AdsTestingAnalytics.SendDesignEvent(k_Category, k_Action, RewardVideoEvents.k_NoPlacement);
    }

    private void relabel()
    {
        if (ForceDummyAds is null || m_ForceDummyAdsFormat.Length == 0) return;
        ForceDummyAds.Content = string.Format(CultureInfo.InvariantCulture, m_ForceDummyAdsFormat, AdsMediation.Current.UseDummyAdsOnDevice ? "True" : "False");
    }
}
