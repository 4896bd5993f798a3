using System.Numerics;
using QX.Engine;
using QX.Game.Data;
using QX.Game.UI;
using QX.Game.UI.CoinEarn;
using static QX.Game.UI.MenuScreenBaseV2;

namespace QX.Game.SceneContent;

/// <summary>
/// The top screen, above every other: the coin counter at the top centre, between the corner buttons. It is where
/// every flying coin lands, the picked-up ones and the win screen's reward, so it stays open from the first frame on.
/// </summary>
public static class TopScreen
{
    public const float k_Margin = 40f;
    public static readonly Vector2 k_CounterSize = new(320f, 108f);

    public static ScreenTop Build(Transform i_Parent)
    {
        var screenObject = ScreenParts.Full(i_Parent, nameof(ScreenTop));
        var root = ScreenParts.Full(screenObject.Transform, "Root");

        var top = new Vector2(0.5f, 1f);
        var counter = HudParts.Anchored(root.Transform, "CoinCounter", top, new Vector2(0f, -k_Margin), k_CounterSize);
        ScreenParts.Panel(counter, ScreenParts.k_PanelColor, "panel");

        var coin = HudParts.Sprite(counter.Transform, OmbrixSDKSlim.UI.CoinGroup.k_CoinName, "coin", Color.White, CoinIconTemplate.k_Size);
        var coinRect = coin.RectTransform;
        coinRect.SetAnchor(new Vector2(0f, 0.5f));
        coinRect.AnchoredPosition = new Vector2(16f + CoinIconTemplate.k_Size * 0.5f, 0f);
        coin.PreserveAspect = true;
        coin.SceneObject.AddComponent<CoinEarnSpawner>();

        var amount = ScreenParts.Label(counter.Transform, "Amount", "0", 68f, Color.White, 0.5f, new Vector2(200f, 96f));
        amount.RectTransform.AnchoredPosition = new Vector2(46f, 0f);
        var count = amount.SceneObject.AddComponent<CoinCountText>();
        count.m_CoinText = amount;
        count.m_IconAnimationData.Effect = CoinBurstTemplate.Instance;
        count.m_IconAnimationData.Parent = coinRect;

        var dev = GameConfigDev.Instance;
        if (dev is null)
        {
            dev = new GameConfigDev();
            GameConfigDev.SetInstance(dev);
        }
        dev.CoinEarn.Template = CoinIconTemplate.Instance;

        var screen = screenObject.AddComponent(new ScreenTop
        {
            // opened by the screen's own first Restart and never closed
            m_ShowEvents = [eTypeEvent.Restart],
            m_HideEvents = [],
            m_Root = root,
            HideOnReset = false,
        });
        return (ScreenTop)screen;
    }

    /// <summary>
    /// Lets the win screen pay its reward as a burst of coins from its reward line into the counter. Its claim
    /// panel takes the reward's coin as the start and the counter's coin as the goal.
    /// </summary>
    public static ClaimPanel WireClaim(ScreenWin i_Win, ScreenTop i_Top)
    {
        ArgumentNullException.ThrowIfNull(i_Win);
        ArgumentNullException.ThrowIfNull(i_Top);
        var controller = i_Win.SceneObject.GetComponentInChildren<LevelCompleteController>(true)
            ?? throw new InvalidOperationException("the win screen has no reward controller");
        var panel = controller.SceneObject.AddComponent<ClaimPanel>();
        panel.m_IconTemplate = CoinIconTemplate.Instance;
        panel.m_Text = controller.m_RewardText;
        panel.m_SpawnPosition = findRect(controller.Transform, "Reward", "Coin") ?? controller.m_RewardText?.RectTransform;
        panel.m_CoinEarnTargetPosition = findRect(i_Top.Transform, "CoinCounter", OmbrixSDKSlim.UI.CoinGroup.k_CoinName);
        controller.m_ClaimPanel = panel;
        return panel;
    }

    /// <summary>The element named <paramref name="i_Name"/> under the first element named <paramref name="i_Under"/>.</summary>
    private static RectTransform? findRect(Transform i_Root, string i_Under, string i_Name) =>
        i_Root.FindDeep(i_Under)?.FindDeep(i_Name) as RectTransform;
}
