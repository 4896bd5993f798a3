using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>Shows its rewarded-video button exactly while the ads manager has a video ready.</summary>
public class RewardVideoController : Component
{
    public SceneObject? m_Root;

    protected override void OnEnable()
    {
        base.OnEnable();
        refresh();
    }

    protected override void Update() => refresh();

    private void refresh()
    {
        if (!m_Root.IsAlive()) return;
        bool ready = !AdsManager.IsInstanceNull && AdsManager.Instance.IsRewardVideoLoaded;
        if (m_Root.ActiveSelf != ready) m_Root.SetActive(ready);
    }
}
