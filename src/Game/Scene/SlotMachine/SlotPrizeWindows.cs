/*
 * Builds the slot machine's prize windows as object trees and hands back each one's controlling
 * component, switched off. The coin builder and the shared item builder both go through
 * buildWindow for the common layout, then attach their own component and fill in its references.
 * The windows show the same SlotPrizeStage: its camera's texture is read once while a window is
 * built, so the stage and its camera must exist first. SlotClaimTarget fills in the coin window's
 * one late reference when that window is enabled.
 */
using System.Numerics;
using OmbrixSDKSlim.UI;
using QX.Engine;
using QX.Game.UI;
using static QX.Game.SceneContent.SlotParts;

namespace QX.Game.SceneContent;

/// <summary>
/// The three prize windows: a gold-rimmed card over a sunburst, "YOU WON!", the prize seen on the 3D stage (the
/// raw image) with its picture over it, its name, and the claim button.
/// </summary>
public static class SlotPrizeWindows
{
    /// <summary>
    /// The banner and the claim button are placed from this height, while the view, title and
    /// caption use fixed offsets inside the card, so a new size means checking those by hand.
    /// </summary>
    public static readonly Vector2 k_CardSize = new(820f, 1000f);
    /// <summary>
    /// Must stay at least as wide as it is high: the crop in buildWindow keeps the texture's full
    /// width and trims only its height.
    /// </summary>
    public static readonly Vector2 k_ViewSize = new(560f, 480f);

    public static SlotPrizeWindowCoins BuildCoins(Transform i_Parent, SlotPrizeStage i_Stage)
    {
        ArgumentNullException.ThrowIfNull(i_Stage);
        var (root, _, icon, title) = buildWindow(i_Parent, "SlotPrizeWindowCoins", k_ButtonLabelClaim, i_Stage, "COINS", i_Shower: true);
        icon.Sprite = SlotArt.Coins;
        title.FontSize = 120f;
        title.Color = SlotMachineSetup.k_Gold;
        // The lookup cannot come back null here, because i_Shower: true made buildWindow add the
        // component.
        var shower = root.GetComponentInChildren<SlotCoinShower>(true)!;

        var claim = root.AddComponent<ClaimPanel>();
        claim.m_IconTemplate = CoinIconTemplate.Instance;
        claim.m_Text = title;
        claim.m_SpawnPosition = icon.RectTransform;
        var window = root.AddComponent<SlotPrizeWindowCoins>();
        window.m_ClaimPanel = claim;
        window.m_PrizeTitle = title;
        window.m_Shower = shower;
        window.m_Stage = i_Stage;
        // These coins are objects in the 3D scene, parented to the stage's coin holder and seen
        // through the window's raw image; the SlotCoinShower is a separate layer on the window
        // itself.
        window.m_CoinsData = new SlotPrizeWindowCoins.CoinsData
        {
            Parent = i_Stage.m_CoinParent,
            Count = 24,
            Template = SlotCoin3DTemplate.Instance,
            Scale = 1f,
            PositionXMax = 1.4f,
            PositionZMax = 0.5f,
            Velocity = new Extensions.RangeValue(0.5f, 3f),
        };
        root.AddComponent<SlotClaimTarget>().m_ClaimPanel = claim;
        root.SetActive(false);
        return window;
    }

    public static SlotPrizeWindowSkin BuildSkin(Transform i_Parent, SlotPrizeStage i_Stage)
    {
        var window = buildItem<SlotPrizeWindowSkin>(i_Parent, i_Stage, "NEW CHARACTER");
        window.m_SkinPreview = i_Stage;
        return window;
    }

    public static SlotPrizeWindowWeapon BuildWeapon(Transform i_Parent, SlotPrizeStage i_Stage)
    {
        var window = buildItem<SlotPrizeWindowWeapon>(i_Parent, i_Stage, "NEW GUN");
        window.m_Weapon = i_Stage;
        return window;
    }

    /// <summary>A won character's or gun's window, named after its class, switched off until a spin wins it.</summary>
    private static T buildItem<T>(Transform i_Parent, SlotPrizeStage i_Stage, string i_Title) where T : SlotPrizeWindowItem, new()
    {
        // Title and icon come back blank; only the caption is fixed at build time.
        var (root, _, icon, title) = buildWindow(i_Parent, typeof(T).Name, k_ButtonLabelCollect, i_Stage, i_Title);
        var window = root.AddComponent<T>();
        window.m_Icon = icon;
        window.m_PrizeTitle = title;
        window.m_Stage = i_Stage;
        root.SetActive(false);
        return window;
    }

    private const string k_ButtonLabelClaim = SlotMachineSetup.k_Claim;
    private const string k_ButtonLabelCollect = SlotMachineSetup.k_Collect;

    /// <summary>
    /// Returns the parts the callers go on to fill. Children are added back to front: rays, card,
    /// coin shower, claim button. The button hangs on the root rather than the card, so the card's
    /// scale animation leaves it alone, and it is made without a click callback.
    /// </summary>
    private static (SceneObject Root, SceneObject Card, Image Icon, Text Title) buildWindow(Transform i_Parent, string i_Name, string i_Button, SlotPrizeStage i_Stage,
        string i_Caption, bool i_Shower = false)
    {
        var root = Full(i_Parent, i_Name);
        // the window takes every tap that its buttons do not
        root.AddComponent<Image>().Color = new Color(0.06f, 0.01f, 0.1f, 0.78f);

        var rays = Centre(root.Transform, "Rays", new Vector2(0f, 140f), new Vector2(1700f, 1700f));
        Picture(rays, SlotArt.Sunburst, new Color(1f, 0.82f, 0.3f, 0.7f));
        rays.AddComponent<WelcomeScreen.Pulse>().m_Scale = 1.08f;

        var card = RimmedPanel(root.Transform, "Card", new Vector2(0f, 20f), k_CardSize, SlotMachineSetup.k_Gold, new Color(0.3f, 0.1f, 0.5f), 16f);
        ScaleAnimation(card, 0.3f);
        // Centred 10 below the card's top edge, so with a height of 150 the banner sticks out 65
        // above it.
        var banner = RimmedPanel(card.Transform, "Banner", new Vector2(0f, k_CardSize.Y * 0.5f - 10f), new Vector2(660f, 150f), SlotMachineSetup.k_Gold, SlotMachineSetup.k_Red, 10f);
        Label(banner.Transform, "Text", SlotMachineSetup.k_YouWon, 92f, Color.White, Vector2.Zero, new Vector2(600f, 120f), 6f);

        var view = Centre(card.Transform, "View", new Vector2(0f, 130f), k_ViewSize);
        var glow = Centre(view.Transform, "Glow", Vector2.Zero, k_ViewSize * 1.2f);
        Picture(glow, ProceduralSprites.Get("soft_circle"), new Color(1f, 0.9f, 0.5f, 0.55f));
        // the prize as the stage's camera sees it, over the glow; the square picture is cut to the view's shape
        var model = Centre(view.Transform, "Model", Vector2.Zero, k_ViewSize);
        var raw = model.AddComponent<RawImage>();
        raw.Texture = i_Stage.m_Camera?.TargetTexture;
        raw.RaycastTarget = false;
        // The texture is square, so a 560 by 480 view shows 480 / 560 = 0.857 of its height. Half
        // the remainder, about 0.071, is cut from the bottom and from the top, which keeps the
        // prize centred and unstretched.
        float shown = k_ViewSize.Y / k_ViewSize.X;
        raw.UvRect = new Rect(0f, (1f - shown) * 0.5f, 1f, shown);
        var iconBox = Centre(view.Transform, "Icon", Vector2.Zero, new Vector2(400f, 400f));
        var icon = Picture(iconBox, null, Color.White);
        icon.PreserveAspect = true;
        iconBox.AddComponent<WelcomeScreen.Pulse>().m_Scale = 1.06f;

        var title = Label(card.Transform, "PrizeTitle", "", 76f, Color.White, new Vector2(0f, -225f), new Vector2(740f, 120f), 5f);
        Label(card.Transform, "Caption", i_Caption, 42f, SlotMachineSetup.k_Gold, new Vector2(0f, -140f), new Vector2(700f, 56f), 3f);

        if (i_Shower) Full(root.Transform, "CoinShower").AddComponent<SlotCoinShower>().m_Sprite = ProceduralSprites.Get("coin");
        // over the coin rain, at the card's foot
        var (claim, face) = PillButton(root.Transform, "Claim", new Vector2(0.5f), new Vector2(0f, 20f - k_CardSize.Y * 0.5f + 100f), new Vector2(520f, 160f), SlotMachineSetup.k_Green, null);
        // The pill's centre works out at 20 - 500 + 100 = -380, and the card's lower edge is at
        // -480, so the 160 high button ends 20 above that edge.
        Label(face.Transform, "Label", i_Button, 80f, Color.White, Vector2.Zero, new Vector2(440f, 120f), 5f);
        claim.AddComponent<WelcomeScreen.Pulse>().m_Scale = 1.05f;
        return (root, card, icon, title);
    }
}

/// <summary>Points the coin window's claim at the top screen's coin counter, which is built after the machine.</summary>
public sealed class SlotClaimTarget : Component
{
    public ClaimPanel? m_ClaimPanel;

    /// <summary>
    /// Looks the counter up on enabling, not at build time, and skips the search while the target
    /// found earlier is alive. If any step of the search fails the target becomes null, and the
    /// next enable tries again.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_ClaimPanel is null || m_ClaimPanel.m_CoinEarnTargetPosition.IsAlive()) return;
        var top = Scene.FindObjectOfType<ScreenTop>(true);
        m_ClaimPanel.m_CoinEarnTargetPosition = top?.Transform.FindDeep("CoinCounter")?.FindDeep(CoinGroup.k_CoinName) as RectTransform;
    }
}
