using System.Collections;
using System.Numerics;
using QX.Engine;
using QX.Game.Managers;

namespace QX.Game.UI;

/// <summary>
/// One reel: a strip of ten symbols running down a slightly curved, perspective-squeezed path whose centre line
/// is y = 0. Told to stop on a symbol, it slows down (or not, for a hard stop), puts the symbol on the strip's top
/// icon, waits for that symbol to come to the centre and settles it exactly on the line.
/// </summary>
public class SlotLine : Component
{
    public enum eState
    {
        WaitStart = 0,
        Run = 1,
        Stop = 2,
    }

    public sealed class ScaleData
    {
        public bool m_IsWork = true;
        public float m_Scale = 0.55f;
        public float m_PositionScaleStart = 60f;
        public float m_PositionScaleFinish = 420f;
    }

    public const int k_IconCount = 10;

    public RectTransform? m_PositionStart;
    public RectTransform? m_Icons;
    public float m_DeltaPosition = 200f;
    public Template? m_IconTemplate;
    public ScaleData m_Scale = new();
    /// <summary>Distances from the centre line between which a symbol fades out: the reel's window.</summary>
    public Vector2 m_Window = new(300f, 420f);
    public int m_Index;
    public float m_Progress;
    public eState m_State;
    public IReadOnlyList<SlotMachineV2.PrizeData> m_Prizes = [];
    public List<SlotPrizeIcon> m_PrizeIcons = [];
    public SlotPrizeIcon? m_Reward;
    public float m_VelocityNow;

    private Tween? m_StopTween;

    /// <summary>The strip's length in canvas units: one full turn of <see cref="m_Progress"/>.</summary>
    public float TurnLength => m_DeltaPosition * (k_IconCount + 1);

    /// <summary>The symbol an icon shows: the first of the list with its picture.</summary>
    public SlotMachineV2.PrizeData? SymbolOf(SlotPrizeIcon? i_Icon)
    {
        if (i_Icon?.Image is not { } image) return null;
        foreach (var p in m_Prizes)
            if (ReferenceEquals(p.Icon, image.Sprite)) return p;
        return null;
    }

    public void Init(IReadOnlyList<SlotMachineV2.PrizeData> i_Prizes)
    {
        ArgumentNullException.ThrowIfNull(i_Prizes);
        stopTween();
        StopAllRoutines();
        m_Prizes = i_Prizes;
        foreach (var icon in m_PrizeIcons)
            if (icon.IsAlive()) icon.SceneObject.Destroy();
        m_PrizeIcons.Clear();
        m_Reward = null;
        if (m_IconTemplate is null || m_Icons is null || i_Prizes.Count == 0)
        {
            m_State = eState.WaitStart;
            return;
        }
        var random = RandomSource.Shared;
        for (int i = 0; i < k_IconCount; i++)
        {
            var icon = m_IconTemplate.Instantiate(SceneObject.Scene, m_Icons).GetComponent<SlotPrizeIcon>()
                ?? throw new InvalidOperationException($"reel '{SceneObject.Name}': the icon template '{m_IconTemplate.Name}' has no {nameof(SlotPrizeIcon)}");
            setIcon(icon, i_Prizes[random.Range(0, i_Prizes.Count)]);
            m_PrizeIcons.Add(icon);
        }
        // every symbol (up to ten) somewhere on the strip
        var free = new List<int>(k_IconCount);
        for (int i = 0; i < k_IconCount; i++) free.Add(i);
        for (int p = 0; p < i_Prizes.Count && free.Count > 0; p++)
        {
            int pick = random.Range(0, free.Count);
            setIcon(m_PrizeIcons[free[pick]], i_Prizes[p]);
            free.RemoveAt(pick);
        }
        m_Progress = 0f;
        UpdatePosition();
        m_State = eState.WaitStart;
    }

    /// <summary>Starts spinning at the speed of this reel's place.</summary>
    public void Run(float i_Velocity)
    {
        stopTween();
        StopAllRoutines();
        m_State = eState.Run;
        m_VelocityNow = i_Velocity;
        m_Reward = null;
    }

    public void StopOn(SlotMachineV2.PrizeData i_Target, SlotMachineV2.SlotMachineData i_Data)
    {
        ArgumentNullException.ThrowIfNull(i_Target);
        ArgumentNullException.ThrowIfNull(i_Data);
        StartRoutine(i_Data.TypeStop == SlotMachineV2.SlotMachineData.eTypeStop.Slow ? slowStop(i_Target, i_Data.StopSlow) : hardStop(i_Target, i_Data.StopHard));
    }

    protected override void Update()
    {
        if (m_State != eState.Run) return;
        m_Progress += m_VelocityNow * Time.DeltaTime;
        if (m_Progress > 1f) m_Progress -= 1f;
        UpdatePosition();
    }

    private IEnumerator slowStop(SlotMachineV2.PrizeData i_Target, SlotMachineV2.SlotMachineData.StopSlowData i_Data)
    {
        float spin = m_VelocityNow;
        for (float t = 0f; t < i_Data.TimeStop; t += Time.DeltaTime)
        {
            m_VelocityNow = MathX.Lerp(spin, i_Data.SpeedStop, t / i_Data.TimeStop);
            yield return null;
        }
        m_VelocityNow = i_Data.SpeedStop;
        yield return findStop(i_Target);
        settle(i_Data.SpeedStop > 0f ? Math.Abs(m_StopAmount) / i_Data.SpeedStop : 0f, Ease.OutSine);
    }

    private IEnumerator hardStop(SlotMachineV2.PrizeData i_Target, SlotMachineV2.SlotMachineData.StopHardData i_Data)
    {
        float speed = m_VelocityNow;
        yield return findStop(i_Target);
        float byAmount = speed > 0f ? Math.Abs(m_StopAmount) / speed : 0f;
        settle(Math.Max(i_Data.TimeStop, byAmount), Ease.OutBounce);
    }

    private float m_StopAmount;

    // the target goes on the top-most icon; the reel runs on until a symbol of the target comes to the centre
    // line from above
    private IEnumerator findStop(SlotMachineV2.PrizeData i_Target)
    {
        SlotPrizeIcon? top = null;
        foreach (var icon in m_PrizeIcons)
            if (top is null || y(icon) > y(top)) top = icon;
        if (top is not null) setIcon(top, i_Target);
        while (true)
        {
            SlotPrizeIcon? nearest = null;
            foreach (var icon in m_PrizeIcons)
                if (nearest is null || Math.Abs(y(icon)) < Math.Abs(y(nearest))) nearest = icon;
            if (nearest is null) yield break;
            // the name, not only the kind: symbols sharing a kind must not turn a decided win into a loss
            if (SymbolOf(nearest) is { } symbol && symbol.Name == i_Target.Name && y(nearest) >= 0f)
            {
                m_Reward = nearest;
                m_StopAmount = y(nearest) / TurnLength;
                yield break;
            }
            yield return null;
        }
    }

    private void settle(float i_Seconds, Ease i_Ease)
    {
        m_State = eState.Stop;
        if (!HapticSpawnManager.IsInstanceNull) HapticSpawnManager.Instance.Haptic(HapticSpawnManager.eEvent.SlotMachineItemStop);
        float from = m_Progress, to = m_Progress + m_StopAmount;
        stopTween();
        if (i_Seconds <= 0f)
        {
            setProgress(to);
            return;
        }
        m_StopTween = SceneObject.Scene.Tweens.Float(from, to, i_Seconds, setProgress).SetEase(i_Ease).SetTarget(this);
    }

    private void setProgress(float i_Value)
    {
        m_Progress = i_Value;
        UpdatePosition();
    }

    private void stopTween()
    {
        m_StopTween?.Kill();
        m_StopTween = null;
    }

    /// <summary>Places every icon on the strip for the current <see cref="m_Progress"/>.</summary>
    public void UpdatePosition()
    {
        var start = m_PositionStart?.AnchoredPosition ?? new Vector2(0f, TurnLength * 0.5f);
        float a = wrap(m_Progress);
        for (int i = 0; i < m_PrizeIcons.Count; i++)
        {
            var icon = m_PrizeIcons[i];
            if (icon.Self is not { } rect) continue;
            float yy = start.Y - m_DeltaPosition * (a * (k_IconCount + 1));
            float bend = start.Y != 0f ? MathX.Clamp01(yy / start.Y * (yy / start.Y)) : 0f;
            rect.AnchoredPosition = new Vector2(MathX.Lerp(0f, start.X, bend), yy);
            float d = Math.Abs(yy);
            float scaleY = m_Scale.m_IsWork ? MathX.Lerp(1f, m_Scale.m_Scale, MathX.InverseLerp(m_Scale.m_PositionScaleStart, m_Scale.m_PositionScaleFinish, d)) : 1f;
            rect.LocalScale = new Vector3(1f, scaleY, 1f);
            // outside the window the symbols fade away, as if the reel turned behind the machine's face
            if (icon.Image is { } image) image.Color = image.Color.WithAlpha(1f - MathX.InverseLerp(m_Window.X, m_Window.Y, d));
            a = wrap(a + 1f / k_IconCount);
        }
    }

    private static float wrap(float i_Value)
    {
        float v = i_Value - MathF.Floor(i_Value);
        return v >= 1f ? 0f : v;
    }

    private static float y(SlotPrizeIcon i_Icon) => i_Icon.Self?.AnchoredPosition.Y ?? 0f;

    private static void setIcon(SlotPrizeIcon i_Icon, SlotMachineV2.PrizeData i_Prize)
    {
        if (i_Icon.Image is not { } image) return;
        image.Sprite = i_Prize.Icon;
        if (i_Prize.Icon is not null) image.SetNativeSize();
    }
}
