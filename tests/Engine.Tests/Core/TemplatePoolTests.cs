using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class TemplatePoolTests : IDisposable
{
    private readonly GameHost _host = new();
    private int _built;

    public TemplatePoolTests() => _host.Launch();
    public void Dispose() => _host.Dispose();

    private Scene Scene => _host.Scene;

    /// <summary>A counted build: a kinematic trigger ball, as a bullet is.</summary>
    private Template Ball() => new DelegateTemplate("Ball", root =>
    {
        _built++;
        var body = root.AddComponent<PhysicsBody>();
        body.BodyType = PhysicsBodyType.Kinematic;
        root.AddComponent<SphereCollider>().IsTrigger = true;
    });

    [Fact]
    public void A_released_instance_is_handed_out_again_placed_anew_and_back_in_the_physics()
    {
        var holder = new SceneObject(Scene, "Level").Transform;
        var ball = Ball();
        var first = TemplatePool.Spawn(ball, Scene, holder, holder, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        _host.Step();
        TemplatePool.Release(first);
        Assert.False(first.ActiveSelf);
        Assert.True(TemplatePool.IsInPool(first));

        var again = TemplatePool.Spawn(ball, Scene, holder, holder, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        _host.Step();
        Assert.Same(first, again);
        Assert.Equal(1, _built);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(holder, again.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 5f), again.Transform.Position);
        var found = new List<Collider>();
        Scene.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 0.1f, found, triggers: QueryTriggerInteraction.Collide);
        Assert.Contains(found, c => c.SceneObject == again);
    }

    [Fact]
    public void A_timed_release_runs_on_while_switched_off_and_pools_go_with_their_holder()
    {
        var holder = new SceneObject(Scene, "Level");
        var o = TemplatePool.Spawn(Ball(), Scene, holder.Transform, holder.Transform, Vector3.Zero, Quaternion.Identity);
        TemplatePool.ReleaseAfter(o, 1f);
        _host.Step();
        o.SetActive(false);
        Scene.Tweens.KillAll();
        _host.RunFor(0.9f);
        Assert.False(TemplatePool.IsInPool(o));
        _host.RunFor(0.2f);
        Assert.True(TemplatePool.IsInPool(o));

        holder.Destroy();
        _host.Step();
        Assert.True(o.IsDestroyed);
    }
}
