/*
 * Checks how the coin counter reacts to changes of the coin total: its number, the scale pop and
 * the icon burst. The build helper puts a counter on a HudWorld canvas with a short pop and a
 * CountingTemplate, whose Builds value tells how many bursts were made. The tests then change the
 * total through CoinManager and run frames to watch the pop.
 */
using QX.Engine;
using QX.Game.Managers;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

public sealed class CoinCounterTests
{
    private static (CoinCountText Counter, Text Label, CountingTemplate Effect) build(HudWorld i_World)
    {
        var o = new SceneObject(i_World.Scene, "Counter", i_World.Canvas, rectTransform: true);
        // Kept inactive while its fields are filled in, so the animation, effect and parent are
        // already set when the counter becomes active.
        o.SetActive(false);
        var label = o.AddComponent<Text>();
        var counter = o.AddComponent<CoinCountText>();
        counter.m_Animation = new CoinCountText.AnimationData { Time = 0.1f, Scale = 1.5f };
        var effect = new CountingTemplate("Burst");
        counter.m_IconAnimationData.Effect = effect;
        counter.m_IconAnimationData.Parent = i_World.Element("Parent", new(100, 100), new(10, 10));
        o.SetActive(true);
        return (counter, label, effect);
    }

    [Fact]
    public void AGainShowsTheNewAmountPopsTheCounterAndBurstsOnce()
    {
        using var w = new HudWorld();
        // Set before the counter exists, so 40 is its opening number and not a gain that pops.
        CoinManager.Instance.CoinCount = 40;
        var (counter, label, effect) = build(w);
        Assert.Equal("40", label.Content);

        CoinManager.Instance.AddCoin(5);
        Assert.Equal("45", label.Content);
        w.Host.RunFor(0.1f);
        // After 0.1 s, the pop's Time, the scale is near its peak of 1.5; 0.15 s later it must be
        // back at 1.
        Assert.InRange(counter.Transform.LocalScale.X, 1.4f, 1.5f);
        w.Host.RunFor(0.15f);
        Assert.Equal(1f, counter.Transform.LocalScale.X, 3);
        Assert.Equal(1, effect.Builds);
    }

    [Fact]
    public void SpendingOnlyChangesTheNumber()
    {
        using var w = new HudWorld();
        CoinManager.Instance.CoinCount = 40;
        var (counter, label, effect) = build(w);
        CoinManager.Instance.AddCoin(-15);
        CoinManager.Instance.AddCoin(0);
        w.Host.RunFor(0.05f);
        Assert.Equal("25", label.Content);
        Assert.Equal(1f, counter.Transform.LocalScale.X);
        // No sequence at all shows that neither the loss nor the zero gain began a pop, which a
        // scale of 1 alone would not prove.
        Assert.Null(counter.m_AnimationSequence);
        Assert.Equal(0, effect.Builds);
    }

    [Fact]
    public void TenGainsWithinAFewFramesRestartThePopEachTimeAndBurstOnce()
    {
        using var w = new HudWorld();
        var (counter, label, effect) = build(w);
        Tween? last = null;
        for (int i = 0; i < 10; i++)
        {
            CoinManager.Instance.AddCoin(1);
            var current = counter.m_AnimationSequence!;
            // each gain kills the last pop (killed pops are reused later, so it is checked at the moment of the gain)
            Assert.NotSame(last, current);
            Assert.True(current.IsActive);
            if (last is not null) Assert.False(last.IsActive);
            last = current;
            // ten gains spread over three frames (0.05 s)
            if (i % 4 == 3) w.Host.Step();
        }
        Assert.Equal("10", label.Content);
        Assert.True(last!.IsActive);
        // The gains fall within the effect's spacing, so they share one burst although each
        // restarts the pop.
        Assert.Equal(1, effect.Builds);

        // past the effect's spacing a gain bursts again
        w.Host.RunFor(0.1f);
        CoinManager.Instance.AddCoin(1);
        Assert.Equal(2, effect.Builds);
    }

    [Fact]
    public void APopOfZeroTimeIsSwitchedOff()
    {
        using var w = new HudWorld();
        var (counter, _, _) = build(w);
        // Changed after the counter was built, so the time has to be read at each gain.
        counter.m_Animation.Time = 0f;
        CoinManager.Instance.AddCoin(3);
        w.Host.Step();
        Assert.Null(counter.m_AnimationSequence);
        Assert.Equal(1f, counter.Transform.LocalScale.X);
    }
}
