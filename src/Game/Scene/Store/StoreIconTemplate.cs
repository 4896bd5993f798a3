using System.Numerics;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// One cell of a store grid: a card that selects the item when pressed, the rays of the selection behind the
/// item's picture, and along the bottom one of the four looks: a green price button (affordable), a grey price
/// with a lock (not affordable), a gold "Equipped" strip with a gold frame (worn) and an "Owned" strip. The grid
/// gives the cell its size; every part is anchored in fractions of it.
/// </summary>
internal sealed class StoreIconTemplate<TIcon> : Template where TIcon : SkinIconBase, new()
{
    public const string k_Equipped = "EQUIPPED";
    public const string k_Owned = "OWNED";

    public static readonly Color k_CardColor = new(0.16f, 0.2f, 0.33f);
    public static readonly Color k_BuyColor = new(0.24f, 0.75f, 0.3f);
    public static readonly Color k_NoCoinsColor = new(0.3f, 0.32f, 0.38f);
    public static readonly Color k_NoCoinsText = new(1f, 0.62f, 0.58f);
    public static readonly Color k_CurrentColor = new(1f, 0.74f, 0.16f);
    public static readonly Color k_OwnedColor = new(0.1f, 0.12f, 0.2f, 0.85f);
    public static readonly Color k_RaysColor = new(1f, 0.85f, 0.35f, 0.75f);

    public StoreIconTemplate(string i_Name) : base(i_Name) { }

    protected override bool UsesRectTransform => true;

    protected override void Build(SceneObject i_Root)
    {
        i_Root.RectTransform!.SizeDelta = new Vector2(220f, 270f);
        var icon = i_Root.AddComponent<TIcon>();

        var card = StoreParts.Stretch(i_Root.Transform, "Card", Vector2.Zero, Vector2.One);
        var cardImage = ScreenParts.Panel(card, k_CardColor);
        cardImage.RaycastTarget = true;
        var select = card.AddComponent<Button>();
        select.TargetGraphic = cardImage;
        select.OnClick.AddListener(icon.DownSelect);

        var rays = StoreParts.Stretch(i_Root.Transform, "Rays", new Vector2(0.02f, 0.22f), new Vector2(0.98f, 1f));
        var raysImage = StoreParts.Picture(rays, StoreSprites.Rays, k_RaysColor);
        var raysSpin = rays.AddComponent<StoreRays>();
        raysSpin.m_Image = raysImage;

        var picture = StoreParts.Stretch(i_Root.Transform, "Icon", new Vector2(0.1f, 0.33f), new Vector2(0.9f, 0.9f));
        var pictureImage = StoreParts.Picture(picture, null, Color.White);

        var costs = new List<Text>();
        var buy = strip(i_Root.Transform, "Buy", k_BuyColor, icon.DownBuy);
        StoreParts.Icon(buy.Transform, "Coin", ProceduralSprites.Get("coin"), Color.White);
        costs.Add(StoreParts.StripLabel(buy.Transform, "Cost", "$0", Color.White));

        var noCoins = strip(i_Root.Transform, "NoCoins", k_NoCoinsColor, icon.DownBuy);
        StoreParts.Icon(noCoins.Transform, "Lock", ProceduralSprites.Get("lock"), new Color(0.85f, 0.87f, 0.92f));
        costs.Add(StoreParts.StripLabel(noCoins.Transform, "Cost", "$0", k_NoCoinsText));

        var current = StoreParts.Stretch(i_Root.Transform, "Current", Vector2.Zero, Vector2.One);
        var frame = StoreParts.Stretch(current.Transform, "Frame", Vector2.Zero, Vector2.One);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Sprite = StoreSprites.Frame;
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = k_CurrentColor;
        frameImage.RaycastTarget = false;
        var currentStrip = strip(current.Transform, "Strip", k_CurrentColor, null);
        StoreParts.Icon(currentStrip.Transform, "Check", ProceduralSprites.Get("check"), Color.White);
        StoreParts.StripLabel(currentStrip.Transform, "Label", k_Equipped, Color.White);

        var owned = strip(i_Root.Transform, "Owned", k_OwnedColor, null);
        StoreParts.Label(owned.Transform, "Label", k_Owned, new Color(0.75f, 0.85f, 1f), new Vector2(0.05f, 0f), new Vector2(0.95f, 1f));

        icon.m_Icon = pictureImage;
        icon.m_Rays = raysSpin;
        icon.m_Costs = [.. costs];
        icon.m_Buy = buy;
        icon.m_NoCoins = noCoins;
        icon.m_Current = current;
        icon.m_Owned = owned;
        icon.IsSelected = false;
        foreach (var look in new[] { buy, noCoins, current, owned }) look.SetActive(false);
    }

    /// <summary>A strip along the bottom of the card; with an action it is a button of its own, above the card.</summary>
    private static SceneObject strip(Transform i_Parent, string i_Name, Color i_Color, Action? i_Down)
    {
        var box = StoreParts.Stretch(i_Parent, i_Name, new Vector2(0.06f, 0.035f), new Vector2(0.94f, 0.25f));
        var image = ScreenParts.Panel(box, i_Color, "panel_small");
        if (i_Down is null) return box;
        image.RaycastTarget = true;
        var button = box.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(i_Down);
        return box;
    }
}
