using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.SceneContent;
using QX.Game.UI;

namespace QX.Desktop.Tests;

/// <summary>
/// The bot plays the first level in the real window, through the pointer alone, to its win screen and on to the next
/// level's welcome. On the way the frame is read back at the welcome, while aiming, at the win and at the next
/// welcome, and each must show a drawn scene, not a black or single-colour frame. With $QX_SHOTS naming a folder the
/// pictures are saved there, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AutoplayWindowTests(WindowFixture fixture)
{
    private const float k_TimeOut = 90f;
    private readonly string? _shots = Environment.GetEnvironmentVariable("QX_SHOTS") is { Length: > 0 } s ? s : null;

    [WindowFact]
    public void TheBotWinsTheFirstLevelInTheWindowAndReachesTheNextLevelsWelcome()
    {
        var window = fixture.Window;
        var scene = new Scene();
        scene.Input.ScreenSize = new Vector2(window.Width, window.Height);
        Scene.Active = scene;
        RandomSource.Shared.Reseed(7);
        var failures = new List<string>();
        scene.HookFailed += (c, hook, ex) => failures.Add($"{c.SceneObject.Name} {hook}: {ex.Message}");
        var checkedFrames = new List<string>();
        try
        {
            GameScene.Build(scene, new GameScene.Options { ShowSplash = false, StartLevel = 1 });
            var bot = AutoplayBot.Build(scene);
            int frames = 0;
            bool step(Func<bool> i_Until, string i_What)
            {
                for (; frames < k_TimeOut * 60; frames++)
                {
                    if (i_Until()) return true;
                    window.StepAndPresent(scene);
                }
                Assert.Fail($"not reached in {k_TimeOut} s of play: {i_What}; {FormatState(scene)}; hook failures: {string.Join("; ", failures)}");
                return false;
            }
            void check(string i_Name)
            {
                string? shot = _shots is null ? null : Path.Combine(Directory.CreateDirectory(_shots).FullName, $"autoplay-{i_Name}.png");
                var pixels = window.RenderFrame(scene, savePath: shot);
                frames++;
                AssertDrawn(pixels, i_Name);
                checkedFrames.Add(i_Name);
            }

            step(() => IsWelcomeShown(scene) && LevelSpawner.Instance.LevelObject is not null, "the first level's welcome");
            int level = GameConfig.Instance!.LevelData.Level;
            Assert.Equal(1, level);
            // past the fade from black that opens the level; the bot waits out the same settle before its tap
            for (int i = 0; i < 30; i++, frames++) window.StepAndPresent(scene);
            check("welcome");

            step(() => scene.FindObjectOfType<CharacterPlayer>() is { State: CharacterPlayer.eState.Aim }, "the player aiming");
            // a few frames into the aim, so the crosshair has come in
            for (int i = 0; i < 8; i++, frames++) window.StepAndPresent(scene);
            check("aiming");

            step(() => IsShowing(scene.FindObjectOfType<ScreenWin>()), "the win screen");
            // past the screen's opening animation
            for (int i = 0; i < 60; i++, frames++) window.StepAndPresent(scene);
            Assert.True(IsShowing(scene.FindObjectOfType<ScreenWin>()), "the win screen closed before the bot claimed");
            check("win");

            step(() => GameConfig.Instance.LevelData.Level == level + 1 && GameManager.Instance.GameState == eGameState.Idle
                && IsWelcomeShown(scene) && LevelSpawner.Instance.LevelObject is not null, "the next level's welcome");
            for (int i = 0; i < 30; i++, frames++) window.StepAndPresent(scene);
            check("next-welcome");

            Assert.True(bot.Shots > 0);
            Assert.Empty(failures);
            Assert.Equal(["welcome", "aiming", "win", "next-welcome"], checkedFrames);
        }
        finally
        {
            scene.DestroyAll();
            StaticState.ResetAll();
        }
    }

    private static bool IsWelcomeShown(Scene i_Scene) =>
        !LevelSpawner.IsInstanceNull && i_Scene.FindObjectsOfType<Screen_Welcome>().Exists(w => w.IsActiveAndEnabled);

    private static bool IsShowing(MenuScreenBaseV2? i_Screen) =>
        i_Screen is { IsActiveAndEnabled: true } && (i_Screen.m_Root is null || i_Screen.m_Root.ActiveInHierarchy);

    private static string FormatState(Scene i_Scene) =>
        GameManager.IsInstanceNull ? "no game manager"
            : $"game {GameManager.Instance.GameState}, extra {GameManager.Instance.ExtraGameState}, level {GameConfig.Instance?.LevelData.Level}, "
              + $"player {i_Scene.FindObjectOfType<CharacterPlayer>()?.State}";

    /// <summary>
    /// A drawn scene: on a coarse grid the frame holds many colours, no one colour covers most of it, and it is not
    /// mostly black.
    /// </summary>
    private static void AssertDrawn(FramePixels i_Pixels, string i_Name)
    {
        var counts = new Dictionary<int, int>();
        int samples = 0, dark = 0;
        for (int y = 4; y < i_Pixels.Height; y += 12)
            for (int x = 4; x < i_Pixels.Width; x += 12)
            {
                var c = i_Pixels.GetPixel(x, y);
                int r = (int)(c.R * 255f), g = (int)(c.G * 255f), b = (int)(c.B * 255f);
                int key = (r >> 4) << 8 | (g >> 4) << 4 | b >> 4;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                if (r + g + b < 40) dark++;
                samples++;
            }
        int largest = counts.Values.Max();
        Assert.True(counts.Count >= 24, $"{i_Name}: only {counts.Count} colours on screen");
        Assert.True(largest < samples * 0.6, $"{i_Name}: one colour covers {100 * largest / samples}% of the frame");
        Assert.True(dark < samples / 2, $"{i_Name}: {100 * dark / samples}% of the frame is black");
    }
}
