/*
 * Drives the try-once offer of the store through pointer taps on a StoreStage and checks coins,
 * worn skin, icon looks and level state. A test first fixes the offer's type and cost, since the
 * shipped settings may differ, then opens the store, selects a card and presses the offer button
 * that appears. ResetAndWait stands for the end of the tried level, after which the worn name must
 * be the right one again. The stage puts the offer settings back on disposal, so it is held in a
 * using.
 */
using OmbrixSDKSlim;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Tests.UI;
using QX.Game.UI;

namespace QX.Game.Tests.Store;

/// <summary>The try-once offer: a skin worn for one level, for a video or coins, and then the skin before it again.</summary>
public sealed class TryOnceTests
{
    [Fact]
    public void ATryByCoinsWearsTheSkinForOneLevelAndThenThePreviousSkinReturns()
    {
        // 400 coins pay for Scout (150) and leave 250, enough for the 80-coin try of Cowboy but
        // not for its price strip afterwards.
        using var s = new StoreStage(400);
        StoreStage.SetTryOnce(TryOnceController.eTryOnceType.Coins, 0.3f);
        s.OpenStore();
        s.Tap(StoreStage.BuyStrip(s.Skin("Scout")));
        Assert.Equal("Scout", StoreStage.Skins.PlayerName);

        // Cowboy 250 × 0.3 = 75 → 7.5 tenths → 8 (to even) → 80 coins
        var cowboy = s.Skin("Cowboy");
        s.Tap(StoreStage.Card(cowboy));
        var tab = s.Characters;
        Assert.True(tab.m_TryOnce!.ActiveSelf);
        Assert.Equal(80, tab.TryOnceCost);
        Assert.Equal("$80", tab.m_TryOnceCost!.Content);
        Assert.False(tab.m_SkinPreview!.m_Dance, "an item not owned is shown standing");
        var coinsButton = s.TryOnceButton(tab, "Coins");
        // The configured type picks the button: with Coins set, the video one stays hidden.
        Assert.False(s.TryOnceButton(tab, "RV").ActiveSelf);

        // Both clicks land before a frame passes, so the hidden offer cannot stop the second one.
        // The balance of 250 - 80 = 170 shows that only one try was charged.
        s.PressTwiceInOneFrame(coinsButton);
        Assert.Equal(250 - 80, StoreStage.Coins);
        Assert.Equal("Cowboy", StoreStage.Skins.PlayerName);
        Assert.True(cowboy.PlayerSkinShopData!.IsTryOnce);
        Assert.Equal("Current", StoreStage.Look(cowboy));
        Assert.Equal("Owned", StoreStage.Look(s.Skin("Scout")));
        // Punk costs 400 against the 170 coins left, so its strip must have been refreshed by the
        // spending.
        Assert.Equal("NoCoins", StoreStage.Look(s.Skin("Punk")));
        Assert.False(tab.m_TryOnce.ActiveSelf);
        Assert.True(tab.m_SkinPreview.m_Dance);

        s.Tap(s.Find("ButtonBack"));
        // The try covers one level, so a level is started before the reset that ends it.
        GameManager.Instance.LevelStarted();
        s.Host.Step();
        Assert.Equal("Cowboy", worldLook(s));
        s.ResetAndWait();
        Assert.Equal("Scout", StoreStage.Skins.PlayerName);
        Assert.False(cowboy.PlayerSkinShopData.IsOpen);
        // The try must not leave ownership in the stored preferences either, or the skin would
        // count as bought later.
        Assert.Equal(0, s.Scene.Preferences.GetInt("SkinsData.PlayerSkin.IsOpenCowboy"));
        // The store's name is restored by the time the fade clears, but the character may take
        // more frames to follow, hence the polling.
        Assert.True(s.Host.RunUntil(() => worldLook(s) == "Scout", 5f), "the player in the level still wears the tried skin");
    }

    /// <summary>The look the player character of the level wears.</summary>
    private static string? worldLook(StoreStage i_Stage) =>
        i_Stage.Scene.FindObjectOfType<CharacterPlayer>()?.GetComponentInChildren<SkinSimple>()?.CurrentSkin?.Name;

    [Fact]
    public void ATryWithTooFewCoinsOnlyLeavesTheOfferUp()
    {
        // The try costs 80, so 70 coins fall just short; the press must neither charge nor change
        // the skin.
        using var s = new StoreStage(70);
        StoreStage.SetTryOnce(TryOnceController.eTryOnceType.Coins, 0.3f);
        s.OpenStore();
        s.Tap(StoreStage.Card(s.Skin("Cowboy")));
        s.Tap(s.TryOnceButton(s.Characters, "Coins"));
        Assert.Equal(70, StoreStage.Coins);
        Assert.Equal("Rookie", StoreStage.Skins.PlayerName);
        Assert.True(s.Characters.m_TryOnce!.ActiveSelf);
    }

    [Fact]
    public void AGunTriedForAWatchedVideoIsWornUntilTheNextGameAndASkippedVideoChangesNothing()
    {
        using var s = new StoreStage();
        StoreStage.SetTryOnce(TryOnceController.eTryOnceType.RV, 0.3f);
        s.OpenStore();
        s.OpenGuns();
        var rifle = s.Gun("Rifle");
        s.Tap(StoreStage.Card(rifle));
        // The stage's TryOnceButton accepts only the player skin tab's type, so the gun tab's
        // button is looked up directly.
        var offer = s.Guns.m_TryOnce!.Transform.Find("RV")!.SceneObject;
        Assert.True(offer.ActiveInHierarchy);

        s.Tap(offer);
        Assert.Equal("RV_TryOnce_Skin_Rifle", AdsManagerButtonsSeam.PendingPlacement);
        // True means a video was pending and has been closed, here without a reward.
        Assert.True(AdsManagerButtonsSeam.CloseRewardVideo(false));
        s.Host.Step();
        Assert.Equal("Pistol", StoreStage.Skins.GunName);
        Assert.False(rifle.GunSkinShopData!.IsTryOnce);
        Assert.True(s.Guns.m_TryOnce.ActiveSelf, "the offer stays for another go");

        s.Tap(offer);
        Assert.True(AdsManagerButtonsSeam.CloseRewardVideo(true));
        s.Host.Step();
        Assert.Equal("Rifle", StoreStage.Skins.GunName);
        Assert.Equal("Rifle", s.Guns.m_Weapon!.Skin!.Name);
        Assert.Equal("Current", StoreStage.Look(rifle));
        Assert.False(s.Guns.m_TryOnce.ActiveSelf);

        s.ResetAndWait();
        Assert.Equal("Pistol", StoreStage.Skins.GunName);
        Assert.False(rifle.GunSkinShopData.IsOpen);
    }

    [Fact]
    public void ATriedSkinLeftForAnOwnedOneKeepsTheOwnedOneAfterTheReset()
    {
        // Exactly the price of Scout plus one try, so both purchases go through and nothing is
        // left over. Scout is the skin worn before the try, which makes it the wrong answer after
        // the reset.
        using var s = new StoreStage(150 + 80);
        StoreStage.SetTryOnce(TryOnceController.eTryOnceType.Coins, 0.3f);
        s.OpenStore();
        s.Tap(StoreStage.BuyStrip(s.Skin("Scout")));
        s.Tap(StoreStage.Card(s.Skin("Cowboy")));
        s.Tap(s.TryOnceButton(s.Characters, "Coins"));
        Assert.Equal("Cowboy", StoreStage.Skins.PlayerName);
        // back to the free skin by hand: that choice stands
        s.Tap(StoreStage.Card(s.Skin("Rookie")));
        Assert.Equal("Rookie", StoreStage.Skins.PlayerName);
        s.ResetAndWait();
        Assert.Equal("Rookie", StoreStage.Skins.PlayerName);
    }
}
