using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>The launch splash: a logo over a backdrop that fade out in one timed sequence.</summary>
public class SplashScreenManager : Singleton<SplashScreenManager>
{
    public delegate void SplashEvent();

    public static event SplashEvent OnSplashScreenShownStart = delegate { };
    public static event SplashEvent OnSplashScreenShownFinished = delegate { };

    static SplashScreenManager() => StaticState.Register(static () =>
    {
        IsEditor = false;
        OnSplashScreenShownStart = delegate { };
        OnSplashScreenShownFinished = delegate { };
    });

    public bool ShowSplash;
    public bool ShowSplashOnEditor;
    public bool IsFinished = true;
    public float LogoFadeDuration = 1.75f;
    public float LogoFadeDelay = 1.0f;
    public float BackdropFadeDuration = 1.25f;
    public float BackdropFadeDelay;

    /// <summary>The splash layer (set in the scene, else the first canvas under the manager).</summary>
    public SceneObject? m_SplashCanvas;
    /// <summary>The full-screen backdrop (else the descendant named "SplashBackground").</summary>
    public IFadable? m_SplashBackground;
    /// <summary>The logo (else the descendant named "SplashLogo").</summary>
    public IFadable? m_SplashLogo;

    /// <summary>True in development runs on the desktop, which plays the part of the editor.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>When the start event is raised, whatever the delays.</summary>
    private const float k_StartEventTime = 0.1f;

    private Sequence? m_SplashSequence;

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        m_SplashCanvas ??= GetComponentInChildren<Canvas>(includeInactive: true)?.SceneObject;
        m_SplashBackground ??= Transform.FindDeep("SplashBackground")?.SceneObject.Components.OfType<IFadable>().FirstOrDefault();
        m_SplashLogo ??= Transform.FindDeep("SplashLogo")?.SceneObject.Components.OfType<IFadable>().FirstOrDefault();
        if (IsEditor ? !ShowSplashOnEditor : !ShowSplash) return;
        IsFinished = false;
        m_SplashCanvas?.SetActive(true);
        (m_SplashBackground as Component)?.SceneObject.SetActive(true);
        m_SplashSequence = SplashSequence();
    }

    /// <summary>
    /// One timeline measured from the splash's start: every moment sits at the time its settings give it, so the
    /// start event at 0.1 s never delays the fades that come earlier.
    /// </summary>
    private Sequence SplashSequence()
    {
        float logoDelay = Seconds(LogoFadeDelay), logoDuration = Seconds(LogoFadeDuration);
        float backdropDuration = Seconds(BackdropFadeDuration);
        float logoEnd = logoDelay + logoDuration;
        float backdropStart = logoEnd + Seconds(BackdropFadeDelay);

        var sequence = Scene.Tweens.Sequence();
        sequence.InsertCallback(k_StartEventTime, static () => OnSplashScreenShownStart());
        if (m_SplashLogo is not null) sequence.Insert(logoDelay, m_SplashLogo.TweenFade(0f, logoDuration).SetEase(Ease.OutSine));
        sequence.InsertCallback(logoEnd, static () => GC.Collect());
        if (m_SplashBackground is not null) sequence.Insert(backdropStart, m_SplashBackground.TweenFade(0f, backdropDuration).SetEase(Ease.OutSine));
        sequence.InsertCallback(backdropStart + backdropDuration * 0.5f, () => IsFinished = true);
        // the timeline lasts to the end of the backdrop's fade, with or without a backdrop
        sequence.InsertCallback(backdropStart + backdropDuration, static () => { });
        // completing or being stopped (the manager destroyed) ends the splash the same way
        return sequence.SetTarget(this).OnKill(OnSplashEnded);
    }

    private void OnSplashEnded()
    {
        IsFinished = true;
        m_SplashCanvas?.SetActive(false);
        OnSplashScreenShownFinished();
    }

    /// <summary>A timing setting as a time on the timeline: a negative or non-finite value counts as none.</summary>
    private static float Seconds(float i_Value) => i_Value > 0f && float.IsFinite(i_Value) ? i_Value : 0f;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_SplashSequence?.Kill();
    }
}
