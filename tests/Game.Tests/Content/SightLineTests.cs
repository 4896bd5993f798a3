/*
 * Tests the validator's check on lines of sight by editing the first level's JSON in a temporary
 * content copy. The blocked cases add or move one thing and expect exactly one problem, at a given
 * path and with a given phrase; the clear cases put something near the line and expect none. The
 * last test ties the check to the running game: it builds a small level, casts physics rays
 * through it and compares the hits with the boxes SceneryTemplates reports for the same scenery.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using QX.Engine;
using QX.Game.Data;
using QX.Game.SceneContent;
using QX.Game.Tests.Support;

namespace QX.Game.Tests.Content;

/// <summary>
/// What a stop lists must be seen and reached from its cover: broken copies of the first level, each refused with the
/// file, the JSON path of the listed object and what stands in the way; and lines that only look blocked pass.
/// </summary>
public sealed class SightLineTests
{
    // level01: zone1 (path[1]) at cover z 12.3 behind the low wall1 lists z1shooter1 at [1.5, 0, 23];
    // zone2 (path[2]) behind the high wall2 lists z2shooter1 [-2, 0, 37] and z2shooter2 [2.5, 0, 38]
    private static JsonObject Wall(string i_Id, double x, double z, double i_Height, double i_Turn = 0) => new()
    {
        ["id"] = i_Id,
        ["position"] = new JsonArray(x, 0, z),
        ["rotation"] = new JsonArray(0, i_Turn, 0),
        ["size"] = new JsonArray(3, i_Height, 0.4),
    };

    /// <summary>
    /// Stands the piece on the ground, unrotated and scaled equally in all three directions.
    /// </summary>
    private static JsonObject Scenery(string i_Kind, double x, double z, double i_Scale = 1) => new()
    {
        ["kind"] = i_Kind,
        ["position"] = new JsonArray(x, 0, z),
        ["scale"] = new JsonArray(i_Scale, i_Scale, i_Scale),
    };

    /// <summary>
    /// Returns the named array, or attaches a new one to the level when it is missing, so an Add on
    /// the result lands in the level either way. A value that is not an array is replaced.
    /// </summary>
    private static JsonArray List(JsonNode l, string i_Name) => l[i_Name] as JsonArray ?? (JsonArray)(l[i_Name] = new JsonArray());

    /// <summary>
    /// Finds the character by id, so edits survive a reordering of the list. An unknown id throws
    /// here instead of leaving the level unedited.
    /// </summary>
    private static JsonNode Character(JsonNode l, string i_Id) => l["characters"]!.AsArray().First(c => (string?)c!["id"] == i_Id)!;

    /// <summary>
    /// Each row holds a description, the edit, the path of the listed object that is refused, and a
    /// phrase from the message. The added wall is "$.walls[2]" because the level has two of its
    /// own; the scenery phrases stop before the index, so the number of pieces may change. A
    /// quarter turn swaps width and depth: the turned wall at x 0.85 covers x 0.65 to 1.05 and z
    /// 16.5 to 19.5.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string, string> Blocked => new()
    {
        { "a tall wall between the stop and its enemy", l => List(l, "walls").Add(Wall("block", 1.2, 18, 3)), "$.path[1].enemies[0]", "wall 'block' ($.walls[2]) blocks" },
        { "a building in the line", l => List(l, "scenery").Add(Scenery("Building", 1, 18)), "$.path[1].enemies[0]", "the Building at $.scenery[" },
        { "a crate stack hiding a listed barrel", l =>
            {
                // Replaces the stop's targets with this barrel alone, so the refused object is
                // certain to be at index 0.
                l["path"]![1]!["targets"] = new JsonArray("z1barrel1");
                List(l, "scenery").Add(Scenery("Crate", -2.4, 20.5, 2.2));
            }, "$.path[1].targets[0]", "the Crate at $.scenery[" },
        { "an enemy out of reach", l => Character(l, "z2shooter2")["position"] = new JsonArray(2.5, 0, 80), "$.path[2].enemies[1]", "within reach" },
        { "an enemy crouched behind a wall taller than it", l =>
            {
                // With a depth of 0.4 the wall covers z 36.1 to 36.5, just in front of the enemy
                // at z 37.
                List(l, "walls").Add(Wall("bunker", -2, 36.3, 2.2));
            }, "$.path[2].enemies[0]", "wall 'bunker'" },
        { "a wall turned across the line", l => List(l, "walls").Add(Wall("turned", 0.85, 18, 3, 90)), "$.path[1].enemies[0]", "wall 'turned'" },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void AListedObjectThatCannotBeSeenOrReachedFromItsCoverIsRefused(string i_What, Action<JsonNode> i_Edit, string i_Path, string i_Says)
    {
        using var copy = new ContentCopy();
        string file = copy.LevelFile(1);
        var level = ContentMutantsParse(File.ReadAllText(file));
        i_Edit(level);
        File.WriteAllText(file, level.ToJsonString());

        var problems = ContentValidator.Validate(copy.Root);

        // Demands exactly one problem, so an edit must not hide a second listed object or break
        // another content rule. This also shows that the check does not report one blocked line
        // twice.
        var problem = Assert.Single(problems);
        Assert.Equal(file, problem.File);
        Assert.True(problem.JsonPath == i_Path && problem.Message.Contains(i_Says, StringComparison.Ordinal), $"{i_What}: {problem}");
    }

    /// <summary>
    /// These edits come close to a line without closing it. The side wall at x 1.8 is 3 wide and
    /// would cover x 0.3 to 3.3; turned by 90 degrees it covers only 1.6 to 2.0.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>> Clear => new()
    {
        // unturned, this wall would stand across the line
        { "a wall beside the line, turned along it", l => List(l, "walls").Add(Wall("side", 1.8, 18, 3, 90)) },
        { "a tree whose crown alone crosses the line", l => List(l, "scenery").Add(Scenery("Tree", 1.2, 18)) },
        { "a low fence under the line", l => List(l, "scenery").Add(Scenery("Fence", 0.7, 18)) },
        // from the high wall the player steps out to the right when standing right of its centre
        { "a post that only the step out clears", l =>
            {
                // Makes the straight line hit the post. From (0.3, 25.3) to the enemy at (-2, 37),
                // the line has covered 2.2 of 11.7 in z when it reaches the post at 27.5, so x is
                // 0.3 - 2.3 * 0.188, about -0.13, the centre of the post. Only a start moved to
                // the side by the step out gets past it.
                l["path"]![2]!["position"] = new JsonArray(0.3, 0, 25.3);
                List(l, "walls").Add(new JsonObject
                {
                    ["id"] = "post",
                    ["position"] = new JsonArray(-0.13, 0, 27.5),
                    ["size"] = new JsonArray(0.3, 3, 0.4),
                });
            } },
    };

    [Theory]
    [MemberData(nameof(Clear))]
    public void ALineThatOnlyLooksBlockedPasses(string i_What, Action<JsonNode> i_Edit)
    {
        using var copy = new ContentCopy();
        string file = copy.LevelFile(1);
        var level = ContentMutantsParse(File.ReadAllText(file));
        i_Edit(level);
        File.WriteAllText(file, level.ToJsonString());

        var problems = ContentValidator.Validate(copy.Root);

        Assert.True(problems.Count == 0, $"{i_What}: {string.Join("; ", problems)}");
    }

    [Fact]
    public void TheSolidSceneryTheCheckSeesIsWhatStopsABulletInTheGame()
    {
        // The building is turned and scaled unevenly, so a check that ignored rotation or scale
        // would disagree with the physics. The tree stands at x 6, out of the way of the ray along
        // x 0.
        const string k_Level = """
        {
          "guid": "0b7d3c55-6c1e-4d8a-9f0e-3d2a1c9b8e71",
          "ground": { "position": [0, 0, 14], "size": [14, 1, 40] },
          "path": [ { "position": [0, 0, 0] } ],
          "characters": [ { "kind": "Player", "position": [0, 0, 0] } ],
          "scenery": [
            { "kind": "Building", "position": [0, 0, 10], "rotation": [0, 30, 0], "scale": [1.2, 0.8, 1] },
            { "kind": "Tree", "position": [6, 0, 10] }
          ]
        }
        """;
        var (level, problems) = LevelFileReader.Parse(k_Level, "fixture.json");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        using var host = new GameHost();
        host.Launch();
        // Placed at the origin without rotation, so positions in the JSON are also world positions
        // and the rays can use them directly.
        new LevelTemplate(level!).Instantiate(host.Scene, null, Vector3.Zero, Quaternion.Identity);
        host.Step();
        int mask = SceneNames.GetMask(OmbrixSDKSlim.eLayers.Ground);
        var physics = host.Scene.Physics;

        var box = SceneryTemplates.SolidBoxes(level!.Scenery[0]).First();
        var from = new Vector3(0f, 1.5f, 0f);
        Assert.True(physics.Raycast(from, Vector3.UnitZ, out var hit, 30f, mask, QueryTriggerInteraction.Ignore));
        // the ray meets the turned box where the check's box has its near face along that ray
        var local = Vector3.Transform(hit.Point - box.Centre, Quaternion.Conjugate(box.Rotation));
        // The conjugate undoes the box's rotation, which gives the hit in the box's own axes. This
        // first check only rules out points outside the box, with 0.02 of tolerance.
        Assert.True(MathF.Abs(local.X) <= box.HalfSize.X + 0.02f && MathF.Abs(local.Y) <= box.HalfSize.Y + 0.02f && MathF.Abs(local.Z) <= box.HalfSize.Z + 0.02f,
            $"the bullet stopped at {hit.Point}, off the checked box");
        // Narrows the hit to a vertical face, as a point deep inside would pass the check above.
        // Either axis will do, because a turned box can be met on its front or its side.
        Assert.True(MathF.Abs(MathF.Abs(local.X) - box.HalfSize.X) < 0.02f || MathF.Abs(MathF.Abs(local.Z) - box.HalfSize.Z) < 0.02f);
        // through the tree's crown nothing stops a shot; its trunk does
        Assert.False(physics.Raycast(new Vector3(6f, 2.3f, 0f), Vector3.UnitZ, out _, 30f, mask, QueryTriggerInteraction.Ignore));
        Assert.True(physics.Raycast(new Vector3(6f, 0.8f, 0f), Vector3.UnitZ, out var trunk, 30f, mask, QueryTriggerInteraction.Ignore));
        // The tree's centre is at z 10, so the trunk's near side must lie 0.1 to 0.2 in front of
        // it.
        Assert.InRange(trunk.Point.Z, 9.8f, 9.9f);
    }

    private static JsonNode ContentMutantsParse(string i_Text) => Levels.ContentMutants.Parse(i_Text);
}
