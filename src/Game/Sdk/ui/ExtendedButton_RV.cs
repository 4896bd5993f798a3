using OmbrixSDKSlim.Animation;

namespace OmbrixSDKSlim;

/// <summary>
/// A rewarded-video button: interactable only while the ads manager reports a video available, it asks for the
/// video when clicked and reports the request's answer and how the video closed. A video closed with success
/// resets the button; one closed without success leaves it following availability.
/// </summary>
public class ExtendedButton_RV : ExtendedButton_FadeAnim
{
    private bool m_IsFollowingAvailability;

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
        if (i_FollowNow) followAvailability();

        void onSuccess()
        {
            i_CloseWithSuccessCallback?.Invoke();
            ResetState();
        }

        void onFail()
        {
            i_CloseWithFailCallback?.Invoke();
            SetInteractable(AdsManager.Instance.IsRewardVideoLoaded);
        }

        OnClick.AddListener(() =>
        {
            var result = AdsManager.Instance.ShowRewardVideo(onSuccess, onFail, i_PlacementID);
            i_RewardVideoCallResult?.Invoke(result);
            SetInteractable(false);
        });
    }

    /// <summary>The fade's delay has passed: follow availability instead of enabling unconditionally.</summary>
    public override void OnFadeAnimDelayCallback() => followAvailability();

    public virtual void onRewardVideoAvailabilityChange(bool i_IsAvailable) => SetInteractable(i_IsAvailable);

    public override void ResetState()
    {
        base.ResetState();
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
