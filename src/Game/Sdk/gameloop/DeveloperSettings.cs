using QX.Engine;
using QX.Game.Data;

namespace OmbrixSDKSlim;

/// <summary>The development build's switches; developer features work only with <see cref="DebugMode"/> on.</summary>
public static class DeveloperSettings
{
    /// <summary>This run is a development build (the command line's development flag).</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>Developer features are on: a development build with the configuration's master switch on.</summary>
    public static bool DebugMode { get; set; }

    static DeveloperSettings() => StaticState.Register(static () =>
    {
        DebugMode = false;
        IsDevelopmentBuild = false;
    });

    /// <summary>Start-up work of the developer settings, run by the state machine's creation step.</summary>
    public static void OnGameManagerAwake(Scene i_Scene) => GameConfig.Instance?.Debug.InitOnGameManagerAwakeEvent(i_Scene);
}
