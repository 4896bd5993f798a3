using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.SceneContent;

/// <summary>
/// A hostage-taker: the kidnapper look with a pistol and its laser, the shooter graph, the aim solver and the
/// countdown ring over its head, hidden until it wakes.
/// </summary>
internal sealed class HostageTakerTemplate() : Template("HostageTaker")
{
    public static readonly HostageTakerTemplate Template = new();

    /// <summary>Pause after a shot before the next countdown.</summary>
    public const float k_DelayToNextShoot = 1.5f;

    protected override void Build(SceneObject i_Root)
    {
        var taker = i_Root.AddComponent<CharacterShooterHostage>();
        CharacterParts.HitCapsule(taker);
        CharacterParts.SkinParent(taker);
        CharacterParts.AnimatorData(taker, CharacterAnimators.Shooter());
        CharacterParts.Gun(taker, WeaponTemplates.EnemyPistol);
        CharacterParts.AimIK(taker);
        taker.m_AimData.DelayToNextShoot = k_DelayToNextShoot;
        taker.m_CharacterAimProgress = AimRingParts.AimRing(taker, CharacterParts.k_Height + 0.45f, 0.26f);
        CharacterDressing.Dress(taker, CharacterSkins.k_HostageTaker);
    }
}
