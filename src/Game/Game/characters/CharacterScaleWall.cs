using System.Numerics;
using QX.Engine;

namespace QX.Game.Characters;

/// <summary>Squashes the player's model behind a low wall so it hides fully, and brings it back.</summary>
public class CharacterScaleWall : Component
{
    /// <summary>The crouched local scale.</summary>
    public Vector3 m_Scale = new(1f, 0.8f, 1f);
    public float m_HideTime = 0.1f;
    public float m_NormalTime = 0.1f;
    public Tween? m_Tween;
    private readonly Action m_TweenKilled;

    // made with the object, so its first use in play makes nothing
    public CharacterScaleWall() => m_TweenKilled = tweenKilled;

    public void SetScaleHide() => scaleTo(m_Scale, m_HideTime);

    public void SetScaleNormal() => scaleTo(Vector3.One, m_NormalTime);

    private void scaleTo(Vector3 i_Scale, float i_Time)
    {
        m_Tween?.Kill();
        // reused once killed: the handle is dropped by its kill
        m_Tween = Transform.TweenScale(i_Scale, i_Time).SetEase(Ease.OutSine).SetRecyclable().OnKill(m_TweenKilled);
    }

    private void tweenKilled()
    {
        if (m_Tween is { IsActive: false }) m_Tween = null;
    }
}
