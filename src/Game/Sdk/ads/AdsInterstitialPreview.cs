using System.Globalization;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// A short countdown over the game before an interstitial, so the ad never appears under a finger by surprise: the
/// ad is asked for as the last step ends, and the overlay stays one more step before it closes. Runs on real time.
/// </summary>
public sealed class AdsInterstitialPreview : Component
{
    public const string k_RootName = "Root";
    public const string k_CountName = "Count";

    public bool IsEnabled = true;
    public int StepCount = 3;
    public float DelayPerStep = 0.5f;
    public SceneObject? Root;
    public Text? CountText;

    private Action? m_ShowAdCallback;
    private Action? m_CloseCallback;
    private Routine? m_DelayNow;

    public bool IsShown => Root is { ActiveSelf: true };

    protected override void Awake()
    {
        Root ??= Transform.Find(k_RootName)?.SceneObject;
        CountText ??= Transform.FindDeep(k_CountName)?.SceneObject.GetComponent<Text>();
    }

    public void Show() => Show(null, null);

    public void Show(Action? i_ShowAdCallback, Action? i_CloseCallback)
    {
        if (!IsEnabled)
        {
            i_ShowAdCallback?.Invoke();
            i_CloseCallback?.Invoke();
            return;
        }
        m_ShowAdCallback = i_ShowAdCallback;
        m_CloseCallback = i_CloseCallback;
        setCount(StepCount);
        Root?.SetActive(true);
        StopRoutine(m_DelayNow);
        m_DelayNow = StartRoutine(countDown());
    }

    public void Close()
    {
        var close = m_CloseCallback;
        m_CloseCallback = null;
        close?.Invoke();
        Root?.SetActive(false);
        StopRoutine(m_DelayNow);
        m_DelayNow = null;
    }

    private IEnumerator<object?> countDown()
    {
        for (int step = StepCount; ; step--)
        {
            setCount(step);
            yield return Wait.RealSeconds(DelayPerStep);
            if (step == 1)
            {
                var show = m_ShowAdCallback;
                m_ShowAdCallback = null;
                show?.Invoke();
            }
            if (step - 1 < 0)
            {
                // the routine is being stopped by Close; nothing may follow it
                m_DelayNow = null;
                Close();
                yield break;
            }
        }
    }

    private void setCount(int i_Step)
    {
        if (CountText is not null) CountText.Content = i_Step.ToString(CultureInfo.InvariantCulture);
    }
}
