using System.Numerics;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The menu's store button: a gold rounded square with a cart and "Store" under it, on the left edge a little
/// below the middle, carrying the red marker while something in either tab is affordable. The place beneath it on
/// the same edge is left for the next menu button.
/// </summary>
public static class StoreMenuButton
{
    public const float k_Size = 170f;
    public const float k_Margin = 36f;
    /// <summary>Centre height, as a fraction of the screen: clear of the title above and the start pill below.</summary>
    public const float k_Height = 0.46f;

    public static readonly Color k_Color = new(1f, 0.74f, 0.16f);

    public static SceneObject Build(Transform i_Parent)
    {
        ArgumentNullException.ThrowIfNull(i_Parent);
        var box = new SceneObject(i_Parent.SceneObject.Scene, "ButtonStore", i_Parent, rectTransform: true);
        var rect = box.RectTransform!;
        rect.SetAnchor(new Vector2(0f, k_Height));
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(k_Margin, 0f);
        rect.SizeDelta = new Vector2(k_Size);
        var image = ScreenParts.Panel(box, k_Color);
        image.RaycastTarget = true;
        var button = box.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(box.AddComponent<ButtonStore>().Down);

        var icon = StoreParts.Stretch(box.Transform, "Icon", new Vector2(0.18f, 0.3f), new Vector2(0.82f, 0.92f));
        StoreParts.Picture(icon, StoreSprites.Cart, new Color(0.35f, 0.2f, 0.02f));
        var label = StoreParts.Label(box.Transform, "Label", StoreScreen.k_StoreButton, Color.White, new Vector2(0.04f, 0.02f), new Vector2(0.96f, 0.32f), 40f);
        label.OutlineWidth = 3f;

        // one marker per kind on the same corner: the dot shows while either has something to buy
        StoreScreen.Marker(box.Transform, HaveItemInStore.eType.Skin, 60f);
        StoreScreen.Marker(box.Transform, HaveItemInStore.eType.Gun, 60f);
        return box;
    }
}
