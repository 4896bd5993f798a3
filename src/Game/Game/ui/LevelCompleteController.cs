using System.Globalization;
using System.Text.Json.Serialization;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>The panel that pays a reward with flying coins and says how much; the coin animations provide it.</summary>
public interface IClaimPanel
{
    /// <summary>The reward shown on the panel.</summary>
    string Text { set; }

    /// <summary>Pays <paramref name="i_Coins"/> as the icons arrive, then calls <paramref name="i_Callback"/>.</summary>
    void StartEarnAnimation(int i_Coins, Action i_Callback);
}

/// <summary>
/// The win screen's reward: the coins of this level, paid once per opening through the claim panel, after which
/// the level counts as completed and a faded reset builds the next one.
/// </summary>
public class LevelCompleteController : Component
{
    public sealed class LevelCompleteSimpleData
    {
        [JsonInclude, JsonPropertyName("simpleCoin")] public int m_SimpleCoin = 150;
        [JsonInclude, JsonPropertyName("bossCoin")] public int m_BossCoin = 500;
    }

    /// <summary>The flying-coins panel; without one the reward is paid at once and shown on <see cref="m_RewardText"/>.</summary>
    public IClaimPanel? m_ClaimPanel;
    /// <summary>The plain reward label used while no claim panel is set.</summary>
    public Text? m_RewardText;
    public bool m_NoThanksPressed;

    private static LevelCompleteSimpleData Data => GameConfig.Instance?.SettingsData.LevelCompleteSimple ?? s_DefaultData;
    private static readonly LevelCompleteSimpleData s_DefaultData = new();

    public int CoinCount
    {
        get
        {
            var level = LevelSpawner.IsInstanceNull ? null : LevelSpawner.Instance.LevelObject;
            return level is not null && level.IsBoss ? Data.m_BossCoin : Data.m_SimpleCoin;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_NoThanksPressed = false;
        string coins = CoinCount.ToString(CultureInfo.InvariantCulture);
        if (m_ClaimPanel is not null) m_ClaimPanel.Text = coins;
        else if (m_RewardText is not null) m_RewardText.Content = coins;
    }

    public void ClaimSimpleDown()
    {
        if (m_NoThanksPressed) return;
        m_NoThanksPressed = true;
        int coins = CoinCount;
        if (m_ClaimPanel is not null)
        {
            m_ClaimPanel.StartEarnAnimation(coins, claimCompleted);
            return;
        }
        // without the flying coins the reward goes straight onto the game's balance (the SDK's own amount is not it)
        CoinManager.Instance.AddCoin(coins);
        claimCompleted();
    }

    private static void claimCompleted()
    {
        GameManager.Instance.LevelCompleted();
        var levelData = GameConfig.Instance?.LevelData;
        if (levelData is not null) levelData.Level += 1;
        (OmbrixSDKSlim.Managers.Instance.GameManager ?? GameManager.Instance).ResetGame();
    }
}
