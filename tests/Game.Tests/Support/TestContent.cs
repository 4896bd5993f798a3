using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Support;

/// <summary>The shipped content (copied beside the tests) and throw-away copies of it.</summary>
public static class TestContent
{
    public static string Root => System.IO.Path.Combine(AppContext.BaseDirectory, "Content");

    public static string LevelFile(string i_Root, int i_Number) =>
        System.IO.Path.Combine(i_Root, LevelLibrary.FolderName, $"level{i_Number:D2}.json");
}

/// <summary>A copy of the shipped content in a temporary folder, removed on disposal.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qx-content-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(TestContent.Root, Root);
    }

    public string Root { get; }

    public string LevelFile(int i_Number) => TestContent.LevelFile(Root, i_Number);

    /// <summary>Replaces the first occurrence of <paramref name="i_Old"/> in a file of the copy.</summary>
    public void Edit(string i_File, string i_Old, string i_New)
    {
        string text = File.ReadAllText(i_File);
        int at = text.IndexOf(i_Old, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{i_Old}' not found in {i_File}");
        File.WriteAllText(i_File, text[..at] + i_New + text[(at + i_Old.Length)..]);
    }

    private static void CopyDirectory(string i_From, string i_To)
    {
        Directory.CreateDirectory(i_To);
        foreach (var f in Directory.GetFiles(i_From)) File.Copy(f, System.IO.Path.Combine(i_To, System.IO.Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(i_From)) CopyDirectory(d, System.IO.Path.Combine(i_To, System.IO.Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// A headless scene with the managers the level spawner needs (storage, remote values, game state machine, spawner)
/// under a registry object, the configuration of a content folder and its levels registered with the asset loader.
/// </summary>
public sealed class SpawnerScene : IDisposable
{
    public SpawnerScene(string i_ContentRoot, bool i_RegisterLevels = true)
    {
        Host = new GameHost();
        GameConfigFile.ContentRoot = i_ContentRoot;
        var (config, problems) = GameConfigFile.Load(System.IO.Path.Combine(i_ContentRoot, GameConfigFile.FileName));
        Assert.Empty(problems);
        Config = config!;
        GameConfig.SetInstance(Config);
        Host.Scene.Assets.LoadFailed += (id, reason) => LoadFailures.Add((id, reason));
        Host.Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");
        if (i_RegisterLevels) Library = LevelLibrary.RegisterAll(Host.Scene, i_ContentRoot);

        var managers = new SceneObject(Host.Scene, "Managers");
        managers.AddComponent<OmbrixSDKSlim.Managers>();
        managers.CreateChild("StorageManager").AddComponent<StorageManager>();
        managers.CreateChild("RemoteSettingsManager").AddComponent<RemoteSettingsManager>();
        managers.CreateChild("GameManager").AddComponent<GameManager>();
        Spawner = new SceneObject(Host.Scene, "LevelRoot").AddComponent<LevelSpawner>();
        LevelSpawner.InitCompletedListeners += () => InitCompletedCount++;
    }

    public GameHost Host { get; }
    public GameConfig Config { get; }
    public LevelLibrary? Library { get; }
    public LevelSpawner Spawner { get; }
    public int InitCompletedCount { get; private set; }
    public List<(string Id, string Reason)> LoadFailures { get; } = [];
    public List<string> HookFailures { get; } = [];

    /// <summary>Levels under the level root that are not on their way out (the root also holds pools and aim targets).</summary>
    public List<SceneObject> LiveLevelCopies =>
        [.. Spawner.Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsDestroyQueued && o.GetComponent<QX.Game.Objects.LevelObject>() is not null)];

    public void Launch() => Host.Launch();

    public bool RunUntilBuilt(int i_Builds = 1) => Host.RunUntil(() => InitCompletedCount >= i_Builds, 5f);

    public void Dispose()
    {
        Host.Dispose();
        Log.Enabled = true;
    }
}
