/*
 * Checks in a ScreensFixture scene what the coin counter pays and when, and which parts of the HUD
 * stay through a level's end, a revive and resets. A coin's value goes from a claim or a gem's
 * StartPickup into CoinEarnIcon objects under the counter and reaches CoinManager.CoinCount only
 * when they arrive. The coin tests look into that gap, so their run times are chosen against the
 * flight time. A tap on the start screen begins the level, and changes are read after the host has
 * stepped.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Screens;
using QX.Game.UI;
using QX.Game.UI.CoinEarn;

namespace QX.Game.Tests.UI;

/// <summary>The HUD and the coins in the real scene, driven through the screens as a player meets them.</summary>
public sealed class HudSceneTests
{
    /// <summary>
    /// The middle of a 540 by 960 screen; a tap here starts the level from the welcome screen.
    /// </summary>
    private static readonly Vector2 s_Centre = new(270, 480);
    // screen points are y-up: the win card's button lies below the middle
    private static readonly Vector2 s_CardButton = new(270, 361);

    /// <summary>
    /// Inactive objects are included because screens such as the in-game one are switched off when
    /// some tests look them up.
    /// </summary>
    private static T find<T>(ScreensFixture i_F) where T : class => i_F.Scene.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>
    /// The object the icons are parented to, so counting its CoinEarnIcon children counts the coins
    /// in flight.
    /// </summary>
    private static RectTransform counterCoin(ScreensFixture i_F) => find<CoinEarnSpawner>(i_F).SceneObject.RectTransform!;

    /// <summary>
    /// Spawns one gem per count in front of the camera, runs a frame, then starts all the pickups
    /// together. It returns without another step, so callers see the icons at the beginning of
    /// their flight.
    /// </summary>
    private static Gem[] pickGems(ScreensFixture i_F, params int[] i_Counts)
    {
        var camera = Camera.FindMain(i_F.Scene)!;
        var gems = new Gem[i_Counts.Length];
        for (int i = 0; i < gems.Length; i++)
        {
            // Six units ahead and one apart, starting at -1: three gems get the offsets -1, 0 and
            // 1, two get -1 and 0.
            var at = camera.Transform.Position + camera.Transform.Forward * 6f + new Vector3(i - 1f, 0f, 0f);
            gems[i] = CoinTemplate.Gem.Instantiate(i_F.Scene, LevelSpawner.Root, at, Quaternion.Identity).GetComponent<Gem>()!;
            gems[i].m_Count = i_Counts[i];
        }
        i_F.Host.Step();
        foreach (var gem in gems) gem.StartPickup();
        return gems;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 10 and
    /// 10 to 20 pass as separate.
    /// </summary>
    private static bool overlaps(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void ClaimingTheRewardPaysThroughTheIconsAndThenBuildsTheNextLevel()
    {
        using var f = new ScreensFixture();
        // Read before the claim, since winning raises the stored level and the later checks
        // compare with this value plus one.
        var storedLevel = GameConfig.Instance!.LevelData.Level;
        CoinManager.Instance.CoinCount = 20;
        var paid = new List<int>();
        CoinManager.CoinPickUpListeners += (_, add) => paid.Add(add);
        var counter = find<CoinCountText>(f);
        f.Host.Tap(s_Centre);
        f.Game.SetExtraStateFinished();
        f.Host.RunFor(1f);
        var panel = find<ClaimPanel>(f);
        Assert.Equal("150", panel.Text);

        f.Host.Tap(s_CardButton);
        f.Host.Step();
        // One frame after the press the icons exist but nothing is paid, so the money comes with
        // their arrival and not with the press.
        Assert.Empty(paid);
        Assert.True(counterCoin(f).GetComponentsInChildren<CoinEarnIcon>().Count > 0, "the icons fly into the top counter");
        Assert.NotEqual(eGameState.Finished, f.Game.GameState);
        // a second press while the coins fly pays nothing more
        f.Host.Tap(s_CardButton);

        Assert.True(f.Host.RunUntil(() => f.Fade.IsCovering, 10f), "the next level never came");
        // The 150 on the panel arrives in ten payments, giving 20 + 150 = 170. A second claim
        // would show up here as extra payments.
        Assert.Equal(10, paid.Count);
        Assert.Equal(170, CoinManager.Instance.CoinCount);
        Assert.Equal("170", counter.m_CoinText!.Content);
        Assert.True(f.Host.RunUntil(() => !f.Fade.IsCovering, 10f));
        Assert.Equal(storedLevel + 1, GameConfig.Instance.LevelData.Level);
        Assert.Equal(170, CoinManager.Instance.CoinCount);
        Assert.True(f.Welcome.SceneObject.ActiveInHierarchy);
        // The level label is read only after a tap has started the new level.
        f.Host.Tap(s_Centre);
        f.Host.Step();
        Assert.Equal($"Level {storedLevel + 1}", find<LevelText>(f).GetComponent<Text>()!.Content);
    }

    [Fact]
    public void PickedUpCoinsFlyFromWhereTheyWereToTheCounterAndPayTheirSumOnArrival()
    {
        using var f = new ScreensFixture();
        f.Host.Tap(s_Centre);
        // the player stays put: its run would pick up the level's own coins on the way
        f.Scene.FindObjectOfType<QX.Game.Characters.CharacterPlayer>()!.Enabled = false;
        var gems = pickGems(f, 1, 4, 2);
        var icons = counterCoin(f).GetComponentsInChildren<CoinEarnIcon>();
        // One icon per gem, whatever its count; the counts 1, 4 and 2 come through as their sum,
        // 7.
        Assert.Equal(3, icons.Count);
        Assert.Equal(0, CoinManager.Instance.CoinCount);
        var camera = Camera.FindMain(f.Scene)!;
        var start = camera.WorldToScreenPoint(gems[0].IconSpawnPosition);
        // WorldToScreenPoint also returns a depth, which is dropped here. Up to 60 pixels of
        // distance still count as starting at the gem.
        Assert.InRange(Vector2.Distance(icons[0].RootRectTransform!.ScreenPosition, new Vector2(start.X, start.Y)), 0f, 60f);

        f.Host.RunFor(1f);
        Assert.Equal(7, CoinManager.Instance.CoinCount);
        Assert.Empty(counterCoin(f).GetComponentsInChildren<CoinEarnIcon>());
    }

    [Fact]
    public void ALevelResetMidFlightLosesNoCoinAndDoublesNone()
    {
        using var f = new ScreensFixture();
        f.Host.Tap(s_Centre);
        CoinManager.Instance.CoinCount = 5;
        // A one-second flight makes sure that the reset 0.1 s later finds the coins in the air.
        GameConfigDev.Instance!.CoinEarn.TimePickup = new QX.Game.Extensions.RangeValue(1f);
        pickGems(f, 2, 3);
        f.Host.RunFor(0.1f);
        f.Game.ResetLevel();
        f.Host.Step();
        Assert.Equal(5, CoinManager.Instance.CoinCount);
        // Both icons outlive the level reset and pay on arrival: 5 + 2 + 3 = 10.
        Assert.Equal(2, counterCoin(f).GetComponentsInChildren<CoinEarnIcon>().Count);
        f.Host.RunFor(2f);
        Assert.Equal(10, CoinManager.Instance.CoinCount);
    }

    [Fact]
    public void AGameResetMidFlightTakesTheIconsAwayUnpaidAndNothingComesLater()
    {
        using var f = new ScreensFixture();
        f.Host.Tap(s_Centre);
        CoinManager.Instance.CoinCount = 5;
        GameConfigDev.Instance!.CoinEarn.TimePickup = new QX.Game.Extensions.RangeValue(2f);
        pickGems(f, 2, 3);
        f.Host.RunFor(0.1f);
        bool reset = false;
        GameManagerBase.OnGameReset += () => reset = true;
        // the reset comes once the fade covers the screen
        f.Game.ResetGame();
        Assert.True(f.Host.RunUntil(() => reset, 2f));
        // RunUntil stops once the reset has been raised; one more frame lets the icons go before
        // they are counted.
        f.Host.Step();
        // Inactive icons are counted too, so hiding them would not be enough.
        Assert.Empty(counterCoin(f).GetComponentsInChildren<CoinEarnIcon>(true));
        Assert.True(f.Host.RunUntil(() => !f.Fade.IsCovering, 10f));
        f.Host.RunFor(1f);
        // Unlike a level reset, a game reset forfeits the coins in flight, so the count stays at
        // 5.
        Assert.Equal(5, CoinManager.Instance.CoinCount);
        Assert.Equal("5", find<CoinCountText>(f).m_CoinText!.Content);
    }

    [Fact]
    public void TheInGameScreenComesWithTheLevelAndGoesAtItsEndWhileTheCounterStays()
    {
        using var f = new ScreensFixture();
        var game = find<ScreenGame>(f);
        var top = find<ScreenTop>(f);
        Assert.False(game.m_Root!.ActiveSelf);
        Assert.True(top.m_Root!.ActiveInHierarchy);

        f.Host.Tap(s_Centre);
        f.Host.RunFor(0.2f);
        Assert.True(game.m_Root.ActiveInHierarchy);
        var config = GameConfig.Instance!;
        Assert.Equal($"Level {config.LevelData.Level}", find<LevelText>(f).GetComponent<Text>()!.Content);
        var worlds = config.WorldsData;
        // Both ends of the world's level range are included: levels 3 to 7 would need 7 - 3 + 1 =
        // 5 icons.
        Assert.Equal(worlds.WorldLevelFinish - worlds.WorldLevelStart + 1, find<MiniMap>(f).GetComponentsInChildren<MiniMapLevelIcon>().Count);
        Assert.Equal(LevelSpawner.Instance.LevelObject!.Path!.ZoneCount, find<LevelProgress>(f).m_ZoneIcons.Count);
        // Without this, a level with no zones and an empty bar would pass the comparison above.
        Assert.True(find<LevelProgress>(f).m_ZoneIcons.Count > 0);

        f.Game.SetExtraStateFinished();
        f.Host.Step();
        Assert.False(game.m_Root.ActiveSelf);
        Assert.True(top.m_Root.ActiveInHierarchy);
        f.Game.SetExtraStateFail();
        f.ResetAndWait();
        Assert.False(game.m_Root.ActiveSelf);
        Assert.True(top.m_Root.ActiveInHierarchy);
    }

    [Fact]
    public void TheZoneBarKeepsTheClearedZonesThroughTheReviveOfferAndTheContinue()
    {
        using var f = new ScreensFixture();
        f.Host.Tap(s_Centre);
        f.Host.RunFor(0.2f);
        var bar = find<LevelProgress>(f);
        var icons = bar.m_ZoneIcons.ToArray();
        var path = LevelSpawner.Instance.LevelObject!.Path!;
        var zone = path.m_PathPoints!.First(p => p.IsHaveEnemies);
        foreach (var enemy in zone.m_Enemies) enemy.Health = 0;
        foreach (var target in zone.m_Targets) target.SceneObject.SetActive(false);
        // Confirms that killing the enemies and switching off the targets really completes the
        // zone on the path before the bar is asked to show it.
        Assert.Equal(1, path.ZoneCountCompleted);
        // The zone was cleared by setting state directly, so the event the bar listens to is
        // raised by hand.
        ZoneBarTests.RaiseZoneCleared();
        Assert.Equal(ZoneIcon.eState.Completed, icons[0].m_State);

        f.Game.LevelFailed();
        f.Host.RunFor(0.5f);
        Assert.True(find<ScreenGame>(f).m_Root!.ActiveInHierarchy);
        f.Game.LevelContinue();
        f.Host.RunFor(0.5f);
        // Compares with the icons captured earlier: the bar must keep the same ones, as rebuilding
        // it would lose the completed mark.
        Assert.Equal(icons, bar.m_ZoneIcons);
        Assert.Equal(ZoneIcon.eState.Completed, bar.m_ZoneIcons[0].m_State);
    }

    /// <summary>
    /// The aspects are 540 / 960 = 0.5625, 1200 / 700 = about 1.71 and 720 / 960 = 0.75, one for
    /// each end of the match and one halfway.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(1200, 700, 1f)]
    [InlineData(720, 960, 0.5f)]
    public void TheHudIsLaidOutWithoutOverlapsOnScreenAndLeavesTheMiddleFree(int i_Width, int i_Height, float i_Match)
    {
        using var f = new ScreensFixture();
        f.Scene.Input.ScreenSize = new Vector2(i_Width, i_Height);
        f.Host.Tap(new Vector2(i_Width * 0.5f, i_Height * 0.4f));
        f.Host.RunFor(0.5f);
        var scaler = find<OmbrixSDKSlim.MenuManagerV1.MenuScreensRefs>(f).GetComponent<CanvasScaler>()!;
        Assert.Equal(i_Match, scaler.MatchWidthOrHeight, 3);

        var screen = new Rect(0, 0, i_Width, i_Height);
        // The central 40 percent each way; on 540 by 960 it spans x 162 to 378 and y 288 to 672.
        var middle = new Rect(i_Width * 0.3f, i_Height * 0.3f, i_Width * 0.4f, i_Height * 0.4f);
        string[] names = ["CoinCounter", "LevelText", "MiniMap", "ZoneBar", "Health"];
        // The parts are found by object name, and First throws if one is missing or inactive, so
        // renaming an object breaks this test.
        var rects = names.Select(n => f.Scene.FindObjectsOfType<RectTransform>().First(r => r.SceneObject.Name == n).ScreenRect).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            // The far corner is pulled in by 0.01 so that a part ending exactly on the screen's
            // edge still counts as inside.
            Assert.True(screen.Contains(rects[i].Min) && screen.Contains(rects[i].Max - new Vector2(0.01f)), $"{names[i]} leaves the screen: {rects[i]}");
            Assert.False(overlaps(rects[i], middle), $"{names[i]} covers the middle of the screen: {rects[i]}");
            // Starting at i + 1 compares each pair once and never a part with itself.
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(overlaps(rects[i], rects[j]), $"{names[i]} {rects[i]} overlaps {names[j]} {rects[j]}");
        }
        // the text stays readable: the counter's digits at least 20 pixels high
        Assert.True(find<CoinCountText>(f).m_CoinText!.RectTransform.ScreenRect.Height >= 20f);
    }
}
