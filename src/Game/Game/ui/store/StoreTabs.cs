using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// Switches the store between its tabs: exactly one tab's content is on, and its button is lit. The store opens on
/// the tab it was left on.
/// </summary>
public sealed class StoreTabs : Component
{
    public sealed class Tab
    {
        public SceneObject? Content;
        public Image? Button;
        public Text? Label;
    }

    public Tab[] m_Tabs = [];
    public int m_Selected;
    public Color m_OnColor = new(1f, 0.74f, 0.16f);
    public Color m_OffColor = new(0.2f, 0.25f, 0.4f);
    public Color m_OnText = Color.White;
    public Color m_OffText = new(0.7f, 0.76f, 0.9f);

    protected override void OnEnable()
    {
        base.OnEnable();
        Select(m_Selected);
    }

    public void Select(int i_Index)
    {
        if (m_Tabs.Length == 0) return;
        int index = Math.Clamp(i_Index, 0, m_Tabs.Length - 1);
        bool changed = index != m_Selected;
        m_Selected = index;
        // the tab left goes off first, so its preview stage is off before the next one comes on
        for (int i = 0; i < m_Tabs.Length; i++)
            if (i != index) apply(m_Tabs[i], false);
        apply(m_Tabs[index], true);
        if (changed) SkinIconBase.PlayUIClickSound();
    }

    private void apply(Tab i_Tab, bool i_On)
    {
        i_Tab.Content?.SetActive(i_On);
        if (i_Tab.Button is not null) i_Tab.Button.Color = i_On ? m_OnColor : m_OffColor;
        if (i_Tab.Label is not null) i_Tab.Label.Color = i_On ? m_OnText : m_OffText;
    }
}
