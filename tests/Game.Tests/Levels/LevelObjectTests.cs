/*
 * Tests the scene objects a level file turns into: the enemy count, the stops and zones of its
 * path, the settings carried to each object, and the colliders of ground and walls. Most tests
 * call Build, which parses k_Level, launches the host, instantiates the template and runs one
 * step; they then fetch objects by their JSON id through Named and kill them or switch them on to
 * watch the counts change. The exceptions are the health test and the bare Path, which use
 * components made without a file.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;
using QX.Game.SceneContent;
using Path = QX.Game.Objects.Path;

namespace QX.Game.Tests.Levels;

public class LevelObjectTests
{
    /// <summary>
    /// Zone 1: three shooters and a must-kill target; zone 2: only a target; zone 3: only a hostage;
    /// zone 4: an enemy switched off (it appears later); a barrel nobody must destroy.
    /// </summary>
    private const string k_Level = """
    {
      "guid": "11111111-2222-3333-4444-555555555555",
      "ground": {},
      "walls": [ { "id": "w1", "position": [1, 0, 10], "coverOffset": [0, 0, -0.8] } ],
      "path": [
        { "position": [0, 0, 0] },
        { "position": [3, 0, 4], "wall": "w1", "enemies": ["e1", "e2", "e3"], "targets": ["t1"] },
        { "position": [0, 0, 20], "targets": ["t2"] },
        { "position": [0, 0, 30], "enemies": ["hostage"] },
        { "position": [0, 0, 40], "enemies": ["late"] }
      ],
      "characters": [
        { "id": "player", "kind": "Player", "position": [0, 0, 0] },
        { "id": "e1", "kind": "ShooterEnemy", "position": [-2, 0, 20] },
        { "id": "e2", "kind": "Axe", "position": [0, 0, 20] },
        { "id": "e3", "kind": "Boss", "position": [2, 0, 20] },
        { "id": "hostage", "kind": "Hostage", "position": [0, 0, 35] },
        { "id": "late", "kind": "ShooterEnemy", "position": [0, 0, 45], "active": false }
      ],
      "targets": [
        { "id": "t1", "kind": "Target", "position": [-3, 0, 18], "needToKill": true },
        { "id": "t2", "kind": "CoinBox", "position": [0, 0, 25] },
        { "id": "barrel", "kind": "Barrel", "position": [3, 0, 18], "explosionRadius": 4 }
      ]
    }
    """;

    /// <summary>
    /// The order matters: the host is launched before the template is instantiated, and the step
    /// afterwards lets the components start. Until then the level has not collected its characters
    /// and targets, so its counts would mean nothing. Parse problems fail here with their full text
    /// instead of as a null level later.
    /// </summary>
    private static LevelObject Build(GameHost i_Host)
    {
        var (level, problems) = LevelFileReader.Parse(k_Level, "fixture.json");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        i_Host.Launch();
        var root = new LevelTemplate(level!).Instantiate(i_Host.Scene, null, Vector3.Zero, Quaternion.Identity);
        i_Host.Step(); // start steps
        return root.GetComponent<LevelObject>()!;
    }

    /// <summary>
    /// Works because each JSON id becomes the name of its scene object. An unknown id fails here on
    /// the null transform, while a wrong T gives null back to the caller. Asking for a base type
    /// such as CharacterBase returns the derived component.
    /// </summary>
    private static T Named<T>(LevelObject i_Level, string i_Name) where T : class =>
        i_Level.Transform.FindDeep(i_Name)!.SceneObject.GetComponent<T>()!;

    [Fact]
    public void EnemyCountCountsLivingEnemiesAndMustKillTargets()
    {
        using var host = new GameHost();
        var level = Build(host);

        // inactive objects are not collected: "late" is missing
        Assert.Equal(5, level.m_Characters.Length);
        // Four is e1, e2 and e3 plus the must-kill target t1. The player, the hostage, t2 and the
        // barrel do not count, and the deaths below confirm this for all of them but t2.
        Assert.Equal(4, level.EnemyCount);

        Named<CharacterBase>(level, "hostage").Die(new CharacterBase.DamageData());
        Assert.Equal(4, level.EnemyCount);
        foreach (var id in new[] { "e1", "e2", "e3" }) Named<CharacterBase>(level, id).Die(new CharacterBase.DamageData());
        // The one left is t1, so the level is not cleared by killing shooters alone.
        Assert.Equal(1, level.EnemyCount);
        Named<TargetBase>(level, "barrel").Die(new TargetBase.DamageData());
        Assert.Equal(1, level.EnemyCount);
        Named<TargetBase>(level, "t1").Die(new TargetBase.DamageData());
        Assert.Equal(0, level.EnemyCount);
        Named<CharacterBase>(level, "player").Die(new CharacterBase.DamageData());
        Assert.Equal(0, level.EnemyCount);
    }

    [Fact]
    public void ZonesAreStopsWithSwitchedOnEnemiesOrAnyTarget()
    {
        using var host = new GameHost();
        var level = Build(host);
        var path = level.Path!;

        Assert.Equal(5, path.PathPointCount);
        // Stop 0 is empty, stop 1 has shooters and a target, stop 2 counts through t2 although
        // nobody must destroy it, stop 3 has only a hostage, and stop 4 only the switched-off
        // enemy.
        Assert.Equal([false, true, true, false, false], Enumerable.Range(0, 5).Select(i => path.GetPathPoint(i)!.IsHaveEnemies));
        Assert.Equal(2, path.ZoneCount);
        Assert.Equal(0, path.ZoneCountCompleted);

        // the hidden enemy makes its stop a zone once switched on
        level.Transform.FindDeep("late")!.SceneObject.SetActive(true);
        // No host step runs after SetActive, so the path has to work this out when asked and not
        // from a result stored at start.
        Assert.True(path.GetPathPoint(4)!.IsHaveEnemies);
        Assert.Equal(3, path.ZoneCount);

        // a zone is completed when its enemies and targets are dead
        var zone = path.GetPathPoint(1)!;
        foreach (var id in new[] { "e1", "e2", "e3" }) Named<CharacterBase>(level, id).Die(new CharacterBase.DamageData());
        // The three shooters are dead, but t1 still stands and keeps the zone open.
        Assert.True(zone.IsHaveEnemiesLive);
        Named<TargetBase>(level, "t1").Die(new TargetBase.DamageData());
        Assert.False(zone.IsHaveEnemiesLive);
        // Dead enemies still count for IsHaveEnemies, so a finished stop remains a zone.
        // IsHaveEnemiesLive is the one that changes as the player advances.
        Assert.True(zone.IsHaveEnemies);
        // Only stop 1 is complete: t2 and "late" are alive, and the start and hostage stops have
        // nothing living to fight but are no zones, so they must not be counted.
        Assert.Equal(1, path.ZoneCountCompleted);
    }

    [Fact]
    public void PathPointLookupsAndEdges()
    {
        using var host = new GameHost();
        var level = Build(host);
        var path = level.Path!;
        var zone = path.GetPathPoint(1)!;

        // Indexes run from 0 to 4 here; one step outside either end gives null and no exception,
        // so callers can ask for the next stop without a range check.
        Assert.Null(path.GetPathPoint(-1));
        Assert.Null(path.GetPathPoint(5));
        Assert.True(zone.IsHaveEnemy(Named<CharacterBase>(level, "e2")));
        Assert.False(zone.IsHaveEnemy(Named<CharacterBase>(level, "hostage")));
        Assert.True(zone.IsHavetarget(Named<TargetBase>(level, "t1")));
        Assert.False(zone.IsHavetarget(Named<TargetBase>(level, "barrel")));

        // a stop with a wall lines up with the wall's cover depth and keeps its x and y
        Assert.Same(Named<Wall>(level, "w1"), zone.Wall);
        // The file puts this stop at (3, 0, 4). Its z becomes the wall's 10 plus the cover offset
        // of -0.8, which is 9.2, while x stays 3 and does not move to the wall's 1.
        Assert.Equal(new Vector3(3f, 0f, 9.2f), zone.Transform.Position);

        // A Path on an empty object, with no level behind it. Its point count is -1, not 0,
        // whereas both zone counts are 0, so code that loops or divides by these values must allow
        // for each.
        var missing = new SceneObject(host.Scene, "Path").AddComponent<Path>();
        Assert.Equal(-1, missing.PathPointCount);
        Assert.Equal(0, missing.ZoneCount);
        Assert.Equal(0, missing.ZoneCountCompleted);
        Assert.Null(missing.GetPathPoint(0));
    }

    /// <summary>
    /// Checks both values written in the fixture, such as the barrel's radius of 4, and values it
    /// leaves out, such as the boss's start health of -1 and the axe's offset of -0.3. Changing a
    /// default for a kind therefore shows up here.
    /// </summary>
    [Fact]
    public void PlacementCarriesPerObjectSettings()
    {
        using var host = new GameHost();
        var level = Build(host);

        Assert.True(level.IsBoss);
        Assert.IsType<CharacterPlayer>(Named<CharacterBase>(level, "player"));
        Assert.True(Named<CharacterBase>(level, "player").IsMainPlayer);
        Assert.Equal(CharacterBase.eTypeCharacter.Neutral, Named<CharacterBase>(level, "hostage").TypeCharacter);
        Assert.Equal(-1, Named<CharacterBossSimpleShoot>(level, "e3").m_StartHealth);
        Assert.Equal(-0.3f, Named<CharacterAxe>(level, "e2").m_AttackOffset);
        Assert.Equal(4f, Named<Barrel>(level, "barrel").m_ExplosionRadius);
        Assert.IsType<CoinBox>(Named<TargetBase>(level, "t2"));
        Assert.Equal("Character", Named<CharacterBase>(level, "e1").SceneObject.Tag);
        // FindDeep reaches switched-off objects too, so "late" exists in the scene although the
        // level did not collect it.
        Assert.False(level.Transform.FindDeep("late")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Only a level value above zero wins: 6 beats a default of 4, while 0 and -1 both give the
    /// default. The last row changes the default to 7 to show that the result follows the
    /// configuration and is not a fixed 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 4)]
    [InlineData(0, 4, 4)]
    [InlineData(6, 4, 6)]
    [InlineData(-1, 7, 7)]
    public void PlayerHealthStartFallsBackToTheConfiguredDefault(int i_LevelValue, int i_Default, int i_Expected)
    {
        using var host = new GameHost();
        var config = new GameConfig();
        config.SettingsData.HealthDefault = i_Default;
        // The level reads the shared configuration instance, so it has to be replaced before
        // PlayerHealthStart is asked for.
        GameConfig.SetInstance(config);
        var level = new SceneObject(host.Scene, "Level").AddComponent<LevelObject>();
        level.m_PlayerHealthStart = i_LevelValue;

        Assert.Equal(i_Expected, level.PlayerHealthStart);
    }

    [Fact]
    public void TheGroundAndTheWallsAreSolidGroundOnTheGroundLayer()
    {
        using var host = new GameHost();
        Build(host);
        int mask = SceneNames.GetMask(OmbrixSDKSlim.eLayers.Ground);
        var physics = host.Scene.Physics;
        // down onto the ground beside the path, and along the path into the wall w1 at z 10
        Assert.True(physics.Raycast(new Vector3(4f, 5f, 2f), -Vector3.UnitY, out var down, 20f, mask, QueryTriggerInteraction.Ignore));
        // The ray starts at height 5 and must end at height 0, compared to two decimals.
        Assert.Equal(0f, down.Point.Y, 2);
        Assert.True(down.Collider.CompareTag(SceneNames.TagGround));
        Assert.True(physics.Raycast(new Vector3(1f, 0.5f, 2f), Vector3.UnitZ, out var ahead, 20f, mask, QueryTriggerInteraction.Ignore));
        // The wall's centre is at z 10, so a ray coming from z 2 meets its near face a little
        // earlier. The range allows a half thickness of up to 0.5, as the fixture gives the wall
        // no size.
        Assert.InRange(ahead.Point.Z, 9.5f, 10f);
        Assert.True(ahead.Collider.CompareTag(SceneNames.TagGround));
    }
}
