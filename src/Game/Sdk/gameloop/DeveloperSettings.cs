namespace OmbrixSDKSlim;

/// <summary>The development build's switches; developer features work only with <see cref="DebugMode"/> on.</summary>
public static class DeveloperSettings
{
    public static bool DebugMode { get; set; }

    static DeveloperSettings() => QX.Engine.StaticState.Register(static () => DebugMode = false);

    /// <summary>Start-up work of the developer settings, run by the state machine's creation step.</summary>
    public static void OnGameManagerAwake() { }
}
