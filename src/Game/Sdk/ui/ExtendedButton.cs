using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// A button that reports pointer down and up and the drag steps besides its click, and shows its disabled state by
/// tinting every graphic it lists (its own target image stays with the colour transition). It is set up once with
/// its actions and stays so until reset; switching its object off resets it.
/// </summary>
public class ExtendedButton : Button
{
    public enum eButtonState
    {
        Normal = 0,
        Disabled = 1,
    }

    private static readonly Action s_EmptyAction = static () => { };
    private static readonly Action<PointerEventData> s_EmptyPointerAction = static _ => { };

    public bool m_IsSetup;
    public Action onDown = s_EmptyAction;
    public Action onUp = s_EmptyAction;
    public Action<PointerEventData>? OnDownEvent = s_EmptyPointerAction;
    public Action<PointerEventData>? OnUpEvent = s_EmptyPointerAction;
    public new Action<PointerEventData>? OnBeginDragEvent = s_EmptyPointerAction;
    public new Action<PointerEventData>? OnDragEvent = s_EmptyPointerAction;
    public new Action<PointerEventData>? OnEndDragEvent = s_EmptyPointerAction;
    public CanvasGroup? m_CanvasGroup;
    public Image? m_OriginalImage;
    public Image?[] m_Images = [];
    public Color[] m_ImagesOriginalColors = [];
    public Text?[] m_Texts = [];
    public Color[] m_TextsOriginalColors = [];
    public Text?[] m_TextsTMP = [];
    public Color[] m_TextsTMPOriginalColors = [];
    public Color[] m_TextsTMPOutlineOriginalColors = [];

    protected override void Awake()
    {
        base.Awake();
        m_OriginalImage ??= TargetGraphic as Image;
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
    }

    /// <summary>
    /// Fills the graphic lists from this button's object and its children, each with its present colour as the
    /// normal one: images, plain texts, and texts with an outline (whose outline colour is tinted too).
    /// </summary>
    public void SetRefs()
    {
        m_OriginalImage ??= TargetGraphic as Image ?? GetComponent<Image>();
        var images = GetComponentsInChildren<Image>(true);
        m_Images = [.. images];
        m_ImagesOriginalColors = [.. images.Select(static i => i.Color)];
        var texts = GetComponentsInChildren<Text>(true);
        var plain = texts.Where(static t => t.OutlineWidth <= 0f).ToArray();
        var outlined = texts.Where(static t => t.OutlineWidth > 0f).ToArray();
        m_Texts = plain;
        m_TextsOriginalColors = [.. plain.Select(static t => t.Color)];
        m_TextsTMP = outlined;
        m_TextsTMPOriginalColors = [.. outlined.Select(static t => t.Color)];
        m_TextsTMPOutlineOriginalColors = [.. outlined.Select(static t => t.OutlineColor)];
    }

    // ---- set-up -----------------------------------------------------------------------------------

    /// <summary>Attaches the actions and makes the button interactable; ignored while set up.</summary>
    public void Setup(Action? i_OnClick, Action<PointerEventData>? i_OnDownEvent = null, Action<PointerEventData>? i_OnUpEvent = null,
        Action<PointerEventData>? i_OnBeginDragEvent = null, Action<PointerEventData>? i_OnDragEvent = null,
        Action<PointerEventData>? i_OnEndDragEvent = null)
    {
        if (m_IsSetup) return;
        m_IsSetup = true;
        SetEvents(i_OnClick, i_OnDownEvent, i_OnUpEvent, i_OnBeginDragEvent, i_OnDragEvent, i_OnEndDragEvent);
        SetInteractable(true);
    }

    /// <summary>Adds the click action (when given) and stores the five pointer actions as they are (a null one is not called).</summary>
    public void SetEvents(Action? i_OnClick, Action<PointerEventData>? i_OnDownEvent, Action<PointerEventData>? i_OnUpEvent,
        Action<PointerEventData>? i_OnBeginDragEvent, Action<PointerEventData>? i_OnDragEvent, Action<PointerEventData>? i_OnEndDragEvent)
    {
        if (i_OnClick is not null) OnClick.AddListener(i_OnClick);
        OnDownEvent = i_OnDownEvent;
        OnUpEvent = i_OnUpEvent;
        OnBeginDragEvent = i_OnBeginDragEvent;
        OnDragEvent = i_OnDragEvent;
        OnEndDragEvent = i_OnEndDragEvent;
    }

    /// <summary>Back to not set up: no click listeners, empty pointer actions, not interactable.</summary>
    public virtual void ResetState()
    {
        m_IsSetup = false;
        OnClick.RemoveAllListeners();
        OnDownEvent = OnUpEvent = OnBeginDragEvent = OnDragEvent = OnEndDragEvent = s_EmptyPointerAction;
        SetInteractable(false);
    }

    public virtual void SetInteractable(bool i_Interactable)
    {
        Interactable = i_Interactable;
        SetAssetsState(i_Interactable ? eButtonState.Normal : eButtonState.Disabled);
    }

    /// <summary>Shows or hides the button through its canvas group.</summary>
    public virtual void SetGraphicsVisibility(bool i_Visible)
    {
        if (m_CanvasGroup is not null) m_CanvasGroup.Alpha = i_Visible ? 1f : 0f;
    }

    /// <summary>
    /// Tints the listed graphics with the disabled colour when disabled, white otherwise, over their normal colours
    /// (alpha included). The button's own image is left to the colour transition; a graphic without a normal colour is skipped.
    /// </summary>
    public virtual void SetAssetsState(eButtonState i_State)
    {
        Color tint = i_State == eButtonState.Disabled ? Colors.Disabled : Color.White;
        for (int i = 0; i < m_Images.Length && i < m_ImagesOriginalColors.Length; i++)
        {
            var image = m_Images[i];
            if (image is null || ReferenceEquals(image, m_OriginalImage)) continue;
            image.Color = m_ImagesOriginalColors[i] * tint;
        }
        for (int i = 0; i < m_Texts.Length && i < m_TextsOriginalColors.Length; i++)
            if (m_Texts[i] is { } text) text.Color = m_TextsOriginalColors[i] * tint;
        for (int i = 0; i < m_TextsTMP.Length; i++)
        {
            if (m_TextsTMP[i] is not { } text) continue;
            if (i < m_TextsTMPOriginalColors.Length) text.Color = m_TextsTMPOriginalColors[i] * tint;
            if (i < m_TextsTMPOutlineOriginalColors.Length) text.OutlineColor = m_TextsTMPOutlineOriginalColors[i] * tint;
        }
    }

    // ---- pointer ----------------------------------------------------------------------------------

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        OnDownEvent?.Invoke(eventData);
        onDown?.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        OnUpEvent?.Invoke(eventData);
        onUp?.Invoke();
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        OnBeginDragEvent?.Invoke(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        OnDragEvent?.Invoke(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        OnEndDragEvent?.Invoke(eventData);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_IsSetup) ResetState();
    }
}
