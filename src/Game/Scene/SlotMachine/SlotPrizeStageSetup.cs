using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// The prize stage, far beyond the level camera's far plane and on the "SlotPrize" layer: a round pedestal that
/// catches the falling coins, the holder the won skin dances on, and the camera that draws the stage into the
/// prize windows' texture.
/// </summary>
public static class SlotPrizeStageSetup
{
    /// <summary>The number the stage's layer takes when it is free: well after the game's own layers.</summary>
    public const int k_PreferredLayer = SceneNames.FirstLayerNumber + 13;
    public static readonly Vector3 k_Position = new(4000f, 0f, 4000f);
    public const int k_TextureSize = 512;

    public static SlotPrizeStage Build(Scene i_Scene)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        int layer = DefineLayer();
        var root = new SceneObject(i_Scene, "SlotPrizeStage");
        root.Transform.Position = k_Position;

        var pedestal = root.CreateChild("Pedestal", new Vector3(0f, -0.1f, 0f));
        pedestal.Transform.LocalScale = new Vector3(4.4f, 0.2f, 4.4f);
        var top = pedestal.AddComponent<MeshRenderer>();
        top.Primitive = PrimitiveType.Cylinder;
        top.Material = new Material(new Color(0.45f, 0.16f, 0.7f));
        // a wide solid floor, so no coin rolls off into nothing
        var floor = root.CreateChild("Floor", new Vector3(0f, -0.5f, 0f));
        floor.AddComponent<PhysicsBody>().BodyType = PhysicsBodyType.Static;
        floor.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 12f);

        var holder = root.CreateChild("ModelHolder", Vector3.Zero);
        var coins = root.CreateChild("CoinParent", new Vector3(0f, 3.2f, 0f));

        // far enough back that a dancer's raised arms and the coins' fall stay in the picture
        var cameraObject = root.CreateChild("SlotPrizeCamera", new Vector3(0f, 1.6f, -6.5f));
        cameraObject.Transform.LocalRotation = Rotation.Euler(6f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.CullingMask = 1 << layer;
        camera.TargetTexture = new RenderTexture(k_TextureSize, k_TextureSize);
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.Depth = -10f;
        camera.Enabled = false;

        var stage = root.AddComponent<SlotPrizeStage>();
        stage.m_Camera = camera;
        stage.m_ModelHolder = holder.Transform;
        stage.m_CoinParent = coins.Transform;
        stage.m_SkinBuilder = buildSkin;
        stage.m_GunBuilder = buildGun;
        SlotPrizeStage.SetLayer(root, layer);
        return stage;
    }

    /// <summary>
    /// Names the stage's layer (once per process): on the preferred number, or the next one no other feature has
    /// named, so two features' stages never share a layer.
    /// </summary>
    public static int DefineLayer()
    {
        int named = Layers.NameToLayer(SlotPrizeStage.k_LayerName);
        if (named >= 0) return named;
        for (int i = 0; i < 32; i++)
        {
            int number = SceneNames.FirstLayerNumber + (k_PreferredLayer - SceneNames.FirstLayerNumber + i) % (32 - SceneNames.FirstLayerNumber);
            if (Layers.LayerToName(number).Length > 0) continue;
            Layers.Define(number, SlotPrizeStage.k_LayerName);
            return number;
        }
        throw new InvalidOperationException($"no free layer for '{SlotPrizeStage.k_LayerName}': every layer from {SceneNames.FirstLayerNumber} on is named");
    }

    private static AnimatorController? s_Dance;

    /// <summary>The won character skin doing the store's dance.</summary>
    private static SceneObject? buildSkin(Transform i_Holder, string i_Name)
    {
        var template = CharacterSkins.Templates.FirstOrDefault(t => t.IsHaveSkin(i_Name));
        if (template is null) return null;
        var scene = i_Holder.SceneObject.Scene;
        var dancer = new SceneObject(scene, "Dancer." + i_Name, i_Holder);
        dancer.Transform.LocalPosition = Vector3.Zero;
        dancer.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        dancer.Transform.LocalScale = new Vector3(1.6f);
        var model = template.Instantiate(scene, dancer.Transform, dancer.Transform.Position, dancer.Transform.WorldRotation);
        var animator = dancer.AddComponent<Animator>();
        animator.Controller = s_Dance ??= HumanoidControllers.Single(HumanoidClips.Create(HumanoidClip.StoreDance));
        model.GetComponent<SkinBase>()?.SetSkinName(i_Name, animator);
        return dancer;
    }

    /// <summary>The won gun skin, large, turning on the pedestal.</summary>
    private static SceneObject? buildGun(Transform i_Holder, string i_Name)
    {
        var model = GunModels.Find(i_Name);
        if (model is null) return null;
        var scene = i_Holder.SceneObject.Scene;
        var gun = new SceneObject(scene, "Gun." + i_Name, i_Holder);
        gun.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        gun.Transform.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        gun.Transform.LocalScale = new Vector3(4f);
        GunModels.Build(gun, model);
        return gun;
    }
}

/// <summary>A gold coin that falls and tumbles: a disc with a body and a flat box that lands on its face or edge.</summary>
public sealed class SlotCoin3DTemplate : Template
{
    public static readonly SlotCoin3DTemplate Instance = new();

    private static readonly Color s_Gold = new(1f, 0.78f, 0.15f);

    private SlotCoin3DTemplate() : base("SlotCoin") { }

    protected override void Build(SceneObject root)
    {
        var face = EffectParts.Disc(root, "Face", Vector3.Zero, 0.5f, 0.07f, s_Gold);
        face.Material = new Material(s_Gold) { Emission = new Color(0.25f, 0.17f, 0f) };
        face.CastShadow = false;
        var body = root.AddComponent<PhysicsBody>();
        body.BodyType = PhysicsBodyType.Dynamic;
        body.Mass = 0.05f;
        body.AngularDrag = 0.3f;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.07f);
    }
}
