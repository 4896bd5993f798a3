/*
 * Links the global ad-open events to two screens, and the screens' buttons to the mediation
 * network. An open event shows the matching screen; a button hides it and calls a Simulate method
 * that stands for the end of the ad. Awake finds the screens and buttons first, because register
 * attaches listeners only to those already found. register and unregister work as a pair around
 * m_IsRegistered and follow the dummy-ads switch, until OnDestroy undoes the listeners and
 * restores the switch.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Full-screen stand-ins for an interstitial and a rewarded video while dummy ads are in use: they open with the
/// ad and their buttons report the outcome through the adapter's simulation hooks, as a real network would.
/// </summary>
public sealed class AdsScreensDummy : Component
{
    public SceneObject? InterstitialScreen;
    public SceneObject? RewardVideoScreen;
    public Button? InterstitialScreenCloseButton;
    public Button? RewardVideoScreenCloseButton;
    public Button? RewardVideoScreenFailButton;
    public bool m_IsAdsScreensDummyEnabledEditor;
    /// <summary>
    /// The value found at Awake; OnDestroy writes it back so a toggle made in the test panel does
    /// not outlast this component.
    /// </summary>
    public bool m_OriginalUseDummyAdsOnDeviceValue;

    private bool m_IsRegistered;

    /// <summary>The screens are in use when switched on here or when dummy ads are in use.</summary>
    public bool IsEnabled => m_IsAdsScreensDummyEnabledEditor || AdsMediation.Current.UseDummyAdsOnDevice;

    public bool IsRegistered => m_IsRegistered;

    public const string k_InterstitialScreenName = "InterstitialScreen";
    public const string k_RewardVideoScreenName = "RewardVideoScreen";
    public const string k_CloseButtonName = "Close";
    public const string k_FailButtonName = "Fail";

    protected override void Awake()
    {
        // A reference set beforehand is kept; the search by child name only fills gaps, and a
        // missing child leaves null, which later calls skip.
        InterstitialScreen ??= Transform.Find(k_InterstitialScreenName)?.SceneObject;
        RewardVideoScreen ??= Transform.Find(k_RewardVideoScreenName)?.SceneObject;
        InterstitialScreenCloseButton ??= findButton(InterstitialScreen, k_CloseButtonName);
        RewardVideoScreenCloseButton ??= findButton(RewardVideoScreen, k_CloseButtonName);
        RewardVideoScreenFailButton ??= findButton(RewardVideoScreen, k_FailButtonName);
        m_OriginalUseDummyAdsOnDeviceValue = AdsMediation.Current.m_UseDummyAdsOnDevice;
        AdsMediation.OnUseDummyAdsOnDeviceFromTestSuiteChangeEvent += onUseDummyAdsChanged;
        register();
    }

    protected override void OnDestroy()
    {
        // Detached before the value is restored below, so a change event raised by that call could
        // not register the listeners again.
        AdsMediation.OnUseDummyAdsOnDeviceFromTestSuiteChangeEvent -= onUseDummyAdsChanged;
        unregister();
        AdsMediation.Current.SetForceUseDummyAdsOnDevice(m_OriginalUseDummyAdsOnDeviceValue);
    }

    private static Button? findButton(SceneObject? i_Screen, string i_Name) => i_Screen?.Transform.Find(i_Name)?.SceneObject.GetComponent<Button>();

    private void onUseDummyAdsChanged(bool i_UseDummyAds)
    {
        // Starting from the detached state means a repeated true still ends with one set of
        // listeners.
        unregister();
        if (i_UseDummyAds) register();
    }

    private void register()
    {
        // Without the first check a second call would attach the same handlers again, and one open
        // event would run its handler twice.
        if (m_IsRegistered || !IsEnabled) return;
        m_IsRegistered = true;
        AdsManagerBase.InterstitialEventsGlobal.OpenEvent += showInterstitialScreen;
        AdsManagerBase.RewardVideoEventsGlobal.OpenEvent += showRewardVideoScreen;
        InterstitialScreenCloseButton?.OnClick.AddListener(closeInterstitial);
        RewardVideoScreenCloseButton?.OnClick.AddListener(closeRewardVideo);
        RewardVideoScreenFailButton?.OnClick.AddListener(failRewardVideo);
    }

    private void unregister()
    {
        if (!m_IsRegistered) return;
        m_IsRegistered = false;
        AdsManagerBase.InterstitialEventsGlobal.OpenEvent -= showInterstitialScreen;
        AdsManagerBase.RewardVideoEventsGlobal.OpenEvent -= showRewardVideoScreen;
        InterstitialScreenCloseButton?.OnClick.RemoveListener(closeInterstitial);
        RewardVideoScreenCloseButton?.OnClick.RemoveListener(closeRewardVideo);
        RewardVideoScreenFailButton?.OnClick.RemoveListener(failRewardVideo);
    }

    private void showInterstitialScreen(string i_Placement) => InterstitialScreen?.SetActive(true);

    private void showRewardVideoScreen(string i_Placement) => RewardVideoScreen?.SetActive(true);

    private static IMediationNetwork? Network => AdsManager.IsInstanceNull ? null : AdsManager.Instance.IMediationNetwork;

    private void closeInterstitial()
    {
        // The screen goes first, so code set off by the reported outcome finds it already hidden.
        InterstitialScreen?.SetActive(false);
        Network?.Interstitial.SimulateShownSuccessAndClose();
    }

    private void closeRewardVideo()
    {
        RewardVideoScreen?.SetActive(false);
        Network?.RewardVideo.SimulateShownSuccessAndClose();
    }

    private void failRewardVideo()
    {
        RewardVideoScreen?.SetActive(false);
        // Failure is reported through the failed-load hook, in place of the success-and-close one.
        Network?.RewardVideo.SimulateFailedRewardVideoLoad();
    }
}
