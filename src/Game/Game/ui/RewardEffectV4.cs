using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Extensions;

namespace QX.Game.UI;

/// <summary>
/// A pop-up badge that scales in and out with its own animation and then removes itself. The creator sets its look
/// before the first frame: a sprite, or a text picked at random with a colour. A pooled badge goes back to its pool
/// instead, and comes out again looking as its template built it, for the creator to dress anew.
/// </summary>
public class RewardEffectV4 : Component, IPoolReuse
{
    private const int k_MaxRandomDraws = 6;

    private static int s_LastRandomText = -1;
    private static int s_LastRandomColor = -1;

    static RewardEffectV4() => StaticState.Register(static () => s_LastRandomText = s_LastRandomColor = -1);

    public Transform? m_Root;
    public string[] m_Textes = [];
    public Color[] m_Colors = [];
    public Text? m_Text;
    public Image? m_Image;
    public RangeValue m_Rotation = new();
    public ScaleAnimationArrayData m_ScaleAnimationArrayData = new();

    public string Text
    {
        get => m_Text.IsAlive() ? m_Text.Content : "";
        set { if (m_Text.IsAlive()) m_Text.Content = value ?? ""; }
    }

    /// <summary>The image's sprite; setting it also sizes the image to the sprite.</summary>
    public Sprite? Sprite
    {
        get => m_Image.IsAlive() ? m_Image.Sprite : null;
        set
        {
            if (!m_Image.IsAlive()) return;
            m_Image.Sprite = value;
            if (value is not null) m_Image.SetNativeSize();
        }
    }

    public bool IsSprite
    {
        get => m_Image.IsAlive() && m_Image.SceneObject.ActiveSelf;
        set { if (m_Image.IsAlive()) m_Image.SceneObject.SetActive(value); }
    }

    public bool IsText
    {
        get => m_Text.IsAlive() && m_Text.SceneObject.ActiveSelf;
        set { if (m_Text.IsAlive()) m_Text.SceneObject.SetActive(value); }
    }

    /// <summary>The root's x scale (0 without a root); setting it scales the root the same on every axis.</summary>
    public float Scale
    {
        get => m_Root.IsAlive() ? m_Root.LocalScale.X : 0f;
        set { if (m_Root.IsAlive()) m_Root.LocalScale = new Vector3(value); }
    }

    private Look m_Fresh;
    private bool m_PlayOnEnable;
    private readonly Action m_Done;

    // made with the object, so its first use in play makes nothing
    public RewardEffectV4() => m_Done = done;

    /// <summary>What the creator may change, as the template built it.</summary>
    private readonly record struct Look(string Text, Color TextColor, bool IsText, Sprite? Sprite, Vector2 ImageSize, bool IsSprite, Vector3 RootScale, Quaternion Rotation);

    protected override void Awake()
    {
        base.Awake();
        m_Fresh = new Look(Text, m_Text.IsAlive() ? m_Text.Color : Color.White, IsText, Sprite,
            m_Image.IsAlive() ? m_Image.RectTransform.SizeDelta : Vector2.Zero, IsSprite,
            m_Root.IsAlive() ? m_Root.LocalScale : Vector3.One, Transform.LocalRotation);
    }

    protected override void Start() => play();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!m_PlayOnEnable) return;
        m_PlayOnEnable = false;
        play();
    }

    bool IPoolReuse.ReadyForReuse => true;

    void IPoolReuse.OnReuse()
    {
        var fresh = m_Fresh;
        Text = fresh.Text;
        if (m_Text.IsAlive()) m_Text.Color = fresh.TextColor;
        IsText = fresh.IsText;
        if (m_Image.IsAlive())
        {
            m_Image.Sprite = fresh.Sprite;
            m_Image.RectTransform.SizeDelta = fresh.ImageSize;
        }
        IsSprite = fresh.IsSprite;
        if (m_Root.IsAlive()) m_Root.LocalScale = fresh.RootScale;
        Transform.LocalRotation = fresh.Rotation;
        m_PlayOnEnable = true;
    }

    private void play()
    {
        Transform.LocalScale = Vector3.Zero;
        m_ScaleAnimationArrayData.Start(Transform).OnComplete(m_Done).SetRecyclable();
    }

    private void done()
    {
        if (SceneObject.IsAlive()) TemplatePool.Release(SceneObject);
    }

    public void SetRandomAngle()
    {
        float angle = RandomSource.Shared.Range(m_Rotation.Min, m_Rotation.Max);
        if (RandomSource.Shared.Value < 0.5f) angle = -angle;
        Transform.LocalRotation = Rotation.Euler(new Vector3(0f, 0f, angle));
    }

    public void SetRandomText()
    {
        if (m_Textes.Length == 0) return;
        s_LastRandomText = drawAvoiding(m_Textes.Length, s_LastRandomText);
        Text = m_Textes[s_LastRandomText];
    }

    public void SetRandomColor()
    {
        if (!m_Text.IsAlive() || m_Colors.Length == 0) return;
        s_LastRandomColor = drawAvoiding(m_Colors.Length, s_LastRandomColor);
        m_Text.Color = m_Colors[s_LastRandomColor];
    }

    /// <summary>A uniform index, drawn again while it repeats the last one, at most six draws in all.</summary>
    private static int drawAvoiding(int i_Count, int i_Last)
    {
        int index = RandomSource.Shared.Range(0, i_Count);
        for (int draw = 1; draw < k_MaxRandomDraws && index == i_Last; draw++) index = RandomSource.Shared.Range(0, i_Count);
        return index;
    }
}
