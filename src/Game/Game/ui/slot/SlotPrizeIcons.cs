using QX.Engine;

namespace QX.Game.UI;

/// <summary>The picture of a won item, with a clean placeholder of its kind while the item has no icon.</summary>
public static class SlotPrizeIcons
{
    /// <summary>Placeholders by kind, set by the scene that draws them.</summary>
    public static Func<SlotMachineV2.ePrize, Sprite?> Placeholder { get; set; } = static _ => null;

    static SlotPrizeIcons() => StaticState.Register(static () => Placeholder = static _ => null);

    public static void Show(Image? i_Image, Sprite? i_Icon, SlotMachineV2.ePrize i_Kind)
    {
        if (!i_Image.IsAlive()) return;
        i_Image.Sprite = i_Icon ?? Placeholder(i_Kind);
        i_Image.PreserveAspect = true;
        i_Image.Color = i_Image.Color.WithAlpha(i_Image.Sprite is null ? 0f : 1f);
    }
}
