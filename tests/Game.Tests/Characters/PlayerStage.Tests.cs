using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Outcome;
using QX.Game.UI;
using static QX.Game.Characters.CharacterPlayer;

namespace QX.Game.Tests.Characters;

/// <summary>
/// The real scene on a shipped level, its welcome screen cleared of the launch fade, driven by the pointer only:
/// taps start the level, presses and releases on the touch area aim and fire. It writes down the player's events
/// with the game time of each, the shots fired, and ends without a failed hook.
/// </summary>
internal sealed class PlayerStage : IDisposable
{
    /// <summary>A frame of 1/64 s is exact in binary, so sums of frames meet the configured times without rounding doubts.</summary>
    public const float k_Frame = 1f / 64f;
    public static readonly Vector2 k_Centre = new(270, 480);

    private readonly string m_DataFolder;

    public PlayerStage(int i_Level = 1, bool i_VideoReady = false, Action<Scene>? i_BeforeLaunch = null)
    {
        m_DataFolder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qx-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_DataFolder);
        Host = new GameHost(new GameHostOptions { DataFolder = m_DataFolder, Seed = 5, FrameTime = k_Frame });
        GameScene.Build(Host.Scene, new GameScene.Options { ShowSplash = false });
        LevelData.StartLevelOverride = i_Level;
        if (i_VideoReady) OutcomeStage.UseReadyVideo(Host.Scene);
        i_BeforeLaunch?.Invoke(Host.Scene);
        Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");
        Host.Launch();
        var fade = Scene.FindObjectOfType<CanvasFade>(includeInactive: true)!;
        Assert.True(Host.RunUntil(() => Level is { m_Characters.Length: > 0 } && !fade.IsCovering, 10f), "the level never showed");
        Assert.Equal(i_Level, GameConfig.Instance!.LevelData.Level);
        // no run tricks unless a test asks for them
        Data.RunTricks.m_TrickChance.Chance = 0f;
        Listen();
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public GameManager Game => GameManager.Instance;
    public List<string> HookFailures { get; } = [];
    /// <summary>The player's events in order: "state Run", "started", "arrived zone1", "cleared".</summary>
    public List<(string Event, float At)> Events { get; } = [];
    public List<(BulletCharacter Bullet, Vector3 Aimed)> Shots { get; } = [];

    public static LevelObject? Level => LevelSpawner.IsInstanceNull ? null : LevelSpawner.Instance.LevelObject;
    public static CharacterPlayerData Data => GameConfig.Instance!.CharactersData.CharacterPlayer;
    public float Now => Scene.Time.TimeF;

    /// <summary>The live player (a fresh one after a continue).</summary>
    public CharacterPlayer Player => Scene.FindObjectsOfType<CharacterPlayer>().Single();

    public QX.Game.Objects.Path LevelPath => Level!.Path!;
    public PathPoint Point(int i_Index) => LevelPath.GetPathPoint(i_Index)!;

    public List<CharacterBase> EnemiesOf(int i_Point) => [.. Point(i_Point).m_Enemies.Where(e => e.IsAlive() && !e.IsDie)];

    public IEnumerable<string> Named(string i_Prefix) => Events.Select(e => e.Event).Where(e => e.StartsWith(i_Prefix, StringComparison.Ordinal));

    public float TimeOf(string i_Event) => Events.First(e => e.Event == i_Event).At;

    /// <summary>The welcome screen's tap: the level starts.</summary>
    public void TapToStart()
    {
        Host.Tap(k_Centre);
        Assert.Equal(eGameState.Playing, Game.GameState);
    }

    /// <summary>Taps to start and runs until the player is in cover at its first zone.</summary>
    public CharacterPlayer StartAndReachCover()
    {
        TapToStart();
        Assert.True(Host.RunUntil(() => Player.State == eState.Cover, 10f), "the player never reached cover");
        return Player;
    }

    public void Press()
    {
        Host.PointerDown(k_Centre);
        Host.Step();
    }

    public void Release()
    {
        Host.PointerUp(k_Centre);
        Host.Step();
    }

    /// <summary>Presses and, as the camera rig does when its move into the aim pose ends, hands the aim over.</summary>
    public void PressAndAim()
    {
        Press();
        Assert.Equal(eState.ToAim, Player.State);
        Host.Step(4);
        if (Player.State == eState.ToAim) Player.ActivateAim();
        Assert.Equal(eState.Aim, Player.State);
    }

    /// <summary>A lethal blow dealt by the player.</summary>
    public void Kill(CharacterBase i_Victim) =>
        i_Victim.Damage(i_Victim.Transform.Position + Vector3.UnitY, Vector3.UnitZ, new CharacterBase.DamageData(Player), 999);

    private void Listen()
    {
        StateUpdatedListeners += (p, s, o) => Events.Add(($"state {s}", Now));
        MoveToControllPointStartedListeners += p => Events.Add(("started", Now));
        MoveToControllPointCompletedListeners += (p, point) => Events.Add(($"arrived {point.Name}", Now));
        ClearCurrentZoneListeners += p => Events.Add(("cleared", Now));
        WeaponBase.ShootListeners += (w, c, b) =>
        {
            if (c is not CharacterPlayer) return;
            var crosshair = Scene.FindObjectOfType<Crosshair>();
            Shots.Add((b, crosshair?.GetHitPoint() ?? Vector3.Zero));
        };
    }

    public void Dispose()
    {
        try
        {
            Assert.Empty(HookFailures);
        }
        finally
        {
            Host.Dispose();
            Directory.Delete(m_DataFolder, recursive: true);
        }
    }
}
