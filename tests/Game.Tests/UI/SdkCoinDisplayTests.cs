/*
 * Checks the coin counters, the flights that carry a sprite from a source to a target, and the
 * coin model that picks one child. The counter tests build their object through display, which
 * wires the references before switching it on. The flight tests place elements by screen pixels,
 * call Animate and run to moments during and after the animation, with the callback marking its
 * end. One canvas unit is half a pixel, so sizes in units and positions in pixels differ by that
 * factor.
 */
using System.Numerics;
using OmbrixSDKSlim;
using OmbrixSDKSlim.Animation;
using OmbrixSDKSlim.UI;
using QX.Engine;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

public sealed class SdkCoinDisplayTests
{
    /// <summary>A display shaped as authored: a text with its pulse, and an icon named "Coin" deeper down with its own.</summary>
    private static T display<T>(HudWorld i_World) where T : CoinGroup, new()
    {
        // The tree holds two ScaleAnimation components, one below the text and one on the coin, so
        // SetRefs has to tell them apart.
        var root = new SceneObject(i_World.Scene, "Coins", i_World.Canvas, rectTransform: true);
        root.SetActive(false);
        var label = root.CreateChild("Amount");
        label.AddComponent<Text>();
        label.CreateChild("Pulse").AddComponent<ScaleAnimation>();
        var frame = root.CreateChild("Frame");
        var coin = new SceneObject(i_World.Scene, CoinGroup.k_CoinName, frame.Transform, rectTransform: true);
        coin.AddComponent<ScaleAnimation>();
        var group = root.AddComponent<T>();
        // The references must be set before the switch-on, because CoinUpdater writes the stored
        // amount as soon as it is enabled and needs its text by then.
        group.SetRefs();
        root.SetActive(true);
        return group;
    }

    [Fact]
    public void TheRefsAreFoundByTheDisplaysShape()
    {
        using var w = new HudWorld();
        var group = display<CoinGroup>(w);
        Assert.Equal("Amount", group.m_CoinText!.SceneObject.Name);
        Assert.Equal("Pulse", group.m_TextScaler!.SceneObject.Name);
        Assert.Same(group.m_CoinTarget, group.CoinTarget);
        Assert.Equal(CoinGroup.k_CoinName, group.CoinTarget!.SceneObject.Name);
        Assert.Same(group.CoinTarget.SceneObject, group.m_IconScaler!.SceneObject);
    }

    [Fact]
    public void SettingCoinsWritesTheNumberAndPopsTheIconOnlyWhenAsked()
    {
        using var w = new HudWorld();
        var group = display<CoinGroup>(w);
        group.SetCoins(1234, false);
        Assert.Equal("1234", group.m_CoinText!.Content);
        Assert.False(group.m_IconScaler!.IsPlaying);
        group.SetCoins(5, true);
        Assert.True(group.m_IconScaler.IsPlaying);
    }

    [Fact]
    public void TheUpdaterFollowsTheSdksStoredAmount()
    {
        using var w = new HudWorld();
        // Stored before the display exists, so the first text comes from switching on, without a
        // pop; the later change to 45 does pop the icon.
        StorageManager.Instance.CoinsAmount = 30;
        var updater = display<CoinUpdater>(w);
        Assert.Equal("30", updater.m_CoinText!.Content);
        Assert.False(updater.m_IconScaler!.IsPlaying);
        StorageManager.Instance.CoinsAmount = 45;
        Assert.Equal("45", updater.m_CoinText.Content);
        Assert.True(updater.m_IconScaler.IsPlaying);

        // Once switched off, the display stops following: 50 is stored but the text stays at 45.
        updater.SceneObject.SetActive(false);
        StorageManager.Instance.CoinsAmount = 50;
        Assert.Equal("45", updater.m_CoinText.Content);
    }

    [Fact]
    public void ASpriteFlightTakesTheSourcesPlaceAndEndsOnTheTargetAtItsScaledSize()
    {
        using var w = new HudWorld();
        var source = w.Element("Source", new Vector2(100, 100), new Vector2(40, 40));
        var target = w.Element("Target", new Vector2(400, 800), new Vector2(80, 60));
        // At scale 1.5 the 80 by 60 target appears as 120 by 90, which the sprite must reach in
        // its own Size.
        target.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var sprite = w.Element("Sprite", new Vector2(270, 480), new Vector2(10, 10));
        var anim = sprite.SceneObject.AddComponent<SpriteLerpAnim>();
        SpriteLerpAnim? done = null;
        anim.Animate(source, target, new TweenData(0f, 0.5f, Ease.Linear, 1), a => done = a);
        w.Scene.UI.Layout();
        Assert.Equal(new Vector2(100, 100), sprite.ScreenPosition);
        Assert.Equal(new Vector2(40, 40), sprite.Size);

        // Halfway through the 0.5 second flight; the 0.3 that follows passes its end.
        w.Host.RunFor(0.25f);
        Assert.Null(done);
        w.Host.RunFor(0.3f);
        Assert.Same(anim, done);
        Assert.True(Vector2.Distance(new Vector2(400, 800), sprite.ScreenPosition) < 1f);
        Assert.True(Vector2.Distance(new Vector2(120, 90), sprite.Size) < 0.5f);
    }

    [Fact]
    public void ASwitchedOffFlightStopsAndNeverCallsBack()
    {
        using var w = new HudWorld();
        var source = w.Element("Source", new Vector2(100, 100), new Vector2(40, 40));
        var target = w.Element("Target", new Vector2(400, 800), new Vector2(40, 40));
        var sprite = w.Element("Sprite", new Vector2(270, 480), new Vector2(10, 10));
        var anim = sprite.SceneObject.AddComponent<CoinLerpAnim>();
        bool called = false;
        // The stages last 0.1, 0.1, 0.1 and 0.3 seconds, 0.6 in all. Switching off at 0.15 falls
        // in the second, and the full second run afterwards would cover the rest if the flight
        // went on.
        var data = new CoinLerpAnimData(60f, 0.1f, Ease.OutQuad, new Vector3(0f, 50f, 0f), 0.1f, Ease.Linear,
            40f, 0.1f, Ease.Linear, new TweenData(0f, 0.3f, Ease.Linear, 1));
        anim.Animate(source, target, data, _ => called = true);
        w.Host.RunFor(0.15f);
        sprite.SceneObject.SetActive(false);
        w.Host.RunFor(1f);
        Assert.False(called);
    }

    [Fact]
    public void ACoinFlightSwellsDriftsSettlesAndThenFliesHome()
    {
        using var w = new HudWorld();
        var source = w.Element("Source", new Vector2(100, 100), new Vector2(40, 40));
        var target = w.Element("Target", new Vector2(400, 800), new Vector2(40, 40));
        var sprite = w.Element("Sprite", new Vector2(270, 480), new Vector2(10, 10));
        var anim = sprite.SceneObject.AddComponent<CoinLerpAnim>();
        SpriteLerpAnim? done = null;
        // Swells to 60 in 0.1 seconds, drifts up 50 units in 0.2, settles to 40 in 0.1, then flies
        // for 0.3, ending at 0.7.
        var data = new CoinLerpAnimData(60f, 0.1f, Ease.Linear, new Vector3(0f, 50f, 0f), 0.2f, Ease.Linear,
            40f, 0.1f, Ease.Linear, new TweenData(0f, 0.3f, Ease.Linear, 1));
        anim.Animate(source, target, data, a => done = a);
        w.Host.RunFor(0.12f);
        Assert.InRange(sprite.SizeDelta.X, 55f, 60f);
        var before = sprite.ScreenPosition;
        // The drift began at 0.1, so about 2.5 of its 25 pixels are already done at 0.12; the
        // remaining 22.5 are covered by 0.32.
        w.Host.RunFor(0.2f);
        // 50 units up at 0.5 pixels per unit
        Assert.InRange(sprite.ScreenPosition.Y - before.Y, 20f, 26f);
        Assert.Null(done);
        w.Host.RunFor(0.5f);
        Assert.Same(anim, done);
        Assert.True(Vector2.Distance(new Vector2(400, 800), sprite.ScreenPosition) < 1f);
    }

    [Fact]
    public void TheCoinModelShowsExactlyOneOfItsChildren()
    {
        using var w = new HudWorld();
        var seen = new HashSet<int>();
        // Twenty coins are made because the choice varies: each must show one model, and between
        // them all three must turn up.
        for (int run = 0; run < 20; run++)
        {
            var coin = new SceneObject(w.Scene, "Coin");
            for (int i = 0; i < 3; i++) coin.CreateChild("Model" + i);
            coin.AddComponent<CoinEarn3D>();
            w.Host.Step();
            var shown = Enumerable.Range(0, 3).Where(i => coin.Transform.GetChild(i).SceneObject.ActiveSelf).ToArray();
            Assert.Single(shown);
            seen.Add(shown[0]);
        }
        Assert.Equal(3, seen.Count);
    }
}
