using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Outcome;

/// <summary>An ads manager whose rewarded video is always ready, standing in for a loaded network.</summary>
internal sealed class ReadyVideoAds : AdsManager
{
    public override bool IsRewardVideoLoaded => true;
}

/// <summary>
/// The real scene on a shipped level, started, with the level's own characters; it writes down the outcome events in
/// the order they are heard, with the game time of each, and ends without any hook having failed.
/// </summary>
internal sealed class OutcomeStage : IDisposable
{
    public OutcomeStage(int i_Level = 1, bool i_VideoReady = false, Action<Scene>? i_BeforeLaunch = null)
    {
        Frame = new FrameHost(beforeLaunch: scene =>
        {
            LevelData.StartLevelOverride = i_Level;
            if (i_VideoReady) UseReadyVideo(scene);
            i_BeforeLaunch?.Invoke(scene);
        });
        Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");
        Listen();
        Host.RunUntil(() => Level is { m_Characters.Length: > 0 }, 5f);
        Assert.NotNull(Level);
        Game.LevelStarted();
        Events.Clear();
    }

    public FrameHost Frame { get; }
    public GameHost Host => Frame.Host;
    public Scene Scene => Frame.Scene;
    public GameManager Game => Frame.Game;
    public List<string> HookFailures { get; } = [];
    public List<string> Events { get; } = [];
    public List<float> PreCompletedAt { get; } = [];

    public static LevelObject? Level => LevelSpawner.IsInstanceNull ? null : LevelSpawner.Instance.LevelObject;

    public float Now => Scene.Time.TimeF;

    public CharacterPlayer Player => Level!.m_Characters.OfType<CharacterPlayer>().Single();

    public List<CharacterBase> Enemies =>
        [.. Level!.m_Characters.Where(c => c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy)];

    public CharacterBase Hostage => Level!.m_Characters.Single(c => c.TypeCharacter == CharacterBase.eTypeCharacter.Neutral);

    /// <summary>A lethal blow through the character's own damage step, dealt by the player.</summary>
    public void Kill(CharacterBase i_Victim) =>
        i_Victim.Damage(i_Victim.Transform.Position + Vector3.UnitY, Vector3.UnitZ, new CharacterBase.DamageData(Player), 999);

    /// <summary>Every enemy but the last is killed, and the level's targets that must go are destroyed.</summary>
    public CharacterBase KillAllButLastEnemy()
    {
        var enemies = Enemies;
        foreach (var e in enemies.SkipLast(1)) Kill(e);
        foreach (var t in Level!.m_Targets.Where(t => t.m_IsNeedToKill && !t.IsDie)) t.Die(new TargetBase.DamageData());
        Assert.Equal(1, Level.EnemyCount);
        return enemies[^1];
    }

    private void Listen()
    {
        GameManager.PreLevelCompletedListeners += () =>
        {
            Events.Add("PreLevelCompleted");
            PreCompletedAt.Add(Now);
        };
        GameManager.PreLevelFailedNoContinueListeners += () => Events.Add("PreLevelFailedNoContinue");
        GameManagerBase.OnLevelStarted += () => Events.Add("OnLevelStarted");
        GameManagerBase.OnLevelFailed += () => Events.Add("OnLevelFailed");
        GameManagerBase.OnLevelContinue += () => Events.Add("OnLevelContinue");
        GameManagerBase.OnLevelCompleted += () => Events.Add("OnLevelCompleted");
        GameManagerBase.OnLevelFailedNoContinue += () => Events.Add("OnLevelFailedNoContinue");
        GameManagerBase.OnGameReset += () => Events.Add("OnGameReset");
        GameManagerBase.OnLevelLoaded += () => Events.Add("OnLevelLoaded");
    }

    /// <summary>The shipped ads manager is switched off before launch and one with a ready video takes its place.</summary>
    internal static void UseReadyVideo(Scene i_Scene)
    {
        var registry = i_Scene.FindObjectOfType<OmbrixSDKSlim.Managers>(true)!;
        var shipped = registry.GetComponentInChildren<AdsManager>(true)!;
        shipped.SceneObject.SetActive(false);
        var ready = new SceneObject(i_Scene, nameof(ReadyVideoAds), registry.Transform).AddComponent<ReadyVideoAds>();
        registry.Ads = ready;
    }

    public void Dispose()
    {
        try
        {
            Assert.Empty(HookFailures);
        }
        finally
        {
            Frame.Dispose();
        }
    }
}
