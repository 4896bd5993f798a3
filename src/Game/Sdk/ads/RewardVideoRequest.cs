namespace OmbrixSDKSlim;

/// <summary>
/// One rewarded-video request's own callbacks, each answered at most once: the reward before the close, the close
/// once, a failure once. Whatever a network repeats or reorders, a video grants its reward no more than once.
/// </summary>
internal sealed class RewardVideoRequest(RewardVideoSuccess? i_Success, RewardVideoClose? i_Close, RewardVideoFail? i_Fail)
{
    private bool m_IsRewarded;
    private bool m_IsClosed;
    private bool m_IsFailed;

    public RewardVideoSuccess? Success => i_Success is null ? null : onSuccess;
    public RewardVideoClose? Close => i_Close is null ? null : onClose;
    public RewardVideoFail? Fail => i_Fail is null ? null : onFail;

    private void onSuccess(string i_Placement)
    {
        if (m_IsRewarded || m_IsClosed) return;
        m_IsRewarded = true;
        i_Success?.Invoke(i_Placement);
    }

    private void onClose(string i_Placement, bool i_IsRVSuccess)
    {
        if (m_IsClosed) return;
        m_IsClosed = true;
        i_Close?.Invoke(i_Placement, i_IsRVSuccess);
    }

    private void onFail(string i_Placement, IAdNetworkError i_AdNetworkError)
    {
        if (m_IsFailed) return;
        m_IsFailed = true;
        i_Fail?.Invoke(i_Placement, i_AdNetworkError);
    }
}
