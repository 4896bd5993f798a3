using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.Data;
using QX.Game.Managers;

namespace QX.Game.Objects;

/// <summary>
/// A target that bursts open when shot: its lid swings up, it releases its coins one after another (each picked up
/// at once, worth the configured grant) and then shrinks away.
/// </summary>
public class CoinBox : TargetBase
{
    /// <summary>The configured values every coin box shares (the record "coinBox" of the objects section).</summary>
    public sealed class CoinBoxData
    {
        /// <summary>Coins released per box.</summary>
        [JsonInclude, JsonPropertyName("count")] public int Count = 5;
        /// <summary>Coins credited per released coin.</summary>
        [JsonInclude, JsonPropertyName("oneGrant")] public int OneGrant = 30;
    }

    public sealed class HideAnimationData
    {
        public float Time = 0.3f;
        public float Delay = 0.2f;
        public Ease Ease = Ease.InBack;
    }

    public sealed class CoinSpawntData
    {
        public Transform? Position;
        /// <summary>The coin template; its root carries a <see cref="Gem"/>.</summary>
        public Template? Coin;
        public float Delay = 0.1f;
    }

    public sealed class TopData
    {
        public Transform? Transform;
        public float Time = 0.25f;
        public float Angle = -110f;
    }

    public HideAnimationData m_HideAnimationData = new();
    public CoinSpawntData m_CoinSpawntData = new();
    public TopData m_Top = new();

    // the opening's routine and steps, kept for the box's life and armed again at each opening
    private Routine m_CoinRoutine = new();
    private Payout m_Payout = new();
    /// <summary>The coin lent from the pool while this box pays out: every released coin is it, moved and picked up again.</summary>
    private Gem? m_Coin;
    private readonly WaitSeconds m_CoinWait = new(0f);
    private readonly Action m_Hidden;

    // made with the box, so its first opening in the middle of a fight makes nothing
    public CoinBox() => m_Hidden = hidden;

    private static CoinBoxData Data => GameConfig.Instance?.ObjectsData.CoinBox ?? s_DefaultData;
    private static readonly CoinBoxData s_DefaultData = new();

    protected override void setDie(DamageData i_DamageData, Vector3 i_ExplosionPosition)
    {
        base.setDie(i_DamageData, i_ExplosionPosition);
        // the box comes back for its opening, which outlives the broken target
        SceneObject.SetActive(true);
        m_CoinRoutine.Stop();
        // an opening asked for from inside the payout's own step leaves that step its state
        if (m_Payout.IsStepping) m_Payout = new Payout();
        m_CoinRoutine = Scene.Routines.Restart(m_CoinRoutine, this, m_Payout.Arm(this));
    }

    private void openLid()
    {
        if (m_Top.Transform is { } lid)
            lid.TweenLocalRotate(new Vector3(m_Top.Angle, 0f, 0f), MathF.Max(m_Top.Time, 0f)).SetEase(Ease.OutSine).SetRecyclable();
    }

    private void hide()
    {
        releaseCoin();
        var hide = m_HideAnimationData;
        Transform.TweenScale(Vector3.Zero, MathF.Max(hide.Time, 0f)).SetDelay(MathF.Max(hide.Delay, 0f)).SetEase(hide.Ease)
            .OnComplete(m_Hidden).SetRecyclable();
    }

    /// <summary>The opening's steps: the lid swings up and a coin goes out; a coin after each wait; then the box hides.</summary>
    private sealed class Payout : IEnumerator
    {
        private CoinBox? m_Box;
        private CoinBoxData? m_Data;
        private int m_Index;
        private bool m_Done;
        private int m_Stepping;

        public object? Current { get; private set; }

        public bool IsStepping => m_Stepping > 0;

        public Payout Arm(CoinBox i_Box)
        {
            m_Box = i_Box;
            m_Data = null;
            m_Index = 0;
            m_Done = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (m_Done || m_Box is null) return false;
            m_Stepping++;
            try
            {
                var box = m_Box;
                if (m_Data is null)
                {
                    box.openLid();
                    m_Data = Data;
                }
                else m_Index++;
                if (m_Index < m_Data.Count)
                {
                    box.SpawnCoin(m_Data.OneGrant);
                    Current = box.coinWait();
                    return true;
                }
                m_Done = true;
                Current = null;
                box.hide();
                return false;
            }
            finally { m_Stepping--; }
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void hidden()
    {
        if (SceneObject.IsAlive()) SceneObject.SetActive(false);
    }

    // a box torn down with its level leaves its coin to go with the level
    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_Coin = null;
    }

    // the wait between coins, set to the delay of the moment (its length is read as it is yielded)
    private WaitSeconds coinWait() => m_CoinWait.Set(m_CoinSpawntData.Delay);

    // a released coin is picked up the moment it appears and is never seen, so one pooled coin carries them all
    private void SpawnCoin(int i_Grant)
    {
        if (m_CoinSpawntData.Coin is not { } template) return;
        var at = (m_CoinSpawntData.Position ?? Transform).Position;
        if (!m_Coin.IsAlive() || m_Coin.SceneObject.IsDestroyQueued)
        {
            var made = TemplatePool.Spawn(template, Scene, null, LevelSpawner.Root, at, Quaternion.Identity);
            m_Coin = made.GetComponent<Gem>();
            if (m_Coin is null)
            {
                TemplatePool.Release(made);
                return;
            }
        }
        else m_Coin.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        m_Coin.Rearm();
        m_Coin.Count = i_Grant;
        m_Coin.StartPickup();
    }

    private void releaseCoin()
    {
        if (m_Coin.IsAlive() && !m_Coin.SceneObject.IsDestroyQueued) TemplatePool.Release(m_Coin.SceneObject);
        m_Coin = null;
    }
}
