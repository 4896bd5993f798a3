using QX.Engine;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// The character skin prize: a skin the player does not own yet (any plain skin when all are owned) becomes
/// owned and worn at once, and dances on the prize stage; its icon stands in the window.
/// </summary>
public class SlotPrizeWindowSkin : SlotPrizeWindowBase
{
    public const string k_NoPrize = "All skins collected!";

    public Image? m_Icon;
    /// <summary>The character preview: the stage that builds the won skin dancing.</summary>
    public SlotPrizeStage? m_SkinPreview;
    public string m_Won = "";

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Icon.IsAlive()) m_Icon.Enabled = true;
        m_Won = "";
        var skins = GameConfig.Instance?.SkinsData;
        var player = skins?.SkinsPlayer;
        string name = player?.GetRandomSimpleClose() ?? "";
        if (name.Length == 0) name = player?.GetRandomSimple() ?? "";
        var skin = name.Length == 0 ? null : player!.GetSkinData(name);
        if (skin is null)
        {
            SetTitle(k_NoPrize);
            SlotPrizeIcons.Show(m_Icon, null, SlotMachineV2.ePrize.Skin);
            return;
        }
        m_Won = name;
        SetTitle(skin.TitleName);
        SlotPrizeIcons.Show(m_Icon, skins!.GetIcon(SkinsData.eRewardType.Skin, name), SlotMachineV2.ePrize.Skin);
        (m_SkinPreview ?? m_Stage)?.ShowSkin(name);
        // the model on the stage is the picture; the flat icon stays only where no model could be built
        if (m_Icon.IsAlive() && (m_SkinPreview ?? m_Stage)?.Model is not null) m_Icon.Enabled = false;
        skin.SetOpen();
        player!.SkinName = name;
    }
}
