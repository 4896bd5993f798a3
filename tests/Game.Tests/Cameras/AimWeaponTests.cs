/*
 * Hangs a gun with a model under the weapon holder, resets the game and runs frames until the gun
 * is destroyed, or three seconds at most, while the holder itself must survive.
 */
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Cameras;

namespace QX.Game.Tests.Cameras;

public sealed class AimWeaponTests
{
    [Fact]
    public void AGameResetRemovesWhatTheHolderStillCarries()
    {
        using var s = new AimStage();
        var holder = new SceneObject(s.Host.Scene, "AimWeapon").AddComponent<AimWeapon>();
        s.Host.Step();
        var gun = holder.SceneObject.CreateChild("Gun");
        gun.CreateChild("Model");
        GameManager.Instance.ResetGame();
        s.Host.RunUntil(() => gun.IsDestroyed, 3f);
        Assert.True(gun.IsDestroyed);
        Assert.Empty(holder.Transform.Children);
        Assert.False(holder.SceneObject.IsDestroyed);
    }
}
