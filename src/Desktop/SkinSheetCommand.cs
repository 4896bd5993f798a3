/*
 * Draws two contact sheets of character skins through one hidden window. Run loads the
 * configuration, makes sure there is a display, opens the window and calls Render once for each
 * sheet; Render builds a scene of its own, saves it and destroys it. The exit code is 0 when both
 * files are written, GameLauncher.NoDisplay without a display, and 1 for bad content or a failed
 * write.
 */
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Data;
using QX.Game.SceneContent;

namespace QX.Desktop;

/// <summary>
/// Renders the character skins to two PNG files: every skin the store sells side by side with its title
/// (skins-player.png), and the looks the opponents wear (skins-opponents.png).
/// </summary>
internal static class SkinSheetCommand
{
    /// <summary>
    /// The opponents' looks are listed here, while the player's come from the loaded configuration.
    /// </summary>
    private static readonly (string Name, string Title)[] s_Opponents =
    [
        (CharacterSkins.k_ShooterEnemy, "Shooter"), (CharacterSkins.k_HostageTaker, "Hostage-taker"), (CharacterSkins.k_AxeMan, "Axe man"),
        (CharacterSkins.k_Boss, "Boss"), (CharacterSkins.k_BossBrute, "Brute boss"), (CharacterSkins.k_Hostage, "Hostage"),
    ];

    /// <summary>Renders both sheets; the folder was checked by the command line. Bad content or a failed write is one line, exit 1.</summary>
    public static int Run(string outFolder, string contentRoot, TextWriter error)
    {
        // One problem is enough to refuse, even if a configuration was loaded; only the first is
        // printed.
        var (config, problems) = GameConfigFile.Load(Path.Combine(contentRoot, GameConfigFile.FileName));
        if (config is null || problems.Count > 0)
        {
            error.WriteLine($"qx-shooter skin-sheet: {(problems.Count > 0 ? problems[0].ToString() : "no configuration")} (run 'validate')");
            return 1;
        }
        var player = config.SkinsData.SkinsPlayer.m_Skins.Select(s => (s.Name, s.TitleName)).ToArray();
        // Opening the window can still fail after this probe, so the catch below returns the same
        // code.
        if (!DisplayProbe.TryFindDisplay(out string problem))
        {
            error.WriteLine($"qx-shooter: {problem}");
            return GameLauncher.NoDisplay;
        }
        try
        {
            Directory.CreateDirectory(outFolder);
            using var window = DesktopWindow.Open(new WindowOptions { Width = 1800, Height = 620, Title = "QX Shooter skins", Hidden = true, Audio = false });
            Render(window, "skins-player", player, 0.9f, outFolder);
            Render(window, "skins-opponents", s_Opponents, 1.25f, outFolder);
            return 0;
        }
        catch (NoDisplayException ex)
        {
            error.WriteLine($"qx-shooter: {ex.Message}");
            return GameLauncher.NoDisplay;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"qx-shooter skin-sheet: --out: {ex.Message}");
            return 1;
        }
    }

    private static void Render(DesktopWindow window, string name, IReadOnlyList<(string Name, string Title)> skins, float spacing, string outFolder)
    {
        var scene = new Scene($"skins.{name}");
        Scene.Active = scene;
        scene.Input.ScreenSize = new(window.Width, window.Height);
        SkinSheet.Build(scene, skins, spacing);
        // Takes the same skins and spacing as Build, so that the view fits the row just laid out.
        SkinSheet.Frame(scene, skins, spacing);
        string path = Path.Combine(outFolder, name + ".png");
        // The scene is destroyed even when saving fails, so nothing of it is left for the next
        // sheet.
        try
        {
            window.RenderFrame(scene, 0f);
            // Both frames advance time by zero; only this one has a path and writes the file.
            window.RenderFrame(scene, 0f, path);
        }
        finally { scene.DestroyAll(); }
        // Reached only once the file is written, so each printed path is a finished sheet.
        Console.WriteLine(path);
    }
}
