using System.Numerics;
using System.Reflection;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.Tests.Objects;

/// <summary>A character switched off by its death keeps its level listeners but must act as if it had taken them off.</summary>
public sealed class DeadListenerTests : IDisposable
{
    private readonly ObjectWorld _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class CountingEnemy : CharacterBase
    {
        public int Started;
        public int Failed;
        protected override void levelStartedCallback() => Started++;
        protected override void levelFailedCallback() => Failed++;
    }

    private static void raise(string i_Event) =>
        ((Delegate)typeof(GameManagerBase).GetField(i_Event, BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!).DynamicInvoke();

    [Fact]
    public void ADeadCharacterHearsNothingSwitchedOnAgainHearsEachEventOnceAndDestroyedHearsNothing()
    {
        var enemy = _world.Character<CountingEnemy>(new Vector3(0f, 0f, 5f));
        _world.Host.Step();
        raise(nameof(GameManagerBase.OnLevelStarted));
        Assert.Equal(1, enemy.Started);

        enemy.Die(new CharacterBase.DamageData(null));
        Assert.False(enemy.SceneObject.ActiveSelf);
        raise(nameof(GameManagerBase.OnLevelStarted));
        raise(nameof(GameManagerBase.OnLevelFailed));
        Assert.Equal((1, 0), (enemy.Started, enemy.Failed));

        // switched on again (as a revive does) it listens once, not twice
        enemy.SceneObject.SetActive(true);
        raise(nameof(GameManagerBase.OnLevelStarted));
        raise(nameof(GameManagerBase.OnLevelFailed));
        Assert.Equal((2, 1), (enemy.Started, enemy.Failed));

        // an alive character switched off stops listening as before; switched on it listens once again
        var alive = _world.Character<CountingEnemy>(new Vector3(2f, 0f, 5f), i_Health: 3);
        _world.Host.Step();
        alive.SceneObject.SetActive(false);
        raise(nameof(GameManagerBase.OnLevelStarted));
        alive.SceneObject.SetActive(true);
        raise(nameof(GameManagerBase.OnLevelStarted));
        Assert.Equal(1, alive.Started);

        // the enemy heard those two as well; destroyed, it hears nothing more
        Assert.Equal(4, enemy.Started);
        enemy.SceneObject.Destroy();
        _world.Host.Step();
        raise(nameof(GameManagerBase.OnLevelStarted));
        Assert.Equal(4, enemy.Started);
        Assert.Equal(2, alive.Started);
    }
}
