namespace QX.Engine;

public sealed partial class Scene
{
    /// <summary>The player's preference store; a headless scene without a data folder keeps them in memory.</summary>
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();

    /// <summary>Where this run keeps player data, logs and analytics streams; null when nothing goes to disk.</summary>
    public string? DataFolderPath { get; set; }
}

public sealed partial class Scene
{
    private AssetLoader? _assets;

    /// <summary>The scene's asynchronous asset loader, created on first use.</summary>
    public AssetLoader Assets
    {
        get
        {
            if (_assets is null)
            {
                _assets = new AssetLoader();
                AddSystem(_assets);
            }
            return _assets;
        }
    }
}
