using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// The character skin prize: a skin the player does not own yet (any plain skin when all are owned) becomes
/// owned and worn at once, and dances on the prize stage; its icon stands in the window.
/// </summary>
public class SlotPrizeWindowSkin : SlotPrizeWindowItem
{
    public const string k_NoPrize = "All skins collected!";

    /// <summary>The character preview: the stage that builds the won skin dancing.</summary>
    public SlotPrizeStage? m_SkinPreview;

    protected override string NoPrizeText => k_NoPrize;
    protected override SlotMachineV2.ePrize Kind => SlotMachineV2.ePrize.Skin;
    protected override SkinsData.eRewardType RewardType => SkinsData.eRewardType.Skin;
    protected override SlotPrizeStage? View => m_SkinPreview ?? m_Stage;

    protected override (string Name, string Title)? Pick(SkinsData i_Skins)
    {
        var player = i_Skins.SkinsPlayer;
        string name = player.GetRandomSimpleClose();
        if (name.Length == 0) name = player.GetRandomSimple();
        return name.Length > 0 && player.GetSkinData(name) is { } skin ? (name, skin.TitleName) : null;
    }

    protected override void ShowOnStage(SlotPrizeStage i_Stage, string i_Name) => i_Stage.ShowSkin(i_Name);

    protected override void OwnAndWear(SkinsData i_Skins, string i_Name)
    {
        i_Skins.SkinsPlayer.GetSkinData(i_Name)?.SetOpen();
        i_Skins.SkinsPlayer.SkinName = i_Name;
    }
}
