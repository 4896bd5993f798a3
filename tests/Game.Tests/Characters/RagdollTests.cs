/*
 * Checks how a dying character's skin turns into physics bodies, how the death blast pushes them
 * and whether the joints hold. The blast tests install a config through UseDeathBlast, place a
 * character with one health in a SkinStage and deal one damage, so the hit kills and the ragdoll
 * starts. The config must be in place before that hit. The maintenance test skips the death and
 * calls the ragdoll's own methods directly.
 */
using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Extensions;
using QX.Game.SceneContent;

namespace QX.Game.Tests.Characters;

public sealed class RagdollTests
{
    /// <summary>
    /// Replaces the static GameConfig with a new one, so settings other than the blast are back at
    /// their constructed defaults.
    /// </summary>
    private static void UseDeathBlast(ExplosionData i_Blast)
    {
        var config = new GameConfig();
        config.CharactersData.CharacterBasic.DieExplosionData = i_Blast;
        GameConfig.SetInstance(config);
    }

    [Fact]
    public void A_blast_without_radius_frees_the_bodies_but_pushes_none()
    {
        using var stage = new SkinStage();
        // The force is well above zero, so bodies left at rest can only be explained by the zero
        // radius.
        UseDeathBlast(new ExplosionData { m_Force = new RangeValue(500f), m_Radius = 0f, m_UpModiefer = 1f });
        var enemy = stage.Character(CharacterSkins.k_ShooterEnemy, CharacterBase.eTypeCharacter.Enemy, Vector3.Zero);
        var bodies = enemy.Skin!.Ragdoll!.m_Bodies;

        enemy.Damage(new Vector3(-0.3f, 1.2f, 0f), Vector3.UnitX, new CharacterBase.DamageData(), 1);

        // The character object is switched off by the death, while its bodies go on as dynamic
        // ones.
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.All(bodies, b => Assert.True(b.IsDynamic));
        // Read before any frame has run, so the velocity must be exactly zero. After the step
        // below gravity has acted, which is why only the horizontal part is limited there.
        Assert.All(bodies, b => Assert.Equal(Vector3.Zero, b.Velocity));
        stage.Host.Step();
        Assert.All(bodies, b => Assert.InRange(new Vector2(b.Velocity.X, b.Velocity.Z).Length(), 0f, 0.3f));
    }

    [Fact]
    public void A_ragdoll_blown_from_the_hit_flies_away_as_one_stays_under_the_level_root_and_settles_within_its_joints()
    {
        using var stage = new SkinStage();
        UseDeathBlast(new ExplosionData { m_Force = new RangeValue(350f, 450f), m_Radius = 3f, m_UpModiefer = 0.5f });
        var enemy = stage.Character("Biker", CharacterBase.eTypeCharacter.Enemy, Vector3.Zero);
        var ragdoll = enemy.Skin!.Ragdoll!;
        var bodies = ragdoll.m_Bodies;
        Assert.Equal(11, bodies.Count);
        Assert.InRange(bodies.Sum(b => b.Mass), 60f, 110f);
        Assert.All(bodies, b => Assert.Equal(Layers.Default, b.SceneObject.Layer));
        // Must be taken before the hit: these rotations are the rest pose against which the joint
        // angles are measured at the end.
        var bind = Frames(bodies);

        // hit from the left at chest height: the body is thrown to the right (+X)
        enemy.Damage(new Vector3(-0.5f, 1.2f, 0f), Vector3.UnitX, new CharacterBase.DamageData(), 1);
        stage.Host.Step(10);
        var hips = ragdoll.MainBody!;
        Assert.True(hips.Velocity.X > 1f, $"hips velocity {hips.Velocity}");
        // shared by mass: no part is torn far from the hips
        Assert.All(bodies, b => Assert.InRange(Vector3.Distance(b.Transform.Position, hips.Transform.Position), 0f, 1.2f));

        stage.Host.RunFor(6f);
        Assert.All(bodies, b => Assert.Same(stage.LevelRoot, b.Transform.Parent));
        Assert.InRange(hips.Transform.Position.X, 0.3f, 8f);
        Assert.InRange(hips.Transform.Position.Y, 0f, 0.6f);
        foreach (var joint in bodies.SelectMany(b => b.SceneObject.GetComponents<Joint>()))
        {
            var own = joint.GetComponent<PhysicsBody>()!;
            var parent = joint.ConnectedBody!;
            // Expresses the body's rotation in its parent's frame, which cancels the tumbling of
            // the whole ragdoll. If parent and child have both turned by the same world rotation
            // since the rest pose, before and now are equal and the bend is 0.
            Quaternion before = Quaternion.Conjugate(bind[parent]) * bind[own];
            Quaternion now = Quaternion.Conjugate(parent.Transform.WorldRotation) * own.Transform.WorldRotation;
            Vector3 axisBefore = Vector3.Transform(joint.Axis, before);
            Vector3 axisNow = Vector3.Transform(joint.Axis, now);
            float bend = Rotation.Angle(axisBefore, axisNow);
            string name = own.SceneObject.Name;
            // Only the tilt of the axis counts here, since a twist around it leaves the axis in
            // place. The 12 degrees are slack: a limit of 30 would accept up to 42.
            if (joint is BallJoint ball) Assert.True(bend <= ball.SwingLimit + 12f, $"{name} swings {bend:F0}° past {ball.SwingLimit}°");
            else
            {
                var hinge = (HingeJoint)joint;
                float turn = Rotation.Angle(before, now);
                // MinAngle is negated to compare sizes, and the larger side counts. Limits of -90
                // and 0 would accept a turn of up to 102 degrees.
                Assert.True(turn <= MathF.Max(-hinge.MinAngle, hinge.MaxAngle) + 12f, $"{name} turns {turn:F0}°");
                // a hinge keeps its axis, and knees fold backwards, elbows forwards
                Vector3 down = Vector3.Transform(-Vector3.UnitY, now);
                // The sign of Z in the parent's frame tells the side of the fold, and 0.15
                // forgives roughly 9 degrees the wrong way. Hinges not named LowerLeg are held to
                // the elbow rule.
                if (name.Contains("LowerLeg", StringComparison.Ordinal)) Assert.True(down.Z < 0.15f, $"{name} folds forwards: {down}");
                else Assert.True(down.Z > -0.15f, $"{name} folds backwards: {down}");
            }
        }
    }

    [Fact]
    public void Maintenance_freezes_lays_and_collects_the_bodies()
    {
        using var stage = new SkinStage();
        var enemy = stage.Character(CharacterSkins.k_Hostage, CharacterBase.eTypeCharacter.Neutral, Vector3.Zero);
        var ragdoll = enemy.Skin!.Ragdoll!;
        // A copy is needed because the live list is cleared next. FindAllBody must then rebuild it
        // with the same bodies in the same order.
        var bodies = ragdoll.m_Bodies.ToList();

        ragdoll.m_Bodies.Clear();
        ragdoll.FindAllBody();
        Assert.Equal(bodies, ragdoll.m_Bodies);
        Assert.Same(ragdoll.MainBody, bodies[0]);

        ragdoll.StartRagdoll(new Vector3(0f, 2f, 0f));
        Assert.All(bodies, b => Assert.True(b.IsDynamic));
        // The freeze is delayed by 0.5 s: at 0.3 s the bodies still move, at 0.7 s they are
        // kinematic.
        ragdoll.SetKinematic(0.5f);
        stage.Host.RunFor(0.3f);
        Assert.All(bodies, b => Assert.True(b.IsDynamic));
        stage.Host.RunFor(0.4f);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));

        ragdoll.SetLayer(5);
        Assert.All(bodies, b => Assert.Equal(5, b.SceneObject.Layer));
        ragdoll.SwitchOff();
        // ActiveSelf is checked on each body, so switching off only a parent object would not be
        // enough.
        Assert.All(bodies, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.False(ragdoll.SceneObject.ActiveSelf);
    }

    private static Dictionary<PhysicsBody, Quaternion> Frames(IEnumerable<PhysicsBody> i_Bodies) =>
        i_Bodies.ToDictionary(b => b, b => b.Transform.WorldRotation);
}
