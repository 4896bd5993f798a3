/*
 * Drives HandIKHelper, which fades the position weight of a LimbIK solver and passes bones and
 * steps on to it, on a real host advanced frame by frame. The constructor builds a character with
 * a helper and a limb on one child object, links the two through m_LimbIK, then launches and steps
 * once, so tests start with the host running. Each test calls the helper, steps the host and reads
 * the result back from the solver.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.Tests.Animators;

public sealed class HandIKHelperTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly AnimatedCharacter _character;
    private readonly LimbIK _limb;
    private readonly HandIKHelper _helper;

    public HandIKHelperTests()
    {
        _character = AnimatedCharacter.Build(_host, "character", Vector3.Zero);
        var hands = new SceneObject(_host.Scene, "left hand ik");
        hands.Transform.SetParent(_character.Root.Transform);
        _limb = hands.AddComponent<LimbIK>();
        _helper = hands.AddComponent<HandIKHelper>();
        _helper.m_LimbIK = _limb;
        _host.Launch();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private float Weight => _limb.Solver.IKPositionWeight;

    [Fact]
    public void EnableFadesTheWeightInOverAQuarterSecondOutSine()
    {
        // With 1/60 s frames, six steps give sin(0.4 * pi / 2), about 0.588. Fourteen steps are
        // 0.233 s, still short of the end, and the fifteenth lands on 0.25 s, where the weight
        // must be exactly 1.
        _helper.Enable();
        _host.Step(6); // 0.1 s
        Assert.Equal(MathF.Sin(0.1f / 0.25f * MathF.PI / 2f), Weight, 3);
        _host.Step(8);
        Assert.True(Weight < 1f);
        _host.Step();
        Assert.Equal(1f, Weight);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void TheFadeOutLastsAFortiethOfASecondWhateverPositiveTimeIsGiven(float i_Time)
    {
        // The weight is set directly so the fade-out starts from full. After one frame two thirds
        // of it has run, leaving 1 - sin(60 degrees), about 0.134; the second frame passes 0.025 s
        // and leaves zero.
        _limb.Solver.IKPositionWeight = 1f;
        _helper.Disable(i_Time);
        _host.Step(); // 1/60 s of the 0.025 s fade, out-sine
        Assert.Equal(1f - MathF.Sin(_host.FrameTime / 0.025f * MathF.PI / 2f), Weight, 3);
        _host.Step();
        Assert.Equal(0f, Weight);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void DisableWithoutTimeDropsTheWeightAtOnceAndStopsAFadeIn(float i_Time)
    {
        _helper.Enable();
        _host.Step(3);
        _helper.Disable(i_Time);
        Assert.Equal(0f, Weight);
        // Half a second is twice the fade-in time, so a fade-in that survived Disable would have
        // raised the weight again by now.
        _host.RunFor(0.5f);
        Assert.Equal(0f, Weight);
    }

    [Fact]
    public void TheBonesGivenCarryTheHandToTheTargetEachTimeTheSolverIsStepped()
    {
        var upper = _character.Bone(HumanBone.LeftUpperArm);
        var lower = _character.Bone(HumanBone.LeftLowerArm);
        var hand = _character.Bone(HumanBone.LeftHand);
        var grip = AnimatedCharacter.Marker(_host, "grip", hand.Position + new Vector3(-0.05f, 0.25f, 0.2f));
        _limb.Enabled = false; // stepped by its owner only
        _limb.Solver.Target = grip.Transform;
        _helper.SetBones(upper, lower, hand);
        Assert.Same(upper, _limb.Solver.Bone1);
        Assert.Same(lower, _limb.Solver.Bone2);
        Assert.Same(hand, _limb.Solver.Bone3);

        // The 0.3 s run outlasts the fade-in, so the weight is full and the hand stays off the
        // grip only because the solver has not been stepped.
        _helper.Enable();
        _host.RunFor(0.3f);
        Assert.True(Vector3.Distance(hand.Position, grip.Transform.Position) > 0.1f, "the animation holds the hand until the solver is stepped");
        _helper.UpdateIK();
        Assert.True(Vector3.Distance(hand.Position, grip.Transform.Position) < 0.005f);
    }

    [Fact]
    public void WithoutASolverNothingHappens()
    {
        _helper.m_LimbIK = null;
        _helper.Enable();
        _helper.Disable(1f);
        _helper.SetBones(_character.Bone(HumanBone.LeftUpperArm), _character.Bone(HumanBone.LeftLowerArm), _character.Bone(HumanBone.LeftHand));
        _helper.UpdateIK();
        _host.Step(20);
        // The limb itself still exists, so its untouched bone and weight show that none of the
        // calls reached it.
        Assert.Null(_limb.Solver.Bone1);
        Assert.Equal(0f, Weight);
    }
}
