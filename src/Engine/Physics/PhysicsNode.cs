namespace QX.Engine;

/// <summary>
/// What the physics world keeps of one scene object: its body and colliders in the world. The object's transform tells
/// it when it moves (once per move, until the world reads the new pose), so a step visits moved objects only.
/// </summary>
internal sealed class PhysicsNode(PhysicsWorld world, Transform transform)
{
    public readonly PhysicsWorld World = world;
    public readonly Transform Transform = transform;
    public PhysicsBody? Body;
    public readonly List<Collider> Colliders = [];
    public bool Queued;

    public bool IsEmpty => Body is null && Colliders.Count == 0;

    public void Moved()
    {
        if (Queued) return;
        Queued = true;
        World.NodeMoved(this);
    }
}
