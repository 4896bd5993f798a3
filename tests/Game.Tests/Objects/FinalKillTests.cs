/*
 * Checks the short slow motion that follows the death of a level's last enemy. Both tests parent
 * their characters to a level object, hand it to the spawner and step once before anyone dies. The
 * first follows the time scale down and back to 1; the second changes the scale halfway and
 * expects that change to survive.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;

namespace QX.Game.Tests.Objects;

public sealed class FinalKillTests : IDisposable
{
    private readonly ObjectWorld _world = new();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheLastEnemysDeathSlowsTheGameForAMomentAndOnlyThat()
    {
        var slow = new SceneObject(_world.Scene, "effects").AddComponent<FinalKillSlowMotion>();
        var level = new SceneObject(_world.Scene, "Level", _world.Root).AddComponent<LevelObject>();
        var first = _world.Character<TestEnemy>(new Vector3(0f, 0f, 5f), i_Parent: level.Transform);
        var last = _world.Character<TestEnemy>(new Vector3(2f, 0f, 5f), i_Parent: level.Transform);
        var hostage = _world.Character<TestHostage>(new Vector3(4f, 0f, 5f), i_Parent: level.Transform);
        _world.Spawner.LevelObject = level;
        _world.Host.Step();
        var time = _world.Scene.Time;

        first.Die(new CharacterBase.DamageData());
        // The hostage dies while one enemy still lives, and the scale must stay at 1 after both
        // deaths.
        hostage.Die(new CharacterBase.DamageData());
        _world.Host.Step();
        Assert.Equal(1f, time.TimeScale);

        last.Die(new CharacterBase.DamageData());
        _world.Host.Step();
        Assert.Equal(slow.m_TimeScale, time.TimeScale);
        Assert.True(slow.IsSlowed);

        // real time: the slowed game does not stretch the moment
        _world.Host.RunFor(slow.m_HoldTime + slow.m_ReturnTime + 0.1f);
        // The run above covers the hold and the return plus 0.1 s, so the scale has to be fully
        // back.
        Assert.Equal(1f, time.TimeScale);
        Assert.False(slow.IsSlowed);
    }

    [Fact]
    public void AScaleSetByAnotherHandMeanwhileIsLeftAlone()
    {
        var slow = new SceneObject(_world.Scene, "effects").AddComponent<FinalKillSlowMotion>();
        var level = new SceneObject(_world.Scene, "Level", _world.Root).AddComponent<LevelObject>();
        var last = _world.Character<TestEnemy>(new Vector3(0f, 0f, 5f), i_Parent: level.Transform);
        _world.Spawner.LevelObject = level;
        _world.Host.Step();

        last.Die(new CharacterBase.DamageData());
        _world.Host.Step();
        _world.Scene.Time.TimeScale = 0f; // a pause
        _world.Host.RunFor(2f);

        Assert.Equal(0f, _world.Scene.Time.TimeScale);
        // The effect has ended without writing 1 over the pause, which would have set the game
        // going again.
        Assert.False(slow.IsSlowed);
    }
}
