using System.Text.Json;
using QX.Engine;

namespace QX.Desktop.Tests;

/// <summary>The revive for a rewarded video, played by the bot against the simulated ad network as simulate runs it.</summary>
public sealed class SimulateReviveVideoTests
{
    /// <summary>The player falls once, in cover or aiming with more than one enemy left, with the revive offered for a video.</summary>
    private sealed class FallOnce : Component
    {
        private bool m_Done;

        public int Continues { get; private set; }
        public int Falls { get; private set; }

        protected override void OnEnable() => OmbrixSDKSlim.GameManagerBase.OnLevelContinue += onContinue;
        protected override void OnDisable() => OmbrixSDKSlim.GameManagerBase.OnLevelContinue -= onContinue;

        private void onContinue() => Continues++;

        protected override void Update()
        {
            var game = OmbrixSDKSlim.GameManager.Instance;
            if (m_Done || game.GameState != OmbrixSDKSlim.eGameState.Playing) return;
            var player = Scene.FindObjectOfType<QX.Game.Characters.CharacterPlayer>();
            if (player is not { State: QX.Game.Characters.CharacterPlayer.eState.Cover or QX.Game.Characters.CharacterPlayer.eState.Aim }) return;
            // with enemies left, so that only the revive can lead on to the win
            if (QX.Game.Managers.LevelSpawner.Instance.LevelObject is not { EnemyCount: > 1 }) return;
            m_Done = true;
            Falls++;
            QX.Game.Data.GameConfig.Instance!.SettingsData.Revive.ReviveType = QX.Game.UI.ReviveController.eReviveType.RV;
            player.Damage(player.Transform.Position + System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitZ, new QX.Game.Characters.CharacterBase.DamageData(null), 999);
        }
    }

    [Fact]
    public void TheBotWatchesTheReviveVideoToItsEndAndTheLevelGoesOnToItsWin()
    {
        var saved = QX.Game.UI.ReviveController.Revive.ReviveType;
        FallOnce? fall = null;
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            int code = SimulateCommand.Run(new SimulateOptions { From = 1, To = 1, Autoplay = true, Json = true }, output, error,
                scene => fall = new SceneObject(scene, "fall") { DontDestroyOnLoad = true }.AddComponent<FallOnce>());
            Assert.True(code == 0, error.ToString());
            string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(1, fall!.Falls);
            // a video closed before its end earns nothing: the level would be lost
            Assert.Equal(1, fall.Continues);
            Assert.Equal("won", JsonDocument.Parse(lines[0]).RootElement.GetProperty("result").GetString());
        }
        finally
        {
            if (QX.Game.Data.GameConfig.Instance is { } config) config.SettingsData.Revive.ReviveType = saved;
        }
    }
}
