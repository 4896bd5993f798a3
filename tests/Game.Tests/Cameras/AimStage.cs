using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Cameras;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;
using QX.Game.UI;

namespace QX.Game.Tests.Cameras;

/// <summary>
/// A headless stage for the aim camera: the shipped configuration, the game state machine, the real touch area over
/// a 540 × 960 screen, one aim component per view under a rig, and a player whose state the test sets. The player's
/// object stays switched off, so only its state events reach the stage.
/// </summary>
internal sealed class AimStage : IDisposable
{
    public const float k_Width = 540f, k_Height = 960f;

    public AimStage(float i_Sensitive = 80f, bool i_Lerp = false, float i_AimLerp = 10f,
        InputData.eAimType i_Stored = InputData.eAimType.ThirdPerson)
    {
        Host = new GameHost(new GameHostOptions { ScreenSize = new Vector2(k_Width, k_Height) });
        var (config, problems) = GameConfigFile.Load(Path.Combine(TestContent.Root, GameConfigFile.FileName));
        Assert.Empty(problems);
        Config = config!;
        Input.m_AimTypeDefault = InputData.eAimType.ThirdPerson;
        Input.m_SensitiveThirdPerson = i_Sensitive;
        Input.AimLerpIsWork = i_Lerp;
        Input.m_AimLerpThirdPerson = i_AimLerp;
        GameConfig.SetInstance(Config);
        Host.Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");

        var managers = new SceneObject(Host.Scene, "Managers");
        managers.AddComponent<OmbrixSDKSlim.Managers>();
        managers.CreateChild("StorageManager").AddComponent<StorageManager>();
        managers.CreateChild("GameManager").AddComponent<GameManager>();

        var canvas = ScreensSetup.NewCanvas(Host.Scene, "InputCanvas", InputSetup.k_SortOrder);
        var area = new SceneObject(Host.Scene, "TouchArea", canvas.Transform, rectTransform: true);
        area.RectTransform!.Stretch();
        area.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        area.AddComponent<ButtonInputSimple>();

        var rig = new SceneObject(Host.Scene, "Rig");
        rig.Transform.Position = new Vector3(2f, 1.5f, -3f);
        First = (CameraAim)rig.CreateChild("AimFirst").AddComponent(new CameraAim { m_AimType = InputData.eAimType.FirstPerson });
        Third = (CameraAim)rig.CreateChild("AimThird").AddComponent(new CameraAim { m_AimType = InputData.eAimType.ThirdPerson });

        var playerObject = new SceneObject(Host.Scene, "Player");
        playerObject.SetActive(false);
        Player = playerObject.AddComponent<CharacterPlayer>();

        CameraAim.RotationUpdatedListeners += (c, r) => Rotations.Add((c, r));
        Host.Launch();
        Input.AimType = i_Stored;
        Host.Step();
    }

    public GameHost Host { get; }
    public GameConfig Config { get; }
    public InputData Input => Config.InputData;
    public CameraAim First { get; }
    public CameraAim Third { get; }
    public CharacterPlayer Player { get; }
    public List<(CameraAim Aim, Vector3 Rotation)> Rotations { get; } = [];
    public List<string> HookFailures { get; } = [];

    public void StartLevel()
    {
        GameManager.Instance.LevelStarted();
        Host.Step();
    }

    public void Set(CharacterPlayer.eState i_State)
    {
        Player.State = i_State;
        Host.Step();
    }

    public void Down(Vector2 i_At) { Host.PointerDown(i_At); Host.Step(); }
    public void Move(Vector2 i_At) { Host.PointerMove(i_At); Host.Step(); }
    public void Up(Vector2 i_At) { Host.PointerUp(i_At); Host.Step(); }

    public static Vector2 Centre => new(k_Width * 0.5f, k_Height * 0.5f);

    /// <summary>The local view direction of an aim transform, in the rig's frame.</summary>
    public static Vector3 Forward(CameraAim i_Aim) => Vector3.Transform(Vector3.UnitZ, i_Aim.Transform.LocalRotation);

    /// <summary>Degrees between an aim transform's local rotation and the given Euler angles.</summary>
    public static float AngleTo(CameraAim i_Aim, Vector3 i_Euler) => Rotation.Angle(i_Aim.Transform.LocalRotation, Rotation.Euler(i_Euler));

    public void Dispose()
    {
        Host.Dispose();
        Assert.Empty(HookFailures);
    }
}
