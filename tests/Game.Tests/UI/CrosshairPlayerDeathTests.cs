/*
 * Shoots the player dead while aiming in a PlayerStage and checks that the crosshair disappears on
 * the next frame.
 */
using System.Numerics;
using QX.Game.Characters;
using QX.Game.Tests.Characters;
using QX.Game.UI;

namespace QX.Game.Tests.UI;

public sealed class CrosshairPlayerDeathTests
{
    [Fact]
    public void APlayerShotDeadInTheAimPoseTakesTheCrosshairWithIt()
    {
        using var stage = new PlayerStage();
        var player = stage.StartAndReachCover();
        stage.PressAndAim();
        stage.Host.Step();
        var crosshair = stage.Scene.FindObjectOfType<Crosshair>()!;
        Assert.True(crosshair.IsShown);

        var enemy = stage.Scene.FindObjectsOfType<CharacterBase>().First(c => c.TypeCharacter == CharacterBase.eTypeCharacter.Enemy);
        player.Damage(player.Transform.Position + Vector3.UnitY, -Vector3.UnitZ, new CharacterBase.DamageData(enemy), 999);
        stage.Host.Step();

        Assert.True(player.IsDie);
        // The state is still Aim after death, so the crosshair must react to the death itself and
        // cannot rely on the player leaving the pose.
        Assert.Equal(CharacterPlayer.eState.Aim, player.State);
        Assert.False(crosshair.IsShown);
    }
}
