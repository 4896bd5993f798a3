using System.Globalization;
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>
/// The coin counter: the balance as a number that pops on every gain, with an optional burst effect at most once
/// per <see cref="IconAnimationData.MaxTimeSpawn"/> seconds. Spending only changes the number.
/// </summary>
public class CoinCountText : Component
{
    public sealed class AnimationData
    {
        /// <summary>Seconds of each half of the pop; 0 or less switches the pop off.</summary>
        public float Time = 0.08f;
        public float Scale = 1.25f;
    }

    public sealed class IconAnimationData
    {
        public Template? Effect;
        public Transform? Parent;
        public float MaxTimeSpawn = 0.075f;
        public float LastTimeAnimation = float.NegativeInfinity;
    }

    public Text? m_CoinText;
    public AnimationData m_Animation = new();
    public IconAnimationData m_IconAnimationData = new();
    public Sequence? m_AnimationSequence;
    private readonly Action m_AnimationKilled;

    // made with the object, so its first use in play makes nothing
    public CoinCountText() => m_AnimationKilled = animationKilled;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!m_CoinText.IsAlive()) m_CoinText = GetComponent<Text>();
        showCurrent();
        CoinManager.CoinPickUpListeners += coinPickUpCallback;
        GameManagerBase.OnGameReset += showCurrent;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CoinManager.CoinPickUpListeners -= coinPickUpCallback;
        GameManagerBase.OnGameReset -= showCurrent;
    }

    private void showCurrent() => setText(CoinManager.Instance.CoinCount);

    private void setText(int i_Coins)
    {
        if (m_CoinText.IsAlive()) m_CoinText.SetNumber(i_Coins);
    }

    private void coinPickUpCallback(int i_CoinCount, int i_CoinAdd)
    {
        setText(i_CoinCount);
        if (i_CoinAdd <= 0) return;
        if (m_Animation.Time > 0f) pop();
        spawnEffect();
    }

    private void pop()
    {
        Scene.Tweens.KillTarget(Transform);
        m_AnimationSequence?.Kill();
        Transform.LocalScale = Vector3.One;
        // real time: a slowed final kill or the paused win screen must not hold the counter swollen;
        // reused once killed, so the handle is dropped in the kill callback
        m_AnimationSequence = Scene.Tweens.Sequence()
            .Append(Transform.TweenScale(m_Animation.Scale, m_Animation.Time).SetRecyclable())
            .Append(Transform.TweenScale(1f, m_Animation.Time).SetRecyclable())
            .SetRealTime().SetRecyclable().OnKill(m_AnimationKilled);
    }

    private void animationKilled()
    {
        if (m_AnimationSequence is { IsActive: false }) m_AnimationSequence = null;
    }

    private void spawnEffect()
    {
        var data = m_IconAnimationData;
        if (data.Effect is null || !data.Parent.IsAlive()) return;
        float now = Time.TimeF;
        if (now - data.LastTimeAnimation <= data.MaxTimeSpawn) return;
        data.LastTimeAnimation = now;
        TemplatePool.Spawn(data.Effect, Scene, null, data.Parent, data.Parent.Position, data.Parent.WorldRotation);
    }
}
