using System.Numerics;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// The little 3D stage the prize windows show, far from the level on a layer of its own: a camera that sees only
/// that layer draws it into a texture, and the window's raw image shows the texture. The stage builds the won
/// skin or gun there (through the builders the scene gives it) and keeps its camera on only while it is shown.
/// </summary>
public class SlotPrizeStage : Component
{
    public const string k_LayerName = "SlotPrize";

    public Camera? m_Camera;
    public Transform? m_ModelHolder;
    /// <summary>Where the prize's 3D coins are dropped from.</summary>
    public Transform? m_CoinParent;
    public float m_TurnSpeed = 40f;
    /// <summary>Builds a character skin by look name under the holder; given by the scene.</summary>
    public Func<Transform, string, SceneObject?>? m_SkinBuilder;
    /// <summary>Builds a gun skin by name under the holder; given by the scene.</summary>
    public Func<Transform, string, SceneObject?>? m_GunBuilder;

    private SceneObject? m_Model;

    public SceneObject? Model => m_Model;

    public bool IsShown => m_Camera.IsAlive() && m_Camera.Enabled;

    public static int Layer => Layers.NameToLayer(k_LayerName);

    // the level's camera never sees the stage, wherever it looks
    protected override void Start()
    {
        base.Start();
        int layer = Layer;
        if (layer >= 0 && Camera.FindMain(Scene) is { } main && !ReferenceEquals(main, m_Camera)) main.CullingMask &= ~(1 << layer);
    }

    public void Show()
    {
        if (m_Camera.IsAlive()) m_Camera.Enabled = true;
    }

    public void ShowSkin(string i_Name) => showModel(m_SkinBuilder, i_Name);

    public void ShowGun(string i_Name) => showModel(m_GunBuilder, i_Name);

    private void showModel(Func<Transform, string, SceneObject?>? i_Builder, string i_Name)
    {
        clearModel();
        Show();
        if (i_Builder is null || m_ModelHolder is null) return;
        try
        {
            m_Model = i_Builder(m_ModelHolder, i_Name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // a prize is owned whether or not its model can be built; the window still shows its icon
            Log.Warning($"slot prize stage: could not build '{i_Name}': {e.Message}");
            m_Model = null;
        }
        if (m_Model is not null) SetLayer(m_Model, Layer);
    }

    public void Clear()
    {
        clearModel();
        if (m_Camera.IsAlive()) m_Camera.Enabled = false;
    }

    private void clearModel()
    {
        if (m_Model.IsAlive()) m_Model.Destroy();
        m_Model = null;
        if (m_ModelHolder is not null) m_ModelHolder.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (m_Model is not null && m_ModelHolder is not null)
            m_ModelHolder.LocalRotation *= Rotation.Euler(0f, m_TurnSpeed * Time.DeltaTime, 0f);
    }

    /// <summary>Puts an object and everything below it on a layer (a negative layer leaves them as they are).</summary>
    public static void SetLayer(SceneObject i_Object, int i_Layer)
    {
        ArgumentNullException.ThrowIfNull(i_Object);
        if (i_Layer < 0) return;
        i_Object.Layer = i_Layer;
        foreach (var child in i_Object.Transform.Children) SetLayer(child.SceneObject, i_Layer);
    }
}
