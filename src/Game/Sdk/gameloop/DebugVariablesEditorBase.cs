using System.Text.Json.Serialization;
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The developer switches of the configuration. Every one of them is inert unless the build is a development build
/// and the master switch is on.
/// </summary>
public class DebugVariablesEditorBase
{
    public delegate void EmulateLowFPSChange(bool i_EmulateLowFPS);

    /// <summary>The frame rate the low-frame-rate emulation holds the game at.</summary>
    public const int k_LowFPS = 20;

    [JsonInclude, JsonPropertyName("debugMode")] public bool m_DebugMode;
    [JsonInclude, JsonPropertyName("emulateLowFPS")] public bool m_EmulateLowFPS;
    [JsonInclude, JsonPropertyName("showFPSCounter")] public bool m_ShowFPSCounter;
    [JsonInclude, JsonPropertyName("showGameLoopButtons")] public bool m_ShowGameLoopButtons;

    /// <summary>The frame-rate counter created at start (developer content, set by the scene).</summary>
    [JsonIgnore] public Template? FPSCounterTemplate;

    /// <summary>The game-loop button panel created at start (developer content, set by the scene).</summary>
    [JsonIgnore] public Template? GameLoopButtonsTemplate;

    /// <summary>Where the created panels are put (the scene's root when unset).</summary>
    [JsonIgnore] public Transform? PanelsParent;

    public bool DebugMode => DeveloperSettings.IsDevelopmentBuild && m_DebugMode;
    public bool EmulateLowFPS => DebugMode && m_EmulateLowFPS;
    public bool ShowFPSCounter => DebugMode && m_ShowFPSCounter;

    public bool ShowGameLoopButtons
    {
        get => DebugMode && m_ShowGameLoopButtons;
        set => m_ShowGameLoopButtons = value;
    }

    /// <summary>Creates the counter and the panel that the switches ask for; run by the state machine's creation step.</summary>
    public void InitOnGameManagerAwakeEvent(Scene i_Scene)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        if (ShowFPSCounter) FPSCounterTemplate?.Instantiate(i_Scene, PanelsParent);
        if (ShowGameLoopButtons) GameLoopButtonsTemplate?.Instantiate(i_Scene, PanelsParent);
        if (EmulateLowFPS) i_Scene.Time.TargetFrameRate = k_LowFPS;
    }

    /// <summary>Switches the low-frame-rate emulation; switched off, the target frame rate returns to the default.</summary>
    public void SetEmulateLowFPS(bool i_EmulateLowFPS)
    {
        m_EmulateLowFPS = i_EmulateLowFPS;
        OnEmulateLowFPSChange();
    }

    public void OnEmulateLowFPSChange()
    {
        if (GameManager.IsInstanceNull) return;
        if (EmulateLowFPS) GameManager.Instance.Time.TargetFrameRate = k_LowFPS;
        else GameManager.Instance.SetDefaultFPS();
    }
}

/// <summary>The game's developer settings; they add nothing to the SDK's.</summary>
public sealed class DebugVariablesEditor : DebugVariablesEditorBase;
