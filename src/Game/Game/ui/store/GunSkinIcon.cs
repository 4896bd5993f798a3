/*
 * Ties a store grid icon to one gun skin: the overrides supply SkinIconBase with the item, its
 * title and the worn gun's name, read from m_GunSkinShopData and the shared gun catalogue.
 * GunSkinContent sets that field and then calls UpdateGraphic, and it hears presses through
 * DownListeners.
 */
using OmbrixSDKSlim;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>A gun skin in the store's grid.</summary>
public sealed class GunSkinIcon : SkinIconBase
{
    public delegate void DownListener(GunSkinIcon i_GunSkinIcon);

    /// <summary>Tells the tab that this icon was pressed.</summary>
    public event DownListener DownListeners = delegate { };

    public SkinsGunData.SkinGunData? m_GunSkinShopData;

    public SkinsGunData.SkinGunData? GunSkinShopData => m_GunSkinShopData;

    private static SkinsGunData? Catalogue => GameConfig.Instance?.SkinsData.SkinsGun;

    protected override ISkinItem? Item => m_GunSkinShopData;
    protected override SkinsData.eRewardType RewardType => SkinsData.eRewardType.Weapon;
    protected override string TitleName => m_GunSkinShopData?.TitleName ?? "";

    protected override string WornName
    {
        get => Catalogue?.GunName ?? "";
        // Without a game config the write is dropped, just as the getter then gives an empty name.
        set { if (Catalogue is { } c) c.GunName = value; }
    }

    protected override void raiseDown() => DownListeners(this);
    protected override void setOpen() => m_GunSkinShopData?.SetOpen();
    protected override void sendBuy(string i_EventName) => AnalyticsManager.Instance.GunBuy(i_EventName);

    protected override void subscribeItemEvents(bool i_Subscribe)
    {
        // Both events are static and outlive the icon, so every add needs its matching remove, or
        // a discarded icon stays referenced and keeps being called.
        if (i_Subscribe)
        {
            SkinsGunData.UpdatedListeners += itemChangedCallback;
            SkinsGunData.SkinGunData.OpenedListeners += openedCallback;
        }
        else
        {
            SkinsGunData.UpdatedListeners -= itemChangedCallback;
            SkinsGunData.SkinGunData.OpenedListeners -= openedCallback;
        }
    }

    private void openedCallback(SkinsGunData.SkinGunData i_SkinData) => UpdateGraphic();
}
