/*
 * Checks the timed fades of AnimatorWeightSetter and AnimatorFloatSetter on a live animator. For
 * wraps either setter in a Fader, a set of delegates that start, stop, read, write and count, so
 * one test body serves both. A typical test writes a start value straight to the animator, starts
 * a fade, steps the host and compares the value read back with a linear formula. The setters keep
 * a list of running fades, which must be empty once a fade ends, is stopped or is refused.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Animators;

namespace QX.Game.Tests.Animators;

/// <summary>The layer-weight and float setters share one fade; every case runs through both.</summary>
public sealed class AnimatorSetterTests : IDisposable
{
    private const int k_Layer = 1;

    private readonly GameHost _host = new();
    private readonly AnimatedCharacter _character;
    private readonly AnimatedCharacter _twin; // takes no hit
    private readonly SceneObject _tools;
    private readonly AnimatorWeightSetter _weights;
    private readonly AnimatorFloatSetter _floats;

    public AnimatorSetterTests()
    {
        _character = AnimatedCharacter.Build(_host, "character", Vector3.Zero);
        _twin = AnimatedCharacter.Build(_host, "twin", new Vector3(3f, 0f, 0f));
        // The setters sit on a child object of their own, so a test can switch them off while the
        // character and its animator stay active.
        _tools = new SceneObject(_host.Scene, "animation tools");
        _tools.Transform.SetParent(_character.Root.Transform);
        _weights = _tools.AddComponent<AnimatorWeightSetter>();
        _weights.m_Animator = _character.Animator;
        _floats = _tools.AddComponent<AnimatorFloatSetter>();
        _floats.m_Animator = _character.Animator;
        _host.Launch();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Theory data is static while the setters belong to one test instance, so the cases are passed
    /// as text and resolved by For.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "weight", "float" };

    /// <summary>One setter seen through the same handful of operations.</summary>
    private sealed record Fader(Action<float, float> Set, Action Stop, Func<float> Read, Action<float> Write, Func<int> Running);

    /// <summary>
    /// Any text other than "weight" selects the float setter. Read and Write go to the animator
    /// directly, past the setter, so they show what really arrived there.
    /// </summary>
    private Fader For(string i_Kind)
    {
        var a = _character.Animator;
        return i_Kind == "weight"
            ? new Fader((v, t) => _weights.SetWeight(k_Layer, v, t), () => _weights.StopWeight(k_Layer),
                () => a.GetLayerWeight(k_Layer), v => a.SetLayerWeight(k_Layer, v), () => _weights.m_SetWeightDatas.Count)
            : new Fader((v, t) => _floats.SetFloat(AnimatedCharacter.k_FloatParameter, v, t), () => _floats.StopFloat(AnimatedCharacter.k_FloatParameter),
                () => a.GetFloat(AnimatedCharacter.k_FloatParameter), v => a.SetFloat(AnimatedCharacter.k_FloatParameter, v), () => _floats.m_SetFloatDatas.Count);
    }

    /// <summary>
    /// The formulas use the host's own frame time; the worked numbers here assume its 1/60 s.
    /// </summary>
    private float Dt => _host.FrameTime;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AFadeIsLinearFromTheCurrentValueCountsTheFirstFrameAndEndsOnTheValue(string i_Kind)
    {
        var f = For(i_Kind);
        f.Write(1f);
        f.Set(0f, 0.5f);
        // No step has run yet: the call itself moves the value by one frame, to 1 - 1/30, about
        // 0.967.
        Assert.Equal(1f - Dt / 0.5f, f.Read(), 4); // the first step counts the frame the fade starts in
        Assert.Equal(1, f.Running());
        _host.Step(10);
        // The frame counted by the call plus ten steps make 11 of 30 frames, about 0.633.
        Assert.Equal(1f - 11 * Dt / 0.5f, f.Read(), 4);
        _host.Step(25);
        // 36 frames have passed where 30 suffice. The value must be exactly 0, with no overshoot,
        // and the fade has left the list.
        Assert.Equal(0f, f.Read());
        Assert.Equal(0, f.Running());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ASecondFadeCancelsTheFirstAndStartsFromTheCurrentValue(string i_Kind)
    {
        var f = For(i_Kind);
        f.Write(1f);
        f.Set(0f, 1f);
        // With the frame counted by the call this makes 30 of 60 frames, so the value is halfway.
        _host.Step(29);
        float reached = f.Read();
        Assert.Equal(0.5f, reached, 3);

        f.Set(1f, 0.5f);
        // The new fade covers the remaining distance in its full time: 0.5 + 0.5 / 30, about
        // 0.517.
        Assert.Equal(reached + (1f - reached) * Dt / 0.5f, f.Read(), 4);
        // The new fade replaces the old one in the list instead of joining it.
        Assert.Equal(1, f.Running());
        _host.Step(60); // the first fade, had it gone on, would have ended on 0
        Assert.Equal(1f, f.Read());
        Assert.Equal(0, f.Running());
    }

    /// <summary>
    /// One frame is about 0.0167 s, so 0.01 is over before it ends; zero and a negative time are
    /// treated alike. The value must be exact without a step, and no fade may be listed.
    /// </summary>
    [Theory]
    [InlineData("weight", 0.01f)]
    [InlineData("weight", 0f)]
    [InlineData("weight", -1f)]
    [InlineData("float", 0.01f)]
    [InlineData("float", 0f)]
    public void AFadeShorterThanOneFrameSetsTheValueAtOnce(string i_Kind, float i_Time)
    {
        var f = For(i_Kind);
        f.Write(1f);
        f.Set(0.3f, i_Time);
        Assert.Equal(0.3f, f.Read());
        Assert.Equal(0, f.Running());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ASwitchedOffSetterSetsTheValueAtOnce(string i_Kind)
    {
        var f = For(i_Kind);
        f.Write(1f);
        // An inactive object gets no frames to run a fade in, so the target value is applied
        // within the call, despite the time of 1 s.
        _tools.SetActive(false);
        f.Set(0.2f, 1f);
        Assert.Equal(0.2f, f.Read());
        Assert.Equal(0, f.Running());
        _host.Step(5);
        Assert.Equal(0.2f, f.Read());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void StoppingAFadeLeavesTheValueWhereItIs(string i_Kind)
    {
        var f = For(i_Kind);
        f.Write(1f);
        f.Set(0f, 0.5f);
        _host.Step(5);
        // Six of 30 frames are done, so the value is near 0.8, well away from both ends.
        float held = f.Read();
        f.Stop();
        Assert.Equal(0, f.Running());
        // Longer than the 24 frames the fade had left, so one still running would have reached 0.
        _host.Step(40);
        Assert.Equal(held, f.Read());
    }

    [Fact]
    public void TheLayerWeightReachesTheBones()
    {
        // the hit reaction plays on the additive upper-body layer
        float ChestTurn() => Rotation.Angle(_twin.Bone(HumanBone.Chest).LocalRotation, _character.Bone(HumanBone.Chest).LocalRotation);

        // A time of 0 applies the weight at once, before the trigger starts the reaction.
        _weights.SetWeight(k_Layer, 0f, 0f);
        // Only this character is hit, so any difference from the twin's chest comes from the
        // reaction.
        _character.Animator.SetTrigger("GetHit");
        _host.Step(6);
        Assert.True(ChestTurn() < 0.01f, $"at weight 0 the chest turned {ChestTurn()}°");

        _weights.SetWeight(k_Layer, 1f, 0f);
        _host.Step();
        Assert.True(ChestTurn() > 1f, $"at weight 1 the chest turned {ChestTurn()}°");
    }

    [Fact]
    public void WithoutAnAnimatorOrWithAnUnknownLayerOrParameterNothingChanges()
    {
        var messages = new List<string>();
        void Sink(LogLevel i_Level, string i_Message) => messages.Add(i_Message);
        Log.AddSink(Sink, ignoresSwitch: true);
        try
        {
            var a = _character.Animator;
            float weight = a.GetLayerWeight(k_Layer), value = a.GetFloat(AnimatedCharacter.k_FloatParameter);
            // The graph has no layer 7, so the call is refused with a message and starts no fade.
            _weights.SetWeight(7, 0f, 0.5f);
            _floats.SetFloat("NoSuchParameter", 3f, 0.5f);
            _floats.SetFloat("Aim", 1f, 0.5f); // a bool, not a float
            // NaN is refused as a target; the unchanged weight below shows that it never reached
            // the animator.
            _weights.SetWeight(k_Layer, float.NaN, 0.5f);

            // Cleared only now, so the calls above fail on their own arguments and the next two on
            // the missing animator.
            _weights.m_Animator = null;
            _floats.m_Animator = null;
            _weights.SetWeight(k_Layer, 0f, 0.5f);
            _floats.SetFloat(AnimatedCharacter.k_FloatParameter, 3f, 0.5f);
            // 40 frames outlast the 0.5 s fades, so one started by mistake would show in the
            // values.
            _host.Step(40);

            Assert.Equal(weight, a.GetLayerWeight(k_Layer));
            Assert.Equal(value, a.GetFloat(AnimatedCharacter.k_FloatParameter));
            Assert.False(a.GetBool("Aim"));
            Assert.Empty(_weights.m_SetWeightDatas);
            Assert.Empty(_floats.m_SetFloatDatas);
            Assert.Contains(messages, m => m.Contains("SetWeight() layer 7", StringComparison.Ordinal));
            Assert.Contains(messages, m => m.Contains("'NoSuchParameter'", StringComparison.Ordinal));
            Assert.Contains(messages, m => m.Contains("'Aim'", StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(Sink); }
    }
}
