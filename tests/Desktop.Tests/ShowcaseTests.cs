/*
 * Plays a hand-made showcase level in the real window and checks that its characters and objects
 * are present, then what a barrel explosion does to them. The shipped content is copied to a
 * temporary folder in which level 1 is swapped for the showcase, and the game is built from that
 * copy. Frames are rendered to let the level load, the blast happen and the ragdolls settle, with
 * a picture after each stage if a folder was named. Content root and static state are shared by
 * the process, so both are put back at the end.
 */
using System.Numerics;
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Characters;
using QX.Game.Cameras;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;
using Path = System.IO.Path;

namespace QX.Desktop.Tests;

/// <summary>
/// Every character kind and the level objects in one small level, drawn in the real window, then a barrel blast and the
/// ragdolls it leaves. With $QX_SHOTS naming a folder the three pictures are saved there, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// A new name for each test instance. The folder itself appears when the content is copied, and
    /// Dispose removes it.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), $"qx-showcase-{Guid.NewGuid():N}");
    private readonly string? _shots = Environment.GetEnvironmentVariable("QX_SHOTS") is { Length: > 0 } s ? s : null;

    /// <summary>
    /// The folder is missing when the test was stopped before the copy, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_content)) Directory.Delete(_content, recursive: true);
    }

    /// <summary>The shipped content with level 1 replaced by the showcase level (under level 1's reference).</summary>
    private string ShowcaseContent()
    {
        string shipped = GameConfigFile.ContentRoot;
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_content, Path.GetRelativePath(shipped, file));
            // Does nothing when the folder is already there, so it can run for each file.
            // File.Copy, by contrast, throws on an existing target, so this method can run once
            // per instance.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        string level1 = Path.Combine(_content, "levels", "level01.json");
        // Read before the file is overwritten below. The showcase text holds the placeholder GUID,
        // and giving it the shipped level's own value lets references to level 1 resolve to the
        // showcase.
        string guid = System.Text.Json.JsonDocument.Parse(File.ReadAllText(level1)).RootElement.GetProperty("guid").GetString()!;
        string showcase = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "showcase.json"));
        File.WriteAllText(level1, showcase.Replace("GUID", guid, StringComparison.Ordinal));
        return _content;
    }

    /// <summary>
    /// Null means that no picture is wanted. The frame is rendered either way, so the game advances
    /// by the same number of frames with or without QX_SHOTS.
    /// </summary>
    private string? Shot(string i_Name)
    {
        if (_shots is null) return null;
        Directory.CreateDirectory(_shots);
        return Path.Combine(_shots, i_Name);
    }

    /// <summary>
    /// T is constrained to class rather than Component, so the cast goes through object to reach
    /// Name. First throws when no component has the name, which fails the test at the lookup.
    /// </summary>
    private static T Named<T>(LevelObject i_Level, string i_Name) where T : class =>
        i_Level.SceneObject.GetComponentsInChildren<T>(true).First(c => ((Component)(object)c).Name == i_Name);

    [WindowFact]
    public void EveryKindStandsInTheLevelAndABarrelBlastLeavesRagdollsUnderTheLevelRoot()
    {
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(fixture.Window.Width, fixture.Window.Height);
        Scene.Active = scene;
        var failures = new List<string>();
        // Remembered before the build is given another content folder, so that the finally block
        // can restore it.
        string shippedContent = GameConfigFile.ContentRoot;
        try
        {
            GameScene.Build(scene, new GameScene.Options { ContentRoot = ShowcaseContent(), ShowSplash = false, StartLevel = 1 });
            // Attached after Build, so it collects the hook failures raised from here on; the list
            // has to be empty at the end.
            scene.HookFailed += (component, hook, ex) => failures.Add($"{component}.{hook}: {ex.Message}");
            // Loading takes an unknown number of frames, so the loop renders until the spawner has
            // a level, for at most 300 frames. If none has come by then, the lines below fail.
            for (int i = 0; i < 300 && (LevelSpawner.IsInstanceNull || LevelSpawner.Instance.LevelObject is null); i++)
                fixture.Window.RenderFrame(scene);
            var level = LevelSpawner.Instance.LevelObject!;
            Assert.NotNull(level);

            // the level under way, so the welcome screen is out of the picture
            OmbrixSDKSlim.GameManager.Instance.LevelStarted();
            // a camera that sees the whole line-up from behind the player's wall
            var camera = Camera.FindMain(scene)!;
            camera.Transform.SetParent(null, keepWorldPose: true); // out of the rig, so nothing moves it
            camera.Transform.Position = new Vector3(1.0f, 3.4f, -3.4f);
            camera.Transform.LookAt(new Vector3(1.0f, 0.9f, 8.6f));
            for (int i = 0; i < 20; i++) fixture.Window.RenderFrame(scene);
            fixture.Window.RenderFrame(scene, savePath: Shot("showcase.png"));

            // The types are compared exactly, so a derived character can't stand in for its base
            // kind, and each kind needs at least one living member.
            foreach (var kind in new[] { typeof(CharacterPlayer), typeof(CharacterShooterEnemy), typeof(CharacterBossSimpleShoot), typeof(CharacterAxe), typeof(CharacterHostage), typeof(CharacterShooterHostage) })
                Assert.Contains(level.SceneObject.GetComponentsInChildren<CharacterBase>(), c => c.GetType() == kind && c.Skin.IsAlive());
            Assert.NotEmpty(level.SceneObject.GetComponentsInChildren<SpikeBall>());
            Assert.NotEmpty(level.SceneObject.GetComponentsInChildren<CoinBox>());

            var shooter = Named<CharacterShooterEnemy>(level, "shooter");
            // Fetched while the shooter is still alive, so the checks after the blast look at the
            // bodies of this same ragdoll.
            var ragdoll = shooter.Skin!.Ragdoll!;
            // The barrel is set off directly, without a shot. The 13 frames that follow show the
            // blast, and 101 more give the bodies time to come down.
            Named<Barrel>(level, "barrel").Die(new TargetBase.DamageData());
            for (int i = 0; i < 12; i++) fixture.Window.RenderFrame(scene);
            fixture.Window.RenderFrame(scene, savePath: Shot("blast.png"));
            for (int i = 0; i < 100; i++) fixture.Window.RenderFrame(scene);
            fixture.Window.RenderFrame(scene, savePath: Shot("ragdolls.png"));

            Assert.True(shooter.IsDie);
            Assert.True(Named<CharacterBossSimpleShoot>(level, "boss").IsDie);
            // The player and the hostage must outlive the blast, which shows that it doesn't
            // simply kill everyone in the level.
            Assert.False(Named<CharacterPlayer>(level, "player").IsDie);
            Assert.False(Named<CharacterHostage>(level, "hostage").IsDie);
            Assert.All(ragdoll.m_Bodies, b =>
            {
                Assert.True(b.IsDynamic);
                Assert.True(b.SceneObject.ActiveInHierarchy);
                Assert.True(b.Transform.IsChildOf(LevelSpawner.Root!));
                // The height band catches a body that has dropped out of the level or is still
                // flying high above it.
                Assert.InRange(b.Transform.Position.Y, -0.2f, 4f);
            });
            Assert.Empty(failures);
        }
        finally
        {
            // The scene goes first, while the static state its components may use still stands.
            // The content root is set after the reset, so the shipped path is what remains.
            scene.DestroyAll();
            StaticState.ResetAll();
            // the content folder is process-wide: the next test reads the shipped one again
            GameConfigFile.ContentRoot = shippedContent;
        }
    }
}
