namespace QX.Engine;

/// <summary>A soft round shadow drawn on the ground below the object (characters, barrels).</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Diameter in world units.</summary>
    public float Size { get; set; } = 1f;
    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; }
    public float Opacity { get; set; } = 1f;
}
