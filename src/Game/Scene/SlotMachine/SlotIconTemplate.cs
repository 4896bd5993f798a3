/*
 * Builds one reel symbol as a root with a child picture, so that the reel's scaling and the
 * pulse's scaling act on different transforms and do not overwrite each other. SlotPrizeIcon on
 * the root holds the references to both.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>One symbol of a reel's strip: the reel places and squeezes the root, the pulse swells the picture.</summary>
public sealed class SlotIconTemplate : Template
{
    public static readonly SlotIconTemplate Instance = new();

    private SlotIconTemplate() : base("SlotPrizeIcon") { }

    protected override bool UsesRectTransform => true;

    protected override void Build(SceneObject root)
    {
        root.RectTransform!.SetAnchor(new Vector2(0.5f));
        root.RectTransform.SizeDelta = new Vector2(SlotArt.k_SymbolSize);
        var picture = new SceneObject(root.Scene, "Picture", root.Transform, rectTransform: true);
        picture.RectTransform!.SetAnchor(new Vector2(0.5f));
        var image = picture.AddComponent<Image>();
        // Symbols let taps through to whatever lies beneath them.
        image.RaycastTarget = false;
        var icon = root.AddComponent<SlotPrizeIcon>();
        icon.Self = root.RectTransform;
        icon.Image = image;
        icon.Scaler = picture.AddComponent<SlotIconPulse>();
    }
}
