using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Physics;

/// <summary>
/// A ray whose mask holds few of the world's colliders tests them one by one instead of walking the tree: it must find
/// exactly what the tree finds, follow objects that change layer, and never see a collider switched off.
/// </summary>
public sealed class LayerRayTests : PhysicsFixture
{
    private const int Crowd = 0, Targets = 3, Walls = 4;
    private readonly List<RaycastHit> _hits = [];
    private readonly List<RaycastHit> _reference = [];

    /// <summary>A crowd of small shapes on a layer the rays leave out, a few targets and walls among them.</summary>
    private List<SceneObject> Fixture()
    {
        var random = new Random(5);
        Vector3 Near() => new((float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 3f, (float)random.NextDouble() * 20f);
        var made = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            var o = Make($"crowd{i}", Near());
            o.Layer = Crowd;
            if (i % 3 == 0) Sphere(o, 0.2f); else Box(o, new Vector3(0.3f));
            if (i % 4 == 0) Body(o, PhysicsBodyType.Kinematic);
        }
        for (int i = 0; i < 6; i++)
        {
            var o = Make($"target{i}", Near());
            o.Layer = Targets;
            var body = Body(o, PhysicsBodyType.Kinematic);
            body.UseGravity = false;
            var c = Capsule(o, 0.35f, 1.8f);
            c.Center = new Vector3(0f, 0.9f, 0f); // offset: the transformed shape's own ray
            made.Add(o);
        }
        var wall = Make("wall", new Vector3(0f, 1f, 25f));
        wall.Layer = Walls;
        Box(wall, new Vector3(20f, 4f, 0.5f));
        var zone = Make("zone", new Vector3(0f, 1f, 12f));
        zone.Layer = Targets;
        Box(zone, new Vector3(8f, 4f, 0.5f), trigger: true);
        made.Add(wall);
        return made;
    }

    private void Cast(Vector3 origin, Vector3 direction, float distance, int mask, QueryTriggerInteraction triggers)
    {
        Physics.RaysThroughTree = true;
        Physics.RaycastAll(origin, direction, distance, mask, _reference, triggers);
        Physics.RaysThroughTree = false;
        Physics.RaycastAll(origin, direction, distance, mask, _hits, triggers);
    }

    private void AssertSameAsTree()
    {
        Assert.Equal(_reference.Select(h => h.Collider.Name), _hits.Select(h => h.Collider.Name));
        for (int i = 0; i < _hits.Count; i++)
        {
            Assert.Equal(_reference[i].Distance, _hits[i].Distance, 4);
            Assert.True(Vector3.Distance(_reference[i].Normal, _hits[i].Normal) < 1e-4f);
        }
    }

    [Fact]
    public void AMaskedRayFindsWhatTheTreeFinds()
    {
        Fixture();
        Host.Launch();
        Host.Step(2);
        var random = new Random(9);
        int mask = (1 << Targets) | (1 << Walls);
        int hits = 0;
        foreach (var triggers in new[] { QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide })
            for (int i = 0; i < 300; i++)
            {
                var origin = new Vector3((float)random.NextDouble() * 6f - 3f, (float)random.NextDouble() * 2f, -2f);
                var direction = new Vector3((float)random.NextDouble() * 0.4f - 0.2f, (float)random.NextDouble() * 0.2f - 0.1f, 1f);
                float distance = i % 3 == 0 ? 999f : 10f + i % 20;
                Cast(origin, direction, distance, mask, triggers);
                AssertSameAsTree();
                hits += _hits.Count;
            }
        Assert.True(hits > 300); // the rays did cross the targets, walls and the zone
    }

    /// <summary>
    /// Rays along the axes (parallel to two faces of every box the shapes are first tried against) and rays that
    /// graze a capsule's side or cap, where a box test that rounded the wrong way would lose a hit.
    /// </summary>
    [Fact]
    public void AxisAlignedAndGrazingRaysFindWhatTheTreeFinds()
    {
        var targets = Fixture();
        Host.Launch();
        Host.Step(2);
        int mask = (1 << Targets) | (1 << Walls);
        int hits = 0;
        foreach (var target in targets.Where(t => t.Layer == Targets))
        {
            Vector3 p = target.Transform.Position;
            foreach (float side in (ReadOnlySpan<float>)[-0.35f, -0.3499f, 0f, 0.3499f, 0.35f, 0.3501f])
            {
                // along +Z past the side, along +X at the side's height, straight down onto the cap
                Cast(new Vector3(p.X + side, p.Y + 0.9f, p.Z - 5f), Vector3.UnitZ, 999f, mask, QueryTriggerInteraction.Ignore);
                AssertSameAsTree();
                hits += _hits.Count;
                Cast(new Vector3(p.X - 5f, p.Y + 0.9f, p.Z + side), Vector3.UnitX, 999f, mask, QueryTriggerInteraction.Ignore);
                AssertSameAsTree();
                hits += _hits.Count;
                Cast(new Vector3(p.X + side, p.Y + 5f, p.Z), -Vector3.UnitY, 999f, mask, QueryTriggerInteraction.Ignore);
                AssertSameAsTree();
                hits += _hits.Count;
            }
        }
        Assert.True(hits > 30); // most of them did touch the capsules
    }

    [Fact]
    public void AMaskedRayFollowsObjectsThatChangeLayerAndMove()
    {
        var made = Fixture();
        Host.Launch();
        Host.Step();
        var wall = made[^1];
        var ray = (Origin: new Vector3(0f, 1f, -2f), Direction: Vector3.UnitZ);
        int mask = 1 << Targets;
        Cast(ray.Origin, ray.Direction, 999f, mask, QueryTriggerInteraction.Ignore);
        Assert.DoesNotContain("wall", _hits.Select(h => h.Collider.Name));

        // into the mask without a step: the next ray sees it
        wall.Layer = Targets;
        Cast(ray.Origin, ray.Direction, 999f, mask, QueryTriggerInteraction.Ignore);
        Assert.Contains("wall", _hits.Select(h => h.Collider.Name));
        AssertSameAsTree();

        // a target put in the ray's way by game code, as the next step has it
        var target = made[0];
        target.Transform.Position = new Vector3(0f, 0f, 6f);
        Host.Step();
        Cast(ray.Origin, ray.Direction, 999f, mask, QueryTriggerInteraction.Ignore);
        Assert.Equal("target0", _hits[0].Collider.Name);

        // out of the mask again
        wall.Layer = Walls;
        Cast(ray.Origin, ray.Direction, 999f, mask, QueryTriggerInteraction.Ignore);
        Assert.DoesNotContain("wall", _hits.Select(h => h.Collider.Name));
        AssertSameAsTree();
    }

    [Fact]
    public void AMaskedRayNeverSeesAColliderSwitchedOffOrDestroyed()
    {
        var made = Fixture();
        Host.Launch();
        Host.Step();
        var target = made[0];
        target.Transform.Position = new Vector3(0f, 0f, 6f);
        Host.Step();
        var origin = new Vector3(0f, 1f, -2f);
        int mask = 1 << Targets;
        Cast(origin, Vector3.UnitZ, 999f, mask, QueryTriggerInteraction.Ignore);
        Assert.Equal("target0", _hits[0].Collider.Name);

        // pooled: switched off, then on again where it was
        target.SetActive(false);
        Cast(origin, Vector3.UnitZ, 999f, mask, QueryTriggerInteraction.Ignore);
        Assert.DoesNotContain("target0", _hits.Select(h => h.Collider.Name));
        AssertSameAsTree();
        target.SetActive(true);
        Cast(origin, Vector3.UnitZ, 999f, mask, QueryTriggerInteraction.Ignore);
        Assert.Equal("target0", _hits[0].Collider.Name);
        AssertSameAsTree();

        // its collider alone switched off, then the object destroyed
        target.GetComponent<CapsuleCollider>()!.Enabled = false;
        Cast(origin, Vector3.UnitZ, 999f, mask, QueryTriggerInteraction.Ignore);
        Assert.DoesNotContain("target0", _hits.Select(h => h.Collider.Name));
        target.GetComponent<CapsuleCollider>()!.Enabled = true;
        target.Destroy();
        Host.Step();
        Cast(origin, Vector3.UnitZ, 999f, mask, QueryTriggerInteraction.Ignore);
        Assert.DoesNotContain("target0", _hits.Select(h => h.Collider.Name));
        AssertSameAsTree();
    }
}
