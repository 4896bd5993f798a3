using System.Numerics;
using QX.Engine;
using QX.Game.Cameras;
using QX.Game.Data;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// Builds the camera rig: root (follows the player) → rotator (orientation) → hand (offset) → zoom (run pull-back)
/// → shake → the two aim transforms, nested so both apply → the main camera with the first-person gun holder.
/// The interface canvases draw straight over the screen, so there is no interface camera.
/// </summary>
public static class CameraRigSetup
{
    /// <summary>Where a first-person gun sits in front of the camera: low on the right, a little ahead.</summary>
    public static readonly Vector3 k_AimWeaponPosition = new(0.22f, -0.24f, 0.45f);
    public const float k_FieldOfView = 60f;

    public static CameraRoot Build(Scene i_Scene, GameConfig? i_Config)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        var rootObject = new SceneObject(i_Scene, "CameraRoot");
        var rotator = rootObject.CreateChild("Rotator");
        var hand = rotator.CreateChild("Hand");
        var zoom = hand.CreateChild("Zoom");
        zoom.AddComponent<CameraZoom>();
        var shake = zoom.CreateChild("Shake");
        shake.AddComponent<CameraShake>();
        var aimThird = shake.CreateChild("AimThirdPerson");
        aimThird.AddComponent<CameraAim>().m_AimType = InputData.eAimType.ThirdPerson;
        var aimFirst = aimThird.CreateChild("AimFirstPerson");
        aimFirst.AddComponent<CameraAim>().m_AimType = InputData.eAimType.FirstPerson;

        var cameraObject = aimFirst.CreateChild("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = k_FieldOfView;
        cameraObject.AddComponent<CameraFOVSize>().Camera = camera;
        cameraObject.AddComponent<CameraDepth>();
        cameraObject.CreateChild("AimWeapon", k_AimWeaponPosition).AddComponent<AimWeapon>();

        var rig = rootObject.AddComponent<CameraRoot>();
        rig.m_Rotator = rotator.Transform;
        rig.m_Hand = hand.Transform;
        if (i_Config is not null)
        {
            var follow = i_Config.CameraData.Follow;
            rig.m_FollowData = new CameraRoot.FollowData
            {
                isWork = follow.isWork,
                playerPosition = follow.playerPosition,
                maxDeltaY = follow.maxDeltaY,
                dampingY = follow.dampingY,
                maxDeltaXZ = follow.maxDeltaXZ,
                m_DampingXZ = follow.m_DampingXZ,
            };
            // the pose the launch shows, before the rig's own start step puts it there
            rig.SetDefaultTransform();
        }

        LightRoot.CameraSwingSource = CameraSwing;
        HookColorScheme(i_Scene, camera, i_Config);
        return rig;
    }

    /// <summary>The lights swing with the camera from the start pose to the game pose, unless the start pose is behind the player.</summary>
    private static LightRoot.CameraSwing CameraSwing()
    {
        if (GameConfig.Instance?.CameraData is not { } data) return new LightRoot.CameraSwing(true, 0.5f, 0f);
        var game = data.GameTransform;
        return new LightRoot.CameraSwing(data.StartCamera.IsDefaultBehind, game.Time, game.Delay, game.Ease);
    }

    private static void HookColorScheme(Scene i_Scene, Camera i_Camera, GameConfig? i_Config)
    {
        var schemes = i_Config?.GraphicData.ColorSchemesData;
        if (schemes is null) return;
        i_Camera.ClearColor = schemes.CurrentColorScheme.Background.WithAlpha(1f);
        schemes.GroundMaterial ??= new Material(schemes.CurrentColorScheme.Ground) { Name = "Ground" };
        schemes.SetCameraBackground = colour =>
        {
            // the scheme's background comes with alpha 0; the window has nothing behind it, so it is drawn opaque
            i_Camera.ClearColor = colour.WithAlpha(1f);
            i_Scene.RenderSettings.FogColor = colour.WithAlpha(1f);
        };
        schemes.SetCameraBackground(schemes.CurrentColorScheme.Background);
    }
}
