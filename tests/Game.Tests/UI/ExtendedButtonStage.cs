using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.UI;

/// <summary>An ads manager whose rewarded-video readiness the test sets; it takes over as the scene's ads manager.</summary>
public sealed class FakeAdsManager : AdsManager
{
    /// <summary>Answers in turn for each readiness query; the last answer repeats.</summary>
    public Queue<bool> Answers { get; } = new();
    public bool Loaded { get; set; }
    public int Queries { get; private set; }

    public override bool IsRewardVideoLoaded
    {
        get
        {
            Queries++;
            if (Answers.Count > 0) Loaded = Answers.Dequeue();
            return Loaded;
        }
    }

    /// <summary>Keeps the request's close for <see cref="AdsManagerButtonsSeam.CloseRewardVideo"/>; answers from <see cref="IsRewardVideoLoaded"/>.</summary>
    public override eRewardVideoCallResult ShowRewardVideo(RewardVideoSuccess? i_Success, string i_PlacementName, RewardVideoOpen? i_Open,
        RewardVideoClose? i_Close, RewardVideoFail? i_Fail)
    {
        if (!IsRewardVideoLoaded) return eRewardVideoCallResult.RewardVideoIsNotAvailable;
        AdsManagerButtonsSeam.Pending = (i_PlacementName, i_Close);
        return eRewardVideoCallResult.Success;
    }

    internal static void RaiseAvailability(bool i_Available) => raiseRewardVideoAvailabilityChange(i_Available);

    public static FakeAdsManager Install(Scene i_Scene)
    {
        s_Instance = null;
        return new SceneObject(i_Scene, "FakeAds").AddComponent<FakeAdsManager>();
    }

    /// <summary>A video loads or goes, and the next availability poll sees it.</summary>
    public void SetAvailable(bool i_Available)
    {
        Loaded = i_Available;
        AdsManagerButtonsSeam.RaiseRewardVideoAvailabilityChange(i_Available);
    }
}

/// <summary>The fake ads manager's hand controls: the waiting request, the availability poll and the video's close.</summary>
public static class AdsManagerButtonsSeam
{
    internal static (string Placement, RewardVideoClose? Close)? Pending;

    /// <summary>The placement of the request waiting for its close, or null.</summary>
    public static string? PendingPlacement => Pending?.Placement;

    /// <summary>Raises the availability event as a poll that saw a change would.</summary>
    public static void RaiseRewardVideoAvailabilityChange(bool i_Available) => FakeAdsManager.RaiseAvailability(i_Available);

    /// <summary>Closes the waiting video, reporting the close <paramref name="i_Times"/> times; false when none waits.</summary>
    public static bool CloseRewardVideo(bool i_IsRVSuccess, int i_Times = 1)
    {
        var pending = Pending;
        Pending = null;
        if (pending is not { Close: { } close } p) return false;
        for (int i = 0; i < i_Times; i++) close(p.Placement, i_IsRVSuccess);
        return true;
    }
}

/// <summary>
/// A headless canvas stepping 0.1 s frames with a fake ads manager and a data folder of its own; buttons are made
/// as the scene builds them (an image, a canvas group, a child image and a label) and pressed through pointer input.
/// </summary>
public sealed class ExtendedButtonStage : IDisposable
{
    public const float k_Frame = 0.1f;
    public static readonly Color k_DisabledTint = new(1f, 0.5f, 0.5f, 0.5f);

    private readonly string m_DataFolder = Path.Combine(Path.GetTempPath(), "qx-extbutton-" + Guid.NewGuid().ToString("N"));
    private readonly Transform m_Canvas;
    private int m_Count;

    public ExtendedButtonStage()
    {
        StaticState.ResetAll();
        AdsManagerButtonsSeam.Pending = null;
        Directory.CreateDirectory(m_DataFolder);
        Host = new GameHost(new GameHostOptions { FrameTime = k_Frame, DataFolder = m_DataFolder });
        var canvas = new SceneObject(Host.Scene, "Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        m_Canvas = canvas.Transform;
        Ads = FakeAdsManager.Install(Host.Scene);
        Host.Scene.HookFailed += (c, hook, ex) => Failures.Add($"{c} {hook}: {ex}");
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public FakeAdsManager Ads { get; }
    public List<string> Failures { get; } = [];

    /// <summary>A button of type <typeparamref name="T"/> with its graphic lists filled; the host is launched on the first one.</summary>
    public T Make<T>() where T : ExtendedButton, new()
    {
        var o = new SceneObject(Scene, "Button" + m_Count, m_Canvas, rectTransform: true);
        var rt = o.RectTransform!;
        rt.SetAnchor(new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = new Vector2(0, -300 + 200 * m_Count++);
        rt.SizeDelta = new Vector2(300, 120);
        o.AddComponent<Image>().Color = new Color(0.2f, 0.8f, 0.2f);
        o.AddComponent<CanvasGroup>();
        var icon = new SceneObject(Scene, "Icon", o.Transform, rectTransform: true);
        icon.RectTransform!.SizeDelta = new Vector2(60, 60);
        icon.AddComponent<Image>().Color = new Color(1f, 1f, 0.4f, 0.8f);
        var label = new SceneObject(Scene, "Label", o.Transform, rectTransform: true);
        label.RectTransform!.SizeDelta = new Vector2(300, 120);
        var text = label.AddComponent<Text>();
        text.Content = "Revive";
        text.Color = new Color(1f, 1f, 1f);
        text.OutlineWidth = 2f;
        text.OutlineColor = new Color(0f, 0.2f, 0f);
        var caption = new SceneObject(Scene, "Caption", o.Transform, rectTransform: true);
        caption.AddComponent<Text>().Color = new Color(0.6f, 0.6f, 1f);
        var button = o.AddComponent<T>();
        button.Colors = button.Colors with { Disabled = k_DisabledTint };
        button.SetRefs();
        if (!m_Launched)
        {
            Host.Launch();
            m_Launched = true;
        }
        Host.Step(); // laid out, so its place on the screen is known
        return button;
    }

    private bool m_Launched;

    public static Vector2 PointOf(Component i_Button) => i_Button.SceneObject.RectTransform!.ScreenRect.Center;

    public void Tap(Component i_Button) => Host.Tap(PointOf(i_Button));

    public void RunFor(float i_Seconds) => Host.Step((int)MathF.Round(i_Seconds / k_Frame));

    public void Dispose()
    {
        Host.Dispose();
        StaticState.ResetAll();
        Directory.Delete(m_DataFolder, recursive: true);
    }
}
