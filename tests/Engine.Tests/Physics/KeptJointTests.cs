using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics.Constraints;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// A limb's joints, made while its bodies are kinematic (a living character) and kept out of the solver until the
/// limb goes limp, must hold exactly as joints made fresh at that moment would: the same measured frames, the same
/// motion afterwards. Each test plays the same limb in two worlds, one keeping its joints from the start, one adding
/// them only when the limb goes limp.
/// </summary>
public sealed class KeptJointTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Limb _kept = new(joinAtStart: true);
    private readonly Limb _fresh = new(joinAtStart: false);

    public void Dispose()
    {
        _kept.Dispose();
        _fresh.Dispose();
    }

    private sealed class Limb : IDisposable
    {
        public readonly GameHost Host = new(new GameHostOptions { FrameTime = Dt });
        public readonly PhysicsBody Hip, Thigh, Shin;
        public readonly List<Joint> Joints = [];
        private readonly bool _joinAtStart;

        public Limb(bool joinAtStart)
        {
            _joinAtStart = joinAtStart;
            var scene = Host.Scene;
            var ground = new SceneObject(scene, "ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            Hip = Part("hip", new Vector3(0f, 2f, 0f), 10f, 0.12f);
            Thigh = Part("thigh", new Vector3(0f, 1.6f, 0f), 8f, 0.07f);
            Shin = Part("shin", new Vector3(0f, 1.2f, 0f), 4f, 0.06f);
            if (joinAtStart) Join();
            Host.Launch();
        }

        private PhysicsBody Part(string name, Vector3 position, float mass, float radius)
        {
            var o = new SceneObject(Host.Scene, name);
            o.Transform.Position = position;
            var body = o.AddComponent<PhysicsBody>();
            body.BodyType = PhysicsBodyType.Kinematic;
            body.Mass = mass;
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = 0.4f;
            return body;
        }

        public void Join()
        {
            var ball = Thigh.SceneObject.AddComponent<BallJoint>();
            ball.ConnectedBody = Hip;
            ball.Anchor = new Vector3(0f, 0.2f, 0f);
            ball.Axis = -Vector3.UnitY;
            ball.SwingLimit = 40f;
            ball.SetTwistLimit(-20f, 25f);
            var knee = Shin.SceneObject.AddComponent<HingeJoint>();
            knee.ConnectedBody = Thigh;
            knee.Anchor = new Vector3(0f, 0.2f, 0f);
            knee.Axis = Vector3.UnitX;
            knee.SetLimits(0f, 120f);
            // the knee's limits belong to the straight leg, though it dies bent
            knee.SetReferencePose(Quaternion.Identity, Quaternion.Identity);
            Joints.Add(ball);
            Joints.Add(knee);
        }

        /// <summary>Alive: the animation swings the thigh and bends the knee, as a running character's would.</summary>
        public void Animate(int frames, float phase)
        {
            for (int i = 0; i < frames; i++)
            {
                float t = phase + i * 0.15f;
                Thigh.Transform.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f * MathF.Sin(t));
                Thigh.Transform.Position = new Vector3(0f, 1.6f, 0.05f * MathF.Sin(t));
                Shin.Transform.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f + 0.3f * MathF.Sin(t));
                Vector3 kneePoint = Thigh.Transform.TransformPoint(new Vector3(0f, -0.2f, 0f));
                Shin.Transform.Position = kneePoint - Vector3.Transform(new Vector3(0f, 0.2f, 0f), Shin.Transform.WorldRotation);
                Host.Step();
            }
        }

        public void GoLimp()
        {
            // the fresh world's joints are switched on here: made anew, in a frame kept from their first time
            if (!_joinAtStart && Joints.Count == 0) Join();
            else if (!_joinAtStart) foreach (var j in Joints) j.Enabled = true;
            Thigh.BodyType = PhysicsBodyType.Dynamic;
            Shin.BodyType = PhysicsBodyType.Dynamic;
        }

        public void Revive()
        {
            Thigh.BodyType = PhysicsBodyType.Kinematic;
            Shin.BodyType = PhysicsBodyType.Kinematic;
            if (_joinAtStart) return;
            foreach (var j in Joints) j.Enabled = false;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The measured part of every constraint's solver data (past the ids and body handles that lead it).</summary>
    private static List<byte[]> Measured(Limb limb) => [.. limb.Joints.SelectMany(j => j.Constraints).Select(c => c switch
    {
        BallSocket b => After(ref b.Data),
        ConeLimit k => After(ref k.Data),
        TwistAngle t => After(ref t.Data),
        HingeAngle h => After(ref h.Data),
        _ => throw new InvalidOperationException($"no reading for {c.GetType().Name}"),
    })];

    private static byte[] After<T>(ref T data) where T : unmanaged => MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref data, 1))[32..].ToArray();

    private void AssertSameMotion(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _kept.Host.Step();
            _fresh.Host.Step();
        }
        foreach (var (a, b) in new[] { (_kept.Thigh, _fresh.Thigh), (_kept.Shin, _fresh.Shin) })
        {
            Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) < 1e-4f, $"{a.Name} at {a.Transform.Position}, fresh at {b.Transform.Position}");
            Assert.True(QX.Engine.Rotation.Angle(a.Transform.WorldRotation, b.Transform.WorldRotation) < 0.01f, $"{a.Name} turned differently");
        }
    }

    [Fact]
    public void JointsKeptWhileKinematicHoldAsJointsMadeWhenTheLimbGoesLimp()
    {
        _kept.Animate(12, 0f);
        _fresh.Animate(12, 0f);
        Assert.All(_kept.Joints, j => Assert.False(j.IsActive));
        var made = _kept.Joints.SelectMany(j => j.Constraints).ToList();
        Assert.Equal(5, made.Count);
        Assert.All(made, c => Assert.False(c.IsEnabled));

        _kept.GoLimp();
        _fresh.GoLimp();
        _kept.Host.Step();
        _fresh.Host.Step();
        Assert.All(_kept.Joints, j => Assert.True(j.IsActive));
        // nothing new was made for the limb going limp
        Assert.Equal(made, _kept.Joints.SelectMany(j => j.Constraints));
        Assert.All(made, c => Assert.True(c.IsEnabled));
        var kept = Measured(_kept);
        var fresh = Measured(_fresh);
        Assert.Equal(fresh.Count, kept.Count);
        for (int i = 0; i < kept.Count; i++) Assert.Equal(fresh[i], kept[i]);
        AssertSameMotion(60);
    }

    [Fact]
    public void JointsKeptThroughARevivalAreMeasuredAgainFromTheSecondFall()
    {
        foreach (var limb in new[] { _kept, _fresh })
        {
            limb.Animate(6, 0f);
            limb.GoLimp();
            limb.Host.Step(30);
            limb.Revive();
            limb.Animate(10, 1.3f);
        }
        Assert.All(_kept.Joints, j => Assert.False(j.IsActive));
        var made = _kept.Joints.SelectMany(j => j.Constraints).ToList();

        _kept.GoLimp();
        _fresh.GoLimp();
        _kept.Host.Step();
        _fresh.Host.Step();
        Assert.Equal(made, _kept.Joints.SelectMany(j => j.Constraints));
        // the two worlds' first falls ended a rounding apart, so the second fall's measures agree to rounding
        var kept = Measured(_kept);
        var fresh = Measured(_fresh);
        for (int i = 0; i < kept.Count; i++)
        {
            var k = MemoryMarshal.Cast<byte, float>(kept[i]);
            var n = MemoryMarshal.Cast<byte, float>(fresh[i]);
            for (int w = 0; w < k.Length; w++)
                Assert.True(MathF.Abs(k[w] - n[w]) <= 1e-3f * (1f + MathF.Abs(n[w])), $"constraint {i}, word {w}: {k[w]} kept, {n[w]} fresh");
        }
        AssertSameMotion(60);
    }

    [Fact]
    public void ABodyTurnedStaticTakesItsKeptJointsDownAndTheyComeBackWhenItIsKinematicAgain()
    {
        _kept.Animate(3, 0f);
        var made = _kept.Joints.SelectMany(j => j.Constraints).ToList();
        _kept.Thigh.BodyType = PhysicsBodyType.Static;
        _kept.Host.Step();
        Assert.All(made, c => Assert.False(c.IsValid));
        Assert.All(_kept.Joints, j => Assert.Empty(j.Constraints));
        _kept.Thigh.BodyType = PhysicsBodyType.Kinematic;
        _kept.Host.Step();
        Assert.All(_kept.Joints, j => Assert.NotEmpty(j.Constraints));
        _kept.GoLimp();
        _kept.Host.Step(40);
        Assert.All(_kept.Joints, j => Assert.True(j.IsActive));
        // the knee still holds the shin to the thigh
        Vector3 knee = _kept.Shin.Transform.TransformPoint(new Vector3(0f, 0.2f, 0f));
        Vector3 thighEnd = _kept.Thigh.Transform.TransformPoint(new Vector3(0f, -0.2f, 0f));
        Assert.True(Vector3.Distance(knee, thighEnd) < 0.05f, $"knee stretched {Vector3.Distance(knee, thighEnd)}");
    }
}
