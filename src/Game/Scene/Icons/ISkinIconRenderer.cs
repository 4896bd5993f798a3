using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>Makes the store picture of one skin from its model; null when it cannot (no GPU), and a painted one is used.</summary>
internal interface ISkinIconRenderer
{
    /// <summary>One look of a character skin, standing, seen from the front-right, on a transparent square.</summary>
    Sprite? RenderCharacter(CharacterSkinTemplate i_Template, CharacterLook i_Look);

    /// <summary>A gun model seen from its right side, barrel to the right, on a transparent picture twice as wide as high.</summary>
    Sprite? RenderGun(GunModels.GunModel i_Model);
}
