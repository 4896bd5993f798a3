using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Ads;

/// <summary>The cross-promotion card over the welcome screen, tapped as a player taps it.</summary>
public sealed class CrossPromoPointerTests
{
    [Fact]
    public void ATapOnTheCardsCloseClosesItAndStartsNothingBelow()
    {
        using var f = new FrameHost(beforeLaunch: s => s.Preferences.SetInt("GameLaunchCount", 5));
        var promo = f.Scene.FindObjectOfType<CrossPromoVid>(includeInactive: true)!;
        Assert.True(f.Host.RunUntil(() => promo.IsVisible && SplashScreenManager.Instance.IsFinished, 10f));
        f.Host.RunFor(0.5f);

        // a tap on the card itself is the card's: the welcome screen's start area below hears nothing
        f.Host.Tap(promo.m_Promotext!.RectTransform.ScreenRect.Center);
        f.Host.Step(3);
        Assert.Equal(eGameState.Idle, f.Game.GameState);

        f.Host.Tap(promo.m_CloseBtn!.SceneObject.RectTransform!.ScreenRect.Center);
        f.Host.RunFor(0.5f);
        Assert.False(promo.IsVisible, "the close took no tap");
        Assert.Equal(eGameState.Idle, f.Game.GameState);
    }
}
