/*
 * Exercises jointed bodies: a ten-part ragdoll that is dropped, blasted or switched from kinematic
 * to dynamic, and a two-bone leg on a humanoid rig. BuildRagdoll makes bodies with Part and joins
 * them with Tie, which fill the lists of parts and links that the checks read. Tie records where
 * each joint's anchor lies on both bodies in the build pose, and WorstStretch later measures how
 * far those two points have drifted apart. The ragdoll must therefore be built before the host is
 * launched and anything moves. Some tests turn gravity off so that measured speeds come from the
 * blast alone.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

public sealed class RagdollTests : PhysicsFixture
{
    /// <summary>
    /// One joint with its anchor known from both sides. Joint.Anchor is in the owning body's space,
    /// ConnectedLocalAnchor in the other body's; while the joint holds, both map to the same world
    /// point.
    /// </summary>
    private sealed record Link(Joint Joint, Transform Own, Transform Connected, Vector3 ConnectedLocalAnchor);

    /// <summary>
    /// Filled in build order, so the pelvis is always at index 0; the tests use it as the hips.
    /// xUnit creates a new instance for each test case, so both lists start empty.
    /// </summary>
    private readonly List<PhysicsBody> _parts = [];
    private readonly List<Link> _links = [];

    /// <summary>
    /// Positions are given as if standing on y = 0 and lifted by 2 here, so the pelvis at 1 starts
    /// at 3 and has room to fall.
    /// </summary>
    private PhysicsBody Part(string name, Vector3 pos, float mass, Func<SceneObject, Collider> shape)
    {
        var o = Make(name, pos + new Vector3(0, 2, 0));
        var b = Body(o, PhysicsBodyType.Dynamic, mass);
        shape(o);
        _parts.Add(b);
        return b;
    }

    /// <summary>
    /// Joins own to connected at localAnchor, given in own's space. Both bodies must already stand
    /// in their build pose, since the link's second anchor is taken from where they are now.
    /// </summary>
    private void Tie<T>(PhysicsBody own, PhysicsBody connected, Vector3 localAnchor, Vector3 axis, Action<T>? setup = null) where T : Joint, new()
    {
        var j = own.SceneObject.AddComponent<T>();
        j.ConnectedBody = connected;
        j.Anchor = localAnchor;
        j.Axis = axis;
        setup?.Invoke(j);
        Vector3 world = own.Transform.TransformPoint(localAnchor);
        // Carries the world anchor into the connected body's space. For the chest, 0.25 below its
        // centre is 0.1 above the pelvis centre, so (0, 0.1, 0) is stored.
        _links.Add(new Link(j, own.Transform, connected.Transform, connected.Transform.InverseTransformPoint(world)));
    }

    private void BuildRagdoll()
    {
        var pelvis = Part("pelvis", new Vector3(0, 1, 0), 10f, o => Box(o, new Vector3(0.3f, 0.2f, 0.2f)));
        // the chest carries the head: ten parts in all
        var chest = Part("chest", new Vector3(0, 1.35f, 0), 23f, o => Box(o, new Vector3(0.35f, 0.5f, 0.2f)));
        // A child with a collider but no body of its own, so it adds a shape to the chest and
        // neither a part nor a joint.
        Sphere(chest.SceneObject.CreateChild("head", new Vector3(0, 0.4f, 0)), 0.12f);
        Tie<BallJoint>(chest, pelvis, new Vector3(0, -0.25f, 0), Vector3.UnitY, j => { j.SwingLimit = 30f; j.SetTwistLimit(-20f, 20f); });
        // Mirrors the limbs: side flips the x of each position and of the arm anchors, so a
        // shoulder lies at 0.35 - 0.15 = 0.2 from the middle and an elbow at 0.65 - 0.15 = 0.5.
        // Leg anchors are only vertical and need no flip.
        foreach (float side in new[] { -1f, 1f })
        {
            var upper = Part("upperArm", new Vector3(0.35f * side, 1.5f, 0), 3f, o => { var c = Capsule(o, 0.05f, 0.3f); c.Direction = CapsuleDirection.X; return c; });
            var fore = Part("foreArm", new Vector3(0.65f * side, 1.5f, 0), 2f, o => { var c = Capsule(o, 0.045f, 0.3f); c.Direction = CapsuleDirection.X; return c; });
            var thigh = Part("thigh", new Vector3(0.1f * side, 0.7f, 0), 8f, o => Capsule(o, 0.07f, 0.4f));
            var shin = Part("shin", new Vector3(0.1f * side, 0.3f, 0), 4f, o => Capsule(o, 0.06f, 0.4f));
            // The axis is flipped with the side so that it points outward along the arm on both
            // sides.
            Tie<BallJoint>(upper, chest, new Vector3(-0.15f * side, 0, 0), Vector3.UnitX * side, j => { j.SwingLimit = 80f; j.SetTwistLimit(-45f, 45f); });
            Tie<HingeJoint>(fore, upper, new Vector3(-0.15f * side, 0, 0), Vector3.UnitY, j => j.SetLimits(-140f, 0f));
            Tie<BallJoint>(thigh, pelvis, new Vector3(0, 0.2f, 0), -Vector3.UnitY, j => { j.SwingLimit = 60f; j.SetTwistLimit(-30f, 30f); });
            Tie<HingeJoint>(shin, thigh, new Vector3(0, 0.2f, 0), Vector3.UnitX, j => j.SetLimits(0f, 140f));
        }
    }

    /// <summary>
    /// The largest gap in metres between the two world positions of any joint's anchor; zero means
    /// that every joint is closed. Max throws on an empty sequence, so at least one Tie must have
    /// run.
    /// </summary>
    private float WorstStretch() => _links.Max(l =>
        Vector3.Distance(l.Own.TransformPoint(l.Joint.Anchor), l.Connected.TransformPoint(l.ConnectedLocalAnchor)));

    private bool AllFinite() => _parts.All(p =>
    {
        Vector3 pos = p.Transform.Position, v = p.Velocity;
        // One test covers all six numbers: a NaN or an infinity in any term makes the sum NaN or
        // infinite, and opposite infinities add up to NaN.
        return float.IsFinite(pos.X + pos.Y + pos.Z + v.X + v.Y + v.Z);
    });

    [Fact]
    public void ATenPartRagdollDroppedAndBlastedSettlesWithoutNaNOrRunawayJoints()
    {
        Ground();
        BuildRagdoll();
        Host.Launch();
        Assert.Equal(10, _parts.Count);
        // Trunk 10 + 23, plus two sides of 3 + 2 + 8 + 4 = 17 each, gives 67 kg.
        Assert.Equal(67f, _parts.Sum(p => p.Mass));

        float worstDrop = 0f;
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            Assert.True(AllFinite(), $"not finite after drop step {i}");
            // The maximum is kept over every step, as a joint that opens on impact and closes
            // again would go unnoticed in a check made only at the end.
            worstDrop = MathF.Max(worstDrop, WorstStretch());
        }
        Assert.All(_links, l => Assert.True(l.Joint.IsActive));
        Assert.True(worstDrop < 0.1f, $"joint stretched {worstDrop} m in the fall");
        // Bodies start between y 2.3 and 3.5, so all of them being under 1 shows that the whole
        // ragdoll came down.
        Assert.True(_parts.Max(p => p.Transform.Position.Y) < 1f, "the ragdoll lies on the ground");

        Vector3 centre = _parts[0].Transform.Position + new Vector3(0.5f, -0.2f, 0);
        // Called on each body by itself, so each part takes its own impulse and light parts are
        // flung much faster than heavy ones. This strains the joints far more than the shared
        // blast over a list of bodies.
        foreach (var p in _parts) p.AddExplosionForce(60f, centre, 5f, 1f);
        // Read before the next step: the impulse changes the velocity at once.
        Assert.True(_parts[0].Velocity.Length() > 1f);

        float worstBlast = 0f;
        for (int i = 0; i < 600; i++)
        {
            Host.Step();
            Assert.True(AllFinite(), $"not finite after blast step {i}");
            worstBlast = MathF.Max(worstBlast, WorstStretch());
        }
        // 60 N·s on a 2 kg forearm is 30 m/s: joints give transiently, then must pull back together
        Assert.True(worstBlast < 0.5f, $"joint stretched {worstBlast} m by the blast");
        Assert.True(WorstStretch() < 0.05f, $"joints still {WorstStretch()} m apart at rest");
        Assert.All(_parts, p => Assert.True(p.IsSleeping || p.Velocity.Length() < 0.05f, $"{p.Name} still moves at {p.Velocity}"));
    }

    [Fact]
    public void JointsWaitWhileBothBodiesAreKinematicAndHoldOnceOneIsDynamic()
    {
        BuildRagdoll();
        // Set before the launch, so the joints start with two kinematic ends and have nothing they
        // could move.
        foreach (var p in _parts) p.IsKinematic = true;
        Host.Launch();
        Host.Step(2);
        Assert.All(_links, l => Assert.False(l.Joint.IsActive));
        // Turns every part dynamic; a joint with one kinematic and one dynamic end is covered by
        // the leg test at the end of the class. A single step must be enough to activate the
        // joints.
        foreach (var p in _parts) p.IsKinematic = false;
        Host.Step(1);
        Assert.All(_links, l => Assert.True(l.Joint.IsActive));
        Host.Step(20);
        Assert.True(WorstStretch() < 0.05f);
    }

    [Fact]
    public void AnExplosionOnARagdollMovesItAsOneBodyOfItsTotalMass()
    {
        BuildRagdoll();
        foreach (var p in _parts) p.UseGravity = false;
        Host.Launch();
        Host.Step(1);
        Vector3 centre = _parts[0].WorldCenterOfMass + new Vector3(0.5f, -0.2f, 0);
        // The blast's strength is set by the closest surface point of the whole ragdoll, not by
        // the distance to each part.
        float nearest = _parts.Min(p => Vector3.Distance(p.ClosestPoint(centre), centre));

        Physics.AddExplosionForce(_parts, 60f, centre, 5f, 1f);

        // one impulse of 60 × falloff for the whole 67 kg, so every part gains the same velocity
        float impulse = 60f * (1f - nearest / 5f);
        Vector3 v = _parts[0].Velocity;
        // Here the nearest surface, a thigh, is about 0.33 m away: 60 × (1 - 0.33 / 5) is about 56
        // N·s, and over 67 kg that is roughly 0.84 m/s.
        Assert.Equal(impulse / 67f, v.Length(), 3);
        Assert.All(_parts, p => Assert.True(Vector3.Distance(p.Velocity, v) < 1e-4f, $"{p.Name} moves at {p.Velocity}, the hips at {v}"));
        // Checks the same impulse from the other side: mass times velocity summed over the parts
        // must give it back, so none is lost or counted once per part.
        Vector3 momentum = _parts.Aggregate(Vector3.Zero, (sum, p) => sum + p.Velocity * p.Mass);
        Assert.Equal(impulse, momentum.Length(), 2);

        Vector3 start = _parts[0].Transform.Position;
        Host.Step(50);
        // a second of flight at under a metre per second: the hips go where the whole body goes, joints hold
        Assert.InRange(Vector3.Distance(_parts[0].Transform.Position, start), 0.5f * v.Length(), 1.5f * v.Length());
        Assert.True(WorstStretch() < 0.05f, $"joints {WorstStretch()} m apart");
    }

    [Fact]
    public void BodiesTiedToNoOtherInTheBlastEachTakeTheirOwnImpulse()
    {
        BuildRagdoll();
        var loose = new List<PhysicsBody>();
        // The pieces are 1 m and 1.5 m from the blast centre at x = 2, so the second must come out
        // slower.
        foreach (var x in new[] { 3f, 3.5f })
        {
            var o = Make("debris", new Vector3(x, 2, 0));
            var b = Body(o, PhysicsBodyType.Dynamic, mass: 2f);
            Sphere(o, 0.2f);
            loose.Add(b);
        }
        var reference = Make("alone", new Vector3(3, 2, 0));
        var alone = Body(reference, PhysicsBodyType.Dynamic, mass: 2f);
        Sphere(reference, 0.2f);
        reference.Layer = 9;
        // The reference body occupies the very spot of the first debris piece; unless their layers
        // ignore each other, the overlapping spheres would push apart in the step before the
        // blast.
        Physics.SetLayerCollision(9, 0, false);
        foreach (var p in _parts.Concat(loose).Append(alone)) p.UseGravity = false;
        Host.Launch();
        Host.Step(1);
        Vector3 centre = new(2, 2, 0);

        // Loose bodies and the ragdoll go into one call, so the grouping has to come from the
        // joints, not from the list.
        Physics.AddExplosionForce([.. loose, .. _parts], 20f, centre, 6f, 0.5f);
        alone.AddExplosionForce(20f, centre, 6f, 0.5f);

        // the first debris piece stands where the reference body does: the same blast, to the bit
        Assert.Equal(alone.Velocity, loose[0].Velocity);
        Assert.True(loose[1].Velocity.Length() < loose[0].Velocity.Length());
        // the ragdoll shares one impulse: a light forearm is no faster than the heavy chest
        float forearm = _parts.First(p => p.Name == "foreArm").Velocity.Length();
        float chest = _parts.First(p => p.Name == "chest").Velocity.Length();
        Assert.Equal(chest, forearm, 4);
        // At most 20 N·s spread over 67 kg is about 0.3 m/s, while the first debris piece takes
        // its impulse on only 2 kg.
        Assert.True(forearm < loose[0].Velocity.Length() / 10f);
    }

    public enum Kind { Hinge, Ball }

    [Theory]
    [InlineData(Kind.Hinge, true)]
    [InlineData(Kind.Ball, true)]
    [InlineData(Kind.Hinge, false)] // without a reference the bent pose is where the limits start
    [InlineData(Kind.Ball, false)]
    public void ALegKinematicUntilDeathKeepsTheLimitsOfItsBindPose(Kind kind, bool fromBindPose)
    {
        var rig = HumanoidRig.Build(Scene);
        rig.Transform.Position = new Vector3(0, 3, 0);
        var thighBone = rig.GetBone(HumanBone.LeftUpperLeg);
        var shinBone = rig.GetBone(HumanBone.LeftLowerLeg);
        var thigh = Body(thighBone.SceneObject, PhysicsBodyType.Kinematic, mass: 8f);
        // With a height of 0.4 and its centre 0.2 down, the capsule hangs from the bone's origin,
        // which is the hip.
        Capsule(thighBone.SceneObject, 0.07f, 0.4f).Center = new Vector3(0, -0.2f, 0);
        var shin = Body(shinBone.SceneObject, PhysicsBodyType.Kinematic, mass: 4f);
        // Without its weight the shin is turned by the joint alone, so the final bend shows where
        // the limits lie.
        shin.UseGravity = false;
        Capsule(shinBone.SceneObject, 0.06f, 0.4f).Center = new Vector3(0, -0.2f, 0);
        Joint joint;
        if (kind == Kind.Hinge)
        {
            var hinge = shinBone.SceneObject.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitX;
            hinge.SetLimits(-5f, 5f);
            joint = hinge;
        }
        else
        {
            var ball = shinBone.SceneObject.AddComponent<BallJoint>();
            ball.Axis = -Vector3.UnitY;
            ball.SwingLimit = 10f;
            ball.SetTwistLimit(-10f, 10f);
            joint = ball;
        }
        joint.ConnectedBody = thigh;
        // the rig is built in its bind pose: that is where the limits belong
        if (fromBindPose) joint.SetReferencePose(shinBone.WorldRotation, thighBone.WorldRotation);
        Host.Launch();
        // alive and kinematic, the animation bends the knee; then the character dies in that pose
        shinBone.LocalRotation = Rotation.Euler(80f, 0f, 0f);
        Host.Step(5);
        Assert.False(joint.IsActive);
        // Only the shin is freed. The thigh stays kinematic and serves as the fixed side, and one
        // dynamic end is enough to activate the joint.
        shin.IsKinematic = false;
        Host.Step(100);

        Assert.True(joint.IsActive);
        // The whole angle between the two bones in degrees. The limits allow 5° or 10° around the
        // reference, so near the bind pose it stays under 15°, and around the 80° pose it stays
        // above 70°.
        float bend = Rotation.Angle(thighBone.WorldRotation, shinBone.WorldRotation);
        if (fromBindPose) Assert.True(bend < 15f, $"the knee stays bent {bend}° against limits of its bind pose");
        else Assert.True(bend > 70f, $"the knee straightened to {bend}°");
        // The limits must not be met by tearing the knee off: the shin's origin still has to lie
        // one thigh length below the hip, measured in the thigh's space.
        Assert.True(Vector3.Distance(shinBone.Position, thighBone.TransformPoint(new Vector3(0, -rig.Look.Proportions.ThighLength, 0))) < 0.02f);
    }
}
