/*
 * Plays through the store in a running scene and compares three things after each action: the look
 * of the icons, the state behind them and the preview model. StoreStage supplies the scene with a
 * chosen number of coins, the pointer taps and the readers for look and coins. Coins are also
 * changed directly through the coin manager, to show that an open store and the menu markers react
 * without being reopened. The expected numbers rest on item prices in the game's content, such as
 * 150 for Scout and 250 for Cowboy, so a price change there breaks these tests.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.Tests.UI;
using QX.Game.UI;
using static OmbrixSDKSlim.GameConstants;

namespace QX.Game.Tests.Store;

/// <summary>The store as a player meets it: opened from the menu, pressed through the pointer.</summary>
public sealed class StoreScreenTests
{
    [Fact]
    public void OpeningTheCharacterTabHighlightsOnlyTheWornSkinAndShowsItDancing()
    {
        using var s = new StoreStage();
        s.OpenStore();

        var tab = s.Characters;
        Assert.Equal(StoreStage.Skins.SkinsPlayer.m_Skins.Count, tab.m_Icons.Count);
        Assert.Equal("Rookie", tab.SelectedSkinName);
        Assert.Single(tab.m_Icons, i => i.IsSelected);
        Assert.Equal("Rookie", tab.m_Title!.Content);
        Assert.False(tab.m_TryOnce!.ActiveSelf, "the worn skin is owned: no try-once offer");
        var preview = tab.m_SkinPreview!;
        Assert.Equal("Rookie", preview.m_SkinName);
        Assert.NotNull(preview.Skin);
        Assert.True(preview.m_Animator!.GetBool(nameof(eAnimatorPlayerPreviewParametters.Dance)));
        // The dance may be any from the preview's own list, so membership is checked and not one
        // fixed index.
        Assert.Contains(preview.m_Animator.GetInteger(nameof(eAnimatorPlayerPreviewParametters.DanceIndex)), preview.m_DanceIndexes);
        Assert.NotEqual(0f, preview.Transform.LocalScale.X);
        Assert.Empty(s.HookFailures);
    }

    [Fact]
    public void ThePreviewIsDrawnByItsOwnCameraIntoThePanelAndNeverByTheWorldCamera()
    {
        using var s = new StoreStage();
        s.OpenStore();

        var preview = s.Characters.m_SkinPreview!;
        var stage = preview.GetComponentInParent<StorePreviewStage>()!;
        var camera = stage.m_Camera!;
        int previewLayer = Layers.NameToLayer(StoreLayers.k_PreviewName);
        int uiLayer = Layers.NameToLayer(nameof(eLayers.UI));
        // Checked before the index is used as a shift count: in C# a shift by -1 wraps round to
        // bit 31 and would give a mask that looks valid.
        Assert.True(previewLayer > 0);
        Assert.Equal((1 << previewLayer) | (1 << uiLayer), camera.CullingMask);
        var world = Camera.FindMain(s.Scene)!;
        // A zero result means that the two cameras share no layer, the interface layer included.
        Assert.Equal(0, world.CullingMask & camera.CullingMask);
        // the model and everything under it stand on a layer only the preview camera sees
        foreach (var r in preview.Skin!.GetComponentsInChildren<MeshRenderer>(true))
            Assert.NotEqual(0, camera.CullingMask & (1 << r.SceneObject.Layer));
        var raw = s.Characters.SceneObject.GetComponentInChildren<RawImage>()!;
        Assert.NotNull(raw.Texture);
        Assert.Same(camera.TargetTexture, raw.Texture);
        var size = raw.RectTransform.Size;
        // The texture must have the same proportions as the panel that shows it, or the model
        // would look stretched. One decimal is enough, since texture sizes are whole pixels.
        Assert.Equal(size.X / size.Y, raw.Texture!.Width / (float)raw.Texture.Height, 1);

        s.OpenGuns();
        Assert.False(stage.SceneObject.ActiveSelf, "the character stage goes off with its tab");
        var weapon = s.Guns.m_Weapon!;
        Assert.True(weapon.GetComponentInParent<StorePreviewStage>()!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Pistol", weapon.Skin!.Name);
    }

    /// <summary>
    /// The two Scout rows sit on either side of its price of 150: one coin short is refused and the
    /// exact sum is enough. Rookie is worn, which counts before the coins, so it shows Current even
    /// with none.
    /// </summary>
    public static TheoryData<string, int, string> LookCases => new()
    {
        // item, coins, look
        { "Rookie", 0, "Current" },
        { "Scout", 149, "NoCoins" },
        { "Scout", 150, "Buy" },
        { "Cowboy", 150, "NoCoins" },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void AnIconShowsTheLookOfItsItemAtOpening(string i_Item, int i_Coins, string i_Look)
    {
        using var s = new StoreStage(i_Coins);
        s.OpenStore();
        Assert.Equal(i_Look, StoreStage.Look(s.Skin(i_Item)));
        Assert.Equal("$" + s.Skin(i_Item).PlayerSkinShopData!.Price, s.Skin(i_Item).m_Costs[0].Content);
    }

    [Fact]
    public void IconLooksFollowTheCoinsAndOwnershipWhileTheStoreIsOpen()
    {
        using var s = new StoreStage(100);
        s.OpenStore();
        var scout = s.Skin("Scout");
        var rookie = s.Skin("Rookie");
        Assert.Equal("NoCoins", StoreStage.Look(scout));

        // The balance goes from 100 to 150 and back to 149, crossing Scout's price both ways while
        // the store stays open.
        CoinManager.Instance.AddCoin(50);
        Assert.Equal("Buy", StoreStage.Look(scout));
        CoinManager.Instance.AddCoin(-1);
        Assert.Equal("NoCoins", StoreStage.Look(scout));

        // won elsewhere (the slot machine): owned, not worn
        CoinManager.Instance.AddCoin(1);
        // Opening the item makes it owned without wearing it, so Rookie keeps the Current look
        // until the card is tapped.
        scout.PlayerSkinShopData!.SetOpen();
        Assert.Equal("Owned", StoreStage.Look(scout));
        Assert.Equal("Current", StoreStage.Look(rookie));

        s.Tap(StoreStage.Card(scout));
        Assert.Equal("Scout", StoreStage.Skins.PlayerName);
        Assert.Equal("Current", StoreStage.Look(scout));
        Assert.Equal("Owned", StoreStage.Look(rookie));
        Assert.Equal("Scout", s.Characters.SelectedSkinName);
    }

    [Fact]
    public void BuyingWithOneCoinTooFewOnlySelectsAndWithEnoughBuysWearsAndStores()
    {
        using var s = new StoreStage(249);
        s.OpenStore();
        var cowboy = s.Skin("Cowboy");

        // With 249 coins against a price of 250 the press still selects: title and preview change
        // to Cowboy. Coins, ownership and the worn skin must stay as they were.
        s.Tap(StoreStage.BuyStrip(cowboy));
        Assert.Equal(249, StoreStage.Coins);
        Assert.Equal("Cowboy", s.Characters.SelectedSkinName);
        Assert.Equal("Cowboy", s.Characters.m_Title!.Content);
        Assert.Equal("Cowboy", s.Characters.m_SkinPreview!.m_SkinName);
        Assert.Equal("Rookie", StoreStage.Skins.PlayerName);
        Assert.False(cowboy.PlayerSkinShopData!.IsOpen);
        Assert.Equal("NoCoins", StoreStage.Look(cowboy));

        // The missing coin makes the sum exact, so the same press now buys and leaves 0.
        CoinManager.Instance.AddCoin(1);
        s.Tap(StoreStage.BuyStrip(cowboy));
        Assert.Equal(0, StoreStage.Coins);
        Assert.Equal("Cowboy", StoreStage.Skins.PlayerName);
        Assert.Equal("Current", StoreStage.Look(cowboy));
        Assert.Equal("Owned", StoreStage.Look(s.Skin("Rookie")));
        // Ownership is stored as a number under a key for each skin, and the worn skin as a name
        // under a key of its own. Both must be written by the purchase itself, as nothing else
        // happens in between.
        Assert.Equal(1, s.Scene.Preferences.GetInt("SkinsData.PlayerSkin.IsOpenCowboy"));
        Assert.Equal("Cowboy", s.Scene.Preferences.GetString("QX.Game.Data.SkinsPlayerData.SkinName"));
        s.Host.Step();
        Assert.Equal("0", s.Scene.FindObjectOfType<CoinCountText>(true)!.m_CoinText!.Content);
    }

    [Fact]
    public void TwoPressesOfTheBuyButtonInOneFrameTakeThePriceOnce()
    {
        using var s = new StoreStage(1000);
        s.OpenStore();
        var cowboy = s.Skin("Cowboy");
        // One purchase leaves 750 of the 1000 coins. The balance would cover a second one, so lack
        // of money cannot hide a double charge, which would leave 500.
        s.PressTwiceInOneFrame(StoreStage.BuyStrip(cowboy));

        Assert.Equal(750, StoreStage.Coins);
        Assert.Equal("Cowboy", StoreStage.Skins.PlayerName);
        Assert.Equal("Current", StoreStage.Look(cowboy));
    }

    [Fact]
    public void AGunIsBoughtOnItsTabAndShownOnThePreviewModel()
    {
        using var s = new StoreStage(200);
        s.OpenStore();
        s.OpenGuns();
        var revolver = s.Gun("Revolver");
        Assert.Equal("Buy", StoreStage.Look(revolver));

        // The balance matches the price exactly, so a second charge would show as a balance other
        // than 0.
        s.PressTwiceInOneFrame(StoreStage.BuyStrip(revolver));
        Assert.Equal(0, StoreStage.Coins);
        Assert.Equal("Revolver", StoreStage.Skins.GunName);
        Assert.Equal("Revolver", s.Guns.m_Weapon!.Skin!.Name);
        Assert.Equal("Revolver", s.Guns.m_Title!.Content);
        Assert.Equal("Current", StoreStage.Look(revolver));
        Assert.Equal("Owned", StoreStage.Look(s.Gun("Pistol")));
    }

    [Fact]
    public void OwnershipAndTheWornSkinOutliveTheProcess()
    {
        string folder = Path.Combine(Path.GetTempPath(), "qx-store-keep-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first stage is disposed before the second opens the same folder, so what the
            // second shows must come from the saved data.
            using (var s = new StoreStage(400, folder))
            {
                s.OpenStore();
                s.Tap(StoreStage.BuyStrip(s.Skin("Punk")));
                Assert.Equal(0, StoreStage.Coins);
            }
            // This stage is given no coins, so Punk can be worn here only because it was bought
            // and saved before.
            using (var s = new StoreStage(0, folder))
            {
                s.OpenStore();
                Assert.Equal("Punk", StoreStage.Skins.PlayerName);
                Assert.Equal("Current", StoreStage.Look(s.Skin("Punk")));
                Assert.Equal("Punk", s.Characters.SelectedSkinName);
                Assert.Equal(0, StoreStage.Coins);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheAffordableMarkerFollowsTheCoinsAndGoesOnceTheLastAffordableItemIsBought()
    {
        using var s = new StoreStage();
        var markers = s.Find("ButtonStore").GetComponentsInChildren<HaveItemInStore>();
        var skinMarker = markers.Single(m => m.m_Type == HaveItemInStore.eType.Skin);
        var gunMarker = markers.Single(m => m.m_Type == HaveItemInStore.eType.Gun);
        Assert.False(skinMarker.m_Root!.ActiveSelf);
        Assert.False(gunMarker.m_Root!.ActiveSelf);

        // The markers are separate for each item type. At 150 coins Scout is within reach but no
        // gun is; at 300 the cheapest gun at 200 is too.
        CoinManager.Instance.AddCoin(150);
        Assert.True(skinMarker.m_Root.ActiveSelf, "Scout costs 150");
        Assert.False(gunMarker.m_Root.ActiveSelf, "the cheapest gun costs 200");
        CoinManager.Instance.AddCoin(150);
        Assert.True(gunMarker.m_Root.ActiveSelf);

        // 300 coins: Scout (150) bought leaves 150, which buys nothing else
        s.OpenStore();
        // The remaining 150 would still pay for Scout, but an owned item no longer counts, and the
        // next skin costs 250. The marker on the store's tab is another instance and has to agree
        // with the one in the menu.
        s.Tap(StoreStage.BuyStrip(s.Skin("Scout")));
        Assert.Equal(150, StoreStage.Coins);
        Assert.False(skinMarker.m_Root.ActiveSelf);
        var tabMarker = s.Find("TabCharacters").GetComponentInChildren<HaveItemInStore>()!;
        Assert.False(tabMarker.m_Root!.ActiveSelf);

        CoinManager.Instance.AddCoin(100);
        Assert.True(skinMarker.m_Root.ActiveSelf, "Cowboy costs 250");
        // SetHide outranks the coins: the marker stays off when the balance changes to 251, and a
        // reset brings it back because Cowboy is still affordable.
        skinMarker.SetHide();
        Assert.False(skinMarker.m_Root.ActiveSelf);
        CoinManager.Instance.AddCoin(1);
        Assert.False(skinMarker.m_Root.ActiveSelf, "hidden until the next reset");
        s.ResetAndWait();
        Assert.True(skinMarker.m_Root.ActiveSelf);
    }

    [Fact]
    public void TheBackButtonAndTheLevelsStartCloseTheStore()
    {
        using var s = new StoreStage();
        s.OpenStore();
        s.Tap(s.Find("ButtonBack"));
        Assert.False(s.IsStoreOpen);
        Assert.Equal(eGameState.Idle, GameManager.Instance.GameState);
        s.OpenStore();
        // The store closes in answer to the level start, without a press on the back button; one
        // frame passes before the result is read.
        GameManager.Instance.LevelStarted();
        s.Host.Step();
        Assert.False(s.IsStoreOpen);
    }

    [Fact]
    public void EachTabsPreviewCameraStillDrawsItsModelAfterTheTabsAreSwitchedBackAndForth()
    {
        using var s = new StoreStage();
        s.OpenStore();
        s.OpenGuns();
        s.OpenStore();
        s.OpenGuns();
        s.Host.Step(3);
        var weapon = s.Guns.m_Weapon!;
        var camera = weapon.GetComponentInParent<StorePreviewStage>()!.m_Camera!;
        var drawn = new List<MeshRenderer>();
        // Asks the camera which renderers it would draw, since a correct mask alone does not prove
        // that the model is among them. The gun stage is the one examined, after it has been left
        // and opened again.
        camera.CollectRenderers(drawn);
        Assert.Contains(drawn, r => r.Transform.IsChildOf(weapon.Transform));
        Assert.Equal(StoreLayers.PreviewMask, camera.CullingMask);
    }
}
