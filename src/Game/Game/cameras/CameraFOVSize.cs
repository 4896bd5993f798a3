using QX.Engine;

namespace QX.Game.Cameras;

/// <summary>
/// Widens the vertical field of view on screens narrower than <see cref="MinWH"/>, so the horizontal view stays as
/// configured; on wider screens the configured view is used unchanged.
/// </summary>
public class CameraFOVSize : Component
{
    public Camera? Camera;
    /// <summary>The narrowest width-to-height ratio for which the configured view is used unchanged.</summary>
    public float MinWH = 0.56f;
    public int m_WidthOld;
    public int m_HeightOld;
    public float m_FOVOriginal;

    protected override void Start()
    {
        Camera ??= GetComponent<Camera>();
        if (Camera is null) return;
        m_FOVOriginal = Camera.FieldOfView;
        apply();
    }

    protected override void Update()
    {
        if (Camera is null) return;
        var size = Scene.Input.ScreenSize;
        if ((int)size.X != m_WidthOld || (int)size.Y != m_HeightOld) apply();
    }

    private void apply()
    {
        var size = Scene.Input.ScreenSize;
        m_WidthOld = (int)size.X;
        m_HeightOld = (int)size.Y;
        if (m_WidthOld <= 0 || m_HeightOld <= 0) return;
        Camera!.FieldOfView = FieldOfViewFor(m_FOVOriginal, MinWH, m_WidthOld / (float)m_HeightOld);
    }

    /// <summary>The vertical view for a screen of the given width-to-height ratio.</summary>
    public static float FieldOfViewFor(float i_FOVOriginal, float i_MinWH, float i_Aspect)
    {
        float fov = i_FOVOriginal * i_MinWH / i_Aspect;
        return i_Aspect < i_MinWH ? fov : MathF.Max(fov, i_FOVOriginal);
    }
}
