using QX.Engine;
using QX.Game.Extensions;

namespace QX.Game.UI;

/// <summary>
/// One bulb of the machine's frame: shown and hidden in turn for random spells. The spells are multiplied by
/// <see cref="TimeScale"/> (the fades are not), so the lights blink slowly while idle and fast while spinning.
/// </summary>
public class SlotLight : Component
{
    private enum ePhase { Shown, FadeOut, Hidden, FadeIn }

    public float TimeScale = 1f;
    public Image? m_Image;
    /// <summary>A halo that blinks with the bulb; optional.</summary>
    public Image? m_Glow;
    public RangeValue m_DelayToShow = new(0.1f, 0.35f);
    public RangeValue m_TimeShow = new(0.15f, 0.5f);
    public float m_TimeFade = 0.2f;

    // a loop of four phases driven frame by frame: dozens of bulbs blink at once, so nothing is made per blink
    private ePhase m_Phase;
    private float m_Left;

    protected override void OnEnable()
    {
        base.OnEnable();
        bool shown = RandomSource.Shared.Value < 0.5f;
        setAlpha(shown ? 1f : 0f);
        enter(shown ? ePhase.Shown : ePhase.Hidden);
    }

    protected override void Update()
    {
        m_Left -= Time.DeltaTime;
        if (m_Phase is ePhase.FadeOut or ePhase.FadeIn)
        {
            float t = m_TimeFade > 0f ? MathX.Clamp01(1f - m_Left / m_TimeFade) : 1f;
            setAlpha(m_Phase == ePhase.FadeIn ? t : 1f - t);
        }
        if (m_Left > 0f) return;
        enter(m_Phase switch
        {
            ePhase.Shown => ePhase.FadeOut,
            ePhase.FadeOut => ePhase.Hidden,
            ePhase.Hidden => ePhase.FadeIn,
            _ => ePhase.Shown,
        });
    }

    private void enter(ePhase i_Phase)
    {
        m_Phase = i_Phase;
        m_Left = i_Phase switch
        {
            ePhase.Shown => m_TimeShow.Value * TimeScale,
            ePhase.Hidden => m_DelayToShow.Value * TimeScale,
            _ => m_TimeFade,
        };
        if (i_Phase == ePhase.Shown) setAlpha(1f);
        else if (i_Phase == ePhase.Hidden) setAlpha(0f);
    }

    private void setAlpha(float i_Alpha)
    {
        if (m_Image.IsAlive()) m_Image.Color = m_Image.Color.WithAlpha(i_Alpha);
        if (m_Glow.IsAlive()) m_Glow.Color = m_Glow.Color.WithAlpha(i_Alpha * 0.8f);
    }
}
