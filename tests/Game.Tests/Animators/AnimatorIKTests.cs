/*
 * Runs AnimatorIK on a whole character in a live host and checks where the right arm ends up. Each
 * test gets a fresh host with two characters playing the same clip, only one of them with IK, so
 * the twin shows what the clip alone would give. Entries in m_IKDatas, added directly or through
 * EnableIK, hold a target and a weight, and they reach the bones only when the host runs a frame.
 * Tests therefore change entries, step the host and then measure.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Animators;

namespace QX.Game.Tests.Animators;

public sealed class AnimatorIKTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly AnimatedCharacter _character;
    private readonly AnimatedCharacter _twin; // the same clip without IK, beside it
    private readonly AnimatorIK _ik;

    public AnimatorIKTests()
    {
        _character = AnimatedCharacter.Build(_host, "with ik", Vector3.Zero);
        _twin = AnimatedCharacter.Build(_host, "twin", new Vector3(3f, 0f, 0f));
        _ik = _character.Root.AddComponent<AnimatorIK>();
        _host.Launch();
        // One frame has to pass before a test begins, so that the bones hold the clip's pose;
        // ReachableTarget measures from the hand's position at that time.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read anew from the bone at each use, in world space, so its value changes as frames run.
    /// </summary>
    private Vector3 Hand => _character.Bone(HumanBone.RightHand).Position;

    /// <summary>A point the right hand can reach: up and forward from where the clip holds it.</summary>
    private SceneObject ReachableTarget(string i_Name = "grip") =>
        AnimatedCharacter.Marker(_host, i_Name, Hand + new Vector3(0.05f, 0.25f, 0.2f));

    /// <summary>
    /// Compares positions relative to each character's root, since the twin stands three units
    /// away. It looks at the right arm only, so IK on another limb would not be noticed.
    /// </summary>
    private void AssertClipPose()
    {
        foreach (var bone in new[] { HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand })
            Assert.True(Vector3.Distance(_character.Offset(bone), _twin.Offset(bone)) < 1e-4f, $"{bone} left the clip's pose");
    }

    /// <summary>
    /// The constructor never sets m_Animator, so a match shows the component found it by itself.
    /// </summary>
    [Fact]
    public void TheAnimatorOnTheSameObjectIsFoundAtStart() => Assert.Same(_character.Animator, _ik.m_Animator);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void AHandGoalPullsTheHandByItsWeight(float i_Weight)
    {
        var target = ReachableTarget();
        _ik.m_IKDatas.Add(new AnimatorIK.IkData
        {
            LayerIndex = 0, AvatarIKGoal = AvatarIKGoal.RightHand, Transform = target.Transform,
            TypeIK = AnimatorIK.eTypeIK.Basic, TypeTransform = AnimatorIK.eTypeTransform.Position, Value = i_Weight,
        });
        _host.Step(3);

        // The twin's hand offset, moved to this character's root, is where the clip alone would
        // hold the hand. The target lies about 0.32 from there, so weight 0.5 should leave the
        // hand about 0.16 from both points.
        var clipHand = _twin.Offset(HumanBone.RightHand) + _character.Root.Transform.Position;
        var expected = Vector3.Lerp(clipHand, target.Transform.Position, i_Weight);
        Assert.True(Vector3.Distance(Hand, expected) < 0.005f, $"hand {Hand}, expected {expected}");
        // At weight 0 the hand alone is not enough: the upper and lower arm must be untouched as
        // well.
        if (i_Weight == 0f) AssertClipPose();
    }

    [Fact]
    public void EnableIKPutsTheHandOnTheTargetAndDisableIKGivesItBackToTheClip()
    {
        var target = AnimatedCharacter.Marker(_host, "grip", Hand + new Vector3(0.05f, 0.25f, 0.2f), Rotation.Euler(30f, 60f, 0f));
        // This overload names no transform kind and makes two entries, one for position and one
        // for rotation.
        _ik.EnableIK(0, AvatarIKGoal.RightHand, target.Transform, 0.2f, Ease.Linear);
        Assert.Equal(2, _ik.m_IKDatas.Count);
        Assert.Equal(AnimatorIK.eTypeTransform.Position, _ik.m_IKDatas[0].TypeTransform); // position first
        Assert.Equal(AnimatorIK.eTypeTransform.Rotation, _ik.m_IKDatas[1].TypeTransform);

        // Longer than the 0.2 s fade, so the weights have reached 1 before the hand is measured.
        _host.RunFor(0.3f);
        Assert.True(Vector3.Distance(Hand, target.Transform.Position) < 0.005f, $"hand {Hand} target {target.Transform.Position} w {_ik.m_IKDatas[0].Value}");
        Assert.True(Rotation.Angle(_character.Bone(HumanBone.RightHand).WorldRotation, target.Transform.WorldRotation) < 0.5f);

        _ik.DisableIK(0, AvatarIKGoal.RightHand, 0.2f, Ease.Linear);
        _host.RunFor(0.3f);
        // Fading out leaves both entries in the list with weight 0 instead of removing them.
        Assert.All(_ik.m_IKDatas, d => Assert.Equal(0f, d.Value));
        AssertClipPose();
    }

    [Fact]
    public void TheWeightFadesWithTheEasingAndANewFadeStopsTheRunningOne()
    {
        var target = ReachableTarget();
        _ik.EnableIK(0, AvatarIKGoal.RightHand, target.Transform, AnimatorIK.eTypeTransform.Position, 0.5f, Ease.Linear);
        var data = Assert.Single(_ik.m_IKDatas);
        // The call itself does not move the weight; it begins to rise with the next frames.
        Assert.Equal(0f, data.Value);
        _host.Step(15); // 0.25 s
        // 15 frames of 1/60 s are 0.25 s, half of the 0.5 s linear fade.
        Assert.Equal(0.5f, data.Value, 2);

        _ik.DisableIK(0, AvatarIKGoal.RightHand, AnimatorIK.eTypeTransform.Position, 0.5f, Ease.Linear);
        // A fade out that began at full weight would still be near 0.97 after one frame (1 -
        // 1/30), so a value below 0.5 shows where it started.
        _host.Step();
        Assert.True(data.Value < 0.5f, "the fade out starts from the weight the fade in reached");
        _host.RunFor(0.6f);
        Assert.Equal(0f, data.Value); // the fade in, had it gone on, would have reached 1
    }

    [Fact]
    public void EnableIKForAGoalWithNoEntryAndNoTargetDoesNothing()
    {
        // With no entry to reuse and no target to pull to, there is nothing to store, so the list
        // stays empty.
        _ik.EnableIK(0, AvatarIKGoal.RightHand, null, 0f, Ease.OutSine);
        _host.Step(2);
        Assert.Empty(_ik.m_IKDatas);
        AssertClipPose();
    }

    [Fact]
    public void EnableIKReusesTheEntryOfTheSameLayerGoalAndKindAndKeepsItsTargetWhenGivenNone()
    {
        var first = ReachableTarget("first");
        var second = ReachableTarget("second");
        // A duration of 0 sets the weight within the call, which is why 1 can be read below
        // without a step.
        _ik.EnableIK(0, AvatarIKGoal.RightHand, first.Transform, AnimatorIK.eTypeTransform.Position, 0f, Ease.OutSine);
        _ik.EnableIK(0, AvatarIKGoal.RightHand, second.Transform, AnimatorIK.eTypeTransform.Position, 0f, Ease.OutSine);
        // A null target on an existing entry keeps the target it has, here the second.
        _ik.EnableIK(0, AvatarIKGoal.RightHand, null, AnimatorIK.eTypeTransform.Position, 0f, Ease.OutSine);
        _ik.EnableIK(1, AvatarIKGoal.RightHand, first.Transform, AnimatorIK.eTypeTransform.Position, 0f, Ease.OutSine);
        _ik.EnableIK(0, AvatarIKGoal.LeftHand, first.Transform, AnimatorIK.eTypeTransform.Position, 0f, Ease.OutSine);

        // Five calls give three entries: the first three share layer 0 and the right hand, then
        // layer 1 and the left hand add one each.
        Assert.Equal(3, _ik.m_IKDatas.Count);
        Assert.Same(second.Transform, _ik.m_IKDatas[0].Transform);
        Assert.Equal(1f, _ik.m_IKDatas[0].Value);
        Assert.Equal(AvatarIKHint.LeftElbow, _ik.m_IKDatas[0].AvatarIKHint);
    }

    [Fact]
    public void AGoalDoesNotTakeOverAHintEntry()
    {
        var hint = ReachableTarget("hint");
        var entry = new AnimatorIK.IkData
        {
            LayerIndex = 0, AvatarIKGoal = AvatarIKGoal.RightHand, AvatarIKHint = AvatarIKHint.RightElbow,
            Transform = hint.Transform, TypeIK = AnimatorIK.eTypeIK.Hint, TypeTransform = AnimatorIK.eTypeTransform.Position,
        };
        // Value is not set, so the weight starts at 0 and any takeover by the goal call would show
        // as a change.
        _ik.m_IKDatas.Add(entry);

        // Layer, goal and transform kind all equal those of the hint entry; only TypeIK differs.
        // The null target also keeps a new entry from being made, so the count stays at one.
        _ik.EnableIK(0, AvatarIKGoal.RightHand, null, AnimatorIK.eTypeTransform.Position, 0f, Ease.OutSine);
        Assert.Equal(0f, entry.Value);
        Assert.Single(_ik.m_IKDatas);
        // A hint entry is matched by layer, hint and IK kind. A different goal (LeftFoot) and
        // transform kind (Rotation) do not matter, while asking for Basic fails.
        Assert.True(entry.IsEquals(0, AvatarIKGoal.LeftFoot, AvatarIKHint.RightElbow, AnimatorIK.eTypeIK.Hint, AnimatorIK.eTypeTransform.Rotation));
        Assert.False(entry.IsEquals(0, AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, AnimatorIK.eTypeIK.Basic, AnimatorIK.eTypeTransform.Position));
    }

    [Fact]
    public void AHintEntryBendsTheElbowTowardsItsTarget()
    {
        // a grip close to the chest makes the arm bend; two hints on opposite sides bend it two ways
        var chest = _character.Bone(HumanBone.Chest).Position;
        var grip = AnimatedCharacter.Marker(_host, "grip", chest + new Vector3(0.1f, -0.05f, 0.3f));
        var outside = AnimatedCharacter.Marker(_host, "outside", chest + new Vector3(1f, 0f, 0f));
        var below = AnimatedCharacter.Marker(_host, "below", chest + new Vector3(0.2f, -1f, 0.2f));
        _ik.EnableIK(0, AvatarIKGoal.RightHand, grip.Transform, AnimatorIK.eTypeTransform.Position, 0f, Ease.OutSine);
        var hint = new AnimatorIK.IkData
        {
            LayerIndex = 0, AvatarIKHint = AvatarIKHint.RightElbow, TypeIK = AnimatorIK.eTypeIK.Hint, Value = 1f,
        };
        _ik.m_IKDatas.Add(hint);

        // Swaps the target on the same entry and runs one frame, so the two elbow positions differ
        // only through the hint.
        Vector3 ElbowWith(SceneObject i_Hint)
        {
            hint.Transform = i_Hint.Transform;
            _host.Step();
            return _character.Bone(HumanBone.RightLowerArm).Position;
        }

        var elbowOut = ElbowWith(outside);
        var elbowDown = ElbowWith(below);
        // The hint may turn the elbow, but the hand must stay on the grip.
        Assert.True(Vector3.Distance(Hand, grip.Transform.Position) < 0.005f);
        Assert.True(elbowOut.X > elbowDown.X + 0.03f, $"elbow out {elbowOut}, down {elbowDown}");
        Assert.True(elbowDown.Y < elbowOut.Y - 0.03f, $"elbow out {elbowOut}, down {elbowDown}");
    }

    [Fact]
    public void AComponentBesideTheCharacterJoinsTheIKPassOfItsAnimatorWhileEnabled()
    {
        // The character's own component is switched off, so only the one on the helper can move
        // the hand.
        _ik.Enabled = false;
        var helper = new SceneObject(_host.Scene, "ik rig");
        var ik = helper.AddComponent<AnimatorIK>();
        // Assigned by hand, because the helper object has no animator of its own.
        ik.m_Animator = _character.Animator;
        var target = ReachableTarget();
        ik.EnableIK(0, AvatarIKGoal.RightHand, target.Transform, AnimatorIK.eTypeTransform.Position, 0f, Ease.OutSine);
        _host.Step(2);
        Assert.True(Vector3.Distance(Hand, target.Transform.Position) < 0.005f);

        ik.Enabled = false;
        _host.Step();
        AssertClipPose();
        // The entry and its weight outlast the disabled time, so the hand returns without another
        // EnableIK.
        ik.Enabled = true;
        _host.Step();
        Assert.True(Vector3.Distance(Hand, target.Transform.Position) < 0.005f);

        // Destroying the object must take the component out of the animator's IK pass, just as
        // disabling it did.
        helper.Destroy();
        _host.Step(2);
        AssertClipPose();
    }

    [Fact]
    public void ADestroyedTargetIsSkipped()
    {
        var target = ReachableTarget();
        // Makes a position and a rotation entry at full weight; both lose their target below and
        // must stop affecting the arm.
        _ik.EnableIK(0, AvatarIKGoal.RightHand, target.Transform, 0f, Ease.OutSine);
        _host.Step();
        target.Destroy();
        _host.Step(2);
        AssertClipPose();
    }
}
