using System.Numerics;
using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;

namespace QX.Game.Objects;

/// <summary>
/// An exploding barrel. Its blast kills every enemy and hostage inside its sphere and throws loose bodies about;
/// the player is never harmed, and other barrels are at most pushed (targets take damage from bullets only).
/// </summary>
public class Barrel : TargetBase
{
    /// <summary>The configured values every barrel shares (the record "barrel" of the objects section).</summary>
    public sealed class BarrelData
    {
        [JsonInclude, JsonPropertyName("explosionRadius")] public float ExplosionRadius = k_DefaultExplosionRadius;
    }

    /// <summary>Used without a configuration.</summary>
    public const float k_DefaultExplosionRadius = 3.5f;

    private const int k_BlastDamage = 999;
    private const float k_LooseBodyForce = 20f;
    private const float k_LooseBodyExtraRadius = 8f;
    private const float k_LooseBodyLift = 0.75f;
    private static readonly Vector3 s_HitOffset = new(0f, 0.5f, 0f);
    private static readonly Vector3 s_BlastOffset = new(0f, 0.3f, 0f);

    public BarrelExplosionTrigger? m_ExplosionTrigger;
    /// <summary>≤ 0: the configured radius applies.</summary>
    public float m_ExplosionRadius = -1f;

    public override eType Type => eType.Barrel;

    public float ExplosionRadius =>
        m_ExplosionRadius > 0f ? m_ExplosionRadius : GameConfig.Instance?.ObjectsData.Barrel.ExplosionRadius ?? k_DefaultExplosionRadius;

    protected override void Start()
    {
        base.Start();
        if (m_ExplosionTrigger is null) return;
        if (m_ExplosionTrigger.Trigger is { } sphere) sphere.Radius = MathF.Max(ExplosionRadius, 0f);
        m_ExplosionTrigger.SceneObject.SetActive(true);
    }

    protected override void setDie(DamageData i_DamageData, Vector3 i_ExplosionPosition)
    {
        var position = Transform.Position;
        if (m_ExplosionTrigger is not null)
        {
            // a death can change the lists (a ragdoll's bones are freed), so walk them by index
            var characters = m_ExplosionTrigger.Characters;
            for (int i = 0; i < characters.Count; i++)
            {
                var character = characters[i];
                if (!character.IsAlive() || !character.SceneObject.ActiveInHierarchy) continue;
                var direction = character.Transform.Position - position;
                direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitY;
                character.Damage(position + s_HitOffset, direction, new CharacterBase.DamageData(), k_BlastDamage);
            }
            var bodies = m_ExplosionTrigger.Rigidbodies;
            for (int i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (!body.IsAlive() || !body.SceneObject.ActiveInHierarchy) continue;
                body.AddExplosionForce(k_LooseBodyForce, position, ExplosionRadius + k_LooseBodyExtraRadius, k_LooseBodyLift);
            }
        }
        OmbrixSDKSlim.SoundManager.PlayIfPresent(OmbrixSDKSlim.SoundManager.eSoundName.Explosion, 1f);
        base.setDie(i_DamageData, position + s_BlastOffset);
    }
}
