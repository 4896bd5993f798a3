using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

public sealed class RagdollTests : PhysicsFixture
{
    private sealed record Link(Joint Joint, Transform Own, Transform Connected, Vector3 ConnectedLocalAnchor);

    private readonly List<PhysicsBody> _parts = [];
    private readonly List<Link> _links = [];

    private PhysicsBody Part(string name, Vector3 pos, float mass, Func<SceneObject, Collider> shape)
    {
        var o = Make(name, pos + new Vector3(0, 2, 0));
        var b = Body(o, PhysicsBodyType.Dynamic, mass);
        shape(o);
        _parts.Add(b);
        return b;
    }

    private void Tie<T>(PhysicsBody own, PhysicsBody connected, Vector3 localAnchor, Vector3 axis, Action<T>? setup = null) where T : Joint, new()
    {
        var j = own.SceneObject.AddComponent<T>();
        j.ConnectedBody = connected;
        j.Anchor = localAnchor;
        j.Axis = axis;
        setup?.Invoke(j);
        Vector3 world = own.Transform.TransformPoint(localAnchor);
        _links.Add(new Link(j, own.Transform, connected.Transform, connected.Transform.InverseTransformPoint(world)));
    }

    private void BuildRagdoll()
    {
        var pelvis = Part("pelvis", new Vector3(0, 1, 0), 10f, o => Box(o, new Vector3(0.3f, 0.2f, 0.2f)));
        // the chest carries the head: ten parts in all
        var chest = Part("chest", new Vector3(0, 1.35f, 0), 23f, o => Box(o, new Vector3(0.35f, 0.5f, 0.2f)));
        Sphere(chest.SceneObject.CreateChild("head", new Vector3(0, 0.4f, 0)), 0.12f);
        Tie<BallJoint>(chest, pelvis, new Vector3(0, -0.25f, 0), Vector3.UnitY, j => { j.SwingLimit = 30f; j.SetTwistLimit(-20f, 20f); });
        foreach (float side in new[] { -1f, 1f })
        {
            var upper = Part("upperArm", new Vector3(0.35f * side, 1.5f, 0), 3f, o => { var c = Capsule(o, 0.05f, 0.3f); c.Direction = CapsuleDirection.X; return c; });
            var fore = Part("foreArm", new Vector3(0.65f * side, 1.5f, 0), 2f, o => { var c = Capsule(o, 0.045f, 0.3f); c.Direction = CapsuleDirection.X; return c; });
            var thigh = Part("thigh", new Vector3(0.1f * side, 0.7f, 0), 8f, o => Capsule(o, 0.07f, 0.4f));
            var shin = Part("shin", new Vector3(0.1f * side, 0.3f, 0), 4f, o => Capsule(o, 0.06f, 0.4f));
            Tie<BallJoint>(upper, chest, new Vector3(-0.15f * side, 0, 0), Vector3.UnitX * side, j => { j.SwingLimit = 80f; j.SetTwistLimit(-45f, 45f); });
            Tie<HingeJoint>(fore, upper, new Vector3(-0.15f * side, 0, 0), Vector3.UnitY, j => j.SetLimits(-140f, 0f));
            Tie<BallJoint>(thigh, pelvis, new Vector3(0, 0.2f, 0), -Vector3.UnitY, j => { j.SwingLimit = 60f; j.SetTwistLimit(-30f, 30f); });
            Tie<HingeJoint>(shin, thigh, new Vector3(0, 0.2f, 0), Vector3.UnitX, j => j.SetLimits(0f, 140f));
        }
    }

    private float WorstStretch() => _links.Max(l =>
        Vector3.Distance(l.Own.TransformPoint(l.Joint.Anchor), l.Connected.TransformPoint(l.ConnectedLocalAnchor)));

    private bool AllFinite() => _parts.All(p =>
    {
        Vector3 pos = p.Transform.Position, v = p.Velocity;
        return float.IsFinite(pos.X + pos.Y + pos.Z + v.X + v.Y + v.Z);
    });

    [Fact]
    public void ATenPartRagdollDroppedAndBlastedSettlesWithoutNaNOrRunawayJoints()
    {
        Ground();
        BuildRagdoll();
        Host.Launch();
        Assert.Equal(10, _parts.Count);
        Assert.Equal(67f, _parts.Sum(p => p.Mass));

        float worstDrop = 0f;
        for (int i = 0; i < 300; i++)
        {
            Host.Step();
            Assert.True(AllFinite(), $"not finite after drop step {i}");
            worstDrop = MathF.Max(worstDrop, WorstStretch());
        }
        Assert.All(_links, l => Assert.True(l.Joint.IsActive));
        Assert.True(worstDrop < 0.1f, $"joint stretched {worstDrop} m in the fall");
        Assert.True(_parts.Max(p => p.Transform.Position.Y) < 1f, "the ragdoll lies on the ground");

        Vector3 centre = _parts[0].Transform.Position + new Vector3(0.5f, -0.2f, 0);
        foreach (var p in _parts) p.AddExplosionForce(60f, centre, 5f, 1f);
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
        foreach (var p in _parts) p.IsKinematic = true;
        Host.Launch();
        Host.Step(2);
        Assert.All(_links, l => Assert.False(l.Joint.IsActive));
        foreach (var p in _parts) p.IsKinematic = false;
        Host.Step(1);
        Assert.All(_links, l => Assert.True(l.Joint.IsActive));
        Host.Step(20);
        Assert.True(WorstStretch() < 0.05f);
    }
}
