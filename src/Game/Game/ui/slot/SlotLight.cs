using System.Collections;
using QX.Engine;
using QX.Game.Extensions;

namespace QX.Game.UI;

/// <summary>
/// One bulb of the machine's frame: shown and hidden in turn for random spells. The spells are multiplied by
/// <see cref="TimeScale"/> (the fades are not), so the lights blink slowly while idle and fast while spinning.
/// </summary>
public class SlotLight : Component
{
    public float TimeScale = 1f;
    public Image? m_Image;
    /// <summary>A halo that blinks with the bulb; optional.</summary>
    public Image? m_Glow;
    public RangeValue m_DelayToShow = new(0.1f, 0.35f);
    public RangeValue m_TimeShow = new(0.15f, 0.5f);
    public float m_TimeFade = 0.2f;

    protected override void OnEnable()
    {
        base.OnEnable();
        StartRoutine(blink());
    }

    private IEnumerator blink()
    {
        bool shown = RandomSource.Shared.Value < 0.5f;
        setAlpha(shown ? 1f : 0f);
        while (true)
        {
            if (shown)
            {
                yield return Wait.Seconds(m_TimeShow.Value * TimeScale);
                yield return fade(1f, 0f);
            }
            yield return Wait.Seconds(m_DelayToShow.Value * TimeScale);
            yield return fade(0f, 1f);
            shown = true;
        }
    }

    private IEnumerator fade(float i_From, float i_To)
    {
        for (float t = 0f; t < m_TimeFade; t += Time.DeltaTime)
        {
            setAlpha(MathX.Lerp(i_From, i_To, t / m_TimeFade));
            yield return null;
        }
        setAlpha(i_To);
    }

    private void setAlpha(float i_Alpha)
    {
        if (m_Image.IsAlive()) m_Image.Color = m_Image.Color.WithAlpha(i_Alpha);
        if (m_Glow.IsAlive()) m_Glow.Color = m_Glow.Color.WithAlpha(i_Alpha * 0.8f);
    }
}
