using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// Blends a canvas between matching the screen's width and its height by the aspect ratio: tall phones match the
/// width, squarer screens move towards the height, and tablet-wide screens and wider match the height fully.
/// </summary>
public class DynamicCanvasScaler : Component
{
    public CanvasScaler? m_CanvasScaler;
    /// <summary>Width / height at and below which the width is matched fully.</summary>
    public float m_MinAspect = 9f / 16f;
    /// <summary>Width / height that matches width and height half and half.</summary>
    public float m_MaxAspect = 3f / 4f;
    /// <summary>Width / height at and above which the height is matched fully.</summary>
    public float m_MaxAspectIpad = 1f;
    public int m_OldWidth;
    public int m_Oldheight;
    public Camera? m_Camera;

    protected override void Start()
    {
        base.Start();
        if (!m_CanvasScaler.IsAlive()) m_CanvasScaler = GetComponent<CanvasScaler>();
        m_Camera = Camera.FindMain(Scene);
    }

    protected override void Update()
    {
        if (!m_Camera.IsAlive())
        {
            m_Camera = Camera.FindMain(Scene);
            if (!m_Camera.IsAlive()) return;
        }
        int width = m_Camera.PixelWidth, height = m_Camera.PixelHeight;
        if (width == m_OldWidth && height == m_Oldheight) return;
        m_OldWidth = width;
        m_Oldheight = height;
        if (m_CanvasScaler.IsAlive()) m_CanvasScaler.MatchWidthOrHeight = Match(m_Camera.Aspect, m_MinAspect, m_MaxAspect, m_MaxAspectIpad);
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public static float Match(float i_Aspect, float i_MinAspect, float i_MaxAspect, float i_MaxAspectIpad)
    {
        if (i_Aspect > i_MaxAspect) return 0.5f + 0.5f * MathX.InverseLerp(i_MaxAspect, i_MaxAspectIpad, i_Aspect);
        return 0.5f * MathX.InverseLerp(i_MinAspect, i_MaxAspect, i_Aspect);
    }
}
