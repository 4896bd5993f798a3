using QX.Engine;

namespace OmbrixSDKSlim.UI;

/// <summary>
/// A sliding on/off switch: a click flips it, the knob slides to the on or the off mark and the indicator shows
/// the matching image; the owner hears every new state through <see cref="OnToggle"/>.
/// </summary>
public class ToggleButton : Component
{
    public delegate void ToggleCallback(bool i_IsOn);

    public const float k_SlideTime = 0.25f;
    public const string k_TitleName = "Title";
    public const string k_OffPositionName = "offPosition";
    public const string k_OnPositionName = "onPosition";

    public Button? m_Button;
    public Text? m_Title;
    public ImageToggle? m_ToggleImage;
    public Transform? m_OffPosition;
    public Transform? m_OnPosition;
    public ToggleCallback OnToggle = static _ => { };
    public bool m_isOn;
    public Transform? m_DummyTransform;

    private Tween? m_KnobTween;

    /// <summary>True while the knob is sliding.</summary>
    public bool IsSliding => m_KnobTween is { IsActive: true };

    protected override void OnEnable()
    {
        base.OnEnable();
        m_Button?.OnClick.AddListener(OnButtonDown);
        SetState(m_isOn, false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_Button?.OnClick.RemoveAllListeners();
    }

    /// <summary>Names the switch and sets it without a slide (the previous callback hears that), then takes the new callback.</summary>
    public virtual void Set(string i_Title, bool i_State, ToggleCallback i_Callback)
    {
        if (m_Title is not null) m_Title.Content = i_Title ?? "";
        SetState(i_State, false);
        OnToggle = i_Callback ?? (static _ => { });
    }

    public virtual void SetState(bool i_SetTrue, bool i_Animate)
    {
        stopKnob();
        m_DummyTransform = i_SetTrue ? m_OnPosition : m_OffPosition;
        var knob = m_ToggleImage?.Transform;
        if (knob is not null && m_DummyTransform is not null)
        {
            if (i_Animate) m_KnobTween = slide(knob, m_DummyTransform);
            else place(knob, m_DummyTransform);
        }
        m_ToggleImage?.Set(i_SetTrue);
        m_isOn = i_SetTrue;
        OnToggle(i_SetTrue);
    }

    public virtual void OnButtonDown()
    {
        stopKnob();
        SetState(!m_isOn, true);
    }

    /// <summary>Finds the parts by their places and names under this object.</summary>
    public void SetRefs()
    {
        m_Button = GetComponentInChildren<Button>(true);
        m_Title = Transform.FindDeep(k_TitleName)?.SceneObject.GetComponent<Text>();
        m_ToggleImage = GetComponentInChildren<ImageToggle>(true);
        m_OffPosition = Transform.FindDeep(k_OffPositionName);
        m_OnPosition = Transform.FindDeep(k_OnPositionName);
    }

    private void stopKnob()
    {
        m_KnobTween?.Kill();
        m_KnobTween = null;
    }

    // interface parts move by their anchored position, which the layout keeps; other objects by the local position
    private static void place(Transform i_Knob, Transform i_Target)
    {
        if (i_Knob is RectTransform knob && i_Target is RectTransform target) knob.AnchoredPosition = target.AnchoredPosition;
        else i_Knob.LocalPosition = i_Target.LocalPosition;
    }

    private static Tween slide(Transform i_Knob, Transform i_Target)
    {
        Tween tween = i_Knob is RectTransform knob && i_Target is RectTransform target
            ? knob.TweenAnchorPos(target.AnchoredPosition, k_SlideTime)
            : i_Knob.TweenLocalMove(i_Target.LocalPosition, k_SlideTime);
        // on real time like the menus' own animations, so a slowed game does not slow the switch
        return tween.SetEase(Ease.OutCirc).SetRealTime();
    }
}
