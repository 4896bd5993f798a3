using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// Keeps a button near the bottom of the screen clear of the ad banner: while the banner would cover it, the button
/// is raised just above the banner (plus a margin); it returns to its place when the banner goes.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>Gap kept between the banner's top and the element, in screen pixels.</summary>
    public float m_MarginPixels = 8f;

    private Vector2 m_RestPosition;
    private float m_LiftUnits;
    private bool m_HasRest;

    protected override void Start()
    {
        base.Start();
        remember();
    }

    protected override void LateUpdate()
    {
        if (SceneObject.RectTransform is not { } rect) return;
        if (!m_HasRest) remember();
        // a layout change by someone else (an animation, a screen) becomes the new resting place
        if (rect.AnchoredPosition != m_RestPosition + new Vector2(0f, m_LiftUnits)) remember();
        float lift = 0f;
        if (BannerLayout.ScreenRect() is { } banner && scaleFactor() is > 0f and var scale)
        {
            Rect own = rect.ScreenRect;
            float restBottom = own.Y - m_LiftUnits * scale;
            bool sideBySide = own.XMax <= banner.X || own.X >= banner.XMax;
            float overlap = banner.YMax + m_MarginPixels - restBottom;
            if (!sideBySide && banner.Y < restBottom + own.Height && overlap > 0f) lift = overlap / scale;
        }
        if (lift == m_LiftUnits) return;
        m_LiftUnits = lift;
        rect.AnchoredPosition = m_RestPosition + new Vector2(0f, lift);
    }

    private void remember()
    {
        if (SceneObject.RectTransform is not { } rect) return;
        m_RestPosition = rect.AnchoredPosition - new Vector2(0f, m_LiftUnits);
        m_HasRest = true;
    }

    private float scaleFactor()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return 0f;
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } outer) canvas = outer;
        return canvas.ScaleFactor;
    }
}
