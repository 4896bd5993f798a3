using System.Globalization;
using OmbrixSDKSlim.Animation;
using QX.Engine;

namespace OmbrixSDKSlim.UI;

/// <summary>A coin amount on screen: the number, its coin icon (where flying coins land) and their scale pulses.</summary>
public class CoinGroup : Component
{
    public const string k_CoinName = "Coin";

    public Text? m_CoinText;
    public ScaleAnimation? m_TextScaler;
    public RectTransform? m_CoinTarget;
    public ScaleAnimation? m_IconScaler;

    /// <summary>The coin icon: where coins flying to this display should land.</summary>
    public RectTransform? CoinTarget => m_CoinTarget;

    /// <summary>Finds the parts by the display's shape: the first text, the descendant named "Coin", their pulses.</summary>
    public void SetRefs()
    {
        m_CoinText = SceneObject.GetComponentInChildren<Text>(true);
        m_TextScaler = m_CoinText?.SceneObject.GetComponentInChildren<ScaleAnimation>(true);
        m_CoinTarget = Transform.FindDeep(k_CoinName) as RectTransform;
        m_IconScaler = m_CoinTarget?.SceneObject.GetComponentInChildren<ScaleAnimation>(true);
    }

    public void SetCoins(int i_Value, bool i_PopAnim)
    {
        SetCoinText(i_Value);
        if (i_PopAnim) Pop();
    }

    public void SetCoinText(int i_Value)
    {
        if (m_CoinText.IsAlive()) m_CoinText.Content = i_Value.ToString(CultureInfo.InvariantCulture);
    }

    public void Pop()
    {
        if (!m_IconScaler.IsAlive()) return;
        m_IconScaler.Stop();
        m_IconScaler.Play();
    }
}
