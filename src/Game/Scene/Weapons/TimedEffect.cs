using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>An effect object that removes itself a fixed time after it is switched on (flashes, sparks).</summary>
internal sealed class TimedEffect : Component
{
    public float m_LifeTime = 1f;

    protected override void OnEnable()
    {
        base.OnEnable();
        SceneObject.Destroy(m_LifeTime);
    }
}
