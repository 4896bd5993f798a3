using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>Holds the rate-us prompt and gives it to callers.</summary>
public class InteractionManager : Singleton<InteractionManager>
{
    public RateUsPopUp? RateUsPopup;
    /// <summary>The look chosen for the prompt.</summary>
    public RateUsPopupSchema? SelectedSchema;

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        // the prompt lives switched off on its own canvas until it opens
        RateUsPopup ??= Scene.FindObjectOfType<RateUsPopUp>(includeInactive: true);
    }

    public void ShowRateUsPopup() => RateUsPopup?.ShowRateUs();
    public void CloseRateUsPopup() => RateUsPopup?.CloseRateUs();
}
