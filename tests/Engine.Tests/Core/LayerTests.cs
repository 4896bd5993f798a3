/*
 * Exercises the table of layer names and the layer a new object starts on, both directly and
 * through a masked ray cast. The names are static and not held by a scene; disposing the host
 * clears them back to layer 0 alone, which is how one test's definitions stay out of the next.
 * Each test therefore defines the names it needs itself.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Core;

public sealed class LayerTests : IDisposable
{
    /// <summary>
    /// Not readonly: the shutdown test disposes the first host by hand and puts a second one here
    /// for Dispose to end.
    /// </summary>
    private GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ANewObjectStartsOnTheDefaultLayerEvenUnderAnObjectOnAGameLayer()
    {
        Layers.Define(8, "Character");
        var character = new SceneObject(_host.Scene, "enemy") { Layer = Layers.NameToLayer("Character") };
        var bone = new SceneObject(_host.Scene, "hips", character.Transform);
        var coin = character.CreateChild("coin");
        var loose = new SceneObject(_host.Scene, "debris");

        foreach (var o in new[] { bone, coin, loose })
        {
            Assert.Equal(Layers.Default, o.Layer);
            // Worked out: the mask is 1 << 8 = 256, the object's bit is 1 << 0 = 1, and 256 & 1 =
            // 0.
            Assert.Equal(0, Layers.GetMask("Character") & (1 << o.Layer));
        }
        Assert.Equal("Default", Layers.LayerToName(0));
    }

    [Fact]
    public void ABoneUnderACharacterDoesNotAnswerARayMaskedToTheCharacterLayer()
    {
        Layers.Define(8, "Character");
        var character = new SceneObject(_host.Scene, "enemy") { Layer = 8 };
        character.Transform.Position = new Vector3(0, 0, 10);
        var body = character.AddComponent<PhysicsBody>();
        body.BodyType = PhysicsBodyType.Kinematic;
        character.AddComponent<SphereCollider>().Radius = 0.5f;
        // a ragdoll bone of the same character, nearer to the gun
        var bone = new SceneObject(_host.Scene, "bone", character.Transform);
        bone.Transform.Position = new Vector3(0, 0, 5);
        bone.AddComponent<PhysicsBody>().BodyType = PhysicsBodyType.Kinematic;
        bone.AddComponent<SphereCollider>().Radius = 0.5f;
        _host.Launch();
        _host.Step();

        var hits = new List<RaycastHit>();
        // The bone's sphere begins at z = 4.5 and the character's at 9.5, so without the mask the
        // bone would be met first.
        int n = _host.Scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Layers.GetMask("Character"), hits);
        Assert.Equal(1, n);
        Assert.Same(character, hits[0].Collider.SceneObject);
    }

    /// <summary>
    /// Layer 32 has no bit in an int mask: C# takes the shift count modulo 32, so 1 &lt;&lt; 32
    /// equals 1 &lt;&lt; 0, the default layer's bit.
    /// </summary>
    [Theory]
    [InlineData(0, "Ground")] // the default layer is the engine's
    [InlineData(9, "Default")] // the default name belongs to layer 0
    [InlineData(8, "Ground")] // a named layer keeps its name
    [InlineData(9, "Character")] // names are unique
    [InlineData(32, "Target")]
    public void NamingALayerThatWouldChangeAnExistingNameIsRefused(int layer, string name)
    {
        Layers.Define(8, "Character");
        Assert.ThrowsAny<ArgumentException>(() => Layers.Define(layer, name));
        Assert.Equal("Character", Layers.LayerToName(8));
        Assert.Equal("Default", Layers.LayerToName(0));
    }

    [Fact]
    public void NamingTheSameLayerAgainIsAllowed()
    {
        Layers.Define(8, "Character");
        Layers.Define(8, "Character");
        Layers.Define(0, "Default");
        // An unknown name adds no bit and does not throw.
        Assert.Equal(1 << 8, Layers.GetMask("Character", "Unknown"));
    }

    [Fact]
    public void TheLayerNamesAreClearedWhenTheHostShutsDown()
    {
        Layers.Define(8, "Character");
        _host.Dispose();
        Assert.Equal(-1, Layers.NameToLayer("Character"));
        Assert.Equal(0, Layers.NameToLayer("Default"));

        // the next run may lay its layers out differently
        _host = new GameHost();
        Layers.Define(12, "Character");
        Assert.Equal(1 << 12, Layers.GetMask("Character"));
    }
}
