using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.SceneContent;

namespace QX.Game.Objects;

/// <summary>Stops every bullet and crushes any character that touches it, the player included, hiding or not.</summary>
public class SpikeBall : Component
{
    private const int k_CrushDamage = 999;
    /// <summary>A stopped bullet is placed this far back along its flight onto the ball's surface.</summary>
    private const float k_BulletSurfaceBack = 2.25f;

    public Collider? m_MainCollider;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedBody;
        if (body is null) return;
        if (TargetBase.TryGetBullet(other, out var bullet))
        {
            if (m_MainCollider.IsAlive())
                bullet.Transform.Position = m_MainCollider.ClosestPoint(bullet.Transform.Position - bullet.Transform.Forward * k_BulletSurfaceBack);
            bullet.Explosion();
            return;
        }
        if (!body.CompareTag(SceneNames.TagCharacter) || body.GetComponent<CharacterBase>() is not { } character) return;
        var d = character.Transform.Position - Transform.Position;
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
        character.Damage(character.Transform.Position - d, d, new CharacterBase.DamageData(), k_CrushDamage);
    }
}
