/*
 * Checks that the spike ball kills any kind of character that touches it and stops bullets at its
 * surface. Both tests build the ball from its template in an ObjectWorld and let real physics
 * steps find the contact, one by walking a character sideways and the other by flying a bullet.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Objects;

public sealed class SpikeBallTests : IDisposable
{
    private readonly ObjectWorld _world = new();
    public void Dispose() => _world.Dispose();

    private static readonly Vector3 s_BallAt = new(0f, 1f, 10f);

    public static TheoryData<string> Walkers => ["enemy", "hostage", "hiding player", "aiming player"];

    [Theory]
    [MemberData(nameof(Walkers))]
    public void ACharacterWalkingIntoTheBallIsKilledWhateverItsSideOrState(string i_Who)
    {
        _world.Build(SpikeBallTemplate.Instance, s_BallAt);
        // Gives (-3, 0, 10): the feet are on the ground, and the 1.8 high capsule spans the ball's
        // centre at height 1.
        var start = s_BallAt + new Vector3(-3f, -1f, 0f);
        CharacterBase walker = i_Who switch
        {
            "enemy" => _world.Character<TestEnemy>(start, 3),
            "hostage" => _world.Character<TestHostage>(start, 3),
            _ => _world.Character<TestPlayer>(start, 3),
        };
        // A TestPlayer can be hit only while aiming, so the hiding case shows that the ball kills
        // regardless of that rule.
        if (walker is TestPlayer player) player.m_IsAiming = i_Who == "aiming player";
        var hits = new List<(int Damage, CharacterBase? Dealer)>();
        CharacterBase.DamageListeners += (d, v, n) => { if (v == walker) hits.Add((n, d.Character)); };

        // Thirty steps of 0.1 cover the 3 units to the ball's centre, so contact must come before
        // the loop runs out.
        for (int i = 0; i < 30 && !walker.IsDie; i++)
        {
            walker.Transform.Position += new Vector3(0.1f, 0f, 0f);
            _world.Host.Step();
        }

        Assert.True(walker.IsDie);
        Assert.Equal([(999, (CharacterBase?)null)], hits);
    }

    [Fact]
    public void ABulletIsStoppedOnTheBallsSurfaceAndWhatStandsBehindIsSpared()
    {
        var ball = _world.Build(SpikeBallTemplate.Instance, s_BallAt).GetComponent<SpikeBall>()!;
        // Stands at z = 12, on the bullet's line and within its 15 units of flight, so only the
        // ball can spare it.
        var behind = _world.Build(TargetTemplate.Instance, s_BallAt + new Vector3(0f, -1.05f, 2f)).GetComponent<TargetBase>()!;

        var bullet = _world.Shoot(new Vector3(0f, 1f, 0f), s_BallAt + new Vector3(0f, 0f, 3f));

        Assert.False(bullet.SceneObject.ActiveSelf);
        float radius = ((SphereCollider)ball.m_MainCollider!).WorldRadius;
        // The bullet moves 0.5 per step, so landing within 0.01 of the radius means it was placed
        // on the surface when it hit.
        Assert.InRange(Vector3.Distance(bullet.Transform.Position, s_BallAt), radius - 0.01f, radius + 0.01f);
        Assert.True(bullet.Transform.Position.Z < s_BallAt.Z);
        Assert.False(behind.IsDie);
    }
}
