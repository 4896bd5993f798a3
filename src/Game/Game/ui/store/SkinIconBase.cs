using System.Globalization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>
/// One item of a store tab: its icon, the rays of the selection, its price and the four looks (affordable, not
/// affordable, worn, owned). The look follows the item's state while the icon is on: the worn item, ownership and
/// the coin count. Pressing the icon selects it (and wears an owned item); its buy button buys it with coins.
/// </summary>
public abstract class SkinIconBase : Component
{
    public Image? m_Icon;
    public StoreRays? m_Rays;
    public Text[] m_Costs = [];
    public SceneObject? m_Buy;
    public SceneObject? m_NoCoins;
    public SceneObject? m_Current;
    public SceneObject? m_Owned;

    /// <summary>The item shown; null until the tab gives it.</summary>
    protected abstract ISkinItem? Item { get; }

    protected abstract SkinsData.eRewardType RewardType { get; }

    /// <summary>The worn item of this icon's kind.</summary>
    protected abstract string WornName { get; set; }

    protected abstract void raiseDown();
    protected abstract void setOpen();
    protected abstract void sendBuy(string i_EventName);
    protected abstract string TitleName { get; }
    protected abstract void subscribeItemEvents(bool i_Subscribe);

    /// <summary>The selection: the rays are on.</summary>
    public bool IsSelected
    {
        get => m_Rays is { Enabled: true };
        set
        {
            if (m_Rays is null) return;
            m_Rays.Enabled = value;
            // an icon built switched off never runs the rays' disable step, so the picture follows here too
            if (m_Rays.m_Image is not null) m_Rays.m_Image.Enabled = value;
        }
    }

    /// <summary>The item exists and the coins cover its price.</summary>
    public bool HaveCoins => Item is { } item && CoinManager.Instance.CoinCount >= item.Price;

    protected override void OnEnable()
    {
        base.OnEnable();
        subscribeItemEvents(true);
        CoinManager.CoinPickUpListeners += coinPickUpCallback;
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        subscribeItemEvents(false);
        CoinManager.CoinPickUpListeners -= coinPickUpCallback;
    }

    private void coinPickUpCallback(int i_CoinCount, int i_CoinAdd) => UpdateGraphic();

    protected void itemChangedCallback() => UpdateGraphic();

    public void UpdateGraphic()
    {
        if (Item is not { } item) return;
        if (m_Icon is not null)
        {
            var sprite = GameConfig.Instance?.SkinsData.GetIcon(RewardType, item.Name);
            m_Icon.Sprite = sprite ?? StoreIconPlaceholders.Get(RewardType, item.Name);
        }
        m_Buy?.SetActive(false);
        m_NoCoins?.SetActive(false);
        m_Current?.SetActive(false);
        m_Owned?.SetActive(false);
        string cost = "$" + item.Price.ToString(CultureInfo.InvariantCulture);
        foreach (var text in m_Costs)
            if (text is not null) text.Content = cost;
        if (item.IsOpen)
        {
            bool worn = string.Equals(WornName, item.Name, StringComparison.Ordinal);
            (worn ? m_Current : m_Owned)?.SetActive(true);
        }
        else (HaveCoins ? m_Buy : m_NoCoins)?.SetActive(true);
    }

    /// <summary>The icon itself: the tab selects it; an owned item is worn.</summary>
    public void DownSelect()
    {
        raiseDown();
        PlayUIClickSound();
        if (Item is { IsOpen: true } item) WornName = item.Name;
        UpdateGraphic();
    }

    /// <summary>The buy button: selects the item, and buys and wears it when the coins cover the price.</summary>
    public void DownBuy()
    {
        raiseDown();
        PlayUIClickSound();
        // an item already bought is never paid for again: a second press in the same frame reaches the button
        // before its look has changed
        if (HaveCoins && Item is { } item && !isOwnedForGood(item))
        {
            CoinManager.Instance.AddCoin(-item.Price);
            setOpen();
            WornName = item.Name;
            raiseDown();
            sendBuy(SkinsData.EventName(TitleName));
        }
        UpdateGraphic();
    }

    private static bool isOwnedForGood(ISkinItem i_Item) => i_Item switch
    {
        SkinsPlayerData.SkinPlayerData p => p.IsOpenWithoutTryOnce,
        SkinsGunData.SkinGunData g => g.IsOpenWithoutTryOnce,
        _ => i_Item.IsOpen,
    };

    internal static void PlayUIClickSound()
    {
        if (!SoundManager.IsInstanceNull) SoundManager.Instance.PlayUIClickSound();
    }
}
