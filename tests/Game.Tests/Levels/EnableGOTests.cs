/*
 * Checks that an EnableGO trigger volume activates its hidden object when a body tagged Character
 * walks in, and leaves it inactive for one tagged Bullet. Volume and Walker set up the two sides
 * in a GameHost that is new for each case.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Objects;

namespace QX.Game.Tests.Levels;

public sealed class EnableGOTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    private (EnableGO Volume, SceneObject Hidden) Volume()
    {
        var hidden = new SceneObject(_host.Scene, "hidden axe man");
        hidden.SetActive(false);
        var o = new SceneObject(_host.Scene, "volume");
        o.Transform.Position = new Vector3(0, 1, 10);
        o.Transform.LocalScale = new Vector3(4, 2, 1);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var volume = o.AddComponent<EnableGO>();
        volume.m_GO = hidden;
        return (volume, hidden);
    }

    private PhysicsBody Walker(string tag, Vector3 at)
    {
        var o = new SceneObject(_host.Scene, "walker") { Tag = tag };
        o.Transform.Position = at;
        var body = o.AddComponent<PhysicsBody>();
        // Kinematic, so the position written by the test is what moves it.
        body.IsKinematic = true;
        o.AddComponent<CapsuleCollider>();
        return body;
    }

    [Theory]
    [InlineData("Character", true)]
    [InlineData("Bullet", false)]
    public void ABodyTaggedCharacterWalkingInSwitchesTheObjectOn(string tag, bool switchedOn)
    {
        var (_, hidden) = Volume();
        var walker = Walker(tag, new Vector3(0, 1, 0));
        _host.Launch();
        // Sixty steps of 0.25 take the walker from z 0 to 15, through the volume centred at z 10,
        // in moves short enough not to jump over it.
        for (int i = 0; i < 60; i++)
        {
            walker.Transform.Position += new Vector3(0, 0, 0.25f);
            _host.Step();
        }
        Assert.Equal(switchedOn, hidden.ActiveSelf);
    }
}
