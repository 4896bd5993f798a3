using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Prompts;

/// <summary>An analytics manager that writes down what the prompts tell it.</summary>
internal sealed class RecordingAnalytics : AnalyticsManager
{
    public List<string> Events { get; } = [];

    public override void LogRateUsEvent(string i_RateUsResult)
    {
        base.LogRateUsEvent(i_RateUsResult);
        Events.Add("RateUs " + i_RateUsResult);
    }

    public override void LogRateUsEvent(string i_RateUsResult, int i_NumberOfStars)
    {
        base.LogRateUsEvent(i_RateUsResult, i_NumberOfStars);
        Events.Add("RateUs " + i_RateUsResult + " " + i_NumberOfStars.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public override void LogEvent(string i_EventCategory, string i_EventAction, string i_EventLabel, long i_Value, kv[]? i_FirebaseEventTypes)
    {
        base.LogEvent(i_EventCategory, i_EventAction, i_EventLabel, i_Value, i_FirebaseEventTypes);
        // a rate-us answer reaches the generic event too; it is recorded once, as its own answer above
        if (i_EventCategory != "RateUs") Events.Add($"{i_EventCategory}/{i_EventAction}/{i_EventLabel}/{i_Value}");
    }

    /// <summary>Makes this the manager every caller reaches, in place of the scene's own.</summary>
    public static RecordingAnalytics Install(Scene i_Scene)
    {
        var spy = new RecordingAnalytics();
        s_Instance = spy;
        new SceneObject(i_Scene, nameof(RecordingAnalytics)).AddComponent(spy);
        return spy;
    }
}

/// <summary>
/// The real scene with the analytics answers written down and every opened address caught instead of opened;
/// taps go through the pointer onto the screens as a player's would.
/// </summary>
internal sealed class PromptStage : IDisposable
{
    private readonly Action<string> m_Handler = UrlOpener.Handler;

    public PromptStage(string? i_DataFolder = null, Action<Scene>? i_BeforeLaunch = null, bool i_WithBot = false)
    {
        UrlOpener.Handler = Opened.Add;
        Frame = new FrameHost(i_DataFolder, beforeLaunch: s =>
        {
            if (i_WithBot) QX.Game.SceneContent.AutoplayBot.Build(s);
            i_BeforeLaunch?.Invoke(s);
        });
        Analytics = RecordingAnalytics.Install(Frame.Scene);
        Frame.Host.Step(2);
    }

    public FrameHost Frame { get; }
    public GameHost Host => Frame.Host;
    public Scene Scene => Frame.Scene;
    public RecordingAnalytics Analytics { get; }
    public List<string> Opened { get; } = [];

    public RateUsPopUp Prompt => InteractionManager.Instance.RateUsPopup!;
    public bool PromptOpen => Prompt.CanvasRoot!.SceneObject.ActiveSelf;
    public RateUsEditor Settings => GameSettings.Current.RateUsEditor;

    /// <summary>Asks the prompt as the analytics manager does, and lays it out when it opened.</summary>
    public bool Ask(int i_Level, ePopupMode i_Mode = ePopupMode.LevelComplete)
    {
        bool opened = Prompt.TryShowRateUsOnSpecificLevel(i_Level, i_Mode);
        Host.Step(2);
        return opened;
    }

    /// <summary>A tap in the middle of the element, after checking the element is what the pointer meets there.</summary>
    public void Tap(Component i_Element)
    {
        var centre = i_Element.SceneObject.RectTransform!.ScreenRect.Center;
        var hit = Scene.UI.Raycast(centre);
        Assert.True(hit is not null && (hit == i_Element.SceneObject || hit.Transform.IsChildOf(i_Element.Transform)),
            $"a tap on {i_Element.Name} lands on {hit?.Name ?? "nothing"}");
        Host.Tap(centre);
        Host.Step(2);
    }

    public void TapStar(int i_Index) => Tap(Prompt.StarsButtons[i_Index]);

    public void Dispose()
    {
        Frame.Dispose();
        UrlOpener.Handler = m_Handler;
    }
}
