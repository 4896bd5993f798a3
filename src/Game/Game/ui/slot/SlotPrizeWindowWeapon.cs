using QX.Engine;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// The gun skin prize: the cheapest gun skin not owned (any when all are owned) becomes owned and worn at once,
/// turning on the prize stage; its icon stands in the window.
/// </summary>
public class SlotPrizeWindowWeapon : SlotPrizeWindowBase
{
    public const string k_NoPrize = "All guns collected!";

    public Image? m_Icon;
    /// <summary>The gun model: the stage that shows the won skin.</summary>
    public SlotPrizeStage? m_Weapon;
    public string m_Won = "";

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Icon.IsAlive()) m_Icon.Enabled = true;
        m_Won = "";
        var skins = GameConfig.Instance?.SkinsData;
        var gun = skins?.SkinsGun;
        string name = gun?.GetRandomClose() ?? "";
        if (name.Length == 0) name = gun?.GetRandom() ?? "";
        var skin = name.Length == 0 ? null : gun!.GetSkinData(name);
        if (skin is null)
        {
            SetTitle(k_NoPrize);
            SlotPrizeIcons.Show(m_Icon, null, SlotMachineV2.ePrize.Weapon);
            return;
        }
        m_Won = name;
        SetTitle(skin.TitleName);
        SlotPrizeIcons.Show(m_Icon, skins!.GetIcon(SkinsData.eRewardType.Weapon, name), SlotMachineV2.ePrize.Weapon);
        (m_Weapon ?? m_Stage)?.ShowGun(name);
        // the model on the stage is the picture; the flat icon stays only where no model could be built
        if (m_Icon.IsAlive() && (m_Weapon ?? m_Stage)?.Model is not null) m_Icon.Enabled = false;
        skin.SetOpen();
        gun!.GunName = name;
    }
}
