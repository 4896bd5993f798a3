using System.Globalization;
using System.Text.Json.Serialization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.UI;

/// <summary>
/// The offer of one more spin after a lost one or a prize: a video button or a coins button, as configured. The
/// coin price triples with every spin bought and falls back to the base price when the free spin returns.
/// </summary>
public class OneMoreController : Component
{
    public enum eType
    {
        RV = 0,
        Coins = 1,
    }

    public sealed class OneMoreControllerData
    {
        public const int k_MaxCoins = 1_000_000;
        public const float k_MaxMultiple = 100f;
        public const float k_MaxTime = 60f;

        [JsonInclude, JsonPropertyName("type"), JsonConverter(typeof(JsonStringEnumConverter<eType>))] public eType Type = eType.Coins;
        [JsonInclude, JsonPropertyName("coins")] public int Coins = 100;
        [JsonInclude, JsonPropertyName("multipleCoins")] public float MultipleCoins = 3f;
        [JsonInclude, JsonPropertyName("timeCoins")] public float TimeCoins = 5f;
        [JsonInclude, JsonPropertyName("timeRV")] public float TimeRV = -1f;

        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            if (!Enum.IsDefined(Type)) i_Fault(i_Path + ".type", "must be RV or Coins");
            // a negative price would pay the player for spinning
            if (Coins is < 0 or > k_MaxCoins) i_Fault(i_Path + ".coins", $"must be between 0 and {k_MaxCoins}");
            if (!(MultipleCoins is >= 1f and <= k_MaxMultiple)) i_Fault(i_Path + ".multipleCoins", $"must be between 1 and {k_MaxMultiple}");
            if (!(TimeCoins <= k_MaxTime)) i_Fault(i_Path + ".timeCoins", $"must be at most {k_MaxTime} seconds (negative: the offer stays)");
            if (!(TimeRV <= k_MaxTime)) i_Fault(i_Path + ".timeRV", $"must be at most {k_MaxTime} seconds (negative: the offer stays)");
        }
    }

    public const string k_CostPrefix = "$";

    private static readonly OneMoreControllerData s_Unconfigured = new();

    public ExtendedButton_RV? m_OneMoreRV;
    /// <summary>The machine the offer buys spins for.</summary>
    public SlotMachineV2? m_SlotMachine;
    public SceneObject? m_OneMoreCoins;
    public Text? m_Coins;
    public int m_Multipler;

    public static OneMoreControllerData Data => GameConfig.Instance?.SettingsData.SlotMachine.OneMore ?? s_Unconfigured;

    /// <summary>The base price times the factor once per spin bought, rounded to whole coins at each step.</summary>
    public int Cost => CostAfter(Data.Coins, Data.MultipleCoins, m_Multipler);

    public static int CostAfter(int i_Coins, float i_MultipleCoins, int i_Multipler)
    {
        double cost = i_Coins;
        for (int i = 0; i < i_Multipler; i++)
        {
            cost = Math.Round(cost * i_MultipleCoins, MidpointRounding.ToEven);
            // a price no balance can reach: stop growing before the whole number overflows
            if (cost >= int.MaxValue) return int.MaxValue;
        }
        return (int)cost;
    }

    public void ClearMultipler()
    {
        m_Multipler = 0;
        updateCost();
    }

    public void AddMultipler()
    {
        if (m_Multipler < 64) m_Multipler++;
        updateCost();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var type = Data.Type;
        m_OneMoreRV?.SceneObject.SetActive(type == eType.RV);
        m_OneMoreCoins?.SetActive(type == eType.Coins);
        // the video button shows its own video and follows availability; a switched-off button was reset
        if (type == eType.RV && m_OneMoreRV is { } rv && m_SlotMachine is { } machine)
            rv.Setup(machine.OneMoreVideoRequested, machine.OneMoreVideoWatched, null, SlotMachineV2.k_PlacementOneMore);
        updateCost();
    }

    private void updateCost()
    {
        if (m_Coins.IsAlive()) m_Coins.Content = k_CostPrefix + Cost.ToString(CultureInfo.InvariantCulture);
    }
}
