/*
 * Drives the consent screen inside a real scene and checks what the player sees, what is stored
 * and which addresses are opened. Most tests build a PromptStage, call open, let the fade run out
 * and then tap through the pointer. The start-up tests go through launchWithSdk instead, where a
 * fake ads SDK reports that consent applies and the game decides for itself whether to show the
 * screen. Stored consent lives in the stage's data folder, so two launches on the same folder
 * share it.
 */
using OmbrixSDKSlim;
using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.Tests.Ads;

namespace QX.Game.Tests.Prompts;

/// <summary>The consent screen by pointer: opened by name, its fade, its links, and "Accept".</summary>
public sealed class ConsentScreenTests
{
    /// <summary>
    /// Opens the screen by name and runs one frame before looking it up. The lookup includes
    /// inactive objects, so a screen that failed to open is still returned and the caller's own
    /// assertion reports it.
    /// </summary>
    private static Screen_GDPR open(PromptStage i_Stage)
    {
        MenuManager.Instance.OpenMenuScreen("Screen_GDPR");
        i_Stage.Host.Step(1);
        return i_Stage.Scene.FindObjectOfType<Screen_GDPR>(includeInactive: true)!;
    }

    [Fact]
    public void OpenedByNameItFadesInOverEveryGameCanvasWithTheConfiguredTexts()
    {
        using var stage = new PromptStage();
        var screen = open(stage);
        Assert.True(screen.SceneObject.ActiveInHierarchy);
        Assert.True(MenuManager.Instance.IsScreenOpened("Screen_GDPR"));
        var canvas = screen.GetComponent<Canvas>()!;
        // The order is strict on both sides: above the rate-us popup and the ads preview, below
        // the pause screen. Moving any of these constants can break it.
        Assert.True(canvas.SortOrder > RateUsPopupSetup.k_SortOrder && canvas.SortOrder > AdsPreviewOverlay.k_SortOrder && canvas.SortOrder < PauseScreen.k_SortOrder);
        Assert.Equal("We've updated our Terms", screen.m_TitleText!.Content);
        Assert.Equal("Terms of Service", screen.m_TermsOfServiceLinkText!.Content);
        Assert.Equal("Privacy Policy", screen.m_PrivacyPolicyLinkText!.Content);
        Assert.Equal("By tapping \"Accept\" you aggree to them", screen.m_AgreeConditionText!.Content);
        Assert.Equal("Accept", screen.m_AcceptButtonText!.Content);

        // out-quad over 0.3 s: 1 - (1 - t)^2 of the way at each moment
        double start = stage.Scene.Time.UnscaledTimeSinceStart;
        var group = screen.m_CanvasGroup!;
        // The frame run by open has already moved the fade on. The 0.25 limit is reached at about
        // 0.04 s, so one ordinary frame fits under it.
        Assert.InRange(group.Alpha, 0f, 0.25f);
        stage.Host.RunFor((float)(0.15 - (stage.Scene.Time.UnscaledTimeSinceStart - start)));
        // Halfway, at 0.15 s, t is 0.5 and alpha is 1 - 0.5^2 = 0.75. The range accepts roughly
        // 0.12 to 0.18 s, which leaves room for the frame already spent.
        Assert.InRange(group.Alpha, 0.65f, 0.85f);
        // 0.15 s and 0.2 s make 0.35 s, past the 0.3 s fade, so alpha must be exactly 1.
        stage.Host.RunFor(0.2f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void AcceptStoresConsentClosesTheScreenAndSaysSo()
    {
        using var stage = new PromptStage();
        int raised = 0;
        // The event is static, so the handler can be attached before the screen is opened.
        Screen_GDPR.OnAcceptButtonPressed += () => raised++;
        var screen = open(stage);
        // Longer than the 0.3 s fade, so the tap lands on a fully shown screen.
        stage.Host.RunFor(0.4f);
        stage.Tap(screen.m_AcceptButton!);
        Assert.True(stage.Frame.Storage.IsGDPRConsentGiven);
        // Reads the raw preference as well as the storage property; the default of 0 makes a
        // missing key fail.
        Assert.Equal(1, stage.Scene.Preferences.GetInt("IsGDPRConsentGiven", 0));
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.False(MenuManager.Instance.IsScreenOpened("Screen_GDPR"));
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachLinkOpensItsAddressAndTheScreenStays(bool i_Privacy)
    {
        using var stage = new PromptStage();
        var screen = open(stage);
        stage.Host.RunFor(0.4f);
        stage.Tap(i_Privacy ? screen.m_PrivacyPolicyButton! : screen.m_TermsOfServiceButton!);
        var gdpr = GDPRData.Current;
        // Comparing the whole list checks both the address and that the tap opened nothing else.
        Assert.Equal([i_Privacy ? gdpr.PrivacyPolicyURL : gdpr.TermsOfServiceURL], stage.Opened);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.False(stage.Frame.Storage.IsGDPRConsentGiven);
    }

    [Fact]
    public void AnEmptyPolicyAddressIsRefusedHarmlessly()
    {
        using var stage = new PromptStage();
        GDPRData.Current.PrivacyPolicyURL = "";
        var warnings = new List<string>();
        void sink(LogLevel i_Level, string i_Message) { if (i_Level == LogLevel.Warning) warnings.Add(i_Message); }
        Log.AddSink(sink, ignoresSwitch: true);
        // The sink is registered globally, so it is removed in the finally block even when an
        // assertion fails; otherwise later tests would go on writing to this list.
        try
        {
            var screen = open(stage);
            stage.Host.RunFor(0.4f);
            stage.Tap(screen.m_PrivacyPolicyButton!);
            Assert.Empty(stage.Opened);
            Assert.Contains(warnings, w => w.Contains("UrlOpener: refused", StringComparison.Ordinal));
            Assert.True(screen.SceneObject.ActiveSelf);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void WhileOpenNoTapReachesTheGame()
    {
        using var stage = new PromptStage();
        var corner = stage.Scene.Input.ScreenSize * new System.Numerics.Vector2(0.5f, 0.04f);
        // The welcome screen must own this point first. Without that, a tap that changes nothing
        // would not show that the consent screen stopped it.
        Assert.True(stage.Host.RunUntil(() => stage.Scene.UI.Raycast(corner)?.Name == nameof(Screen_Welcome), 10f), "the welcome screen never came");
        open(stage);
        Assert.Equal("Backdrop", stage.Scene.UI.Raycast(corner)?.Name);
        stage.Host.Tap(corner);
        stage.Host.Step(3);
        Assert.Equal(eGameState.Idle, stage.Frame.Game.GameState);
    }

    [Fact]
    public void RequiredConsentIsAskedAtStartUpUntilAcceptedAndTheAnswerOutlivesTheLaunch()
    {
        // A fresh name keeps runs apart, while both launches below share the folder and so the
        // stored answer.
        string dir = Path.Combine(Path.GetTempPath(), "qx-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first launch before the second opens the same folder.
            using (var first = launchWithSdk(dir, i_Required: true))
            {
                var screen = first.Stage.Scene.FindObjectOfType<Screen_GDPR>(includeInactive: true)!;
                Assert.True(MenuManager.Instance.IsScreenOpened("Screen_GDPR"), "the adapter did not ask for consent");
                first.Stage.Host.RunFor(0.4f);
                first.Stage.Tap(screen.m_AcceptButton!);
                Assert.False(screen.SceneObject.ActiveSelf);
            }
            using (var second = launchWithSdk(dir, i_Required: true))
            {
                Assert.True(second.Stage.Frame.Storage.IsGDPRConsentGiven);
                Assert.False(MenuManager.Instance.IsScreenOpened("Screen_GDPR"));
                Assert.False(second.Stage.Scene.FindObjectOfType<Screen_GDPR>(includeInactive: true)!.SceneObject.ActiveSelf);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void TheShippedConfigurationAsksForNoConsent()
    {
        // The fake SDK still says consent applies here, so the shipped switch alone accounts for
        // the closed screen.
        using var launched = launchWithSdk(null, i_Required: null);
        Assert.False(GDPRData.Current.IsGDPRRequired);
        Assert.False(MenuManager.Instance.IsScreenOpened("Screen_GDPR"));
    }

    /// <summary>
    /// Owns the stage: disposing this ends the launch and puts the URL handler back.
    /// </summary>
    private sealed class Launched(PromptStage i_Stage) : IDisposable
    {
        public PromptStage Stage { get; } = i_Stage;
        public void Dispose() => Stage.Dispose();
    }

    /// <summary>The game on an outside ads SDK that starts and says consent applies; <paramref name="i_Required"/> null keeps the shipped switch.</summary>
    private static Launched launchWithSdk(string? i_Dir, bool? i_Required)
    {
        var sdk = new AdaptersFakeSdk();
        var stage = new PromptStage(i_Dir, s =>
        {
            // The SDK and the switch are set in the before-launch hook, so they are in place when
            // the game starts and the adapter looks for them.
            MAXMediation.Sdk = sdk;
            if (i_Required is { } required) GameConfig.Instance!.Menus.GDPRData.IsGDPRRequired = required;
        });
        Assert.True(stage.Host.RunUntil(() => sdk.Calls.Contains("InitializeSdk"), 10f), "the adapter never started the SDK");
        // The answer is raised only after the adapter has called InitializeSdk, and the steps
        // after it let the game act on it before the caller asserts.
        AdaptersFakeSdk.OnWorker(() => sdk.RaiseInitialised(eMaxConsentDialogState.Applies));
        stage.Host.Step(3);
        return new Launched(stage);
    }
}
