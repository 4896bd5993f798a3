using System.Globalization;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Extensions;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>
/// A store tab: the grid of icons rebuilt at every opening, the preview of the selected item with its title, and
/// the try-once offer for a selected item the player does not own. The selection lives only on screen (the icons'
/// rays); the worn item is the catalogue's.
/// </summary>
public abstract class SkinContentBase<TIcon, TItem> : Component
    where TIcon : SkinIconBase
    where TItem : class, ISkinItem
{
    public const string k_Placement = "RV_TryOnce_Skin_";

    public RectTransform? m_RootTransform;
    public SceneObject? m_TryOnce;
    public Text? m_TryOnceCost;
    public Text? m_Title;
    /// <summary>Builds one icon of the grid.</summary>
    public Template? ShopSkinIcon;
    public List<TIcon> m_Icons = [];

    protected abstract IReadOnlyList<TItem> Items { get; }
    protected abstract string WornName { get; set; }
    protected abstract TItem? ItemOf(TIcon i_Icon);
    protected abstract void give(TIcon i_Icon, TItem i_Item);
    protected abstract void listen(TIcon i_Icon, bool i_Listen);
    protected abstract string TitleOf(TItem i_Item);
    protected abstract void sendStoreOpen();
    protected abstract void sendTryOnce(string i_EventName);
    protected abstract void markTried(TItem i_Item);
    protected abstract void preview(TItem? i_Item, string i_Name, bool i_Dance);

    public TIcon? SelectedSkinIcon
    {
        get
        {
            foreach (var icon in m_Icons)
                if (icon.IsAlive() && icon.IsSelected) return icon;
            return null;
        }
    }

    public string SelectedSkinName => SelectedSkinIcon is { } icon && ItemOf(icon) is { } item ? item.Name : "";

    protected TItem? SelectedItem => SelectedSkinIcon is { } icon ? ItemOf(icon) : null;

    /// <summary>The coin price of one try of the selected item; 0 without a selection.</summary>
    public int TryOnceCost => SelectedItem is { } item
        ? SkinsData.GetTryOnceCost(GameConfig.Instance?.SettingsData.Shop.TryOnce.Cost ?? 0f, item.Price)
        : 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_TryOnce?.SetActive(false);
        sendStoreOpen();
        rebuild();
        string worn = WornName;
        foreach (var icon in m_Icons) icon.IsSelected = ItemOf(icon) is { } item && item.Name == worn;
        var wornItem = find(worn);
        if (m_Title is not null) m_Title.Content = wornItem is null ? "" : TitleOf(wornItem);
        preview(wornItem, worn, true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var icon in m_Icons)
            if (icon.IsAlive()) listen(icon, false);
    }

    private void rebuild()
    {
        foreach (var icon in m_Icons)
            if (icon.IsAlive()) listen(icon, false);
        m_Icons.Clear();
        if (m_RootTransform is null) return;
        m_RootTransform.RemoveAllChild();
        if (ShopSkinIcon is null) return;
        foreach (var item in Items)
        {
            var icon = ShopSkinIcon.Instantiate(Scene, m_RootTransform).GetComponent<TIcon>();
            if (icon is null)
            {
                Log.ErrorOnce("SkinContent.IconTemplate." + Name, $"{Name} : the icon template builds no {typeof(TIcon).Name}");
                return;
            }
            listen(icon, true);
            give(icon, item);
            m_Icons.Add(icon);
        }
    }

    private TItem? find(string i_Name)
    {
        foreach (var item in Items)
            if (string.Equals(item.Name, i_Name, StringComparison.Ordinal)) return item;
        return null;
    }

    /// <summary>An icon was pressed: it alone is selected, its item is previewed and the offer follows.</summary>
    protected void iconDown(TIcon i_Icon)
    {
        var pressed = ItemOf(i_Icon);
        string name = pressed?.Name ?? "";
        foreach (var icon in m_Icons) icon.IsSelected = ItemOf(icon) is { } item && item.Name == name;
        if (m_Title is not null) m_Title.Content = pressed is null ? "" : TitleOf(pressed);
        preview(pressed, name, pressed is { IsOpen: true });
        UpdateTryOnce();
    }

    public void UpdateTryOnce()
    {
        m_TryOnce?.SetActive(false);
        if (SelectedItem is not { } item) return;
        if (m_TryOnceCost is not null) m_TryOnceCost.Content = "$" + TryOnceCost.ToString(CultureInfo.InvariantCulture);
        m_TryOnce?.SetActive(!item.IsOpen);
    }

    /// <summary>The video variant of the offer.</summary>
    public void DownTryOnce()
    {
        var item = SelectedItem;
        sendTryOnce(SkinsData.EventName(item is null ? "" : TitleOf(item)));
        SkinIconBase.PlayUIClickSound();
        if (item is null) return;
        AdsHelperManager.Instance.ShowRewardVideo(k_Placement + SkinsData.EventName(TitleOf(item)), i_IsRVSuccess =>
        {
            // the video may close after the tab was left or another icon was picked: the item then is that one
            if (this.IsAlive() && i_IsRVSuccess && SelectedSkinIcon is { } icon && ItemOf(icon) is { } selected) tried(icon, selected);
            if (this.IsAlive()) UpdateTryOnce();
        });
    }

    /// <summary>The coins variant of the offer.</summary>
    public void DownTryOnceCoins()
    {
        var item = SelectedItem;
        sendTryOnce(SkinsData.EventName(item is null ? "" : TitleOf(item)));
        SkinIconBase.PlayUIClickSound();
        // an item already worn on a try (a second press in one frame) is not paid for again
        if (SelectedSkinIcon is not { } icon || item is null || item.IsOpen) return;
        int cost = TryOnceCost;
        if (CoinManager.Instance.CoinCount < cost) return;
        CoinManager.Instance.AddCoin(-cost);
        tried(icon, item);
        UpdateTryOnce();
    }

    private void tried(TIcon i_Icon, TItem i_Item)
    {
        TryOnceMemory.Remember(typeof(TItem), WornName, i_Item.Name);
        markTried(i_Item);
        WornName = i_Item.Name;
        iconDown(i_Icon);
    }
}
