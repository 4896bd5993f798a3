namespace QX.Engine;

/// <summary>Tints of a button by state, multiplied into its target graphic.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A pressable element: click, pointer down and up, drag begin, drag and drag end, a colour block on its target
/// graphic, and an interactable switch (also off when a canvas group above is not interactable).
/// Derived buttons override the pointer handlers (calling the base first keeps the pressed and dragging state) and
/// <see cref="OnInteractableChanged"/>.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool _hovered, _pressed, _dragging;

    private bool _interactable = true;

    /// <summary>The button's own switch; a change is reported to <see cref="OnInteractableChanged"/>.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            OnInteractableChanged();
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>The graphic the colour block tints; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public UIEvent OnClick { get; } = new();
    public UIEvent<PointerEventData> OnPointerDownEvent { get; } = new();
    public UIEvent<PointerEventData> OnPointerUpEvent { get; } = new();
    public UIEvent<PointerEventData> OnBeginDragEvent { get; } = new();
    public UIEvent<PointerEventData> OnDragEvent { get; } = new();
    public UIEvent<PointerEventData> OnEndDragEvent { get; } = new();

    public bool IsPressed => _pressed;

    /// <summary>Interactable, enabled, and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g && g.Enabled)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        return true;
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Image>();

    protected internal override void OnDisable()
    {
        _pressed = _hovered = _dragging = false;
        if (TargetGraphic is { } g) g.StateTint = Colors.Normal;
    }

    protected internal override void LateUpdate()
    {
        if (TargetGraphic is not { } g) return;
        Color target = !IsInteractable() ? Colors.Disabled : _pressed ? Colors.Pressed : _hovered ? Colors.Highlighted : Colors.Normal;
        float dt = Time.UnscaledDeltaTime;
        g.StateTint = Colors.FadeDuration <= 0f || dt <= 0f ? target : Color.Lerp(g.StateTint, target, dt / Colors.FadeDuration);
    }

    /// <summary>Called when <see cref="Interactable"/> changes (not when a canvas group above changes).</summary>
    protected virtual void OnInteractableChanged() { }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        OnPointerDownEvent.Invoke(eventData);
    }

    /// <summary>Ends a press this button took, even when it stopped being interactable in between.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        bool was = _pressed;
        _pressed = false;
        if (was) OnPointerUpEvent.Invoke(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _dragging = true;
        OnBeginDragEvent.Invoke(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData) { if (IsInteractable()) OnDragEvent.Invoke(eventData); }

    /// <summary>Ends a drag this button began, even when it stopped being interactable in between.</summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        bool was = _dragging;
        _dragging = false;
        if (was) OnEndDragEvent.Invoke(eventData);
    }
}
