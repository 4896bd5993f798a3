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

    private Routine? m_CoinRoutine;
    /// <summary>The coin lent from the pool while this box pays out: every released coin is it, moved and picked up again.</summary>
    private Gem? m_Coin;
    private WaitSeconds? m_CoinWait;
    private Action? m_Hidden;

    private static CoinBoxData Data => GameConfig.Instance?.ObjectsData.CoinBox ?? s_DefaultData;
    private static readonly CoinBoxData s_DefaultData = new();

    protected override void setDie(DamageData i_DamageData, Vector3 i_ExplosionPosition)
    {
        base.setDie(i_DamageData, i_ExplosionPosition);
        // the box comes back for its opening, which outlives the broken target
        SceneObject.SetActive(true);
        m_CoinRoutine?.Stop();
        m_CoinRoutine = StartRoutine(coinRoutine());
    }

    private IEnumerator coinRoutine()
    {
        if (m_Top.Transform is { } lid)
            lid.TweenLocalRotate(new Vector3(m_Top.Angle, 0f, 0f), MathF.Max(m_Top.Time, 0f)).SetEase(Ease.OutSine).SetRecyclable();

        var data = Data;
        for (int i = 0; i < data.Count; i++)
        {
            SpawnCoin(data.OneGrant);
            yield return coinWait();
        }

        releaseCoin();
        var hide = m_HideAnimationData;
        Transform.TweenScale(Vector3.Zero, MathF.Max(hide.Time, 0f)).SetDelay(MathF.Max(hide.Delay, 0f)).SetEase(hide.Ease)
            .OnComplete(m_Hidden ??= hidden).SetRecyclable();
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

    // the wait between coins, made again only when the delay is changed
    private WaitSeconds coinWait()
    {
        float delay = m_CoinSpawntData.Delay;
        if (m_CoinWait is null || m_CoinWait.Seconds != delay) m_CoinWait = new WaitSeconds(delay);
        return m_CoinWait;
    }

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
