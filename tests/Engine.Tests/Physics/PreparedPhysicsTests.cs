using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// Colliders and bodies built switched off with their level (a target's debris, a held gun's loose body) are readied as
/// the build ends and switched on in play without making anything; once on, they play exactly as ones made at that
/// moment would. Jitter bodies get room for their first contacts, so a first touch makes nothing either.
/// </summary>
public sealed class PreparedPhysicsTests
{
    private const float Dt = 0.02f;

    public enum SwitchedOff { Object, Components }

    private sealed class Drop : IDisposable
    {
        public readonly GameHost Host = new(new GameHostOptions { FrameTime = Dt });
        public readonly List<(Vector3, Quaternion)> Poses = [];
        public SceneObject? Piece;
        public SceneObject? Other;

        public Scene Scene => Host.Scene;
        public void Dispose() => Host.Dispose();

        public bool OtherPushed;

        public void Record()
        {
            var rb = Piece!.GetComponent<PhysicsBody>()!.Rigid!;
            foreach (var a in rb.Contacts) OtherPushed |= a.Body1.Tag == Other!.GetComponent<PhysicsBody>() || a.Body2.Tag == Other.GetComponent<PhysicsBody>();
            foreach (var o in new[] { Piece!, Other! }) Poses.Add((o.Transform.Position, o.Transform.WorldRotation));
        }
    }

    /// <summary>A piece of debris built as a level part, kinematic, its body and box on one object, the box lifted.</summary>
    private static SceneObject BuildPiece(Scene scene, bool active, SwitchedOff off)
    {
        using (scene.BeginBuild())
        {
            var o = new SceneObject(scene, "piece");
            o.Transform.Position = new Vector3(0.05f, 1.6f, 0.1f);
            o.Transform.LocalRotation = Rotation.Euler(10f, 20f, 30f);
            o.Transform.LocalScale = new Vector3(0.32f, 0.3f, 0.06f);
            var body = o.AddComponent<PhysicsBody>();
            body.BodyType = PhysicsBodyType.Kinematic;
            body.Mass = 0.4f;
            var box = o.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.5f, 0f);
            if (!active)
            {
                if (off == SwitchedOff.Object) o.SetActive(false);
                else body.Enabled = box.Enabled = false;
            }
            return o;
        }
    }

    private static void Free(SceneObject piece)
    {
        piece.SetActive(true);
        piece.GetComponent<PhysicsBody>()!.Enabled = true;
        piece.GetComponent<BoxCollider>()!.Enabled = true;
        var body = piece.GetComponent<PhysicsBody>()!;
        body.BodyType = PhysicsBodyType.Dynamic;
        body.AddImpulseAtPosition(new Vector3(0f, -0.4f, 0f), piece.Transform.Position + new Vector3(0.05f, 0f, 0f));
    }

    /// <summary>
    /// The piece lands on a dynamic box made after the level was built; prepared: built switched off with the level and
    /// freed in play, else built at the moment it is freed.
    /// </summary>
    private static Drop Run(bool prepared, SwitchedOff off)
    {
        var d = new Drop();
        var ground = new SceneObject(d.Scene, "ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        d.Host.Launch();
        d.Host.Step();
        if (prepared) d.Piece = BuildPiece(d.Scene, active: false, off);
        d.Host.Step(5);
        d.Other = new SceneObject(d.Scene, "other");
        d.Other.Transform.Position = new Vector3(0f, 0.4f, 0f);
        d.Other.AddComponent<PhysicsBody>().Mass = 2f;
        d.Other.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        d.Host.Step(10);
        if (prepared) Free(d.Piece!);
        else
        {
            d.Piece = BuildPiece(d.Scene, active: true, off);
            Free(d.Piece);
        }
        for (int i = 0; i < 150; i++)
        {
            d.Host.Step();
            d.Record();
        }
        return d;
    }

    [Theory]
    [InlineData(SwitchedOff.Object)]
    [InlineData(SwitchedOff.Components)]
    public void APreparedPieceFreedInPlayMovesStepForStepAsOneMadeThen(SwitchedOff off)
    {
        using var fresh = Run(prepared: false, off);
        using var prepared = Run(prepared: true, off);
        // it fell onto the box and pushed it: the test follows a contact, not a free fall
        Assert.True(fresh.OtherPushed, $"the piece never touched the box: {fresh.Poses[0]} {fresh.Poses[1]} {fresh.Poses[^2]} {fresh.Poses[^1]}");
        Assert.Equal(fresh.Poses.Count, prepared.Poses.Count);
        for (int i = 0; i < fresh.Poses.Count; i++) Assert.True(fresh.Poses[i] == prepared.Poses[i], $"pose {i} differs");
    }

    [Theory]
    [InlineData(SwitchedOff.Object)]
    [InlineData(SwitchedOff.Components)]
    public void APreparedPieceIsSwitchedOnWithoutMakingAnything(SwitchedOff off)
    {
        using var host = new GameHost(new GameHostOptions { FrameTime = Dt });
        var scene = host.Scene;
        host.Launch();
        // a destroyed piece leaves its Jitter body for the next body made, as a cleared level does
        var old = BuildPiece(scene, active: true, off);
        host.Step();
        old.Destroy();
        host.Step();
        var piece = BuildPiece(scene, active: false, off);
        host.Step();
        Assert.Equal(1, scene.Physics.FreeRigidCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        piece.SetActive(true);
        piece.GetComponent<PhysicsBody>()!.Enabled = true;
        piece.GetComponent<BoxCollider>()!.Enabled = true;
        scene.Physics.SyncTransforms();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(0, scene.Physics.FreeRigidCount);
        Assert.True(scene.Physics.Raycast(new Vector3(0.05f, 5f, 0.1f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(piece, hit.SceneObject);
    }

    [Fact]
    public void AFirstTouchBetweenBodiesGrowsNoneOfTheirLists()
    {
        using var host = new GameHost(new GameHostOptions { FrameTime = Dt });
        var scene = host.Scene;
        var ground = new SceneObject(scene, "ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        // two boxes stacked elsewhere are taken away first, so the solver's own tables have held as many contacts
        var stack = new[] { Block(scene, new Vector3(4f, 0.5f, 0f)), Block(scene, new Vector3(4f, 1.5f, 0f)) };
        var resting = Block(scene, new Vector3(0f, 0.5f, 0f));
        host.Launch();
        host.Step(60);
        foreach (var o in stack) o.Destroy();
        host.Step();
        // a new body dropped onto the resting one: its first contacts, with the other body and perhaps the ground,
        // join the two in one island; none of the three bodies' lists, nor the island's, has to grow for it
        var falling = Block(scene, new Vector3(0.1f, 2.2f, 0f));
        host.Step();
        var bodies = new[] { ground.GetComponent<BoxCollider>()!.StaticHost!, RigidOf(resting), RigidOf(falling) };
        var room = bodies.Select(Room).ToArray();
        Assert.Empty(RigidOf(falling).Contacts);
        host.Step(60);

        Assert.NotEmpty(RigidOf(falling).Contacts);
        Assert.Contains(RigidOf(resting), RigidOf(falling).Connections);
        Assert.Same(RigidOf(resting).Island, RigidOf(falling).Island);
        Assert.Equal(room, bodies.Select(Room).ToArray());
    }

    [Theory]
    [InlineData(0.9f, 0.6f)] // a capsule squeezed to a ball (a head punched by a hit)
    [InlineData(0.6f, 0.9f)] // a ball stretched to a capsule
    public void AShapeOfTheOtherKindIsTakenUpForTheFirstTimeWithoutMakingAnythingAsIfMadeThen(float i_Height, float i_Scaled)
    {
        using var host = new GameHost(new GameHostOptions { FrameTime = Dt });
        var scene = host.Scene;
        CapsuleCollider Head(string name, float x)
        {
            var o = new SceneObject(scene, name);
            o.Transform.Position = new Vector3(x, 2f, 0f);
            o.AddComponent<PhysicsBody>().BodyType = PhysicsBodyType.Kinematic;
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f;
            c.Height = i_Height;
            return c;
        }
        // another head squeezed first, so the world's own lists have held a reshaped body
        var warm = Head("warm", -3f);
        var capsule = Head("head", 0f);
        var head = capsule.SceneObject;
        host.Launch();
        host.Step();
        var first = capsule.Shape!;
        warm.Transform.LocalScale = new Vector3(1f, i_Scaled / i_Height, 1f);
        host.Step();
        // a shape made after the first one: the one taken up below is newer, as a shape made at that moment is
        var later = new SceneObject(scene, "later");
        later.Transform.Position = new Vector3(3f, 2f, 0f);
        later.AddComponent<SphereCollider>().Radius = 0.2f;
        host.Step();
        ulong laterId = later.GetComponent<SphereCollider>()!.Shape!.ShapeId;

        head.Transform.LocalScale = new Vector3(1f, i_Scaled / i_Height, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Physics.SyncTransforms();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        var taken = capsule.Shape!;
        Assert.NotEqual(first.GetType(), taken.GetType());
        Assert.Equal(0, made);
        Assert.True(taken.ShapeId > laterId, "the shape taken up kept the identity of when it was made");
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(2f + i_Scaled / 2f, hit.Point.Y, 3);
    }

    private static Jitter2.Dynamics.RigidBody RigidOf(SceneObject o) => o.GetComponent<PhysicsBody>()!.Rigid!;

    private static (int Contacts, int Connections, int Island) Room(Jitter2.Dynamics.RigidBody rb) =>
        (JitterRoom.ContactSet(rb).Capacity, JitterRoom.ConnectionList(rb).Capacity, JitterRoom.IslandBodySet(rb.Island).Capacity);

    private static SceneObject Block(Scene scene, Vector3 at)
    {
        var o = new SceneObject(scene, "block");
        o.Transform.Position = at;
        o.AddComponent<PhysicsBody>().Mass = 1f;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o;
    }
}
