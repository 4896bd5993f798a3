/*
 * Drives a CrosshairStage, a fresh one per test, and checks which look the crosshair takes from
 * the object under the screen centre and where its hit point lies. The tests put characters, boxes
 * or a barrel on the aim ray at a known depth, call Aim, and only then read the look and the
 * point. The depth expected for an object is that of its near surface, so its radius or half depth
 * comes off its Z.
 */
using System.Numerics;
using QX.Game.Characters;
using QX.Game.SceneContent;
using QX.Game.Tests.Combat;
using static QX.Game.Characters.CharacterPlayer.eState;

namespace QX.Game.Tests.UI;

public sealed class CrosshairTests
{
    [Fact]
    public void TheIconShowsExactlyWhileThePlayerIsInTheAimPoseAtTheConfiguredSize()
    {
        using var s = new CrosshairStage();
        s.Look.Size = 140f;
        Assert.False(s.Crosshair.IsShown);
        // Cover and Aim come twice so that showing and hiding are both checked as changes. ToAim
        // expects false, so the icon has to wait until the pose is reached.
        foreach (var (state, shown) in new[] { (Idle, false), (Run, false), (Cover, false), (ToAim, false), (Aim, true), (Cover, false), (Aim, true), (Victory, false) })
        {
            s.Player.State = state;
            s.Host.Step();
            Assert.Equal(shown, s.Crosshair.IsShown);
        }
        Assert.Equal(new Vector2(140f), s.Icon.RectTransform.SizeDelta);
    }

    [Theory]
    [InlineData(CharacterBase.eTypeCharacter.Enemy, true)]
    [InlineData(CharacterBase.eTypeCharacter.Neutral, false)]
    public void OnlyAnEnemysBodyShowsTheHitLook(CharacterBase.eTypeCharacter i_Side, bool i_Hit)
    {
        using var s = new CrosshairStage();
        var other = s.Character<TestCharacter>("Other", 6f);
        other.m_Side = i_Side;
        s.Aim();
        Assert.Equal(i_Hit, s.IsHitLook);
        Assert.Equal(!i_Hit, s.IsNormalLook);
        // the player's capsule lies nearer on the same ray and is passed through
        Assert.Equal(6f - CharacterParts.k_Radius, s.Crosshair.GetHitPoint().Z, 2);
    }

    [Fact]
    public void TheRealHostageKeepsTheNormalLook()
    {
        using var s = new CrosshairStage();
        // The side is not set here, unlike in the test above, so the hostage's own default has to
        // give the normal look.
        s.Character<CharacterHostage>("Hostage", 6f);
        s.Aim();
        Assert.True(s.IsNormalLook);
        Assert.Equal(6f - CharacterParts.k_Radius, s.Crosshair.GetHitPoint().Z, 2);
    }

    [Theory]
    [InlineData("Target", true)]
    [InlineData("Ground", false)]
    public void AColliderTaggedTargetShowsTheHitLookAndGroundDoesNot(string i_Tag, bool i_Hit)
    {
        using var s = new CrosshairStage();
        // The layer follows the tag, so each row is a consistent pair and not a target's tag on a
        // ground layer.
        int layer = i_Tag == SceneNames.TagTarget ? SceneNames.LayerTarget : SceneNames.LayerGround;
        s.Box("Thing", 8f, i_Tag, layer);
        s.Aim();
        Assert.Equal(i_Hit, s.IsHitLook);
        // The box is centred at 8 and its near face lies 0.2 in front, hence 7.8.
        Assert.Equal(7.8f, s.Crosshair.GetHitPoint().Z, 2);
    }

    [Fact]
    public void NothingUnderTheCentreKeepsTheNormalLookAndAimsTwentyFiveUnitsAhead()
    {
        using var s = new CrosshairStage();
        s.Aim();
        Assert.True(s.IsNormalLook);
        Vector3 point = s.Crosshair.GetHitPoint();
        var camera = s.Host.Scene.FindObjectOfType<QX.Engine.Camera>()!;
        // The 25 units count from the near clip plane and not from the camera's position, so the
        // near distance is added.
        Assert.Equal(25f + camera.NearClipPlane, point.Z, 3);
        Assert.Equal(0f, point.X, 3);
        Assert.Equal(0f, point.Y, 3);
    }

    [Theory]
    [InlineData(5f, 9f, false)] // the hostage in front covers the enemy
    [InlineData(9f, 5f, true)]  // the enemy in front decides
    public void OfTwoObjectsOnTheCentreRayTheNearerDecidesTheLookAndTheShotPoint(float i_Hostage, float i_Enemy, bool i_Hit)
    {
        using var s = new CrosshairStage();
        s.Character<TestCharacter>("Hostage", i_Hostage).m_Side = CharacterBase.eTypeCharacter.Neutral;
        // The side stays at its default, which has to count as an enemy for the second row to
        // pass.
        s.Character<TestCharacter>("Enemy", i_Enemy);
        s.Aim();
        Assert.Equal(i_Hit, s.IsHitLook);
        Assert.Equal(MathF.Min(i_Hostage, i_Enemy) - CharacterParts.k_Radius, s.Crosshair.GetHitPoint().Z, 2);
    }

    [Fact]
    public void ATriggerVolumeOnTheRayIsNoHit()
    {
        using var s = new CrosshairStage();
        // a blast sphere or a target's bullet trigger, tagged and layered so that only its being a trigger keeps it out
        s.Box("BlastSphere", 4f, SceneNames.TagTarget, SceneNames.LayerTarget, i_Trigger: true);
        // The wall proves the ray goes on: stopping at the trigger would give the hit look and 4 -
        // 0.2 = 3.8 instead of 9.8.
        s.Box("Wall", 10f, SceneNames.TagGround, SceneNames.LayerGround);
        s.Aim();
        Assert.True(s.IsNormalLook);
        Assert.Equal(9.8f, s.Crosshair.GetHitPoint().Z, 2);
    }

    /// <summary>
    /// Stopping at the bullet trigger would give 6 - 0.42 = 5.58 rather than 5.64, a gap that two
    /// decimals can tell apart.
    /// </summary>
    [Fact]
    public void TheRealBarrelShowsTheHitLookOnItsSolidBodyNotOnItsTriggers()
    {
        using var s = new CrosshairStage();
        BarrelTemplate.Instance.Instantiate(s.Host.Scene, null, new Vector3(0f, -0.5f, 6f), Quaternion.Identity);
        s.Host.Step();
        s.Aim();
        Assert.True(s.IsHitLook);
        // the solid body's radius is 0.36; the bullet trigger around it (0.42) is passed through
        Assert.Equal(6f - 0.36f, s.Crosshair.GetHitPoint().Z, 2);
    }

    [Fact]
    public void TheLookFollowsWhatIsUnderTheCentreFrameByFrame()
    {
        using var s = new CrosshairStage();
        var enemy = s.Character<TestCharacter>("Enemy", 6f);
        s.Aim();
        Assert.True(s.IsHitLook);
        // Only the enemy moves, three units sideways, and Aim is not called again, so the look has
        // to be worked out anew while the pose holds.
        enemy.Transform.Position = new Vector3(3f, -0.9f, 6f);
        s.Host.Step(2);
        Assert.True(s.IsNormalLook);
    }
}
