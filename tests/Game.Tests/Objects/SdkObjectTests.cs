/*
 * Exercises the breakable model and the trigger volume in a bare game host, with no level or
 * managers. The breakable tests build a crate by hand, explode it and compare the whole model with
 * its pieces. The volume test moves tagged bodies in and out by position, one step per move, and
 * follows the callbacks and the list of objects inside. The host must be launched before a test
 * builds its objects.
 */
using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Objects;

public sealed class SdkObjectTests : IDisposable
{
    private readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The two children carry the names the component defines, and the pieces get only colliders
    /// here; the bodies the test reads come from the component.
    /// </summary>
    private ExplodingObjectBase Breakable(out SceneObject o_Model, out SceneObject o_Pieces)
    {
        var o = new SceneObject(_host.Scene, "crate");
        o_Model = o.CreateChild(ExplodingObjectBase.k_ModelName);
        o_Pieces = o.CreateChild(ExplodingObjectBase.k_ExplodedModelName);
        for (int i = 0; i < 4; i++)
        {
            // Centres lie at x = -0.45, -0.15, 0.15 and 0.45. With a width of 0.28 the boxes stay
            // 0.02 apart and do not start in contact.
            var piece = o_Pieces.CreateChild("piece " + i, new Vector3(i * 0.3f - 0.45f, 0.5f, 0f));
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.28f);
        }
        var breakable = o.AddComponent<ExplodingObjectBase>();
        // Must come after the children exist, because it collects the pieces and remembers their
        // positions.
        breakable.SetRefs();
        breakable.ExplosionRadius = 3f;
        return breakable;
    }

    [Fact]
    public void ABreakableModelSwapsForItsPiecesWhichFlyApartAndResetShowsTheWholeModel()
    {
        _host.Launch();
        var breakable = Breakable(out var model, out var pieces);
        Assert.Equal(4, breakable.ExplodedModelPieces.Count);
        Assert.All(breakable.ExplodedModelPieces, b => Assert.True(b.IsKinematic));
        Assert.Equal(new Vector3(-0.45f, 0.5f, 0f), breakable.ExplodedModelPiecesPos[0]);
        breakable.ResetObject();
        Assert.True(model.ActiveSelf);
        Assert.False(pieces.ActiveSelf);

        // The farthest piece centres are about 0.67 from the blast, well inside the radius of 3,
        // so all four must be thrown.
        breakable.Explode(new Vector3(0f, 0f, 0f));
        _host.Step(5);

        Assert.False(model.ActiveSelf);
        Assert.True(pieces.ActiveSelf);
        foreach (var piece in breakable.ExplodedModelPieces)
        {
            Assert.True(piece.IsDynamic);
            Assert.True(piece.Velocity.Length() > 0.5f, $"{piece.Name} moves at {piece.Velocity}");
        }
        // a second blast puts the pieces back first
        breakable.Explode(new Vector3(0f, 0f, 0f));
        // Read without a step, before physics can move the piece away from its restored place.
        Assert.Equal(new Vector3(-0.45f, 0.5f, 0f), breakable.ExplodedModelPieces[0].Transform.LocalPosition);

        // Deactivating the object is enough to bring the whole model back; no ResetObject call is
        // needed.
        breakable.SceneObject.SetActive(false);
        Assert.True(model.ActiveSelf);
        Assert.False(pieces.ActiveSelf);
    }

    [Fact]
    public void ABreakableModelWithoutItsPartsDoesNothing()
    {
        _host.Launch();
        var breakable = new SceneObject(_host.Scene, "empty").AddComponent<ExplodingObjectBase>();
        breakable.Explode(Vector3.Zero);
        breakable.ResetObject();
        breakable.SetRefs();
        Assert.Empty(breakable.ExplodedModelPieces);
    }

    [Fact]
    public void ATriggerVolumeSwitchesOnWithTheFirstCheckedObjectAndOffWithTheFirstToLeave()
    {
        _host.Launch();
        var volume = new SceneObject(_host.Scene, "volume");
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        volume.Transform.LocalScale = new Vector3(2f);
        var check = volume.AddComponent<TriggerCheckBase>();
        check.TagsToCheck = [eTags.Character, eTags.Bullet];
        var calls = new List<string>();
        check.OnIsActive = () => calls.Add("on");
        check.OnIsNotActive = () => calls.Add("off");
        var a = Mover("a", "Character", new Vector3(-5f, 0f, 0f));
        var b = Mover("b", "Bullet", new Vector3(5f, 0f, 0f));
        // Its tag is not in TagsToCheck, so reaching the centre must neither switch the volume nor
        // put it in the list.
        var c = Mover("c", "Ground", new Vector3(0f, 0f, -5f));

        Move(a, Vector3.Zero);
        Move(c, Vector3.Zero);
        Assert.True(check.IsActive);
        Move(b, Vector3.Zero);
        // b is inside as well, but it is not listed while a already holds the volume active, and
        // no second "on" is raised.
        Assert.Equal([a], check.ObjectsInsideTrigger);
        Move(a, new Vector3(-5f, 0f, 0f));
        _host.Step(); // the step of the jump still sweeps a through the volume
        // a's leaving switches the volume off; b, still inside, switches it on again in the same step
        Assert.True(check.IsActive);
        Assert.Equal([b], check.ObjectsInsideTrigger);
        Assert.Equal(["on", "off", "on"], calls);

        // Clears the state although b still stands in the volume; with no step afterwards, b
        // cannot switch it on again.
        check.Reset();
        Assert.False(check.IsActive);
        Assert.Empty(check.ObjectsInsideTrigger);
    }

    private SceneObject Mover(string i_Name, string i_Tag, Vector3 i_At)
    {
        var o = new SceneObject(_host.Scene, i_Name) { Tag = i_Tag };
        o.Transform.Position = i_At;
        o.AddComponent<PhysicsBody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        return o;
    }

    /// <summary>
    /// Trigger contacts are found during a step, so each move is followed by one before the test
    /// looks at the result.
    /// </summary>
    private void Move(SceneObject i_Object, Vector3 i_To)
    {
        i_Object.Transform.Position = i_To;
        _host.Step();
    }
}
