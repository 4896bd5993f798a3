using System.Numerics;

namespace QX.Engine;

/// <summary>
/// A solid contact as one side sees it: the other collider and its body. The engine reuses these records;
/// keep the values, not the record, beyond the callback.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public PhysicsBody? Body { get; internal set; }

    public SceneObject? SceneObject => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;

    /// <summary>A world point of the contact (the last one known for an exit).</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Velocity of the other body relative to this one's, in world units per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>
/// Whether a query reports trigger colliders. Every ray cast and overlap takes one; callers choose by what they look
/// for: an aim, a crosshair or a line of sight passes <see cref="Ignore"/> (a blast volume or a pickup zone must not
/// stop a shot), a search for zones passes <see cref="Collide"/>.
/// </summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says (triggers are hit unless the scene turns that off).</summary>
    UseGlobal,
    /// <summary>Trigger colliders are passed through as if they were not there.</summary>
    Ignore,
    /// <summary>Trigger colliders are reported like solid ones.</summary>
    Collide,
}

/// <summary>One ray hit: where, which surface, how far, and what was hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, PhysicsBody? Body)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}
