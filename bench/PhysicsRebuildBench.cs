/*
 * Measures replacing a whole level in a scene that is already launched: Setup leaves one built
 * level behind, and each Rebuild call destroys the level it finds and leaves a new one for the
 * next call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QX.Engine;

namespace QX.Bench;

/// <summary>A level rebuild's physics share: destroy a level of 300 bodies and build a fresh one, one step each.</summary>
[MemoryDiagnoser]
public class PhysicsRebuildBench
{
    private Scene _scene = null!;
    private SceneObject? _level;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene("rebuild");
        var ground = new SceneObject(_scene, "ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 200);
        _scene.Launch();
        _level = Build();
        _scene.Step(0.02f);
    }

    private SceneObject Build()
    {
        var root = new SceneObject(_scene, "level");
        for (int i = 0; i < 300; i++)
        {
            // Parenting to the root lets one Destroy call take the whole level. A third of the
            // bodies (i % 3 == 0) are dynamic, split evenly between capsules and boxes.
            var o = new SceneObject(_scene, "body", root.Transform);
            o.Transform.Position = new Vector3(i % 10 * 2f, 1f, i / 10 * 2f);
            var body = o.AddComponent<PhysicsBody>();
            body.IsKinematic = i % 3 != 0;
            if (i % 2 == 0) o.AddComponent<CapsuleCollider>();
            else o.AddComponent<BoxCollider>();
        }
        return root;
    }

    [Benchmark(Description = "rebuild 300 bodies (destroy, build, one step)")]
    public void Rebuild()
    {
        _level?.Destroy();
        // Steps once with the old level destroyed and the new one not yet built, so the measured
        // time holds two scene steps.
        _scene.Step(0.02f);
        _level = Build();
        _scene.Step(0.02f);
    }
}
