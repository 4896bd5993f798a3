using System.Numerics;

namespace QX.Engine;

/// <summary>Sizes of a humanoid in metres. The defaults make a character about 1.8 m tall.</summary>
public sealed record HumanoidProportions
{
    public float AnkleHeight { get; init; } = 0.08f;
    public float ShinLength { get; init; } = 0.42f;
    public float ThighLength { get; init; } = 0.43f;
    /// <summary>Sideways distance of each hip joint from the centre line.</summary>
    public float HipHalfWidth { get; init; } = 0.1f;
    public float SpineLength { get; init; } = 0.14f;
    public float ChestLength { get; init; } = 0.3f;
    public float NeckLength { get; init; } = 0.08f;
    public float HeadSize { get; init; } = 0.3f;
    public float TorsoWidth { get; init; } = 0.38f;
    public float TorsoDepth { get; init; } = 0.22f;
    /// <summary>Sideways distance from the chest's centre line to the shoulder joint.</summary>
    public float ShoulderHalfWidth { get; init; } = 0.23f;
    public float UpperArmLength { get; init; } = 0.28f;
    public float LowerArmLength { get; init; } = 0.25f;
    public float HandSize { get; init; } = 0.09f;
    public float ArmThickness { get; init; } = 0.1f;
    public float LegThickness { get; init; } = 0.14f;
    public float FootLength { get; init; } = 0.25f;

    /// <summary>Hips height above the ankles: the unit of a pose's hips offset.</summary>
    public float LegLength => ShinLength + ThighLength;
    public float HipsHeight => AnkleHeight + LegLength;

    /// <summary>Throws with the field's name when a size is not a positive number.</summary>
    public void Validate()
    {
        Check(AnkleHeight, nameof(AnkleHeight)); Check(ShinLength, nameof(ShinLength)); Check(ThighLength, nameof(ThighLength));
        Check(HipHalfWidth, nameof(HipHalfWidth)); Check(SpineLength, nameof(SpineLength)); Check(ChestLength, nameof(ChestLength));
        Check(NeckLength, nameof(NeckLength)); Check(HeadSize, nameof(HeadSize)); Check(TorsoWidth, nameof(TorsoWidth));
        Check(TorsoDepth, nameof(TorsoDepth)); Check(ShoulderHalfWidth, nameof(ShoulderHalfWidth));
        Check(UpperArmLength, nameof(UpperArmLength)); Check(LowerArmLength, nameof(LowerArmLength)); Check(HandSize, nameof(HandSize));
        Check(ArmThickness, nameof(ArmThickness)); Check(LegThickness, nameof(LegThickness)); Check(FootLength, nameof(FootLength));
    }

    private static void Check(float v, string field)
    {
        if (!(v > 0f) || !float.IsFinite(v))
            throw new ArgumentOutOfRangeException(field, v, $"humanoid proportion {field} must be a positive number of metres");
    }
}

public enum AccessoryKind { Custom, Hat, Cap, Helmet, Mask, Backpack, Hair, Beard }

/// <summary>
/// Something worn on a bone. The named kinds place themselves from the proportions; <see cref="AccessoryKind.Custom"/>
/// uses <see cref="Bone"/>, <see cref="Primitive"/>, <see cref="LocalPosition"/>, <see cref="LocalEuler"/> and <see cref="Size"/> as given.
/// </summary>
public sealed record HumanoidAccessory(AccessoryKind Kind, Color Color)
{
    public HumanBone Bone { get; init; } = HumanBone.Head;
    public PrimitiveType Primitive { get; init; } = PrimitiveType.Box;
    public Vector3 LocalPosition { get; init; }
    public Vector3 LocalEuler { get; init; }
    public Vector3 Size { get; init; } = new(0.1f);
}

/// <summary>What a humanoid looks like: proportions, colours and accessories. Skins are made of these.</summary>
public sealed record HumanoidLook
{
    public string Name { get; init; } = "Humanoid";
    public HumanoidProportions Proportions { get; init; } = new();
    public Color Skin { get; init; } = new(0.96f, 0.78f, 0.62f);
    public Color Shirt { get; init; } = new(0.2f, 0.45f, 0.85f);
    public Color Pants { get; init; } = new(0.18f, 0.2f, 0.28f);
    public Color Shoes { get; init; } = new(0.12f, 0.1f, 0.1f);
    /// <summary>Hands; the skin colour when not set.</summary>
    public Color? Gloves { get; init; }
    public Color Eyes { get; init; } = new(0.08f, 0.08f, 0.1f);
    public IReadOnlyList<HumanoidAccessory> Accessories { get; init; } = [];

    public static HumanoidLook Default { get; } = new();
}
