using System.Numerics;
using QX.Engine;
using QX.Game.Objects;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The layer the store's preview stages stand on, named by the game on its own number. The character models of a
/// preview go to the "UI" layer as the preview asks; the preview cameras see these two layers alone, and every
/// other camera is kept from seeing them.
/// </summary>
internal static class StoreLayers
{
    public const string k_PreviewName = "StorePreview";
    /// <summary>Well above the game's own layers, clear of numbers other features may take.</summary>
    public const int k_PreviewNumber = 20;

    public static int Preview
    {
        get
        {
            int number = Layers.NameToLayer(k_PreviewName);
            if (number >= 0) return number;
            Layers.Define(k_PreviewNumber, k_PreviewName);
            return k_PreviewNumber;
        }
    }

    public static int PreviewMask => (1 << Preview) | (1 << SceneNames.LayerUI);
}

/// <summary>
/// A preview stage far from the level: the model stands on a podium and a camera that sees only the preview layers
/// draws it into a texture that a panel of the store shows. While a stage is on, no other camera sees its layers.
/// </summary>
internal sealed class StorePreviewStage : Component
{
    public Camera? m_Camera;

    protected override void OnEnable()
    {
        base.OnEnable();
        int mask = StoreLayers.PreviewMask;
        foreach (var camera in Scene.FindObjectsOfType<Camera>(includeInactive: true))
            // only the cameras that draw the world lose the stage's layers; another stage's camera (switched off
            // with its tab, so not found as a stage's) keeps its own
            if (!ReferenceEquals(camera, m_Camera) && camera.DrawsLayer(0)) camera.CullingMask &= ~mask;
    }

    /// <summary>The character stage: a podium, the dancing preview and its camera.</summary>
    public static (StorePreviewStage Stage, SkinPreview Preview) BuildCharacter(Scene i_Scene, Vector3 i_Position)
    {
        var (stage, root) = newStage(i_Scene, "StoreStage.Character", i_Position, new Vector3(0f, 1.45f, 7f), new Vector3(0f, 1.1f, 0f), 30f);
        podium(root, 0.75f);
        var holder = root.CreateChild("Preview");
        // three-quarters towards the camera
        holder.Transform.LocalEulerAngles = new Vector3(0f, -18f, 0f);
        var animator = holder.AddComponent<Animator>();
        animator.Controller = CharacterAnimators.Preview();
        var model = holder.CreateChild("Model");
        var preview = holder.AddComponent<SkinPreview>();
        preview.m_SkinParent = model.Transform;
        preview.m_Animator = animator;
        preview.m_DanceIndexes = [0, 1, 2, 3, 4, 5];
        SkinPreviewBase.setLayer(root.Transform, StoreLayers.Preview);
        return (stage, preview);
    }

    /// <summary>The gun stage: the player's gun on a slow turntable, seen from its side.</summary>
    public static (StorePreviewStage Stage, WeaponBase Weapon) BuildGun(Scene i_Scene, Vector3 i_Position)
    {
        var (stage, root) = newStage(i_Scene, "StoreStage.Gun", i_Position, new Vector3(0f, 0.16f, 1.35f), new Vector3(0f, 0.04f, 0f), 30f);
        var turntable = root.CreateChild("Turntable");
        turntable.AddComponent<StoreTurntable>();
        var gun = WeaponTemplates.PlayerGun.Instantiate(i_Scene, turntable.Transform);
        // the barrel across the view, the grip centred over the turntable's axis
        gun.Transform.LocalPosition = new Vector3(0f, 0f, -0.12f);
        var weapon = gun.GetComponent<WeaponBase>() ?? throw new InvalidOperationException("the player's gun template has no WeaponBase");
        turntable.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        SkinPreviewBase.setLayer(root.Transform, StoreLayers.Preview);
        return (stage, weapon);
    }

    private static (StorePreviewStage, SceneObject) newStage(Scene i_Scene, string i_Name, Vector3 i_Position, Vector3 i_CameraAt, Vector3 i_LookAt, float i_FieldOfView)
    {
        var root = new SceneObject(i_Scene, i_Name);
        root.Transform.Position = i_Position;
        var stage = root.AddComponent<StorePreviewStage>();
        var cameraObject = root.CreateChild("PreviewCamera");
        cameraObject.Transform.LocalPosition = i_CameraAt;
        cameraObject.Transform.LookAt(i_Position + i_LookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = i_FieldOfView;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 30f;
        camera.ClearColor = StoreScreen.k_PreviewBack;
        camera.CullingMask = StoreLayers.PreviewMask;
        // below the world camera: a renderer that still draws every camera to the screen paints over this one
        camera.Depth = -10f;
        stage.m_Camera = camera;
        root.SetActive(false);
        return (stage, root);
    }

    private static void podium(SceneObject i_Root, float i_Radius)
    {
        var top = i_Root.CreateChild("Podium");
        top.Transform.LocalPosition = new Vector3(0f, -0.04f, 0f);
        top.Transform.LocalScale = new Vector3(i_Radius * 2f, 0.08f, i_Radius * 2f);
        var renderer = top.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveType.Cylinder;
        renderer.Material = new Material(new Color(1f, 0.74f, 0.2f)) { Name = "StorePodium" };
        renderer.CastShadow = false;
        var rim = i_Root.CreateChild("PodiumRim");
        rim.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        rim.Transform.LocalScale = new Vector3(i_Radius * 2.2f, 0.06f, i_Radius * 2.2f);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Primitive = PrimitiveType.Cylinder;
        rimRenderer.Material = new Material(new Color(0.18f, 0.22f, 0.38f)) { Name = "StorePodiumRim" };
        rimRenderer.CastShadow = false;
    }
}

/// <summary>Sways its object to and fro about the vertical axis, on real time, so the gun is seen mostly side-on.</summary>
internal sealed class StoreTurntable : Component
{
    public float m_Amplitude = 35f;
    /// <summary>Radians per second of the sway.</summary>
    public float m_Speed = 0.9f;

    private float m_BaseYaw = float.NaN;
    private float m_Phase;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        if (float.IsNaN(m_BaseYaw)) m_BaseYaw = e.Y;
        m_Phase = (m_Phase + m_Speed * Time.UnscaledDeltaTime) % (2f * MathF.PI);
        Transform.LocalEulerAngles = new Vector3(e.X, m_BaseYaw + m_Amplitude * MathF.Sin(m_Phase), e.Z);
    }
}

/// <summary>Switches a preview stage on while its tab is on.</summary>
internal sealed class StorePreviewLink : Component
{
    public SceneObject? m_Stage;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Stage?.SetActive(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Stage.IsAlive()) m_Stage.SetActive(false);
    }
}

/// <summary>
/// Keeps the preview's render texture the shape of the panel showing it, so the model is never stretched: a new
/// texture when the panel's shape changes (a rotation, a resized window), given to the camera and the image.
/// </summary>
internal sealed class StoreRenderTarget : Component
{
    public const int k_Height = 512;
    public Camera? m_Camera;
    public RawImage? m_Image;

    protected override void LateUpdate()
    {
        if (m_Image is null || m_Camera is null) return;
        var size = m_Image.RectTransform.Size;
        if (size.X <= 1f || size.Y <= 1f) return;
        int width = Math.Clamp((int)MathF.Round(k_Height * size.X / size.Y), 16, 4 * k_Height);
        if (m_Image.Texture is { } texture && texture.Width == width && ReferenceEquals(m_Camera.TargetTexture, texture)) return;
        var next = new RenderTexture(width, k_Height);
        m_Camera.TargetTexture = next;
        m_Image.Texture = next;
    }
}
