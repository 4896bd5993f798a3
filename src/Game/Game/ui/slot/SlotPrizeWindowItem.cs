using QX.Engine;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// A prize window that gives an item of the catalogue: the item is picked, named, shown on the prize stage (its
/// flat icon only where no model could be built) and becomes owned and worn at once.
/// </summary>
public abstract class SlotPrizeWindowItem : SlotPrizeWindowBase
{
    public Image? m_Icon;
    public string m_Won = "";

    protected abstract string NoPrizeText { get; }
    protected abstract SlotMachineV2.ePrize Kind { get; }
    protected abstract SkinsData.eRewardType RewardType { get; }
    /// <summary>The stage that shows the won item (the window's own, else the shared one).</summary>
    protected abstract SlotPrizeStage? View { get; }

    /// <summary>The item won, with its title; null when there is none to give.</summary>
    protected abstract (string Name, string Title)? Pick(SkinsData i_Skins);
    protected abstract void ShowOnStage(SlotPrizeStage i_Stage, string i_Name);
    protected abstract void OwnAndWear(SkinsData i_Skins, string i_Name);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Icon.IsAlive()) m_Icon.Enabled = true;
        m_Won = "";
        var skins = GameConfig.Instance?.SkinsData;
        if (skins is null || Pick(skins) is not { } won)
        {
            SetTitle(NoPrizeText);
            SlotPrizeIcons.Show(m_Icon, null, Kind);
            return;
        }
        m_Won = won.Name;
        SetTitle(won.Title);
        SlotPrizeIcons.Show(m_Icon, skins.GetIcon(RewardType, won.Name), Kind);
        if (View is { } stage) ShowOnStage(stage, won.Name);
        // the model on the stage is the picture; the flat icon stays only where no model could be built
        if (m_Icon.IsAlive() && View?.Model is not null) m_Icon.Enabled = false;
        OwnAndWear(skins, won.Name);
    }
}
