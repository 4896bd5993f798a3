using QX.Engine;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>The main menu's way into the machine; its indicator shows while the free spin is waiting.</summary>
public class SlotButtonMainMenu : ButtonOnOff
{
    public SceneObject? m_Indicator;

    protected override void OnEnable()
    {
        base.OnEnable();
        refresh();
    }

    protected override void Update() => refresh();

    private void refresh()
    {
        if (!m_Indicator.IsAlive()) return;
        bool due = SlotMachineManager.Instance.TimerSecCount < 0;
        if (m_Indicator.ActiveSelf != due) m_Indicator.SetActive(due);
    }
}
