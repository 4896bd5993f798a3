namespace QX.Engine;

public sealed partial class Scene
{
    private PhysicsWorld? _physics;

    /// <summary>Changes whenever a component is added anywhere in the scene (physics re-reads who listens to contacts then).</summary>
    internal long ComponentsAddedStamp => _nextSequence;

    /// <summary>A collider or body that ends its build switched off: the physics readies what its first switch-on needs.</summary>
    private void PrepareSwitchedOff(Component c)
    {
        if (c is Collider or PhysicsBody) Physics.Prepare(c);
    }

    /// <summary>The scene's physics world, created and registered as a system on first use.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics is null)
            {
                _physics = new PhysicsWorld(this);
                AddSystem(_physics);
            }
            return _physics;
        }
    }
}
