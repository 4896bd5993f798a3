using System.Collections;
using System.Globalization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>
/// The three-reel slot machine. Whether a spin wins, and what, is decided as the lever is pulled; the reels are
/// then stopped one after the other on the decided symbols. Three equal symbols open that symbol's prize window;
/// otherwise one more spin is offered for coins or a video, with a decline button a moment later.
/// </summary>
public partial class SlotMachineV2 : Component
{
    public enum ePrize
    {
        Coin = 0,
        Weapon = 1,
        Skin = 2,
    }

    public enum eState
    {
        WaitInit = 0,
        ShowStop = 1,
        ShowOneMore = 2,
        Spin = 3,
        ShowPrize = 4,
    }

    /// <summary>One symbol of the reels.</summary>
    public sealed class PrizeData
    {
        public ePrize Prize;
        public string Name = "";
        public Sprite? Icon;
        public SlotPrizeWindowBase? SlotPrizeWindow;

        public override string ToString() => $"{Name} ({Prize})";
    }

    public const string k_PlacementOneMore = "RV_SlotMachineOneMore";
    public const string k_HandTrigger = "Action";
    public const float k_LightTimeScaleIdle = 3f;
    public const float k_LightTimeScaleSpin = 0.6f;
    public const int k_CoinStep = 50;

    private static readonly SlotMachineData s_Unconfigured = new();

    public List<PrizeData> m_Prizes = [];
    public SceneObject? m_MachineContainer;
    public SceneObject? m_StopButton;
    public SceneObject? m_OneMoreButton;
    public SceneObject? m_NoThanks;
    public float m_DelayAfterStopWin = 0.5f;
    public float m_DelayAfterStopFail = 0.25f;
    public Text? m_Title;
    public SlotPrizeWindowCoins? m_SlotPrizeWindowCoins;
    public SlotLeverHand? m_HandAnimator;
    public SlotMachineExtraControllerBase? m_SlotMachineExtraController;
    public OneMoreController? m_OneMoreController;
    public int m_CoinCount;
    public bool m_IsButtonWorks;
    public List<SlotLine> m_SlotLines = [];
    public eState m_State;

    private Routine? m_NoThanksRoutine;
    private Routine? m_CycleRoutine;
    private readonly List<SlotLight> m_Lights = [];
    private PrizeData[] m_Decided = [];
    // every cycle is numbered: a video that closes after its offer has moved on grants nothing
    private int m_Cycle;

    public static SlotMachineData Data => GameConfig.Instance?.SettingsData.SlotMachine ?? s_Unconfigured;

    /// <summary>The symbols decided for the spin in progress or the last one, one per reel.</summary>
    public IReadOnlyList<PrizeData> Decided => m_Decided;

    private SlotMachineExtraControllerBase? Host => m_SlotMachineExtraController;
    private bool HostShowStop => Host?.ShowStop ?? true;

    protected override void Awake()
    {
        base.Awake();
        m_SlotLines = [.. GetComponentsInChildren<SlotLine>(true)];
        m_Lights.AddRange(GetComponentsInChildren<SlotLight>(true));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AnalyticsManager.Instance.SlotMachineOpen();
        m_State = eState.WaitInit;
        StartCycle();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_State = eState.WaitInit;
        m_Cycle++;
    }

    // ---- the decision ----------------------------------------------------------------------------

    /// <summary>
    /// Decides one symbol per reel: a win puts the first symbol of the drawn kind on every reel; a loss fills the
    /// reels at random and, when that fill shows one kind only, changes one reel so it can never read as a win.
    /// </summary>
    public static void DecidePrizes(IReadOnlyList<PrizeData> i_Prizes, SlotMachineData.WinData i_Win, RandomSource i_Random, PrizeData[] o_Reels)
    {
        ArgumentNullException.ThrowIfNull(i_Prizes);
        ArgumentNullException.ThrowIfNull(i_Win);
        ArgumentNullException.ThrowIfNull(i_Random);
        ArgumentNullException.ThrowIfNull(o_Reels);
        if (i_Prizes.Count == 0 || o_Reels.Length == 0) return;
        if (i_Random.Value <= i_Win.Chance.Chance)
        {
            var kind = DrawKind(i_Win, i_Random);
            PrizeData prize = i_Prizes[0];
            foreach (var p in i_Prizes)
                if (p.Prize == kind) { prize = p; break; }
            Array.Fill(o_Reels, prize);
            return;
        }
        for (int i = 0; i < o_Reels.Length; i++) o_Reels[i] = i_Prizes[i_Random.Range(0, i_Prizes.Count)];
        bool oneKind = true;
        for (int i = 1; i < o_Reels.Length; i++) oneKind &= o_Reels[i].Prize == o_Reels[0].Prize;
        if (!oneKind || i_Prizes.Count < 2) return;
        int reel = i_Random.Range(0, o_Reels.Length);
        o_Reels[reel] = o_Reels[reel].Prize == i_Prizes[0].Prize ? i_Prizes[1] : i_Prizes[0];
    }

    public static ePrize DrawKind(SlotMachineData.WinData i_Win, RandomSource i_Random)
    {
        ArgumentNullException.ThrowIfNull(i_Win);
        ArgumentNullException.ThrowIfNull(i_Random);
        int r = i_Random.Range(0, i_Win.CoinChance + i_Win.WeaponChance + i_Win.SkinChance);
        if (r < i_Win.WeaponChance) return ePrize.Weapon;
        if (r < i_Win.WeaponChance + i_Win.SkinChance) return ePrize.Skin;
        return ePrize.Coin;
    }

    /// <summary>The coin prize of a drawn amount: whole fifties (halves to even), at least one.</summary>
    public static int CoinPrize(int i_Drawn) => Math.Max(1, MathX.RoundToInt(i_Drawn / (double)k_CoinStep)) * k_CoinStep;

    // ---- the cycle -------------------------------------------------------------------------------

    public void StartCycle()
    {
        stopNoThanks();
        if (m_CycleRoutine is not null) StopRoutine(m_CycleRoutine);
        m_Cycle++;
        m_IsButtonWorks = true;
        m_State = eState.WaitInit;
        m_MachineContainer?.SetActive(false);
        m_StopButton?.SetActive(false);
        m_OneMoreButton?.SetActive(false);
        m_NoThanks?.SetActive(false);

        var range = Data.m_CoinCount;
        m_CoinCount = CoinPrize(RandomSource.Shared.RangeInclusive(range.Min, range.Max));
        if (m_Title.IsAlive()) m_Title.Content = m_CoinCount.ToString(CultureInfo.InvariantCulture);
        if (m_SlotPrizeWindowCoins is not null) m_SlotPrizeWindowCoins.CoinCount = m_CoinCount;
        m_CycleRoutine = StartRoutine(cycleShow());
    }

    private IEnumerator cycleShow()
    {
        yield return null;
        m_CycleRoutine = null;
        m_MachineContainer?.SetActive(true);
        if (HostShowStop)
        {
            m_State = eState.ShowStop;
            m_StopButton?.SetActive(true);
        }
        else
        {
            m_State = eState.ShowOneMore;
            m_OneMoreButton?.SetActive(true);
            startNoThanks();
        }
        foreach (var p in m_Prizes)
            if (p.SlotPrizeWindow is { } window) window.SceneObject.SetActive(false);
        foreach (var line in m_SlotLines) line.Init(m_Prizes);
        setLights(k_LightTimeScaleIdle);
    }

    /// <summary>The host offers a spin: the lever replaces the one-more offer.</summary>
    public void ShowStop()
    {
        if (m_State != eState.ShowOneMore) return;
        m_State = eState.ShowStop;
        stopNoThanks();
        hide(m_OneMoreButton, i_Animated: true);
        show(m_StopButton);
        hide(m_NoThanks, i_Animated: false);
    }

    // ---- the spin --------------------------------------------------------------------------------

    /// <summary>The lever. Only a spin on offer starts one, so a second press in the same frame does nothing.</summary>
    public void StopDown()
    {
        if (m_State != eState.ShowStop) return;
        AnalyticsManager.Instance.SlotMachineSpin();
        haptic(HapticSpawnManager.eEvent.SlotMachineLever);
        m_State = eState.Spin;
        var data = Data;
        foreach (var line in m_SlotLines) line.Run(data.Speed(line.m_Index));
        m_HandAnimator?.SetTrigger(k_HandTrigger);
        setLights(k_LightTimeScaleSpin);
        hide(m_StopButton, i_Animated: true);
        StartRoutine(spin(data));
    }

    private IEnumerator spin(SlotMachineData i_Data)
    {
        if (m_Decided.Length != m_SlotLines.Count) m_Decided = new PrizeData[m_SlotLines.Count];
        DecidePrizes(m_Prizes, i_Data.Win, RandomSource.Shared, m_Decided);
        for (int i = 0; i < m_SlotLines.Count; i++)
        {
            var line = m_SlotLines[i];
            float delay = i_Data.DelayStopSpin(i);
            if (delay > 0f) yield return Wait.Seconds(delay);
            if (m_Decided[i] is { } target) line.StopOn(target, i_Data);
            while (line.m_Reward is null && m_Decided[i] is not null) yield return null;
        }
        foreach (var line in m_SlotLines) line.m_Reward?.Scaler?.Play();
        float after = i_Data.DelayAfterSpin;
        if (after > 0f) yield return Wait.Seconds(after);
        setLights(k_LightTimeScaleIdle);
        yield return result();
    }

    /// <summary>Three equal names win; the prize window of the first reel's symbol opens.</summary>
    public bool IsWin
    {
        get
        {
            if (m_SlotLines.Count == 0) return false;
            for (int i = 1; i < m_SlotLines.Count; i++)
                if (m_SlotLines[i - 1].SymbolOf(m_SlotLines[i - 1].m_Reward)?.Name != m_SlotLines[i].SymbolOf(m_SlotLines[i].m_Reward)?.Name) return false;
            return m_SlotLines[0].SymbolOf(m_SlotLines[0].m_Reward) is not null;
        }
    }

    private IEnumerator result()
    {
        hide(m_OneMoreButton, i_Animated: false);
        if (!IsWin)
        {
            m_State = eState.ShowOneMore;
            Host?.AllStopCompletedFail();
            if (m_DelayAfterStopFail > 0f) yield return Wait.Seconds(m_DelayAfterStopFail);
            show(m_OneMoreButton);
            startNoThanks();
            yield break;
        }
        if (m_DelayAfterStopWin > 0f) yield return Wait.Seconds(m_DelayAfterStopWin);
        haptic(HapticSpawnManager.eEvent.SlotMachineWon);
        stopNoThanks();
        hide(m_NoThanks, i_Animated: false);
        m_State = eState.ShowPrize;
        hide(m_MachineContainer, i_Animated: true);
        string? name = m_SlotLines[0].SymbolOf(m_SlotLines[0].m_Reward)?.Name;
        var won = m_Prizes.Find(p => p.Name == name);
        if (won?.SlotPrizeWindow is { } window)
        {
            window.m_SlotMachine = this;
            window.SceneObject.SetActive(true);
        }
        else ShowOneMoreAfterClosePrize();
    }

    /// <summary>A prize window closed: back to the machine with the one-more offer.</summary>
    public void ShowOneMoreAfterClosePrize()
    {
        m_State = eState.ShowOneMore;
        Host?.PrizeCompleted();
        show(m_MachineContainer);
        foreach (var line in m_SlotLines) line.Init(m_Prizes);
        show(m_OneMoreButton);
        startNoThanks();
    }

    // ---- one more --------------------------------------------------------------------------------

    /// <summary>One more spin for coins: the price is paid once and rises for the next one.</summary>
    public void OneMoreDownCoins()
    {
        if (!m_IsButtonWorks || m_State != eState.ShowOneMore || m_OneMoreController is null) return;
        int cost = m_OneMoreController.Cost;
        var coins = CoinManager.Instance;
        if (coins.CoinCount < cost) return;
        coins.AddCoin(-cost);
        Host?.RewardCompleted();
        StartCycle();
        m_OneMoreController.AddMultipler();
        AnalyticsManager.Instance.SlotMachineOneMore();
    }

    /// <summary>One more spin for a video, through the game's rewarded-video call.</summary>
    public void OneMoreDown()
    {
        if (!m_IsButtonWorks || m_State != eState.ShowOneMore) return;
        int cycle = m_Cycle;
        AdsHelperManager.Instance.ShowRewardVideo(k_PlacementOneMore, i_IsRVSuccess =>
        {
            if (i_IsRVSuccess) oneMoreVideoWatched(cycle);
        });
        AnalyticsManager.Instance.SlotMachineOneMore();
    }

    /// <summary>The video button asked for its video (it shows it itself): remembers the offer a shown video belongs to.</summary>
    public void OneMoreVideoRequested(eRewardVideoCallResult i_Result)
    {
        bool offered = m_IsButtonWorks && m_State == eState.ShowOneMore;
        m_VideoCycle = offered && i_Result == eRewardVideoCallResult.Success ? m_Cycle : -1;
        AnalyticsManager.Instance.SlotMachineOneMore();
    }

    private int m_VideoCycle = -1;

    /// <summary>The video button's video was watched to the end.</summary>
    public void OneMoreVideoWatched() => oneMoreVideoWatched(m_VideoCycle);

    private void oneMoreVideoWatched(int i_Cycle)
    {
        m_VideoCycle = -1;
        // a close after the player left, declined or was given another spin meanwhile grants nothing
        if (i_Cycle != m_Cycle || !m_IsButtonWorks || m_State != eState.ShowOneMore || !SceneObject.ActiveInHierarchy) return;
        Host?.RewardCompleted();
        StartCycle();
    }

    // ---- declining -------------------------------------------------------------------------------

    public void NoThanksDown()
    {
        if (!m_IsButtonWorks || m_State is eState.Spin or eState.ShowPrize) return;
        m_IsButtonWorks = false;
        stopNoThanks();
        StartRoutine(close());
    }

    private IEnumerator close()
    {
        float longest = 0f;
        foreach (var menuObject in GetComponentsInChildren<MenuObject>(false))
        {
            menuObject.StartHideAnimation();
            longest = Math.Max(longest, menuObject.FullTimeHide);
        }
        if (longest > 0f) yield return Wait.RealSeconds(longest);
        foreach (var p in m_Prizes)
            if (p.SlotPrizeWindow is { } window) window.SceneObject.SetActive(false);
        Host?.CloseAnimCompleted();
    }

    private void startNoThanks()
    {
        stopNoThanks();
        m_NoThanksRoutine = StartRoutine(noThanks());
    }

    private IEnumerator noThanks()
    {
        float delay = Data.DelayNoThanks;
        if (delay > 0f) yield return Wait.Seconds(delay);
        m_NoThanksRoutine = null;
        show(m_NoThanks);
    }

    private void stopNoThanks()
    {
        if (m_NoThanksRoutine is not null) StopRoutine(m_NoThanksRoutine);
        m_NoThanksRoutine = null;
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private void setLights(float i_TimeScale)
    {
        foreach (var light in m_Lights) light.TimeScale = i_TimeScale;
    }

    private static void haptic(HapticSpawnManager.eEvent i_Event)
    {
        if (!HapticSpawnManager.IsInstanceNull) HapticSpawnManager.Instance.Haptic(i_Event);
    }

    private static void show(SceneObject? i_Object)
    {
        if (!i_Object.IsAlive()) return;
        if (!i_Object.ActiveSelf)
        {
            i_Object.SetActive(true);
            return;
        }
        i_Object.GetComponent<MenuObject>()?.StartShowAnimation();
    }

    private static void hide(SceneObject? i_Object, bool i_Animated)
    {
        if (!i_Object.IsAlive() || !i_Object.ActiveSelf) return;
        if (i_Animated && i_Object.GetComponent<MenuObject>() is { } menuObject && i_Object.ActiveInHierarchy) menuObject.StartHideAnimation();
        else i_Object.SetActive(false);
    }
}
