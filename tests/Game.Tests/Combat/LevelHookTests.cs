/*
 * Checks which level events reach a character component and in what order. Each test steps a frame
 * host twice, adds a HookCounter to a new scene object, then calls the game's level methods
 * directly. The counter overrides the protected callbacks and appends one word per call, so
 * comparing its list checks presence, order and repetition together.
 */
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Tests.Frame;

namespace QX.Game.Tests.Combat;

public sealed class LevelHookTests
{
    /// <summary>Counts the level hooks it hears.</summary>
    private sealed class HookCounter : CharacterBase
    {
        public readonly List<string> Heard = [];

        protected override void levelStartedCallback() => Heard.Add("started");
        protected override void levelCompletedCallback() => Heard.Add("completed");
        protected override void levelFailedCallback() => Heard.Add("failed");
        protected override void levelContinueCallback() => Heard.Add("continue");
    }

    [Fact]
    public void A_character_hears_the_level_only_while_it_is_switched_on()
    {
        using var frame = new FrameHost();
        frame.Host.Step(2);
        var character = new SceneObject(frame.Scene, "character").AddComponent<HookCounter>();
        var game = frame.Game;

        game.LevelStarted();
        game.LevelFailed();
        Assert.Equal(["started", "failed"], character.Heard);

        character.SceneObject.SetActive(false);
        // This call happens while the object is off. The list stays at two entries here and gains
        // just "completed" after switching on, so a missed hook is not replayed later.
        game.LevelContinue();
        Assert.Equal(["started", "failed"], character.Heard);

        character.SceneObject.SetActive(true);
        game.SetExtraStateFinished();
        Assert.Equal(["started", "failed", "completed"], character.Heard);
    }

    [Fact]
    public void A_final_failure_and_a_continue_reach_the_character()
    {
        using var frame = new FrameHost();
        frame.Host.Step(2);
        var character = new SceneObject(frame.Scene, "character").AddComponent<HookCounter>();
        var game = frame.Game;
        game.LevelStarted();
        game.LevelFailed();
        game.LevelContinue();
        // Produces the second "failed": the extra state's failure arrives through the same
        // callback as LevelFailed, even after a continue.
        game.SetExtraStateFail();
        Assert.Equal(["started", "failed", "continue", "failed"], character.Heard);
    }
}
