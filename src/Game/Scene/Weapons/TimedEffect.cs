using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// An effect object that ends a fixed time after it is switched on (flashes, sparks, puffs): a pooled one goes back to
/// its pool, one lent out by its owner (a bullet's flash and sparks) goes home to it switched off, any other is destroyed.
/// </summary>
internal sealed class TimedEffect : Component
{
    public float m_LifeTime = 1f;
    /// <summary>The owner the effect belongs to and goes back to when it ends; null for an effect of its own.</summary>
    public Transform? m_Home;

    private float m_Left;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Left = m_LifeTime;
    }

    protected override void Update()
    {
        m_Left -= Time.DeltaTime;
        if (m_Left > 1e-5f) return;
        if (GetComponent<PooledObject>() is not null) TemplatePool.Release(SceneObject);
        else if (m_Home.IsAlive() && !m_Home.SceneObject.IsDestroyQueued)
        {
            SceneObject.SetActive(false);
            Transform.SetParent(m_Home, false);
        }
        else SceneObject.Destroy();
    }
}
