namespace OmbrixSDKSlim;

/// <summary>Holds the rate-us prompt and gives it to callers.</summary>
public class InteractionManager : Singleton<InteractionManager>
{
    public RateUsPopUp? RateUsPopup;

    public void ShowRateUsPopup() => RateUsPopup?.ShowRateUs();
    public void CloseRateUsPopup() => RateUsPopup?.CloseRateUs();
}
