using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;
using QX.Game.SceneContent;
using QX.Game.Tests.Cameras;
using QX.Game.Tests.Combat;
using QX.Game.UI;
using static QX.Game.Characters.CharacterPlayer.eState;

namespace QX.Game.Tests.Autoplay;

/// <summary>
/// The bot on the aim stage: the main camera on the third-person aim transform, the crosshair, a level holding one
/// enemy off to the side, and a player in cover that rises on a press, reaches the aim pose a few frames later and
/// records where the crosshair points at the release, as the player does.
/// </summary>
public sealed class AutoplayLoopTests
{
    private const int k_RiseFrames = 8;

    /// <summary>A player that rises and fires only by the test's hand: none of the real touch or level handling.</summary>
    private sealed class StandInPlayer : CharacterPlayer
    {
        protected override void OnEnable() { }
        protected override void OnDisable() { }
    }

    private sealed class Loop : IDisposable
    {
        public Loop(Vector3 i_EnemyAt)
        {
            Stage = new AimStage(i_Sensitive: 90f, i_Lerp: true, i_AimLerp: 15f);
            var scene = Stage.Host.Scene;
            QX.Game.SceneContent.GameScene.DefineLayers();
            var cameraObject = new SceneObject(scene, "Main Camera", Stage.Third.Transform) { Tag = Camera.MainCameraTag };
            cameraObject.AddComponent<Camera>().FieldOfView = 60f;
            var canvas = ScreensSetup.NewCanvas(scene, "ScreensCanvas", ScreensSetup.k_ScreensSortOrder);
            Crosshair = CrosshairView.Build(canvas.Transform);

            var level = new SceneObject(scene, "Level");
            var enemyObject = new SceneObject(scene, "Enemy", level.Transform);
            enemyObject.Transform.Position = Stage.Third.Transform.Position + i_EnemyAt;
            Enemy = enemyObject.AddComponent<TestCharacter>();
            CharacterParts.HitCapsule(Enemy);
            level.AddComponent<LevelObject>();

            var playerObject = new SceneObject(scene, "PlayerInCover");
            playerObject.Transform.Position = Stage.Third.Transform.Position + new Vector3(0f, -1.5f, 0f);
            Player = playerObject.AddComponent<StandInPlayer>();

            ButtonInputBase.TapDownListeners += _ => { if (Player.State == Cover) { Player.State = ToAim; m_RiseLeft = k_RiseFrames; } };
            ButtonInputBase.TapUpListeners += () =>
            {
                if (Player.State == Aim) Shots.Add(Crosshair.GetHitPoint());
                Player.State = Cover;
            };
            Stage.Host.FrameEnded += () => { if (Player.State == ToAim && --m_RiseLeft == 0) Player.ActivateAim(); };
            Stage.StartLevel();
            Player.State = Cover;
            Bot = AutoplayBot.Build(scene);
        }

        private int m_RiseLeft;
        public AimStage Stage { get; }
        public Crosshair Crosshair { get; }
        public TestCharacter Enemy { get; }
        public CharacterPlayer Player { get; }
        public AutoplayBot Bot { get; }
        public List<Vector3> Shots { get; } = [];

        public void Dispose() => Stage.Dispose();
    }

    [Theory]
    [InlineData(3f, -1.5f, 12f)]
    [InlineData(-4f, -2f, 10f)]
    public void InCoverTheBotPressesDragsTheEnemysHeadUnderTheCrosshairAndReleasesOnTheHitLook(float i_X, float i_Y, float i_Z)
    {
        using var l = new Loop(new Vector3(i_X, i_Y, i_Z));
        Assert.True(l.Stage.Host.RunUntil(() => l.Shots.Count > 0, 5f));
        Assert.Equal(1, l.Bot.Shots);
        Vector3 head = AutoplayTargets.HeadPoint(l.Enemy);
        Vector3 shot = l.Shots[0];
        // the shot lands on the enemy's capsule near the head height the bot aimed at
        Assert.InRange(shot.Y, head.Y - 0.15f, head.Y + 0.05f);
        Assert.InRange(new Vector2(shot.X - l.Enemy.Transform.Position.X, shot.Z - l.Enemy.Transform.Position.Z).Length(), 0f, CharacterParts.k_Radius + 0.01f);
        Assert.Equal(0, l.Bot.ButtonPresses);
    }

    [Fact]
    public void ADeadEnemyIsNotAimedAtAndNothingLeftMeansNoPress()
    {
        using var l = new Loop(new Vector3(2f, -1.5f, 10f));
        l.Enemy.StartHealth = 1;
        l.Enemy.Damage(l.Enemy.Transform.Position, Vector3.UnitZ, new CharacterBase.DamageData(), 5);
        l.Stage.Host.RunFor(1f);
        Assert.True(l.Enemy.IsDie);
        Assert.Empty(l.Shots);
        Assert.False(l.Stage.Host.Scene.Input.PointerHeld);
        Assert.Equal(Cover, l.Player.State);
    }
}
