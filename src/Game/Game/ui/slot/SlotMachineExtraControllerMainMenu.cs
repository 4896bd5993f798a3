using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>
/// The main menu's host of the machine: a spin is on offer while the free spin is due or an extra spin was paid
/// for; the timer shows the wait otherwise. Using the free spin starts its cooldown once the spin's result or prize
/// is done; the cost of extra spins falls back to the base price when the free spin returns.
/// </summary>
public class SlotMachineExtraControllerMainMenu : SlotMachineExtraControllerBase
{
    public const float k_UpdatePeriod = 0.45f;

    public ButtonOnOff? m_ButtonOnOff;
    public HoursMinutesTime? m_TimerText;
    public SlotMachineV2? m_SlotMachine;
    public OneMoreController? m_OneMoreController;
    public bool m_OldShowStop;
    public bool m_IsReward;
    public float m_TimeUpdate;
    /// <summary>The free spin was due at the last update: the price of extra spins resets as it becomes due.</summary>
    public bool m_OldFreeSpin;

    private static int TimerSecCount => SlotMachineManager.Instance.TimerSecCount;

    public override bool ShowStop => TimerSecCount < 0 || m_IsReward;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_IsReward = false;
        m_TimeUpdate = -1f;
        bool showStop = ShowStop;
        if (showStop) m_OneMoreController?.ClearMultipler();
        m_OldShowStop = showStop;
        m_OldFreeSpin = showStop;
        updateTimer();
    }

    protected override void Update()
    {
        m_TimeUpdate -= Time.DeltaTime;
        if (m_TimeUpdate > 0f) return;
        m_TimeUpdate = k_UpdatePeriod;
        updateTimer();
    }

    private void updateTimer()
    {
        int seconds = TimerSecCount;
        bool showStop = seconds < 0 || m_IsReward;
        if (m_TimerText is not null)
        {
            m_TimerText.SetSeconds(Math.Max(0, seconds));
            m_TimerText.SceneObject.SetActive(!showStop);
        }
        // a bought or watched spin offers the lever too, but only the free spin's return resets the price: a
        // paid spin must not undo its own rise, and a free spin that returns during one still resets it
        bool freeSpin = seconds < 0;
        if (freeSpin && !m_OldFreeSpin) m_OneMoreController?.ClearMultipler();
        m_OldFreeSpin = freeSpin;
        if (showStop) m_SlotMachine?.ShowStop();
        m_OldShowStop = showStop;
    }

    public override void RewardCompleted() => m_IsReward = true;

    public override void AllStopCompletedFail() => spinDone();

    public override void PrizeCompleted() => spinDone();

    private void spinDone()
    {
        // the spin just played was the free one unless a paid one was pending; a free spin that fell due during
        // a paid spin is still the player's
        bool wasFree = !m_IsReward && ShowStop;
        m_IsReward = false;
        if (!wasFree) return;
        SlotMachineManager.Instance.InitNewTimer();
        m_OldFreeSpin = false;
    }

    public override void CloseAnimCompleted() => m_ButtonOnOff?.Down();
}
