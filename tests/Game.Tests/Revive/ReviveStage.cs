/*
 * Sets up a started level for the revive tests and puts back the shared state it changes. The
 * constructor launches the scene with its changes made beforehand, overwrites the revive terms in
 * the loaded configuration, waits for the level and starts it. A test then calls Die once and
 * works the screens with Tap, reading the results from the properties. Dispose restores the terms,
 * clears the pending video and fails the test if any scene hook threw along the way.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using QX.Game.Objects;
using QX.Game.Tests.Frame;
using QX.Game.Tests.UI;
using QX.Game.UI;

namespace QX.Game.Tests.Revive;

/// <summary>
/// The real scene on the first level, started, with a fake ads manager in place of the shipped one and the revive
/// offer set to the given terms; <see cref="Die"/> kills the player where it stands and waits for the offer.
/// </summary>
internal sealed class ReviveStage : IDisposable
{
    public const float k_Time = 5f;
    public const float k_TimeToShowButtons = 1f;
    public const int k_Cost = 100;

    /// <summary>
    /// The configuration is reached through a static instance, so the terms found there are kept
    /// and written back by Dispose.
    /// </summary>
    private readonly ReviveController.ReviveData m_Saved;

    public ReviveStage(ReviveController.eReviveType i_Type = ReviveController.eReviveType.RV, bool i_VideoReady = true, int i_Coins = 0)
    {
        // The seam is static: a request left by another test would look like one made here.
        AdsManagerButtonsSeam.Pending = null;
        Frame = new FrameHost(beforeLaunch: scene =>
        {
            LevelData.StartLevelOverride = 1;
            // no studio splash: it lies over the screens, and their buttons, for its first seconds
            scene.FindObjectOfType<SplashScreenManager>(true)!.ShowSplash = false;
            var registry = scene.FindObjectOfType<OmbrixSDKSlim.Managers>(true)!;
            // The shipped manager is switched off before launch, and the registry is pointed at
            // the fake, so the game's requests end up there.
            registry.GetComponentInChildren<AdsManager>(true)!.SceneObject.SetActive(false);
            Ads = FakeAdsManager.Install(scene);
            Ads.Loaded = i_VideoReady;
            registry.Ads = Ads;
        });
        Scene.HookFailed += (c, hook, ex) => HookFailures.Add($"{c} {hook}: {ex}");
        var revive = GameConfig.Instance!.SettingsData.Revive;
        // Copied value by value, since the next statement overwrites the very object being saved.
        m_Saved = new ReviveController.ReviveData { ReviveType = revive.ReviveType, Time = revive.Time, TimeToShowButtons = revive.TimeToShowButtons, ReviveCost = revive.ReviveCost };
        (revive.ReviveType, revive.Time, revive.TimeToShowButtons, revive.ReviveCost) = (i_Type, k_Time, k_TimeToShowButtons, k_Cost);
        // The level is built over several frames; its characters must exist before the level is
        // started and FirstPlayer is used.
        Host.RunUntil(() => Level is { m_Characters.Length: > 0 }, 5f);
        Assert.NotNull(Level);
        CoinManager.Instance.CoinCount = i_Coins;
        Game.LevelStarted();
        GameManagerBase.OnLevelContinue += countContinue;
        Panel = Scene.FindObjectOfType<ReviveController>(includeInactive: true)!;
        FailScreen = Scene.FindObjectOfType<LevelFailScreen>(includeInactive: true)!;
    }

    public FrameHost Frame { get; }
    public GameHost Host => Frame.Host;
    public Scene Scene => Frame.Scene;
    public GameManager Game => Frame.Game;
    public FakeAdsManager Ads { get; private set; } = null!;
    public ReviveController Panel { get; }
    public LevelFailScreen FailScreen { get; }
    public List<string> HookFailures { get; } = [];
    public int Continues { get; private set; }
    public Vector3 FellAt { get; private set; }

    public static LevelObject? Level => LevelSpawner.IsInstanceNull ? null : LevelSpawner.Instance.LevelObject;

    /// <summary>
    /// Taken from the level's own characters, so it stays the player that the level was built with,
    /// even after a revive.
    /// </summary>
    public CharacterPlayer FirstPlayer => Level!.m_Characters.OfType<CharacterPlayer>().Single();

    /// <summary>
    /// Includes inactive and fallen players, so the count is one plus the number of revives.
    /// </summary>
    public List<CharacterPlayer> Players => [.. Scene.FindObjectsOfType<CharacterPlayer>(true)];

    public Button ReviveButton => Panel.m_Buttons!.GetComponent<Button>()!;

    /// <summary>
    /// m_Restart is the label; the button is on its parent object.
    /// </summary>
    public Component RestartButton => FailScreen.m_Restart!.Transform.Parent!.SceneObject.GetComponent<Button>()!;

    private void countContinue() => Continues++;

    /// <summary>The player falls a little way up the path and the offer opens; then the game is stopped behind it.</summary>
    public void Die()
    {
        Host.RunFor(0.5f);
        var player = FirstPlayer;
        FellAt = player.Transform.Position;
        // Damage of 999 is meant to kill in one blow, and the state must have changed by the time
        // the call returns.
        player.Damage(FellAt + Vector3.UnitY, Vector3.UnitZ, new CharacterBase.DamageData(null), 999);
        Assert.Equal(eGameState.GamePreOver, Game.GameState);
        Assert.True(Host.RunUntil(() => Panel.SceneObject.ActiveInHierarchy, 3f), "the revive offer did not open");
        // Stopped only once the panel is open, because the steps from the death to the offer are
        // still played with the game running.
        Scene.Time.TimeScale = 0f;
    }

    /// <summary>
    /// Goes through the host at the button's position on screen, as a finger would, and does not
    /// call the button's handler.
    /// </summary>
    public void Tap(Component i_Button) => Host.Tap(ExtendedButtonStage.PointOf(i_Button));

    public void Dispose()
    {
        // The event is static and would otherwise keep this stage alive and counting through later
        // tests.
        GameManagerBase.OnLevelContinue -= countContinue;
        if (GameConfig.Instance is { } config)
        {
            var revive = config.SettingsData.Revive;
            (revive.ReviveType, revive.Time, revive.TimeToShowButtons, revive.ReviveCost) = (m_Saved.ReviveType, m_Saved.Time, m_Saved.TimeToShowButtons, m_Saved.ReviveCost);
        }
        AdsManagerButtonsSeam.Pending = null;
        try
        {
            // Checked inside the try so that the frame is disposed even when a recorded failure
            // makes this throw.
            Assert.Empty(HookFailures);
        }
        finally
        {
            Frame.Dispose();
        }
    }
}
