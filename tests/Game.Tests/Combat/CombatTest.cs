namespace QX.Game.Tests.Combat;

/// <summary>A test on its own combat scene, which must end without any hook having failed.</summary>
public abstract class CombatTest : IDisposable
{
    private protected CombatScene m_Scene { get; } = new();

    public void Dispose()
    {
        Assert.Empty(m_Scene.HookFailures);
        m_Scene.Dispose();
    }
}
