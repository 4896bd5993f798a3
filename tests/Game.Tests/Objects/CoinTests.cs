/*
 * Covers coins from the box to the stored balance: payout and timing of a shot box, pickup by
 * touch, the icon's start point and the coin manager's arithmetic. Box tests shoot and then let
 * game time run; touch tests move a character by hand, one physics step at a time. The balance is
 * read from the shared storage instance, and a separate class checks the configuration records
 * behind the payout.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Objects;

public sealed class CoinTests : IDisposable
{
    private readonly ObjectWorld _world = new();
    public void Dispose() => _world.Dispose();

    private static readonly Vector3 s_BoxAt = new(0f, 0f, 8f);

    /// <summary>
    /// For count 3 and grant 25 the balance goes from 7 to 82, announced as (32, 25), (57, 25),
    /// (82, 25). A count of 0 announces nothing and leaves 7, but the box still opens and shrinks
    /// away.
    /// </summary>
    [Theory]
    [InlineData(5, 30)]
    [InlineData(3, 25)]
    [InlineData(0, 30)]
    public void AShotCoinBoxPaysCountTimesOneGrantIntoTheStoredBalanceAndShrinksAway(int i_Count, int i_OneGrant)
    {
        var config = new GameConfig();
        config.ObjectsData.CoinBox.Count = i_Count;
        config.ObjectsData.CoinBox.OneGrant = i_OneGrant;
        GameConfig.SetInstance(config);
        // A start other than zero shows that the payout is added to the balance and does not
        // replace it.
        StorageManager.Instance.CoinCount = 7;
        var box = _world.Build(CoinBoxTemplate.Instance, s_BoxAt).GetComponent<CoinBox>()!;
        var heard = new List<(int Count, int Add)>();
        CoinManager.CoinPickUpListeners += (c, a) => heard.Add((c, a));
        int deaths = 0;
        TargetBase.DieListeners += (t, _) => { if (t == box) deaths++; };

        _world.Shoot(Vector3.UnitY * 0.5f, s_BoxAt + new Vector3(0f, 0.4f, 0f));
        Assert.True(box.IsDie);
        Assert.Equal(1, deaths);
        // Death does not switch the box off at once; it stays active to open and pay, and is off
        // only after the run below.
        Assert.True(box.SceneObject.ActiveSelf); // opening
        _world.Host.RunFor(2f);

        Assert.Equal(7 + i_Count * i_OneGrant, StorageManager.Instance.CoinCount);
        Assert.Equal(Enumerable.Range(1, i_Count).Select(i => (7 + i * i_OneGrant, i_OneGrant)), heard);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale);
        var opened = Rotation.Euler(box.m_Top.Angle, 0f, 0f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; near 1 means the two match.
        Assert.True(MathF.Abs(Quaternion.Dot(opened, box.m_Top.Transform!.LocalRotation)) > 0.9999f, "the lid is open");
    }

    [Fact]
    public void CoinsComeOutOneByOneAtTheSpawnDelay()
    {
        var box = _world.Build(CoinBoxTemplate.Instance, s_BoxAt).GetComponent<CoinBox>()!;
        box.m_CoinSpawntData.Delay = 0.5f;
        var times = new List<double>();
        Gem.PickupListeners += g => { times.Add(_world.Scene.Time.TimeSinceStart); Assert.Same(_world.Root, g.Transform.Parent); };

        _world.Shoot(Vector3.UnitY * 0.5f, s_BoxAt + new Vector3(0f, 0.4f, 0f));
        _world.Host.RunFor(3f);

        Assert.Equal(5, times.Count);
        // Five coins leave four gaps. The range around 0.5 allows for a coin appearing on a frame
        // boundary and not exactly on the delay.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.49, 0.52);
        Assert.Equal(150, StorageManager.Instance.CoinCount);
    }

    [Fact]
    public void ThePlayerCollectsALooseCoinOnceEvenWhenTwoOfItsCollidersTouchItInOneStep()
    {
        var coin = _world.Build(CoinTemplate.Gem, new Vector3(0f, 0f, 3f)).GetComponent<Gem>()!;
        coin.m_Count = 4;
        var player = _world.Character<TestPlayer>(new Vector3(0f, 0f, 0f));
        // a second collider on the same body, side by side with the first
        var hand = player.SceneObject.CreateChild("Hand", new Vector3(0.3f, 0.9f, 0f));
        hand.Tag = "Character";
        hand.AddComponent<SphereCollider>().Radius = 0.3f;
        var picked = new List<Gem>();
        Gem.PickupListeners += picked.Add;

        // Twenty steps of 0.25 carry the player from z = 0 to z = 5, right through the coin at z =
        // 3.
        for (int i = 0; i < 20; i++)
        {
            player.Transform.Position += new Vector3(0f, 0f, 0.25f);
            _world.Host.Step();
        }

        Assert.Equal([coin], picked);
        // The coin counts 4, so a second pickup in the same step would show here as 8.
        Assert.Equal(4, StorageManager.Instance.CoinCount);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.False(coin.m_CanPickup);
    }

    [Fact]
    public void OpponentsWalkThroughCoinsWithoutCollectingThem()
    {
        var coin = _world.Build(CoinTemplate.Gem, new Vector3(0f, 0f, 3f)).GetComponent<Gem>()!;
        var enemy = _world.Character<TestEnemy>(new Vector3(0f, 0f, 0f));
        for (int i = 0; i < 20; i++)
        {
            // The same walk as the player's, so the coin is crossed in the same way and only the
            // kind of character differs.
            enemy.Transform.Position += new Vector3(0f, 0f, 0.25f);
            _world.Host.Step();
        }
        Assert.True(coin.m_CanPickup);
        Assert.True(coin.SceneObject.ActiveSelf);
        Assert.Equal(0, StorageManager.Instance.CoinCount);
    }

    [Fact]
    public void TheIconStartsAtItsMarkerOrAtTheCoin()
    {
        var coin = _world.Build(CoinTemplate.Instance, new Vector3(1f, 0f, 3f)).GetComponent<Gem>()!;
        // The marker sits 0.45 above the coin; with the marker set to null, the coin's own
        // position is used.
        Assert.Equal(new Vector3(1f, 0.45f, 3f), coin.IconSpawnPosition);
        coin.m_SpawnIconPosition = null;
        Assert.Equal(new Vector3(1f, 0f, 3f), coin.IconSpawnPosition);
    }

    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, -4, 6)]
    [InlineData(10, 1, 11)]
    public void AddCoinWritesTheBalanceAtOnceAndAlwaysAnnouncesIt(int i_Start, int i_Add, int i_Expected)
    {
        StorageManager.Instance.CoinCount = i_Start;
        var heard = new List<(int, int)>();
        CoinManager.CoinPickUpListeners += (c, a) => heard.Add((c, a));

        // The row that adds 1 goes through the call without an argument, which must act as a grant
        // of one. The others cover zero, which is still announced, and a negative amount.
        if (i_Add == 1) CoinManager.Instance.CoinPickUp();
        else CoinManager.Instance.AddCoin(i_Add);

        Assert.Equal(i_Expected, CoinManager.Instance.CoinCount);
        // Read straight from the preferences, so the new balance must already be written there and
        // not only held by the manager.
        Assert.Equal(i_Expected, _world.Scene.Preferences.GetInt(StorageKeys.k_CoinCount));
        Assert.Equal([(i_Expected, i_Add)], heard);
    }
}

/// <summary>
/// Needs no world or scene, since it only parses text and reads a newly made configuration.
/// </summary>
public class ObjectsConfigTests
{
    [Fact]
    public void TheConfigurationCarriesTheBarrelAndCoinBoxRecordsWithTheirDefaults()
    {
        // Each value differs from its default, so a field the parser skipped would fail the checks
        // below.
        const string k_Json = """{ "objects": { "barrel": { "explosionRadius": 5 }, "coinBox": { "count": 2, "oneGrant": 10 } } }""";
        var (config, problems) = ContentReader.Parse(k_Json, "config.json", ContentJsonContext.Default.GameConfig);
        Assert.Empty(problems);
        Assert.Equal(5f, config!.ObjectsData.Barrel.ExplosionRadius);
        Assert.Equal((2, 10), (config.ObjectsData.CoinBox.Count, config.ObjectsData.CoinBox.OneGrant));

        var defaults = new GameConfig().ObjectsData;
        Assert.Equal(3.5f, defaults.Barrel.ExplosionRadius);
        Assert.Equal((5, 30), (defaults.CoinBox.Count, defaults.CoinBox.OneGrant));
    }
}
