/*
 * Ties the shared store icon behaviour to the character skin catalogue. A store tab hands over one
 * catalogue entry through Init, and the overrides answer the base class from that entry, or from
 * the loaded configuration for the worn skin. Presses travel the other way: the base calls
 * raiseDown, which passes this icon to the tab through DownListeners.
 */
using OmbrixSDKSlim;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>A character skin in the store's grid.</summary>
public sealed class SkinIcon : SkinIconBase
{
    public delegate void DownListener(SkinIcon i_SkinIcon);

    /// <summary>Tells the tab that this icon was pressed.</summary>
    public event DownListener DownListeners = delegate { };

    public SkinsPlayerData.SkinPlayerData? m_PlayerSkinShopData;

    public SkinsPlayerData.SkinPlayerData? PlayerSkinShopData => m_PlayerSkinShopData;

    private static SkinsPlayerData? Catalogue => GameConfig.Instance?.SkinsData.SkinsPlayer;

    /// <summary>
    /// Redraws at once, because a redraw made while no entry was set returns without touching the
    /// picture.
    /// </summary>
    public void Init(SkinsPlayerData.SkinPlayerData i_SkinData)
    {
        m_PlayerSkinShopData = i_SkinData;
        UpdateGraphic();
    }

    protected override ISkinItem? Item => m_PlayerSkinShopData;
    protected override SkinsData.eRewardType RewardType => SkinsData.eRewardType.Skin;
    protected override string TitleName => m_PlayerSkinShopData?.TitleName ?? "";

    protected override string WornName
    {
        get => Catalogue?.SkinName ?? "";
        // Without a loaded configuration the write is dropped, matching the getter's empty name.
        set { if (Catalogue is { } c) c.SkinName = value; }
    }

    protected override void raiseDown() => DownListeners(this);
    protected override void setOpen() => m_PlayerSkinShopData?.SetOpen();
    protected override void sendBuy(string i_EventName) => AnalyticsManager.Instance.SkinBuy(i_EventName);

    /// <summary>
    /// Both events are static and hold a reference to each subscribed icon, so every subscription
    /// needs its matching removal.
    /// </summary>
    protected override void subscribeItemEvents(bool i_Subscribe)
    {
        if (i_Subscribe)
        {
            SkinsPlayerData.UpdatedListeners += itemChangedCallback;
            SkinsPlayerData.SkinPlayerData.OpenedListeners += openedCallback;
        }
        else
        {
            SkinsPlayerData.UpdatedListeners -= itemChangedCallback;
            SkinsPlayerData.SkinPlayerData.OpenedListeners -= openedCallback;
        }
    }

    private void openedCallback(SkinsPlayerData.SkinPlayerData i_SkinData) => UpdateGraphic();
}
