using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// Between levels the bot spends what it has earned, as a player would: while the menu's store button carries its
/// marker it opens the store, buys the first thing it can afford (on the other tab when that one's marker shows), and
/// goes back. One visit and one purchase between two levels; a visit that found nothing to press leaves the store alone until the balance
/// changes. What it does next is read from the screen each time it looks (the bot presses a button only once it has
/// been offered the same one twice), never from what it meant to do.
/// </summary>
public sealed class AutoplayShopping
{
    public const string k_StoreButton = "ButtonStore";
    public const string k_BackButton = "ButtonBack";

    // the balance at the last visit that bought nothing: no new visit until it changes
    private int m_EmptyVisitAt = -1;
    // the balance when the store opened (-1 while it is shut), the tabs seen shown since, and whether the visit is over
    private int m_OpenedWith = -1;
    private int m_TabsSeen;
    private bool m_VisitDone;
    // one visit a stay in the menu: the next comes after a level has been played
    private bool m_VisitedThisMenu;

    /// <summary>Items bought by the bot.</summary>
    public int Purchases { get; private set; }

    /// <summary>
    /// The store button, a buy strip, a tab or the way back to press now, if any; read from what the button search
    /// gathered on the screen this look.
    /// </summary>
    public bool TryFind(Scene i_Scene, Screen_Welcome? i_Welcome, out Button? o_Button, out Vector2 o_At)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        o_Button = null;
        o_At = default;
        if (StorageManager.IsInstanceNull) return false;
        int coins = CoinManager.Instance.CoinCount;
        if (openStore(i_Scene) is { } store) return inStore(i_Scene, store, coins, out o_Button, out o_At);

        if (m_OpenedWith >= 0) m_VisitedThisMenu = true;
        m_OpenedWith = -1;
        m_TabsSeen = 0;
        m_VisitDone = false;
        if (i_Welcome is null || !i_Welcome.IsActiveAndEnabled)
        {
            m_VisitedThisMenu = false;
            return false;
        }
        if (m_VisitedThisMenu || coins == m_EmptyVisitAt) return false;
        foreach (var marker in AutoplayButtons.StoreMarkers)
        {
            if (!marker.IsShown || marker.Transform.Parent is not { } parent || parent.SceneObject.Name != k_StoreButton) continue;
            if (parent.SceneObject.GetComponent<Button>() is { } button && AutoplayButtons.IsPressable(i_Scene, button, out o_At))
            {
                o_Button = button;
                return true;
            }
        }
        o_At = default;
        return false;
    }

    private bool inStore(Scene i_Scene, ScreenStore i_Store, int i_Coins, out Button? o_Button, out Vector2 o_At)
    {
        var root = i_Store.m_Root!.Transform;
        var tabs = root.SceneObject.GetComponent<StoreTabs>();
        if (m_OpenedWith < 0) m_OpenedWith = i_Coins;
        if (tabs is not null && tabs.m_Selected is >= 0 and < 32) m_TabsSeen |= 1 << tabs.m_Selected;
        if (i_Coins < m_OpenedWith)
        {
            // the balance went down since the store opened: that was this visit's purchase
            m_OpenedWith = i_Coins;
            m_VisitDone = true;
            Purchases++;
        }
        else if (!m_VisitDone)
        {
            if (buyStrip(i_Scene, out o_Button, out o_At)) return true;
            if (tabs is not null && unseenMarkedTab(i_Scene, root, tabs) is { } tab && AutoplayButtons.IsPressable(i_Scene, tab, out o_At))
            {
                o_Button = tab;
                return true;
            }
            m_EmptyVisitAt = i_Coins;
        }
        o_Button = root.FindDeep(k_BackButton)?.SceneObject.GetComponent<Button>();
        if (o_Button is not null && AutoplayButtons.IsPressable(i_Scene, o_Button, out o_At)) return true;
        o_Button = null;
        o_At = default;
        return false;
    }

    /// <summary>A card's buy strip on screen: it shows only on items the player can pay for; a press buys and wears it.</summary>
    private static bool buyStrip(Scene i_Scene, out Button? o_Button, out Vector2 o_At)
    {
        foreach (var icon in AutoplayButtons.StoreIcons)
        {
            if (!icon.IsActiveAndEnabled || icon.m_Buy is not { ActiveInHierarchy: true } strip) continue;
            if (strip.GetComponent<Button>() is { } buy && AutoplayButtons.IsPressable(i_Scene, buy, out o_At))
            {
                o_Button = buy;
                return true;
            }
        }
        o_Button = null;
        o_At = default;
        return false;
    }

    private static ScreenStore? openStore(Scene i_Scene)
    {
        foreach (var store in AutoplayButtons.Stores)
            if (store.m_Root is { ActiveInHierarchy: true }) return store;
        return null;
    }

    /// <summary>A tab button of the store not yet shown on this visit whose marker says something there is affordable.</summary>
    private Button? unseenMarkedTab(Scene i_Scene, Transform i_Root, StoreTabs i_Tabs)
    {
        foreach (var marker in AutoplayButtons.StoreMarkers)
        {
            if (!marker.IsShown || marker.Transform.Parent is not { } tab || !tab.IsChildOf(i_Root)) continue;
            int index = tabIndex(i_Tabs, tab.SceneObject);
            if (index is < 0 or >= 32 || (m_TabsSeen & (1 << index)) != 0) continue;
            if (tab.SceneObject.GetComponent<Button>() is { } button) return button;
        }
        return null;
    }

    private static int tabIndex(StoreTabs i_Tabs, SceneObject i_Button)
    {
        for (int i = 0; i < i_Tabs.m_Tabs.Length; i++)
            if (i_Tabs.m_Tabs[i].Button is { } face && face.SceneObject == i_Button) return i;
        return -1;
    }
}
