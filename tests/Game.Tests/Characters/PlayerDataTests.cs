/*
 * Checks the rules for the player's tuning data and how edits to the live config reach a running
 * player. The path theory needs no scene: it spoils one value in a fresh CharacterPlayerData and
 * collects what Check reports. The other tests build a PlayerStage first and then edit the static
 * GameConfig.Instance, reading the outcome from the data or from the player after a few frames.
 */
using QX.Game.Characters;
using QX.Game.Data;
using static QX.Game.Characters.CharacterPlayer;

namespace QX.Game.Tests.Characters;

public sealed class PlayerDataTests
{
    /// <summary>
    /// Starts from data with one valid trick, so the "trick time" case has an element 0 to spoil.
    /// Only the reported paths are kept; the second callback argument is dropped.
    /// </summary>
    private static List<string> Faults(Action<CharacterPlayerData> i_Change)
    {
        var data = new CharacterPlayerData
        {
            RunTricks = new RunTrickSettings { m_RunTrickData = [new RunTrickSettings.RunTrickData { Name = "Jump", Time = 0.8f, Distance = 4f }] },
        };
        i_Change(data);
        var faults = new List<string>();
        data.Check("$.characters.characterPlayer", (path, _) => faults.Add(path));
        return faults;
    }

    [Theory]
    [InlineData("velocity", "$.characters.characterPlayer.velocity")]
    [InlineData("delay", "$.characters.characterPlayer.delayToCoverAfterShoot.boss")]
    [InlineData("chance", "$.characters.characterPlayer.runTricks.trickChance.Chance")]
    [InlineData("trick time", "$.characters.characterPlayer.runTricks.tricks[0].time")]
    [InlineData("offset", "$.characters.characterPlayer.aimRotationOffset")]
    public void A_value_the_player_cannot_work_with_is_named_by_its_path(string i_Case, string i_Path)
    {
        // Unchanged data must report nothing, so the single path expected next can only come from
        // the one edit.
        Assert.Empty(Faults(_ => { }));
        Assert.Equal([i_Path], Faults(d =>
        {
            switch (i_Case)
            {
                case "velocity": d.Velocity = 0f; break;
                case "delay": d.m_DelayToCoverAfterShootData.m_Boss = -0.1f; break;
                case "chance": d.RunTricks.m_TrickChance.Chance = 1.5f; break;
                case "trick time": d.RunTricks.m_RunTrickData[0].Time = 0f; break;
                // float.MaxValue is finite, so a check for NaN or infinity alone would let it
                // through.
                case "offset": d.AimRotationOffset = new System.Numerics.Vector3(0f, float.MaxValue, 0f); break;
            }
        }));
    }

    [Theory]
    [InlineData(1, false, 0.35f)]
    [InlineData(5, false, 0.25f)] // a boss level
    [InlineData(5, true, 0.125f)] // hold-to-fire of the held finger uses its own delay
    public void The_pause_after_a_shot_follows_the_level_and_hold_to_fire(int i_Level, bool i_HoldFire, float i_Expected)
    {
        using var stage = new PlayerStage(i_Level: i_Level);
        var hold = GameConfig.Instance!.InputData.HoldFire;
        hold.IsWork = i_HoldFire;
        // Set in all three rows, and different from both level delays, so the rows with
        // hold-to-fire off also show that this value is ignored.
        hold.DelayToCoverAfterShoot = 0.125f;
        Assert.Equal(i_Expected, PlayerStage.Data.DelayToCoverAfterShoot);
    }

    [Fact]
    public void A_new_look_is_put_on_before_the_start_but_not_during_play()
    {
        using var stage = new PlayerStage();
        var player = stage.Player;
        var skins = GameConfig.Instance!.SkinsData.SkinsPlayer;
        var first = player.m_Skin;
        skins.SkinName = skins.m_Skins.First(s => s.Name != skins.SkinName).Name;
        stage.Host.Step(3);
        var second = player.m_Skin;
        Assert.NotSame(first, second);
        // the gun sits in the new skin's hand
        Assert.Same(player.PistolParent, player.m_Weapon!.Transform.Parent);

        stage.StartAndReachCover();
        skins.SkinName = skins.m_Skins.First(s => s.Name != skins.SkinName).Name;
        stage.Host.Step(3);
        Assert.Same(second, player.m_Skin);
    }
}
