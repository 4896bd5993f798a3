/*
 * Assembles the bullet's object tree under the root that Build receives. The physics parts sit on
 * the root and the visible streak under one child, and BulletCharacter, added last, is handed the
 * body, the streak, the two effects and the speed.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// The bullet: a kinematic body with a small trigger, tagged "Bullet", a bright streak as the projectile, the muzzle
/// flash left at the gun and the sparks shown where it stops.
/// </summary>
internal sealed class BulletTemplate(string i_Name = "Bullet", float i_Velocity = 40f, Color? i_Color = null) : Template(i_Name)
{
    /// <summary>
    /// In the root's local units; the width of 0.16 this gives the trigger nearly matches the 0.17
    /// glow.
    /// </summary>
    public const float k_Radius = 0.08f;

    private readonly Color m_Color = i_Color ?? new Color(1f, 0.9f, 0.45f);

    protected override void Build(SceneObject i_Root)
    {
        i_Root.Tag = SceneNames.TagBullet;
        var body = i_Root.AddComponent<PhysicsBody>();
        body.BodyType = PhysicsBodyType.Kinematic;
        body.UseGravity = false;
        var trigger = i_Root.AddComponent<SphereCollider>();
        trigger.Radius = k_Radius;
        trigger.IsTrigger = true;

        var projectile = i_Root.CreateChild("Projectile");
        // The parts reach back along -Z, so the streak is built for flight along +Z. The core
        // spans z from -0.36 to 0.06 and the trail from -0.95 to -0.25, overlapping by 0.11 so
        // that no gap shows.
        var core = projectile.CreateChild("Core", new Vector3(0f, 0f, -0.15f));
        core.Transform.LocalScale = new Vector3(0.08f, 0.08f, 0.42f);
        var coreRenderer = core.AddComponent<MeshRenderer>();
        coreRenderer.Primitive = PrimitiveType.Box;
        coreRenderer.Material = new Material(Color.Lerp(m_Color, Color.White, 0.6f)) { Unlit = true, Emission = m_Color };
        coreRenderer.CastShadow = false;
        var glow = projectile.CreateChild("Glow");
        glow.Transform.LocalScale = new Vector3(0.17f);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.Primitive = PrimitiveType.Sphere;
        glowRenderer.Material = new Material(m_Color.WithAlpha(0.32f)) { Unlit = true };
        glowRenderer.CastShadow = false;
        var trail = projectile.CreateChild("Trail", new Vector3(0f, 0f, -0.6f));
        trail.Transform.LocalScale = new Vector3(0.045f, 0.045f, 0.7f);
        var trailRenderer = trail.AddComponent<MeshRenderer>();
        trailRenderer.Primitive = PrimitiveType.Box;
        trailRenderer.Material = new Material(m_Color.WithAlpha(0.45f)) { Unlit = true };
        trailRenderer.CastShadow = false;

        var bullet = i_Root.AddComponent<BulletCharacter>();
        bullet.m_Velocity = i_Velocity;
        bullet.m_Body = body;
        bullet.Projectile = projectile;
        // Both effects are given the root, not the projectile, which keeps them apart from the
        // streak's own object.
        bullet.Muzzle = WeaponEffects.MuzzleFlash(i_Root);
        bullet.Impact = WeaponEffects.ImpactSparks(i_Root);
    }
}
