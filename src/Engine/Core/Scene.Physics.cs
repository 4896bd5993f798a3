namespace QX.Engine;

public sealed partial class Scene
{
    private PhysicsWorld? _physics;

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
