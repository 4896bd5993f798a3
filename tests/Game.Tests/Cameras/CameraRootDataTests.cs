/*
 * Covers the camera section of the game configuration in two ways. The parsing tests edit a fresh
 * copy of the shipped JSON, feed it back through the configuration parser and look at the problems
 * it reports, so each case differs from accepted content by its own edit alone. The remaining
 * tests build pose lists in code and check how the selected index is clamped, searched, stepped
 * and saved, the last of them against a camera rig in the active scene.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using QX.Engine;
using QX.Game.Cameras;
using QX.Game.Data;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Cameras;

public class CameraRootDataTests
{
    private static readonly string s_Shipped = File.ReadAllText(Path.Combine(TestContent.Root, GameConfigFile.FileName));

    /// <summary>
    /// Parses the shipped text anew on each call, so an edit cannot leak into another case, and
    /// returns only the problems found in the result.
    /// </summary>
    private static List<ContentProblem> ParseWithCamera(Action<JsonNode> i_Edit)
    {
        // Comments have to be skipped explicitly, because the JSON parser rejects them by default.
        var root = JsonNode.Parse(s_Shipped, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        i_Edit(root["camera"]!);
        return GameConfigFile.Parse(Encoding.UTF8.GetBytes(root.ToJsonString()), "config.json").Problems;
    }

    [Fact]
    public void TheShippedCameraContentIsAcceptedWithEveryPoseListFilled()
    {
        // The empty edit sends the content through the same rewriting as the other cases, which
        // shows that the rewriting adds no problem of its own.
        Assert.Empty(ParseWithCamera(_ => { }));
        var (config, _) = GameConfigFile.Parse(Encoding.UTF8.GetBytes(s_Shipped), "config.json");
        var data = config!.CameraData;
        foreach (var list in new[] { data.StartCamera.TransformDatas, data.GameTransform.TransformDatas, data.WinCamera.TransformDatas,
                     data.FailCamera.TransformDatas, data.m_AimCamera.FirstPerson.TransformDatas, data.m_AimCamera.ThirdPerson.TransformDatas })
            Assert.NotEmpty(list.m_TransformDatas);
        Assert.NotNull(data.Shakes.GetShakeData(CameraShake.eEvent.BarrelExplosion));
        Assert.NotNull(data.Shakes.GetShakeData(CameraShake.eEvent.PlayerHit));
    }

    [Theory]
    [InlineData("gameTransform")]
    [InlineData("winCamera")]
    [InlineData("failCamera")]
    [InlineData("aimCamera.firstPerson")]
    [InlineData("aimCamera.thirdPerson")]
    [InlineData("startCamera")]
    public void AnEmptyPoseListInUseIsAContentErrorNamingTheField(string i_Field)
    {
        var problems = ParseWithCamera(camera =>
        {
            var node = camera;
            // Walks a dotted name one level at a time, so "aimCamera.firstPerson" goes to
            // aimCamera and then to firstPerson.
            foreach (var step in i_Field.Split('.')) node = node[step]!;
            node["transformDatas"]!["transformDatas"] = new JsonArray();
        });
        // Exactly one problem is expected: the empty list must not set off further errors
        // elsewhere.
        var problem = Assert.Single(problems);
        Assert.Equal($"$.camera.{i_Field}.transformDatas.transformDatas", problem.JsonPath);
        Assert.Contains("at least one camera pose", problem.Message, StringComparison.Ordinal);
        Assert.Equal("config.json", problem.File);
    }

    [Fact]
    public void AnEmptyStartPoseListIsFineWhileNoSeparateStartPoseIsUsed()
    {
        var problems = ParseWithCamera(camera =>
        {
            // With isWork off the start poses are not used, so the same empty list that is an
            // error above is accepted here.
            camera["startCamera"]!["isWork"] = false;
            camera["startCamera"]!["transformDatas"]!["transformDatas"] = new JsonArray();
        });
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("gameTransform", "time", -1, "$.camera.gameTransform.time")]
    [InlineData("winCamera", "delay", 1000, "$.camera.winCamera.delay")]
    public void ATransitionTimeOutOfRangeIsRefusedByItsPath(string i_Pose, string i_Field, float i_Value, string i_Path)
    {
        var problems = ParseWithCamera(camera => camera[i_Pose]![i_Field] = i_Value);
        Assert.Equal(i_Path, Assert.Single(problems).JsonPath);
    }

    [Theory]
    [InlineData("Start Behind", true)]
    [InlineData("Behind", true)]
    [InlineData("start behind", false)]
    [InlineData("BEHIND", false)]
    [InlineData("Front", false)]
    public void OnlyACaseExactBehindInTheSelectedStartPoseNameCountsAsFromBehind(string i_Name, bool i_Behind)
    {
        var start = new CameraData.StartCameraData
        {
            TransformDatas = RigStage.Poses(("Other Behind", Vector3.Zero, Vector3.Zero), (i_Name, Vector3.Zero, Vector3.Zero)),
        };
        // The first pose also contains "Behind" but is not selected, so a check that looked
        // through the whole list would fail the "Front" case.
        start.TransformDatas.m_CameraIndex = 1;
        Assert.Equal(i_Behind, start.IsDefaultBehind);
        // With no poses at all the answer is false, not an exception.
        Assert.False(new CameraData.StartCameraData().IsDefaultBehind);
    }

    [Fact]
    public void ASelectionOutsideTheListIsClampedAndKept()
    {
        var list = RigStage.Poses(("A", Vector3.Zero, Vector3.Zero), ("B", Vector3.Zero, Vector3.Zero));
        // Reading the selection clamps the index and writes it back: 7 in a list of two becomes 1,
        // and -3 becomes 0. Both ways of reading, by name and by pose, do this.
        list.m_CameraIndex = 7;
        Assert.Equal("B", list.cameraName);
        Assert.Equal(1, list.m_CameraIndex);
        list.m_CameraIndex = -3;
        Assert.Equal("A", list.TransformData.Name);
        Assert.Equal(0, list.m_CameraIndex);
    }

    [Fact]
    public void TheTuningOperationsSelectApplyAndStorePosesOnTheRigOfTheScene()
    {
        var host = new GameHost();
        try
        {
            var root = new SceneObject(host.Scene, "Rig");
            var rotator = root.CreateChild("Rotator");
            var hand = rotator.CreateChild("Hand");
            var rig = root.AddComponent<CameraRoot>();
            rig.m_Rotator = rotator.Transform;
            rig.m_Hand = hand.Transform;
            // The list is given no reference to the rig, so the scene is made active for its
            // operations to find one there.
            Scene.Active = host.Scene;
            var list = RigStage.Poses(("Game Behind", new Vector3(10f, 0f, 0f), new Vector3(0f, 1f, -4f)),
                ("Win Front", new Vector3(10f, 160f, 0f), new Vector3(0f, 0f, -3f)),
                ("Fail", new Vector3(30f, 0f, 0f), new Vector3(0f, 0f, -7f)));

            // The search ignores case and accepts part of a name, so "FRONT" selects "Win Front"
            // at index 1. Without the camera update only the index changes and the hand stays at
            // zero.
            list.SetTransformByName("FRONT", i_CameraUpdate: false);
            Assert.Equal(1, list.m_CameraIndex);
            Assert.Equal(Vector3.Zero, rig.HandPosition);
            list.SetTransformByName("behind", i_CameraUpdate: true);
            Assert.Equal(0, list.m_CameraIndex);
            Assert.Equal(new Vector3(0f, 1f, -4f), rig.HandPosition);
            // A name that matches nothing leaves the earlier selection in place.
            list.SetTransformByName("nowhere", i_CameraUpdate: true);
            Assert.Equal(0, list.m_CameraIndex);

            // Stepping wraps at both ends: back from 0 goes to 2, the last of three, and forward
            // from 2 returns to 0.
            list.PrevTransform();
            Assert.Equal(2, list.m_CameraIndex);
            Assert.Equal(new Vector3(0f, 0f, -7f), rig.HandPosition);
            list.NextTransform();
            Assert.Equal(0, list.m_CameraIndex);

            // Saving reads the pose from the rig, with the position from the hand and the rotation
            // from the rotator, and overwrites the selected entry, so the count stays at three.
            hand.Transform.LocalPosition = new Vector3(0.5f, 2f, -6f);
            rotator.Transform.LocalEulerAngles = new Vector3(20f, 0f, 0f);
            list.Save();
            Assert.Equal(new Vector3(0.5f, 2f, -6f), list.TransformData.HandPosition);
            Assert.Equal(20f, list.TransformData.RootRotation.X, 3);
            Assert.Equal(3, list.m_TransformDatas.Count);

            hand.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
            // Saving as a new pose appends it and selects it, so the index moves from 0 to 3.
            list.SaveAs();
            Assert.Equal(4, list.m_TransformDatas.Count);
            Assert.Equal(3, list.m_CameraIndex);
            Assert.Equal(new Vector3(1f, 1f, 1f), list.TransformData.HandPosition);

            // saving into an empty list adds the pose
            var empty = new CameraData.TransformDatas();
            empty.Save();
            Assert.Single(empty.m_TransformDatas);
        }
        finally { host.Dispose(); }
    }
}
