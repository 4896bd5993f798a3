using System.Numerics;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// Renders store icons from the models: each one is built in a small scene of its own that is never launched (no
/// game code runs, nothing joins the game's physics), on the interface-model layer that only the icon camera draws,
/// in a fixed pose and light, and shot onto a transparent picture through the back end's <see cref="IconRendering"/>.
/// The scene is dropped with the model once the picture is back. Without a back end (headless) it renders nothing.
/// </summary>
internal sealed class ModelIconRenderer : ISkinIconRenderer
{
    public static readonly ModelIconRenderer Instance = new();

    public const int k_CharacterSize = SkinIconPainter.k_Size;
    public const int k_GunWidth = 256;
    public const int k_GunHeight = 128;
    private const float k_FieldOfView = 20f;
    // the part of the picture the model may fill: a standing figure is narrow, so it takes nearly all the height
    private const float k_Fill = 0.86f;
    private const float k_CharacterFill = 0.95f;
    // a turn of the body towards the camera's left, so the face and one side both show
    private const float k_CharacterYaw = 25f;
    // the store's dance at its first moment: arms free, no prop in the hands
    private const HumanoidClip k_Pose = HumanoidClip.StoreDance;

    public Sprite? RenderCharacter(CharacterSkinTemplate i_Template, CharacterLook i_Look)
    {
        if (IconRendering.Current is not { } renderer) return null;
        var scene = IconScene();
        var stage = PoseSheet.Stage(scene, k_Pose, 0f, Vector3.Zero, i_Template.Dress(i_Look), freeze: true, withGround: false);
        stage.Root.Transform.LocalEulerAngles = new Vector3(0f, k_CharacterYaw, 0f);
        stage.ShowAt(0f);
        // the whole figure: feet to the top of the head, a little room under the feet
        float height = i_Template.Height;
        var centre = new Vector3(0f, height * 0.5f, 0f);
        var camera = IconCamera(scene, k_CharacterSize, k_CharacterSize);
        float distance = height * 0.5f / k_CharacterFill / MathF.Tan(k_FieldOfView * 0.5f * MathX.Deg2Rad);
        camera.Transform.Position = centre + new Vector3(0f, height * 0.05f, distance);
        camera.Transform.LookAt(centre);
        return Shoot(renderer, scene, stage.Root, camera, $"icon.{i_Template.Name}.{i_Look.Name}");
    }

    public Sprite? RenderGun(GunModels.GunModel i_Model)
    {
        ArgumentNullException.ThrowIfNull(i_Model);
        if (IconRendering.Current is not { } renderer) return null;
        var scene = IconScene();
        var holder = new SceneObject(scene, "Gun");
        GunModels.Build(holder, i_Model);
        // the side view's extent from the parts: z along the picture, y up it
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in i_Model.Parts)
        {
            min = Vector3.Min(min, part.Center - part.Size * 0.5f);
            max = Vector3.Max(max, part.Center + part.Size * 0.5f);
        }
        Vector3 centre = (min + max) * 0.5f;
        float halfV = MathF.Tan(k_FieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = k_GunWidth / (float)k_GunHeight;
        float needV = MathF.Max((max.Y - min.Y) * 0.5f, (max.Z - min.Z) * 0.5f / aspect) / k_Fill;
        var camera = IconCamera(scene, k_GunWidth, k_GunHeight);
        // from the gun's right (+X) side, looking back: the barrel (+Z) points right in the picture
        camera.Transform.Position = centre + new Vector3(needV / halfV + (max.X - min.X), 0f, 0f);
        camera.Transform.LookAt(centre);
        return Shoot(renderer, scene, holder, camera, $"icon.gun.{i_Model.Name}");
    }

    private static Scene IconScene()
    {
        var scene = new Scene("icons");
        scene.RenderSettings.Fog = false;
        var sun = new SceneObject(scene, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40f, 160f, 0f);
        sun.AddComponent<Light>();
        return scene;
    }

    private static Camera IconCamera(Scene i_Scene, int i_Width, int i_Height)
    {
        var o = new SceneObject(i_Scene, "IconCamera");
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = k_FieldOfView;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 50f;
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.CullingMask = 1 << SceneNames.LayerUI;
        camera.TargetTexture = new RenderTexture(i_Width, i_Height);
        return camera;
    }

    private static Sprite? Shoot(IIconRenderer i_Renderer, Scene i_Scene, SceneObject i_Model, Camera i_Camera, string i_Name)
    {
        ModelView.SetLayer(i_Model.Transform, SceneNames.LayerUI);
        try { return i_Renderer.Render(i_Camera, i_Name); }
        finally { i_Scene.DestroyAll(); }
    }
}
