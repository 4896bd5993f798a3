using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>Dresses a character being built in a look of the skin catalogue, so the template comes out wearing it.</summary>
internal static class CharacterDressing
{
    /// <summary>
    /// Builds the skin holding <paramref name="i_Look"/> under the character's skin parent and shows that look; the
    /// animator takes the look's rig and binds to it when the character starts. Without such a look nothing is built.
    /// </summary>
    public static SkinBase? Dress(CharacterBase i_Character, string i_Look)
    {
        ArgumentNullException.ThrowIfNull(i_Character);
        var template = GameConfigDev.Instance?.SkinsCharacterDev.GetSkin(i_Look)
            ?? CharacterSkins.Templates.FirstOrDefault(t => t.IsHaveSkin(i_Look));
        if (template is null) return null;
        var parent = i_Character.m_SkinParent ?? i_Character.Transform;
        var skin = template.Instantiate(i_Character.Scene, parent, parent.Position, parent.WorldRotation).GetComponent<SkinBase>();
        if (skin is null) return null;
        skin.SetSkinName(i_Look, null);
        if (skin is SkinSimple simple && i_Character.m_Animator is { } animator) animator.Avatar = simple.CurrentSkin?.Avatar;
        i_Character.m_Skin = skin;
        return skin;
    }
}
