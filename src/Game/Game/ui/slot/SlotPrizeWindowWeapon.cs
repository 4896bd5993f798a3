using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// The gun skin prize: the cheapest gun skin not owned (any when all are owned) becomes owned and worn at once,
/// turning on the prize stage; its icon stands in the window.
/// </summary>
public class SlotPrizeWindowWeapon : SlotPrizeWindowItem
{
    public const string k_NoPrize = "All guns collected!";

    /// <summary>The gun model: the stage that shows the won skin.</summary>
    public SlotPrizeStage? m_Weapon;

    protected override string NoPrizeText => k_NoPrize;
    protected override SlotMachineV2.ePrize Kind => SlotMachineV2.ePrize.Weapon;
    protected override SkinsData.eRewardType RewardType => SkinsData.eRewardType.Weapon;
    protected override SlotPrizeStage? View => m_Weapon ?? m_Stage;

    protected override (string Name, string Title)? Pick(SkinsData i_Skins)
    {
        var gun = i_Skins.SkinsGun;
        string name = gun.GetRandomClose();
        if (name.Length == 0) name = gun.GetRandom();
        return name.Length > 0 && gun.GetSkinData(name) is { } skin ? (name, skin.TitleName) : null;
    }

    protected override void ShowOnStage(SlotPrizeStage i_Stage, string i_Name) => i_Stage.ShowGun(i_Name);

    protected override void OwnAndWear(SkinsData i_Skins, string i_Name)
    {
        i_Skins.SkinsGun.GetSkinData(i_Name)?.SetOpen();
        i_Skins.SkinsGun.GunName = i_Name;
    }
}
