using System.Numerics;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>One symbol on a reel's strip.</summary>
public class SlotPrizeIcon : Component
{
    public RectTransform? Self;
    public Image? Image;
    public SlotIconPulse? Scaler;
}

/// <summary>The little beat of the symbols a reel stopped on: a few quick swells of their scale.</summary>
public class SlotIconPulse : Component
{
    public float m_Scale = 1.18f;
    public float m_Time = 0.18f;
    public int m_Beats = 3;
    private Tween? m_Tween;

    public void Play()
    {
        stop();
        m_Tween = Transform.TweenScale(new Vector3(m_Scale, m_Scale, 1f), m_Time)
            .SetEase(Ease.InOutSine).SetLoops(m_Beats * 2, LoopType.Yoyo).SetRealTime();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        stop();
    }

    private void stop()
    {
        m_Tween?.Kill();
        m_Tween = null;
        Transform.LocalScale = Vector3.One;
    }
}
