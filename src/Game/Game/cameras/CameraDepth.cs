using QX.Engine;

namespace QX.Game.Cameras;

/// <summary>Switches the depth image of the camera on the same object, leaving its other extra images alone.</summary>
public class CameraDepth : Component
{
    private bool m_RenderDepth = true;

    public bool RenderDepth
    {
        get => m_RenderDepth;
        set
        {
            m_RenderDepth = value;
            apply();
        }
    }

    protected override void OnEnable() => apply();

    private void apply()
    {
        if (!Exists || GetComponent<Camera>() is not { } camera) return;
        camera.DepthTextureMode = m_RenderDepth
            ? camera.DepthTextureMode | DepthTextureMode.Depth
            : camera.DepthTextureMode & ~DepthTextureMode.Depth;
    }
}
