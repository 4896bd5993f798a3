/*
 * Starts the real scene as a later launch, with the bot built beforehand, and follows the
 * cross-promotion card from opening to closing.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Autoplay;

/// <summary>What covers the game on a later launch (the cross-promotion card) does not stop the bot.</summary>
public sealed class AutoplayOverlaysTests
{
    [Fact]
    public void OnALaterLaunchTheBotClosesTheCrossPromotionCardAndStartsTheLevel()
    {
        // The count has to be stored before launch for the card to open.
        using var f = new FrameHost(launch: false, beforeLaunch: s => s.Preferences.SetInt("GameLaunchCount", 5));
        AutoplayBot.Build(f.Scene);
        f.Host.Launch();
        var promo = f.Scene.FindObjectOfType<CrossPromoVid>(includeInactive: true)!;
        // Seeing the card open first matters: without it, the level starting would prove nothing
        // about closing the card.
        Assert.True(f.Host.RunUntil(() => promo.IsVisible, 5f), "the card did not open on a later launch");
        Assert.True(f.Host.RunUntil(() => f.Game.GameState == eGameState.Playing, 10f), $"the bot did not start the level (card shown: {promo.IsVisible})");
        Assert.False(promo.IsVisible);
    }
}
