using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.SceneContent;

/// <summary>
/// A hostage kneeling in fear until freed: the hit capsule, the hostage graph and its catalogue look, which it puts
/// on when it is switched on.
/// </summary>
internal sealed class HostageTemplate() : Template("Hostage")
{
    public static readonly HostageTemplate Template = new();

    /// <summary>Height of the kneeling hostage, soles to the top of the head.</summary>
    public const float k_KneelHeight = 1.35f;

    protected override void Build(SceneObject i_Root)
    {
        var hostage = i_Root.AddComponent<CharacterHostage>();
        // the capsule fits the kneel, so a shot over the hostage's head at its captor flies on
        CharacterParts.HitCapsule(hostage, k_KneelHeight);
        CharacterParts.SkinParent(hostage);
        CharacterParts.AnimatorData(hostage, CharacterAnimators.Hostage());
        hostage.m_SkinsData.m_Skins = [CharacterSkins.k_Hostage];
    }
}
