using System.Numerics;
using QX.Engine;
using QX.Game.Characters;

namespace QX.Game.SceneContent;

/// <summary>
/// Puts a ragdoll on a humanoid rig: eleven bodies on the bones with capsule and box colliders, real masses (about
/// 70 kg for a man of 1.8 m) and limited joints. The bodies are kinematic and follow the animated bones while the
/// character lives. The joints are made here, while the rig stands in its bind pose, so that pose is their rest.
/// Bodies stay on the default layer, which no game mask names: a ragdoll never stops an aim ray or the crosshair.
/// </summary>
internal static class SkinRagdollBuilder
{
    /// <summary>Share of the whole mass each part carries.</summary>
    private const float k_HipsShare = 0.16f, k_ChestShare = 0.30f, k_HeadShare = 0.07f;
    private const float k_UpperArmShare = 0.03f, k_LowerArmShare = 0.025f, k_UpperLegShare = 0.1f, k_LowerLegShare = 0.065f;
    private const float k_ReferenceHeight = 1.79f, k_ReferenceMass = 70f;

    public static Ragdoll Build(SceneObject i_SkinRoot, HumanoidRig i_Rig, HumanoidProportions p)
    {
        float mass = MassOf(p);
        var bodies = new List<PhysicsBody>(10);
        Transform Bone(HumanBone b) => i_Rig.GetBone(b);

        // half width of the trunk's boxes: inside the arms, so a hanging arm never starts inside the chest
        float trunkHalf = MathF.Min(p.TorsoWidth * 0.45f, p.ShoulderHalfWidth - p.ArmThickness * 0.5f - 0.01f);
        float trunkDepth = p.TorsoDepth * 0.9f;

        var hips = Body(Bone(HumanBone.Hips), mass * k_HipsShare, bodies);
        Box(hips, new Vector3(0f, 0.02f, 0f), new Vector3(trunkHalf * 2f, 0.2f, trunkDepth));

        var chest = Body(Bone(HumanBone.Chest), mass * k_ChestShare, bodies);
        float chestLow = -p.SpineLength * 0.5f;
        Box(chest, new Vector3(0f, (p.ChestLength + chestLow) * 0.5f, 0f), new Vector3(trunkHalf * 2f, p.ChestLength - chestLow, trunkDepth));
        Ball(chest, hips, new Vector3(0f, -p.SpineLength, 0f), Vector3.UnitY, 25f, 20f);

        var head = Body(Bone(HumanBone.Head), mass * k_HeadShare, bodies);
        Capsule(head, p.HeadSize * 0.5f, p.HeadSize * 0.46f, p.HeadSize * 1.05f);
        Ball(head, chest, new Vector3(0f, -p.NeckLength, 0f), Vector3.UnitY, 35f, 45f);

        foreach (bool left in (ReadOnlySpan<bool>)[true, false])
        {
            var upperArm = Body(Bone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm), mass * k_UpperArmShare, bodies);
            Capsule(upperArm, -p.UpperArmLength * 0.5f, p.ArmThickness * 0.5f, p.UpperArmLength);
            Ball(upperArm, chest, Vector3.Zero, -Vector3.UnitY, 80f, 45f);

            var lowerArm = Body(Bone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm), mass * k_LowerArmShare, bodies);
            float forearm = p.LowerArmLength + p.HandSize;
            Capsule(lowerArm, -forearm * 0.5f, p.ArmThickness * 0.45f, forearm);
            // the elbow folds the forearm forwards only
            Hinge(lowerArm, upperArm, Vector3.UnitX, -140f, 0f);

            var upperLeg = Body(Bone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg), mass * k_UpperLegShare, bodies);
            Capsule(upperLeg, -p.ThighLength * 0.5f, p.LegThickness * 0.5f, p.ThighLength);
            Ball(upperLeg, hips, Vector3.Zero, -Vector3.UnitY, 60f, 20f);

            var lowerLeg = Body(Bone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg), mass * k_LowerLegShare, bodies);
            Capsule(lowerLeg, -p.ShinLength * 0.5f, p.LegThickness * 0.45f, p.ShinLength);
            var foot = Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot).SceneObject;
            var footBox = foot.AddComponent<BoxCollider>();
            footBox.Center = new Vector3(0f, -p.AnkleHeight * 0.5f, p.FootLength * 0.25f);
            footBox.Size = new Vector3(p.LegThickness * 0.8f, p.AnkleHeight, p.FootLength * 0.9f);
            // the knee folds the shin backwards only
            Hinge(lowerLeg, upperLeg, Vector3.UnitX, 0f, 140f);
        }

        var ragdoll = i_SkinRoot.AddComponent<Ragdoll>();
        ragdoll.m_MainBody = hips;
        ragdoll.m_RagdollTransforms.Add(hips.Transform);
        ragdoll.FindAllBody();
        return ragdoll;
    }

    /// <summary>About 70 kg for the reference man, growing with height and with the trunk's breadth.</summary>
    public static float MassOf(HumanoidProportions p)
    {
        float height = p.HipsHeight + 0.06f + p.SpineLength + p.ChestLength + p.NeckLength + p.HeadSize;
        float girth = p.TorsoWidth / 0.38f * (p.TorsoDepth / 0.22f);
        float h = height / k_ReferenceHeight;
        return k_ReferenceMass * h * h * h * MathF.Sqrt(girth);
    }

    private static PhysicsBody Body(Transform i_Bone, float i_Mass, List<PhysicsBody> o_Bodies)
    {
        var o = i_Bone.SceneObject;
        var body = o.AddComponent<PhysicsBody>();
        body.BodyType = PhysicsBodyType.Kinematic;
        body.Mass = i_Mass;
        body.Drag = 0.05f;
        body.AngularDrag = 0.8f;
        o.AddComponent<SkinRemoveAfterContinue>();
        o_Bodies.Add(body);
        return body;
    }

    private static void Box(PhysicsBody i_Body, Vector3 i_Centre, Vector3 i_Size)
    {
        var box = i_Body.SceneObject.AddComponent<BoxCollider>();
        box.Center = i_Centre;
        box.Size = i_Size;
    }

    /// <summary>A capsule along the bone (local Y) centred <paramref name="i_CentreY"/> from the joint.</summary>
    private static void Capsule(PhysicsBody i_Body, float i_CentreY, float i_Radius, float i_Height)
    {
        var c = i_Body.SceneObject.AddComponent<CapsuleCollider>();
        c.Direction = CapsuleDirection.Y;
        c.Center = new Vector3(0f, i_CentreY, 0f);
        c.Radius = i_Radius;
        c.Height = MathF.Max(i_Height, i_Radius * 2f);
    }

    private static void Ball(PhysicsBody i_Body, PhysicsBody i_Parent, Vector3 i_Anchor, Vector3 i_Axis, float i_Swing, float i_Twist)
    {
        var j = i_Body.SceneObject.AddComponent<BallJoint>();
        j.ConnectedBody = i_Parent;
        j.Anchor = i_Anchor;
        j.Axis = i_Axis;
        j.SwingLimit = i_Swing;
        j.SetTwistLimit(-i_Twist, i_Twist);
        ReferToBindPose(j, i_Body, i_Parent);
    }

    private static void Hinge(PhysicsBody i_Body, PhysicsBody i_Parent, Vector3 i_Axis, float i_Min, float i_Max)
    {
        var j = i_Body.SceneObject.AddComponent<HingeJoint>();
        j.ConnectedBody = i_Parent;
        j.Anchor = Vector3.Zero;
        j.Axis = i_Axis;
        j.SetLimits(i_Min, i_Max);
        ReferToBindPose(j, i_Body, i_Parent);
    }

    /// <summary>
    /// The rig stands in its bind pose while its ragdoll is built: the limits are measured from this pose, not from
    /// whatever pose the character is animated into when the joint first reaches the physics world (its death pose).
    /// </summary>
    private static void ReferToBindPose(Joint i_Joint, PhysicsBody i_Body, PhysicsBody i_Parent) =>
        i_Joint.SetReferencePose(i_Body.Transform.WorldRotation, i_Parent.Transform.WorldRotation);
}
