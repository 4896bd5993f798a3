/*
 * Checks that AimSolver turns a gun socket towards a target and that LimbSolver brings the end of
 * a two-bone limb to one. Most tests set a target and a weight, call Update once by hand and
 * measure the bones, so no frame loop interferes. The AimIK test instead lets the host run the
 * solver along with a live animator. Bones have to be handed over with SetBones before the solver
 * is updated.
 */
using System.Numerics;
using static QX.Engine.Tests.Animation.AnimationFixture;

namespace QX.Engine.Tests.Animation;

public sealed class SolverTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Poses a rig with the pistol aim clip and returns a solver bound to its right gun socket and
    /// default aim chain. Target and weight are left for the caller to set before Update.
    /// </summary>
    private (HumanoidRig Rig, AimSolver Solver) AimingCharacter()
    {
        var (rig, animator) = Character(_host, HumanoidControllers.Single(HumanoidClips.Create(HumanoidClip.AimPistol)));
        _host.Launch();
        // The animator needs this frame to write the aim pose; disabling it any earlier would
        // leave the solver to start from a rig that was not aiming.
        _host.Step();
        animator.Enabled = false; // hold the animated pose; the solver is stepped by hand
        var solver = new AimSolver { AimTransform = rig.RightGunSocket };
        solver.SetBones(rig.DefaultAimChain());
        return (rig, solver);
    }

    /// <summary>
    /// The values are world coordinates with x to the right, y up and z ahead of the character.
    /// </summary>
    public static TheoryData<float, float, float> Targets => new()
    {
        { 0f, 1.4f, 5f },      // straight ahead
        { 2f, 1.0f, 4f },      // right and low
        { -2.5f, 2.5f, 4f },   // left and high
        { 1f, 0.2f, 2.5f },    // close, near the ground
        { 4f, 1.5f, 1f },      // far to the right side
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void AimSolverPointsTheBarrelAtAReachableTargetAtFullWeight(float x, float y, float z)
    {
        var (_, solver) = AimingCharacter();
        solver.TargetPosition = new Vector3(x, y, z);
        solver.IKPositionWeight = 1f;
        solver.Update();
        Assert.InRange(solver.AngleToTarget(), 0f, 1f);
    }

    [Fact]
    public void AimSolverAtWeightZeroLeavesThePoseUntouched()
    {
        var (rig, solver) = AimingCharacter();
        // Quaternion is a value type, so the array keeps the rotations from before Update even if
        // the bones turn.
        var before = new Quaternion[HumanBones.Count];
        for (int i = 0; i < before.Length; i++) before[i] = rig.GetBone((HumanBone)i).LocalRotation;
        solver.TargetPosition = new Vector3(3f, 0f, 2f);
        solver.IKPositionWeight = 0f;
        solver.Update();
        // Compared without a tolerance: at weight zero not even rounding from a recomputed
        // rotation is accepted.
        for (int i = 0; i < before.Length; i++) Assert.Equal(before[i], rig.GetBone((HumanBone)i).LocalRotation);
    }

    [Fact]
    public void AimSolverAtHalfWeightAimsPartWay()
    {
        var (_, solver) = AimingCharacter();
        solver.TargetPosition = new Vector3(3f, 1.4f, 3f);
        // Measured before the solve, as the yardstick for the result: a starting angle of 40 must
        // end between 10 and 30. The wide band allows for half weight not halving the angle
        // exactly.
        float start = solver.AngleToTarget();
        solver.IKPositionWeight = 0.5f;
        solver.Update();
        Assert.InRange(solver.AngleToTarget(), start * 0.25f, start * 0.75f);
    }

    [Fact]
    public void AimIKComponentFollowsItsTargetEveryFrameAfterAnimation()
    {
        // The animator stays enabled here and keeps playing the clip, so the aim holds only if the
        // solver runs after the animation in the frame.
        var (rig, animator) = Character(_host, HumanoidControllers.Single(HumanoidClips.Create(HumanoidClip.AimPistol)));
        var target = new SceneObject(_host.Scene, "Target");
        target.Transform.Position = new Vector3(-1.5f, 1.8f, 6f);
        var aim = rig.SceneObject.AddComponent<AimIK>();
        aim.Solver.SetBones(rig.DefaultAimChain());
        aim.Solver.AimTransform = rig.RightGunSocket;
        aim.Solver.Target = target.Transform;
        aim.Solver.IKPositionWeight = 1f;
        _host.Launch();
        _host.Step(3);
        Assert.InRange(aim.Solver.AngleToTarget(), 0f, 1f);
        target.Transform.Position = new Vector3(2f, 0.8f, 5f);
        // A single step after moving the target, so a solver that lagged a frame behind would
        // still point at the old position and fail.
        _host.Step();
        Assert.InRange(aim.Solver.AngleToTarget(), 0f, 1f);
        Assert.True(animator.IsBound);
    }

    [Theory]
    [InlineData(-0.45f, 1.2f, 0.3f)]
    [InlineData(-0.3f, 1.5f, 0.45f)]
    [InlineData(-0.5f, 1.0f, 0.1f)]
    public void LimbSolverReachesAReachableTarget(float x, float y, float z)
    {
        // The host is never launched in the limb tests; the solver works directly on the pose that
        // Build leaves.
        var rig = HumanoidRig.Build(_host.Scene);
        var solver = new LimbSolver { TargetPosition = new Vector3(x, y, z), IKPositionWeight = 1f };
        solver.SetBones(rig.GetBone(HumanBone.LeftUpperArm), rig.GetBone(HumanBone.LeftLowerArm), rig.GetBone(HumanBone.LeftHand));
        solver.Update();
        Assert.True(Vector3.Distance(rig.GetBone(HumanBone.LeftHand).Position, solver.TargetPosition) < 1e-3f);
        // the limb keeps its lengths
        var p = HumanoidLook.Default.Proportions;
        // Equal to three decimals. Reaching the target by pulling the elbow away from the shoulder
        // would pass the distance check above but fail here.
        Assert.Equal(p.UpperArmLength, Vector3.Distance(rig.GetBone(HumanBone.LeftUpperArm).Position, rig.GetBone(HumanBone.LeftLowerArm).Position), 3);
    }

    [Fact]
    public void LimbSolverStretchesTowardsAnUnreachableTargetAndHonoursTheBendGoal()
    {
        var rig = HumanoidRig.Build(_host.Scene);
        var shoulder = rig.GetBone(HumanBone.RightUpperArm);
        // Three units straight ahead of the shoulder is beyond the arm's length, so the hand can
        // only point at it.
        var far = shoulder.Position + new Vector3(0, 0, 3f);
        var solver = new LimbSolver { TargetPosition = far, IKPositionWeight = 1f };
        solver.SetBones(shoulder, rig.GetBone(HumanBone.RightLowerArm), rig.GetBone(HumanBone.RightHand));
        solver.Update();
        var toHand = Vector3.Normalize(rig.GetBone(HumanBone.RightHand).Position - shoulder.Position);
        // Only the direction is checked, since the hand cannot arrive. A dot product of 0.999
        // allows about 2.6 degrees of error.
        Assert.True(Vector3.Dot(toHand, Vector3.UnitZ) > 0.999f);

        var bend = new SceneObject(_host.Scene, "Elbow");
        bend.Transform.Position = shoulder.Position + new Vector3(1f, 0, 0); // elbow out to the right
        solver.BendGoal = bend.Transform;
        // Brought within reach so that the arm must fold; a fully stretched arm would leave the
        // bend goal nothing to decide.
        solver.TargetPosition = shoulder.Position + new Vector3(0, 0, 0.35f);
        solver.Update();
        // The elbow has to move to the goal's side while the hand still meets the target, so the
        // goal may steer the bend but not the reach.
        Assert.True(rig.GetBone(HumanBone.RightLowerArm).Position.X > shoulder.Position.X + 0.1f);
        Assert.True(Vector3.Distance(rig.GetBone(HumanBone.RightHand).Position, solver.TargetPosition) < 1e-3f);
    }

    [Fact]
    public void LimbSolverAtWeightZeroDoesNothing()
    {
        var rig = HumanoidRig.Build(_host.Scene);
        var hand = rig.GetBone(HumanBone.LeftHand).Position;
        var solver = new LimbSolver { TargetPosition = new Vector3(0, 2, 1), IKPositionWeight = 0f };
        solver.SetBones(rig.GetBone(HumanBone.LeftUpperArm), rig.GetBone(HumanBone.LeftLowerArm), rig.GetBone(HumanBone.LeftHand));
        solver.Update();
        Assert.Equal(hand, rig.GetBone(HumanBone.LeftHand).Position);
    }

    [Theory]
    [InlineData(1e-4f)] // a character popping in from nothing: bones of a few hundredths of a millimetre
    [InlineData(3e-4f)]
    public void LimbSolverOnACharacterScaledToAlmostNothingDoesNotThrow(float scale)
    {
        var rig = HumanoidRig.Build(_host.Scene);
        rig.Transform.LocalScale = new Vector3(scale);
        var hand = rig.GetBone(HumanBone.LeftHand);
        // The offset is not scaled with the rig, so the target stays about 1.41 away from an arm
        // that has almost no length.
        var solver = new LimbSolver { TargetPosition = hand.Position + new Vector3(0, 1, 1), IKPositionWeight = 1f };
        solver.SetBones(rig.GetBone(HumanBone.LeftUpperArm), rig.GetBone(HumanBone.LeftLowerArm), hand);
        solver.Update();
        // Float division by a vanishing length gives NaN or infinity without an exception, so
        // finishing without a throw would not be proof enough.
        Assert.True(TwoBoneIK.IsFinite(hand.Position));
    }

    [Fact]
    public void LimbSolverBendsAStraightLimbLaidAlongItsBonesForwardAxis()
    {
        // a fully extended limb whose bones point along their own +Z (not the humanoid's -Y): no bend plane to keep
        var upper = new SceneObject(_host.Scene, "Upper");
        var lower = new SceneObject(_host.Scene, "Lower", upper.Transform);
        lower.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        var end = new SceneObject(_host.Scene, "End", lower.Transform);
        end.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        // The target lies on the limb's own line, so neither gives a sideways direction and the
        // solver has to find one. Two bones of 0.3 reach 0.6; to end at 0.4 the middle joint must
        // leave the line by sqrt(0.09 - 0.04), about 0.22.
        var solver = new LimbSolver { TargetPosition = new Vector3(0, 0, 0.4f), IKPositionWeight = 1f };
        solver.SetBones(upper.Transform, lower.Transform, end.Transform);
        solver.Update();
        Assert.True(Vector3.Distance(end.Transform.Position, solver.TargetPosition) < 1e-3f, $"end at {end.Transform.Position}");
        Assert.Equal(0.3f, Vector3.Distance(upper.Transform.Position, lower.Transform.Position), 3);
    }
}
