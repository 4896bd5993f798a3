/*
 * Tests a single reel without the rest of the machine, on a small canvas built by hand. A reel is
 * used in a fixed order: Init fills the strip, Run sets it moving, and StopOn names the symbol to
 * end on. While the host runs frames, m_Reward stays null until that symbol is found, and the reel
 * then settles it at height 0, the centre line. The tests follow this path for the stop modes,
 * targets and speeds and check positions and velocity.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.UI;
using static QX.Game.UI.SlotMachineV2;

namespace QX.Game.Tests.SlotMachine;

/// <summary>One reel on a canvas of its own, spun and stopped on each symbol in both stop modes.</summary>
public sealed class SlotReelTests : IDisposable
{
    private readonly GameHost m_Host;
    private readonly SlotLine m_Line;
    private readonly List<PrizeData> m_Prizes;

    public SlotReelTests()
    {
        // A fixed seed keeps the host's random numbers the same from run to run.
        m_Host = new GameHost(new GameHostOptions { Seed = 21 });
        var scene = m_Host.Scene;
        var canvas = new SceneObject(scene, "Canvas", null, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var reel = new SceneObject(scene, "Reel", canvas.Transform, rectTransform: true);
        var icons = new SceneObject(scene, "Icons", reel.Transform, rectTransform: true);
        var start = new SceneObject(scene, "Start", reel.Transform, rectTransform: true);
        m_Line = reel.AddComponent<SlotLine>();
        m_Line.m_DeltaPosition = 180f;
        // The strip begins half a turn above the centre, so height 0 lies in the middle of its
        // travel.
        start.RectTransform!.AnchoredPosition = new Vector2(10f, m_Line.TurnLength * 0.5f);
        m_Line.m_PositionStart = start.RectTransform;
        m_Line.m_Icons = icons.RectTransform;
        m_Line.m_IconTemplate = SlotIconTemplate.Instance;
        // Three of the five entries share the kind Coin, so symbols must be told apart by entry or
        // name and not by kind.
        m_Prizes =
        [
            new() { Prize = ePrize.Coin, Name = "Coins", Icon = SlotArt.Coins },
            new() { Prize = ePrize.Weapon, Name = "Gun", Icon = SlotArt.Gun },
            new() { Prize = ePrize.Skin, Name = "Skin", Icon = SlotArt.Skin },
            new() { Prize = ePrize.Coin, Name = "Gem", Icon = SlotArt.Gem },
            new() { Prize = ePrize.Coin, Name = "Seven", Icon = SlotArt.Seven },
        ];
        // Launched last, when the reel already has its start point, icon parent and template.
        m_Host.Launch();
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Height relative to the centre line: 0 is on it, positive values are above.
    /// </summary>
    private static float Y(SlotPrizeIcon i_Icon) => i_Icon.Self!.AnchoredPosition.Y;

    [Fact]
    public void AStripHoldsTenIconsWithEverySymbolOnIt()
    {
        m_Line.Init(m_Prizes);
        Assert.Equal(SlotLine.k_IconCount, m_Line.m_PrizeIcons.Count);
        foreach (var prize in m_Prizes) Assert.Contains(m_Line.m_PrizeIcons, i => m_Line.SymbolOf(i) == prize);
        // evenly spaced along the strip, from the start point down
        var ys = m_Line.m_PrizeIcons.Select(Y).OrderByDescending(y => y).ToArray();
        // Sorted from top to bottom, neighbours must differ by one turn divided by the icon count.
        // A gap or an overlap on the strip would break this.
        for (int i = 1; i < ys.Length; i++) Assert.Equal(m_Line.TurnLength / SlotLine.k_IconCount, ys[i - 1] - ys[i], 2);
        Assert.Equal(SlotLine.eState.WaitStart, m_Line.m_State);
    }

    /// <summary>
    /// Builds 15 cases per stop mode, five targets at three speeds. The modes come from the enum,
    /// so a new one is covered without a change here; the 5 has to match the number of prizes in
    /// the constructor.
    /// </summary>
    public static TheoryData<SlotMachineData.eTypeStop, int, float> Stops()
    {
        var data = new TheoryData<SlotMachineData.eTypeStop, int, float>();
        foreach (var type in Enum.GetValues<SlotMachineData.eTypeStop>())
            for (int target = 0; target < 5; target++)
                foreach (float speed in new[] { 0.25f, 0.45f, 1.5f })
                    data.Add(type, target, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void TheReelStopsExactlyOnTheDecidedSymbolOnTheCentreLine(SlotMachineData.eTypeStop i_Type, int i_Target, float i_Speed)
    {
        var data = new SlotMachineData { TypeStop = i_Type };
        m_Line.Init(m_Prizes);
        m_Line.Run(i_Speed);
        // Lets the reel run first, so the stop is asked for somewhere along the strip and not from
        // its starting position.
        m_Host.RunFor(0.7f);
        var target = m_Prizes[i_Target];
        m_Line.StopOn(target, data);
        Assert.True(m_Host.RunUntil(() => m_Line.m_Reward is not null, 10f), "the reel never found its symbol");
        Assert.Equal(SlotLine.eState.Stop, m_Line.m_State);
        var reward = m_Line.m_Reward!;
        Assert.Same(target, m_Line.SymbolOf(reward));
        // found at or just above the line, then settled onto it
        Assert.InRange(Y(reward), 0f, m_Line.TurnLength / SlotLine.k_IconCount);
        m_Host.RunFor(3f);
        Assert.Equal(0f, Y(reward), 2);
        // still, and the nearest symbol to the line is the decided one
        float progress = m_Line.m_Progress;
        m_Host.RunFor(0.5f);
        // Compared without tolerance: the reel must be at rest, not creeping.
        Assert.Equal(progress, m_Line.m_Progress);
        var nearest = m_Line.m_PrizeIcons.MinBy(i => Math.Abs(Y(i)))!;
        Assert.Equal(target.Name, m_Line.SymbolOf(nearest)!.Name);
    }

    [Fact]
    public void ASlowStopDeceleratesToItsStopSpeedAndAHardStopKeepsFullSpeed()
    {
        var slow = new SlotMachineData { TypeStop = SlotMachineData.eTypeStop.Slow };
        m_Line.Init(m_Prizes);
        m_Line.Run(0.45f);
        m_Line.StopOn(m_Prizes[1], slow);
        m_Host.RunFor(slow.StopSlow.TimeStop * 0.5f);
        // Halfway through the braking time the speed has left 0.45 but not yet reached the stop
        // speed, so the reel slows gradually and does not jump.
        Assert.InRange(m_Line.m_VelocityNow, slow.StopSlow.SpeedStop + 0.01f, 0.44f);
        m_Host.RunFor(slow.StopSlow.TimeStop * 0.6f);
        // By now 1.1 times the braking time has passed. The stop speed holds only while the reel
        // still looks for its symbol, so the check is skipped once one is found.
        if (m_Line.m_Reward is null) Assert.Equal(slow.StopSlow.SpeedStop, m_Line.m_VelocityNow);

        // The same reel is set up again, which shows that Init can follow an earlier run.
        m_Line.Init(m_Prizes);
        m_Line.Run(0.45f);
        m_Line.StopOn(m_Prizes[1], new SlotMachineData { TypeStop = SlotMachineData.eTypeStop.Hard });
        m_Host.Step(3);
        // After three frames a hard stop must still have exactly the speed given to Run.
        Assert.Equal(0.45f, m_Line.m_VelocityNow);
    }
}
