using System.Globalization;
using System.Text.Json.Serialization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>
/// The revive offer on the fail screen: a time bar that shrinks on real time (the game may be stopped behind it)
/// and, after a short pause, one button that continues the level for a rewarded video or for coins. Each opening
/// allows one use; when the bar runs out the panel hides itself and leaves the fail screen's other choices.
/// </summary>
public class ReviveController : Component
{
    public const string k_Placement = "RV_Revive";

    public enum eReviveType
    {
        RV = 0,
        Coins = 1,
    }

    /// <summary>The offer's timings and price (settings of the configuration).</summary>
    public sealed class ReviveData
    {
        public const float k_MaxTime = 60f;
        public const int k_MaxReviveCost = 1_000_000;

        [JsonInclude, JsonPropertyName("reviveType"), JsonConverter(typeof(JsonStringEnumConverter<eReviveType>))] public eReviveType ReviveType;
        [JsonInclude, JsonPropertyName("time")] public float Time;
        [JsonInclude, JsonPropertyName("timeToShowButtons")] public float TimeToShowButtons;
        [JsonInclude, JsonPropertyName("reviveCost")] public int ReviveCost;

        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            string max = k_MaxTime.ToString(CultureInfo.InvariantCulture);
            if (!Enum.IsDefined(ReviveType)) i_Fault(i_Path + ".reviveType", "must be RV or Coins");
            // a zero or endless offer either never shows its button or keeps the fail screen waiting for ever
            if (!(Time is > 0f and <= k_MaxTime)) i_Fault(i_Path + ".time", $"must be more than 0 and at most {max} seconds");
            else if (!(TimeToShowButtons >= 0f && TimeToShowButtons < Time))
                i_Fault(i_Path + ".timeToShowButtons", "must be at least 0 and less than time, or the revive button never shows");
            // a negative price would pay the player for reviving
            if (ReviveCost is < 0 or > k_MaxReviveCost) i_Fault(i_Path + ".reviveCost", $"must be between 0 and {k_MaxReviveCost}");
        }
    }

    public Image? m_Progress;
    public SceneObject? m_Buttons;
    public MenuObject? m_MenuObjectSelf;
    public Text? m_Cost;
    public SceneObject? m_GraphicRV;
    public SceneObject? m_GraphicCoins;
    public float m_TimeNow;
    public bool m_WasRevive;

    // the opening a video was asked for: a close that arrives late, twice, or after the offer moved on is dropped
    private int m_Opening;
    private int m_VideoOpening = -1;
    // the way the button showed at opening is the way a press pays: a "$" button never turns into a video
    private eReviveType m_OfferedType;

    private static readonly ReviveData s_Unconfigured = new();

    public static ReviveData Revive => GameConfig.Instance?.SettingsData.Revive ?? s_Unconfigured;

    public float TimeWork => Revive.Time;
    public float TimeToShowButtons => Revive.TimeToShowButtons;

    /// <summary>Coins only when they are the configured way and the player can pay; otherwise a video.</summary>
    public eReviveType ReviveType =>
        Revive.ReviveType == eReviveType.Coins && CoinManager.Instance.CoinCount >= Revive.ReviveCost ? eReviveType.Coins : eReviveType.RV;

    protected override void OnEnable()
    {
        base.OnEnable();
        var type = m_OfferedType = ReviveType;
        m_GraphicRV?.SetActive(type == eReviveType.RV);
        m_GraphicCoins?.SetActive(type == eReviveType.Coins);
        if (m_Cost.IsAlive()) m_Cost.Content = "$" + Revive.ReviveCost.ToString(CultureInfo.InvariantCulture);
        m_WasRevive = false;
        m_TimeNow = 0f;
        m_Opening++;
        m_VideoOpening = -1;
        refresh();
    }

    protected override void Update()
    {
        m_TimeNow += Time.UnscaledDeltaTime;
        refresh();
        if (m_TimeNow > TimeWork && !m_WasRevive)
        {
            m_WasRevive = true;
            m_MenuObjectSelf?.StartHideAnimation();
        }
    }

    private void refresh()
    {
        if (!m_WasRevive && m_Progress.IsAlive())
        {
            float work = TimeWork;
            m_Progress.FillAmount = work > 0f ? Math.Clamp((work - m_TimeNow) / work, 0f, 1f) : 0f;
        }
        m_Buttons?.SetActive(m_TimeNow > TimeToShowButtons);
    }

    /// <summary>The revive button: one use per opening, also when the video then fails.</summary>
    public void ReviveDown()
    {
        if (m_WasRevive) return;
        m_WasRevive = true;
        if (m_OfferedType == eReviveType.RV)
        {
            int opening = m_VideoOpening = m_Opening;
            AdsHelperManager.Instance.ShowRewardVideo(k_Placement, i_IsRVSuccess => videoClosed(opening, i_IsRVSuccess));
            return;
        }

        var coins = CoinManager.Instance;
        int cost = Revive.ReviveCost;
        // coins spent since the panel opened can leave the player short: then nothing happens
        if (coins.CoinCount < cost) return;
        if (!canContinue()) return;
        coins.AddCoin(-cost);
        GameManager.Instance.LevelContinue();
    }

    private void videoClosed(int i_Opening, bool i_IsRVSuccess)
    {
        if (i_Opening != m_VideoOpening) return;
        m_VideoOpening = -1;
        if (!i_IsRVSuccess || !canContinue()) return;
        GameManager.Instance.LevelContinue();
    }

    /// <summary>A continue belongs to the offer it was paid for: once the level moved on, a late reward revives nobody.</summary>
    private static bool canContinue()
    {
        if (GameManager.IsInstanceNull) return false;
        var game = GameManager.Instance;
        if (game.GameState == eGameState.GamePreOver) return true;
        Log.Warning($"{nameof(ReviveController)} : {nameof(ReviveDown)}() no continue: the level is {game.GameState}");
        return false;
    }
}
