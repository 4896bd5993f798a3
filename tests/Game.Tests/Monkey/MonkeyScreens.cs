using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.Characters;
using QX.Game.UI;

namespace QX.Game.Tests.Monkey;

/// <summary>The screens a player can stand on, read from the scene as a player would see them.</summary>
public static class MonkeyScreens
{
    public const string k_Welcome = "welcome";
    public const string k_Playing = "playing";
    public const string k_Aiming = "aiming";
    public const string k_Win = "win";
    public const string k_Fail = "fail";
    public const string k_Revive = "revive offer";
    public const string k_Settings = "settings panel";
    public const string k_Pause = "pause";
    public const string k_AdsPanel = "ads test panel";
    public const string k_Store = "store";
    public const string k_SlotMachine = "slot machine";

    // found by their objects' names, so the probe holds whether or not a build has these screens
    private const string k_StoreObject = "ScreenStore";
    private const string k_SlotMachineObject = "SlotMachineScreen";

    /// <summary>
    /// Every screen long random runs are expected to reach in each build. The store and the slot machine are seen
    /// and reported where the build has them.
    /// </summary>
    public static readonly string[] k_All = [k_Welcome, k_Playing, k_Aiming, k_Win, k_Fail, k_Revive, k_Settings, k_Pause];

    /// <summary>The ads test panel opens only where the remote switch allows it, as in the development runs.</summary>
    public static readonly string[] k_AllDevelopment = [.. k_All, k_AdsPanel];

    public static void Collect(Scene i_Scene, ISet<string> o_Seen)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        ArgumentNullException.ThrowIfNull(o_Seen);
        foreach (var w in i_Scene.FindObjectsOfType<Screen_Welcome>())
            if (w.IsActiveAndEnabled) o_Seen.Add(k_Welcome);
        if (!GameManager.IsInstanceNull && GameManager.Instance.ExtraGameState == GameManager.eExtraGameState.Playing)
            o_Seen.Add(k_Playing);
        foreach (var p in i_Scene.FindObjectsOfType<CharacterPlayer>())
            if (p.State == CharacterPlayer.eState.Aim) o_Seen.Add(k_Aiming);
        foreach (var s in i_Scene.FindObjectsOfType<ScreenWin>())
            if (IsShowing(s)) o_Seen.Add(k_Win);
        foreach (var s in i_Scene.FindObjectsOfType<LevelFailScreen>())
            if (IsShowing(s)) o_Seen.Add(k_Fail);
        foreach (var r in i_Scene.FindObjectsOfType<ReviveController>())
            if (r.IsActiveAndEnabled) o_Seen.Add(k_Revive);
        if (i_Scene.Find(nameof(SettingsPanel)) is { ActiveInHierarchy: true }) o_Seen.Add(k_Settings);
        foreach (var p in i_Scene.FindObjectsOfType<PauseScreen>())
            if (p.IsShown) o_Seen.Add(k_Pause);
        foreach (var a in i_Scene.FindObjectsOfType<AdsDebugButtons>(includeInactive: true))
            if (a.SceneObject.ActiveInHierarchy) o_Seen.Add(k_AdsPanel);
        if (i_Scene.Find(k_StoreObject)?.Transform.Find("Root") is { SceneObject.ActiveInHierarchy: true }) o_Seen.Add(k_Store);
        if (i_Scene.Find(k_SlotMachineObject) is not null) o_Seen.Add(k_SlotMachine);
    }

    // a screen of the level's events stays on and shows or hides its content
    private static bool IsShowing(MenuScreenBaseV2 i_Screen) =>
        i_Screen.IsActiveAndEnabled && (i_Screen.m_Root is null || i_Screen.m_Root.ActiveInHierarchy);
}
