using System.Numerics;
using OmbrixSDKSlim;
using QX.Desktop;
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Characters;
using QX.Game.Managers;
using QX.Game.UI;

namespace QX.Tools.ReadmeShots;

/// <summary>
/// Takes one of the README's screenshots from the real game: the game's own launch wiring (player data in a new
/// folder, the simulated ad network, the bot where it plays) in a real window, stepped frame by frame until the
/// moment the picture shows, then saved. One picture per run: tools/readme-shots.sh runs it once for each.
/// </summary>
internal static class Program
{
    /// <summary>Frames after which a picture that never came is given up on (two minutes of game time).</summary>
    private const int k_FrameLimit = 60 * 120;

    private static readonly Dictionary<string, Func<Shot>> s_Shots = new()
    {
        ["welcome"] = () => new WelcomeShot(),
        ["aiming"] = () => new AimingShot(),
        ["boss"] = () => new BossShot(),
        ["win"] = () => new WinShot(),
        ["revive"] = () => new ReviveShot(),
        ["store"] = () => new MenuButtonShot("ButtonStore"),
        ["slot"] = () => new MenuButtonShot("ButtonSlotMachine"),
    };

    /// <summary>Exit codes: 0 saved, 1 the moment never came, 2 bad command line, 4 the screen is not in this build.</summary>
    private static int Main(string[] i_Args)
    {
        if (i_Args.Length != 2 || !s_Shots.TryGetValue(i_Args[0], out var make))
        {
            Console.Error.WriteLine($"usage: readme-shots SHOT FILE.png   (SHOT: {string.Join(", ", s_Shots.Keys)})");
            return 2;
        }
        string file = Path.GetFullPath(i_Args[1]);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var shot = make();
        string folder = Directory.CreateTempSubdirectory("qx-readme-shot-").FullName;
        var entry = new GameEntry();
        Scene? scene = null;
        try
        {
            RandomSource.Shared.Reseed(7);
            var options = shot.Options with { DataFolder = folder, Splash = false, Seed = 7 };
            using var window = DesktopWindow.Open(new WindowOptions { Width = options.Width, Height = options.Height, Title = entry.Title, Hidden = true, Audio = false });
            scene = new Scene();
            scene.Input.ScreenSize = new Vector2(window.Width, window.Height);
            Scene.Active = scene;
            entry.Build(scene, options);
            for (int frame = 0; frame < k_FrameLimit; frame++)
            {
                var state = shot.Step(scene, frame);
                if (state == Shot.eState.Missing)
                {
                    Console.Error.WriteLine($"readme-shots {i_Args[0]}: {shot.Missing}");
                    return 4;
                }
                bool save = state == Shot.eState.Ready;
                window.RenderFrame(scene, 1f / 60f, save ? file : null);
                if (save)
                {
                    Console.WriteLine($"readme-shots {i_Args[0]}: {file} (frame {frame})");
                    return 0;
                }
            }
            Console.Error.WriteLine($"readme-shots {i_Args[0]}: the moment did not come in {k_FrameLimit} frames ({shot.Missing})");
            return 1;
        }
        finally
        {
            if (scene is not null)
            {
                scene.DestroyAll();
                entry.Shutdown(scene);
            }
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>One picture: how the game is launched for it, and the frame it is taken on.</summary>
internal abstract class Shot
{
    public enum eState { Waiting, Ready, Missing }

    public virtual LaunchOptions Options => new() { Level = 1 };
    /// <summary>What was being waited for, for the message when it never comes.</summary>
    public string Missing { get; protected set; } = "";

    /// <summary>Called before each frame; Ready saves that frame.</summary>
    public abstract eState Step(Scene i_Scene, int i_Frame);

    protected static bool LevelBuilt => !LevelSpawner.IsInstanceNull && LevelSpawner.Instance.LevelObject is not null;

    protected static CharacterPlayer? Player(Scene i_Scene) => i_Scene.FindObjectOfType<CharacterPlayer>();

    /// <summary>Counts frames while a condition holds, from zero again whenever it breaks.</summary>
    protected sealed class Held
    {
        private int m_Frames;
        public bool For(bool i_Holds, int i_Frames) => (m_Frames = i_Holds ? m_Frames + 1 : 0) >= i_Frames;
    }
}

/// <summary>The welcome screen over the first level, once its entrance has played.</summary>
internal sealed class WelcomeShot : Shot
{
    private readonly Held m_Built = new();

    public override eState Step(Scene i_Scene, int i_Frame)
    {
        Missing = "the first level to be built";
        return m_Built.For(LevelBuilt, 90) ? eState.Ready : eState.Waiting;
    }
}

/// <summary>The bot on the second level, risen from cover and holding its aim on an enemy.</summary>
internal sealed class AimingShot : Shot
{
    private readonly Held m_Aiming = new();

    public override LaunchOptions Options => new() { Level = 2, Autoplay = true };

    public override eState Step(Scene i_Scene, int i_Frame)
    {
        Missing = "the player to aim";
        var player = Player(i_Scene);
        return m_Aiming.For(player is { State: CharacterPlayer.eState.Aim }, 14) ? eState.Ready : eState.Waiting;
    }
}

/// <summary>The first world's boss level, mid-fight: the boss already hit and the player aiming at it again.</summary>
internal sealed class BossShot : Shot
{
    private readonly Held m_Aiming = new();

    public override LaunchOptions Options => new() { Level = 5, Autoplay = true };

    public override eState Step(Scene i_Scene, int i_Frame)
    {
        Missing = "the boss to be hit and the player to aim again";
        var boss = i_Scene.FindObjectOfType<CharacterBossSimpleShoot>();
        bool hurt = boss is not null && boss.IsAlive() && boss.Health > 0 && boss.Health < boss.StartHealth;
        return m_Aiming.For(hurt && Player(i_Scene) is { State: CharacterPlayer.eState.Aim }, 14) ? eState.Ready : eState.Waiting;
    }
}

/// <summary>The win screen of the first level, which the bot wins, before it claims the reward.</summary>
internal sealed class WinShot : Shot
{
    private readonly Held m_Shown = new();

    public override LaunchOptions Options => new() { Level = 1, Autoplay = true };

    public override eState Step(Scene i_Scene, int i_Frame)
    {
        Missing = "the win screen";
        var win = i_Scene.FindObjectOfType<LevelCompleteController>();
        // the bot claims once the screen has settled; the picture is taken just before
        return m_Shown.For(win is not null, (int)(QX.Game.SceneContent.AutoplayBot.k_ButtonSettle * 60) - 6) ? eState.Ready : eState.Waiting;
    }
}

/// <summary>
/// The revive offer: the level is started, the player reaches its first cover, waits there while the rewarded video
/// loads, and is then dealt a deadly blow, as a shot from an enemy deals it.
/// </summary>
internal sealed class ReviveShot : Shot
{
    private readonly Held m_InCover = new();
    private readonly Held m_Offered = new();
    private bool m_Started;
    private bool m_Killed;

    public override eState Step(Scene i_Scene, int i_Frame)
    {
        if (!m_Started)
        {
            Missing = "the first level to be built";
            if (!LevelBuilt || i_Frame < 60) return eState.Waiting;
            GameManager.Instance.LevelStarted();
            m_Started = true;
        }
        var player = Player(i_Scene);
        if (!m_Killed)
        {
            Missing = "the player to reach cover";
            // three seconds in cover: the simulated network has a video ready by then
            if (!m_InCover.For(player is { State: CharacterPlayer.eState.Cover }, 180)) return eState.Waiting;
            player!.Die(new CharacterBase.DamageData());
            m_Killed = true;
        }
        Missing = "the revive offer";
        var revive = i_Scene.FindObjectOfType<ReviveController>();
        // past the screen's entrance and the pause before its button
        return m_Offered.For(revive is not null && revive.m_Buttons is { ActiveInHierarchy: true }, 40) ? eState.Ready : eState.Waiting;
    }
}

/// <summary>A main-menu button pressed as a finger would, and the screen it opens once it has come in.</summary>
internal sealed class MenuButtonShot(string i_Button) : Shot
{
    private readonly Held m_Welcome = new();
    private int m_PressedAt = -1;

    public override eState Step(Scene i_Scene, int i_Frame)
    {
        if (m_PressedAt < 0)
        {
            Missing = "the welcome screen";
            if (!m_Welcome.For(LevelBuilt, 60)) return eState.Waiting;
            var button = i_Scene.Find(i_Button);
            if (button?.RectTransform is null)
            {
                Missing = $"no main-menu button \"{i_Button}\" in this build";
                return eState.Missing;
            }
            i_Scene.Input.FeedPointerDown(button.RectTransform.ScreenRect.Center);
            m_PressedAt = i_Frame;
            return eState.Waiting;
        }
        if (i_Frame == m_PressedAt + 2) i_Scene.Input.FeedPointerUp(i_Scene.Input.PointerPosition);
        Missing = $"the screen behind \"{i_Button}\" to come in";
        return i_Frame >= m_PressedAt + 90 ? eState.Ready : eState.Waiting;
    }
}
