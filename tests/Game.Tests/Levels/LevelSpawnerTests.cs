/*
 * Runs the level spawner inside a host and checks what is left in the scene after launches, resets
 * and failed loads. SpawnerScene supplies the host, spawner and configuration, and records
 * completed builds, load failures and hook failures. A test launches it, steps frames until the
 * level is built, then triggers a reset through GameManager or a direct Spawn and steps again,
 * because building is spread over frames. Configuration, game manager and camera swing source are
 * reached through static members, so anything a test replaces there is set before Launch.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Extensions;
using QX.Game.Managers;
using QX.Game.Data;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Levels;

public class LevelSpawnerTests
{
    [Fact]
    public void StartBuildsTheCurrentLevelUnderTheRoot()
    {
        using var s = new SpawnerScene(TestContent.Root);
        s.Launch();

        Assert.Same(s.Spawner.Transform, LevelSpawner.Root);
        // Launch alone does not produce a level; it appears only once frames have run, so code
        // that needs it right after launch must wait for the build to complete.
        Assert.Null(s.Spawner.LevelObject);
        Assert.True(s.RunUntilBuilt());

        var level = s.Spawner.LevelObject;
        Assert.NotNull(level);
        Assert.Equal(1, s.InitCompletedCount);
        Assert.Same(level.SceneObject, Assert.Single(s.LiveLevelCopies));
        Assert.Equal("First Steps", level.Name);
        Assert.Equal(System.Numerics.Vector3.Zero, level.Transform.Position);
        Assert.Equal(3, level.Path!.PathPointCount);
        Assert.Equal(2, level.Path.ZoneCount);
        Assert.False(level.IsBoss);

        s.Host.Step(); // the level's start step collects its characters and targets
        Assert.Equal(3, level.EnemyCount);
        Assert.Equal(4, level.m_Characters.Length);
        Assert.Empty(s.HookFailures);
        Assert.Empty(s.LoadFailures);
    }

    /// <summary>
    /// The frame counts place the second reset at different points of the rebuild started by the
    /// first. With 0 both fall in the same frame; with larger gaps the second may meet a build that
    /// is under way or already done. In each case one copy may survive.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void TwoQuickResetsLeaveOneLevelCopy(int i_FramesBetween)
    {
        using var s = new SpawnerScene(TestContent.Root);
        s.Launch();
        Assert.True(s.RunUntilBuilt());
        var first = s.Spawner.LevelObject!;

        GameManager.Instance.ResetGame();
        s.Host.Step(i_FramesBetween);
        GameManager.Instance.ResetGame();
        // Enough frames for the last rebuild to finish, so that a late second copy would be seen
        // by the checks below.
        s.Host.Step(20);

        var copy = Assert.Single(s.LiveLevelCopies);
        Assert.Same(s.Spawner.LevelObject!.SceneObject, copy);
        // A single copy could also mean that the resets did nothing, so the level from before them
        // must be both replaced and destroyed.
        Assert.NotSame(first, s.Spawner.LevelObject);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.False(s.Spawner.IsBuilding);
        Assert.Empty(s.HookFailures);
    }

    [Fact]
    public void SpawnTwiceInAFrameBuildsOnce()
    {
        using var s = new SpawnerScene(TestContent.Root);
        s.Launch();
        Assert.True(s.RunUntilBuilt());

        s.Spawner.Spawn();
        s.Spawner.Spawn();
        s.Host.Step(10);

        // One completed build from the launch plus one for both Spawn calls together; 3 would mean
        // that each call built its own copy.
        Assert.Equal(2, s.InitCompletedCount);
        Assert.Single(s.LiveLevelCopies);
    }

    [Fact]
    public void ResetRebuildsTheThenCurrentLevel()
    {
        using var s = new SpawnerScene(TestContent.Root);
        s.Launch();
        Assert.True(s.RunUntilBuilt());

        // The level number changes while the old level is still standing. The rebuild has to read
        // it anew, and not reuse the number or template of the previous build.
        s.Config.LevelData.Level = 5;
        GameManager.Instance.ResetGame();
        Assert.True(s.RunUntilBuilt(2));

        Assert.Equal("Big Boss", s.Spawner.LevelObject!.Name);
        Assert.True(s.Spawner.LevelObject.IsBoss);
        Assert.Equal(6, s.Spawner.LevelObject.PlayerHealthStart);
    }

    /// <summary>
    /// Covers a level file that is gone and one that exists but does not parse cleanly. The edits
    /// go to a ContentCopy because the test damages the content on disk.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABrokenOrMissingLevelIsReportedOnceAndTheNextLevelIsBuilt(bool i_DeleteFile)
    {
        using var copy = new ContentCopy();
        if (i_DeleteFile) File.Delete(copy.LevelFile(1));
        else copy.Edit(copy.LevelFile(1), "\"wall\": \"wall1\"", "\"wall\": \"wall-nowhere\"");
        using var s = new SpawnerScene(copy.Root);
        s.Launch();

        Assert.True(s.RunUntilBuilt());
        // The extra frames give a second build or a repeated report time to appear before the
        // counts are checked.
        s.Host.Step(30);

        Assert.Equal("Crowd Control", s.Spawner.LevelObject!.Name);
        // Passing over the broken level also moves the stored progress from 1 to 2, so the player
        // carries on from the level actually shown.
        Assert.Equal(2, s.Config.LevelData.Level);
        Assert.Single(s.LiveLevelCopies);
        Assert.False(LevelNotice.IsShown);
        Assert.Empty(s.HookFailures);
        var (id, reason) = Assert.Single(s.LoadFailures);
        Assert.Equal("86988f86-5dc7-4d19-bda3-3efd1bf916fa", id);
        // A deleted file has no JSON to point into, so the path in the reason is expected only for
        // the edited one.
        if (!i_DeleteFile) Assert.Contains($"{copy.LevelFile(1)}: $.path[1].wall: ", reason, StringComparison.Ordinal);

        // a reset that comes back to the broken level goes on past it again, without a second report
        s.Config.LevelData.Level = 1;
        GameManager.Instance.ResetGame();
        Assert.True(s.RunUntilBuilt(2));
        Assert.Equal("Crowd Control", s.Spawner.LevelObject!.Name);
        Assert.Single(s.LoadFailures);
    }

    /// <summary>
    /// With no levels registered every attempt fails. The spawner must then stop trying, show the
    /// notice and leave IsBuilding false, as a search that went round the level list for good would
    /// keep it true.
    /// </summary>
    [Fact]
    public void WhenNoLevelCanBeBuiltAPlainNoticeIsShownInsteadOfAnEmptyWorld()
    {
        using var s = new SpawnerScene(TestContent.Root, i_RegisterLevels: false);
        s.Launch();

        s.Host.Step(60);

        Assert.Null(s.Spawner.LevelObject);
        Assert.Equal(0, s.InitCompletedCount);
        Assert.False(s.Spawner.IsBuilding);
        Assert.True(LevelNotice.IsShown);
        var text = Assert.Single(s.Host.Scene.FindObjectsOfType<Text>());
        Assert.Equal(LevelNotice.k_Text, text.Content);
        Assert.Equal(1, s.Config.LevelData.Level); // progress is not moved past levels that never came
        Assert.Empty(s.HookFailures);

        // the next reset tries again and, still with nothing to build, shows one notice
        GameManager.Instance.ResetGame();
        s.Host.Step(60);
        // The notice from the first failure must be reused or removed, or a second text would pile
        // up with each reset.
        Assert.Single(s.Host.Scene.FindObjectsOfType<Text>());
    }

    [Fact]
    public void WithoutAUsableConfigurationANoticeIsShown()
    {
        using var s = new SpawnerScene(TestContent.Root);
        // Clearing the instance is not enough on its own, since a registered source could supply
        // another, so an empty one is registered as well. Both must follow the SpawnerScene
        // constructor and come before Launch.
        GameConfig.SetInstance(null);
        ConfigurationAssets.Register<GameConfig>(static () => []);
        s.Launch();

        s.Host.Step(5);

        Assert.True(LevelNotice.IsShown);
        Assert.Empty(s.HookFailures);
    }

    [Fact]
    public void AReferenceInOtherLetterCaseThanTheLevelsGuidBuildsTheLevelAsTheValidatorAccepts()
    {
        using var copy = new ContentCopy();
        string config = System.IO.Path.Combine(copy.Root, "config.json");
        // Only the reference in the configuration becomes upper case; the level file keeps its
        // lower-case guid. The lookup therefore has to ignore case, as the validator does on the
        // next line.
        copy.Edit(config, "86988f86-5dc7-4d19-bda3-3efd1bf916fa", "86988F86-5DC7-4D19-BDA3-3EFD1BF916FA");
        Assert.Empty(QX.Game.SceneContent.ContentValidator.Validate(copy.Root));

        using var s = new SpawnerScene(copy.Root);
        s.Launch();

        Assert.True(s.RunUntilBuilt());
        Assert.Equal("First Steps", s.Spawner.LevelObject!.Name);
        Assert.Empty(s.LoadFailures);
    }

    [Fact]
    public void ClearInRestartEmptiesItsContainerOnReset()
    {
        using var s = new SpawnerScene(TestContent.Root);
        var container = new SceneObject(s.Host.Scene, "Effects").AddComponent<ClearInRestart>();
        container.SceneObject.CreateChild("Puff");
        container.SceneObject.CreateChild("Spark");
        s.Launch();
        // Lets the container start before the reset, so that it is there to react to it.
        s.Host.Step();

        GameManager.Instance.ResetGame();
        s.Host.Step(2);

        // The reset removes both children but keeps the container itself, which stays usable for
        // new effects.
        Assert.Equal(0, container.Transform.ChildCount);
        Assert.False(container.SceneObject.IsDestroyed);
    }

    [Fact]
    public void LightRootFacesTheFrontViewThenSwingsBackWhenTheLevelStarts()
    {
        using var s = new SpawnerScene(TestContent.Root);
        // With a delay of 0.1 s and a swing of 0.5 s the turn is over after 0.6 s. The checks
        // below therefore look at 0.3 s, during the swing, and at 0.8 s, after it.
        LightRoot.CameraSwingSource = () => new LightRoot.CameraSwing(IsDefaultBehind: false, Time: 0.5f, Delay: 0.1f);
        s.Launch();
        Assert.True(s.RunUntilBuilt());
        s.Host.Step();
        var lights = s.Spawner.LevelObject!.GetComponentInChildren<LightRoot>()!;
        Assert.Equal(180f, lights.Transform.LocalEulerAngles.Y, 0.01f);

        GameManager.Instance.LevelStarted();
        s.Host.RunFor(0.3f);
        float midway = lights.Transform.LocalEulerAngles.Y;
        // The wide range only asks that the light is on its way, so the easing curve can change
        // without breaking the test.
        Assert.InRange(midway, 1f, 179f);
        s.Host.RunFor(0.5f);
        // Compares whole rotations, because a Y angle that ends just below zero could be read as
        // nearly 360 degrees.
        Assert.Equal(0f, Rotation.Angle(System.Numerics.Quaternion.Identity, lights.Transform.LocalRotation), 0.05f);

        // a reset turns it back to the front view
        GameManager.Instance.ResetGame();
        s.Host.Step(3);
        Assert.Equal(180f, lights.Transform.LocalEulerAngles.Y, 0.01f);
    }
}
