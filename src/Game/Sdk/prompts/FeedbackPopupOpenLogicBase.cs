namespace OmbrixSDKSlim;

/// <summary>A rule that says whether the feedback prompt should open now.</summary>
public abstract class FeedbackPopupOpenLogicBase
{
    public abstract bool ShouldOpen();
}
