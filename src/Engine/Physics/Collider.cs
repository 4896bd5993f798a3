namespace QX.Engine;

/// <summary>Base of the physics shapes on a scene object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A solid contact between two colliders, as reported to collision hooks.</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }
}
