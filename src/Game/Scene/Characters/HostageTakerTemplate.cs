using System.Numerics;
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

    private static readonly Color s_RingColor = new(1f, 0.32f, 0.2f);

    protected override void Build(SceneObject i_Root)
    {
        var taker = i_Root.AddComponent<CharacterShooterHostage>();
        CharacterParts.HitCapsule(taker);
        CharacterParts.SkinParent(taker);
        CharacterParts.AnimatorData(taker, CharacterAnimators.Shooter());
        CharacterParts.Gun(taker, WeaponTemplates.EnemyPistol);
        CharacterParts.AimIK(taker);
        taker.m_AimData.DelayToNextShoot = k_DelayToNextShoot;
        taker.m_CharacterAimProgress = Ring(i_Root);
        CharacterDressing.Dress(taker, CharacterSkins.k_HostageTaker);
    }

    private static CharacterAimProgress Ring(SceneObject i_Root)
    {
        var root = i_Root.CreateChild("AimProgress", new Vector3(0f, CharacterParts.k_Height + 0.45f, 0f));
        var ring = root.AddComponent<RadialProgress>();
        ring.Facing = RingFacing.Camera;
        ring.Radius = 0.26f;
        ring.Thickness = 0.09f;
        ring.Color = s_RingColor;
        ring.BackgroundColor = new Color(0f, 0f, 0f, 0.45f);
        ring.Fill = 0f;
        var progress = root.AddComponent<CharacterAimProgress>();
        progress.m_Root = root.Transform;
        progress.m_Renderer = ring;
        root.Transform.LocalScale = Vector3.Zero;
        root.SetActive(false);
        return progress;
    }
}
