/*
 * Checks how the camera rig changes poses, follows the player and hands the aim over, with the
 * scene's managers running on a host that is stepped by hand. Except for the last one, the tests
 * open a RigStage, which writes known poses into the config, builds the rig, launches and waits
 * for the level. A test then drives GameManager or a player's state, lets simulated time pass and
 * reads the rig's transforms. SidePlayer takes the place of the level's player where the target's
 * position or aim side matters. The run times are picked against the stage's pose durations, so
 * changing one means rechecking the other.
 */
using System.Numerics;
using System.Reflection;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Cameras;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Cameras;

/// <summary>A player whose side of the wall the test chooses, counting the rig's hand-offs.</summary>
internal sealed class SidePlayer : CharacterPlayer
{
    public bool m_AimRight;
    public int m_ActivateAimCount;

    public override bool IsAimRight => m_AimRight;

    public override void ActivateAim()
    {
        // Counted before the base call, so a hand-off is recorded even if the base method leaves
        // the state as it is.
        m_ActivateAimCount++;
        base.ActivateAim();
    }

    /// <summary>
    /// Raises the arrival event without any run having taken place. The argument is null, so this
    /// only suits listeners that do not read it.
    /// </summary>
    public void Arrive() => raiseMoveToControllPointCompleted(null!);
}

/// <summary>
/// The shipped scene's managers and level 1 with the camera rig of the scene, on poses the test knows: start from
/// the front, game behind, aim poses with distinct offsets, win and fail.
/// </summary>
internal sealed class RigStage : IDisposable
{
    public static readonly Vector3 k_GameRotation = new(10f, 0f, 0f);
    public static readonly Vector3 k_GameHand = new(0f, 1f, -4f);
    public static readonly Vector3 k_ThirdHand = new(0.5f, 0.2f, -1.5f);
    public static readonly Vector3 k_FirstHand = new(0.1f, 0f, 0f);
    /// <summary>
    /// In third person the aim is reached 0.2 + 0.3 = 0.5 s after the request; the first person
    /// pose set in the constructor takes 0.2 s with no delay.
    /// </summary>
    public const float k_AimTime = 0.3f;
    public const float k_AimDelay = 0.2f;

    /// <summary>
    /// The poses go into the config before the rig is built and the host launched, so the start
    /// pose on show is already the test's. The constructor returns only once the level is built and
    /// one more frame has run, which is why tests can use Player straight away.
    /// </summary>
    public RigStage()
    {
        Spawner = new SpawnerScene(TestContent.Root);
        var data = Spawner.Config.CameraData;
        data.StartCamera.IsWork = true;
        data.StartCamera.TransformDatas = Poses(("Front", new Vector3(0f, 180f, 0f), new Vector3(0f, 0f, -5f)));
        data.m_GameTransform = Animation(0.5f, 0f, ("Game", k_GameRotation, k_GameHand));
        data.m_AimCamera.ThirdPerson = Animation(k_AimTime, k_AimDelay, ("Third", Vector3.Zero, k_ThirdHand));
        data.m_AimCamera.FirstPerson = Animation(0.2f, 0f, ("First", Vector3.Zero, k_FirstHand));
        data.WinCamera = Animation(1f, 0f, ("Win", new Vector3(10f, 160f, 0f), new Vector3(0f, 0f, -3f)));
        data.FailCamera = Animation(1f, 0f, ("Fail", new Vector3(30f, 0f, 0f), new Vector3(0f, 0f, -7f)));
        Rig = CameraRigSetup.Build(Scene, Spawner.Config);
        // Limits of 100 keep the distance clamp out of play; tests of the follow itself put in
        // their own data.
        Rig.m_FollowData = new CameraRoot.FollowData { maxDeltaY = 100f, maxDeltaXZ = 100f, dampingY = 5f, m_DampingXZ = 5f };
        Spawner.Launch();
        Assert.True(Spawner.RunUntilBuilt());
        Host.Step();
    }

    public SpawnerScene Spawner { get; }
    public GameHost Host => Spawner.Host;
    public Scene Scene => Host.Scene;
    public CameraRoot Rig { get; }
    public CameraData Data => Spawner.Config.CameraData;
    /// <summary>
    /// Looked up on each read because a reset builds the level anew: a player held in a local from
    /// before the reset belongs to the old level. Before the first build LevelObject may be null.
    /// </summary>
    public CharacterPlayer Player => Spawner.Spawner.LevelObject!.GetComponentInChildren<CharacterPlayer>()!;
    public Transform Hand => Rig.m_Hand!;
    public Transform Zoom => Scene.FindObjectOfType<CameraZoom>()!.Transform;
    public CameraShake Shake => Scene.FindObjectOfType<CameraShake>()!;

    public InputData.eAimType AimType
    {
        set => Spawner.Config.InputData.AimType = value;
    }

    /// <summary>A player of the test's own beside the level's, followed by the rig.</summary>
    public SidePlayer SidePlayer(bool i_AimRight)
    {
        var player = new SceneObject(Scene, "SidePlayer").AddComponent<SidePlayer>();
        player.m_AimRight = i_AimRight;
        // Set before the step, so the rig's next frame already follows this player and not the
        // level's.
        Rig.m_CharacterPlayer = player;
        Host.Step();
        return player;
    }

    public static CameraData.TransformDatas Poses(params (string Name, Vector3 Rotation, Vector3 Hand)[] i_Poses)
    {
        var list = new CameraData.TransformDatas();
        foreach (var (name, rotation, hand) in i_Poses)
            list.m_TransformDatas.Add(new CameraRoot.TransformData { Name = name, RootRotation = rotation, HandPosition = hand });
        return list;
    }

    public static CameraData.CameraAnimationData Animation(float i_Time, float i_Delay, params (string, Vector3, Vector3)[] i_Poses) =>
        new() { TransformDatas = Poses(i_Poses), Time = i_Time, Delay = i_Delay };

    /// <summary>Raises a class-wide event from outside its class, as the code that owns it would.</summary>
    public static void Raise(Type i_Owner, string i_Event, params object?[] i_Args)
    {
        // A field-like event keeps its delegate in a private static field of the same name, which
        // is what this reads. The owner must be the declaring class, since private statics are not
        // found through a derived type, and the event needs at least one listener: with none the
        // field is null and the invoke throws.
        var field = i_Owner.GetField(i_Event, BindingFlags.Static | BindingFlags.NonPublic)!;
        ((Delegate)field.GetValue(null)!).DynamicInvoke(i_Args);
    }

    public void Dispose() => Spawner.Dispose();
}

public class CameraRootTests
{
    private static void AssertNear(Vector3 i_Expected, Vector3 i_Actual, float i_Tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(i_Expected, i_Actual) <= i_Tolerance, $"expected {i_Expected}, was {i_Actual}");

    /// <summary>
    /// Compares orientations and not Euler triples, because different triples can describe the same
    /// rotation.
    /// </summary>
    private static void AssertRotation(Vector3 i_Euler, Transform i_Transform) =>
        Assert.True(Rotation.Angle(Rotation.Euler(i_Euler), i_Transform.LocalRotation) < 0.1f, $"expected {i_Euler}, was {i_Transform.LocalEulerAngles}");

    /// <summary>
    /// The game move lasts 0.5 s without delay: at 0.25 s the hand must still be short of the pose,
    /// and at 0.6 s it must have arrived, with 0.1 s to spare. The first check rules out a jump
    /// straight to the end.
    /// </summary>
    [Fact]
    public void TheBuiltLevelShowsTheStartPoseWithTheRootOnThePlayerAndTheLevelStartMovesToTheGamePose()
    {
        using var s = new RigStage();
        Assert.True(s.Rig.m_FollowData.isWork);
        AssertNear(s.Player.FollowPosition, s.Rig.Transform.Position);
        AssertRotation(new Vector3(0f, 180f, 0f), s.Rig.m_Rotator!);
        AssertNear(new Vector3(0f, 0f, -5f), s.Hand.LocalPosition);

        GameManager.Instance.LevelStarted();
        s.Host.RunFor(0.25f);
        Assert.NotEqual(RigStage.k_GameHand, s.Hand.LocalPosition);
        s.Host.RunFor(0.35f);
        AssertRotation(RigStage.k_GameRotation, s.Rig.m_Rotator!);
        AssertNear(RigStage.k_GameHand, s.Rig.HandPosition);
    }

    /// <summary>
    /// The reset comes 0.2 s into the 0.5 s move to the game pose, so it has to cancel a running
    /// move as well as restore the start pose.
    /// </summary>
    [Fact]
    public void AGameResetStopsTheFollowAndPutsTheStartPoseBackAtOnceAndTheRebuiltLevelTakesItUpAgain()
    {
        using var s = new RigStage();
        GameManager.Instance.LevelStarted();
        s.Host.RunFor(0.2f);
        // Nullable so that a reset event that never fires fails the test: Assert.False rejects
        // null as well as true.
        bool? followAtReset = null;
        Vector3 handAtReset = default;
        // Samples the rig while the reset event is being raised, before the level is rebuilt;
        // reading it afterwards could not tell an immediate reset from one made by the rebuild.
        GameManagerBase.OnGameReset += () =>
        {
            followAtReset = s.Rig.m_FollowData.isWork;
            handAtReset = s.Hand.LocalPosition;
        };
        GameManager.Instance.ResetGame();
        Assert.True(s.Spawner.RunUntilBuilt(2));
        Assert.False(followAtReset);
        AssertNear(new Vector3(0f, 0f, -5f), handAtReset);

        // As long as the whole game move, so a move that had survived the reset would by now have
        // carried the hand away from -5.
        s.Host.RunFor(0.5f);
        Assert.True(s.Rig.m_FollowData.isWork);
        AssertNear(new Vector3(0f, 0f, -5f), s.Hand.LocalPosition);
        AssertRotation(new Vector3(0f, 180f, 0f), s.Rig.m_Rotator!);
        AssertNear(s.Player.FollowPosition, s.Rig.Transform.Position);
    }

    /// <summary>
    /// With a limit of 1 and the target at height 3, a root at 0 is set to 2.00001, leaving a gap
    /// of 0.99999. Damping is zero in this first part, so the clamp alone explains the movement.
    /// </summary>
    [Fact]
    public void BeyondTheAllowedHeightTheRootIsPulledJustInsideItAndWithinItEases()
    {
        using var s = new RigStage();
        var player = s.SidePlayer(false);
        s.Rig.m_FollowData = new CameraRoot.FollowData { isWork = true, maxDeltaY = 1f, dampingY = 0f, maxDeltaXZ = 100f };
        s.Rig.Transform.Position = Vector3.Zero;
        player.Transform.Position = new Vector3(0f, 3f, 0f);
        s.Host.Step();
        Assert.Equal(0.99999f, player.FollowPosition.Y - s.Rig.Transform.Position.Y, 5);

        // within the allowed distance: one step covers dampingY × frame time of the way
        s.Rig.m_FollowData.dampingY = 6f;
        // The gap is now 0.5, inside the limit. At 60 frames a second the factor is 6 / 60 = 0.1,
        // so the root climbs 0.05 to 2.55.
        s.Rig.Transform.Position = new Vector3(0f, 2.5f, 0f);
        s.Host.Step();
        Assert.Equal(2.5f + 0.5f * 6f / 60f, s.Rig.Transform.Position.Y, 4);

        // below the target the same rule mirrors
        s.Rig.Transform.Position = new Vector3(0f, 6f, 0f);
        // From 6 the gap is 3, so the root drops to 3 + 0.99999. Damping is still 6, yet the
        // result shows no easing on top of the clamp in the same frame.
        s.Host.Step();
        Assert.Equal(3.99999f, s.Rig.Transform.Position.Y, 5);
    }

    /// <summary>
    /// X is 5 away and is pulled to the limit of 2, giving -5 + 2 = -3, while Z is only 1 away and
    /// does not move. A clamp on the combined distance would have shifted Z as well.
    /// </summary>
    [Fact]
    public void TheHorizontalFollowClampsEachAxisAndPlayerPositionPutsTheRootOnTheTarget()
    {
        using var s = new RigStage();
        var player = s.SidePlayer(false);
        s.Rig.m_FollowData = new CameraRoot.FollowData { isWork = true, maxDeltaY = 100f, maxDeltaXZ = 2f, m_DampingXZ = 0f };
        s.Rig.Transform.Position = Vector3.Zero;
        player.Transform.Position = new Vector3(-5f, 0f, 1f);
        s.Host.Step();
        Assert.Equal(-3f, s.Rig.Transform.Position.X, 4);
        Assert.Equal(0f, s.Rig.Transform.Position.Z, 4); // within 2 and no damping: stays

        // This switch overrides both the limit and the zero damping: the root lands on the target
        // in one step.
        s.Rig.m_FollowData.playerPosition = true;
        s.Host.Step();
        Assert.Equal(-5f, s.Rig.Transform.Position.X, 4);
        Assert.Equal(1f, s.Rig.Transform.Position.Z, 4);

        // switched off, the root stays where it is
        s.Rig.m_FollowData.isWork = false;
        player.Transform.Position = new Vector3(10f, 10f, 10f);
        // playerPosition is still on here, so this also shows that isWork takes precedence over
        // it.
        s.Host.Step();
        Assert.Equal(-5f, s.Rig.Transform.Position.X, 4);
    }

    [Fact]
    public void ThePlayerAimsOnlyWhenTheMoveIntoTheAimPoseHasFinished()
    {
        using var s = new RigStage();
        s.AimType = InputData.eAimType.ThirdPerson;
        GameManager.Instance.LevelStarted();
        s.Host.RunFor(0.6f);
        var player = s.Player;
        player.State = CharacterPlayer.eState.ToAim;
        // Stops at 0.45 s of the 0.5 s that delay and move take together; the next run goes to
        // 0.55 s. The two checks therefore bracket the moment of the hand-off.
        s.Host.RunFor(RigStage.k_AimDelay + RigStage.k_AimTime - 0.05f);
        Assert.Equal(CharacterPlayer.eState.ToAim, player.State);
        s.Host.RunFor(0.1f);
        Assert.Equal(CharacterPlayer.eState.Aim, player.State);
        AssertNear(RigStage.k_ThirdHand, s.Hand.LocalPosition);

        // leaving the aim goes back to the game pose
        player.State = CharacterPlayer.eState.Cover;
        s.Host.RunFor(0.6f);
        AssertNear(RigStage.k_GameHand, s.Hand.LocalPosition);
    }

    /// <summary>
    /// The view is not set here, so the timing rests on the config's third person view: 0.3 s after
    /// the request its move is a third done, whereas the first person move would already be over.
    /// </summary>
    [Fact]
    public void AReleaseBeforeTheAimPoseIsReachedReturnsToTheGamePoseAndThePlayerNeverAims()
    {
        using var s = new RigStage();
        GameManager.Instance.LevelStarted();
        s.Host.RunFor(0.6f);
        var player = s.Player;
        var states = new List<CharacterPlayer.eState>();
        // Records each new state, because a brief passage through Aim would not show in the final
        // state.
        CharacterPlayer.StateUpdatedListeners += (p, n, o) => states.Add(n);
        player.State = CharacterPlayer.eState.ToAim;
        s.Host.RunFor(RigStage.k_AimDelay + 0.1f);
        player.State = CharacterPlayer.eState.Cover;
        // Far longer than the 0.2 s the abandoned move had left, so a hand-off still pending would
        // have come through.
        s.Host.RunFor(1f);
        Assert.DoesNotContain(CharacterPlayer.eState.Aim, states);
        Assert.Equal(CharacterPlayer.eState.Cover, player.State);
        AssertNear(RigStage.k_GameHand, s.Hand.LocalPosition);
    }

    /// <summary>
    /// The third person pose has X = 0.5 and turns to -0.5 when aiming right; the first person X of
    /// 0.1 is the same for both sides.
    /// </summary>
    [Theory]
    [InlineData(InputData.eAimType.ThirdPerson, true, -0.5f)]
    [InlineData(InputData.eAimType.ThirdPerson, false, 0.5f)]
    [InlineData(InputData.eAimType.FirstPerson, true, 0.1f)]
    [InlineData(InputData.eAimType.FirstPerson, false, 0.1f)]
    public void TheAimOffsetIsMirroredOnlyInTheThirdPersonViewAimingRight(InputData.eAimType i_View, bool i_AimRight, float i_HandX)
    {
        using var s = new RigStage();
        s.AimType = i_View;
        var player = s.SidePlayer(i_AimRight);
        player.State = CharacterPlayer.eState.ToAim;
        s.Host.RunFor(1f);
        Assert.Equal(i_HandX, s.Hand.LocalPosition.X, 3);
        Assert.Equal(1, player.m_ActivateAimCount);
        // The check after this one guards the shared config: mirroring the pose in place would
        // flip the sign again on the next aim.
        Assert.Equal(CharacterPlayer.eState.Aim, player.State);
        // the configured pose itself is left as it is
        Assert.Equal(i_View == InputData.eAimType.FirstPerson ? 0.1f : 0.5f, s.Data.AimCamera.TransformDatas.TransformData.HandPosition.X);
    }

    [Fact]
    public void TheWinPoseKeepsTheFollowAFailureStopsItAndAContinueTakesItUpAgain()
    {
        using var s = new RigStage();
        GameManager.Instance.LevelStarted();
        s.Host.RunFor(0.6f);
        GameManager.Instance.SetExtraStateFinished();
        s.Host.RunFor(1.1f);
        Assert.True(s.Rig.m_FollowData.isWork);
        AssertRotation(new Vector3(10f, 160f, 0f), s.Rig.m_Rotator!);

        GameManager.Instance.ResetGame();
        Assert.True(s.Spawner.RunUntilBuilt(2));
        GameManager.Instance.LevelStarted();
        s.Host.RunFor(0.6f);
        GameManager.Instance.LevelFailed();
        // Read without a step in between, so the follow must stop within the LevelFailed call
        // itself.
        Assert.False(s.Rig.m_FollowData.isWork);
        s.Host.RunFor(1.1f);
        AssertNear(new Vector3(0f, 0f, -7f), s.Hand.LocalPosition);

        // Gives the rig a player reference, so that finding null after the continue proves the
        // reference was dropped.
        s.Rig.m_CharacterPlayer = s.SidePlayer(false);
        GameManager.Instance.LevelContinue();
        Assert.True(s.Rig.m_FollowData.isWork);
        Assert.Null(s.Rig.m_CharacterPlayer);
        s.Host.RunFor(0.6f);
        AssertNear(RigStage.k_GameHand, s.Hand.LocalPosition);
    }

    /// <summary>
    /// Uses a bare host with no spawner, hence no player: the target position then falls back to
    /// the root's own, and following it for three frames moves nothing.
    /// </summary>
    [Fact]
    public void WithoutAPlayerTheRigFollowsNothingAndStaysWhereItIs()
    {
        var host = new GameHost();
        try
        {
            var root = new SceneObject(host.Scene, "Rig");
            var rig = root.AddComponent<CameraRoot>();
            host.Launch();
            rig.m_FollowData.isWork = true;
            root.Transform.Position = new Vector3(1f, 2f, 3f);
            host.Step(3);
            AssertNear(new Vector3(1f, 2f, 3f), rig.TargetFollowPosition);
            AssertNear(new Vector3(1f, 2f, 3f), root.Transform.Position);
        }
        finally { host.Dispose(); }
    }
}
