/*
 * Checks that the game's named layers are distinct, are found by name, and are given only to the
 * objects meant to answer aim and hit masks. One test builds a small level from JSON and inspects
 * the layers of the result; the others look at the layer table while a host lives and after it is
 * disposed.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Levels;

public class GameLayersTests
{
    private const string k_Level = """
    {
      "guid": "11111111-2222-3333-4444-555555555555",
      "ground": {},
      "path": [ { "position": [0, 0, 0] }, { "position": [0, 0, 5], "enemies": ["e1"] } ],
      "characters": [
        { "id": "player", "kind": "Player", "position": [0, 0, 0] },
        { "id": "e1", "kind": "ShooterEnemy", "position": [0, 0, 10] }
      ],
      "targets": [ { "id": "t1", "kind": "Barrel", "position": [3, 0, 8] } ]
    }
    """;

    [Fact]
    public void TheGameLayersLieClearOfTheDefaultLayerAndAreFoundByName()
    {
        using var host = new GameHost();
        int all = SceneNames.GetMask(eLayers.Character, eLayers.Ground, eLayers.Target, eLayers.UI);
        // A mask has one bit per layer, so a zero here means that none of the four shares the
        // default layer's bit.
        Assert.Equal(0, all & (1 << Layers.Default));
        foreach (var layer in Enum.GetValues<eLayers>())
            Assert.Equal(Layers.NameToLayer(layer.ToString()), SceneNames.Layer(layer));
        // Four set bits prove four different layers; two names on the same layer would leave
        // three.
        Assert.Equal(4, System.Numerics.BitOperations.PopCount((uint)all));
    }

    [Fact]
    public void OnlyTheObjectsALevelPlacesOnAGameLayerAnswerItsMasks()
    {
        using var host = new GameHost();
        var (level, problems) = LevelFileReader.Parse(k_Level, "fixture.json");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        host.Launch();
        var root = new LevelTemplate(level!).Instantiate(host.Scene, null, Vector3.Zero, Quaternion.Identity);
        host.Step();

        var enemy = root.Transform.FindDeep("e1")!.SceneObject;
        Assert.Equal("Character", Layers.LayerToName(enemy.Layer));
        Assert.Equal("Ground", Layers.LayerToName(root.Transform.FindDeep("Ground")!.SceneObject.Layer));
        Assert.Equal("Target", Layers.LayerToName(root.Transform.FindDeep("t1")!.SceneObject.Layer));

        // the model's parts and anything made later under the character stay out of the aim masks
        int aim = SceneNames.GetMask(eLayers.Character, eLayers.Ground);
        // Created after the level was built, to show that a new child does not take over its
        // parent's Character layer.
        var coin = enemy.CreateChild("coin");
        Assert.Equal(0, aim & (1 << coin.Layer));
        foreach (var part in enemy.Transform.Children)
            Assert.Equal(Layers.Default, part.SceneObject.Layer);
    }

    [Fact]
    public void ASecondRunFindsTheGameLayersAgainAfterTheFirstHostShutDown()
    {
        int first;
        using (var host = new GameHost()) first = SceneNames.LayerCharacter;
        // The first host is disposed at the end of the statement above, and the layer names go
        // with it. The second host must define them again, and the number looked up must come out
        // the same.
        Assert.Equal(-1, Layers.NameToLayer("Character"));
        using var again = new GameHost();
        Assert.Equal(first, SceneNames.LayerCharacter);
    }
}
