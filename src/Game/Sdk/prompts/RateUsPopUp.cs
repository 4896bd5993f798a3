using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>The rate-us prompt: five stars and three answers, opened on configured levels.</summary>
public class RateUsPopUp : Component
{
    /// <summary>Opens the prompt when <paramref name="i_LevelId"/> (1-based) and the mode allow it; true when it opened.</summary>
    public virtual bool TryShowRateUsOnSpecificLevel(int i_LevelId, ePopupMode i_PopupMode) => false;

    public virtual void ShowRateUs() { }
    public virtual void CloseRateUs() { }
}
