namespace QX.Engine;

/// <summary>Which extra images a camera renders for effects that read them; the flags combine.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
