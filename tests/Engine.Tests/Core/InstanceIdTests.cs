/*
 * Checks that instance ids are positive and distinct over two hosts alive at once, over template
 * copies and their children, and that ids of destroyed objects are not reused. Two hosts matter
 * because a counter kept per scene would start both with the same number.
 */
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class InstanceIdTests
{
    private sealed class Pair() : Template("pair")
    {
        protected override void Build(SceneObject root) => root.CreateChild("child");
    }

    [Fact]
    public void EveryObjectOfTheRunHasItsOwnPositiveIdAcrossScenesAndCopies()
    {
        using var a = new GameHost(new GameHostOptions());
        using var b = new GameHost(new GameHostOptions());
        var pair = new Pair();
        var root = pair.Instantiate(a.Scene);
        var copy = pair.Instantiate(a.Scene);
        var other = b.Scene.CreateObject("root");

        var objects = new[] { root, root.Transform.GetChild(0).SceneObject, copy, copy.Transform.GetChild(0).SceneObject, other };
        var ids = objects.Select(o => o.InstanceId).ToList();
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());

        // destroyed objects' numbers are not handed out again
        root.Destroy();
        // Destroy waits for the end of the frame, so the ids could only come free after this step.
        a.Step();
        var later = a.Scene.CreateObject("later");
        Assert.True(later.InstanceId > ids.Max());
    }
}
