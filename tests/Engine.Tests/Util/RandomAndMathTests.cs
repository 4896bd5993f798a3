/*
 * Checks that seeded randomness repeats, that ranges keep to their bounds, and a few MathX rules
 * on rounding, clamping and wrapping. RandomSource is tested directly first, by drawing from two
 * equal seeds in step. SeededRunTests then tests it through a whole GameHost, where a component
 * moves by random amounts and its recorded path is compared between runs.
 */
using QX.Engine;

namespace QX.Engine.Tests.Util;

public sealed class RandomAndMathTests
{
    [Fact]
    public void ASeededSourceRepeatsExactly()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 1000; i++)
        {
            // Each draw advances the source, so both must make the same calls in the same order to
            // stay in step.
            Assert.Equal(a.Value, b.Value);
            Assert.Equal(a.Range(-5, 5), b.Range(-5, 5));
        }
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    [Fact]
    public void IntegerRangesExcludeOrIncludeTheUpperBound()
    {
        var r = new RandomSource(7);
        var exclusive = new HashSet<int>();
        var inclusive = new HashSet<int>();
        // With three or four possible values, 2000 draws make a missing one practically
        // impossible, and the fixed seed keeps the outcome the same.
        for (int i = 0; i < 2000; i++)
        {
            exclusive.Add(r.Range(2, 5));
            inclusive.Add(r.RangeInclusive(2, 5));
        }
        Assert.Equal([2, 3, 4], exclusive.Order());
        Assert.Equal([2, 3, 4, 5], inclusive.Order());
        // The exclusive range 3 to 3 is empty, yet it returns the lower bound and does not throw.
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(3, r.RangeInclusive(3, 3));
    }

    [Fact]
    public void FloatValuesStayInTheClosedUnitInterval()
    {
        var r = new RandomSource(9);
        for (int i = 0; i < 10000; i++) Assert.InRange(r.Value, 0f, 1f);
        Assert.InRange(r.Range(1f, 2f), 1f, 2f);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundingSendsHalvesToEven(float v, int expected) => Assert.Equal(expected, MathX.RoundToInt(v));

    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    public void LerpClampsItsFactor(float a, float b, float t, float expected) => Assert.Equal(expected, MathX.Lerp(a, b, t));

    [Fact]
    public void MoveTowardsNeverOvershootsAndAnglesWrap()
    {
        Assert.Equal(1f, MathX.MoveTowards(0.9f, 1f, 0.5f));
        Assert.Equal(0.5f, MathX.MoveTowards(0f, 1f, 0.5f));
        Assert.Equal(350f, MathX.Repeat360(-10f));
        // The upper end is excluded: a full turn reads 0, not 360.
        Assert.Equal(0f, MathX.Repeat360(360f));
        Assert.Equal(-20f, MathX.DeltaAngle(10f, 350f));
        Assert.Equal(0.5f, MathX.InverseLerp(2f, 4f, 3f));
        Assert.Equal(1f, MathX.InverseLerp(2f, 4f, 9f));
    }
}

public sealed class SeededRunTests
{
    private sealed class Wanderer : Component
    {
        public readonly List<float> Trace = [];
        protected internal override void Update()
        {
            Transform.Position += new System.Numerics.Vector3(RandomSource.Shared.Range(-1f, 1f), 0, RandomSource.Shared.Value);
            // Folds X and Z into one number, so a difference on either axis shows in the trace.
            Trace.Add(Transform.Position.X + Transform.Position.Z * 1000f);
        }
    }

    /// <summary>
    /// Plays 200 steps in a new host and returns the path. The component draws from the static
    /// RandomSource.Shared, so the host's seed must reset that source for a second run to match the
    /// first.
    /// </summary>
    private static List<float> Run(ulong seed)
    {
        using var host = new GameHost(new GameHostOptions { Seed = seed });
        var w = new SceneObject(host.Scene, "w").AddComponent<Wanderer>();
        host.Launch();
        host.Step(200);
        return w.Trace;
    }

    [Fact]
    public void AHostRunWithASeedRepeatsExactly()
    {
        Assert.Equal(Run(77), Run(77));
        // Guards against a seed that is ignored, which would let a constant sequence pass the line
        // above.
        Assert.NotEqual(Run(77), Run(78));
    }
}
