/*
 * Assembles the store's object tree, with ScreenStore on an outer frame and all that is visible on
 * an inner root that starts switched off. Build creates the two preview stages, then calls tab
 * once per kind of item; tab makes a preview panel and a grid panel and passes the content
 * component to wire, which ties it to the grid, title and offer buttons. Build then fills in what
 * depends on the kind, adds the tab buttons and hands the panels to StoreLayout for placing.
 * Marker is also used by the menu's store button, so a change to it shows there too.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.UI;
using static QX.Game.UI.MenuScreenBaseV2;

namespace QX.Game.SceneContent;

/// <summary>
/// The store screen: a back button, the two tabs (characters and guns, each with its affordable marker), and per
/// tab a preview panel (the 3D model drawn by its stage's camera, the item's title and the try-once offer) and the
/// grid of items. It opens from the menu's store button, lies under the coin counter, and closes by its back
/// button, when the level starts and at every reset. The layout follows the window: preview above the grid on tall
/// screens, beside it on wide ones.
/// </summary>
public static class StoreScreen
{
    public const string k_CharactersTab = "Characters";
    public const string k_GunsTab = "Guns";
    public const string k_TryOnce = "TRY ONCE";
    public const string k_StoreButton = "Store";

    public static readonly Color k_Backdrop = new(0.055f, 0.07f, 0.14f);
    public static readonly Color k_PanelColor = new(0.1f, 0.13f, 0.24f);
    public static readonly Color k_PreviewBack = new(0.13f, 0.17f, 0.31f);
    public static readonly Color k_TryOnceColor = new(0.62f, 0.33f, 0.95f);
    /// <summary>
    /// Fixed units rather than fractions of the panel, so the offer keeps its size when StoreLayout
    /// reshapes the preview.
    /// </summary>
    public static readonly Vector2 k_TryOnceSize = new(560f, 116f);
    public static readonly Color k_MarkerColor = new(1f, 0.27f, 0.25f);

    /// <summary>Where the stages stand: far beyond the far plane of the world camera.</summary>
    public static readonly Vector3 k_CharacterStage = new(5000f, 0f, 5000f);
    /// <summary>
    /// Forty units along Z from the character stage, so the two models do not stand in one spot.
    /// </summary>
    public static readonly Vector3 k_GunStage = new(5000f, 0f, 5040f);

    /// <summary>
    /// Returns the screen component on the frame, not the root. A null parent throws before
    /// anything is created.
    /// </summary>
    public static ScreenStore Build(Transform i_Parent)
    {
        ArgumentNullException.ThrowIfNull(i_Parent);
        var scene = i_Parent.SceneObject.Scene;
        // Stands at the top of the scene instead of under the store, so switching the store's root
        // off does not switch it off.
        new SceneObject(scene, nameof(TryOnceMemory)).AddComponent<TryOnceMemory>();

        // Two layers on purpose: the frame carries the ScreenStore component, while the root below
        // it holds the content and can be switched off without taking that component with it.
        var frame = ScreenParts.Full(i_Parent, nameof(ScreenStore));
        var root = ScreenParts.Full(frame.Transform, "Root");
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = k_Backdrop;
        // opaque and raycast: nothing of the menu or the level beneath takes a press
        backdrop.RaycastTarget = true;
        // The anchors run outside 0 to 1, so each glow bleeds past the screen's edge. Both are
        // created before the tabs and so lie behind them.
        glow(root.Transform, "GlowTop", new Vector2(-0.3f, 0.55f), new Vector2(0.8f, 1.25f), new Color(0.25f, 0.4f, 1f, 0.22f));
        glow(root.Transform, "GlowBottom", new Vector2(0.3f, -0.25f), new Vector2(1.3f, 0.5f), new Color(0.7f, 0.3f, 1f, 0.18f));

        // The stages must exist before the tabs, because tab links to the stage's object and reads
        // its camera.
        var (characterStage, skinPreview) = StorePreviewStage.BuildCharacter(scene, k_CharacterStage);
        var (gunStage, weapon) = StorePreviewStage.BuildGun(scene, k_GunStage);

        // What is common to both kinds is wired inside tab; the lines after it set what only this
        // kind has. The tab's object is already switched off by then.
        var characters = tab<PlayerSkinContent>(root.Transform, "CharacterTab", characterStage, SkinsData.eRewardType.Skin);
        characters.Content.m_SkinPreview = skinPreview;
        characters.Content.ShopSkinIcon = new StoreIconTemplate<SkinIcon>("ShopSkinIcon");
        // A function rather than a name, because StorePoster asks again on each LateUpdate and so
        // follows the preview as it changes.
        characters.Poster.m_Source = () => skinPreview.m_SkinName;

        var guns = tab<GunSkinContent>(root.Transform, "GunTab", gunStage, SkinsData.eRewardType.Weapon);
        guns.Content.m_Weapon = weapon;
        guns.Content.ShopSkinIcon = new StoreIconTemplate<GunSkinIcon>("ShopSkinIcon");
        // The weapon is checked for being alive before its skin is read, and a missing skin is
        // covered as well, so the poster can ask at any moment.
        guns.Poster.m_Source = () => weapon.IsAlive() ? weapon.Skin?.Name ?? "" : "";

        var back = new SceneObject(scene, "ButtonBack", root.Transform, rectTransform: true);
        var backRect = back.RectTransform!;
        // Anchor and pivot are both the top-left corner, so the offset is the gap to that corner;
        // Y is negative because it counts upwards.
        backRect.SetAnchor(new Vector2(0f, 1f));
        backRect.Pivot = new Vector2(0f, 1f);
        backRect.AnchoredPosition = new Vector2(InputSetup.k_ViewButtonMargin, -InputSetup.k_ViewButtonMargin);
        backRect.SizeDelta = new Vector2(InputSetup.k_ViewButtonSize);
        var backImage = back.AddComponent<Image>();
        backImage.Sprite = ProceduralSprites.Get("circle");
        backImage.Color = new Color(0.2f, 0.25f, 0.42f);
        var backButton = back.AddComponent<Button>();
        backButton.TargetGraphic = backImage;
        var backIcon = StoreParts.Stretch(back.Transform, "Icon", Vector2.Zero, Vector2.One, 30f);
        StoreParts.Picture(backIcon, StoreSprites.Back, Color.White);
        backButton.OnClick.AddListener(back.AddComponent<ButtonStoreBack>().Down);

        // Gets no size or place here: StoreLayout sets both, differently for tall and wide
        // windows.
        var bar = new SceneObject(scene, "TabBar", root.Transform, rectTransform: true);
        var tabs = root.AddComponent<StoreTabs>();
        // The numbers 0 and 1 are the entries' positions in this array and are what a press passes
        // to Select, so reorder them together. The component is added first because each button's
        // listener holds on to it.
        tabs.m_Tabs =
        [
            tabButton(bar.Transform, "TabCharacters", k_CharactersTab, StoreSprites.Shirt, characters.Content.SceneObject, HaveItemInStore.eType.Skin, tabs, 0, new Vector2(0f, 0f), new Vector2(0.49f, 1f)),
            tabButton(bar.Transform, "TabGuns", k_GunsTab, StoreSprites.Gun, guns.Content.SceneObject, HaveItemInStore.eType.Gun, tabs, 1, new Vector2(0.51f, 0f), new Vector2(1f, 1f)),
        ];

        var layout = root.AddComponent<StoreLayout>();
        // StoreLayout moves both tabs' panels alike, so the hidden tab is already in place when it
        // is switched to.
        layout.m_TabBar = bar.RectTransform;
        layout.m_Previews = [characters.Preview, guns.Preview];
        layout.m_Grids = [characters.Grid, guns.Grid];

        // Attached as a finished instance, so its events and root are set before it joins the
        // frame. The empty show list means no event opens the store; Start and Restart close it.
        var screen = (ScreenStore)frame.AddComponent(new ScreenStore
        {
            m_ShowEvents = [],
            m_HideEvents = [eTypeEvent.Start, eTypeEvent.Restart],
            m_Root = root,
            // the frame stays on through resets, so the menu can open the store at any time
            HideOnReset = false,
        });
        // Comes last, once every reference is filled in. Enabling the root later runs
        // StoreLayout.OnEnable, which forgets the last mode and places the panels anew.
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// What Build still needs after tab has returned. Preview and Grid are the outer panels that
    /// StoreLayout places; Grid is not the inset element that holds the icons.
    /// </summary>
    private sealed record TabParts<T>(T Content, RectTransform Preview, RectTransform Grid, StorePoster Poster) where T : Component;

    /// <summary>
    /// Builds one tab and leaves it switched off. The children of the preview panel are created
    /// from back to front: glow, poster, model, title, offer. Changing that order changes what
    /// covers what.
    /// </summary>
    private static TabParts<T> tab<T>(Transform i_Root, string i_Name, StorePreviewStage i_Stage, SkinsData.eRewardType i_Type)
        where T : Component, new()
    {
        var tabObject = ScreenParts.Full(i_Root, i_Name);
        // the stage comes on before the tab builds its preview on it
        tabObject.AddComponent<StorePreviewLink>().m_Stage = i_Stage.SceneObject;
        var content = tabObject.AddComponent<T>();

        var preview = new SceneObject(tabObject.Scene, "PreviewPanel", tabObject.Transform, rectTransform: true);
        ScreenParts.Panel(preview, k_PreviewBack);
        var spot = StoreParts.Stretch(preview.Transform, "Spot", new Vector2(0.1f, 0.02f), new Vector2(0.9f, 0.98f));
        StoreParts.Picture(spot, StoreSprites.Glow, new Color(1f, 0.82f, 0.4f, 0.35f));
        // the item's picture stands in the panel until the stage's camera draws into the texture above it
        var posterObject = StoreParts.Stretch(preview.Transform, "Poster", new Vector2(0.26f, 0.26f), new Vector2(0.74f, 0.78f));
        var poster = posterObject.AddComponent<StorePoster>();
        poster.m_Image = StoreParts.Picture(posterObject, null, Color.White);
        poster.m_Type = i_Type;

        // Inset by 10 units so that the panel's edge stays visible around the model.
        var view = StoreParts.Stretch(preview.Transform, "Model", Vector2.Zero, Vector2.One, 10f);
        var raw = view.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        // Joins this tab's stage camera to the image that shows its picture; each tab has its own
        // pair.
        var target = view.AddComponent<StoreRenderTarget>();
        target.m_Camera = i_Stage.m_Camera;
        target.m_Image = raw;

        var title = StoreParts.Label(preview.Transform, "Title", "", Color.White, new Vector2(0.05f, 0.83f), new Vector2(0.95f, 0.98f), 84f);
        title.OutlineWidth = 5f;

        // one size on every window, standing on the panel's bottom edge
        var tryOnce = new SceneObject(tabObject.Scene, "TryOnce", preview.Transform, rectTransform: true);
        tryOnce.RectTransform!.SetAnchor(new Vector2(0.5f, 0f));
        tryOnce.RectTransform.Pivot = new Vector2(0.5f, 0f);
        tryOnce.RectTransform.AnchoredPosition = new Vector2(0f, 22f);
        tryOnce.RectTransform.SizeDelta = k_TryOnceSize;
        var controller = tryOnce.AddComponent<TryOnceController>();
        // The cost text of this variant is switched off inside offerButton, so it is dropped here;
        // only the coins variant's text goes on to the content.
        var rv = offerButton<ExtendedButton_RV>(tryOnce.Transform, "RV", "play", out _);
        var coins = offerButton<ExtendedButton>(tryOnce.Transform, "Coins", "coin", out var cost);
        controller.m_RV = rv.SceneObject;
        controller.m_Coins = coins.SceneObject;
        controller.m_RVButton = rv;
        tryOnce.SetActive(false);

        // Two elements: the outer panel is the background that StoreLayout places, and the inner
        // one, 26 units smaller on each side, carries StoreGrid. Icons must go under the inner
        // one, since StoreGrid lays out its own direct children.
        var gridPanel = new SceneObject(tabObject.Scene, "GridPanel", tabObject.Transform, rectTransform: true);
        ScreenParts.Panel(gridPanel, k_PanelColor);
        var grid = StoreParts.Stretch(gridPanel.Transform, "Grid", Vector2.Zero, Vector2.One, 26f);
        grid.AddComponent<StoreGrid>();

        // T is only known to be a Component, so the cases recover the concrete type from which the
        // compiler infers wire's two type arguments. Another kind of content would pass through
        // unwired, without an error, until it gets a case here.
        switch (content)
        {
            case PlayerSkinContent player:
                wire(player, grid, tryOnce, cost, title, rv, coins);
                break;
            case GunSkinContent gun:
                wire(gun, grid, tryOnce, cost, title, rv, coins);
                break;
        }
        tabObject.SetActive(false);
        return new TabParts<T>(content, preview.RectTransform!, gridPanel.RectTransform!, poster);
    }

    /// <summary>
    /// Gives the content the elements it works with and sends presses on the two offers back to it:
    /// the RV button to DownTryOnce, the coins button to DownTryOnceCoins.
    /// </summary>
    private static void wire<TIcon, TItem>(SkinContentBase<TIcon, TItem> i_Content, SceneObject i_Grid, SceneObject i_TryOnce, Text i_Cost,
        Text i_Title, ExtendedButton i_RV, ExtendedButton i_Coins)
        where TIcon : SkinIconBase where TItem : class, ISkinItem
    {
        i_Content.m_RootTransform = i_Grid.RectTransform;
        i_Content.m_TryOnce = i_TryOnce;
        i_Content.m_TryOnceCost = i_Cost;
        i_Content.m_Title = i_Title;
        i_RV.OnClick.AddListener(i_Content.DownTryOnce);
        i_Coins.OnClick.AddListener(i_Content.DownTryOnceCoins);
        // Only the coins button is enabled here; the RV button was handed to TryOnceController as
        // m_RVButton.
        i_Coins.SetInteractable(true);
    }

    /// <summary>A purple pill: the icon, "TRY ONCE" and, for the coins variant, the price under it.</summary>
    private static T offerButton<T>(Transform i_Parent, string i_Name, string i_Icon, out Text o_Cost) where T : ExtendedButton, new()
    {
        var box = StoreParts.Stretch(i_Parent, i_Name, Vector2.Zero, Vector2.One);
        var image = ScreenParts.Panel(box, k_TryOnceColor);
        image.RaycastTarget = true;
        var icon = StoreParts.Stretch(box.Transform, "Icon", new Vector2(0.04f, 0.16f), new Vector2(0.24f, 0.84f));
        StoreParts.Picture(icon, ProceduralSprites.Get(i_Icon), Color.White);
        // The icon's name also picks the variant. With "coin" the label takes the heights 0.42 to
        // 0.95 and leaves the lower part to the price; with any other name it is centred between
        // 0.1 and 0.9.
        bool coins = i_Icon == "coin";
        StoreParts.Label(box.Transform, "Label", k_TryOnce, Color.White, new Vector2(0.26f, coins ? 0.42f : 0.1f), new Vector2(0.96f, coins ? 0.95f : 0.9f), 56f);
        // Made for both variants so that the out parameter is always set, then shown only for
        // coins.
        o_Cost = StoreParts.Label(box.Transform, "Cost", "$0", ScreenParts.k_AccentColor, new Vector2(0.26f, 0.06f), new Vector2(0.96f, 0.48f), 44f);
        o_Cost.SceneObject.SetActive(coins);
        var button = box.AddComponent<T>();
        button.TargetGraphic = image;
        button.SetRefs();
        return button;
    }

    private static StoreTabs.Tab tabButton(Transform i_Bar, string i_Name, string i_Label, Sprite i_Icon, SceneObject i_Content,
        HaveItemInStore.eType i_Type, StoreTabs i_Tabs, int i_Index, Vector2 i_Min, Vector2 i_Max)
    {
        var box = StoreParts.Stretch(i_Bar, i_Name, i_Min, i_Max);
        var image = ScreenParts.Panel(box, Color.White);
        image.RaycastTarget = true;
        var button = box.AddComponent<Button>();
        button.TargetGraphic = image;
        // Select runs at the press, long after m_Tabs has been assigned, so the button may be
        // built before the array is complete.
        button.OnClick.AddListener(() => i_Tabs.Select(i_Index));
        var icon = StoreParts.Stretch(box.Transform, "Icon", new Vector2(0.05f, 0.15f), new Vector2(0.27f, 0.85f));
        StoreParts.Picture(icon, i_Icon, Color.White);
        var label = StoreParts.Label(box.Transform, "Label", i_Label, Color.White, new Vector2(0.27f, 0.1f), new Vector2(0.95f, 0.9f), 54f);
        Marker(box.Transform, i_Type);
        // Button holds the background image, not the Button component.
        return new StoreTabs.Tab { Content = i_Content, Button = image, Label = label };
    }

    /// <summary>The red "!" dot at the top-right corner of a button, shown while its kind has something affordable.</summary>
    public static HaveItemInStore Marker(Transform i_Button, HaveItemInStore.eType i_Type, float i_Size = 56f)
    {
        // The component sits on this holder and only the dot below it is its m_Root, so hiding the
        // dot leaves the component active. The type in the name keeps two markers on one button
        // apart.
        var holder = new SceneObject(i_Button.SceneObject.Scene, "HaveItemInStore." + i_Type, i_Button, rectTransform: true);
        holder.RectTransform!.Stretch();
        var dot = new SceneObject(holder.Scene, "Marker", holder.Transform, rectTransform: true);
        var rect = dot.RectTransform!;
        rect.SetAnchor(new Vector2(1f, 1f));
        rect.SizeDelta = new Vector2(i_Size);
        // The shift towards the button's inside grows with the dot: 11.2 units left and down at
        // size 56, 12 at size 60.
        rect.AnchoredPosition = new Vector2(-i_Size * 0.2f, -i_Size * 0.2f);
        var image = dot.AddComponent<Image>();
        image.Sprite = ProceduralSprites.Get("circle");
        image.Color = k_MarkerColor;
        image.RaycastTarget = false;
        var mark = StoreParts.Label(dot.Transform, "Mark", "!", Color.White, Vector2.Zero, Vector2.One, i_Size * 0.8f);
        mark.OutlineWidth = 2f;
        var marker = holder.AddComponent<HaveItemInStore>();
        marker.m_Root = dot;
        marker.m_Type = i_Type;
        dot.SetActive(false);
        return marker;
    }

    private static void glow(Transform i_Parent, string i_Name, Vector2 i_Min, Vector2 i_Max, Color i_Color)
    {
        var box = StoreParts.Stretch(i_Parent, i_Name, i_Min, i_Max);
        var image = StoreParts.Picture(box, StoreSprites.Glow, i_Color);
        // Picture turns this on; a glow must instead stretch to fill its box, whatever the
        // window's shape.
        image.PreserveAspect = false;
    }
}
