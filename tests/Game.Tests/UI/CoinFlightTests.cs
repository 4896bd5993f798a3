/*
 * Follows coins from the moment icons appear until the coin total has grown. Single icons are made
 * by the icon helper and started with Init, while claims go through ClaimPanel.StartEarnAnimation,
 * which spawns the icons itself. In both cases the money is added on arrival, so the tests check
 * that nothing is paid early and that the sum is exact. The payments helper must be called before
 * the flights start, since it only records what is paid after it subscribes.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.UI;
using QX.Game.UI.CoinEarn;

namespace QX.Game.Tests.UI;

public sealed class CoinFlightTests
{
    /// <summary>
    /// In screen pixels. The target is straight above the spawn point, 500 px higher.
    /// </summary>
    private static readonly Vector2 s_Target = new(270, 900);
    private static readonly Vector2 s_Spawn = new(270, 400);

    /// <summary>
    /// The returned list keeps filling as icons arrive, one entry per payment in order of arrival.
    /// </summary>
    private static List<int> payments()
    {
        var paid = new List<int>();
        CoinManager.CoinPickUpListeners += (_, add) => paid.Add(add);
        return paid;
    }

    /// <summary>
    /// The icon becomes a child of its target, so the target's ChildCount tells how many are in
    /// flight. It is created at the target and then moved to i_From, which must happen before Init
    /// starts the flight.
    /// </summary>
    private static CoinEarnIcon icon(HudWorld i_World, RectTransform i_Target, Vector2 i_From)
    {
        var icon = CoinIconTemplate.Instance.Instantiate<CoinEarnIcon>(i_World.Scene, i_Target, i_Target.Position, Quaternion.Identity);
        icon.RootRectTransform!.SetScreenPosition(i_From);
        return icon;
    }

    [Fact]
    public void AnIconStartsWhereItWasPlacedAndPaysOnlyWhenItArrives()
    {
        using var w = new HudWorld();
        var paid = payments();
        var target = w.Element("Target", s_Target, new(84, 84));
        var coin = icon(w, target, new Vector2(100, 200));
        coin.Init(3, 0.5f);
        Assert.InRange(Vector2.Distance(coin.RootRectTransform!.ScreenPosition, new Vector2(100, 200)), 0f, 0.5f);
        w.Host.Step();
        // one frame into an out-quad flight of about 850 px: under a tenth of the way
        Assert.InRange(Vector2.Distance(coin.RootRectTransform.ScreenPosition, new Vector2(100, 200)), 1f, 85f);

        // With the frame already run this is still short of the 0.5 s flight; the 0.2 s that
        // follow take it past the end.
        w.Host.RunFor(0.4f);
        Assert.Empty(paid);
        Assert.Equal(0, CoinManager.Instance.CoinCount);
        w.Host.RunFor(0.2f);
        Assert.Equal([3], paid);
        Assert.Equal(3, CoinManager.Instance.CoinCount);
        w.Host.Step();
        Assert.False(coin.SceneObject.IsAlive());
    }

    [Fact]
    public void TheGemFlightGoesOnWhileTheGameIsPaused()
    {
        using var w = new HudWorld();
        var target = w.Element("Target", s_Target, new(84, 84));
        icon(w, target, s_Spawn).Init(2, 0.3f);
        // With the time scale at zero only unscaled time moves on, so the coins arrive only if the
        // flight runs on that.
        w.Scene.Time.TimeScale = 0f;
        w.Host.RunFor(0.5f);
        Assert.Equal(2, CoinManager.Instance.CoinCount);
    }

    [Fact]
    public void SeveralIconsInFlightAtOncePayExactlyTheirSum()
    {
        using var w = new HudWorld();
        CoinManager.Instance.CoinCount = 10;
        var target = w.Element("Target", s_Target, new(84, 84));
        int[] costs = [1, 5, 2, 7, 3];
        // The flights last 0.3, 0.35, 0.4, 0.3 and 0.35 s, so some icons land together and some
        // apart. The costs add up to 18, taking the total from 10 to 28.
        for (int i = 0; i < costs.Length; i++) icon(w, target, s_Spawn + new Vector2(i * 20, 0)).Init(costs[i], 0.3f + 0.05f * (i % 3));
        w.Host.Step();
        Assert.Equal(10, CoinManager.Instance.CoinCount);
        w.Host.RunFor(1f);
        Assert.Equal(10 + costs.Sum(), CoinManager.Instance.CoinCount);
        Assert.Equal(0, target.ChildCount);
    }

    /// <summary>
    /// Coins, icon count and expected payments. Each icon but the last pays the rounded share and
    /// the last one settles the rest. For 15 coins and 10 icons the share 1.5 becomes 2, nine icons
    /// pay 18 and the last pays -3. For 10 and 4 the share 2.5 becomes 2, so halves go to the even
    /// number, and the last pays 4.
    /// </summary>
    public static TheoryData<int, int, int[]> Claims => new()
    {
        { 15, 10, [2, 2, 2, 2, 2, 2, 2, 2, 2, -3] },
        { 10, 4, [2, 2, 2, 4] },
        { 1, 4, [0, 0, 0, 1] },
        { 150, 10, [15, 15, 15, 15, 15, 15, 15, 15, 15, 15] },
        { 7, 1, [7] },
    };

    [Theory, MemberData(nameof(Claims))]
    public void AClaimPaysEveryIconItsShareAsItArrivesAndTheRewardInAll(int i_Coins, int i_SpawnCount, int[] i_Payments)
    {
        var config = new GameConfig();
        config.SettingsData.ClaimAnimationV4.SpawnCount = i_SpawnCount;
        using var w = new HudWorld(config);
        var paid = payments();
        var (panel, target) = claimPanel(w);
        int completions = 0;
        panel.StartEarnAnimation(i_Coins, () => completions++);
        // The panel shows the whole reward at once, before any icon has paid.
        Assert.Equal(i_Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Text);
        w.Host.Step();
        Assert.Empty(paid);
        Assert.True(target.ChildCount > 0, "the icons fly into the target");

        Assert.True(w.Host.RunUntil(() => completions > 0, 10f));
        Assert.Equal(i_Payments, paid);
        Assert.Equal(i_Coins, CoinManager.Instance.CoinCount);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void TheCompletionComesAfterTheLastIconHasArrivedAndTheDelayAfter()
    {
        var config = new GameConfig();
        var data = config.SettingsData.ClaimAnimationV4;
        data.SpawnCount = 3;
        data.DelayAfterEarn = 0.5f;
        using var w = new HudWorld(config);
        var (panel, _) = claimPanel(w);
        double? lastPaid = null, completed = null;
        // Overwritten by each payment, so it ends up holding the arrival time of the last icon.
        CoinManager.CoinPickUpListeners += (_, _) => lastPaid = w.Scene.Time.UnscaledTimeSinceStart;
        panel.StartEarnAnimation(30, () => completed = w.Scene.Time.UnscaledTimeSinceStart);
        Assert.True(w.Host.RunUntil(() => completed is not null, 10f));
        Assert.Equal(30, CoinManager.Instance.CoinCount);
        // The configured delay is 0.5 s; the margin of 0.05 s leaves room for whole frames.
        Assert.InRange(completed!.Value - lastPaid!.Value, 0.45, 0.55);
    }

    [Fact]
    public void AClaimOnAHiddenPanelDoesNothing()
    {
        using var w = new HudWorld();
        var paid = payments();
        var (panel, target) = claimPanel(w);
        panel.SceneObject.SetActive(false);
        bool called = false;
        panel.StartEarnAnimation(150, () => called = true);
        // Long enough for a late payment or callback to show up, if the hidden panel had started a
        // claim after all.
        w.Host.RunFor(3f);
        Assert.Empty(paid);
        Assert.False(called);
        Assert.Equal(0, target.ChildCount);
    }

    [Fact]
    public void TwoClaimsAtOnceAreTwoBurstsThatPayBoth()
    {
        using var w = new HudWorld();
        var (panel, _) = claimPanel(w);
        int completions = 0;
        panel.StartEarnAnimation(150, () => completions++);
        // Begun while the first claim is still running; it must neither replace it nor swallow its
        // completion, so the total is 150 + 40.
        panel.StartEarnAnimation(40, () => completions++);
        Assert.True(w.Host.RunUntil(() => completions == 2, 10f));
        Assert.Equal(190, CoinManager.Instance.CoinCount);
    }

    [Fact]
    public void AClaimIconRisesFromTheSpawnPointBeforeFlyingHome()
    {
        using var w = new HudWorld();
        var (panel, target) = claimPanel(w);
        panel.StartEarnAnimation(10);
        w.Host.Step();
        var first = target.GetChild(0) as RectTransform;
        // 0.5 pixels per unit: the spawn point is 500 px below the target, 1000 units
        Assert.Equal(new Vector2(0f, -1000f), first!.AnchoredPosition - new Vector2(0f, 0f), new Vector2Comparer(30f));
        var data = ClaimPanel.GameConfigOrFallback;
        // Runs through the scale-up and the rise, plus 0.02 s so that the rise has surely ended.
        w.Host.RunFor(data.TimeScaleStart + data.MoveUpTime + 0.02f);
        // Y should be MoveUp above the start at -1000. The range reaches further down than up, so
        // an icon slightly short of the top passes.
        Assert.InRange(first.AnchoredPosition.Y, -1000f + data.MoveUp - 60f, -1000f + data.MoveUp + 5f);
    }

    /// <summary>
    /// Wires the panel by hand with the shared icon template, a spawn point and a target. The
    /// target is returned too, because the icons become its children.
    /// </summary>
    private static (ClaimPanel Panel, RectTransform Target) claimPanel(HudWorld i_World)
    {
        var target = i_World.Element("Target", s_Target, new(84, 84));
        var spawn = i_World.Element("Spawn", s_Spawn, new(84, 84));
        var panelObject = new SceneObject(i_World.Scene, "Panel", i_World.Canvas, rectTransform: true);
        var panel = panelObject.AddComponent<ClaimPanel>();
        panel.m_IconTemplate = CoinIconTemplate.Instance;
        panel.m_SpawnPosition = spawn;
        panel.m_CoinEarnTargetPosition = target;
        panel.m_Text = panelObject.AddComponent<Text>();
        return (panel, target);
    }

    private sealed class Vector2Comparer(float i_Tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= i_Tolerance;
        /// <summary>
        /// Vectors that differ slightly can count as equal here, and equal values must share a hash
        /// code, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
