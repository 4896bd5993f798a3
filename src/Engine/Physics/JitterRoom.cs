using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace QX.Engine;

/// <summary>
/// Room in a Jitter body's own lists, made when the engine makes or takes up the body, so its first touches in play
/// allocate nothing: the library makes a body's contact and constraint sets and its list of touching bodies empty and
/// grows them as bodies first meet (debris landing, a ragdoll's parts falling together), and an island's set of bodies
/// as islands merge. The sizes only reserve room: what the sets hold and the order they are walked in stay the same.
/// </summary>
internal static class JitterRoom
{
    // sizes from the longest bot runs: a ground under a fight's debris and fallen characters holds a hundred contacts,
    // a ragdoll's part a dozen, a heap of parts fifty bodies in one island; a Jitter body of something destroyed is
    // handed to the next body made, whatever it is, so every body gets what the busiest role needs
    internal const int Contacts = 16;
    internal const int StaticContacts = 128;
    internal const int Constraints = 8;
    internal const int Connections = 32;
    internal const int IslandBodies = 48;

    /// <summary>
    /// Reaches every field used here once, so a library whose inner names changed fails when the first physics world
    /// is made, not as a slow leak in play.
    /// </summary>
    internal static void Verify(World world)
    {
        var probe = world.NullBody;
        _ = ContactSet(probe).Count + ConstraintSet(probe).Count + ConnectionList(probe).Count;
        _ = IslandBodySet(new Island()).Count;
    }

    /// <summary>Gives a body, and the island it is in, room for their usual number of contacts and parts.</summary>
    internal static void Reserve(RigidBody body)
    {
        ContactSet(body).EnsureCapacity(body.MotionType == MotionType.Static ? StaticContacts : Contacts);
        ConstraintSet(body).EnsureCapacity(Constraints);
        var connections = ConnectionList(body);
        if (connections.Capacity < Connections) connections.Capacity = Connections;
        if (body.Island is { } island) IslandBodySet(island).EnsureCapacity(IslandBodies);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    internal static extern ref HashSet<Constraint> ConstraintSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref List<RigidBody> ConnectionList(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    internal static extern ref HashSet<RigidBody> IslandBodySet(Island island);
}
