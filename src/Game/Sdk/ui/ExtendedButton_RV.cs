using OmbrixSDKSlim.Animation;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// A rewarded-video button: interactable only while the ads manager reports a video available, it asks for the
/// video when clicked and reports the request's answer and how the video closed. A video closed with success
/// resets the button; one closed without success leaves it following availability.
/// </summary>
public class ExtendedButton_RV : ExtendedButton_FadeAnim
{
    private bool m_IsFollowingAvailability;
    private bool m_IsResetting;
    private int m_SetupCount;

    /// <summary>Sets the button up at once, following availability from now on; ignored while set up.</summary>
    public void Setup(Action<eRewardVideoCallResult>? i_RewardVideoCallResult, Action? i_CloseWithSuccessCallback,
        Action? i_CloseWithFailCallback, string i_PlacementID)
    {
        if (m_IsSetup) return;
        setupRewardVideo(true, i_RewardVideoCallResult, i_CloseWithSuccessCallback, i_CloseWithFailCallback, i_PlacementID);
    }

    /// <summary>Fades the button in as the fading button does, following availability once the fade's delay has passed; ignored while set up.</summary>
    public void Setup(TweenData i_TweenData, Action<eRewardVideoCallResult>? i_RewardVideoCallResult, Action? i_CloseWithSuccessCallback,
        Action? i_CloseWithFailCallback, string i_PlacementID)
    {
        if (m_IsSetup) return;
        Setup(i_TweenData);
        setupRewardVideo(false, i_RewardVideoCallResult, i_CloseWithSuccessCallback, i_CloseWithFailCallback, i_PlacementID);
    }

    private void setupRewardVideo(bool i_FollowNow, Action<eRewardVideoCallResult>? i_RewardVideoCallResult,
        Action? i_CloseWithSuccessCallback, Action? i_CloseWithFailCallback, string i_PlacementID)
    {
        m_IsSetup = true;
        int setup = ++m_SetupCount;
        if (i_FollowNow) followAvailability();

        // a video may close after its button was reset, set up again or removed: the caller still hears of it,
        // the button is left as it now is
        bool isCurrent() => setup == m_SetupCount && m_IsSetup && this.IsAlive();

        void onSuccess()
        {
            i_CloseWithSuccessCallback?.Invoke();
            if (isCurrent()) ResetState();
        }

        void onFail()
        {
            i_CloseWithFailCallback?.Invoke();
            if (isCurrent()) SetInteractable(AdsManager.Instance.IsRewardVideoLoaded);
        }

        OnClick.AddListener(() =>
        {
            var result = AdsManager.Instance.ShowRewardVideo(onSuccess, onFail, i_PlacementID);
            i_RewardVideoCallResult?.Invoke(result);
            SetInteractable(false);
        });
    }

    /// <summary>The fade's delay has passed: follow availability instead of enabling unconditionally.</summary>
    public override void OnFadeAnimDelayCallback()
    {
        // a reset runs the delay to its end only to drop it: nothing to follow
        if (!m_IsResetting) followAvailability();
    }

    public virtual void onRewardVideoAvailabilityChange(bool i_IsAvailable) => SetInteractable(i_IsAvailable);

    public override void ResetState()
    {
        m_IsResetting = true;
        try { base.ResetState(); }
        finally { m_IsResetting = false; }
        unfollowAvailability();
    }

    private void followAvailability()
    {
        if (!m_IsFollowingAvailability)
        {
            AdsManagerBase.OnRewardVideoAvailabilityChange += onRewardVideoAvailabilityChange;
            m_IsFollowingAvailability = true;
        }
        SetInteractable(AdsManager.Instance.IsRewardVideoLoaded);
    }

    private void unfollowAvailability()
    {
        if (!m_IsFollowingAvailability) return;
        AdsManagerBase.OnRewardVideoAvailabilityChange -= onRewardVideoAvailabilityChange;
        m_IsFollowingAvailability = false;
    }
}
