/*
 * Builds the whole game at a given window size, brings up one prompt, and checks the screen
 * rectangles of its parts. Each test passes its size to ratePrompt or consent, which hand their
 * steps to inScene; that method sets up the window and scene, waits for the level, runs the steps
 * and cleans up even when they fail. Both end in checkLayout. The window comes from the fixture
 * and outlives each test, so its size has to be put back.
 */
using System.Numerics;
using OmbrixSDKSlim;
using OmbrixSDKSlim.MenuManagerV1;
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Managers;
using QX.Game.SceneContent;

namespace QX.Desktop.Tests;

/// <summary>
/// The rate-us prompt over the win screen and the consent screen over the welcome screen, drawn in the real
/// window tall and wide: every part on the screen, inside its card and clear of the others. With $QX_SHOTS naming a
/// folder the pictures are saved there, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PromptsWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// An unset variable and an empty one both give null, which turns the saving of pictures off.
    /// </summary>
    private readonly string? _shots = Environment.GetEnvironmentVariable("QX_SHOTS") is { Length: > 0 } s ? s : null;

    [WindowFact]
    public void TheRatePromptOverTheWinScreenTall() => ratePrompt(540, 960);

    [WindowFact]
    public void TheRatePromptOverTheWinScreenWide() => ratePrompt(1280, 720);

    [WindowFact]
    public void TheConsentScreenTall() => consent(540, 960);

    [WindowFact]
    public void TheConsentScreenWide() => consent(1280, 720);

    private void ratePrompt(int i_Width, int i_Height) => inScene(i_Width, i_Height, (window, scene) =>
    {
        // The level is started and a frame drawn before it is finished, so the win screen is
        // reached through the game's own states. The 60 frames after that let the screen come up
        // before the prompt is asked for.
        GameManager.Instance.LevelStarted();
        window.RenderFrame(scene);
        GameManager.Instance.SetExtraStateFinished();
        for (int i = 0; i < 60; i++) window.RenderFrame(scene);
        var prompt = InteractionManager.Instance.RateUsPopup!;
        Assert.True(prompt.TryShowRateUsOnSpecificLevel(6, ePopupMode.LevelComplete));
        for (int i = 0; i < 10; i++) window.RenderFrame(scene);
        // Index 3 is the fourth star; pressing it should light stars 0 to 3, which is the count of
        // 4 asserted at the end.
        prompt.StarsButtons[3].OnClick.Invoke();
        string? shot = shotPath($"rate-us-{i_Width}x{i_Height}.png");
        // Only the last of the 30 frames is saved, once the prompt has had time to settle.
        for (int i = 0; i < 30; i++) window.RenderFrame(scene, savePath: i == 29 ? shot : null);

        var card = prompt.Transform.Find("Card")!;
        var parts = new List<(string, Rect)> { ("title", rect(prompt.TitleBg!)), ("yes", rect(prompt.ButtonYes!)), ("later", rect(prompt.ButtonLater!)), ("no", rect(prompt.ButtonNo!)) };
        for (int i = 0; i < prompt.Stars.Length; i++) parts.Add(("star " + i, rect(prompt.Stars[i])));
        checkLayout(window, rect(card), parts);
        Assert.Equal(4, prompt.LitStarCount());
    });

    private void consent(int i_Width, int i_Height) => inScene(i_Width, i_Height, (window, scene) =>
    {
        MenuManager.Instance.OpenMenuScreen("Screen_GDPR");
        string? shot = shotPath($"consent-{i_Width}x{i_Height}.png");
        for (int i = 0; i < 40; i++) window.RenderFrame(scene, savePath: i == 39 ? shot : null);
        var screen = scene.FindObjectOfType<Screen_GDPR>()!;
        // Full opacity shows that the 40 frames were enough for the screen to finish appearing;
        // the layout is only measured after that.
        Assert.Equal(1f, screen.m_CanvasGroup!.Alpha);
        var card = screen.Transform.Find("Card")!;
        checkLayout(window, rect(card),
        [
            ("shield", rect(card.Find("Shield")!)), ("title", rect(screen.m_TitleText!)), ("privacy", rect(screen.m_PrivacyPolicyButton!)),
            ("terms", rect(screen.m_TermsOfServiceButton!)), ("agree", rect(screen.m_AgreeConditionText!)), ("accept", rect(screen.m_AcceptButton!)),
        ]);
    });

    private static Rect rect(Component i_Element) => i_Element.SceneObject.RectTransform!.ScreenRect;
    private static Rect rect(Transform i_Element) => i_Element.SceneObject.RectTransform!.ScreenRect;

    /// <summary>The card on the screen; every part of some size, inside the screen, and clear of every other part.</summary>
    private static void checkLayout(DesktopWindow i_Window, Rect i_Card, IReadOnlyList<(string Name, Rect Rect)> i_Parts)
    {
        var screen = new Rect(0, 0, i_Window.Width, i_Window.Height);
        // A rectangle equals its intersection with the screen only if it lies wholly inside it, so
        // this one comparison covers all four edges.
        Assert.Equal(i_Card, i_Card.Intersect(screen));
        foreach (var (name, r) in i_Parts)
        {
            Assert.True(r.Width > 20 && r.Height > 10, $"{name} is {r}");
            Assert.Equal(r, r.Intersect(screen));
        }
        // Starting b at a + 1 compares each pair once and no part with itself.
        for (int a = 0; a < i_Parts.Count; a++)
            for (int b = a + 1; b < i_Parts.Count; b++)
            {
                var overlap = i_Parts[a].Rect.Intersect(i_Parts[b].Rect);
                // Parts that merely share an edge have an overlap of zero area and pass.
                Assert.True(overlap.Width * overlap.Height == 0, $"{i_Parts[a].Name} overlaps {i_Parts[b].Name}");
            }
    }

    /// <summary>
    /// CreateDirectory returns the folder whether or not it already exists, so every test may call
    /// this. A null path makes RenderFrame save nothing.
    /// </summary>
    private string? shotPath(string i_Name) => _shots is null ? null : Path.Combine(Directory.CreateDirectory(_shots).FullName, i_Name);

    private void inScene(int i_Width, int i_Height, Action<DesktopWindow, Scene> i_Body)
    {
        var window = fixture.Window;
        window.SetSize(i_Width, i_Height);
        var scene = new Scene();
        // Taken from the window after SetSize, so input and layout work with the size the window
        // really has.
        scene.Input.ScreenSize = new Vector2(window.Width, window.Height);
        Scene.Active = scene;
        try
        {
            GameScene.Build(scene, new GameScene.Options { ShowSplash = false, StartLevel = 6 });
            // The level appears some frames after Build, so frames are drawn until it is there,
            // 300 at most. IsInstanceNull is asked first, so Instance is not touched before the
            // spawner exists.
            for (int i = 0; i < 300 && (LevelSpawner.IsInstanceNull || LevelSpawner.Instance.LevelObject is null); i++) window.RenderFrame(scene);
            for (int i = 0; i < 30; i++) window.RenderFrame(scene);
            i_Body(window, scene);
        }
        finally
        {
            // Other tests in this collection share the window and read pixels at places fixed for
            // 540 × 960. Static state is reset last, after the scene's objects are gone, so the
            // next test starts without this game's managers.
            window.SetSize(540, 960);
            scene.DestroyAll();
            StaticState.ResetAll();
        }
    }
}
