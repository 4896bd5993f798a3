using QX.Engine;

namespace QX.Game.UI;

/// <summary>One zone on the zone bar: idle until the zone is cleared, then completed for good.</summary>
public class ZoneIcon : Component
{
    public enum eState
    {
        Idle = 0,
        Completed = 1,
    }

    public Image? m_Icon;
    public Sprite? m_Idle;
    public Sprite? m_Completed;
    public eState m_State = eState.Idle;

    public void SetCompleted()
    {
        if (m_State != eState.Idle) return;
        m_State = eState.Completed;
        if (!m_Icon.IsAlive()) return;
        m_Icon.Sprite = m_Completed;
        if (m_Completed is not null) m_Icon.SetNativeSize();
    }
}
