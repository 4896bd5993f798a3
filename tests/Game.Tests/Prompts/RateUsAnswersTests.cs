/*
 * Opens the rate-us prompt on a listed level, answers it with pointer taps and compares the
 * complete list of analytics events and opened addresses. PromptStage supplies both lists: its
 * analytics manager records each answer and its URL handler catches addresses instead of opening
 * them. Star indexes start at 0 while reported ratings start at 1, so TapStar(3) gives "Yes 4".
 * The later tests check how the open prompt shares the screen with the welcome screen, the
 * interaction manager and the autoplay bot.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Prompts;

/// <summary>The prompt answered by pointer: the stars, what each answer reports, and the store page.</summary>
public sealed class RateUsAnswersTests
{
    /// <summary>
    /// The app form of the store address; the test that uses it expects the web form of the same id
    /// to be what is opened.
    /// </summary>
    private const string k_StorePage = "market://details?id=com.qxstudio.covershooter";

    [Theory]
    // tapping star k lights it and every star before it
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    public void AStarLightsItselfAndTheStarsBeforeIt(int i_Star, int i_Lit)
    {
        using var stage = new PromptStage();
        stage.Ask(6);
        var prompt = stage.Prompt;
        Assert.Equal(0, prompt.LitStarCount());
        // Yes stays disabled until a star is lit, so a rating of zero cannot be sent by tapping.
        Assert.False(prompt.ButtonYes!.Interactable);
        stage.TapStar(i_Star);
        Assert.True(prompt.ButtonYes.Interactable);
        Assert.Equal(i_Lit, prompt.LitStarCount());
        // For star index 3, i_Lit is 4: images 0 to 3 must use the lit sprite and image 4 the
        // unlit one.
        for (int i = 0; i < prompt.Stars.Length; i++)
            Assert.Same(i < i_Lit ? prompt.SelectedSchema!.StarOn : prompt.SelectedSchema!.StarOff, prompt.Stars[i].Sprite);
        // a lower star after a higher one puts the higher ones out again
        stage.TapStar(0);
        Assert.Equal(1, prompt.LitStarCount());
    }

    [Theory]
    [InlineData(3, "RateUs Yes 4", false)]
    [InlineData(4, "RateUs Yes 5", true)]
    public void YesReportsTheStarsAndOnlyFiveOpenTheStorePage(int i_Star, string i_Event, bool i_Store)
    {
        using var stage = new PromptStage();
        stage.Ask(6);
        stage.TapStar(i_Star);
        stage.Tap(stage.Prompt.ButtonYes!);
        Assert.False(stage.PromptOpen);
        // Yes ends the prompt for good whatever the rating, four stars as much as five.
        Assert.False(stage.Prompt.IsAllowedToShow);
        // The second entry reads category, action, label and value, as the recording manager joins
        // them. Order matters: the rating is reported before the store visit.
        string[] expected = i_Store ? [i_Event, "OpenStoreURL/com.qxstudio.covershooter/None/0"] : [i_Event];
        Assert.Equal(expected, stage.Analytics.Events);
        // the desktop has no store app: the store's web page for the same id
        Assert.Equal(i_Store ? ["https://play.google.com/store/apps/details?id=com.qxstudio.covershooter"] : [], stage.Opened);
        // Checks separately that the opener accepts the app form, which holds for the four-star
        // case too, where nothing is opened.
        Assert.True(UrlOpener.TryResolve(k_StorePage, out _));
    }

    [Theory]
    [InlineData("Later", "RateUs Later", true)]
    [InlineData("No", "RateUs No", false)]
    public void LaterAndNoReportTheirAnswerWithoutStars(string i_Answer, string i_Event, bool i_StillAllowed)
    {
        using var stage = new PromptStage();
        stage.Ask(6);
        // Five stars are lit first, so the test shows that Later and No ignore them: no rating in
        // the event and no store page.
        stage.TapStar(4);
        stage.Tap(i_Answer == "Later" ? stage.Prompt.ButtonLater! : stage.Prompt.ButtonNo!);
        Assert.Equal([i_Event], stage.Analytics.Events);
        Assert.Empty(stage.Opened);
        Assert.False(stage.PromptOpen);
        Assert.Equal(i_StillAllowed, stage.Prompt.IsAllowedToShow);
    }

    [Fact]
    public void WithoutAStarYesTakesNoTap()
    {
        using var stage = new PromptStage();
        stage.Ask(6);
        // Taps through the host because stage.Tap would first assert that the button is what the
        // pointer meets, which this test does not claim for a disabled button.
        stage.Host.Tap(stage.Prompt.ButtonYes!.SceneObject.RectTransform!.ScreenRect.Center);
        stage.Host.Step(2);
        Assert.True(stage.PromptOpen);
        Assert.Empty(stage.Analytics.Events);
        Assert.True(stage.Prompt.IsAllowedToShow);
    }

    [Fact]
    public void StarsOnByDefaultLetsADirectYesRateFive()
    {
        using var stage = new PromptStage();
        // Set before Ask, since the stars get their starting state when the prompt opens.
        stage.Prompt.StarsOnByDefault = true;
        stage.Ask(6);
        Assert.True(stage.Prompt.ButtonYes!.Interactable);
        Assert.Equal(5, stage.Prompt.LitStarCount());
        stage.Tap(stage.Prompt.ButtonYes);
        Assert.Equal(["RateUs Yes 5", "OpenStoreURL/com.qxstudio.covershooter/None/0"], stage.Analytics.Events);
        Assert.Single(stage.Opened);
    }

    [Fact]
    public void AnEmptyStoreIdOpensNothingAndReportsNoStoreVisit()
    {
        using var stage = new PromptStage();
        // With no id the five-star answer is still reported, but the store event and the address
        // are both left out.
        GameSettings.Current.AndroidStoreId = "";
        stage.Ask(6);
        stage.TapStar(4);
        stage.Tap(stage.Prompt.ButtonYes!);
        Assert.Equal(["RateUs Yes 5"], stage.Analytics.Events);
        Assert.Empty(stage.Opened);
    }

    [Fact]
    public void AReopenedPromptStartsUnlitAndAnswersOnce()
    {
        using var stage = new PromptStage();
        stage.Ask(6);
        stage.TapStar(4);
        stage.Tap(stage.Prompt.ButtonLater!);
        // Level 15 is used because level 6 was spent by the first opening; Later keeps the prompt
        // allowed, so the next listed level may ask.
        Assert.True(stage.Ask(15));
        Assert.Equal(0, stage.Prompt.LitStarCount());
        Assert.False(stage.Prompt.ButtonYes!.Interactable);
        // Index 1 lights two stars. The five lit before Later must not carry over, hence "Yes 2"
        // below.
        stage.TapStar(1);
        stage.Tap(stage.Prompt.ButtonYes);
        // one report per answer: the handlers of the first opening were taken off when it closed
        Assert.Equal(["RateUs Later", "RateUs Yes 2"], stage.Analytics.Events);
    }

    [Fact]
    public void TheOpenPromptLiesOverTheScreensAndTheFadeAndKeepsTapsFromTheGame()
    {
        using var stage = new PromptStage();
        // screen points are y-up: low on the screen, where the welcome screen takes the tap that starts the level
        var besideCard = stage.Scene.Input.ScreenSize * new System.Numerics.Vector2(0.5f, 0.05f);
        // Waits until the welcome screen takes this point, so that the Idle state checked later
        // can only come from the prompt blocking the tap.
        Assert.True(stage.Host.RunUntil(() => stage.Scene.UI.Raycast(besideCard)?.Name == nameof(Screen_Welcome), 10f), "the welcome screen never came");
        stage.Ask(6);
        int order = stage.Prompt.CanvasRoot!.SortOrder;
        // Both must lie below the prompt: a fade drawn above it would hide the card, and a screen
        // above it would take its taps.
        Assert.True(order > ScreensSetup.k_FadeSortOrder && order > ScreensSetup.k_ScreensSortOrder, $"sort order {order}");
        Assert.Equal("Backdrop", stage.Scene.UI.Raycast(besideCard)?.Name);
        stage.Host.Tap(besideCard);
        stage.Host.Step(3);
        Assert.Equal(eGameState.Idle, stage.Frame.Game.GameState);
        Assert.True(stage.PromptOpen);
        stage.Tap(stage.Prompt.ButtonLater!);
        // closed, the same tap starts the level
        Assert.Equal(nameof(Screen_Welcome), stage.Scene.UI.Raycast(besideCard)?.Name);
        stage.Host.Tap(besideCard);
        stage.Host.Step(3);
        Assert.Equal(eGameState.Playing, stage.Frame.Game.GameState);
    }

    [Fact]
    public void TheInteractionManagerHoldsThePromptAndOpensAndClosesIt()
    {
        using var stage = new PromptStage();
        var interaction = InteractionManager.Instance;
        Assert.Same(stage.Prompt, interaction.RateUsPopup);
        Assert.Same(stage.Prompt.SelectedSchema, interaction.SelectedSchema);
        Assert.True(stage.Prompt.Schemas.Length >= 1);
        // This call passes no level or mode, unlike Ask, so it opens the prompt directly.
        interaction.ShowRateUsPopup();
        Assert.True(stage.PromptOpen);
        interaction.CloseRateUsPopup();
        Assert.False(stage.PromptOpen);
    }

    [Fact]
    public void TheAutoplayBotAnswersLaterAndPlaysOn()
    {
        using var stage = new PromptStage(i_WithBot: true);
        Assert.True(stage.Ask(6));
        // the prompt covers the welcome screen's start: the bot can only lead on through the prompt's own answer
        Assert.True(stage.Host.RunUntil(() => stage.Frame.Game.GameState == eGameState.Playing, 15f), "the bot never started the level");
        Assert.False(stage.PromptOpen);
        // An exact match: the bot answers once, and with Later, which leaves the prompt allowed
        // for later levels.
        Assert.Equal(["RateUs Later"], stage.Analytics.Events);
    }
}
