/*
 * Checks that taps and raycasts around the promotion card land on the right layer of the running
 * game. The tests launch the game through FrameHost, wait until the card is visible and the splash
 * has finished, and then probe the centre of the card's text: with nothing above it, under the
 * store, or under the slot machine. Waiting for the splash matters, since these checks depend on
 * what lies on top at that point.
 */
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
        // The stored launch count keeps this from being a first launch, on which the card stays
        // away by default.
        using var f = new FrameHost(beforeLaunch: s => s.Preferences.SetInt("GameLaunchCount", 5));
        var promo = f.Scene.FindObjectOfType<CrossPromoVid>(includeInactive: true)!;
        Assert.True(f.Host.RunUntil(() => promo.IsVisible && SplashScreenManager.Instance.IsFinished, 10f));
        f.Host.RunFor(0.5f);

        // a tap on the card itself is the card's: the welcome screen's start area below hears nothing
        f.Host.Tap(promo.m_Promotext!.RectTransform.ScreenRect.Center);
        // A few frames let a tap that slipped through change the game state before it is checked.
        f.Host.Step(3);
        Assert.Equal(eGameState.Idle, f.Game.GameState);

        f.Host.Tap(promo.m_CloseBtn!.SceneObject.RectTransform!.ScreenRect.Center);
        f.Host.RunFor(0.5f);
        Assert.False(promo.IsVisible, "the close took no tap");
        Assert.Equal(eGameState.Idle, f.Game.GameState);
    }

    [Fact]
    public void TheCardStaysUnderTheStoreOpenedFromTheMenuAndIsBackWhenTheStoreCloses()
    {
        using var f = new FrameHost(beforeLaunch: s => s.Preferences.SetInt("GameLaunchCount", 5));
        var promo = f.Scene.FindObjectOfType<CrossPromoVid>(includeInactive: true)!;
        Assert.True(f.Host.RunUntil(() => promo.IsVisible && SplashScreenManager.Instance.IsFinished, 10f));
        // The point is taken while the card is showing and used again after the store opens and
        // closes, so the raycasts all probe the same spot.
        var card = promo.m_Promotext!.RectTransform.ScreenRect.Center;

        QX.Game.UI.ScreenStore.OpenStore();
        f.Host.RunFor(1f);
        var hit = f.Scene.UI.Raycast(card);
        // A hit is required as well: an empty raycast would also not belong to the card, but would
        // not show that the store covers it.
        Assert.True(hit is not null && !hit.Transform.IsChildOf(promo.Transform), $"the card still takes the store's taps ({hit?.Name})");

        OmbrixSDKSlim.MenuManagerV1.MenuManagerBase.Instance.CloseMenuScreen(nameof(QX.Game.UI.ScreenStore));
        f.Host.RunFor(1f);
        Assert.True(promo.IsVisible);
        // With no hit the expression is null, which Assert.True fails just as it does false.
        Assert.True(f.Scene.UI.Raycast(card)?.Transform.IsChildOf(promo.Transform), "the card did not come back with the menu");
    }

    [Fact]
    public void TheCardStaysUnderTheSlotMachineOpenedFromTheMenu()
    {
        using var f = new FrameHost(beforeLaunch: s => s.Preferences.SetInt("GameLaunchCount", 5));
        var promo = f.Scene.FindObjectOfType<CrossPromoVid>(includeInactive: true)!;
        Assert.True(f.Host.RunUntil(() => promo.IsVisible && SplashScreenManager.Instance.IsFinished, 10f));
        var card = promo.m_Promotext!.RectTransform.ScreenRect.Center;

        var slotButton = f.Scene.FindObjectOfType<QX.Game.UI.SlotButtonMainMenu>()!;
        f.Host.RunFor(1f); // the splash's fade leaves the menu
        f.Host.Tap(slotButton.SceneObject.RectTransform!.ScreenRect.Center);
        f.Host.RunFor(1f);
        // Checked before the raycast, so a tap that missed the menu button is reported as such and
        // not as a layering failure.
        Assert.True(f.Scene.FindObjectOfType<QX.Game.UI.SlotMachineV2>() is not null, "the menu's button opened no machine");
        var hit = f.Scene.UI.Raycast(card);
        Assert.True(hit is not null && !hit.Transform.IsChildOf(promo.Transform), $"the card still takes the machine's taps ({hit?.Name})");
    }
}
