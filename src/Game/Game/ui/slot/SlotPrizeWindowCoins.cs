using System.Globalization;
using QX.Engine;
using QX.Game.Extensions;

namespace QX.Game.UI;

/// <summary>
/// The coin prize: the amount over a shower of coins, 3D coins falling on the prize stage and coin icons falling
/// in the window. Claiming pays the amount once, through the claim panel's flying coins, then closes the window.
/// </summary>
public class SlotPrizeWindowCoins : SlotPrizeWindowBase
{
    public sealed class CoinsData
    {
        public Transform? Parent;
        public int Count = 24;
        public Template? Template;
        public float Scale = 1f;
        public float PositionXMax = 1.6f;
        public float PositionZMax = 0.6f;
        public RangeValue Velocity = new(1f, 4f);
    }

    public int m_CoinCount;
    public ClaimPanel? m_ClaimPanel;
    public CoinsData m_CoinsData = new();
    /// <summary>The coin icons falling in the window (drawn today, whatever the 3D stage shows).</summary>
    public SlotCoinShower? m_Shower;

    private readonly List<SceneObject> m_Coins = [];
    private bool m_IsClaimed;

    public int CoinCount
    {
        get => m_CoinCount;
        set => m_CoinCount = value;
    }

    /// <summary>The 3D coins of the current showing.</summary>
    public IReadOnlyList<SceneObject> Coins => m_Coins;

    protected override void OnEnable()
    {
        base.OnEnable();
        m_IsClaimed = false;
        string amount = m_CoinCount.ToString(CultureInfo.InvariantCulture);
        if (m_ClaimPanel is not null) m_ClaimPanel.Text = amount;
        SetTitle("+" + amount);
        m_Stage?.Show();
        spawnCoins();
        m_Shower?.Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        removeCoins();
    }

    private void spawnCoins()
    {
        removeCoins();
        var data = m_CoinsData;
        if (data.Parent is not { } parent || data.Template is null) return;
        var random = RandomSource.Shared;
        for (int i = 0; i < data.Count; i++)
        {
            var position = parent.Position
                + parent.Right * random.Range(-data.PositionXMax, data.PositionXMax)
                + parent.Forward * random.Range(-data.PositionZMax, data.PositionZMax);
            var rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau));
            var coin = data.Template.Instantiate(SceneObject.Scene, parent, position, rotation);
            coin.Transform.LocalScale = new System.Numerics.Vector3(data.Scale);
            SlotPrizeStage.SetLayer(coin, SlotPrizeStage.Layer);
            // staggered in height so they rain down rather than land as one slab
            coin.Transform.Position += parent.Up * (i * 0.25f);
            if (coin.GetComponent<PhysicsBody>() is { } body) body.Velocity = -parent.Up * data.Velocity.Value;
            m_Coins.Add(coin);
        }
    }

    private void removeCoins()
    {
        foreach (var coin in m_Coins)
            if (coin.IsAlive()) coin.Destroy();
        m_Coins.Clear();
    }

    /// <summary>Claims once: the flying coins pay the amount, and the window closes when the last one lands.</summary>
    public override void CloseDown(SlotMachineV2? i_SlotMachine)
    {
        if (!m_IsButtonWorks || m_IsClaimed) return;
        m_IsClaimed = true;
        if (m_ClaimPanel is null || !m_ClaimPanel.SceneObject.ActiveInHierarchy)
        {
            // no flying coins to pay through: pay straight away
            Managers.CoinManager.Instance.AddCoin(m_CoinCount);
            base.CloseDown(i_SlotMachine);
            return;
        }
        m_ClaimPanel.StartEarnAnimation(m_CoinCount, () => base.CloseDown(i_SlotMachine));
    }
}
