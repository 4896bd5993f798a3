using System.Text.Json.Serialization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>
/// A hidden developer aid: after the configured number of taps it grants the configured coins and starts counting
/// again. Inert unless the aid is switched on and the developer switch of a development build is on.
/// </summary>
public class ButtonAddCoinsSecret : Component
{
    /// <summary>The coin aid's settings in the game configuration.</summary>
    public sealed class CoinCheatData
    {
        public const int k_MaxTapCount = 1000;
        public const int k_MaxCoinCount = 1_000_000;

        [JsonInclude, JsonPropertyName("isWork")] public bool IsWork;
        [JsonInclude, JsonPropertyName("tapCount")] public int TapCount;
        [JsonInclude, JsonPropertyName("coinCount")] public int CoinCount;

        /// <summary>Reports every value the aid cannot use, under <paramref name="i_Path"/>.</summary>
        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            // switched off, the aid reads nothing
            if (!IsWork) return;
            if (TapCount is < 1 or > k_MaxTapCount)
                i_Fault(i_Path + ".tapCount", FormattableString.Invariant($"must be between 1 and {k_MaxTapCount}"));
            if (CoinCount is < 0 or > k_MaxCoinCount)
                i_Fault(i_Path + ".coinCount", FormattableString.Invariant($"must be between 0 and {k_MaxCoinCount}"));
        }
    }

    /// <summary>Taps counted so far.</summary>
    public int m_TapCountNow;

    public void Down()
    {
        var cheat = GameConfig.Instance?.SettingsData.CoinCheat;
        if (cheat is not { IsWork: true } || !DeveloperSettings.DebugMode) return;
        m_TapCountNow++;
        if (m_TapCountNow < cheat.TapCount) return;
        m_TapCountNow = 0;
        CoinManager.Instance.AddCoin(cheat.CoinCount);
    }
}
