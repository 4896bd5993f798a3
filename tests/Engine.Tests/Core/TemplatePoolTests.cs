/*
 * Checks the pooling of template instances: Spawn reuses a parked instance or builds one, Release
 * switches it off and parks it, and ReleaseAfter does so after a delay. A pool is reached through
 * a template, a scene and a holder, so calls meant to share one must pass the same three. A reused
 * instance has to look as it was built, whatever happened to it in between, while its position
 * comes from the new Spawn call. The constructor launches the host first, so creation steps run
 * during the spawn itself.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class TemplatePoolTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Goes up once for each run of the build delegate, so reuse shows as a number that stands
    /// still.
    /// </summary>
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
        // Kept in a variable because each call of Ball returns a new template object, and both
        // spawns must use the same one.
        var ball = Ball();
        // The third argument is the holder that the pool belongs to, the fourth the parent of the
        // instance. They are the same here but differ in the next test.
        var first = TemplatePool.Spawn(ball, Scene, holder, holder, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        _host.Step();
        TemplatePool.Release(first);
        Assert.False(first.ActiveSelf);
        Assert.True(TemplatePool.IsInPool(first));

        var again = TemplatePool.Spawn(ball, Scene, holder, holder, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        // Lets the physics take up the reactivated ball before the query below.
        _host.Step();
        Assert.Same(first, again);
        Assert.Equal(1, _built);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(holder, again.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 5f), again.Transform.Position);
        var found = new List<Collider>();
        // The ball is a trigger, so the query has to ask for triggers. Its 0.1 radius around the
        // new place cannot reach the old one at (1, 0, 0).
        Scene.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 0.1f, found, triggers: QueryTriggerInteraction.Collide);
        Assert.Contains(found, c => c.SceneObject == again);
    }

    [Fact]
    public void An_instance_destroyed_while_out_leaves_the_pool_which_builds_anew()
    {
        var ball = Ball();
        // Asked for with the same template, scene and null holder as the spawns below, so it is
        // the pool they use. With no holder it is not tied to any level.
        var pool = TemplatePool.For(ball, Scene, null);
        var level = new SceneObject(Scene, "Level");
        // out under a level that goes, levels on end: the pool outlives them all
        for (int i = 0; i < 5; i++)
        {
            TemplatePool.Spawn(ball, Scene, null, level.Transform, Vector3.Zero, Quaternion.Identity);
            level.Destroy();
            // Destroy is deferred, so the step is what really removes the level and the ball under
            // it.
            _host.Step();
            level = new SceneObject(Scene, "Level");
        }
        // Count covers parked instances only. None was released, so it is 0 and each of the five
        // spawns had to build.
        Assert.Equal(0, pool.Count);
        Assert.Equal(5, _built);
        var parked = TemplatePool.Spawn(ball, Scene, null, level.Transform, Vector3.Zero, Quaternion.Identity);
        TemplatePool.Release(parked);
        Assert.Equal(1, pool.Count);
        // The level is still alive, so the parked ball comes back in place of a seventh build.
        Assert.Same(parked, TemplatePool.Spawn(ball, Scene, null, level.Transform, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_timed_release_runs_on_while_switched_off_and_pools_go_with_their_holder()
    {
        var holder = new SceneObject(Scene, "Level");
        var o = TemplatePool.Spawn(Ball(), Scene, holder.Transform, holder.Transform, Vector3.Zero, Quaternion.Identity);
        TemplatePool.ReleaseAfter(o, 1f);
        _host.Step();
        o.SetActive(false);
        // With the object off and the tweens gone, the release still has to come: it may rest on
        // neither.
        Scene.Tweens.KillAll();
        _host.RunFor(0.9f);
        Assert.False(TemplatePool.IsInPool(o));
        // Brings the total to 1.1 s and one step, past the 1 s delay.
        _host.RunFor(0.2f);
        Assert.True(TemplatePool.IsInPool(o));

        // The instance is parked by now, and it must go with the holder and not linger as an
        // orphan.
        holder.Destroy();
        _host.Step();
        Assert.True(o.IsDestroyed);
    }

    /// <summary>A badge: a coloured box with a rectangle child holding a text and a switched-off glow.</summary>
    private static Template Badge() => new DelegateTemplate("Badge", root =>
    {
        root.AddComponent<MeshRenderer>().Color = Color.Red;
        var label = new SceneObject(root.Scene, "Label", root.Transform, rectTransform: true);
        var rect = (RectTransform)label.Transform;
        rect.AnchoredPosition = new Vector2(3f, 4f);
        rect.SizeDelta = new Vector2(50f, 20f);
        label.Transform.LocalScale = new Vector3(0.5f);
        label.AddComponent<Text>().Color = Color.White;
        var glow = new SceneObject(root.Scene, "Glow", root.Transform);
        glow.AddComponent<MeshRenderer>().Enabled = false;
        glow.SetActive(false);
    });

    /// <summary>
    /// Puts the state that reuse must restore into one string, so two states compare in a single
    /// assertion whose message shows the part that differs. The root's position and rotation are
    /// left out because Spawn sets them. Needs children named "Label" and "Glow"; a property not
    /// listed here is not checked by the reuse test.
    /// </summary>
    private static string StateOf(SceneObject o)
    {
        var label = o.Transform.Find("Label")!;
        var rect = (RectTransform)label;
        var glow = o.Transform.Find("Glow")!.SceneObject;
        return string.Join("; ",
            $"scale {o.Transform.LocalScale}", $"colour {o.GetComponent<MeshRenderer>()!.Color}",
            $"label {label.SceneObject.ActiveSelf} {label.LocalPosition} {label.LocalRotation} {label.LocalScale}",
            $"rect {rect.AnchoredPosition} {rect.SizeDelta} {rect.AnchorMin} {rect.AnchorMax} {rect.Pivot}",
            $"text {label.SceneObject.GetComponent<Text>()!.Enabled} {label.SceneObject.GetComponent<Text>()!.Color}",
            $"glow {glow.ActiveSelf} {glow.GetComponent<MeshRenderer>()!.Enabled}");
    }

    [Fact]
    public void A_reused_instance_comes_back_as_a_new_one_is_built_whatever_play_did_to_it()
    {
        var holder = new SceneObject(Scene, "Level").Transform;
        var badge = Badge();
        // Built without the pool, as the yardstick for both the first spawn and the reused one.
        var fresh = badge.Instantiate(Scene, holder);
        string built = StateOf(fresh);

        var first = TemplatePool.Spawn(badge, Scene, holder, holder, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(built, StateOf(first));
        _host.Step();
        // play shrinks, fades, moves and switches parts of it, and leaves a tween running on one
        first.Transform.LocalScale = Vector3.Zero;
        first.GetComponent<MeshRenderer>()!.Color = Color.Black;
        var label = first.Transform.Find("Label")!;
        label.LocalPosition = new Vector3(9f, 9f, 9f);
        label.LocalRotation = Rotation.Euler(new Vector3(0f, 45f, 0f));
        ((RectTransform)label).SizeDelta = Vector2.One;
        ((RectTransform)label).Pivot = Vector2.Zero;
        label.SceneObject.GetComponent<Text>()!.Color = Color.Clear;
        label.SceneObject.GetComponent<Text>()!.Enabled = false;
        var glow = first.Transform.Find("Glow")!.SceneObject;
        glow.SetActive(true);
        glow.GetComponent<MeshRenderer>()!.Enabled = true;
        // Lasts 10 s, far beyond the test. If it outlived the release it would drag the label away
        // after reuse, which the three steps further down would bring to light.
        var running = label.TweenLocalMove(new Vector3(-5f, 0f, 0f), 10f);
        _host.Step();
        TemplatePool.Release(first);
        Assert.False(running.IsActive);

        var again = TemplatePool.Spawn(badge, Scene, holder, holder, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(built, StateOf(again));
        _host.Step(3);
        // Compared again after some frames, since a leftover tween would only show once time moves
        // on.
        Assert.Equal(built, StateOf(again));
        Assert.Equal(new Vector3(1f, 2f, 3f), again.Transform.Position);
    }

    [Fact]
    public void A_material_swapped_in_by_play_goes_and_a_shared_material_keeps_its_colour()
    {
        var shared = new Material(Color.Green);
        var template = new DelegateTemplate("Crate", root =>
        {
            root.AddComponent<MeshRenderer>().Color = Color.Red;
            new SceneObject(root.Scene, "Shell", root.Transform).AddComponent<MeshRenderer>().Material = shared;
        });
        var holder = new SceneObject(Scene, "Level").Transform;
        var first = TemplatePool.Spawn(template, Scene, holder, holder, Vector3.Zero, Quaternion.Identity);
        var own = first.GetComponent<MeshRenderer>()!;
        // Keeps the reference, so the test can tell that the same material object returns and not
        // just one of equal colour.
        var ownMaterial = own.Material;
        var shell = first.Transform.Find("Shell")!.SceneObject.GetComponent<MeshRenderer>()!;
        _host.Step();

        own.Material = new Material(Color.White); // a hit flash
        shared.Color = Color.Blue; // the level tints everything that shares it
        TemplatePool.Release(first);
        var again = TemplatePool.Spawn(template, Scene, holder, holder, Vector3.Zero, Quaternion.Identity);

        Assert.Same(first, again);
        Assert.Same(ownMaterial, own.Material);
        Assert.Equal(Color.Red, own.Color);
        Assert.Same(shared, shell.Material);
        // The tint was made on the material itself and belongs to all its users; putting green
        // back for one crate would change the others too.
        Assert.Equal(Color.Blue, shared.Color);

        // the own material, tinted by play, is put back to its colour too
        own.Color = Color.Black;
        TemplatePool.Release(again);
        TemplatePool.Spawn(template, Scene, holder, holder, Vector3.Zero, Quaternion.Identity);
        // Here the renderer kept its material and only the colour changed, so restoring the
        // reference alone would not be enough.
        Assert.Equal(Color.Red, own.Color);
    }

    [Fact]
    public void A_part_play_moved_to_another_parent_is_left_where_it_is()
    {
        var holder = new SceneObject(Scene, "Level").Transform;
        var elsewhere = new SceneObject(Scene, "Elsewhere").Transform;
        var first = TemplatePool.Spawn(Badge(), Scene, holder, holder, Vector3.Zero, Quaternion.Identity);
        var label = first.Transform.Find("Label")!;
        label.SetParent(elsewhere, false);
        label.LocalPosition = new Vector3(7f, 0f, 0f);
        TemplatePool.Release(first);
        // The template was made inline above, so it is fetched back through the instance's pool; a
        // new Badge() would be a different template.
        TemplatePool.Spawn(first.Transform.GetComponent<PooledObject>()!.Pool.Template!, Scene, holder, holder, Vector3.Zero, Quaternion.Identity);
        // Reuse must neither pull the label back under its old parent nor reset its local
        // position, since it now belongs to another part of the scene.
        Assert.Same(elsewhere, label.Parent);
        Assert.Equal(new Vector3(7f, 0f, 0f), label.LocalPosition);
    }
}
