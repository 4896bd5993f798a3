using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The crosshair on the screens' canvas: a full-screen holder carrying the component and, at the screen's centre,
/// the icon, which never takes the pointer so presses and drags reach the touch area beneath.
/// </summary>
public static class CrosshairView
{
    /// <summary>The icon's size until the configuration's is applied at the player's first change of state.</summary>
    public const float k_DefaultSize = 96f;

    /// <summary>Builds the crosshair under <paramref name="i_Canvas"/>; built before the screens, every screen draws over it.</summary>
    public static Crosshair Build(Transform i_Canvas)
    {
        ArgumentNullException.ThrowIfNull(i_Canvas);
        var holder = ScreenParts.Full(i_Canvas, nameof(Crosshair));

        var data = GameConfig.Instance?.InputData.CrosshairData;
        var icon = ScreenParts.Box(holder.Transform, "Icon", 0.5f, new Vector2(data?.Size ?? k_DefaultSize));
        var image = icon.AddComponent<Image>();
        image.Sprite = data?.NormalSprite ?? ProceduralSprites.Get("crosshair");
        image.Color = data?.NormalColor ?? Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        icon.SetActive(false);

        var crosshair = holder.AddComponent<Crosshair>();
        crosshair.m_Icon = image;
        return crosshair;
    }
}
