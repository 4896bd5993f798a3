/*
 * Supplies the generic store tab with character skins: the list and the worn name come from the
 * shared player catalogue, and the overrides pass icons, analytics and the preview their data.
 * While enabled, the tab also listens for skins being opened, so the try-once offer is worked out
 * again after each one.
 */
using OmbrixSDKSlim;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>The character tab of the store: the skins, the dancing preview and the try-once offer.</summary>
public sealed class PlayerSkinContent : SkinContentBase<SkinIcon, SkinsPlayerData.SkinPlayerData>
{
    public SkinPreview? m_SkinPreview;

    private static SkinsPlayerData? Catalogue => GameConfig.Instance?.SkinsData.SkinsPlayer;

    protected override IReadOnlyList<SkinsPlayerData.SkinPlayerData> Items => Catalogue?.m_Skins ?? [];

    protected override string WornName
    {
        get => Catalogue?.SkinName ?? "";
        set { if (Catalogue is { } c) c.SkinName = value; }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SkinsPlayerData.SkinPlayerData.OpenedListeners += openedCallback;
        // Skins opened while the tab was off raised no callback here, so the offer is brought up
        // to date once on enabling.
        UpdateTryOnce();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SkinsPlayerData.SkinPlayerData.OpenedListeners -= openedCallback;
    }

    private void openedCallback(SkinsPlayerData.SkinPlayerData i_SkinData) => UpdateTryOnce();

    protected override SkinsPlayerData.SkinPlayerData? ItemOf(SkinIcon i_Icon) => i_Icon.PlayerSkinShopData;
    protected override void give(SkinIcon i_Icon, SkinsPlayerData.SkinPlayerData i_Item) => i_Icon.Init(i_Item);

    protected override void listen(SkinIcon i_Icon, bool i_Listen)
    {
        // Delegates compare by target and method, so the removal finds the handler added earlier;
        // adding twice would call iconDown twice per press.
        if (i_Listen) i_Icon.DownListeners += iconDown;
        else i_Icon.DownListeners -= iconDown;
    }

    protected override string TitleOf(SkinsPlayerData.SkinPlayerData i_Item) => i_Item.TitleName;
    protected override void sendStoreOpen() => AnalyticsManager.Instance.SkinStoreOpen();
    protected override void sendTryOnce(string i_EventName) => AnalyticsManager.Instance.SkinTryOnce(i_EventName);
    protected override void markTried(SkinsPlayerData.SkinPlayerData i_Item) => i_Item.IsTryOnce = true;

    /// <summary>
    /// The name alone selects the look; i_Item is not used.
    /// </summary>
    protected override void preview(SkinsPlayerData.SkinPlayerData? i_Item, string i_Name, bool i_Dance) =>
        m_SkinPreview?.UpdateSkin(i_Name, i_Dance);
}
