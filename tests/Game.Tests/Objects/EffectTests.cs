/*
 * Checks visual effects by their numbers: particle counts, positions, colours and scales. Each
 * test launches its own host and advances it by steps or by seconds. The fixed-step tests compare
 * one seeded effect at two frame rates, then stop and replay another. The rest cover the
 * recolouring of a hit puff and the timing of a chain of scale steps.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Objects;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Objects;

public sealed class EffectTests
{
    /// <summary>Runs a fixed-step effect for 0.6 s of game time at the given frame time; its particles as they end.</summary>
    private static (int Count, Vector3 First, long Frames) RunFixedEffect(float i_FrameTime)
    {
        using var host = new GameHost(new GameHostOptions { FrameTime = i_FrameTime });
        host.Launch();
        var o = new SceneObject(host.Scene, "effect");
        var ps = o.AddComponent<ParticleSystem>();
        // A fixed seed gives both runs the same random particles, so any difference between them
        // comes from the frame time.
        ps.Seed(7);
        ps.Burst = 10;
        ps.RateOverTime = 20f;
        ps.GravityModifier = 1f;
        var effect = o.AddComponent<FixedTimeParticleSystem>();
        effect.ps = ps;
        // The loop below ends on fixed time, not on a frame count, so both rates simulate the same
        // span. The small margin keeps rounding in the summed time from costing an extra step.
        effect.Play();
        while (host.Scene.Time.FixedTime < 0.6 - 1e-4) host.Step();
        return (ps.ParticleCount, ps.Particles[0].Position, host.Scene.Time.FrameCount);
    }

    [Fact]
    public void AFixedStepEffectLooksTheSameAtAnyFrameRate()
    {
        var slow = RunFixedEffect(1f / 25f);
        var fast = RunFixedEffect(1f / 100f);

        // Proves the rates really differed: 0.6 s takes about 15 frames at 25 a second and 60 at
        // 100.
        Assert.True(fast.Frames >= slow.Frames * 4);
        Assert.Equal(slow.Count, fast.Count);
        Assert.True(Vector3.Distance(slow.First, fast.First) < 1e-4f, $"{slow.First} against {fast.First}");
    }

    [Fact]
    public void AStoppedFixedStepEffectFreezesAndPlayRestartsIt()
    {
        using var host = new GameHost();
        host.Launch();
        var o = new SceneObject(host.Scene, "effect");
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        // With no steady rate the burst is the only source, so exactly 5 particles after the
        // replay means the old ones were cleared and not added to.
        ps.Burst = 5;
        ps.MinSpeed = ps.MaxSpeed = 1f;
        ps.MinLifetime = ps.MaxLifetime = 5f;
        var effect = o.AddComponent<FixedTimeParticleSystem>();
        effect.ps = ps;
        effect.Play();
        host.Step(10);
        effect.Stop();
        var frozen = ps.Particles[0].Position;
        host.Step(10);
        Assert.Equal(frozen, ps.Particles[0].Position);

        effect.Play();
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(0f, ps.Particles[0].Age);
    }

    [Fact]
    public void TheHitPuffTakesTheVictimsColourAndKeepsItsOwnAlpha()
    {
        using var host = new GameHost();
        host.Launch();
        // The low alpha of 0.3 is there to be ignored: the puff must stay above 0.8.
        var victim = new Color(0.2f, 0.45f, 0.95f, 0.3f);
        var puff = HitEffects.HitPuff(victim).Instantiate(host.Scene);
        var recolour = puff.GetComponent<ParticleColorUpdater>()!;
        // the victim's hue, the puff's own opacity
        Assert.All(recolour.m_Particles, ps => Assert.Equal((0.2f, 0.45f, 0.95f), (ps!.StartColor.R, ps.StartColor.G, ps.StartColor.B)));
        Assert.All(recolour.m_Particles, ps => Assert.True(ps!.StartColor.A > 0.8f));

        // An alpha of 0.5 matches neither the puff's own nor that of red, so finding it afterwards
        // shows that SetColor kept it.
        recolour.m_Particles[0]!.StartColor = new Color(1f, 1f, 1f, 0.5f);
        recolour.SetColor(Color.Red);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), recolour.m_Particles[0]!.StartColor);

        host.RunFor(HitEffects.k_PuffLife + 0.1f);
        Assert.True(puff.IsDestroyed);
    }

    [Fact]
    public void AScaleAnimationPlaysItsStepsInOrderAndIgnoresAStepOutsideTheList()
    {
        using var host = new GameHost();
        host.Launch();
        var data = new ScaleAnimationArrayData
        {
            m_Steps =
            [
                new() { Scale = new Vector3(2f), Time = 0.2f },
                new() { Scale = new Vector3(0.5f), Time = 0.1f, Delay = 0.3f },
                new() { Scale = Vector3.One, Time = 0.2f, Delay = -1f },
            ],
        };
        Assert.Equal(3, data.StepCount);
        // 0.2 + (0.3 + 0.1) + 0.2 = 0.8: the third step's negative delay counts as zero.
        Assert.Equal(0.8f, data.FullTime, 4);
        var t = new SceneObject(host.Scene, "badge").Transform;

        var sequence = data.Start(t);
        int items = sequence.ItemCount;
        // 3 is one past the last index and -1 is before the first; both must add nothing to the
        // sequence.
        data.AddStep(t, sequence, 3);
        data.AddStep(t, sequence, -1);
        Assert.Equal(items, sequence.ItemCount);

        // The steps end at 0.2, 0.6 and 0.8 s. The checks fall at 0.2, 0.5, 0.6 and 0.85, the
        // third of them just as the second step ends.
        host.RunFor(0.2f);
        Assert.Equal(2f, t.LocalScale.X, 2);
        host.RunFor(0.3f);
        Assert.Equal(2f, t.LocalScale.X, 2); // the second step waits its delay
        host.RunFor(0.1f);
        Assert.Equal(0.5f, t.LocalScale.X, 2);
        host.RunFor(0.25f);
        Assert.Equal(1f, t.LocalScale.X, 2);
    }
}
