using System.Numerics;
using System.Text;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Monkey;

/// <summary>
/// One seeded run of random player input on the real scene: presses, drags and releases at random points and on
/// the buttons on screen, quick taps and bursts, held presses, cancelled presses, focus lost and regained, the
/// developer keys, game and level resets, and stretches where the bot plays. Everything a person could do reaches
/// the game through the same input feed; what goes wrong is collected, not thrown.
/// </summary>
public sealed class MonkeyRun : IDisposable
{
    /// <summary>
    /// Warnings a healthy run gives, matched by their start. Every other warning, and every error, is a fault.
    /// </summary>
    public static readonly string[] k_AllowedWarnings =
    [
        // the headless host binds no ad network, so the game runs without ads and says so
        "MAXMediation : Init() no ad-mediation SDK is bound",
    ];

    private const int k_History = 40;
    private static readonly Key[] s_Keys = [Key.R, Key.E, Key.Q, Key.Escape, Key.Space, Key.Enter, Key.A, Key.F1, Key.Tab];

    private readonly FrameHost m_Host;
    private readonly Random m_Random;
    private readonly Queue<string> m_Recent = new();
    private readonly Action<LogLevel, string> m_Sink;
    private AutoplayBot? m_Bot;
    private int m_BotFramesLeft;

    public MonkeyRun(int i_Seed, bool i_Developer, int i_StartLevel = 1)
    {
        Seed = i_Seed;
        Developer = i_Developer;
        m_Random = new Random(i_Seed);
        Log.ResetOnce();
        m_Sink = OnLog;
        Log.AddSink(m_Sink, ignoresSwitch: true);
        // development runs also take the remote switch that lets the hidden taps open the ads test panel
        if (i_Developer) AdsDebugButtons.IsTestSuiteEnabledOverride = static () => true;
        StartLevel = i_StartLevel;
        m_Host = new FrameHost(developer: i_Developer, beforeLaunch: _ => QX.Game.Data.LevelData.StartLevelOverride = i_StartLevel);
        m_Host.Scene.HookFailed += OnHookFailed;
    }

    public int Seed { get; }
    public bool Developer { get; }
    public int StartLevel { get; }
    public int Frames { get; private set; }
    public List<string> Faults { get; } = [];
    public HashSet<string> Seen { get; } = [];

    public Scene Scene => m_Host.Scene;
    private InputState Input => Scene.Input;
    private Vector2 ScreenSize => Input.ScreenSize;

    /// <summary>Plays until <paramref name="i_Frames"/> frames have run or the first fault shows.</summary>
    public void Play(int i_Frames)
    {
        while (Frames < i_Frames && Faults.Count == 0) NextAction();
        EndBot();
    }

    /// <summary>The seed, the build and the last actions before the first fault, so the run can be replayed.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append("monkey seed ").Append(Seed).Append(Developer ? " (development build)" : " (normal build)")
            .Append(" from level ").Append(StartLevel).Append(" after ").Append(Frames)
            .AppendLine($" frames; replay with QX_MONKEY_SEED={Seed} QX_MONKEY_LEVEL={StartLevel}");
        foreach (var f in Faults) text.Append("  fault: ").AppendLine(f);
        text.AppendLine("  last actions:");
        foreach (var a in m_Recent) text.Append("    ").AppendLine(a);
        return text.ToString();
    }

    private void NextAction()
    {
        if (m_Bot is not null)
        {
            Step(Math.Min(m_BotFramesLeft, 30));
            m_BotFramesLeft -= 30;
            if (m_BotFramesLeft <= 0) EndBot();
            return;
        }
        int roll = m_Random.Next(100);
        if (roll < 28) TapButton(m_Random.Next(1, 6));
        else if (roll < 32) BurstButton();
        else if (roll < 40) Tap(RandomPoint(), m_Random.Next(1, 4), "tap");
        else if (roll < 54) Drag();
        else if (roll < 60) Hold();
        else if (roll < 68) Wait(m_Random.Next(5, 180));
        else if (roll < 72) CancelledPress();
        else if (roll < 76) FocusChange();
        else if (roll < 83) DeveloperKey();
        else if (roll < 86) OddPointer();
        else if (roll < 87) Reset(i_Level: false);
        else if (roll < 89) Reset(i_Level: true);
        else if (roll < 91) PauseToggle();
        else if (roll < 93) EndLevel();
        else if (roll < 95) UnevenFrames();
        else if (roll < 96) Resize();
        else StartBot();
    }

    // ---- pointer ---------------------------------------------------------------------------

    private Vector2 RandomPoint()
    {
        // corners and edges hold small buttons (the view change, the hidden test area), so they come up often
        if (m_Random.Next(4) == 0)
        {
            float x = m_Random.Next(3) * 0.5f, y = m_Random.Next(3) * 0.5f;
            return new Vector2(Math.Clamp(x * ScreenSize.X, 4f, ScreenSize.X - 4f), Math.Clamp(y * ScreenSize.Y, 4f, ScreenSize.Y - 4f));
        }
        return new Vector2((float)m_Random.NextDouble() * ScreenSize.X, (float)m_Random.NextDouble() * ScreenSize.Y);
    }

    private bool TryPickButton(out Vector2 o_At, out string o_Name)
    {
        var pressable = new List<(Vector2 At, string Name)>();
        foreach (var b in Scene.FindObjectsOfType<Button>())
            if (AutoplayButtons.IsPressable(Scene, b, out var at)) pressable.Add((at, b.Name));
        if (pressable.Count == 0)
        {
            o_At = default;
            o_Name = "";
            return false;
        }
        (o_At, o_Name) = pressable[m_Random.Next(pressable.Count)];
        return true;
    }

    private void TapButton(int i_HoldFrames)
    {
        if (!TryPickButton(out var at, out string name))
        {
            Wait(10);
            return;
        }
        Tap(at, i_HoldFrames, "tap button " + name);
        Wait(m_Random.Next(1, 40));
    }

    /// <summary>A quick run of taps on one button: double taps, and the hidden area that opens on several.</summary>
    private void BurstButton()
    {
        if (!TryPickButton(out var at, out string name)) return;
        int taps = m_Random.Next(2, 9);
        Note($"burst of {taps} taps on {name} at {at}");
        for (int i = 0; i < taps && Faults.Count == 0; i++)
        {
            Input.FeedPointerDown(at);
            Step(1);
            Input.FeedPointerUp(at);
            Step(m_Random.Next(1, 4));
        }
    }

    private void Tap(Vector2 i_At, int i_HoldFrames, string i_What)
    {
        Note($"{i_What} at {i_At} held {i_HoldFrames}");
        Input.FeedPointerDown(i_At);
        Step(i_HoldFrames);
        Input.FeedPointerUp(i_At);
        Step(1);
    }

    private void Drag()
    {
        Vector2 at = m_Random.Next(3) == 0 && TryPickButton(out var b, out _) ? b : RandomPoint();
        int frames = m_Random.Next(3, 90);
        bool release = m_Random.Next(8) != 0;
        Note($"drag from {at} for {frames} frames{(release ? "" : ", left held")}");
        Input.FeedPointerDown(at);
        Step(1);
        Vector2 velocity = new((float)(m_Random.NextDouble() - 0.5) * 40f, (float)(m_Random.NextDouble() - 0.5) * 40f);
        for (int i = 0; i < frames && Faults.Count == 0; i++)
        {
            velocity += new Vector2((float)(m_Random.NextDouble() - 0.5) * 8f, (float)(m_Random.NextDouble() - 0.5) * 8f);
            // sometimes past the window's edge, as a mouse drag can go
            at = Vector2.Clamp(at + velocity, new Vector2(-40f), ScreenSize + new Vector2(40f));
            Input.FeedPointerMove(at);
            Step(1);
        }
        if (release)
        {
            Input.FeedPointerUp(at);
            Step(1);
        }
    }

    /// <summary>A long press (a long aim), sometimes with a slow drift.</summary>
    private void Hold()
    {
        var at = RandomPoint();
        int frames = m_Random.Next(30, 300);
        Note($"hold at {at} for {frames} frames");
        Input.FeedPointerDown(at);
        for (int i = 0; i < frames && Faults.Count == 0; i++)
        {
            if (i % 20 == 0) Input.FeedPointerMove(at += new Vector2(m_Random.Next(-6, 7), m_Random.Next(-6, 7)));
            Step(1);
        }
        Input.FeedPointerUp(at);
        Step(1);
    }

    private void CancelledPress()
    {
        var at = RandomPoint();
        int frames = m_Random.Next(0, 30);
        Note($"press at {at}, cancelled after {frames} frames");
        Input.FeedPointerDown(at);
        Step(frames);
        Input.CancelPointer();
        Step(1);
    }

    /// <summary>Presses and releases in one frame, presses without a release between, a release with no press.</summary>
    private void OddPointer()
    {
        var at = RandomPoint();
        switch (m_Random.Next(5))
        {
            case 3:
                var to = RandomPoint();
                Note($"flick from {at} to {to} in one frame");
                Input.FeedPointerDown(at);
                Input.FeedPointerMove(to);
                Input.FeedPointerUp(to);
                Step(1);
                break;
            case 4:
                if (!TryPickButton(out var from, out string first) || !TryPickButton(out var onto, out string second)) break;
                Note($"press on {first}, release on {second}");
                Input.FeedPointerDown(from);
                Step(m_Random.Next(1, 4));
                Input.FeedPointerMove(onto);
                Step(1);
                Input.FeedPointerUp(onto);
                Step(1);
                break;
            case 0:
                Note($"press and release in one frame at {at}");
                Input.FeedPointerDown(at);
                Input.FeedPointerUp(at);
                Step(1);
                break;
            case 1:
                Note($"two presses without a release at {at}");
                Input.FeedPointerDown(at);
                Step(1);
                Input.FeedPointerDown(RandomPoint());
                Step(1);
                break;
            default:
                Note($"release without a press at {at}");
                Input.FeedPointerUp(at);
                Step(1);
                break;
        }
    }

    // ---- the application and the keys ------------------------------------------------------

    private void FocusChange()
    {
        int away = m_Random.Next(1, 90);
        bool held = m_Random.Next(2) == 0;
        Note($"focus lost{(held ? " while pressing" : "")} for {away} frames");
        if (held)
        {
            Input.FeedPointerDown(RandomPoint());
            Step(m_Random.Next(1, 10));
        }
        Input.CancelPointer();
        m_Host.Host.LoseFocus();
        Step(away);
        m_Host.Host.RegainFocus();
        Step(1);
    }

    private void DeveloperKey()
    {
        bool shift = m_Random.Next(4) == 0;
        var key = s_Keys[m_Random.Next(s_Keys.Length)];
        Note($"key {(shift ? "Shift+" : "")}{key}");
        if (shift)
        {
            Input.FeedKeyDown(Key.LeftShift);
            Step(1);
        }
        Input.FeedKeyDown(key);
        Step(m_Random.Next(1, 4));
        Input.FeedKeyUp(key);
        if (shift) Input.FeedKeyUp(Key.LeftShift);
        Step(1);
    }

    private void PauseToggle()
    {
        Note("pause toggled by Escape, then a click");
        Input.FeedKeyDown(Key.Escape);
        Step(1);
        Input.FeedKeyUp(Key.Escape);
        Step(m_Random.Next(1, 60));
        Tap(RandomPoint(), 1, "click");
    }

    /// <summary>A stall (the window dragged, the machine busy) or frames that take no time, as a real window gives.</summary>
    private void UnevenFrames()
    {
        float seconds = m_Random.Next(3) == 0 ? 0f : 0.1f + (float)m_Random.NextDouble() * 1.4f;
        int frames = m_Random.Next(1, 4);
        Note($"{frames} frames of {seconds:0.###} s");
        for (int i = 0; i < frames && Faults.Count == 0; i++) StepFor(seconds);
    }

    /// <summary>The window resized, tall, wide or small; the screens lay themselves out again.</summary>
    private void Resize()
    {
        Vector2[] sizes = [new(540, 960), new(1280, 720), new(360, 640), new(1080, 1920), new(800, 800), new(540, 960)];
        var size = sizes[m_Random.Next(sizes.Length)];
        Note($"window resized to {size}");
        Input.ScreenSize = size;
        Step(1);
    }

    private void Reset(bool i_Level)
    {
        if (GameManager.IsInstanceNull) return;
        Note(i_Level ? "level reset" : "game reset");
        // what the developer keys and the game-loop panel call, called at any moment
        if (i_Level) GameManager.Instance.ResetLevel();
        else GameManager.Instance.ResetGame();
        Step(m_Random.Next(1, 30));
    }

    /// <summary>The level ends at a random moment, as the game-loop panel of development builds ends it.</summary>
    private void EndLevel()
    {
        if (GameManager.IsInstanceNull) return;
        var game = GameManager.Instance;
        switch (m_Random.Next(3))
        {
            case 0: Note("level completed"); game.SimulateLevelCompleted(); break;
            case 1: Note("level failed with a revive"); game.SimulateLevelFailedWithRevive(); break;
            default: Note("level failed"); game.SimulateLevelFailed(); break;
        }
        Step(m_Random.Next(1, 60));
    }

    // ---- the bot ---------------------------------------------------------------------------

    /// <summary>The bot plays a stretch, so the win and fail screens of real play come up as well.</summary>
    private void StartBot()
    {
        if (Input.PointerHeld)
        {
            Input.FeedPointerUp(Input.PointerPosition);
            Step(1);
        }
        m_BotFramesLeft = m_Random.Next(120, 1800);
        Note($"bot plays for {m_BotFramesLeft} frames");
        m_Bot = AutoplayBot.Build(Scene);
    }

    private void EndBot()
    {
        if (m_Bot is null) return;
        m_Bot.SceneObject.Destroy();
        m_Bot = null;
        Step(1);
    }

    // ---- frames and faults -----------------------------------------------------------------

    private void Step(int i_Frames)
    {
        for (int i = 0; i < i_Frames && Faults.Count == 0; i++) StepFor(m_Host.Host.FrameTime);
    }

    private void StepFor(float i_Seconds)
    {
        try { m_Host.Host.StepOnce(i_Seconds); }
#pragma warning disable CA1031 // the run reports what escaped the frame with its seed instead of stopping the test runner
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Faults.Add($"frame {Frames}: exception escaped the frame: {ex}");
        }
        Frames++;
        if (Frames % 6 == 0)
        {
            MonkeyScreens.Collect(Scene, Seen);
            CheckStored();
        }
    }

    /// <summary>What no input may do to the player's data: a negative balance, a level before the first.</summary>
    private void CheckStored()
    {
        if (StorageManager.IsInstanceNull) return;
        var storage = StorageManager.Instance;
        if (storage.CoinCount < 0) Faults.Add($"frame {Frames}: the coin balance is {storage.CoinCount}");
        if (storage.CurrentLevel < 1) Faults.Add($"frame {Frames}: the current level is {storage.CurrentLevel}");
    }

    private void Wait(int i_Frames)
    {
        Note($"wait {i_Frames} frames");
        Step(i_Frames);
    }

    private void Note(string i_Action)
    {
        m_Recent.Enqueue($"frame {Frames}: {i_Action}");
        if (m_Recent.Count > k_History) m_Recent.Dequeue();
    }

    private void OnHookFailed(Component i_Component, string i_Hook, Exception i_Exception) =>
        Faults.Add($"frame {Frames}: {i_Component.SceneObject.Name} ({i_Component.GetType().Name}) {i_Hook} failed: {i_Exception}");

    private void OnLog(LogLevel i_Level, string i_Message)
    {
        if (i_Level == LogLevel.Error) Faults.Add($"frame {Frames}: error logged: {i_Message}");
        else if (i_Level == LogLevel.Warning && !Array.Exists(k_AllowedWarnings, w => i_Message.StartsWith(w, StringComparison.Ordinal)))
            Faults.Add($"frame {Frames}: unexpected warning: {i_Message}");
    }

    public void Dispose()
    {
        try { m_Host.Dispose(); }
        finally { Log.RemoveSink(m_Sink); }
    }
}
