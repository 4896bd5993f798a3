using System.Collections;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// A window the machine opens on a win. Its close or claim button closes it once per showing: its parts hide,
/// then it switches off and hands the player back to the machine.
/// </summary>
public class SlotPrizeWindowBase : Component
{
    public bool m_IsButtonWorks;
    /// <summary>The machine that opened the window (set as it opens it).</summary>
    public SlotMachineV2? m_SlotMachine;
    /// <summary>The 3D stage the prize is shown on, far from the level; optional.</summary>
    public SlotPrizeStage? m_Stage;
    public Text? m_PrizeTitle;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_IsButtonWorks = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_Stage?.Clear();
    }

    /// <summary>The scene's close button, bound to the machine that opened the window.</summary>
    public void CloseDown() => CloseDown(m_SlotMachine);

    public virtual void CloseDown(SlotMachineV2? i_SlotMachine)
    {
        if (!m_IsButtonWorks) return;
        m_IsButtonWorks = false;
        StartRoutine(close(i_SlotMachine));
    }

    protected IEnumerator close(SlotMachineV2? i_SlotMachine)
    {
        float longest = 0f;
        foreach (var menuObject in GetComponentsInChildren<MenuObject>(false))
        {
            menuObject.StartHideAnimation();
            longest = Math.Max(longest, menuObject.FullTimeHide);
        }
        if (longest > 0f) yield return Wait.RealSeconds(longest);
        SceneObject.SetActive(false);
        i_SlotMachine?.ShowOneMoreAfterClosePrize();
    }

    protected void SetTitle(string i_Title)
    {
        if (m_PrizeTitle.IsAlive()) m_PrizeTitle.Content = i_Title;
    }
}
