using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Hardening;

/// <summary>Hostile values in the camera, player, crosshair and claim sections of config.json.</summary>
public sealed class ContentHardeningTests
{
    private static string ShippedConfig => File.ReadAllText(Path.Combine(TestContent.Root, GameConfigFile.FileName));

    /// <summary>The shipped configuration with one member (a dotted path, array steps as numbers) set to raw JSON.</summary>
    private static List<ContentProblem> ProblemsWith(string i_Member, string i_Json) =>
        GameConfigFile.Parse(Encoding.UTF8.GetBytes(With(ShippedConfig, i_Member, i_Json)), "config.json").Problems;

    internal static string With(string i_Config, string i_Member, string i_Json)
    {
        var root = JsonNode.Parse(i_Config, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        string[] steps = i_Member.Split('.');
        JsonNode node = root;
        foreach (var step in steps[..^1]) node = int.TryParse(step, out int i) ? node[i]! : node[step]!;
        var value = JsonNode.Parse(i_Json);
        if (int.TryParse(steps[^1], out int at)) node[at] = value;
        else node[steps[^1]] = value;
        return root.ToJsonString();
    }

    [Theory]
    // an ease or event written as a number that names nothing reads without complaint, and then stops its tween each frame
    [InlineData("camera.winCamera.ease", "99", "$.camera.winCamera.ease")]
    [InlineData("camera.aimCamera.thirdPerson.ease", "-1", "$.camera.aimCamera.thirdPerson.ease")]
    [InlineData("camera.zoom.ease", "1000", "$.camera.zoom.ease")]
    [InlineData("camera.shakes.shakes.0.eventType", "7", "$.camera.shakes.shakes[0].eventType")]
    [InlineData("settings.claimAnimationV4.easeMoveUp", "31", "$.settings.claimAnimationV4.easeMoveUp")]
    [InlineData("settings.claimAnimationV4.easeScaleStart", "-3", "$.settings.claimAnimationV4.easeScaleStart")]
    // a crawling or endless flight keeps the win screen up for ever; a huge rise or scale throws the icons off the canvas
    [InlineData("settings.claimAnimationV4.velocityToEarn", "1e-30", "$.settings.claimAnimationV4.velocityToEarn")]
    [InlineData("settings.claimAnimationV4.moveUp", "3e38", "$.settings.claimAnimationV4.moveUp")]
    [InlineData("settings.claimAnimationV4.scaleStart", "-1e30", "$.settings.claimAnimationV4.scaleStart")]
    [InlineData("settings.claimAnimationV4.scaleMin", "1e9", "$.settings.claimAnimationV4.scaleMin")]
    public void AValueTheGameCannotRunWithIsNamedByItsPath(string i_Member, string i_Json, string i_Path)
    {
        var problem = Assert.Single(ProblemsWith(i_Member, i_Json));
        Assert.Equal(i_Path, problem.JsonPath);
        Assert.Equal("config.json", problem.File);
    }

    [Theory]
    // values that held already: the checks that were there, and what the game copes with by design
    [InlineData("camera.gameTransform.transformDatas.transformDatas", "[]", "$.camera.gameTransform.transformDatas.transformDatas")]
    [InlineData("camera.follow", "\"x\"", "$.camera.follow")]
    [InlineData("camera.zoom.playerRun.velocityZoom", "-1", "$.camera.zoom.playerRun.velocityZoom")]
    [InlineData("camera.shakes.shakes.0.shakeTime", "1e30", "$.camera.shakes.shakes[0].shakeTime")]
    [InlineData("characters.characterPlayer.velocity", "0", "$.characters.characterPlayer.velocity")]
    [InlineData("characters.characterPlayer.runTricks.tricks.0.time", "0", "$.characters.characterPlayer.runTricks.tricks[0].time")]
    [InlineData("characters.characterPlayer.runTricks.trickChance.Chance", "2", "$.characters.characterPlayer.runTricks.trickChance.Chance")]
    [InlineData("input.crosshair.size", "\"big\"", "$.input.crosshair.size")]
    [InlineData("settings.coinCheat.tapCount", "0", "$.settings.coinCheat.tapCount")]
    [InlineData("settings.claimAnimationV4.spawnCount", "0", "$.settings.claimAnimationV4.spawnCount")]
    public void ValuesCheckedBeforeStayChecked(string i_Member, string i_Json, string i_Path)
    {
        var problem = Assert.Single(ProblemsWith(i_Member, i_Json));
        Assert.Equal(i_Path, problem.JsonPath);
    }

    [Theory]
    // an index out of its list is clamped, a start pose list unused is not needed, a zoom speed of 0 moves at once
    [InlineData("camera.gameTransform.transformDatas.cameraIndex", "99")]
    [InlineData("camera.gameTransform.transformDatas.cameraIndex", "-5")]
    [InlineData("camera.zoom.playerRun.velocityZoom", "0")]
    [InlineData("camera.shakes.shakes", "[]")]
    [InlineData("settings.claimAnimationV4.velocityToEarn", "3e38")]
    [InlineData("characters.characterPlayer.runTricks.tricks", "[]")]
    public void ValuesTheGameCopesWithAreAccepted(string i_Member, string i_Json) => Assert.Empty(ProblemsWith(i_Member, i_Json));

    [Fact]
    public void AnIndexOutOfThePoseListIsClamped()
    {
        var poses = new CameraData.TransformDatas();
        poses.m_TransformDatas.AddRange([new() { Name = "a" }, new() { Name = "b" }]);
        poses.m_CameraIndex = 40;
        Assert.Equal("b", poses.TransformData.Name);
        poses.m_CameraIndex = -40;
        Assert.Equal("a", poses.TransformData.Name);
    }

    /// <summary>
    /// The launch reads the configuration (whose crosshair names its pictures) on one worker while another draws the
    /// pictures: both reach the sprite cache at once. Every caller must get the one sprite of a name, and none a failure.
    /// </summary>
    [Fact]
    public void SpritesAskedForFromManyThreadsAtOnceAreDrawnOnce()
    {
        var cache = (System.Collections.IDictionary)typeof(ProceduralSprites)
            .GetField("s_cache", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        var names = ProceduralSprites.Names.ToArray();
        var kept = names.ToDictionary(n => n, ProceduralSprites.Get);
        const int k_Threads = 8;
        try
        {
            for (int round = 0; round < 5; round++)
            {
                lock (cache) cache.Clear();
                var got = new Sprite[k_Threads][];
                var failures = new List<Exception>();
                using var start = new Barrier(k_Threads);
                var threads = Enumerable.Range(0, k_Threads).Select(t => new Thread(() =>
                {
                    start.SignalAndWait();
                    try { got[t] = [.. names.Select(ProceduralSprites.Get)]; }
                    catch (Exception ex) { lock (failures) failures.Add(ex); }
                })).ToList();
                threads.ForEach(t => t.Start());
                threads.ForEach(t => t.Join());
                Assert.Empty(failures);
                for (int t = 1; t < k_Threads; t++)
                    for (int n = 0; n < names.Length; n++) Assert.Same(got[0][n], got[t][n]);
            }
        }
        finally
        {
            // the scenes of other tests keep the sprites they were given
            lock (cache)
            {
                cache.Clear();
                foreach (var (n, s) in kept) cache[n] = s;
            }
        }
    }
}

/// <summary>The launch on a configuration the game refuses: the problems are logged and the notice is what the player sees.</summary>
public sealed class RefusedContentLaunchTests
{
    [Fact]
    public void TheNoticeOfARefusedConfigurationShowsAboveTheClosedLaunchFade()
    {
        using var copy = new ContentCopy();
        string config = Path.Combine(copy.Root, GameConfigFile.FileName);
        File.WriteAllText(config, ContentHardeningTests.With(File.ReadAllText(config), "camera.winCamera.ease", "99"));
        string data = Path.Combine(Path.GetTempPath(), "qx-refused-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new GameHost(new GameHostOptions { DataFolder = data, Seed = 5 });
            var failures = new List<string>();
            host.Scene.HookFailed += (c, hook, ex) => failures.Add($"{c} {hook}: {ex}");
            QX.Game.SceneContent.GameScene.Build(host.Scene, new QX.Game.SceneContent.GameScene.Options { ContentRoot = copy.Root });
            host.Launch();
            host.RunFor(3f);

            Assert.Empty(failures);
            Assert.True(QX.Game.SceneContent.LevelNotice.IsShown);
            var notice = host.Scene.Find("LevelNotice")!.GetComponent<Canvas>()!;
            foreach (var canvas in host.Scene.FindObjectsOfType<Canvas>())
            {
                if (canvas == notice || canvas.SceneObject.Name == nameof(QX.Game.SceneContent.PauseScreen)) continue;
                Assert.True(canvas.SortOrder < notice.SortOrder, $"{canvas.SceneObject.Name} ({canvas.SortOrder}) draws over the notice");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            GameConfigFile.ContentRoot = TestContent.Root;
        }
    }
}
