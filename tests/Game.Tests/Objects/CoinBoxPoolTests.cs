/*
 * Opens coin boxes and follows the pooled coin they pay with. The first test opens two boxes in
 * turn and records each pickup as it is announced, then checks that the coin ends up parked in the
 * pool. The second spawns, collects and releases a coin by hand to show that a reused one can be
 * collected again.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Objects;

/// <summary>The coins a box releases are one pooled coin, picked up again for each release and handed on to the next box.</summary>
public sealed class CoinBoxPoolTests : IDisposable
{
    private readonly ObjectWorld _world = new();
    public void Dispose() => _world.Dispose();

    private CoinBox open(Vector3 i_At)
    {
        // Opens one box completely: the shot must kill it at once, and the two seconds after that
        // let it pay out before the caller opens another.
        var box = _world.Build(CoinBoxTemplate.Instance, i_At).GetComponent<CoinBox>()!;
        _world.Host.Step();
        _world.Shoot(Vector3.UnitY * 0.5f, i_At + new Vector3(0f, 0.4f, 0f));
        Assert.True(box.IsDie);
        _world.Host.RunFor(2f);
        return box;
    }

    [Fact]
    public void TwoBoxesPayEveryCoinFromWhereEachStandsWithOneCoinThatIsNeverLeftCollectable()
    {
        var heard = new List<(Gem Gem, int Count, Vector3 At, bool CanPickup, Transform? Parent)>();
        // Values are copied at the moment of the event because the same coin is reused: read
        // afterwards, every entry would show its final state.
        Gem.PickupListeners += g => heard.Add((g, g.Count, g.Transform.Position, g.m_CanPickup, g.Transform.Parent));
        var first = new Vector3(0f, 0f, 8f);
        var second = new Vector3(3f, 0f, 8f);

        open(first);
        open(second);

        Assert.Equal(10, heard.Count);
        // Five coins of 30 from each box by default: 2 x 5 x 30 = 300.
        Assert.Equal(300, StorageManager.Instance.CoinCount);
        Assert.Single(heard.Select(h => h.Gem).Distinct());
        Assert.All(heard, h => Assert.Equal(30, h.Count));
        Assert.All(heard, h => Assert.False(h.CanPickup));
        Assert.All(heard.Take(5), h => Assert.Same(_world.Root, h.Parent));
        Assert.All(heard.Take(5), h => Assert.Equal(first.X, h.At.X, 2));
        Assert.All(heard.Skip(5), h => Assert.Equal(second.X, h.At.X, 2));
        // the coin is parked between boxes, switched off, so the player never meets it
        var coin = heard[0].Gem;
        Assert.True(TemplatePool.IsInPool(coin.SceneObject));
        Assert.False(coin.SceneObject.ActiveInHierarchy);
        Assert.Empty(_world.Scene.FindObjectsOfType<Gem>());
    }

    [Fact]
    public void APooledCoinHandedOutAgainIsCollectableAsAFreshOneIs()
    {
        var coin = TemplatePool.Spawn(CoinTemplate.Instance, _world.Scene, null, _world.Root, Vector3.Zero, Quaternion.Identity).GetComponent<Gem>()!;
        int picked = 0;
        Gem.PickupListeners += _ => picked++;
        coin.StartPickup();
        // The repeated call must not count. The final total of 2 is one pickup for each time the
        // coin was spawned.
        coin.StartPickup();
        TemplatePool.Release(coin.SceneObject);

        var again = TemplatePool.Spawn(CoinTemplate.Instance, _world.Scene, null, _world.Root, new Vector3(1f, 0f, 0f), Quaternion.Identity).GetComponent<Gem>()!;
        Assert.Same(coin, again);
        Assert.True(again.m_CanPickup);
        Assert.True(again.SceneObject.ActiveSelf);
        again.StartPickup();
        Assert.Equal(2, picked);
    }
}
