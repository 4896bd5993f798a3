/*
 * Each Update gates the toggle button and the display on the debug switch, then counts the frame
 * into a window of unscaled time. Clicks only flip the display, so counting goes on while it is
 * hidden.
 */
using System.Globalization;
using QX.Engine;
using QX.Game.Data;

namespace OmbrixSDKSlim.Debugging;

/// <summary>
/// The frame-rate counter: its toggle shows while the configuration asks for a counter, and flips the display; the
/// display shows frames per second over the last half second of real time.
/// </summary>
public sealed class FPSManager : Component
{
    public const float k_SampleSeconds = 0.5f;

    public Button? ToggleButton;
    public SceneObject? FPSObject;
    public Text? FPSText;

    private int m_Frames;
    private double m_SampleStart = -1;
    private int m_ShownFps = -1;

    public int ShownFps => m_ShownFps;

    protected override void OnEnable() => ToggleButton?.OnClick.AddListener(onToggle);

    protected override void OnDisable() => ToggleButton?.OnClick.RemoveListener(onToggle);

    protected override void Update()
    {
        bool allowed = GameConfig.Instance?.Debug is { ShowFPSCounter: true };
        if (ToggleButton is not null && ToggleButton.SceneObject.ActiveSelf != allowed) ToggleButton.SceneObject.SetActive(allowed);
        // Only hides: once allowed again, the display waits for a click on the toggle.
        if (!allowed && FPSObject is { ActiveSelf: true }) FPSObject.SetActive(false);
        sample();
    }

    private void sample()
    {
        double now = Time.UnscaledTimeSinceStart;
        if (m_SampleStart < 0) m_SampleStart = now;
        m_Frames++;
        double span = now - m_SampleStart;
        if (span < k_SampleSeconds) return;
        // Divides by the measured span, since a window closes on the first frame at or past
        // k_SampleSeconds: 31 frames in 0.52 s give 59.6, shown as 60.
        int fps = (int)Math.Round(m_Frames / span);
        m_Frames = 0;
        m_SampleStart = now;
        // An unchanged figure skips the text update; starting at -1 lets the first one through,
        // even 0.
        if (fps == m_ShownFps) return;
        m_ShownFps = fps;
        if (FPSText is not null) FPSText.Content = string.Create(CultureInfo.InvariantCulture, $"{fps} FPS");
    }

    private void onToggle()
    {
        if (FPSObject is not null) FPSObject.SetActive(!FPSObject.ActiveSelf);
    }
}
