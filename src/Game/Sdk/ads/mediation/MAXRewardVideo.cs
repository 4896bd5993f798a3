using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The MAX rewarded video: keeps one video loading or ready, shows it with the request's placement, and closes it
/// with success only when its reward came while it was on screen. The close waits 0.05 s of real time after the
/// SDK's hidden callback, as networks often grant the reward just after it. A reward for a video no longer on
/// screen, or a second reward for the same one, is dropped, so one watch is never counted twice.
/// </summary>
public class MAXRewardVideo : Component, IRewardVideo
{
    public const float k_CloseDelay = 0.05f;

    public RewardVideoEvents? m_RewardVideoEventsDummy;
    public bool m_IsRVSuccess;
    public int m_RetryAttempt;
    public double m_RetryDelay;

    // main thread only: a video was asked for and has not closed yet; it may still earn its reward until it closes
    // or fails to show
    private bool m_IsVideoOnScreen;
    private bool m_CanBeRewarded;
    private readonly FullScreenAdAudio m_Audio = new();
    private IMaxSdk? m_Sdk;

    public static string AdUnitId => MAXMediation.Settings.RewardVideoAdUnitId;

    public FullScreenAdAudio Audio => m_Audio;
    public bool IsVideoOnScreen => m_IsVideoOnScreen;

    public void Initialize()
    {
        if (m_Sdk is not null || MAXMediation.Sdk is not { } sdk) return;
        m_Sdk = sdk;
        sdk.OnRewardedAdLoadedEvent += OnRewardedAdLoadedEvent;
        sdk.OnRewardedAdLoadFailedEvent += OnRewardedAdFailedEvent;
        sdk.OnRewardedAdFailedToDisplayEvent += OnRewardedAdFailedToDisplayEvent;
        sdk.OnRewardedAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        sdk.OnRewardedAdClickedEvent += OnRewardedAdClickedEvent;
        sdk.OnRewardedAdHiddenEvent += OnRewardedAdDismissedEvent;
        sdk.OnRewardedAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        LoadRewardVideo();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_Sdk is not { } sdk) return;
        sdk.OnRewardedAdLoadedEvent -= OnRewardedAdLoadedEvent;
        sdk.OnRewardedAdLoadFailedEvent -= OnRewardedAdFailedEvent;
        sdk.OnRewardedAdFailedToDisplayEvent -= OnRewardedAdFailedToDisplayEvent;
        sdk.OnRewardedAdDisplayedEvent -= OnRewardedAdDisplayedEvent;
        sdk.OnRewardedAdClickedEvent -= OnRewardedAdClickedEvent;
        sdk.OnRewardedAdHiddenEvent -= OnRewardedAdDismissedEvent;
        sdk.OnRewardedAdReceivedRewardEvent -= OnRewardedAdReceivedRewardEvent;
    }

    public void LoadRewardVideo() => MAXMediation.Sdk?.LoadRewardedAd(AdUnitId);

    public bool IsRewardVideoAvailable() => MAXMediation.Sdk?.IsRewardedAdReady(AdUnitId) ?? false;

    public void ShowRewardVideo(RewardVideoEvents i_RewardVideoEvents, bool i_IsDummyAd)
    {
        ArgumentNullException.ThrowIfNull(i_RewardVideoEvents);
        m_RewardVideoEventsDummy = i_RewardVideoEvents;
        if (i_IsDummyAd)
        {
            beginVideo();
            OnRewardedAdDisplayedEvent(AdUnitId);
            return;
        }
        if (!SplashScreenManager.IsEditor && !IsRewardVideoAvailable()) return;
        beginVideo();
        MAXMediation.Sdk?.ShowRewardedAd(AdUnitId, i_RewardVideoEvents.PlacementId);
    }

    private void beginVideo()
    {
        m_IsVideoOnScreen = true;
        m_CanBeRewarded = true;
        m_IsRVSuccess = false;
    }

    public void OnRewardedAdLoadedEvent(string i_AdUnitId) => m_RetryAttempt = 0;

    public void OnRewardedAdFailedEvent(string i_AdUnitId, int i_ErrorCode)
    {
        m_RetryDelay = RetryBackOff.Next(ref m_RetryAttempt);
        MainThreadDispatcher.Instance.Enqueue(LoadRewardVideo, (float)m_RetryDelay);
    }

    public void OnRewardedAdFailedToDisplayEvent(string i_AdUnitId, int i_ErrorCode)
    {
        MainThreadDispatcher.Instance.Enqueue(() =>
        {
            m_CanBeRewarded = false;
            m_RewardVideoEventsDummy?.OnFailed(new IAdNetworkError(i_ErrorCode, i_AdUnitId));
            m_Audio.Unmute();
        });
        LoadRewardVideo();
    }

    public void OnRewardedAdDisplayedEvent(string i_AdUnitId) => MainThreadDispatcher.Instance.Enqueue(() =>
    {
        if (Exists) m_Audio.Mute(Scene);
        m_RewardVideoEventsDummy?.OnOpened();
    });

    public void OnRewardedAdClickedEvent(string i_AdUnitId) { }

    public void OnRewardedAdReceivedRewardEvent(string i_AdUnitId) => MainThreadDispatcher.Instance.Enqueue(() =>
    {
        if (!m_CanBeRewarded || m_IsRVSuccess)
        {
            Log.Warning(Name + " : " + nameof(OnRewardedAdReceivedRewardEvent) + "() a reward with no video waiting for one was dropped");
            return;
        }
        m_IsRVSuccess = true;
        m_RewardVideoEventsDummy?.OnSuccess();
    });

    public void OnRewardedAdDismissedEvent(string i_AdUnitId)
    {
        MainThreadDispatcher.Instance.Enqueue(closeVideo, k_CloseDelay);
        LoadRewardVideo();
    }

    private void closeVideo()
    {
        // a second hidden callback finds the video already closed
        if (!m_IsVideoOnScreen) return;
        m_IsVideoOnScreen = false;
        m_CanBeRewarded = false;
        bool isSuccess = m_IsRVSuccess;
        m_IsRVSuccess = false;
        m_RewardVideoEventsDummy?.OnClosed(isSuccess);
        m_Audio.Unmute();
    }

    public void SimulateShownSuccessAndClose()
    {
        ensureHolder();
        beginVideo();
        OnRewardedAdReceivedRewardEvent(AdUnitId);
        OnRewardedAdDismissedEvent(AdUnitId);
    }

    public void SimulateFailedRewardVideoLoad()
    {
        ensureHolder();
        beginVideo();
        OnRewardedAdFailedToDisplayEvent(AdUnitId, MAXBanner.k_SimulatedFailureCode);
        OnRewardedAdDismissedEvent(AdUnitId);
    }

    private void ensureHolder()
    {
        if (m_RewardVideoEventsDummy is not null) return;
        m_RewardVideoEventsDummy = new RewardVideoEvents();
        m_RewardVideoEventsDummy.InjectCallBacks(AdsManagerBase.RewardVideoEventsGlobal, true);
    }
}
