using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.UI;

namespace QX.Game.SceneContent;

/// <summary>
/// Places the store's panels for the window's shape: on tall screens the tab bar under the top strip, the preview
/// below it and the grid filling the lower half; on wide screens the preview down the left and the tab bar and grid
/// on the right. The top strip stays free for the back button and the coin counter that lies over the store.
/// </summary>
internal sealed class StoreLayout : Component
{
    /// <summary>Reference units at the top left to the back button and the coin counter.</summary>
    public const float k_TopStrip = 190f;
    public const float k_Margin = 36f;
    public const float k_TabBarHeight = 120f;
    public const float k_Gap = 24f;
    public const float k_WideTabBarWidth = 860f;

    public RectTransform? m_TabBar;
    public RectTransform[] m_Previews = [];
    public RectTransform[] m_Grids = [];

    private int m_Mode = -1;

    public bool IsWide { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Mode = -1;
        apply();
    }

    protected override void LateUpdate() => apply();

    private void apply()
    {
        var size = SceneObject.RectTransform?.Size ?? Vector2.Zero;
        if (size.X <= 0f || size.Y <= 0f) return;
        bool wide = size.X > size.Y * 1.05f;
        int mode = wide ? 1 : 0;
        if (mode == m_Mode) return;
        m_Mode = mode;
        IsWide = wide;
        if (wide) placeWide();
        else placeTall();
    }

    private void placeTall()
    {
        float tabTop = k_TopStrip;
        if (m_TabBar is not null)
            StoreParts.Place(m_TabBar, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
                new Vector2(-450f, -tabTop - k_TabBarHeight), new Vector2(450f, -tabTop));
        float previewTop = tabTop + k_TabBarHeight + k_Gap;
        foreach (var p in m_Previews)
            StoreParts.Place(p, new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(k_Margin, k_Gap * 0.5f), new Vector2(-k_Margin, -previewTop));
        foreach (var g in m_Grids)
            StoreParts.Place(g, new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(k_Margin, k_Margin), new Vector2(-k_Margin, -k_Gap * 0.5f));
    }

    private void placeWide()
    {
        const float split = 0.4f;
        foreach (var p in m_Previews)
            StoreParts.Place(p, new Vector2(0f, 0f), new Vector2(split, 1f), new Vector2(k_Margin, k_Margin), new Vector2(-k_Gap * 0.5f, -k_TopStrip));
        // in the top strip right of the coin counter, which keeps the top centre
        if (m_TabBar is not null)
            StoreParts.Place(m_TabBar, new Vector2(1f, 1f), new Vector2(1f, 1f),
                new Vector2(-k_Margin - k_WideTabBarWidth, -k_Margin - k_TabBarHeight), new Vector2(-k_Margin, -k_Margin));
        foreach (var g in m_Grids)
            StoreParts.Place(g, new Vector2(split, 0f), new Vector2(1f, 1f), new Vector2(k_Gap * 0.5f, k_Margin), new Vector2(-k_Margin, -k_TopStrip));
    }
}

/// <summary>
/// The item's own picture in the preview panel, under the texture the stage's camera draws into: the panel shows the
/// previewed item before the model is drawn, and never an empty frame.
/// </summary>
internal sealed class StorePoster : Component
{
    public Image? m_Image;
    public SkinsData.eRewardType m_Type;
    public Func<string>? m_Source;

    private string? m_Shown;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Shown = null;
    }

    protected override void LateUpdate()
    {
        if (m_Image is null || m_Source is null) return;
        string name = m_Source();
        if (name == m_Shown) return;
        m_Shown = name;
        m_Image.Sprite = GameConfig.Instance?.SkinsData.GetIcon(m_Type, name) ?? StoreIconPlaceholders.Get(m_Type, name);
        m_Image.Enabled = name.Length > 0;
    }
}
