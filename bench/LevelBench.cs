using System.Numerics;
using BenchmarkDotNet.Attributes;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Bench;

/// <summary>The cost of a level load (read, parse and check a file) and of a rebuild (build the tree, remove it).</summary>
[MemoryDiagnoser]
public class LevelBench
{
    private string m_File = "";
    private LevelTemplate m_Template = null!;
    private GameHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_File = System.IO.Path.Combine(AppContext.BaseDirectory, "Content", LevelLibrary.FolderName, "level08.json");
        m_Template = LevelFileReader.LoadTemplate(m_File);
        m_Host = new GameHost();
        // the characters wear real skins, as in the game
        GameScene.DefineLayers();
        CharacterSkins.Install();
        m_Host.Launch();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public LevelTemplate LoadLevelFile() => LevelFileReader.LoadTemplate(m_File);

    [Benchmark]
    public void RebuildLevel()
    {
        var root = m_Template.Instantiate(m_Host.Scene, null, Vector3.Zero, Quaternion.Identity);
        root.Destroy();
        m_Host.Step(); // start steps, then the removal at the end of the frame
    }
}
