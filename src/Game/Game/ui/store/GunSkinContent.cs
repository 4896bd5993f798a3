using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Objects;

namespace QX.Game.UI;

/// <summary>The gun tab of the store: the gun skins, the gun model of the preview and the try-once offer.</summary>
public sealed class GunSkinContent : SkinContentBase<GunSkinIcon, SkinsGunData.SkinGunData>
{
    /// <summary>The gun model of the preview.</summary>
    public WeaponBase? m_Weapon;

    private static SkinsGunData? Catalogue => GameConfig.Instance?.SkinsData.SkinsGun;

    protected override IReadOnlyList<SkinsGunData.SkinGunData> Items => Catalogue?.m_Skins ?? [];

    protected override string WornName
    {
        get => Catalogue?.GunName ?? "";
        set { if (Catalogue is { } c) c.GunName = value; }
    }

    protected override SkinsGunData.SkinGunData? ItemOf(GunSkinIcon i_Icon) => i_Icon.GunSkinShopData;

    protected override void give(GunSkinIcon i_Icon, SkinsGunData.SkinGunData i_Item)
    {
        i_Icon.m_GunSkinShopData = i_Item;
        i_Icon.UpdateGraphic();
    }

    protected override void listen(GunSkinIcon i_Icon, bool i_Listen)
    {
        if (i_Listen) i_Icon.DownListeners += iconDown;
        else i_Icon.DownListeners -= iconDown;
    }

    protected override string TitleOf(SkinsGunData.SkinGunData i_Item) => i_Item.TitleName;
    protected override void sendStoreOpen() => AnalyticsManager.Instance.GunStoreOpen();
    protected override void sendTryOnce(string i_EventName) => AnalyticsManager.Instance.GunTryOnce(i_EventName);
    protected override void markTried(SkinsGunData.SkinGunData i_Item) => i_Item.SetTryOnce();

    protected override void preview(SkinsGunData.SkinGunData? i_Item, string i_Name, bool i_Dance)
    {
        if (!m_Weapon.IsAlive()) return;
        m_Weapon.SetSkinName(i_Name);
        // the new skin's parts are built on the default layer: they join the stage's, which only its camera draws
        SkinPreviewBase.setLayer(m_Weapon.Transform, m_Weapon.SceneObject.Layer);
    }
}
