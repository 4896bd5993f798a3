using System.Collections;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Data;

/// <summary>
/// The full-screen fade between levels: covers the screen before a reset rebuilds the level and clears it once the
/// next level's template is there. The screen starts covered, so the first level appears through the same fade.
/// </summary>
public class CanvasFade : Component, IScreenFade
{
    /// <summary>The covering image; the component's own when not set.</summary>
    public Image? m_Image;
    private Action? m_TweenCallback;
    private readonly Action m_Completion;

    // the fades keep no handle (a new fade kills the image's tweens), so they are reused once done
    public CanvasFade() => m_Completion = completion;

    private static FadeData Data => GameConfig.Instance?.FadeData ?? s_DefaultData;
    private static readonly FadeData s_DefaultData = new();

    /// <summary>True while the fade is covering (its object is on).</summary>
    public bool IsCovering => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        m_Image ??= GetComponent<Image>();
    }

    protected override void Start()
    {
        base.Start();
        if (m_Image is not null) m_Image.Color = Data.Color.WithAlpha(1f);
        resetHandling();
        GameManagerBase.OnGameReset += resetHandling;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameManagerBase.OnGameReset -= resetHandling;
    }

    public void Fade(float i_EndValue, Action? i_TweenCallback)
    {
        StopAllRoutines();
        var data = Data;
        float half = data.Alpha * 0.5f;
        if (i_EndValue > half) i_EndValue = data.Alpha;
        m_TweenCallback = i_TweenCallback;
        var image = m_Image;
        if (image is null) return;
        SceneObject.SetActive(true);
        Scene.Tweens.KillTarget(image);
        image.Enabled = true;
        image.Color = data.Color.WithAlpha(i_EndValue > half ? 0f : data.Alpha);
        if (i_EndValue >= 0.5f) image.TweenFade(i_EndValue, data.Time).OnComplete(m_Completion).SetRecyclable();
        else StartRoutine(fadeOutRoutine(image, data.Time));
    }

    void IScreenFade.Fade(float i_Alpha, Action i_OnComplete) => Fade(i_Alpha, i_OnComplete);

    private IEnumerator fadeOutRoutine(Image i_Image, float i_Time)
    {
        // a template that never loads keeps the screen covered: better than showing a level half built
        while (GameConfig.Instance?.LevelData.GetLevel() is null) yield return null;
        i_Image.TweenFade(0f, i_Time).OnComplete(m_Completion).SetRecyclable();
    }

    private void completion()
    {
        if (m_Image is not null) SceneObject.SetActive(m_Image.Color.A > Data.Alpha * 0.5f);
        m_TweenCallback?.Invoke();
    }

    private void resetHandling()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Fade(0f, null);
            return;
        }
        StopAllRoutines();
        StartRoutine(fadeOutAfterFrames(3));
    }

    private IEnumerator fadeOutAfterFrames(int i_Frames)
    {
        yield return Wait.Frames(i_Frames);
        Fade(0f, null);
    }
}
