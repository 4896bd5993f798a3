using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// The screen buttons the bot presses, found the way a player finds them: on screen, switched on, ready to take a
/// press and not covered by anything at their centre. The welcome screen's start area comes first, then the win
/// screen's claim, then the fail screen's restart or continue. While the revive offer is up, only its button counts:
/// the player takes the revive.
/// </summary>
public static class AutoplayButtons
{
    /// <summary>Object names of the buttons that lead on, in the order they are chosen when several show.</summary>
    public static readonly string[] k_LeadOn = ["ButtonClaim", "ButtonRestart", "ButtonContinue", "ButtonNoThanks", "ButtonLater"];
    /// <summary>The ad network's full-screen view and its close, which shows once the ad may be left.</summary>
    public const string k_FullScreenAd = "FullScreenAd";
    public const string k_FullScreenAdClose = "Close";
    public const string k_FullScreenAdProgress = "Progress";
    public const string k_FullScreenAdProgressBar = "Bar";
    /// <summary>The revive offer's button under its panel.</summary>
    public const string k_ReviveButton = "Buttons";
    /// <summary>Seconds past its due moment the revive offer's button is waited for.</summary>
    public const float k_ReviveButtonLate = 0.5f;

    // the searches' lists, kept: the bot looks ten times a second
    private static readonly List<OmbrixSDKSlim.CrossPromoVid> s_Promos = [];
    private static readonly List<QX.Game.UI.ReviveController> s_Revives = [];
    private static readonly List<Screen_Welcome> s_Welcomes = [];
    private static readonly List<Button> s_Buttons = [];
    private static readonly List<SceneObject> s_InterfaceRoots = [];
    private static readonly List<QX.Game.UI.ScreenStore> s_Stores = [];
    private static readonly List<QX.Game.UI.SkinIconBase> s_StoreIcons = [];
    private static readonly List<QX.Game.UI.HaveItemInStore> s_StoreMarkers = [];

    /// <summary>The stores, store cards and store markers on screen at the last search, in tree order.</summary>
    internal static List<QX.Game.UI.ScreenStore> Stores => s_Stores;
    internal static List<QX.Game.UI.SkinIconBase> StoreIcons => s_StoreIcons;
    internal static List<QX.Game.UI.HaveItemInStore> StoreMarkers => s_StoreMarkers;
    private static SceneObject? s_Ad;

    /// <summary>The button to press now and the screen point to press it at.</summary>
    public static bool TryFind(Scene i_Scene, out Button? o_Button, out Vector2 o_At, AutoplayShopping? i_Shopping = null)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        Gather(i_Scene);
        // what covers the game comes first: a finished full-screen ad's close, the cross-promotion card, the revive offer
        if (s_Ad is { } ad)
        {
            // a rewarded video shows its close from the start, but closed before its bar is full it earns nothing
            if (!IsVideoWatched(ad)
                || ad.Transform.Find(k_FullScreenAdClose)?.SceneObject.GetComponent<Button>() is not { } adClose
                || !IsPressable(i_Scene, adClose, out o_At))
            {
                o_Button = null;
                o_At = default;
                return false;
            }
            o_Button = adClose;
            return true;
        }
        foreach (var promo in s_Promos)
            if (promo.IsVisible && IsPressable(i_Scene, promo.m_CloseBtn, out o_At))
            {
                o_Button = promo.m_CloseBtn;
                return true;
            }
        foreach (var revive in s_Revives)
        {
            // an offer used or run out is on its way off the screen
            if (!revive.IsActiveAndEnabled || revive.m_WasRevive) continue;
            if (revive.Transform.Find(k_ReviveButton)?.SceneObject.GetComponent<Button>() is { } offer && IsPressable(i_Scene, offer, out o_At))
            {
                o_Button = offer;
                return true;
            }
            // the offer's button shows a moment after the offer: wait for it rather than press what lies beneath
            if (revive.m_TimeNow <= revive.TimeToShowButtons + k_ReviveButtonLate)
            {
                o_Button = null;
                o_At = default;
                return false;
            }
        }
        // the store covers the menu while it is open, and is visited from the menu before the next level
        if (i_Shopping is not null && i_Shopping.TryFind(i_Scene, s_Welcomes.Find(w => w.IsActiveAndEnabled), out o_Button, out o_At)) return true;
        foreach (var welcome in s_Welcomes)
            if (welcome.IsActiveAndEnabled && (IsPressable(i_Scene, welcome.TapToStart, out o_At) || TryUncoveredPoint(i_Scene, welcome.TapToStart, out o_At)))
            {
                o_Button = welcome.TapToStart;
                return true;
            }
        foreach (string name in k_LeadOn)
            foreach (var b in s_Buttons)
                if (b.Name == name && IsPressable(i_Scene, b, out o_At))
                {
                    o_Button = b;
                    return true;
                }
        o_Button = null;
        o_At = default;
        return false;
    }

    /// <summary>An interstitial, or a rewarded video whose progress bar is full: what the player sees when the reward is earned.</summary>
    private static bool IsVideoWatched(SceneObject i_Ad)
    {
        var track = i_Ad.Transform.Find(k_FullScreenAdProgress);
        if (track is null || !track.SceneObject.ActiveSelf) return true;
        return track.Find(k_FullScreenAdProgressBar)?.SceneObject.GetComponent<Image>() is not { } bar || bar.FillAmount >= 1f;
    }

    /// <summary>
    /// Fills the search's lists in one walk, in tree order, as the scene's own searches would: the cross-promotion
    /// cards, revive offers, welcome screens and buttons on active objects, and the first active full-screen ad view.
    /// Only the branches that hold the interface are walked: a tap reaches nothing that is not drawn on a canvas, and
    /// the level below them is most of the scene.
    /// </summary>
    private static void Gather(Scene i_Scene)
    {
        s_Promos.Clear();
        s_Revives.Clear();
        s_Welcomes.Clear();
        s_Buttons.Clear();
        s_Stores.Clear();
        s_StoreIcons.Clear();
        s_StoreMarkers.Clear();
        s_Ad = null;
        FindInterfaceRoots(i_Scene);
        var roots = i_Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyQueued && s_InterfaceRoots.Contains(roots[i])) Walk(roots[i]);
        s_InterfaceRoots.Clear();
    }

    /// <summary>The top objects above the canvases the interface lays out, and top objects that are a canvas themselves.</summary>
    private static void FindInterfaceRoots(Scene i_Scene)
    {
        s_InterfaceRoots.Clear();
        var canvases = i_Scene.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var top = canvases[i].Transform;
            while (top.Parent is { } parent) top = parent;
            if (!s_InterfaceRoots.Contains(top.SceneObject)) s_InterfaceRoots.Add(top.SceneObject);
        }
        // a canvas switched on since the last layout is not laid out yet, but its screens are there
        var roots = i_Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponent<Canvas>() is not null && !s_InterfaceRoots.Contains(roots[i])) s_InterfaceRoots.Add(roots[i]);
    }

    private static void Walk(SceneObject i_Object)
    {
        if (!i_Object.ActiveInHierarchy) return;
        // the ad network's view, made once and switched on for each show
        if (s_Ad is null && i_Object.Name == k_FullScreenAd) s_Ad = i_Object;
        i_Object.GetComponents(s_Promos);
        i_Object.GetComponents(s_Revives);
        i_Object.GetComponents(s_Welcomes);
        i_Object.GetComponents(s_Buttons);
        i_Object.GetComponents(s_Stores);
        i_Object.GetComponents(s_StoreIcons);
        i_Object.GetComponents(s_StoreMarkers);
        var children = i_Object.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }

    /// <summary>
    /// The start area is large and a card may lie over its centre (the cross-promotion card): a player taps beside
    /// the card. The first point of a coarse grid over the area that reaches it, bottom rows first.
    /// </summary>
    private static bool TryUncoveredPoint(Scene i_Scene, Button? i_Button, out Vector2 o_At)
    {
        o_At = default;
        if (!i_Button.IsAlive() || !i_Button.IsActiveAndEnabled || !i_Button.IsInteractable()) return false;
        var rect = i_Button.SceneObject.RectTransform;
        if (rect is null) return false;
        Rect r = rect.ScreenRect;
        const int k_Steps = 8;
        for (int y = 1; y < k_Steps; y++)
            for (int x = 1; x < k_Steps; x++)
            {
                var at = new Vector2(r.X + r.Width * x / k_Steps, r.Y + r.Height * y / k_Steps);
                if (Reaches(i_Scene, i_Button, at)) { o_At = at; return true; }
            }
        return false;
    }

    private static bool Reaches(Scene i_Scene, Button i_Button, Vector2 i_At)
    {
        var hit = i_Scene.UI.Raycast(i_At);
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == i_Button.SceneObject) return true;
        return false;
    }

    /// <summary>On, interactable, and the element the interface finds at its centre is the button or a part of it.</summary>
    public static bool IsPressable(Scene i_Scene, Button? i_Button, out Vector2 o_At)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        o_At = default;
        if (!i_Button.IsAlive() || !i_Button.IsActiveAndEnabled || !i_Button.IsInteractable()) return false;
        var rect = i_Button.SceneObject.RectTransform;
        if (rect is null) return false;
        Rect r = rect.ScreenRect;
        o_At = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var hit = i_Scene.UI.Raycast(o_At);
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == i_Button.SceneObject) return true;
        return false;
    }
}
