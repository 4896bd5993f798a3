using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// The countdown ring of an offer button: it empties over the offer's time and then the offer shrinks away. A
/// negative time keeps the offer up with a full ring.
/// </summary>
public class OneMoreRV : Component
{
    public const float k_HideTime = 0.15f;

    public Transform? m_Root;
    public Image? m_Progress;
    public OneMoreController.eType m_Type;
    public float m_Time;
    public bool m_Hide;

    private float Limit => m_Type == OneMoreController.eType.Coins ? OneMoreController.Data.TimeCoins : OneMoreController.Data.TimeRV;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Root.IsAlive())
        {
            Tweens.KillTarget(m_Root);
            m_Root.LocalScale = System.Numerics.Vector3.One;
        }
        m_Time = 0f;
        m_Hide = Limit < 0f;
        if (m_Progress.IsAlive()) m_Progress.FillAmount = 1f;
    }

    protected override void Update()
    {
        if (m_Hide) return;
        float limit = Limit;
        m_Time += Time.DeltaTime;
        if (m_Progress.IsAlive()) m_Progress.FillAmount = limit > 0f ? MathX.Clamp01(1f - m_Time / limit) : 0f;
        if (m_Time <= limit) return;
        m_Hide = true;
        if (m_Root.IsAlive()) m_Root.TweenScale(0f, k_HideTime).SetEase(Ease.OutSine).SetRecyclable();
    }
}
