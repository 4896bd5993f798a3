namespace OmbrixSDKSlim;

/// <summary>The answer to a rewarded-video request: shown, or why not.</summary>
public enum eRewardVideoCallResult
{
    Success = 0,
    AdsMediationNotInitialized = 1,
    AdsMediationIsDisabledByRemoteSettings = 2,
    RewardVideoIsDisabledByRemoteSettings = 3,
    RewardVideoIsNotAvailable = 4,
}
