/*
 * Seeds the saved coin count before launch, lets the bot run until a level is playing, and
 * compares its own purchase count with the spending that the coin manager announced.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;
using QX.Game.UI;

namespace QX.Game.Tests.Autoplay;

/// <summary>Between levels the bot spends its coins in the store, once a visit, and then plays on.</summary>
public sealed class AutoplayShoppingTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(300, false)]
    [InlineData(5000, true)]
    public void WithCoinsForSomethingTheBotBuysOneThingAndGoesOnToPlay(int i_Coins, bool i_Buys)
    {
        using var f = new FrameHost(launch: false, beforeLaunch: s => s.Preferences.SetInt("CoinCount", i_Coins));
        var bot = AutoplayBot.Build(f.Scene);
        var spends = new List<int>();
        // Spending reaches this listener as a negative amount, so the sign is turned: one purchase
        // of n from 5000 coins must leave 5000 - n.
        CoinManager.CoinPickUpListeners += (_, added) => { if (added < 0) spends.Add(-added); };
        f.Host.Launch();
        Assert.True(f.Host.RunUntil(() => f.Game.GameState == eGameState.Playing, 20f),
            $"the bot did not start the level (purchases {bot.Purchases}, coins {CoinManager.Instance.CoinCount})");

        // The search includes inactive objects so that a store which is switched off is still
        // found.
        var store = f.Scene.FindObjectOfType<ScreenStore>(includeInactive: true)!;
        Assert.False(store.m_Root!.ActiveSelf, "the store was left open");
        Assert.Equal(i_Buys ? 1 : 0, bot.Purchases);
        Assert.Equal(i_Buys ? 1 : 0, spends.Count);
        Assert.Equal(i_Coins - spends.Sum(), CoinManager.Instance.CoinCount);
        if (i_Buys) Assert.True(spends[0] > 0 && spends[0] <= i_Coins);
    }
}
