using System.Numerics;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// The rays that turn behind a selected store icon. Enabling the component is the selection: its picture is shown
/// only while it is enabled, and it turns (about the screen's axis) on real time, so a stopped game still turns it.
/// </summary>
public sealed class StoreRays : Component
{
    public Image? m_Image;
    /// <summary>Degrees per second.</summary>
    public float m_Speed = 35f;

    private float m_Angle;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Image is not null) m_Image.Enabled = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Image is not null) m_Image.Enabled = false;
    }

    protected override void Update()
    {
        m_Angle = (m_Angle + m_Speed * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, m_Angle);
    }
}
