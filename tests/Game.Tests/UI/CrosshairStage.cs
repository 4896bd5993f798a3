using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

/// <summary>
/// A headless stage for the crosshair: the shipped configuration, the game's layers, the crosshair as the scene
/// builds it on a canvas, a main camera at the origin looking along +z, and a player standing just in front of it
/// so the centre ray passes through the player's own hit capsule first.
/// </summary>
internal sealed class CrosshairStage : IDisposable
{
    public CrosshairStage()
    {
        Host = new GameHost();
        GameScene.DefineLayers();
        var (config, problems) = GameConfigFile.Load(Path.Combine(TestContent.Root, GameConfigFile.FileName));
        Assert.Empty(problems);
        Config = config!;
        GameConfig.SetInstance(Config);
        Host.Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");

        var cameraObject = new SceneObject(Host.Scene, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;

        var canvas = ScreensSetup.NewCanvas(Host.Scene, "ScreensCanvas", ScreensSetup.k_ScreensSortOrder);
        Crosshair = CrosshairView.Build(canvas.Transform);

        Player = Character<CharacterPlayer>("Player", 1.5f);
        Host.Launch();
        Host.Step();
    }

    public GameHost Host { get; }
    public GameConfig Config { get; }
    public Crosshair.CrosshairData Look => Config.InputData.CrosshairData;
    public Crosshair Crosshair { get; }
    public CharacterPlayer Player { get; }
    public Image Icon => Crosshair.m_Icon!;
    public List<string> HookFailures { get; } = [];

    /// <summary>A character with the templates' hit capsule standing on the centre ray, its feet 0.9 below it.</summary>
    public T Character<T>(string i_Name, float i_Distance) where T : CharacterBase, new()
    {
        var o = new SceneObject(Host.Scene, i_Name);
        o.Transform.Position = new Vector3(0f, -0.9f, i_Distance);
        var character = o.AddComponent<T>();
        CharacterParts.HitCapsule(character);
        return character;
    }

    /// <summary>A static box centred on the centre ray, with the given tag and layer.</summary>
    public BoxCollider Box(string i_Name, float i_Distance, string i_Tag, int i_Layer, bool i_Trigger = false)
    {
        var o = new SceneObject(Host.Scene, i_Name) { Tag = i_Tag, Layer = i_Layer };
        o.Transform.Position = new Vector3(0f, 0f, i_Distance);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 0.4f);
        box.IsTrigger = i_Trigger;
        return box;
    }

    public void Aim()
    {
        Player.State = CharacterPlayer.eState.Aim;
        Host.Step();
    }

    public bool IsHitLook => Icon.Color == Look.Hit && Icon.Sprite == Look.HitSprite;
    public bool IsNormalLook => Icon.Color == Look.NormalColor && Icon.Sprite == Look.NormalSprite;

    public void Dispose()
    {
        Host.Dispose();
        Assert.Empty(HookFailures);
    }
}
