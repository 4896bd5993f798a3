/*
 * Shoots barrels in a small physics world and checks what the blast reaches. Each test builds a
 * barrel, places characters or loose boxes at known distances, and steps the host so that the
 * barrel's trigger sphere registers them before the shot. The last test fires nothing and checks
 * only where the radius comes from. A fresh world is built for each test case and disposed after
 * it.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Objects;

public sealed class BarrelTests : IDisposable
{
    private readonly ObjectWorld _world = new();
    public void Dispose() => _world.Dispose();

    private static readonly Vector3 s_BarrelAt = new(0f, 0f, 10f);
    private static readonly Vector3 s_Aim = s_BarrelAt + new Vector3(0f, 0.6f, 0f);

    /// <summary>
    /// The radius is written after Build, so it replaces whatever the template set; a test that
    /// leaves it out gets 3 and does not depend on the configured radius.
    /// </summary>
    private Barrel Barrel(Vector3 i_At, float i_Radius = 3f)
    {
        var barrel = _world.Build(BarrelTemplate.Instance, i_At).GetComponent<Barrel>()!;
        barrel.m_ExplosionRadius = i_Radius;
        return barrel;
    }

    [Theory]
    [InlineData(CharacterBase.eTypeCharacter.Player)]
    [InlineData(CharacterBase.eTypeCharacter.Enemy)]
    public void AShotBarrelKillsEnemiesAndHostagesInItsRadiusButNeverThePlayerAndSetsOffNoOtherBarrel(CharacterBase.eTypeCharacter i_Side)
    {
        // With radius 3, the second barrel (about 1.9 away), the enemy (2.1), the hostage (2.2)
        // and the player (2.1) are all inside the blast, and the far enemy at 5.5 is outside. None
        // of them stands on the line of the shot, which runs along x = 0.
        var barrel = Barrel(s_BarrelAt);
        var second = Barrel(s_BarrelAt + new Vector3(1.6f, 0f, 1f));
        var enemy = _world.Character<TestEnemy>(s_BarrelAt + new Vector3(2f, 0f, 0.5f));
        var hostage = _world.Character<TestHostage>(s_BarrelAt + new Vector3(-2f, 0f, 1f));
        var player = _world.Character<TestPlayer>(s_BarrelAt + new Vector3(-1.5f, 0f, -1.5f), i_Health: 4);
        var farEnemy = _world.Character<TestEnemy>(s_BarrelAt + new Vector3(5.5f, 0f, 0f));
        var deaths = new List<TargetBase>();
        TargetBase.DieListeners += (t, _) => deaths.Add(t);
        var hits = new List<(CharacterBase Victim, int Damage, CharacterBase? Dealer)>();
        CharacterBase.DamageListeners += (d, v, n) => hits.Add((v, n, d.Character));
        _world.Host.Step(3); // the blast sphere learns who stands in it

        _world.Shoot(new Vector3(0f, 0.6f, 0f), s_Aim, i_Side: i_Side);

        Assert.True(barrel.IsDie);
        Assert.False(barrel.SceneObject.ActiveSelf);
        Assert.True(enemy.IsDie);
        Assert.True(hostage.IsDie);
        Assert.Equal(4, player.Health);
        Assert.False(farEnemy.IsDie);
        // The enemy and the hostage are dead too, yet the list holds only the barrel, so character
        // deaths do not come through this event.
        Assert.Equal([barrel], deaths);
        Assert.False(second.IsDie);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Equal(1, second.m_Health);
        // the blast deals 999 from nobody
        Assert.Equal(2, hits.Count);
        // The two hits belong to the enemy and the hostage: the player inside the radius gets no
        // damage event at all, rather than a hit that is then undone.
        Assert.All(hits, h => { Assert.Equal(999, h.Damage); Assert.Null(h.Dealer); });
    }

    [Fact]
    public void TheBlastThrowsLooseBodiesInsideItAndLeavesItsDebrisAndEffectInTheLevel()
    {
        var barrel = Barrel(s_BarrelAt);
        var near = LooseBox(s_BarrelAt + new Vector3(1.5f, 0.3f, 0f));
        var far = LooseBox(s_BarrelAt + new Vector3(6f, 0.3f, 0f));
        _world.Host.Step(10);
        // Checked before the shot, so a wrong throw later can be told apart from a box the sphere
        // never registered.
        Assert.Contains(near, barrel.m_ExplosionTrigger!.Rigidbodies);
        Assert.DoesNotContain(far, barrel.m_ExplosionTrigger.Rigidbodies);

        _world.Shoot(new Vector3(0f, 0.6f, 0f), s_Aim);

        Assert.True(near.Velocity.Length() > 2f, $"near box moves at {near.Velocity.Length()}");
        Assert.True(far.Velocity.Length() < 0.5f, $"far box moves at {far.Velocity.Length()}");
        foreach (var piece in barrel.m_RagdollData.Bodies)
        {
            // The barrel's own object is switched off by its death, so pieces still parented to it
            // would vanish with it; under the world root they stay active.
            Assert.Same(_world.Root, piece!.Transform.Parent);
            Assert.True(piece.SceneObject.ActiveInHierarchy);
            Assert.True(piece.IsDynamic);
        }
        var effect = barrel.m_RagdollData.Explosion!;
        Assert.Same(_world.Root, effect.Transform.Parent);
        Assert.True(effect.ActiveInHierarchy);
        Assert.True(effect.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount) > 50);
    }

    [Fact]
    public void ACharacterSwitchedOffInTheRadiusIsSkipped()
    {
        Barrel(s_BarrelAt);
        var enemy = _world.Character<TestEnemy>(s_BarrelAt + new Vector3(2f, 0f, 0f));
        _world.Host.Step(3);
        // Switched off only after the steps above, when the sphere has had time to register it. At
        // 2 units it is well inside the radius of 3, so being off is what spares it.
        enemy.SceneObject.SetActive(false);

        _world.Shoot(new Vector3(0f, 0.6f, 0f), s_Aim);

        Assert.Equal(1, enemy.Health);
    }

    /// <summary>
    /// An own radius of zero or less gives way to the configured 3.5, while 2.25 wins over it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3.5f)]
    [InlineData(0f, 3.5f)]
    [InlineData(2.25f, 2.25f)]
    public void TheRadiusIsTheBarrelsOwnOrTheConfiguredOne(float i_Own, float i_Expected)
    {
        var config = new GameConfig();
        config.ObjectsData.Barrel.ExplosionRadius = 3.5f;
        GameConfig.SetInstance(config);
        var barrel = Barrel(s_BarrelAt, i_Own);
        _world.Host.Step();

        Assert.Equal(i_Expected, barrel.ExplosionRadius);
        Assert.Equal(i_Expected, barrel.m_ExplosionTrigger!.Trigger!.Radius);
        Assert.True(barrel.m_ExplosionTrigger.SceneObject.ActiveSelf);
    }

    private PhysicsBody LooseBox(Vector3 i_At)
    {
        var o = new SceneObject(_world.Scene, "crate", _world.Root);
        o.Transform.Position = i_At;
        var body = o.AddComponent<PhysicsBody>();
        // Without gravity a box moves only when something pushes it, so the speed limits measure
        // the blast and not a fall.
        body.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        return body;
    }
}
