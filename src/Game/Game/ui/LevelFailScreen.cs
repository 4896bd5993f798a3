using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.UI;

/// <summary>
/// The fail screen: during the revive offer it shows the offer's graphics with "No Thanks" on the restart button;
/// after a final failure the failure's graphics with "Restart", and the hostage notice when a hostage died.
/// </summary>
public class LevelFailScreen : MenuScreenBaseV2
{
    public enum eState
    {
        Revive = 0,
        LevelFail = 1,
    }

    public sealed class GraphicData
    {
        public eState State;
        public SceneObject? Object;
    }

    public const string k_NoThanks = "No Thanks";
    public const string k_Restart = "Restart";

    public GraphicData[] m_Graphics = [];
    public Text? m_Restart;
    public SceneObject? m_HostageDied;

    public LevelFailScreen() => HideOnReset = true;

    protected override void levelFailed()
    {
        showGraphics(eState.Revive);
        if (m_Restart is not null) m_Restart.Content = k_NoThanks;
        CheckNewEvent(eTypeEvent.GamePreOver);
    }

    protected override void preLevelFailedNoContinue()
    {
        showGraphics(eState.LevelFail);
        if (m_Restart is not null) m_Restart.Content = k_Restart;
        CheckNewEvent(eTypeEvent.GameOver);
        CheckNewEvent(eTypeEvent.GameFail);
    }

    public override void Open()
    {
        m_HostageDied?.SetActive(!GameManager.IsInstanceNull && GameManager.Instance.FailReason == GameManager.eFailReason.HostageDied);
        base.Open();
    }

    private void showGraphics(eState i_State)
    {
        foreach (var graphic in m_Graphics) graphic.Object?.SetActive(false);
        foreach (var graphic in m_Graphics)
            if (graphic.State == i_State) graphic.Object?.SetActive(true);
    }
}
