namespace OmbrixSDKSlim;

public enum eProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>
/// The game-analytics service as the analytics manager sees it: design and progression events, custom dimensions
/// and error reports. Calls come from the main thread; the service may still be starting and must keep what it gets.
/// </summary>
public interface IGameAnalyticsSdk
{
    void ConfigureAvailableCustomDimensions01(IReadOnlyList<string> i_Values);
    void ConfigureAvailableCustomDimensions02(IReadOnlyList<string> i_Values);
    void ConfigureAvailableCustomDimensions03(IReadOnlyList<string> i_Values);
    void Initialize();

    /// <summary>How many error reports the service still accepts this session.</summary>
    int MaxAllowedErrorEvents { get; set; }

    void SetCustomDimension01(string i_Value);
    void NewDesignEvent(string i_EventName);
    void NewDesignEvent(string i_EventName, float i_Value);
    void NewProgressionEvent(eProgressionStatus i_Status, string i_Progression01);

    /// <summary>An exception-level report with its message and stack trace.</summary>
    void NewErrorEvent(string i_Message, string i_StackTrace);
}
