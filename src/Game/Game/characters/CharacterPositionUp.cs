using System.Numerics;
using QX.Engine;

namespace QX.Game.Characters;

/// <summary>Lifts the player's model while it aims over the shoulder, and lowers it again.</summary>
public class CharacterPositionUp : Component
{
    /// <summary>The raised local position.</summary>
    public Vector3 m_Position = new(0f, 0.15f, 0f);
    public float m_UpTime = 0.1f;
    public float m_DownTime = 0.1f;
    public Tween? m_Tween;
    private readonly Action m_Killed;

    // made with the object, so its first use in play makes nothing
    public CharacterPositionUp() => m_Killed = killed;

    public void SetUp() => moveTo(m_Position, m_UpTime);

    public void SetDown() => moveTo(Vector3.Zero, m_DownTime);

    private void moveTo(Vector3 i_Position, float i_Time)
    {
        m_Tween?.Kill();
        m_Tween = Transform.TweenLocalMove(i_Position, i_Time).SetEase(Ease.OutSine).SetRecyclable().OnKill(m_Killed);
    }

    // the move is reused once killed: its handle is dropped by its kill
    private void killed()
    {
        if (m_Tween is { IsActive: false }) m_Tween = null;
    }
}
