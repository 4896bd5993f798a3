/*
 * Drops a pile of spheres and boxes onto a flat ground, runs the simulation and folds the final
 * pose of each body into one 64-bit hash. The input depends only on the loop index, so two runs
 * differ only if the engine itself does. Each run builds and disposes its own host, which keeps
 * state in one world from reaching the next.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    // Positions and rotations of the pile below after 300 steps, bit for bit. A change here means the simulation
    // changed: check it on purpose, then store the new value.
    private const ulong StoredPileHash = 7398645737659352323;

    private static ulong RunPile()
    {
        using var host = new GameHost(new GameHostOptions { FrameTime = 0.02f });
        var scene = host.Scene;
        var ground = new SceneObject(scene, "ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        var bodies = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject(scene, $"box{i}");
            // Integer division stacks layers of four, and the remainders stagger them: i = 5 gives
            // x = 0.9 - 1.35 + 0.1 = -0.35, y = 0.6 + 1.05 = 1.65, z = 0.3.
            o.Transform.Position = new Vector3((i % 4) * 0.9f - 1.35f + (i % 3) * 0.05f, 0.6f + i / 4 * 1.05f, (i % 2) * 0.3f);
            o.Transform.WorldRotation = Rotation.Euler(i * 7f, i * 13f, i * 3f);
            o.AddComponent<PhysicsBody>().Mass = 1f + i % 5;
            if (i % 3 == 0) o.AddComponent<SphereCollider>().Radius = 0.45f;
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            bodies.Add(o.Transform);
        }
        host.Launch();
        host.Step(300);
        ulong hash = 14695981039346656037UL;
        foreach (var t in bodies)
        {
            Vector3 p = t.Position;
            Quaternion q = t.WorldRotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Raw bits, not values, enter the hash, so a difference in the last place, or 0
                // against -0, changes it.
                hash ^= (uint)BitConverter.SingleToInt32Bits(f);
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    [Fact]
    public void APileReproducesItsStoredHashOnEveryRun()
    {
        ulong first = RunPile();
        ulong second = RunPile();
        // Compared first, so a run that doesn't repeat is told apart from a repeatable result that
        // has changed.
        Assert.Equal(first, second);
        Assert.Equal(StoredPileHash, first);
    }
}
