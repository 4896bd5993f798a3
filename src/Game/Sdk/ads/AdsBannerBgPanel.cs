using System.Numerics;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// A backing strip behind the banner: shown with the banner at the banner's height, hidden with it, resized when
/// the screen changes; listeners hear each change.
/// </summary>
public sealed class AdsBannerBgPanel : Component
{
    public delegate void StateUpdatedListener(AdsBannerBgPanel i_Panel);

    public static event StateUpdatedListener StateUpdatedListeners = delegate { };

    private static Canvas? s_MainCanvas;

    static AdsBannerBgPanel()
    {
        StaticState.RegisterClassEvents(typeof(AdsBannerBgPanel));
        StaticState.Register(static () => s_MainCanvas = null);
    }

    public Image? m_Image;
    private bool m_IsBannerShown;
    private int m_LastPixelWidth;
    private int m_LastPixelHeight;

    public bool IsBannerShown => m_IsBannerShown;

    protected override void Awake()
    {
        m_Image ??= GetComponent<Image>();
        if (m_Image is not null) m_Image.Enabled = false;
    }

    protected override void OnEnable()
    {
        AdsManagerBase.BannerEventsGlobal.ShownEvent += OnBannerShown;
        AdsManagerBase.BannerEventsGlobal.HiddenEvent += OnBannerHidden;
    }

    protected override void OnDisable()
    {
        AdsManagerBase.BannerEventsGlobal.ShownEvent -= OnBannerShown;
        AdsManagerBase.BannerEventsGlobal.HiddenEvent -= OnBannerHidden;
    }

    public void OnBannerShown(string i_Placement)
    {
        m_IsBannerShown = true;
        if (m_Image is not null) m_Image.Enabled = true;
        fitHeight();
        StateUpdatedListeners(this);
    }

    public void OnBannerHidden(string i_Placement)
    {
        m_IsBannerShown = false;
        if (m_Image is not null) m_Image.Enabled = false;
        StateUpdatedListeners(this);
    }

    protected override void Update()
    {
        if (Camera.Main is not { } camera) return;
        if (camera.PixelWidth == m_LastPixelWidth && camera.PixelHeight == m_LastPixelHeight) return;
        m_LastPixelWidth = camera.PixelWidth;
        m_LastPixelHeight = camera.PixelHeight;
        if (m_IsBannerShown) fitHeight();
    }

    private void fitHeight()
    {
        if (SceneObject.RectTransform is not { } strip) return;
        strip.SizeDelta = new Vector2(strip.SizeDelta.X, BannerHelpManager.GetBannerHeightPixels(Scene.Input.ScreenSize.Y));
    }

    /// <summary>The strip's height in the main canvas's units; 0 when a canvas or the strip is missing or the panel is off.</summary>
    public float GetHeight()
    {
        var main = findMainCanvas();
        var own = GetComponentInParent<Canvas>();
        if (main is null || own is null || SceneObject.RectTransform is not { } strip || !SceneObject.ActiveInHierarchy) return 0f;
        float ownHeight = own.Size.Y;
        return ownHeight > 0f ? main.Size.Y / ownHeight * strip.SizeDelta.Y : 0f;
    }

    // every canvas here is drawn over the screen from a camera's view, so the first canvas found is the main one
    private Canvas? findMainCanvas() => s_MainCanvas.IsAlive() ? s_MainCanvas : s_MainCanvas = Scene.FindObjectOfType<Canvas>();
}
