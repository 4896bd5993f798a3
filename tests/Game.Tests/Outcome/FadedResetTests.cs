using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Outcome;

public sealed class FadedResetTests
{
    /// <summary>A fade that completes only when the test says so.</summary>
    private sealed class HeldFade : Component, IScreenFade
    {
        public readonly List<float> Asked = [];
        public Action? Pending;

        public void Fade(float i_Alpha, Action i_OnComplete)
        {
            Asked.Add(i_Alpha);
            Pending = i_OnComplete;
        }
    }

    [Fact]
    public void The_reset_waits_for_the_screen_to_be_covered_then_a_frame_and_a_win_on_its_way_is_dropped()
    {
        HeldFade? fade = null;
        using var stage = new OutcomeStage(i_BeforeLaunch: scene => fade = new SceneObject(scene, "Fade").AddComponent<HeldFade>());
        var game = stage.Game;
        // the scene brings its own fade; this test holds the fade's answer in its hand
        game.m_CanvasFade = fade;
        float kept = 0f;
        stage.Scene.Tweens.Float(0f, 1f, 10f, v => kept = v).SetId(TweenIDsBase.NoKillOnReset);

        // the restart is asked for while the win waits out its delay
        game.m_DelayToFinished = 0.5f;
        foreach (var e in stage.Enemies) stage.Kill(e);
        game.ResetGame();
        Assert.Equal([1f], fade!.Asked);
        stage.Host.RunFor(0.2f);
        Assert.Empty(stage.Events);
        Assert.Equal(eGameState.Playing, game.GameState);

        fade.Pending!();
        Assert.Empty(stage.Events);
        stage.Host.Step(1);
        Assert.Equal(["OnGameReset", "OnLevelLoaded"], stage.Events);
        Assert.Equal((eGameState.Idle, GameManager.eExtraGameState.Idle), (game.GameState, game.ExtraGameState));
        float afterReset = kept;
        stage.Host.RunFor(1f);
        Assert.Equal(afterReset, kept);
        Assert.Equal(["OnGameReset", "OnLevelLoaded"], stage.Events);
    }
}
