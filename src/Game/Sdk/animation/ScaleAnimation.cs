using System.Numerics;
using QX.Engine;

namespace OmbrixSDKSlim.Animation;

/// <summary>
/// A scale pulse of its own object: up to <see cref="m_Scale"/> and back, repeated <see cref="m_LoopCount"/> times
/// (-1 for ever), on real time so a slowed or paused game still pulses.
/// </summary>
public class ScaleAnimation : Component
{
    public float m_Scale = 1.15f;
    public float m_Time = 0.35f;
    public Ease m_Ease = Ease.InOutSine;
    /// <summary>Pulses per play; -1 pulses until stopped.</summary>
    public int m_LoopCount = -1;
    public bool m_PlayOnEnable;

    private Tween? m_Tween;

    private Action? m_TweenKilled;

    public bool IsPlaying => m_Tween is { IsActive: true };

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }

    /// <summary>Starts the pulse from the resting scale, cutting a running one short.</summary>
    public void Play()
    {
        Stop();
        int loops = m_LoopCount < 0 ? -1 : Math.Max(1, m_LoopCount) * 2;
        // reused once killed: the handle is dropped by its kill
        m_Tween = Transform.TweenScale(m_Scale, Math.Max(m_Time, 0.01f)).SetEase(m_Ease).SetLoops(loops, LoopType.Yoyo).SetRealTime()
            .SetRecyclable().OnKill(m_TweenKilled ??= tweenKilled);
    }

    private void tweenKilled()
    {
        if (m_Tween is { IsActive: false }) m_Tween = null;
    }

    /// <summary>Stops the pulse and puts the resting scale back.</summary>
    public void Stop()
    {
        m_Tween?.Kill();
        m_Tween = null;
        if (SceneObject.IsAlive()) Transform.LocalScale = Vector3.One;
    }
}
