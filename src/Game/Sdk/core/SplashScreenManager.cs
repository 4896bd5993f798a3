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

    private Routine? m_SplashRoutine;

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
        m_SplashRoutine = StartRoutine(SplashSequence());
    }

    private System.Collections.IEnumerator SplashSequence()
    {
        try
        {
            yield return Wait.Seconds(0.1f);
            OnSplashScreenShownStart();
            if (LogoFadeDelay > 0.1f) yield return Wait.Seconds(LogoFadeDelay - 0.1f);
            yield return Fade(m_SplashLogo, LogoFadeDuration);
            GC.Collect();
            if (BackdropFadeDelay > 0f) yield return Wait.Seconds(BackdropFadeDelay);
            StartRoutine(MarkFinishedAfter(BackdropFadeDuration * 0.5f));
            yield return Fade(m_SplashBackground, BackdropFadeDuration);
        }
        finally
        {
            IsFinished = true;
            m_SplashCanvas?.SetActive(false);
            OnSplashScreenShownFinished();
        }
    }

    private System.Collections.IEnumerator MarkFinishedAfter(float i_Seconds)
    {
        yield return Wait.Seconds(i_Seconds);
        IsFinished = true;
    }

    /// <summary>Out-sine fade of the target's alpha to 0.</summary>
    private System.Collections.IEnumerator Fade(IFadable? i_Target, float i_Duration)
    {
        float from = i_Target?.Alpha ?? 1f;
        for (float elapsed = 0f; elapsed < i_Duration;)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            if (i_Target is not null) i_Target.Alpha = from * (1f - MathF.Sin(MathX.Clamp01(elapsed / i_Duration) * MathF.PI / 2f));
        }
        if (i_Target is not null) i_Target.Alpha = 0f;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_SplashRoutine?.Stop();
    }
}
