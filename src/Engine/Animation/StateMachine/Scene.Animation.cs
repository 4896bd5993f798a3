namespace QX.Engine;

public sealed partial class Scene
{
    private AnimationSystem? _animation;

    /// <summary>The animation phase; added to the scene the first time an animator needs it.</summary>
    public AnimationSystem Animation
    {
        get
        {
            if (_animation is not null) return _animation;
            _animation = GetSystem<AnimationSystem>();
            if (_animation is null)
            {
                _animation = new AnimationSystem();
                AddSystem(_animation);
            }
            return _animation;
        }
    }
}
