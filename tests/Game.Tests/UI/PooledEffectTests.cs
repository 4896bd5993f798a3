/*
 * Runs coin icons, counter bursts and headshot badges through TemplatePool twice and checks that
 * the second use shows no trace of the first. The usual path is to spawn an effect, let its
 * animation end so that it parks itself in the pool, spawn again, assert that the same object came
 * back and compare its state with a fresh one. Most tests use HudWorld; the reset and kill tests
 * use FrameHost for its game and storage. Payments are seen through a static CoinManager listener,
 * so payments() must be called before the flights it should record.
 */
using OmbrixSDKSlim;
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;
using QX.Game.Tests.Objects;
using QX.Game.UI;
using QX.Game.UI.CoinEarn;

namespace QX.Game.Tests.UI;

/// <summary>The effects made during play come from pools: a reused one must behave as a fresh one does.</summary>
public sealed class PooledEffectTests
{
    private static readonly Vector2 s_Target = new(270, 900);

    /// <summary>
    /// Returns a live list: the listener appends each amount paid after this call, so a test can
    /// assert the amounts and also that none was paid twice.
    /// </summary>
    private static List<int> payments()
    {
        var paid = new List<int>();
        CoinManager.CoinPickUpListeners += (_, add) => paid.Add(add);
        return paid;
    }

    private static CoinEarnIcon pooledIcon(HudWorld i_World, RectTransform i_Target, Vector2 i_From)
    {
        var icon = TemplatePool.Spawn(CoinIconTemplate.Instance, i_World.Scene, null, i_Target, i_Target.Position, Quaternion.Identity).GetComponent<CoinEarnIcon>()!;
        // The icon is spawned at the target, so it has to be moved before Init, which starts the
        // flight from wherever the icon is at that moment.
        icon.RootRectTransform!.SetScreenPosition(i_From);
        return icon;
    }

    [Fact]
    public void AReusedCoinIconFliesFromItsNewPlaceAndPaysOnceForEachFlight()
    {
        using var w = new HudWorld();
        var paid = payments();
        var target = w.Element("Target", s_Target, new(84, 84));

        var first = pooledIcon(w, target, new Vector2(100, 200));
        first.Init(3, 0.3f);
        w.Host.RunFor(0.5f);
        Assert.Equal([3], paid);
        Assert.True(TemplatePool.IsInPool(first.SceneObject));
        Assert.False(first.SceneObject.ActiveSelf);

        var again = pooledIcon(w, target, new Vector2(450, 300));
        Assert.Same(first, again);
        Assert.False(again.IsPaid);
        Assert.Same(target, again.Transform.Parent);
        again.Init(5, 0.5f);
        Assert.InRange(Vector2.Distance(again.RootRectTransform!.ScreenPosition, new Vector2(450, 300)), 0f, 0.5f);
        // The last flight ended at (270, 900), about 626 pixels from the new start, so the limit
        // of 85 below cannot be met by an icon still there.
        w.Host.Step();
        // one frame into the flight it is near its new start, not where the last flight ended
        Assert.InRange(Vector2.Distance(again.RootRectTransform.ScreenPosition, new Vector2(450, 300)), 1f, 85f);
        w.Host.RunFor(0.7f);
        Assert.Equal([3, 5], paid);
        Assert.Equal(8, CoinManager.Instance.CoinCount);
        Assert.True(TemplatePool.IsInPool(again.SceneObject));
    }

    [Fact]
    public void AnIconReusedAfterAClaimFlightComesBackAtItsTemplateSize()
    {
        using var w = new HudWorld();
        var paid = payments();
        var target = w.Element("Target", s_Target, new(84, 84));
        // Instantiate makes a separate copy instead of drawing on the pool, so its scale is the
        // reference for an icon that no flight has touched.
        var fresh = CoinIconTemplate.Instance.Instantiate(w.Scene, target).Transform.LocalScale;

        var icon = pooledIcon(w, target, new Vector2(270, 400));
        // The claim animation returns the seconds until arrival, which sets how long to run; the
        // extra 0.2 lets the icon park.
        float arrival = icon.ClaimV4Animation(7);
        w.Host.RunFor(arrival + 0.2f);
        Assert.Equal([7], paid);
        Assert.True(TemplatePool.IsInPool(icon.SceneObject));

        var again = pooledIcon(w, target, new Vector2(100, 200));
        Assert.Same(icon, again);
        Assert.Equal(fresh, again.RootRectTransform!.LocalScale);
        again.Init(2, 0.2f);
        w.Host.RunFor(0.4f);
        Assert.Equal([7, 2], paid);
    }

    [Fact]
    public void AResetEndsAPooledFlightUnpaidAndLeavesAParkedIconAlone()
    {
        using var frame = new FrameHost();
        frame.Host.Step();
        var paid = payments();
        var canvas = new SceneObject(frame.Scene, "FlightCanvas", null, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var target = new SceneObject(frame.Scene, "Target", canvas.Transform, rectTransform: true).RectTransform!;
        var spawn = () => TemplatePool.Spawn(CoinIconTemplate.Instance, frame.Scene, null, target, target.Position, Quaternion.Identity).GetComponent<CoinEarnIcon>()!;
        // hide limits the handler's effect to the first reset, and hidden tells the test that the
        // reset has reached the handler.
        bool hide = false, hidden = false;
        GameManagerBase.OnGameReset += () =>
        {
            if (!hide) return;
            canvas.SetActive(false);
            hidden = true;
        };

        var parked = spawn();
        parked.Init(1, 0.1f);
        frame.Host.RunFor(0.3f);
        Assert.True(TemplatePool.IsInPool(parked.SceneObject));
        // Taken after the first flight has paid its 1, so the later comparison covers just the two
        // interrupted flights.
        int coins = frame.Storage.CoinCount;

        var flying = spawn();
        Assert.Same(parked, flying);
        flying.Init(4, 1f);
        // The one parked icon is already in flight again, so this spawn has to make a second
        // object.
        var other = spawn();
        Assert.NotSame(flying, other);
        other.Init(6, 1f);
        // a reset handler ahead of the icons hides their screen: the flights still end unpaid
        hide = true;
        frame.Game.ResetGame();
        Assert.True(frame.Host.RunUntil(() => hidden, 2));
        hide = false;
        canvas.SetActive(true);
        // This outlasts both one-second flights, so one that survived the reset would have paid
        // its 4 or 6 by now.
        frame.Host.RunFor(1.5f);
        Assert.Equal([1], paid);
        Assert.Equal(coins, frame.Storage.CoinCount);
        Assert.True(TemplatePool.IsInPool(flying.SceneObject));
        Assert.True(TemplatePool.IsInPool(other.SceneObject));

        // a second reset finds both parked and changes nothing; the next flight pays as usual
        frame.Game.ResetGame();
        var next = spawn();
        next.Init(9, 0.1f);
        frame.Host.RunFor(0.3f);
        Assert.Equal([1, 9], paid);
    }

    [Fact]
    public void AReusedCounterBurstPlaysAgainFromTheStartAtFullColour()
    {
        using var w = new HudWorld();
        var parent = w.Element("Parent", new(100, 100), new(10, 10));
        var burst = TemplatePool.Spawn(CoinBurstTemplate.Instance, w.Scene, null, parent, parent.Position, Quaternion.Identity);
        var image = burst.GetComponent<Image>()!;
        // Read before a frame has run, so this is the colour from before the fade.
        var colour = image.Color;
        w.Host.RunFor(CoinBurstTemplate.Burst.k_Time + 0.1f);
        Assert.True(TemplatePool.IsInPool(burst));

        var again = TemplatePool.Spawn(CoinBurstTemplate.Instance, w.Scene, null, parent, parent.Position, Quaternion.Identity);
        Assert.Same(burst, again);
        // image was fetched during the first use but belongs to the same object, so it now shows
        // what the second spawn restored.
        Assert.Equal(colour, image.Color);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), again.Transform.LocalScale);
        w.Host.Step();
        // After one frame the alpha has dropped below 1 and the scale has grown from 0.8, so the
        // animation is running again and not merely reset.
        Assert.InRange(image.Color.A, 0.3f, 0.999f);
        Assert.InRange(again.Transform.LocalScale.X, 0.81f, 1.9f);
        w.Host.RunFor(CoinBurstTemplate.Burst.k_Time + 0.1f);
        Assert.True(TemplatePool.IsInPool(again));
    }

    [Fact]
    public void AReusedBadgeComesBackAsItsTemplateBuiltItAndShowsTheNewText()
    {
        using var w = new HudWorld();
        var parent = w.Element("Badges", new(270, 480), new(540, 960));
        // An unpooled copy supplies the expected state. The pooled badge is then given another
        // text, scale and angle, so a value that reuse fails to restore shows up in the tuple
        // comparison.
        var built = HeadshotBadgeTemplate.Instance.Instantiate(w.Scene, parent).GetComponent<RewardEffectV4>()!;
        var fresh = (built.Text, built.IsText, built.IsSprite, built.Scale, built.Sprite, built.Transform.LocalRotation);
        var badge = TemplatePool.Spawn(HeadshotBadgeTemplate.Instance, w.Scene, null, parent, parent.Position, Quaternion.Identity).GetComponent<RewardEffectV4>()!;
        badge.Text = "FIRST";
        badge.IsText = true;
        badge.IsSprite = false;
        badge.Scale = 2f;
        badge.SetRandomAngle();
        w.Host.RunFor(badge.m_ScaleAnimationArrayData.FullTime + 0.1f);
        Assert.True(TemplatePool.IsInPool(badge.SceneObject));

        var again = TemplatePool.Spawn(HeadshotBadgeTemplate.Instance, w.Scene, null, parent, parent.Position, Quaternion.Identity).GetComponent<RewardEffectV4>()!;
        Assert.Same(badge, again);
        Assert.Equal(fresh, (again.Text, again.IsText, again.IsSprite, again.Scale, again.Sprite, again.Transform.LocalRotation));
        again.Text = "SECOND";
        again.IsText = true;
        Assert.Equal("SECOND", again.m_Text!.Content);

        // it pops in again from nothing and goes back to the pool when its animation ends
        w.Host.Step();
        Assert.InRange(again.Transform.LocalScale.X, 0.01f, 1.15f);
        w.Host.RunFor(again.m_ScaleAnimationArrayData.FullTime + 0.1f);
        Assert.True(TemplatePool.IsInPool(again.SceneObject));
    }

    [Fact]
    public void TheSecondHeadshotKillReusesTheFirstBadgeDressedAsAHeadshot()
    {
        using var frame = new FrameHost();
        frame.Host.Step();
        var player = new SceneObject(frame.Scene, "Player").AddComponent<TestPlayer>();
        player.StartHealth = 4;
        // Kills one enemy with a headshot and returns the badge that appears. StartHealth has to
        // be set before the first step; the damage of 1 then takes all of it, and the second step
        // gives the badge time to show.
        var kill = (int i) =>
        {
            var enemy = new SceneObject(frame.Scene, "Enemy" + i).AddComponent<TestEnemy>();
            enemy.StartHealth = 1;
            frame.Host.Step();
            enemy.Damage(Vector3.Zero, Vector3.UnitZ, new CharacterBase.DamageData(player) { IsHeadshot = true }, 1);
            frame.Host.Step();
            return frame.Scene.FindObjectOfType<RewardEffectV4>()!;
        };

        var first = kill(1);
        // a final kill may slow the game down: wait in game time for the badge to finish
        Assert.True(frame.Host.RunUntil(() => TemplatePool.IsInPool(first.SceneObject), 10));
        // This search does not find a parked badge, so the one kill(2) returns must have been
        // taken back into use.
        Assert.Null(frame.Scene.FindObjectOfType<RewardEffectV4>());
        var second = kill(2);
        Assert.Same(first, second);
        Assert.True(second.IsSprite);
        Assert.False(second.IsText);
        Assert.Equal(1f, second.Scale);
        Assert.Equal("BadgeCanvas", second.Transform.Parent!.SceneObject.Name);
    }
}
