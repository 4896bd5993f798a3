using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.Tests.UI;

/// <summary>
/// A headless scene for interface pieces: storage, a 540 × 960 screen and one canvas scaled from 1080 × 1920
/// (0.5 pixels per unit), with the configuration given.
/// </summary>
public sealed class HudWorld : IDisposable
{
    public HudWorld(GameConfig? i_Config = null)
    {
        if (i_Config is not null) GameConfig.SetInstance(i_Config);
        Host.Launch();
        new SceneObject(Scene, "Managers").CreateChild("StorageManager").AddComponent<StorageManager>();
        var canvas = new SceneObject(Scene, "Canvas", null, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0f;
        Canvas = canvas.Transform;
        Host.Step();
    }

    public GameHost Host { get; } = new();
    public Scene Scene => Host.Scene;
    public Transform Canvas { get; }

    /// <summary>An element of the given size whose pivot sits at a screen point (pixels, bottom-left origin).</summary>
    public RectTransform Element(string i_Name, Vector2 i_Screen, Vector2 i_Size, Transform? i_Parent = null)
    {
        var o = new SceneObject(Scene, i_Name, i_Parent ?? Canvas, rectTransform: true);
        var rect = o.RectTransform!;
        rect.SizeDelta = i_Size;
        rect.SetScreenPosition(i_Screen);
        Scene.UI.Layout();
        return rect;
    }

    /// <summary>Worlds of the given sizes; <paramref name="i_Bosses"/> and <paramref name="i_Gifts"/> are level numbers.</summary>
    public static GameConfig Worlds(int[] i_Sizes, int[]? i_Bosses = null, int[]? i_Gifts = null)
    {
        var config = new GameConfig();
        int level = 1;
        foreach (int size in i_Sizes)
        {
            var world = new WorldsData.WorldData { m_LevelObjectDatas = new WorldsData.WorldData.LevelObjectData[size] };
            for (int i = 0; i < size; i++, level++)
            {
                var reference = new AssetReference(new Guid(level, 0, 0, new byte[8]).ToString("D"));
                world.m_LevelObjectDatas[i] = new WorldsData.WorldData.LevelObjectData
                {
                    m_LevelObjectRef = reference,
                    IsGift = i_Gifts?.Contains(level) ?? false,
                };
                config.LevelData.m_AddresableLevels.m_Levels.Add(new LevelData.AddresableLevelData
                {
                    LevelObjectRef = reference,
                    m_IsBoss = i_Bosses?.Contains(level) ?? false,
                });
            }
            config.WorldsData.m_Worlds.Add(world);
        }
        return config;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A template that builds a plain interface element and counts its builds.</summary>
public sealed class CountingTemplate(string i_Name) : Template(i_Name)
{
    public int Builds { get; private set; }

    protected override bool UsesRectTransform => true;

    protected override void Build(SceneObject root)
    {
        Builds++;
        root.RectTransform!.SizeDelta = new Vector2(10f);
    }
}
