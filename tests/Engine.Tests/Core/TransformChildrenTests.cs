/*
 * Checks the order of a transform's children and that reparenting and walking them creates no
 * garbage. Both tests read the current thread's allocation counter before and after the measured
 * call, and run the same path once beforehand, because compiling a method on first use could
 * allocate too. The second test builds equal scenes with and without reserved room, then compares
 * the resulting positions.
 */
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
        // Detaching and reattaching turns the order a, b, c into b, c, a, so a list in creation
        // order would fail here.
        a.SetParent(null);
        a.SetParent(root, false); // back as the last child

        IReadOnlyList<Transform> asList = root.Children;
        Assert.Equal([b, c, a], asList);
        Assert.Equal(3, root.Children.Count);
        Assert.Same(a, root.Children[2]);

        // Counts each child plus its own children: three leaves give 1 + 1 + 1 = 3. It loops over
        // t.Children by its declared type, since an enumerator obtained through IReadOnlyList is
        // normally a heap object.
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

public sealed class TransformReserveTests
{
    [Fact]
    public void A_reserved_socket_takes_a_child_in_play_without_allocating_and_places_it_as_an_unreserved_one_would()
    {
        // Each call makes a separate scene with the same poses, so the reservation is the sole
        // difference between the results.
        static (Scene Scene, Transform Socket, Transform Gun) Build(bool reserve)
        {
            var scene = new Scene();
            var arm = scene.CreateObject("arm").Transform;
            arm.Position = new System.Numerics.Vector3(1f, 2f, 3f);
            var socket = scene.CreateObject("socket", arm).Transform; // a leaf, as a rig's sockets are
            socket.LocalPosition = new System.Numerics.Vector3(0f, 0.5f, 0f);
            if (reserve) socket.ReserveChildren(1);
            var gun = scene.CreateObject("gun").Transform;
            gun.Position = new System.Numerics.Vector3(-4f, 0f, 0f);
            return (scene, socket, gun);
        }

        var plain = Build(reserve: false);
        var reserved = Build(reserve: true);
        reserved.Gun.SetParent(reserved.Socket, true); // the first move compiles the path
        reserved.Gun.SetParent(null, true);
        // A fresh scene is measured, because the warmed-up socket has already held a child and may
        // have grown its storage then.
        var again = Build(reserve: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        again.Gun.SetParent(again.Socket, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        plain.Gun.SetParent(plain.Socket, true);
        // Moving the arm after the attachment makes the gun's world position depend on the whole
        // chain through the socket.
        plain.Socket.Parent!.Position += System.Numerics.Vector3.UnitX;
        again.Socket.Parent!.Position += System.Numerics.Vector3.UnitX;
        Assert.Equal(plain.Gun.Position, again.Gun.Position);
        Assert.Equal(plain.Gun.LocalPosition, again.Gun.LocalPosition);
        Assert.Equal(plain.Socket.Version > 0, again.Socket.Version > 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => again.Socket.ReserveChildren(-1));
    }
}
