using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class TransformChildrenTests
{
    [Fact]
    public void Children_list_in_sibling_order_and_a_foreach_over_them_allocates_nothing()
    {
        var scene = new Scene();
        var root = scene.CreateObject("root").Transform;
        var a = scene.CreateObject("a", root).Transform;
        var b = scene.CreateObject("b", root).Transform;
        var c = scene.CreateObject("c", root).Transform;
        a.SetParent(null);
        a.SetParent(root, false); // back as the last child

        IReadOnlyList<Transform> asList = root.Children;
        Assert.Equal([b, c, a], asList);
        Assert.Equal(3, root.Children.Count);
        Assert.Same(a, root.Children[2]);

        static int Walk(Transform t)
        {
            int n = 0;
            foreach (var child in t.Children) n += child.ChildCount + 1;
            return n;
        }
        Walk(root); // compiled before it is measured
        long before = GC.GetAllocatedBytesForCurrentThread();
        int walked = Walk(root);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, walked);
    }
}
