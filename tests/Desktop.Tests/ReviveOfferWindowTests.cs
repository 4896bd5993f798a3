/*
 * Plays the first level to a failure and measures the revive offer that comes up. The three tests
 * differ only in window size and in whether the revive is paid for with a video or with coins; one
 * shared method does the work. It builds the game, sets the offer's type before failing the level,
 * draws frames until the buttons are out, then checks rectangles and label. The revive type and
 * the window size outlast the scene, so the finally block puts them back.
 */
using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.UI;

namespace QX.Desktop.Tests;

/// <summary>
/// The revive offer of the fail screen drawn in the real window, tall and wide: the title, the time bar, the revive
/// button and "No Thanks" each in their own place on the screen. With $QX_SHOTS naming a folder the pictures are
/// saved there, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReviveOfferWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Null when the variable is unset or empty, and then no picture is saved.
    /// </summary>
    private readonly string? _shots = Environment.GetEnvironmentVariable("QX_SHOTS") is { Length: > 0 } s ? s : null;

    [WindowFact]
    public void TheOfferIsReadableAndNothingOverlapsTall() => TheOfferIsReadableAndNothingOverlaps(540, 960);

    [WindowFact]
    public void TheOfferIsReadableAndNothingOverlapsWide() => TheOfferIsReadableAndNothingOverlaps(1280, 720);

    [WindowFact]
    public void TheCoinsOfferShowsItsPrice() => TheOfferIsReadableAndNothingOverlaps(540, 960, i_ForCoins: true);

    private void TheOfferIsReadableAndNothingOverlaps(int i_Width, int i_Height, bool i_ForCoins = false)
    {
        var window = fixture.Window;
        window.SetSize(i_Width, i_Height);
        var scene = new Scene();
        // Holds a starting value only until the configured type can be read, which needs the game
        // to be built first.
        var savedType = ReviveController.eReviveType.RV;
        scene.Input.ScreenSize = new Vector2(window.Width, window.Height);
        Scene.Active = scene;
        try
        {
            GameScene.Build(scene, new GameScene.Options { ShowSplash = false, StartLevel = 1 });
            // Draws at most 300 frames until the level exists, asking IsInstanceNull before using
            // Instance. The 60 frames after that let the scene settle.
            for (int i = 0; i < 300 && (LevelSpawner.IsInstanceNull || LevelSpawner.Instance.LevelObject is null); i++) window.RenderFrame(scene);
            for (int i = 0; i < 60; i++) window.RenderFrame(scene);
            var game = OmbrixSDKSlim.GameManager.Instance;
            var settings = QX.Game.Data.GameConfig.Instance!.SettingsData.Revive;
            savedType = settings.ReviveType;
            if (i_ForCoins)
            {
                // Changed before LevelFailed, so that the offer opens with the coins type. The
                // purse gets exactly the cost, the smallest amount that can pay for it.
                settings.ReviveType = ReviveController.eReviveType.Coins;
                CoinManager.Instance.CoinCount = settings.ReviveCost;
            }
            game.LevelStarted();
            window.RenderFrame(scene);
            game.LevelFailed();
            // past the screen's opening and the pause before the button
            string? shot = _shots is null ? null : Path.Combine(Directory.CreateDirectory(_shots).FullName, $"revive-offer-{i_Width}x{i_Height}{(i_ForCoins ? "-coins" : "")}.png");
            // All 100 frames are drawn whether or not a picture is wanted; only the last one is
            // saved.
            for (int i = 0; i < 100; i++) window.RenderFrame(scene, savePath: i == 99 ? shot : null);

            var revive = scene.FindObjectOfType<ReviveController>(includeInactive: true)!;
            Assert.True(revive.SceneObject.ActiveInHierarchy);
            Assert.True(revive.m_Buttons!.ActiveInHierarchy);
            // Exactly one of the two graphics may be active, matching the type of the offer.
            Assert.Equal(!i_ForCoins, revive.m_GraphicRV!.ActiveSelf);
            Assert.Equal(i_ForCoins, revive.m_GraphicCoins!.ActiveSelf);
            var card = revive.Transform.Parent!;
            // Looks a part up by name under the card, for those that ReviveController has no field
            // for.
            Rect rect(string i_Name) => card.Find(i_Name)!.SceneObject.RectTransform!.ScreenRect;
            var parts = new (string Name, Rect Rect)[]
            {
                ("title", rect("TitleRevive")),
                ("bar", revive.m_Progress!.RectTransform.ScreenRect),
                ("revive", revive.m_Buttons.RectTransform!.ScreenRect),
                ("restart", rect("ButtonRestart")),
            };
            var screen = new Rect(0, 0, window.Width, window.Height);
            foreach (var (name, r) in parts)
            {
                Assert.True(r.Width > 40 && r.Height > 10, $"{name} is {r}");
                // Cutting a rectangle to the screen leaves it unchanged only when it lies
                // completely inside.
                Assert.Equal(r, r.Intersect(screen));
            }
            for (int a = 0; a < parts.Length; a++)
                for (int b = a + 1; b < parts.Length; b++)
                {
                    var overlap = parts[a].Rect.Intersect(parts[b].Rect);
                    // Each pair is checked once; edges that touch give zero area and are allowed.
                    Assert.True(overlap.Width * overlap.Height == 0, $"{parts[a].Name} overlaps {parts[b].Name}");
                }
                        var label = (i_ForCoins ? revive.m_GraphicCoins : revive.m_GraphicRV).GetComponentInChildren<Text>()!;
            // The price is written out here and not built from settings.ReviveCost, so a new cost
            // in the configuration needs a change here as well.
            Assert.Equal(i_ForCoins ? "$100" : RevivePanel.k_ReviveLabel, label.Content);
        }
        finally
        {
            // The configuration may be missing if the build failed, hence the null check. This
            // runs before ResetAll, while the instance that was changed can still be reached.
            if (QX.Game.Data.GameConfig.Instance is { } config) config.SettingsData.Revive.ReviveType = savedType;
            // Back to the size that other tests sharing this window count on.
            window.SetSize(540, 960);
            scene.DestroyAll();
            StaticState.ResetAll();
        }
    }
}
