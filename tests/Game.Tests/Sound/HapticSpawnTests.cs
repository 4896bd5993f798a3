/*
 * Checks which vibration pattern plays when game events compete. Events are offered to
 * HapticSpawnManager during a frame, which looks up their row in the haptic table and keeps the
 * one with the highest priority; the next step of the world plays it through HapticManager. A
 * recording device stands at the end of that path and lists what arrived. Some tests raise events
 * directly, others cause them through damage, deaths and shots. A call to Frame therefore
 * separates one round of competition from the next.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Objects;
using static QX.Game.Managers.HapticSpawnManager;

namespace QX.Game.Tests.Sound;

/// <summary>A haptics device that remembers each pattern with the frame it played in.</summary>
public sealed class RecordingHapticsDevice(Scene i_Scene) : IHapticsDevice
{
    /// <summary>
    /// In order of play, with the frame number and both flags, so a test can check the order and
    /// how a pattern was requested.
    /// </summary>
    public List<(eHapticType Pattern, long Frame, bool Default, bool Legacy)> Played { get; } = [];
    public int Vibrations { get; private set; }

    public List<eHapticType> Patterns => [.. Played.Select(p => p.Pattern)];

    /// <summary>
    /// The pattern arrives as a plain number and is cast back to the enum, so the tests can compare
    /// names.
    /// </summary>
    public void Play(int i_Pattern, bool i_DefaultToRegularVibrate, bool i_AllowVibrationOnLegacyDevices) =>
        Played.Add(((eHapticType)i_Pattern, i_Scene.Time.FrameCount, i_DefaultToRegularVibrate, i_AllowVibrationOnLegacyDevices));

    /// <summary>
    /// Plain vibration is counted apart and does not appear in the list of patterns.
    /// </summary>
    public void Vibrate() => Vibrations++;
}

/// <summary>
/// Each test gets a new world, config and device from the constructor, so a row or switch changed
/// in one test does not reach the next.
/// </summary>
public sealed class HapticSpawnTests : IDisposable
{
    // each event has its own pattern, so what played tells which event won
    private static readonly (eEvent Event, eHapticType Pattern, int Priority)[] s_Table =
    [
        (eEvent.EnemyGetHit, eHapticType.LightImpact, 2),
        (eEvent.EnemyDie, eHapticType.MediumImpact, 5),
        (eEvent.PlayerGetHit, eHapticType.HeavyImpact, 7),
        (eEvent.PlayerDie, eHapticType.Failure, 9),
        (eEvent.BarrelExplosion, eHapticType.RigidImpact, 6),
        (eEvent.TutorialTargetDie, eHapticType.Selection, 3),
        (eEvent.PlayerShoot, eHapticType.SoftImpact, 1),
        (eEvent.SlotMachineItemStop, eHapticType.Warning, 3),
        (eEvent.SlotMachineWon, eHapticType.Success, -1),
    ];

    /// <summary>
    /// Declared with an initializer, so the world exists before the constructor body builds the
    /// device on its scene.
    /// </summary>
    private readonly ObjectWorld m_World = new();
    private readonly RecordingHapticsDevice m_Device;
    private readonly OmbrixSDKSlim.Managers m_Registry;
    private readonly HapticSpawnManager m_Spawner;
    private readonly HapticSpawnData m_Table;

    public HapticSpawnTests()
    {
        m_Device = new RecordingHapticsDevice(m_World.Scene);
        // The device and the config are reached through statics, so both are set before the
        // managers are created and take their first step.
        HapticManager.Device = m_Device;
        var config = new GameConfig();
        // Turns the table above into the config's rows. An event without an entry, such as
        // SlotMachineLever, has no row at all.
        config.SettingsData.Haptic.m_HapticDatas = [.. s_Table.Select(r => new HapticData { Event = r.Event, HapticType = r.Pattern, Priority = r.Priority })];
        GameConfig.SetInstance(config);
        m_Table = config.SettingsData.Haptic;
        var registry = new SceneObject(m_World.Scene, "Registry");
        m_Registry = registry.AddComponent<OmbrixSDKSlim.Managers>();
        registry.CreateChild("HapticManager").AddComponent<HapticManager>();
        m_Spawner = new SceneObject(m_World.Scene, "HapticSpawnManager").AddComponent<HapticSpawnManager>();
        // One step before the tests begin, so the new components are running when the first event
        // is raised.
        m_World.Host.Step();
    }

    public void Dispose()
    {
        // The world goes first, while the config its objects may read is still set.
        m_World.Dispose();
        GameConfig.SetInstance(null);
    }

    /// <summary>
    /// One step of the world: plays the winner of the events raised so far and clears the way for
    /// new ones.
    /// </summary>
    private void Frame() => m_World.Host.Step();

    [Fact]
    public void OfTheEventsOfOneFrameOnlyTheHighestPriorityPlaysOnce()
    {
        // The priorities are 1, 5 and 2, with the highest in the middle, so neither the first nor
        // the last offered wins by its place.
        m_Spawner.Haptic(eEvent.PlayerShoot);
        m_Spawner.Haptic(eEvent.EnemyDie);
        m_Spawner.Haptic(eEvent.EnemyGetHit);
        Frame();
        // A second step without new events shows that the winner is cleared after playing and does
        // not repeat.
        Frame();
        var played = Assert.Single(m_Device.Played);
        Assert.Equal(eHapticType.MediumImpact, played.Pattern);
        // The request asks for no fallback to regular vibration and allows older devices.
        Assert.Equal((false, true), (played.Default, played.Legacy));

        // Priority 1 must play now although 5 won earlier; a priority kept over frames would
        // silence it.
        m_Spawner.Haptic(eEvent.PlayerShoot);
        Frame();
        Assert.Equal([eHapticType.MediumImpact, eHapticType.SoftImpact], m_Device.Patterns);
        // -1 means that nothing is pending, which is also why a row with priority -1 can never
        // win.
        Assert.Equal(-1, m_Spawner.m_LastPriority);
    }

    [Fact]
    public void OfEqualPrioritiesTheFirstOfferedWins()
    {
        // Both events have priority 3, so a later one must be strictly higher to replace the
        // first.
        m_Spawner.Haptic(eEvent.SlotMachineItemStop);
        m_Spawner.Haptic(eEvent.TutorialTargetDie);
        Frame();
        Assert.Equal([eHapticType.Warning], m_Device.Patterns);
    }

    [Fact]
    public void ARowSwitchedOffANegativePriorityOrAnEventWithoutARowNeverPlays()
    {
        // Three ways to stay silent: the row with the top priority of 9 is switched off,
        // SlotMachineWon has priority -1, and SlotMachineLever has no row.
        m_Table.GetHapticData(eEvent.PlayerDie)!.IsWork = false;
        m_Spawner.Haptic(eEvent.PlayerDie);
        m_Spawner.Haptic(eEvent.SlotMachineWon);
        m_Spawner.Haptic(eEvent.SlotMachineLever);
        Frame();
        Assert.Empty(m_Device.Played);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void VibrationOffOrTheGlobalSwitchOffPlaysNothing(bool i_Vibration, bool i_Global)
    {
        m_Table.IsWork = i_Vibration;
        m_Registry.IsHapticEnabled = i_Global;
        m_Spawner.Haptic(eEvent.PlayerDie);
        Frame();
        // These two calls go straight to the manager, so the switches must be respected there as
        // well and not just in the spawner.
        HapticManager.Instance.Haptic(eHapticType.HeavyImpact, false, true);
        HapticManager.Instance.Haptic(HapticManager.eFeedbackType.Failure);
        Assert.Empty(m_Device.Played);
        Assert.Equal(i_Vibration, StorageManager.Instance.IsVibrationOn);
        // The table's switch writes through to the preferences as 1 or 0. The default of -1 would
        // reveal a key that was never written.
        Assert.Equal(i_Vibration ? 1 : 0, m_World.Scene.Preferences.GetInt("IsVibrationOn", -1));
    }

    [Fact]
    public void TheVibrationSwitchTurnedOffWhileAnEventIsPendingStopsIt()
    {
        m_Spawner.Haptic(eEvent.PlayerDie);
        // The event was accepted while vibration was on, so the switch has to be looked at again
        // at the moment of playing.
        m_Table.IsWork = false;
        Frame();
        Assert.Empty(m_Device.Played);
    }

    /// <summary>
    /// Six kinds keep their name. Rigid and Soft are expected as Success, even though patterns
    /// called RigidImpact and SoftImpact exist.
    /// </summary>
    [Theory]
    [InlineData(HapticManager.eFeedbackType.Selection, eHapticType.Selection)]
    [InlineData(HapticManager.eFeedbackType.Warning, eHapticType.Warning)]
    [InlineData(HapticManager.eFeedbackType.Failure, eHapticType.Failure)]
    [InlineData(HapticManager.eFeedbackType.LightImpact, eHapticType.LightImpact)]
    [InlineData(HapticManager.eFeedbackType.MediumImpact, eHapticType.MediumImpact)]
    [InlineData(HapticManager.eFeedbackType.HeavyImpact, eHapticType.HeavyImpact)]
    [InlineData(HapticManager.eFeedbackType.Rigid, eHapticType.Success)]
    [InlineData(HapticManager.eFeedbackType.Soft, eHapticType.Success)]
    public void TheSecondPackagesKindsMapToTheSameNamedPatternOrSuccess(HapticManager.eFeedbackType i_Kind, eHapticType i_Expected)
    {
        HapticManager.Instance.Haptic(i_Kind);
        Assert.Equal((i_Expected, false, true), (m_Device.Played[0].Pattern, m_Device.Played[0].Default, m_Device.Played[0].Legacy));
    }

    [Fact]
    public void ThePlayersHitOnAnEnemyAndItsDeathRaiseBothAndTheDeathWins()
    {
        // The enemy has 2 health, so the first hit leaves 1 and plays the hit pattern. The second
        // kills it, and of the two events death wins with priority 5 over 2.
        var player = m_World.Character<TestPlayer>(new Vector3(0f, 0f, 0f), i_Health: 3);
        var enemy = m_World.Character<TestEnemy>(new Vector3(0f, 0f, 6f), i_Health: 2);
        Frame();
        enemy.Damage(enemy.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(player), 1);
        Frame();
        enemy.Damage(enemy.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(player), 1);
        Frame();
        Assert.Equal([eHapticType.LightImpact, eHapticType.MediumImpact], m_Device.Patterns);
    }

    [Fact]
    public void DamageToOthersCountsOnlyWhenThePlayerDealtIt()
    {
        var enemy = m_World.Character<TestEnemy>(new Vector3(0f, 0f, 6f), i_Health: 5);
        var other = m_World.Character<TestEnemy>(new Vector3(2f, 0f, 6f), i_Health: 5);
        var hostage = m_World.Character<TestHostage>(new Vector3(-2f, 0f, 6f), i_Health: 5);
        var player = m_World.Character<TestPlayer>(Vector3.Zero, i_Health: 3);
        Frame();
        // Two hits that must stay silent: one without a dealer and one dealt by another enemy.
        // Each gets its own frame, so neither can hide behind the other.
        enemy.Damage(enemy.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        Frame();
        enemy.Damage(enemy.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(other), 1);
        Frame();
        Assert.Empty(m_Device.Played);
        // a hostage is not the player: the player's shot on it is an enemy hit
        hostage.Damage(hostage.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(player), 1);
        Frame();
        Assert.Equal([eHapticType.LightImpact], m_Device.Patterns);
    }

    [Fact]
    public void ThePlayerTakingDamageFromAnythingAndDyingRaisesItsEvents()
    {
        var player = m_World.Character<TestPlayer>(Vector3.Zero, i_Health: 2);
        Frame();
        // Damage without a dealer counts here, unlike damage to an enemy. With 2 health the first
        // hit plays the hit pattern, and the second is fatal, where priority 9 beats 7.
        player.Damage(player.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        Frame();
        player.Damage(player.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        Frame();
        Assert.Equal([eHapticType.HeavyImpact, eHapticType.Failure], m_Device.Patterns);
    }

    [Fact]
    public void BarrelAndTutorialTargetDeathsRaiseTheirOwnEvents()
    {
        var target = m_World.Build(TargetTemplate.Instance, new Vector3(0f, 0f, 8f)).GetComponent<TargetBase>()!;
        var barrel = m_World.Build(BarrelTemplate.Instance, new Vector3(5f, 0f, 8f)).GetComponent<Barrel>()!;
        Frame();
        target.Die(new TargetBase.DamageData());
        // The frame between the deaths is needed: raised together, the barrel's priority 6 would
        // suppress the target's 3.
        Frame();
        barrel.Die(new TargetBase.DamageData());
        Frame();
        Assert.Equal([eHapticType.Selection, eHapticType.RigidImpact], m_Device.Patterns);
    }

    [Fact]
    public void OnlyThePlayersShotsRaiseTheShootEvent()
    {
        var player = m_World.Character<TestPlayer>(Vector3.Zero, i_Health: 3);
        var enemy = m_World.Character<TestEnemy>(new Vector3(3f, 0f, 0f), i_Health: 3);
        var gun = new SceneObject(m_World.Scene, "Gun").AddComponent<WeaponBase>();
        // The gun is assembled by hand and gets one skin and a bullet before it is fired.
        gun.m_Skins = [gun.SceneObject.CreateChild("Plain").AddComponent<WeaponSkin>()];
        gun.m_BulletData.Bullet = WeaponTemplates.PlayerBullet;
        Frame();
        // An enemy's shot and a shot without a shooter must both pass in silence before the
        // player's shot is tried with the same gun and direction.
        gun.ShootByDirection(enemy, Vector3.UnitZ, 10f);
        gun.ShootByDirection(null, Vector3.UnitZ, 10f);
        Frame();
        Assert.Empty(m_Device.Played);
        gun.ShootByDirection(player, Vector3.UnitZ, 10f);
        Frame();
        Assert.Equal([eHapticType.SoftImpact], m_Device.Patterns);
    }

    [Fact]
    public void AfterTheSpawnerIsSwitchedOffCombatRaisesNothing()
    {
        var player = m_World.Character<TestPlayer>(Vector3.Zero, i_Health: 3);
        Frame();
        m_Spawner.SceneObject.SetActive(false);
        player.Damage(player.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 1);
        // Switched on again before the frame runs, so an event wrongly kept from the hit would
        // still have the chance to play and be noticed.
        m_Spawner.SceneObject.SetActive(true);
        Frame();
        Assert.Empty(m_Device.Played);
    }
}
